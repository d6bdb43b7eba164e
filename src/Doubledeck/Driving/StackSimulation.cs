/*
 * Replays card placement on plain lists held bottom first, so the last element is the top card.
 * Accepts judges whether a card may land, and Place adds it and runs the resulting chain. Place
 * does not call Accepts itself and changes the caller's list, so check first and pass a copy if
 * the stack is still needed.
 */
namespace Doubledeck.Driving;

/// <summary>The stack's placement and merge rules on plain values, so a bot can weigh a move before making it.</summary>
public static class StackSimulation
{
    /// <summary>
    /// The order of arguments matters: a valueless top matches any card when either is a bomb, but
    /// a valued top needs an equal number below.
    /// </summary>
    public static bool HaveBombMerge(SimCard below, SimCard top) =>
        (below.Type == CardType.Bomb || top.Type == CardType.Bomb) && (!top.HasValue || top.Value == below.Value);

    public static bool HaveNormalMerge(SimCard below, SimCard top)
    {
        if (below.Type == CardType.Star && top.Type == CardType.Star)
        {
            return false;
        }

        return top.Type == CardType.Star || below.Type == CardType.Star
            || (top.Type == CardType.Normal && below.Type == CardType.Normal && top.Value == below.Value);
    }

    public static bool HaveMerge(SimCard below, SimCard top) => HaveBombMerge(below, top) || HaveNormalMerge(below, top);

    /// <summary>Whether the stack takes the card, distance aside.</summary>
    public static bool Accepts(IReadOnlyList<SimCard> stack, int capacity, SimCard card)
    {
        if (stack.Count == 0)
        {
            return !card.IsValuelessBomb;
        }

        var top = stack[^1];
        // A full stack takes only a card that merges at once.
        if (stack.Count >= capacity && !HaveMerge(top, card))
        {
            return false;
        }

        return !(top.Type == CardType.Star && card.Type == CardType.Star);
    }

    /// <summary>Places the card and runs the merges; returns the points scored (before the multiplier), and whether a 2048 left.</summary>
    public static (int Points, bool Made2048) Place(List<SimCard> stack, SimCard card)
    {
        stack.Add(card);
        int points = 0;
        int combo = 0;
        bool made2048 = false;
        while (true)
        {
            // The bomb test runs before each merge, so a doubled card can set off a bomb beneath
            // it. The blast empties the whole stack and adds its plain sum, without the combo
            // factor.
            if (IsBombReady(stack))
            {
                int sum = 0;
                foreach (var c in stack)
                {
                    sum += c.Value;
                }

                stack.Clear();
                return (points + sum, made2048);
            }

            if (stack.Count < 2 || !HaveNormalMerge(stack[^2], stack[^1]))
            {
                return (points, made2048);
            }

            combo++;
            var top = stack[^1];
            var below = stack[^2];
            var survivor = below.Type == CardType.Star ? top : below;
            stack.RemoveRange(stack.Count - 2, 2);
            var doubled = survivor with { Value = survivor.Value * 2 };
            // Later merges in a chain weigh more: 4 placed on [8, 4] scores 8 × 1, then 16 × 2, so
            // 40 in all, and leaves [16].
            points += doubled.Value * combo;
            if (doubled.Value == 2048 && doubled.Type != CardType.Star)
            {
                // The 2048 is scored but not put back, so the next pass looks at the cards it
                // uncovered.
                made2048 = true;
            }
            else
            {
                stack.Add(doubled);
            }
        }
    }

    private static bool IsBombReady(List<SimCard> stack) =>
        stack.Count == 1 ? stack[0].IsValuelessBomb : stack.Count >= 2 && HaveBombMerge(stack[^2], stack[^1]);
}
