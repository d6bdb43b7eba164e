namespace Doubledeck.Game.Model;

/// <summary>
/// The stack's placement, merge and bomb rules on plain cards, bottom card first. The stack animates
/// what these say, and a player that weighs a move first asks them too, so the two cannot drift apart.
/// </summary>
public static class StackRules
{
    /// <summary>A card of this value leaves its stack the moment a merge makes it.</summary>
    public const int LeavingValue = 2048;

    public static bool CanBeFirst(StackCard card) => !card.IsValuelessBomb;

    /// <summary>Whether a card of this kind may be thrown into a holder at all: a star never is.</summary>
    public static bool CanThrowAway(CardType type) => type != CardType.Star;

    /// <summary>Pair form: the top card sets off a bomb when it or the card under it is one, and it has no value or the same.</summary>
    public static bool HaveBombMerge(StackCard below, StackCard top) =>
        (below.Type == CardType.Bomb || top.Type == CardType.Bomb) && (!top.HasValue || top.Value == below.Value);

    /// <summary>Pair form: a star merges with anything but a star; two numbered cards merge when equal.</summary>
    public static bool HaveNormalMerge(StackCard below, StackCard top)
    {
        if (top.Type == CardType.Star)
        {
            return below.Type != CardType.Star;
        }

        return below.Type == CardType.Star
            || (top.Type == CardType.Normal && below.Type == CardType.Normal && top.Value == below.Value);
    }

    public static bool HaveMerge(StackCard below, StackCard top) => HaveBombMerge(below, top) || HaveNormalMerge(below, top);

    /// <summary>Whether a stack holding these cards takes the card, distance aside: a full stack only takes a card that merges with its top.</summary>
    public static bool Accepts(IReadOnlyList<StackCard> cards, int capacity, StackCard card)
    {
        bool empty = cards.Count == 0;
        if (cards.Count >= capacity && (empty || !HaveMerge(cards[^1], card)))
        {
            return false;
        }

        if (empty)
        {
            return CanBeFirst(card);
        }

        return !(cards[^1].Type == CardType.Star && card.Type == CardType.Star);
    }

    /// <summary>Stack form: a lone valueless bomb, or a bomb between the top two cards.</summary>
    public static bool BombReady(IReadOnlyList<StackCard> cards)
    {
        if (cards.Count == 1)
        {
            return cards[0].IsValuelessBomb;
        }

        return cards.Count >= 2 && HaveBombMerge(cards[^2], cards[^1]);
    }

    /// <summary>Stack form: a star on either of the top two cards, or two equal numbered cards.</summary>
    public static bool MergeReady(IReadOnlyList<StackCard> cards)
    {
        if (cards.Count < 2)
        {
            return false;
        }

        var top = cards[^1];
        var below = cards[^2];
        return top.Type == CardType.Star || below.Type == CardType.Star
            || (top.Type == CardType.Normal && below.Type == CardType.Normal && top.Value == below.Value);
    }

    /// <summary>What the top two cards set off now, after <paramref name="combo"/> merges of the same chain; a bomb wins over a merge.</summary>
    public static StackStep Next(IReadOnlyList<StackCard> cards, int combo)
    {
        if (BombReady(cards))
        {
            int total = 0;
            for (int i = 0; i < cards.Count; i++)
            {
                total += cards[i].Value;
            }

            return new StackStep(StackStepKind.Bomb, total, 1, false);
        }

        if (!MergeReady(cards))
        {
            return default;
        }

        // A star always goes and the other card survives, doubled.
        bool belowLeaves = cards[^2].Type == CardType.Star;
        var survivor = belowLeaves ? cards[^1] : cards[^2];
        return new StackStep(StackStepKind.Merge, survivor.Value * 2, combo + 1, belowLeaves);
    }

    /// <summary>Carries out the step on the cards: a merge leaves its doubled survivor (a 2048 leaves too), a bomb clears them.</summary>
    public static void Apply(List<StackCard> cards, StackStep step)
    {
        switch (step.Kind)
        {
            case StackStepKind.Merge:
                var survivor = step.BelowLeaves ? cards[^1] : cards[^2];
                cards.RemoveRange(cards.Count - 2, 2);
                if (!step.Makes2048)
                {
                    cards.Add(survivor with { Value = step.Points });
                }

                break;
            case StackStepKind.Bomb:
                cards.Clear();
                break;
        }
    }

    /// <summary>Places the card on a stack holding these cards and runs the chain it sets off; the cards given stay as they are.</summary>
    public static StackPlacement Place(IReadOnlyList<StackCard> cards, StackCard card)
    {
        var after = new List<StackCard>(cards.Count + 1);
        after.AddRange(cards);
        after.Add(card);
        var steps = new List<StackStep>();
        for (var step = Next(after, 0); step.Kind != StackStepKind.None; step = Next(after, step.Combo))
        {
            steps.Add(step);
            Apply(after, step);
        }

        return new StackPlacement(after, steps);
    }

    /// <summary>
    /// What <see cref="Place"/> would score, before the multiplier, and whether it makes a 2048, without
    /// keeping its steps: a player weighs every stack before each move.
    /// </summary>
    public static int Weigh(IReadOnlyList<StackCard> cards, StackCard card, out bool made2048)
    {
        var after = _weighed ??= new List<StackCard>();
        after.Clear();
        after.AddRange(cards);
        after.Add(card);
        int points = 0;
        made2048 = false;
        for (var step = Next(after, 0); step.Kind != StackStepKind.None; step = Next(after, step.Combo))
        {
            points += step.Scored;
            made2048 |= step.Makes2048;
            Apply(after, step);
        }

        return points;
    }

    [ThreadStatic]
    private static List<StackCard>? _weighed;
}
