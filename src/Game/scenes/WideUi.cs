/*
 * Lays out two columns for the sides of a wide window, but defers the work: Build only adds a
 * WideLayout and hands it a callback that runs BuildColumns and returns both columns. The right
 * column is stacked by arithmetic, so the number of key rows decides where the odds begin. The
 * odds rows start with empty share labels, which go to a NextCardOdds together with the game's
 * LevelManager. Rows are placed in canvas units from the column's top centre, so a negative y goes
 * down.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>Builds the side columns of a wide window: the career on the left; the keys and the next cards' chances on the right.</summary>
public static class WideUi
{
    /// <summary>
    /// 472 by 820: the career view's 440 with 16 to spare on either side. Both columns share this
    /// size, and the rows below measure their width from the same 440.
    /// </summary>
    public static readonly Vector2 ColumnSize = new(StatsUi.ViewSize.X + 32f, 820f);

    // Every key of the game and the odds below them, in the column's height.
    private const float RowHeight = 26f;
    /// <summary>
    /// With the sixteen key rows above, the odds rows begin 564 down, so six of them end at 804 of
    /// the column's 820; a seventh would run past its foot.
    /// </summary>
    private const float OddsRowHeight = 40f;

    // Room for the longest "from level N" a language has, so no row of the list is drawn smaller than the others.
    private const float OddsShareWidth = 160f;
    private const float ControlsTop = 80f;

    /// <summary>
    /// Translated once, when the class's static fields are initialised, so the language must be set
    /// before then. Each entry added moves the odds down by one RowHeight.
    /// </summary>
    private static readonly (string Key, string Does)[] Controls =
    [
        (Tr.T("Mouse"), Tr.T("drag a card, click a button")),
        ("1 - 5", Tr.T("play the card on a stack")),
        ("D", Tr.T("throw the card away")),
        ("Shift + 1 - 5", Tr.T("play the bomb on a stack")),
        ("H", Tr.T("show a hint")),
        ("U", Tr.T("take the last move back")),
        ("S", Tr.T("statistics")),
        ("F1", Tr.T("settings")),
        ("M", Tr.T("sound on or off")),
        (Tr.T("Esc"), Tr.T("close a panel, or more")),
        (Tr.T("Tab, arrows"), Tr.T("move the focus on a panel")),
        (Tr.T("Enter, Space"), Tr.T("press the focused button")),
        (Tr.T("Pad D-pad, A"), Tr.T("choose a stack, play there")),
        (Tr.T("Pad X, Y, LB"), Tr.T("throw away, hint, bomb")),
        (Tr.T("Pad Back, Start"), Tr.T("undo, more panel")),
        ("F11, F12", Tr.T("fullscreen, screenshot")),
    ];

    /// <summary>Adds the room for the columns over the whole canvas, for the game on <paramref name="screen"/>; they are made and shown only in a window wider than tall.</summary>
    public static WideLayout Build(SceneObject canvas, Vector2 reference, GameScreen screen)
    {
        var root = UiKit.Fill("SideColumns", canvas).SceneObject;
        var layout = root.AddComponent<WideLayout>();
        // The callback captures the screen itself, so its Career and Levels are read when the
        // columns are built, not here.
        layout.Configure(() => BuildColumns(root, screen), ColumnSize, reference);
        return layout;
    }

    private static (RectTransform Left, RectTransform Right) BuildColumns(SceneObject root, GameScreen screen)
    {
        var left = Column("CareerColumn", root, new Vector2(0f, 0.5f), Tr.T("CAREER"));
        // The view is placed by its centre: 70 for the title plus half of 720 gives -430, so it
        // spans 70 to 790 down the column.
        StatsUi.BuildView("Career", left.SceneObject, UiKit.Top, new Vector2(0f, -70f - (StatsUi.ViewSize.Y / 2f)), screen.Career, pastDailies: true);
        var right = Column("HelpColumn", root, new Vector2(1f, 0.5f), Tr.T("CONTROLS"));
        BuildControls(right.SceneObject);
        // 80 + 16 × 26 + 24 = 520, the distance from the column's top to the odds title.
        BuildOdds(right.SceneObject, ControlsTop + (Controls.Length * RowHeight) + 24f, screen.Levels);
        return (left, right);
    }

    private static RectTransform Column(string name, SceneObject parent, Vector2 anchor, string title)
    {
        var column = UiKit.Node(name, parent, anchor, ColumnSize, Vector2.Zero);
        UiKit.AddImage(column.SceneObject, ArtNames.Panel, UiPalette.PanelBody, rounded: true).RaycastTarget = false;
        UiKit.Text("Title", column.SceneObject, title, 30f, UiPalette.Text, UiKit.Top, new Vector2(ColumnSize.X - 40f, 44f), new Vector2(0f, -40f));
        // Handed back inactive; nothing in this class shows it again, as that is left to the
        // layout.
        column.SceneObject.SetActive(false);
        return column;
    }

    private static void BuildControls(SceneObject column)
    {
        float width = StatsUi.ViewSize.X;
        for (int i = 0; i < Controls.Length; i++)
        {
            // The middle of row i: -93 for the first and -483 for the sixteenth.
            float y = -ControlsTop - (i * RowHeight) - (RowHeight / 2f);
            // The chip spans x -220 to -70 and the text beside it -54 to 220, so the two widths
            // and centres must change together.
            var chip = UiKit.Picture("Key" + FigureText.Plain(i), column, ArtNames.Badge, UiPalette.PanelInset, UiKit.Top, new Vector2(150f, RowHeight - 6f), new Vector2((-width / 2f) + 75f, y), rounded: true);
            UiKit.Text("Caption", chip.SceneObject, Controls[i].Key, 17f, UiPalette.Gold, UiKit.Centre, new Vector2(142f, RowHeight - 8f), Vector2.Zero);
            var does = UiKit.Text("Does" + FigureText.Plain(i), column, Controls[i].Does, 18f, UiPalette.Text, UiKit.Top, new Vector2(width - 166f, RowHeight), new Vector2(83f, y));
            does.Alignment = TextAlignment.Left;
        }
    }

    private static void BuildOdds(SceneObject column, float top, LevelManager levels)
    {
        float width = StatsUi.ViewSize.X;
        var title = UiKit.Text("OddsTitle", column, Tr.T("NEXT CARDS"), 24f, UiPalette.Text, UiKit.Top, new Vector2(width, 36f), new Vector2(0f, -top - 18f));
        var shares = new List<Label>();
        var chips = new List<Image>();
        int row = 0;
        // One row for each power of two that can be dealt, both ends included. Shares and chips
        // are filled in step, so the same index in either list means the same card.
        for (int power = Deck.MinDealtPower; power <= Deck.MaxDealtPower; power++)
        {
            string number = FigureText.Plain(1 << power);
            // The article follows the first digit: "an 8", but "a 16". Face colours are indexed
            // from power 1, so the card 2 takes entry 0.
            var chip = OddsRow(column, top, row++, number[0] == '8' ? Tr.F("an {0}", number) : Tr.F("a {0}", number), Color.FromHex(BoardTemplates.FaceColors[power - 1]), out var share);
            UiKit.Text("Number", chip, number, 20f, UiPalette.Text, UiKit.Centre, new Vector2(40f, 30f), Vector2.Zero);
            shares.Add(share);
            chips.Add(chip.GetComponent<Image>()!);
        }

        var star = OddsRow(column, top, row++, Tr.T("Star"), Color.FromHex("#FFF3D6"), out var starShare);
        UiKit.Picture("Icon", star, ArtNames.IconStar, UiPalette.Gold, UiKit.Centre, new Vector2(30f, 30f), Vector2.Zero);
        // The bomb's range comes from the same two bounds as the rows above, so it follows any
        // change to the deck.
        string values = FigureText.Plain(1 << Deck.MinDealtPower) + " - " + FigureText.Plain(1 << Deck.MaxDealtPower);
        var bomb = OddsRow(column, top, row, Tr.F("Bomb of {0}", values), BoardTemplates.DefaultBombColor, out var bombShare);
        UiKit.Picture("Icon", bomb, ArtNames.IconBomb, Color.White, UiKit.Centre, new Vector2(30f, 30f), Vector2.Zero);
        var odds = column.AddComponent<NextCardOdds>();
        // Comes after the rows because it needs their labels: the numbered cards' shares go as a
        // list in rising order, the star's and the bomb's on their own.
        odds.Configure(levels, title, shares, starShare, bombShare);
        odds.ConfigureChips(chips);
    }

    /// <summary>A small card in the given colour, what it is, and its chance at the right; returns the card to draw its face on.</summary>
    private static SceneObject OddsRow(SceneObject column, float top, int row, string name, Color color, out Label share)
    {
        float width = StatsUi.ViewSize.X;
        // The 44 leaves room for the 36-high title and a gap of 8; with top at 520, row 0 is
        // centred at -584.
        float y = -top - 44f - (row * OddsRowHeight) - (OddsRowHeight / 2f);
        var chip = UiKit.Picture("Card" + FigureText.Plain(row), column, ArtNames.Badge, color, UiKit.Top, new Vector2(44f, OddsRowHeight - 8f), new Vector2((-width / 2f) + 22f, y), rounded: true);
        // The name takes what the chip and the share leave: 440 - 60 - 160 = 220, from x -160 to
        // 60, where the share's box begins.
        var label = UiKit.Text("Kind" + FigureText.Plain(row), column, name, 18f, UiPalette.Text, UiKit.Top, new Vector2(width - 60f - OddsShareWidth, OddsRowHeight), new Vector2(-width / 2f + 60f + ((width - 60f - OddsShareWidth) / 2f), y));
        label.Alignment = TextAlignment.Left;
        share = UiKit.Text("Share" + FigureText.Plain(row), column, "", 18f, UiPalette.Gold, UiKit.Top, new Vector2(OddsShareWidth, OddsRowHeight), new Vector2((width / 2f) - (OddsShareWidth / 2f), y));
        share.Alignment = TextAlignment.Right;
        return chip.SceneObject;
    }
}
