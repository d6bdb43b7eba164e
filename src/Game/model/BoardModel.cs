namespace Doubledeck.Game.Model;

/// <summary>
/// The game itself, with no screen: five stacks, the pile with its own deck, the holders, the bomb
/// slot's lock and the player's progress. <see cref="Play"/> is the one way anything changes; the
/// screen animates its outcome and the store writes the board it leaves.
/// </summary>
public sealed class BoardModel
{
    private static readonly StackCard Bomb = new(CardType.Bomb, -1);

    private readonly List<StackCard>[] _stacks;
    private readonly List<StackCard> _pile;
    private readonly HolderMark?[] _holders;

    // A move changes one stack: the copies of the others serve the next snapshot again.
    private readonly StackCard[]?[] _stackCopies;

    // What PlayInPlace hands out: one outcome and one list of steps, overwritten move after move.
    private readonly List<MoveStep> _steps = new(8);
    private readonly MoveOutcome _outcome = new(default, MoveRefusal.NoMove, [], 0, null, false);

    /// <summary>A new game: empty stacks and holders, a pile dealt from the deck, the bomb slot as given.</summary>
    public BoardModel(BoardRules rules, Deck deck, Progress progress, bool bombLocked = true)
        : this(rules, deck, progress, bombLocked, deal: true)
    {
    }

    public BoardRules Rules { get; }

    public Deck Deck { get; private set; }

    public Progress Progress { get; private set; }

    public bool BombLocked { get; private set; }

    public bool IsGameOver { get; private set; }

    /// <summary>Each stack's cards, bottom card first.</summary>
    public IReadOnlyList<IReadOnlyList<StackCard>> Stacks => _stacks;

    /// <summary>The pile's cards on view, the one to play first.</summary>
    public IReadOnlyList<StackCard> Pile => _pile;

    public StackCard Top => _pile[0];

    /// <summary>Each holder's mark, top holder first; null while it is empty.</summary>
    public IReadOnlyList<HolderMark?> Holders => _holders;

    public bool HolderFree => Array.IndexOf(_holders, null) >= 0;

    /// <summary>Every stack full and the pile's top card merging with none of their tops.</summary>
    public bool IsBlocked
    {
        get
        {
            foreach (var stack in _stacks)
            {
                if (stack.Count < Rules.Capacity)
                {
                    return false;
                }
            }

            foreach (var stack in _stacks)
            {
                if (stack.Count > 0 && StackRules.HaveMerge(stack[^1], Top))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Rebuilds a board from its snapshot; a pile shorter than the rules' is dealt up to size from the snapshot's deck.</summary>
    public static BoardModel FromSnapshot(BoardRules rules, BoardSnapshot snapshot)
    {
        if (snapshot.Stacks.Count != rules.StackCount || snapshot.Holders.Count != rules.HolderCount)
        {
            throw new ArgumentException("The snapshot is of a board of another shape.", nameof(snapshot));
        }

        var board = new BoardModel(rules, new Deck(snapshot.DeckState, snapshot.DeckPrepared), snapshot.Progress, snapshot.BombLocked, deal: false);
        for (int i = 0; i < rules.StackCount; i++)
        {
            if (snapshot.Stacks[i].Count > rules.Capacity)
            {
                throw new ArgumentException($"Stack {i} holds more than {rules.Capacity} cards.", nameof(snapshot));
            }

            board._stacks[i].AddRange(snapshot.Stacks[i]);
        }

        for (int i = 0; i < rules.HolderCount; i++)
        {
            board._holders[i] = snapshot.Holders[i];
        }

        for (int i = 0; i < snapshot.Pile.Count && i < rules.PileSize; i++)
        {
            board._pile.Add(snapshot.Pile[i]);
        }

        board.DealPile();
        board.IsGameOver = snapshot.GameOver;
        return board;
    }

    private BoardModel(BoardRules rules, Deck deck, Progress progress, bool bombLocked, bool deal)
    {
        Rules = rules;
        Deck = deck;
        Progress = progress;
        BombLocked = bombLocked;
        _stacks = new List<StackCard>[rules.StackCount];
        for (int i = 0; i < _stacks.Length; i++)
        {
            _stacks[i] = new List<StackCard>(rules.Capacity + 1);
        }

        _stackCopies = new StackCard[]?[rules.StackCount];

        _pile = new List<StackCard>(rules.PileSize);
        _holders = new HolderMark?[rules.HolderCount];
        if (deal)
        {
            DealPile();
        }
    }

    public BoardSnapshot Snapshot()
    {
        var stacks = new IReadOnlyList<StackCard>[_stacks.Length];
        for (int i = 0; i < _stacks.Length; i++)
        {
            stacks[i] = _stackCopies[i] ??= _stacks[i].ToArray();
        }

        return new BoardSnapshot(stacks, _pile.ToArray(), (HolderMark?[])_holders.Clone(), BombLocked, Progress, IsGameOver, Deck.State, Deck.Prepared.Count > 0 ? Deck.Prepared : null);
    }

    /// <summary>An independent board in the same state, deck included: the two deal the same cards from here on.</summary>
    public BoardModel Copy() => FromSnapshot(Rules, Snapshot());

    /// <summary>Puts this board in the state of <paramref name="other"/>, deck included, in the room it already has: a board kept aside move after move.</summary>
    public void CopyFrom(BoardModel other)
    {
        if (other.Rules != Rules)
        {
            throw new ArgumentException("The board is played under other rules.", nameof(other));
        }

        for (int i = 0; i < _stacks.Length; i++)
        {
            _stacks[i].Clear();
            _stacks[i].AddRange(other._stacks[i]);
        }

        // The copies are never changed once made, so both boards may serve them.
        Array.Copy(other._stackCopies, _stackCopies, _stackCopies.Length);
        _pile.Clear();
        _pile.AddRange(other._pile);
        Array.Copy(other._holders, _holders, _holders.Length);
        Deck.Restore(other.Deck);
        Progress = other.Progress;
        BombLocked = other.BombLocked;
        IsGameOver = other.IsGameOver;
    }

    /// <summary>What a player sees, to weigh a move on. Its stacks are the board's own, read-only: they change with the next move.</summary>
    public BoardView View() => new(_stacks, Rules.Capacity, Top, !BombLocked, HolderFree);

    /// <summary>Ends this game and starts the next: empty stacks and holders, a fresh pile, no score; level, multiplier, best score and the bomb slot stay.</summary>
    public void StartNextGame()
    {
        foreach (var stack in _stacks)
        {
            stack.Clear();
        }

        Array.Clear(_stackCopies);
        Array.Clear(_holders);
        _pile.Clear();
        Progress = Progress.NextGame();
        IsGameOver = false;
        DealPile();
    }

    /// <summary>Carries out the move and tells what it did; a refused move changes nothing. After every move taken, a blocked board ends the game.</summary>
    public MoveOutcome Play(BoardMove move)
    {
        var outcome = PlayInPlace(move);
        return outcome.Accepted
            ? new MoveOutcome(move, MoveRefusal.None, _steps.ToArray(), outcome.Points, outcome.NewPileCard, outcome.GameOver)
            : MoveOutcome.Refused(move, outcome.Refusal);
    }

    /// <summary>
    /// As <see cref="Play"/>, but the outcome and its steps are the board's own, overwritten by its next
    /// move: for a caller that reads them at once and copies what it keeps.
    /// </summary>
    public MoveOutcome PlayInPlace(BoardMove move)
    {
        var refusal = Check(move);
        if (refusal != MoveRefusal.None)
        {
            _steps.Clear();
            _outcome.Reset(move, refusal, _steps, 0, null, false);
            return _outcome;
        }

        var steps = _steps;
        steps.Clear();
        var before = Progress;
        StackCard? dealt = null;
        switch (move.Kind)
        {
            case BoardMoveKind.Stack:
                dealt = TakeTop(out var card);
                Place(move.Stack, card, steps);
                break;
            case BoardMoveKind.Bomb:
                BombLocked = true;
                Place(move.Stack, Bomb, steps);
                break;
            case BoardMoveKind.Discard:
                int holder = Array.IndexOf(_holders, null);
                dealt = TakeTop(out var thrown);
                _holders[holder] = Rules.MarkOf?.Invoke(thrown) ?? default(HolderMark);
                steps.Add(new MoveStep(MoveStepKind.Discard, holder, thrown, After: Progress));
                break;
            case BoardMoveKind.EmptyHolder:
                _holders[move.Stack] = null;
                steps.Add(new MoveStep(MoveStepKind.HolderEmptied, move.Stack, After: Progress));
                break;
            case BoardMoveKind.UnlockBomb:
                BombLocked = false;
                steps.Add(new MoveStep(MoveStepKind.BombUnlocked, -1, After: Progress));
                break;
        }

        IsGameOver = IsBlocked;
        if (IsGameOver && Progress.Score > Progress.BestScore)
        {
            // A score restored above the best (a save from before the best was kept) counts at the end, with the move's last step.
            Progress = Progress with { BestScore = Progress.Score };
            steps[^1] = steps[^1] with { After = Progress };
        }

        int points = Saturating.Add(Progress.Score, -(long)before.Score);
        _outcome.Reset(move, MoveRefusal.None, steps, points, dealt, IsGameOver);
        return _outcome;
    }

    /// <summary>Why the board would refuse the move now; None when it takes it.</summary>
    public MoveRefusal Check(BoardMove move)
    {
        if (IsGameOver)
        {
            return MoveRefusal.GameOver;
        }

        switch (move.Kind)
        {
            case BoardMoveKind.Stack:
                return StackCheck(move.Stack, Top);
            case BoardMoveKind.Bomb:
                return BombLocked ? MoveRefusal.BombLocked : StackCheck(move.Stack, Bomb);
            case BoardMoveKind.Discard:
                if (!StackRules.CanThrowAway(Top.Type))
                {
                    return MoveRefusal.StarKept;
                }

                return HolderFree ? MoveRefusal.None : MoveRefusal.HoldersFull;
            case BoardMoveKind.EmptyHolder:
                if ((uint)move.Stack >= (uint)_holders.Length)
                {
                    return MoveRefusal.NoSuchPlace;
                }

                return _holders[move.Stack] == null ? MoveRefusal.HolderEmpty : MoveRefusal.None;
            case BoardMoveKind.UnlockBomb:
                return BombLocked ? MoveRefusal.None : MoveRefusal.BombUnlocked;
            default:
                return MoveRefusal.NoMove;
        }
    }

    private MoveRefusal StackCheck(int stack, StackCard card)
    {
        if ((uint)stack >= (uint)_stacks.Length)
        {
            return MoveRefusal.NoSuchPlace;
        }

        return StackRules.Accepts(_stacks[stack], Rules.Capacity, card) ? MoveRefusal.None : MoveRefusal.StackRefuses;
    }

    /// <summary>
    /// Deals <paramref name="cards"/> first on a board no card has been played on: the pile takes them, and
    /// the cards it held come after them, so the deck goes on as it would have. False, and nothing done, on a played board.
    /// </summary>
    public bool PreparePile(IReadOnlyList<StackCard> cards)
    {
        if (Progress.Score != 0 || IsGameOver || Array.Exists(_holders, h => h != null) || Array.Exists(_stacks, s => s.Count > 0)
            || Deck.Prepared.Count > 0)
        {
            return false;
        }

        Deck.Prepare([.. cards, .. _pile, .. Deck.Prepared]);
        _pile.Clear();
        DealPile();
        return true;
    }

    /// <summary>Takes the pile's top card and deals the new one behind, at the level before the move scores.</summary>
    private StackCard TakeTop(out StackCard top)
    {
        top = _pile[0];
        _pile.RemoveAt(0);
        var dealt = Deck.Draw(Rules.Odds, Progress.Level);
        _pile.Add(dealt);
        return dealt;
    }

    private void DealPile()
    {
        while (_pile.Count < Rules.PileSize)
        {
            _pile.Add(Deck.Draw(Rules.Odds, Progress.Level));
        }
    }

    /// <summary>Lands the card and runs the chain it sets off, scoring each step as it comes: a 2048 leaves and raises the multiplier for the steps after it.</summary>
    private void Place(int index, StackCard card, List<MoveStep> steps)
    {
        var cards = _stacks[index];
        _stackCopies[index] = null;
        cards.Add(card);
        steps.Add(new MoveStep(MoveStepKind.Land, index, card, After: Progress));
        for (var step = StackRules.Next(cards, 0); step.Kind != StackStepKind.None; step = StackRules.Next(cards, step.Combo))
        {
            bool merge = step.Kind == StackStepKind.Merge;
            var survivor = !merge ? Bomb : step.BelowLeaves ? cards[^1] : cards[^2];
            bool withStar = merge && (cards[^1].Type == CardType.Star || cards[^2].Type == CardType.Star);
            StackRules.Apply(cards, step);
            Progress = Progress.Add(step.Points, step.Combo, out int scored, out bool levelUp);
            steps.Add(!merge
                ? new MoveStep(MoveStepKind.Bomb, index, Bomb, step.Points, step.Combo, scored, After: Progress)
                : new MoveStep(MoveStepKind.Merge, index, survivor with { Value = step.Points }, step.Points, step.Combo, scored, step.BelowLeaves, withStar, After: Progress));
            if (levelUp)
            {
                steps.Add(new MoveStep(MoveStepKind.LevelUp, index, Level: Progress.Level, After: Progress));
            }

            if (step.Makes2048)
            {
                Progress = Progress with { Multiplier = Saturating.Add(Progress.Multiplier, 1) };
                steps.Add(new MoveStep(MoveStepKind.Leave, index, survivor with { Value = step.Points }, Level: Progress.Multiplier, After: Progress));
            }
        }
    }
}
