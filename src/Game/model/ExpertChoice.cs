using System.Diagnostics;

namespace Doubledeck.Game.Model;

/// <summary>
/// A player that looks ahead: an expectimax search over its own moves and the pile's chance, deepened
/// one move at a time for as long as its budget lasts, answering with the deepest search it finished.
///
/// Expectimax rather than Monte Carlo tree search because the chance is small and known: the pile
/// deals one of at most nine cards with odds the player can read, and the card behind the top is on
/// view, so the first two moves are certain and every chance node can be weighed exactly instead of
/// sampled. It sees only what a player sees (<see cref="PlayerView"/>): never the deck. What makes a
/// board good at the search's horizon, and by how much, is <see cref="ExpertWeights"/>.
///
/// It allocates nothing per position: each depth of the search keeps one stack of cards of its own,
/// and a position shares its parent's other stacks. Not for two threads at once.
/// </summary>
public sealed class ExpertChoice
{
    private const int MaxDepth = 16;

    /// <summary>The highest number the pile deals; a top above it waits for cards built on it.</summary>
    private const int HighestDealt = 1 << Deck.MaxDealtPower;

    private static readonly StackCard Bomb = new(CardType.Bomb, -1);

    private readonly ExpertWeights _weights;
    private readonly Dictionary<int, Outcome[]> _outcomes = [];
    private IReadOnlyList<StackCard>[][] _stacks = [];
    private List<StackCard>[] _scratch = [];
    private int[] _free = [];
    private bool[] _bomb = [];
    private Progress[] _progress = [];
    private BoardRules? _rules;
    private int _capacity;

    private long _nodes;
    private long _nodeLimit;
    private long _deadline;
    private bool _stopped;
    private int _rootScore;
    private double _rootMultiplier;

    /// <summary>An expert that weighs the boards at its horizon as <see cref="ExpertWeights.Tuned"/> says.</summary>
    public ExpertChoice()
        : this(ExpertWeights.Tuned)
    {
    }

    public ExpertChoice(ExpertWeights weights) => _weights = weights;

    /// <summary>The move to make, and how far the search looked; <see cref="BoardMoveKind.None"/> only when no move is left.</summary>
    public ExpertResult Choose(PlayerView view, ThinkBudget budget)
    {
        Prepare(view);
        _nodes = 0;
        _nodeLimit = Math.Max(1, budget.Nodes);
        _deadline = budget.Time is { } time ? Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        _stopped = false;
        _rootScore = view.Progress.Score;
        _rootMultiplier = Math.Max(1, view.Progress.Multiplier);

        var only = OnlyMove(view);
        if (only is { } single)
        {
            return new ExpertResult(single, 0, 0);
        }

        long started = Stopwatch.GetTimestamp();
        var best = new BoardMove(BoardMoveKind.None);
        int depthDone = 0;
        long lastNodes = 0;
        for (int depth = 1; depth <= MaxDepth; depth++)
        {
            long before = _nodes;
            var move = SearchRoot(view, depth);
            if (_stopped)
            {
                break;
            }

            best = move;
            depthDone = depth;
            long used = _nodes - before;
            // The next depth costs about as many times this one as this one cost the last: not begun when it cannot end.
            double growth = lastNodes > 0 ? (double)used / lastNodes : 8;
            long now = Stopwatch.GetTimestamp();
            if (_nodes + (used * growth) > _nodeLimit || used == lastNodes
                || (_deadline != long.MaxValue && now + ((now - started) * growth) > _deadline))
            {
                break;
            }

            lastNodes = used;
        }

        if (best.Kind == BoardMoveKind.None)
        {
            // Not even one move deep within the budget: the first legal move rather than none.
            best = FirstMove(view);
        }

        return new ExpertResult(best, depthDone, _nodes);
    }

    private void Prepare(PlayerView view)
    {
        if (_rules == view.Rules)
        {
            return;
        }

        _rules = view.Rules;
        _capacity = view.Rules.Capacity;
        _outcomes.Clear();
        int plies = MaxDepth + 2;
        _stacks = new IReadOnlyList<StackCard>[plies][];
        _scratch = new List<StackCard>[plies];
        for (int i = 0; i < plies; i++)
        {
            _stacks[i] = new IReadOnlyList<StackCard>[view.Rules.StackCount];
            _scratch[i] = new List<StackCard>(_capacity + 2);
        }

        _free = new int[plies];
        _bomb = new bool[plies];
        _progress = new Progress[plies];
    }

    private BoardMove SearchRoot(PlayerView view, int depth)
    {
        for (int i = 0; i < view.Stacks.Count; i++)
        {
            _stacks[0][i] = view.Stacks[i];
        }

        _free[0] = view.FreeHolders;
        _bomb[0] = view.BombUnlocked;
        _progress[0] = view.Progress;
        var next = view.Next ?? default;
        bool nextSeen = view.Next != null;

        var best = new BoardMove(BoardMoveKind.None);
        double bestValue = double.NegativeInfinity;
        var top = view.Top;
        for (int kind = 0; kind < 3; kind++)
        {
            for (int i = 0; i < (kind == 1 ? 1 : _stacks[0].Length); i++)
            {
                var move = MoveOf(kind, i);
                if (!Legal(0, move, top))
                {
                    continue;
                }

                double value = After(0, move, top, next, nextSeen, depth - 1);
                if (_stopped)
                {
                    return best;
                }

                if (value > bestValue)
                {
                    bestValue = value;
                    best = move;
                }
            }
        }

        return best;
    }

    private static BoardMove MoveOf(int kind, int stack) => kind switch
    {
        0 => BoardMove.OnStack(stack),
        1 => BoardMove.Discard,
        _ => BoardMove.BombOn(stack),
    };

    /// <summary>The best of the moves open to <paramref name="card"/> at this depth.</summary>
    private double Decide(int ply, StackCard card, StackCard next, bool nextSeen, int depthLeft)
    {
        double best = double.NegativeInfinity;
        for (int kind = 0; kind < 3; kind++)
        {
            for (int i = 0; i < (kind == 1 ? 1 : _stacks[ply].Length); i++)
            {
                var move = MoveOf(kind, i);
                if (!Legal(ply, move, card))
                {
                    continue;
                }

                double value = After(ply, move, card, next, nextSeen, depthLeft);
                if (_stopped)
                {
                    return 0;
                }

                best = Math.Max(best, value);
            }
        }

        return double.IsNegativeInfinity(best) ? Lost(ply) : best;
    }

    /// <summary>Whether the move is open, leaving out a stack that holds the same cards as one to its left: both lead to the same board.</summary>
    private bool Legal(int ply, BoardMove move, StackCard card)
    {
        var stacks = _stacks[ply];
        switch (move.Kind)
        {
            case BoardMoveKind.Discard:
                return _free[ply] > 0 && StackRules.CanThrowAway(card.Type);
            case BoardMoveKind.Bomb:
                if (!_bomb[ply])
                {
                    return false;
                }

                card = Bomb;
                break;
        }

        if (!StackRules.Accepts(stacks[move.Stack], _capacity, card))
        {
            return false;
        }

        for (int j = 0; j < move.Stack; j++)
        {
            if (SameCards(stacks[j], stacks[move.Stack]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameCards(IReadOnlyList<StackCard> a, IReadOnlyList<StackCard> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The worth of the board after the move: weighed at the horizon, else the best the next card can do, over every card it may be.</summary>
    private double After(int ply, BoardMove move, StackCard card, StackCard next, bool nextSeen, int depthLeft)
    {
        int child = ply + 1;
        Array.Copy(_stacks[ply], _stacks[child], _stacks[ply].Length);
        _free[child] = _free[ply];
        _bomb[child] = _bomb[ply];
        _progress[child] = _progress[ply];
        switch (move.Kind)
        {
            case BoardMoveKind.Stack:
                Place(child, move.Stack, card);
                break;
            case BoardMoveKind.Discard:
                _free[child]--;
                break;
            case BoardMoveKind.Bomb:
                _bomb[child] = false;
                Place(child, move.Stack, Bomb);
                break;
        }

        if (++_nodes >= _nodeLimit || ((_nodes & 255) == 0 && Stopwatch.GetTimestamp() > _deadline))
        {
            _stopped = true;
            return 0;
        }

        if (depthLeft == 0)
        {
            return Weigh(child);
        }

        if (move.Kind == BoardMoveKind.Bomb)
        {
            // The bomb came from its slot: the pile's card is still to play.
            return Decide(child, card, next, nextSeen, depthLeft - 1);
        }

        if (nextSeen)
        {
            return Blocked(child, next) ? Lost(child) : Decide(child, next, default, false, depthLeft - 1);
        }

        double expected = 0;
        foreach (var outcome in OutcomesAt(_progress[child].Level))
        {
            expected += outcome.Chance * (Blocked(child, outcome.Card) ? Lost(child) : Decide(child, outcome.Card, default, false, depthLeft - 1));
            if (_stopped)
            {
                return 0;
            }
        }

        return expected;
    }

    /// <summary>Lands the card on the stack at this depth and runs its chain, scoring as the board does.</summary>
    private void Place(int ply, int stack, StackCard card)
    {
        var cards = _scratch[ply];
        cards.Clear();
        cards.AddRange(_stacks[ply][stack]);
        cards.Add(card);
        var progress = _progress[ply];
        for (var step = StackRules.Next(cards, 0); step.Kind != StackStepKind.None; step = StackRules.Next(cards, step.Combo))
        {
            StackRules.Apply(cards, step);
            progress = progress.Add(step.Points, step.Combo, out _, out _);
            if (step.Makes2048)
            {
                progress = progress with { Multiplier = Saturating.Add(progress.Multiplier, 1) };
            }
        }

        _progress[ply] = progress;
        _stacks[ply][stack] = cards;
    }

    private bool Blocked(int ply, StackCard card)
    {
        foreach (var cards in _stacks[ply])
        {
            if (cards.Count < _capacity || StackRules.HaveMerge(cards[^1], card))
            {
                return false;
            }
        }

        return true;
    }

    private double Gained(int ply)
    {
        var progress = _progress[ply];
        return ((progress.Score - (double)_rootScore) / _rootMultiplier) + ((progress.Multiplier - _rootMultiplier) * _weights.MadeTwoThousandFortyEight);
    }

    private double Lost(int ply) => Gained(ply) - _weights.Loss;

    /// <summary>The board's worth at the search's horizon: the points it gained on the way, and each of <see cref="ExpertWeights"/>'s measures.</summary>
    private double Weigh(int ply)
    {
        var w = _weights;
        double value = Gained(ply) + (_free[ply] * w.FreeHolder) + (_bomb[ply] ? w.BombReady : 0);
        bool roomLeft = false;
        int matched = 0;
        foreach (var cards in _stacks[ply])
        {
            int count = cards.Count;
            value += (_capacity - count) * w.FreePlace;
            if (count == 0)
            {
                value += w.EmptyStack;
                roomLeft = true;
                continue;
            }

            roomLeft |= count < _capacity;
            for (int i = 1; i < count; i++)
            {
                int below = cards[i - 1].Value;
                int above = cards[i].Value;
                if (above > below)
                {
                    value -= w.Buried;
                }
                else if (above * 2 == below)
                {
                    value += w.ChainLink;
                }
            }

            int top = cards[^1].Value;
            if (top is > 0 and <= HighestDealt)
            {
                matched |= top;
            }
        }

        if (!roomLeft)
        {
            for (int v = 2; v <= HighestDealt; v *= 2)
            {
                value -= (matched & v) == 0 ? w.UnmatchedWhenFull : 0;
            }
        }

        return value;
    }

    /// <summary>The cards the pile may deal at this level with their chances, worked out once for each set of unlocked rows.</summary>
    private Outcome[] OutcomesAt(int level)
    {
        var odds = _rules!.Odds;
        int unlocked = 0;
        double sum = 0;
        for (int i = 0; i < odds.Count && i < 31; i++)
        {
            if (odds[i].UnlockLevel <= level)
            {
                unlocked |= 1 << i;
                sum += odds[i].Probability;
            }
        }

        if (_outcomes.TryGetValue(unlocked, out var known))
        {
            return known;
        }

        var outcomes = new List<Outcome>();
        for (int i = 0; i < odds.Count && i < 31; i++)
        {
            if ((unlocked & (1 << i)) == 0 || odds[i].Probability <= 0)
            {
                continue;
            }

            double chance = odds[i].Probability / sum;
            if (odds[i].Type == CardType.Star)
            {
                outcomes.Add(new Outcome(new StackCard(CardType.Star, 0), chance));
                continue;
            }

            int powers = Deck.MaxDealtPower - Deck.MinDealtPower + 1;
            for (int power = Deck.MinDealtPower; power <= Deck.MaxDealtPower; power++)
            {
                outcomes.Add(new Outcome(new StackCard(odds[i].Type == CardType.Bomb ? CardType.Bomb : CardType.Normal, 1 << power), chance / powers));
            }
        }

        if (outcomes.Count == 0)
        {
            // A table with nothing unlocked deals plain numbers, as the deck does.
            for (int power = Deck.MinDealtPower; power <= Deck.MaxDealtPower; power++)
            {
                outcomes.Add(new Outcome(new StackCard(CardType.Normal, 1 << power), 1.0 / (Deck.MaxDealtPower - Deck.MinDealtPower + 1)));
            }
        }

        return _outcomes[unlocked] = [.. outcomes];
    }

    /// <summary>The one move open, when there is only one: nothing to weigh.</summary>
    private BoardMove? OnlyMove(PlayerView view)
    {
        for (int i = 0; i < view.Stacks.Count; i++)
        {
            _stacks[0][i] = view.Stacks[i];
        }

        _free[0] = view.FreeHolders;
        _bomb[0] = view.BombUnlocked;
        BoardMove? only = null;
        int count = 0;
        for (int kind = 0; kind < 3; kind++)
        {
            for (int i = 0; i < (kind == 1 ? 1 : view.Stacks.Count); i++)
            {
                var move = MoveOf(kind, i);
                if (Legal(0, move, view.Top))
                {
                    only = move;
                    count++;
                }
            }
        }

        return count switch
        {
            0 => view.BombUnlocked ? new BoardMove(BoardMoveKind.None) : BoardMove.UnlockBomb,
            1 => only,
            _ => null,
        };
    }

    private BoardMove FirstMove(PlayerView view)
    {
        for (int kind = 0; kind < 3; kind++)
        {
            for (int i = 0; i < (kind == 1 ? 1 : view.Stacks.Count); i++)
            {
                var move = MoveOf(kind, i);
                if (Legal(0, move, view.Top))
                {
                    return move;
                }
            }
        }

        return new BoardMove(BoardMoveKind.None);
    }

    private readonly record struct Outcome(StackCard Card, double Chance);
}
