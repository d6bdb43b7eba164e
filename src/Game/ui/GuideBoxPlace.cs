using System.Numerics;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Where the guide's box goes, in world units: between the stacks and the pile's row while the stacks
/// are short enough to leave it room, else at the window's top over the score, which no card reaches.
/// Of the two, the one that covers fewer cards and marks in play; on a tie, the one between. A text that speaks
/// of the score keeps it in view where the cards allow.
/// </summary>
public static class GuideBoxPlace
{
    /// <summary>
    /// The box's centre for a box of <paramref name="box"/> centred on <paramref name="x"/>: <paramref name="stacks"/> are the
    /// stacks' cards and the places their next cards land, <paramref name="row"/> what the pile's row shows (cards, slot,
    /// holders, their names and the arrow), <paramref name="view"/> the window, and <paramref name="gap"/> the room kept around it.
    /// <paramref name="spare"/> is room over the row kept free only so the box stays put (the arrow's place while no arrow shows),
    /// and <paramref name="named"/> what the box's text speaks of on the display, kept in view when no card has to be covered for it.
    /// </summary>
    public static Vector2 Choose(IReadOnlyList<Area> stacks, IReadOnlyList<Area> row, IReadOnlyList<Area> spare, IReadOnlyList<Area> named, Area view, Vector2 box, float x, float gap)
    {
        float stacksBottom = view.Top;
        foreach (var area in stacks)
        {
            stacksBottom = MathF.Min(stacksBottom, area.Bottom);
        }

        var low = new Vector2(x, Between(stacksBottom, Top(Top(view.Bottom, row), spare), box, gap));
        var high = new Vector2(x, view.Top - gap - (box.Y / 2f));
        var chosen = Covered(Area.Around(high, box), stacks, row) + Covered(Area.Around(high, box), spare, [])
            < Covered(Area.Around(low, box), stacks, row) + Covered(Area.Around(low, box), spare, []) ? high : low;
        if (Covered(Area.Around(chosen, box), named, []) == 0)
        {
            return chosen;
        }

        // Giving up the arrow's idle place may make room between, which hides neither a card nor what the text speaks of.
        var freer = new Vector2(x, Between(stacksBottom, Top(view.Bottom, row), box, gap));
        return Covered(Area.Around(freer, box), stacks, row) == 0 && Covered(Area.Around(freer, box), named, []) == 0 ? freer : chosen;
    }

    // Centred in the band when it holds the box, else resting on the row, over the stacks' lowest cards.
    private static float Between(float stacksBottom, float rowTop, Vector2 box, float gap) =>
        stacksBottom - rowTop >= box.Y + (2f * gap) ? (stacksBottom + rowTop) / 2f : rowTop + gap + (box.Y / 2f);

    private static float Top(float from, IReadOnlyList<Area> areas)
    {
        foreach (var area in areas)
        {
            from = MathF.Max(from, area.Top);
        }

        return from;
    }

    /// <summary>How many of the areas the box overlaps.</summary>
    public static int Covered(Area box, IReadOnlyList<Area> stacks, IReadOnlyList<Area> row)
    {
        int covered = 0;
        foreach (var area in stacks)
        {
            covered += box.Overlaps(area) ? 1 : 0;
        }

        foreach (var area in row)
        {
            covered += box.Overlaps(area) ? 1 : 0;
        }

        return covered;
    }

    /// <summary>An upright rectangle in world units, y upwards.</summary>
    public readonly record struct Area(float Left, float Bottom, float Right, float Top)
    {
        public static Area Around(Vector2 centre, Vector2 size) =>
            new(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), centre.X + (size.X / 2f), centre.Y + (size.Y / 2f));

        /// <summary>Shared area, not a shared edge.</summary>
        public bool Overlaps(Area other) => Left < other.Right && other.Left < Right && Bottom < other.Top && other.Bottom < Top;
    }
}
