namespace Doubledeck.Game.Model;

/// <summary>
/// Everything a player sees of a board, copied so that it stays as it was while the board moves on
/// (a hint is weighed off the frame thread): the stacks, both cards of the pile on view, the free
/// holders, the bomb slot, the standing and the rules with their odds. The deck is left out on
/// purpose: a player who reads it would know every card to come.
/// </summary>
public sealed class PlayerView
{
    private readonly StackCard[][] _stacks;
    private readonly StackCard[] _pile;

    public PlayerView(BoardRules rules, IReadOnlyList<IReadOnlyList<StackCard>> stacks, IReadOnlyList<StackCard> pile, int freeHolders, bool bombUnlocked, Progress progress)
    {
        if (stacks.Count != rules.StackCount || pile.Count == 0)
        {
            throw new ArgumentException("The view is of a board of another shape.", nameof(stacks));
        }

        Rules = rules;
        _stacks = new StackCard[stacks.Count][];
        for (int i = 0; i < stacks.Count; i++)
        {
            _stacks[i] = [.. stacks[i]];
        }

        _pile = [.. pile];
        FreeHolders = freeHolders;
        BombUnlocked = bombUnlocked;
        Progress = progress;
    }

    public BoardRules Rules { get; }

    /// <summary>Each stack's cards, bottom card first.</summary>
    public IReadOnlyList<IReadOnlyList<StackCard>> Stacks => _stacks;

    /// <summary>The pile's card to play.</summary>
    public StackCard Top => _pile[0];

    /// <summary>The pile's card behind it, on view; none on a pile that shows one card only.</summary>
    public StackCard? Next => _pile.Length > 1 ? _pile[1] : null;

    public int FreeHolders { get; }

    public bool BombUnlocked { get; }

    public Progress Progress { get; }

    public static PlayerView Of(BoardModel board)
    {
        int free = 0;
        foreach (var holder in board.Holders)
        {
            free += holder == null ? 1 : 0;
        }

        return new PlayerView(board.Rules, board.Stacks, board.Pile, free, !board.BombLocked, board.Progress);
    }

    /// <summary>Whether the two show the same board: a hint weighed on one is still good on the other.</summary>
    public bool SameAs(PlayerView other)
    {
        if (other.Rules != Rules || other.FreeHolders != FreeHolders || other.BombUnlocked != BombUnlocked || other.Progress != Progress
            || !other._pile.AsSpan().SequenceEqual(_pile))
        {
            return false;
        }

        for (int i = 0; i < _stacks.Length; i++)
        {
            if (!other._stacks[i].AsSpan().SequenceEqual(_stacks[i]))
            {
                return false;
            }
        }

        return true;
    }
}
