/*
 * Checks the columns that appear beside the board once the window is wide enough. Each test opens
 * a career in its own temporary folder, resizes the world's screen and steps two frames before it
 * looks anything up. That order matters, because the columns are not built until the window has
 * been wide. The tests cover the columns' place and scale, the odds, colours and keys in
 * HelpColumn, and the past daily picker in CareerColumn.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Career;

/// <summary>The side columns of a wide window, in the real game scene with the window's size set as the backend sets it.</summary>
public sealed class WideLayoutTests
{
    /// <summary>Half the board's width in world units: the row of stacks and the pile's row lie inside it.</summary>
    private const float BoardHalfWidth = 3.5f;

    /// <summary>
    /// Starts on an empty board entry with only the level set, since the odds depend on it. The
    /// caller disposes the run, and does so before the folder because it declares the folder first.
    /// </summary>
    private static GameRun Open(TempDir dir, int level = 1)
    {
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>(), new Dictionary<string, int> { ["Level"] = level });
        var run = new GameRun(dir.Path);
        run.UntilPlayable();
        return run;
    }

    /// <summary>The column of that name in a 1920 × 1080 window.</summary>
    private static SceneObject Column(GameRun run, string name)
    {
        // The resize has to come first: in a narrow window that was never wide, Find would return
        // null.
        run.World.Screen.Resize(1920, 1080);
        run.Step(2);
        return GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.DependObjects.Single().Find(name)!;
    }

    /// <summary>
    /// Corners 0 and 2 are the bottom left and top right, which is enough to bound a rectangle that
    /// is not rotated.
    /// </summary>
    private static (float Left, float Right, float Bottom, float Top) Bounds(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X, corners[0].Y, corners[2].Y);
    }

    /// <summary>
    /// Being wider than tall does not suffice. With a camera half height of 6.2, a 1280 × 1000
    /// window has a half width of 6.2 × 1.28 ≈ 7.94, leaving about 4.4 units beside the board, and
    /// shows columns at 0.645. At 1150 × 1000 about 3.6 units are left and there are none.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, 1f)]
    [InlineData(1280, 1000, true, 0.645f)]
    [InlineData(1150, 1000, false, 0f)]
    [InlineData(1000, 1000, false, 0f)]
    [InlineData(540, 960, false, 0f)]
    public void A_window_wider_than_tall_shows_readable_columns_beside_the_board_and_inside_the_window(int width, int height, bool wide, float scale)
    {
        using var dir = new TempDir();
        using var run = Open(dir);
        run.World.Screen.Resize(width, height);
        run.Step(2);

        var layout = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.DependObjects.Single().GetComponent<WideLayout>()!;
        Assert.Equal(wide, layout.IsWide);
        // Made only once the window is wide: a portrait game never builds them.
        Assert.Equal(wide, layout.IsBuilt);
        // The narrow cases end here, since everything below needs the columns to exist.
        if (!wide)
        {
            Assert.Null(layout.SceneObject.Find("CareerColumn"));
            return;
        }

        var left = layout.SceneObject.Find("CareerColumn")!;
        var right = layout.SceneObject.Find("HelpColumn")!;
        Assert.True(left.ActiveInHierarchy);
        Assert.True(right.ActiveInHierarchy);

        Assert.Equal(scale, layout.ColumnScale, 0.01f);
        var camera = run.World.MainCamera!;
        float halfWidth = camera.ViewSize.X / 2f;
        float halfHeight = camera.ViewSize.Y / 2f;
        var l = Bounds(left.GetComponent<RectTransform>()!);
        var r = Bounds(right.GetComponent<RectTransform>()!);
        // Each pair of checks orders three values, here window edge ≤ left ≤ right ≤ board edge.
        // The limits are symmetric about zero, where the board's centre lies.
        Assert.InRange(l.Left, -halfWidth, l.Right);
        Assert.InRange(l.Right, l.Left, -BoardHalfWidth);
        Assert.InRange(r.Left, BoardHalfWidth, r.Right);
        Assert.InRange(r.Right, r.Left, halfWidth);
        Assert.InRange(l.Bottom, -halfHeight, l.Top);
        Assert.InRange(l.Top, l.Bottom, halfHeight);
        // The board keeps its full height: the camera still shows the whole portrait reference's height.
        Assert.Equal(6.2f, camera.OrthographicSize, 0.01f);

        // Going back to portrait hides the columns rather than removing them, so the references
        // taken above can still be asked.
        run.World.Screen.Resize(540, 960);
        run.Step(2);
        Assert.False(left.ActiveInHierarchy);
        Assert.False(right.ActiveInHierarchy);
    }

    /// <summary>
    /// The first four cards share the odds equally: 4 × 25.0% is all of them at level 1. At level 2
    /// the bomb joins, and 4 × 23.4% + 6.5% comes to 100% but for rounding. A card not yet dealt
    /// shows the level it starts from instead of a share.
    /// </summary>
    [Theory]
    [InlineData(1, "25.0%", "from level 3", "from level 2")]
    [InlineData(2, "23.4%", "from level 3", "6.5%")]
    [InlineData(9, "21.9%", "6.1%", "6.1%")]
    public void The_odds_column_gives_the_chances_of_the_cards_dealt_at_the_players_level(int level, string number, string star, string bomb)
    {
        using var dir = new TempDir();
        using var run = Open(dir, level);
        var column = Column(run, "HelpColumn");
        string Text(string name) => column.Find(name)!.GetComponent<Label>()!.Text;
        Assert.Equal($"NEXT CARDS AT LEVEL {level}", Text("OddsTitle"));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(number, Text($"Share{i}")));
        Assert.Equal(star, Text("Share4"));
        Assert.Equal(bomb, Text("Share5"));
    }

    [Fact]
    public void The_odds_column_draws_its_cards_in_the_palette_the_board_uses_and_lists_every_key()
    {
        using var dir = new TempDir();
        using var run = Open(dir);
        var column = Column(run, "HelpColumn");
        // Reads the colour anew on each call, so the same helper serves before and after the
        // palette changes.
        Color Chip(int row) => column.Find($"Card{row}")!.GetComponent<Image>()!.Color;

        Assert.Equal(Game.Art.CardPalette.Standard[0], Chip(0));
        // Changed while the column is on screen: one frame must be enough to recolour the cards
        // already drawn.
        run.World.Services.Get<Game.Foundation.PlayerSettings>().ColourBlindPalette = true;
        run.Step();
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Game.Art.CardPalette.ColourBlind[i], Chip(i)));

        // Probes Key0 to Key39. Numbers with no row give null, which OfType drops, so the list may
        // be shorter than 40 but a row numbered higher would not be seen.
        var keys = Enumerable.Range(0, 40).Select(i => column.Find($"Key{i}")?.Find("Caption")?.GetComponent<Label>()?.Text).OfType<string>().ToList();
        Assert.Contains("U", keys);
        Assert.Contains("F1", keys);
        Assert.Contains("Pad Back, Start", keys);
    }

    [Fact]
    public void The_career_column_offers_the_past_dailies_as_the_statistics_do()
    {
        using var dir = new TempDir();
        using var run = Open(dir);
        var column = Column(run, "CareerColumn");
        var picker = column.GetComponentInChildren<PastDailyPicker>();
        Assert.NotNull(picker);

        run.Run(run.Driver.Click(Game.Art.ButtonNames.PastDailyEarlierButton));
        run.Run(run.Driver.Click(Game.Art.ButtonNames.PastDailyEarlierButton));
        // Two clicks on "earlier" must land two days before today's deal, with today reckoned from
        // UTC.
        var day = Game.Model.DailyDeal.Today(DateTimeOffset.UtcNow).AddDays(-2);
        Assert.Equal(day, picker.Day);
        run.Run(run.Driver.Click(Game.Art.ButtonNames.PastDailyButton));
        var game = run.World.Services.Get<Game.Flow.SideGame>();
        run.StepUntil(() => game.Kind == Game.Flow.SideGameKind.Practice, what: "the practice to begin");
        // The side game keeps its date as a number, so the day is converted the same way before
        // comparing.
        Assert.Equal(Game.Model.DailyDeal.DateNumber(day), game.Date);
    }
}
