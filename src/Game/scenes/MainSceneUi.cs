/*
 * Builds the screens of the main game scene as a tree of canvas objects and wires them to the
 * board and game held by a GameScreen. Build runs once the board parts stand: it makes the in-game
 * display, the board marks, the guide, the side columns and the level-up and game-over panels at
 * once, and leaves the more, statistics, settings and code panels to callbacks that UIManager
 * holds. The private builders return panels switched off. Some results travel through the shared
 * GameScreen instead of return values: its Undo and Ui are filled in here, while its Answer must
 * be set beforehand. Board positions arrive as world points and are followed by WorldAnchor
 * components.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>
/// The game scene's screens: the in-game display, the level-up, game-over and more panels and the
/// UIManager that shows them. The game scene's builder calls <see cref="Build"/>.
/// </summary>
public static class MainSceneUi
{
    public const int GameCanvasOrder = 10;
    /// <summary>
    /// The sum handed to the RewardCoinsButton of the more panel together with the label that
    /// stands beside the coin.
    /// </summary>
    public const int RewardCoins = 50;

    /// <summary>
    /// Handed whole to each ComboEffect, so the order matters; the first colour is also what the
    /// effect's background wears until the component changes it.
    /// </summary>
    private static readonly Color[] ComboColors = [UiPalette.Orange, UiPalette.Pink, UiPalette.Purple, UiPalette.Blue, UiPalette.Green];

    /// <summary>
    /// Adds the screens to the scene being built, for the board and game on <paramref name="screen"/>, and
    /// puts its panels, undo button and guide there; <paramref name="bombSlot"/> is where the bomb slot
    /// stands on the board and <paramref name="hintButton"/> where the hint button goes.
    /// </summary>
    public static UIManager Build(GameScreen screen, Vector3 bombSlot, Vector3 hintButton, Vector3 nextCard, Vector3 holders)
    {
        // The world is taken from the level manager, so the screen must already carry its board
        // and levels when this is called.
        var world = screen.Levels.World;
        SharedObjects.EnsureCreated(world);
        var canvas = UiKit.MakeCanvas(world, "GameCanvas", GameCanvasOrder);
        var root = canvas.SceneObject;
        var gamePlay = BuildGamePlayPanel(screen, root, bombSlot, hintButton);
        // Must run before BuildGuide, which looks up the holders' and the bomb slot's labels by
        // name under this same panel.
        BuildBoardMarks(screen, gamePlay.SceneObject, bombSlot, nextCard, holders);
        var guide = BuildGuide(screen, gamePlay.SceneObject, bombSlot, holders);
        // The columns take the whole canvas, beside the board's frame, and come and go with the display.
        var columns = WideUi.Build(root, canvas.ReferenceSize, screen).SceneObject;
        // The display was itself switched off by its builder, so the columns start off too; as one
        // of its dependent objects they then follow it.
        columns.SetActive(false);
        gamePlay.DependObjects.Add(columns);
        var levelUp = BuildLevelUpPanel(root);
        var gameOver = BuildGameOverPanel(screen, root);
        // The manager sits on an object of its own outside the canvas, so switching panels on and
        // off leaves it running.
        var manager = new SceneObject(world, "UIManager").AddComponent<UIManager>();
        // The panels most games never open are built when first shown, each where it lies among the others:
        // the more panel over the level-up, the statistics and then the settings over every other.
        manager.Configure(screen.Levels.Events, gameOver, gamePlay, levelUp, () =>
        {
            var more = BuildMorePanel(screen, root);
            // The level-up panel's place is read when the more panel is first opened, not when the
            // scene is built, because another panel built in the meantime may have moved the
            // order.
            more.Transform.SetSiblingIndex(levelUp.Transform.SiblingIndex + 1);
            return more;
        });
        manager.ConfigureStats(() =>
        {
            var stats = StatsUi.BuildPanel(root, screen.Career);
            stats.Transform.SetSiblingIndex(gameOver.Transform.SiblingIndex + 1);
            return stats;
        });
        manager.ConfigureSettings(() =>
        {
            var settings = BuildSettingsPanel(root);
            // Goes over the statistics when they have been built, else over game over. Statistics
            // opened later ask for the place right after game over, so they still come in beneath
            // the settings. The cast gives the two panel types a common type for the ?? operator.
            settings.Transform.SetSiblingIndex(((Component?)manager.StatsPanel ?? gameOver).Transform.SiblingIndex + 1);
            return settings;
        });
        manager.ConfigureCode(() =>
        {
            var code = BuildCodePanel(root, screen.Career);
            code.Transform.SetSiblingIndex(gameOver.Transform.SiblingIndex + 1);
            return code;
        });
        manager.ConfigureGuide(guide);
        // The buttons of the more panel read screen.Ui at the moment of the click, so this
        // assignment is what makes STATS, ENTER CODE, SETTINGS and HOW TO PLAY work; while it is
        // null their clicks do nothing.
        screen.Ui = manager;
        return manager;
    }

    /// <summary>
    /// Builds the in-game display with the top bar, the badges, the hint and undo buttons and the
    /// templates the display makes further buttons and combo effects from. It also sets screen.Undo
    /// as a side effect, and returns the display switched off.
    /// </summary>
    private static GamePlayPanel BuildGamePlayPanel(GameScreen screen, SceneObject parent, Vector3 bombSlot, Vector3 hintPoint)
    {
        // The display keeps to the board's own frame, so in a tall or a wide window it stays with the board.
        var panel = UiKit.Node("GamePlayPanel", parent, UiKit.Centre, BoardFrame, Vector2.Zero).SceneObject;
        var hud = UiKit.Node("TopBar", panel, UiKit.Top, new Vector2(520f, 230f), new Vector2(0f, -125f));
        var h = hud.SceneObject;

        var more = UiKit.MakeButton(ButtonNames.MoreButton, h, "", ArtNames.IconMenu, UiPalette.PanelInset, UiKit.TopLeft, new Vector2(76f, 76f), new Vector2(48f, -48f));
        var scoreCaption = UiKit.Text("ScoreCaption", h, Tr.T("SCORE"), 24f, UiPalette.MutedText, UiKit.Top, new Vector2(240f, 30f), new Vector2(0f, -22f)).Fitting(14f);
        // The note is given the caption label together with its ordinary wording, and the career
        // recorder, so the same label can serve the main game and a daily or challenge.
        scoreCaption.SceneObject.AddComponent<SideGameNote>().Configure(scoreCaption, Tr.T("SCORE"), screen.Career);
        // Between the menu button and the best box, so a long score never runs under either.
        var score = UiKit.Text("Score", h, "0", 72f, UiPalette.Text, UiKit.Top, new Vector2(240f, 84f), new Vector2(0f, -78f)).Fitting(30f);
        // In the 520 wide bar this box runs from 380 to 510, and the score, 240 wide and centred
        // on 260, ends at 380. The two already touch, so widening either makes them overlap.
        var bestBox = UiKit.Node("Best", h, UiKit.TopRight, new Vector2(130f, 76f), new Vector2(-75f, -48f));
        UiKit.AddImage(bestBox.SceneObject, ArtNames.Badge, UiPalette.PanelInset, rounded: true).RaycastTarget = false;
        UiKit.Text("BestCaption", bestBox.SceneObject, Tr.T("BEST"), 20f, UiPalette.MutedText, UiKit.Top, new Vector2(120f, 26f), new Vector2(0f, -18f));
        var best = UiKit.Text("BestScore", bestBox.SceneObject, "0", 30f, UiPalette.Gold, UiKit.Bottom, new Vector2(120f, 40f), new Vector2(0f, 22f)).Fitting(14f);

        // Centred 206 left of the middle and 90 wide, the badge ends at -161, while the start
        // circle of the level bar reaches out to -154. That leaves 7 units between them at the
        // same height.
        var multiplier = Badge("ScoreMultiplier", h, UiPalette.Orange, new Vector2(90f, 56f), new Vector2(-206f, -150f), UiKit.Top);
        ExplainBadge(multiplier, Tr.T("SCORE MULTIPLIER: EVERY 2048 ADDS ONE, FOR GOOD"));
        multiplier.SceneObject.SetActive(false);
        // This badge and the bonus badge below share one size and one spot in the middle of the
        // panel, so they would cover each other if both were shown together.
        var effect = Badge("ScoreMultiplierEffect", panel, UiPalette.Orange, new Vector2(200f, 116f), new Vector2(0f, 60f), UiKit.Centre);
        effect.SceneObject.SetActive(false);
        var bonus = Badge("BonusEffect", panel, UiPalette.Gold, new Vector2(200f, 116f), new Vector2(0f, 60f), UiKit.Centre);
        // Badge returns just its rectangle and writes "x1" into a label of its own, so the text is
        // replaced by finding that label again. The lookup relies on Badge adding one.
        bonus.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.Text = "2048!";
        bonus.SceneObject.SetActive(false);

        var levelUi = BuildLevelBar(h);

        var videoContainer = UiKit.Fill("VideoButtons", panel);
        // A badge on the locked bomb's lower corner: the player still sees which card the advert unlocks.
        var bombButton = VideoButton(ButtonNames.BombVideoButton, panel, BombBadgeSize);
        var anchor = bombButton.SceneObject.AddComponent<WorldAnchor>();
        // The slot's point is shifted to its lower right corner, and the depth is then set to -1
        // whatever the slot's own depth was.
        anchor.WorldPoint = (bombSlot + BombBadgeOffset).WithZ(-1f);
        bombButton.SceneObject.SetActive(false);
        var hint = UiKit.MakeButton(ButtonNames.HintButton, panel, "", ArtNames.IconHint, UiPalette.PanelInset, UiKit.Centre, new Vector2(HintButtonSize, HintButtonSize), Vector2.Zero);
        hint.SceneObject.AddComponent<WorldAnchor>().WorldPoint = hintPoint.WithZ(-1f);
        // screen.Hint is read at the click, so a hint attached after this method ran still works,
        // and a scene without one ignores the button.
        hint.Click += () => screen.Hint?.Show();
        screen.Undo = BuildUndoButton(screen, panel, hintPoint);
        // Counts the holder buttons the template has made, so they get the names for 0, 1, 2 and
        // so on. It lives in the closure below and starts again at 0 with every scene built;
        // removing a button does not lower it.
        int made = 0;
        var discardTemplate = new Template<Button>((_, p) => HolderVideoButton(ButtonNames.DiscardVideoButton(made++), p!));
        var comboTemplate = new Template<ComboEffect>((_, p) => BuildComboEffect(p));

        var display = panel.AddComponent<GamePlayPanel>();
        display.Configure(score, best, levelUi, effect, bonus, multiplier, comboTemplate, videoContainer, discardTemplate, bombButton);
        display.ConfigureScreen(screen);
        // Wired here and not where the button is made, because the display that answers the click
        // did not exist yet at that point.
        more.Click += display.OnClickMore;
        // No body is passed, unlike the modal panels, which hand over the box inside them that is
        // to be animated.
        display.Anim = PanelAnimation.Attach(panel, null);
        panel.SetActive(false);
        return display;
    }

    /// <summary>The undo button beside the hint, its price under its name, and the board's short line (the undo's reasons among them) under both.</summary>
    private static UndoControl BuildUndoButton(GameScreen screen, SceneObject panel, Vector3 hintPoint)
    {
        // As tall as the hint button, so that the two stand in one even row.
        var size = new Vector2(UndoButtonWidth, HintButtonSize);
        var undo = UiKit.MakeButton(ButtonNames.UndoButton, panel, "", null, UiPalette.PanelInset, UiKit.Centre, size, Vector2.Zero);
        undo.SceneObject.AddComponent<WorldAnchor>().WorldPoint = (hintPoint + UndoButtonOffset).WithZ(-1f);
        UiKit.Text("Caption", undo.SceneObject, Tr.T("UNDO"), 18f, UiPalette.Text, UiKit.Top, new Vector2(size.X, 22f), new Vector2(0f, -15f));
        // Shows the default price until UndoControl, which is given this label, writes another.
        // The invariant culture keeps the digits the same whatever the system's language.
        var price = UiKit.Text("Price", undo.SceneObject, UndoControl.DefaultPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 22f,
            UiPalette.MutedText, UiKit.Bottom, new Vector2(size.X, 26f), new Vector2(0f, 16f));
        // The line spans the board under the pile, centred between the bomb slot and the holders: the reasons run long.
        var message = UiKit.Text("AnswerLine", panel, "", 22f, UiPalette.Text, UiKit.Centre, new Vector2(500f, 30f), Vector2.Zero);
        message.Shadow = true;
        // Halfway between the two board parts: with the bomb slot at -3 and the holders at 1 the
        // line is centred at -1. It is worked out once, so moving either part afterwards does not
        // move the line.
        float middle = (screen.Board.BombCardDrawer.Transform.Position.X + screen.Board.Discarder.Transform.Position.X) / 2f;
        // The height comes from the hint button's point and the offset, while the sideways
        // position is replaced by the middle found above.
        message.SceneObject.AddComponent<WorldAnchor>().WorldPoint = (hintPoint + UndoMessageOffset).WithX(middle).WithZ(-1f);
        // screen.Answer has to be set before the screens are built; without it the line is still
        // made but is attached to nothing that could write to it.
        screen.Answer?.ConfigureLine(message);
        var control = undo.SceneObject.AddComponent<UndoControl>();
        // The control is given the same point the button is anchored to, so a change to the offset
        // has to reach both, as it does through the shared constant.
        control.Configure(screen, undo.World.Services.Get<ResourceManager>(), undo, price, hintPoint + UndoButtonOffset);
        return control;
    }

    private const float UndoButtonWidth = 76f;
    /// <summary>
    /// Measured in board units from the hint button's point, not in canvas units, because it is
    /// added to a world position before anchoring. The same holds for the message offset below.
    /// </summary>
    private static readonly Vector3 UndoButtonOffset = new(1.05f, 0f, 0f);
    private static readonly Vector3 UndoMessageOffset = new(0f, -0.62f, 0f);

    /// <summary>
    /// The pile's next card veiled and marked NEXT, so only the top card reads as the one to drag, and
    /// the names of the holders and the bomb slot until they have been used.
    /// </summary>
    private static void BuildBoardMarks(GameScreen screen, SceneObject panel, Vector3 bombSlot, Vector3 nextCard, Vector3 holders)
    {
        // The veil leaves out the strip the top card lies over, so the card in hand is never dimmed.
        var veil = UiKit.Picture("NextVeil", panel, ArtNames.Badge, UiPalette.Navy with { A = 0.5f }, UiKit.Centre, new Vector2(82f, 118f), Vector2.Zero, rounded: true);
        // The veil is anchored slightly left of the card's centre, which is how it keeps off the
        // strip covered by the top card.
        veil.SceneObject.AddComponent<WorldAnchor>().WorldPoint = (nextCard + new Vector3(-0.08f, 0f, 0f)).WithZ(-1f);
        var tag = UiKit.Pill("NextMark", panel, ArtNames.Badge, UiPalette.PanelInset, UiKit.Centre, new Vector2(70f, 26f), Vector2.Zero);
        tag.SceneObject.AddComponent<WorldAnchor>().WorldPoint = (nextCard + new Vector3(-0.05f, -0.45f, 0f)).WithZ(-1f);
        UiKit.Text("Text", tag.SceneObject, Tr.P("the pile's next card", "NEXT"), 17f, UiPalette.Text, UiKit.Centre, new Vector2(66f, 24f), Vector2.Zero);

        // BuildGuide finds this object and the next one by these exact names, so renaming either
        // here alone makes the guide's construction fail.
        var holderName = BoardName("HoldersLabel", panel, Tr.T("DISCARD"), holders + new Vector3(0f, 1.05f, 0f));
        var bombName = BoardName("BombSlotLabel", panel, Tr.T("BOMB"), bombSlot + new Vector3(0f, 1.0f, 0f));
        panel.AddComponent<BoardLabels>().Configure(screen.Board, screen.Levels.World.Services.Get<PlayerMarks>(), holderName, bombName);
    }

    /// <summary>The guide's box, which finds its own place clear of the cards, and its arrow.</summary>
    private static GuideOverlay BuildGuide(GameScreen screen, SceneObject panel, Vector3 bombSlot, Vector3 holders)
    {
        // Has the same size as the display's frame and is centred on it, so positions inside the
        // guide and inside the display are measured from the same middle.
        var root = UiKit.Node("Guide", panel, UiKit.Centre, BoardFrame, Vector2.Zero).SceneObject;
        // Solid: over the score, when long stacks send it there, nothing shows through its text.
        var box = UiKit.Picture("GuideBox", root, ArtNames.Panel, UiPalette.PanelBody, UiKit.Centre, new Vector2(500f, 210f), new Vector2(0f, -10f), rounded: true);
        // It takes the clicks made on it, so none reaches a button hidden under it.
        box.RaycastTarget = true;
        // The count, title and two lines start empty and are handed to GuideOverlay, which
        // supplies their words; the fitting lets longer translations shrink to the sizes given.
        var b = box.SceneObject;
        var count = UiKit.Text("Count", b, "", 16f, UiPalette.MutedText, UiKit.TopLeft, new Vector2(50f, 24f), new Vector2(36f, -20f));
        var title = UiKit.Text("Title", b, "", 28f, UiPalette.Gold, UiKit.Top, new Vector2(360f, 38f), new Vector2(0f, -30f)).Fitting(16f);
        var line1 = UiKit.Text("Line1", b, "", 21f, UiPalette.Text, UiKit.Top, new Vector2(470f, 30f), new Vector2(0f, -72f)).Fitting(13f);
        var line2 = UiKit.Text("Line2", b, "", 21f, UiPalette.Text, UiKit.Top, new Vector2(470f, 30f), new Vector2(0f, -102f)).Fitting(13f);
        var skip = UiKit.MakeButton(ButtonNames.GuideSkipButton, b, Tr.T("SKIP"), null, UiPalette.PanelInset, UiKit.Bottom, new Vector2(150f, 56f), new Vector2(-110f, 42f), 26f);
        var next = UiKit.MakeButton(ButtonNames.GuideNextButton, b, Tr.T("NEXT"), null, UiPalette.Green, UiKit.Bottom, new Vector2(190f, 56f), new Vector2(100f, 42f), 26f);
        var arrow = UiKit.Picture("GuideArrow", root, ArtNames.GuideArrow, UiPalette.Gold, UiKit.Centre, new Vector2(64f, 64f), Vector2.Zero);
        // The anchor gets no point here, since the arrow has no fixed target; GuideOverlay
        // receives the arrow's rectangle and the board points it may need.
        arrow.SceneObject.AddComponent<WorldAnchor>();
        var guide = root.AddComponent<GuideOverlay>();
        // Both lookups are taken as certain to succeed, which holds because BuildBoardMarks ran on
        // this panel first. If it had not, this line would throw.
        RectTransform[] rowMarks = [panel.Find("HoldersLabel")!.GetComponent<RectTransform>()!, panel.Find("BombSlotLabel")!.GetComponent<RectTransform>()!];
        var world = root.World;
        // Several neighbours share a type, so the compiler will not notice a swap: NEXT goes
        // before SKIP though it is made after it, the count follows the two lines, and the
        // holders' point goes before the bomb slot's, the reverse of this method's own parameters.
        guide.Configure(screen, world.Services.Get<PlayerMarks>(), world.Services.Get<GuideRequest>(), world.Services.Get<PlayerSettings>(), b, title, line1, line2, count, next, skip, arrow.Rect!, holders, bombSlot, rowMarks);
        return guide;
    }

    /// <summary>
    /// Makes a small name that stays at a point of the board, and returns its object and not the
    /// label, since BoardLabels and the guide deal with it as a whole.
    /// </summary>
    private static SceneObject BoardName(string name, SceneObject parent, string text, Vector3 at)
    {
        var label = UiKit.Text(name, parent, text, 18f, UiPalette.MutedText, UiKit.Centre, new Vector2(120f, 26f), Vector2.Zero);
        label.SceneObject.AddComponent<WorldAnchor>().WorldPoint = at.WithZ(-1f);
        return label.SceneObject;
    }

    private const float BombBadgeSize = 52f;
    /// <summary>
    /// Also the height of the undo button, so changing it resizes both.
    /// </summary>
    private const float HintButtonSize = 56f;

    /// <summary>The canvas area the board fills when the camera shows just its minimum view.</summary>
    private static readonly Vector2 BoardFrame = new(540f, 960f);

    // Holders stand half a unit apart: each one's button is smaller than that and sits at its right end.
    private const float HolderButtonSize = 32f;

    /// <summary>
    /// Half the holder's width reaches its right edge and 0.24 more puts the button's centre just
    /// beyond it: a holder 1 unit wide would give an offset of 0.74.
    /// </summary>
    private static readonly Vector3 HolderButtonOffset = new((GameArt.HolderWidth / 2f) + 0.24f, 0f, 0f);

    private static readonly Vector3 BombBadgeOffset = new(0.48f, -0.62f, 0f);

    /// <summary>
    /// Builds the level bar from a slider between two numbered circles, with a line of points
    /// beneath, and returns the component that is given all of them to fill.
    /// </summary>
    private static LevelProgressUI BuildLevelBar(SceneObject parent)
    {
        // Centred and short enough to leave the multiplier badge its room at the left.
        var bar = UiKit.Node("LevelBar", parent, UiKit.Top, new Vector2(260f, 44f), new Vector2(0f, -150f));
        var b = bar.SceneObject;
        UiKit.Pill("Back", b, ArtNames.BarBack, UiPalette.PanelInset, UiKit.Centre, new Vector2(190f, 20f), Vector2.Zero);
        var fillArea = UiKit.Node("FillArea", b, UiKit.Centre, new Vector2(190f, 20f), Vector2.Zero);
        var fill = UiKit.Pill("Fill", fillArea.SceneObject, ArtNames.BarFill, UiPalette.Green, UiKit.Centre, new Vector2(0f, 20f), Vector2.Zero);
        var fillRect = fill.Rect!;
        // The anchors pin the fill to the left edge over the full height of its area. With the
        // size and the position set to zero below, the anchors alone decide its extent, so it
        // starts with no width, and the left pivot keeps that edge in place as it grows.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.AnchoredPosition = Vector2.Zero;
        var slider = b.AddComponent<Slider>();
        slider.FillRect = fillRect;
        // The circles are 48 wide and stand 130 from the middle, so their inner edges lie at 106.
        // The bar behind the fill ends at 95, which leaves 11 units clear on either side.
        var start = LevelCircle("StartLevel", b, UiPalette.Green, -130f);
        var end = LevelCircle("EndLevel", b, UiPalette.PanelInset, 130f);
        var levelUi = b.AddComponent<LevelProgressUI>();
        levelUi.Configure(start, end, slider);
        var points = UiKit.Text("LevelPoints", b, "", 16f, UiPalette.MutedText, UiKit.Centre, new Vector2(360f, 22f), new Vector2(0f, -32f)).Fitting(11f);
        levelUi.ConfigurePoints(points);
        return levelUi;
    }

    private static Label LevelCircle(string name, SceneObject parent, Color color, float x)
    {
        var circle = UiKit.Node(name, parent, UiKit.Centre, new Vector2(48f, 48f), new Vector2(x, 0f));
        UiKit.AddImage(circle.SceneObject, ArtNames.Badge, color, rounded: true).RaycastTarget = false;
        return UiKit.Text("Number", circle.SceneObject, "1", 26f, UiPalette.Text, UiKit.Centre, new Vector2(44f, 40f), Vector2.Zero).Fitting(14f);
    }

    /// <summary>
    /// Makes a rounded label box that lets the pointer through. The text is six tenths of the box's
    /// height, so a 56 high badge starts at 33.6 and a 116 high one at 69.6, and it shrinks to fit
    /// a width 6 units short of each side.
    /// </summary>
    private static RectTransform Badge(string name, SceneObject parent, Color color, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var badge = UiKit.Node(name, parent, anchor, size, position);
        UiKit.AddImage(badge.SceneObject, ArtNames.Badge, color, rounded: true).RaycastTarget = false;
        UiKit.Text("Text", badge.SceneObject, "x1", size.Y * 0.6f, UiPalette.Text, UiKit.Centre, size - new Vector2(12f, 0f), Vector2.Zero).Fitting(16f);
        return badge;
    }

    /// <summary>An ordinary button over the badge, so pointing at it (or a click) shows what it is.</summary>
    private static void ExplainBadge(RectTransform badge, string text)
    {
        var obj = badge.SceneObject;
        var face = obj.GetComponent<Image>()!;
        // Badge switches pointer hits off on this image. They have to be on again here, or the
        // button laid over it would never notice the pointer.
        face.RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        // Laid from the badge's left edge towards the middle, so it stays inside the window.
        var note = UiKit.Pill("Note", obj, ArtNames.Badge, UiPalette.Navy, UiKit.Centre, new Vector2(330f, 34f), new Vector2(120f, -50f));
        // The note is 330 wide and its centre lies 120 right of the badge's, so it runs from -45
        // to 285. The 90 wide multiplier badge also begins at -45, which is why their left edges
        // line up; another badge width would need another offset.
        UiKit.Text("Text", note.SceneObject, text, 15f, UiPalette.Text, UiKit.Centre, new Vector2(318f, 30f), Vector2.Zero).Fitting(10f);
        obj.AddComponent<HoverNote>().Configure(button, note.SceneObject);
    }

    /// <summary>
    /// Sets just the offset from whatever the anchor follows; the holder itself is left for the
    /// code that makes a button from the template.
    /// </summary>
    private static Button HolderVideoButton(string name, SceneObject parent)
    {
        var button = VideoButton(name, parent, HolderButtonSize);
        button.SceneObject.AddComponent<WorldAnchor>().Offset = HolderButtonOffset;
        return button;
    }

    private static Button VideoButton(string name, SceneObject parent, float size = 78f) =>
        UiKit.MakeButton(name, parent, "", ArtNames.IconVideo, UiPalette.Pink, UiKit.Centre, new Vector2(size, size), Vector2.Zero);

    /// <summary>
    /// Builds one combo pop and starts its animation at once. The parent may be null by its type,
    /// because the template's signature says so, but a real one is required.
    /// </summary>
    private static ComboEffect BuildComboEffect(SceneObject? parent)
    {
        // The display puts it below the merging card; it rises a little as it pops (not with reduced motion).
        // A white rim keeps it apart from a card of its own colour.
        var rect = UiKit.Node("ComboEffect", parent!, UiKit.Centre, new Vector2(118f, 68f), Vector2.Zero);
        var obj = rect.SceneObject;
        // The rim is 4 units larger than the background on every side. The background and the text
        // are its children, so moving the rim carries them along while the outer object stays
        // where the display put it.
        var rim = UiKit.Picture("Rim", obj, ArtNames.Badge, UiPalette.Text, UiKit.Centre, new Vector2(118f, 68f), Vector2.Zero, rounded: true);
        var bg = UiKit.Picture("Background", rim.SceneObject, ArtNames.Badge, ComboColors[0], UiKit.Centre, new Vector2(110f, 60f), Vector2.Zero, rounded: true);
        var text = UiKit.Text("Text", rim.SceneObject, "x2", 38f, UiPalette.Text, UiKit.Centre, new Vector2(110f, 56f), Vector2.Zero);
        var combo = obj.AddComponent<ComboEffect>();
        var animator = obj.AddComponent<Animator>();
        combo.Configure(text, bg, ComboColors, animator);
        animator.AddState(new AnimationClip(ComboEffect.PopState, 0.8f, t =>
        {
            // Read anew whenever the clip is sampled, so switching reduced motion also affects an
            // effect already on screen.
            bool still = obj.World.Services.Get<PlayerSettings>().ReducedMotion;
            // The size springs from 0.6 at t = 0 through 0.85 at 0.1 to 1.1 at 0.2, then settles
            // through 1.05 at 0.3 to exactly 1 from 0.4 on. With reduced motion it stays at 1.
            float grow = still ? 1f : t < 0.2f ? 0.6f + (t / 0.2f * 0.5f) : 1.1f - (MathF.Min(1f, (t - 0.2f) / 0.2f) * 0.1f);
            obj.Transform.LocalScale = new Vector3(grow, grow, 1f);
            rim.Rect!.AnchoredPosition = new Vector2(0f, still ? 0f : 24f * t);
            // Opaque up to t = 0.7, half faded at 0.85 and gone at 1. The fade also runs with
            // reduced motion, since otherwise the effect would stay fully visible to the end.
            float alpha = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
            // Changes the opacity alone, so a colour that ComboEffect has set on these parts in
            // the meantime is kept.
            rim.Color = rim.Color with { A = alpha };
            bg.Color = bg.Color with { A = alpha };
            text.Color = text.Color with { A = alpha };
        }));
        animator.Play(ComboEffect.PopState);
        return combo;
    }

    private static LevelUpPanel BuildLevelUpPanel(SceneObject parent)
    {
        var (panel, body) = UiKit.ModalPanel("LevelUpPanel", parent, new Vector2(470f, 520f), UiPalette.PanelBody);
        var b = body.SceneObject;
        UiKit.Text("Title", b, Tr.T("LEVEL UP!"), 52f, UiPalette.Gold, UiKit.Top, new Vector2(440f, 70f), new Vector2(0f, -60f));
        var image = UiKit.Picture("Image", b, null, Color.White, UiKit.Centre, new Vector2(140f, 140f), new Vector2(0f, 50f));
        image.PreserveAspect = true;
        // The two lines sit 20 above and 20 below the middle of one block, so the layout can move
        // them together without changing the space between them.
        var textBlock = UiKit.Node("MessageBlock", b, UiKit.Centre, new Vector2(440f, 80f), new Vector2(0f, -75f));
        var line1 = UiKit.Text("Message", textBlock.SceneObject, "", 27f, UiPalette.Text, UiKit.Centre, new Vector2(440f, 40f), new Vector2(0f, 20f));
        var line2 = UiKit.Text("Message2", textBlock.SceneObject, "", 27f, UiPalette.Text, UiKit.Centre, new Vector2(440f, 40f), new Vector2(0f, -20f));
        var levelUp = panel.AddComponent<LevelUpPanel>();
        levelUp.Configure(line1, image, line2);
        levelUp.ConfigureLayout(body, 400f, textBlock, 8f);
        var close = UiKit.MakeButton(ButtonNames.CloseButton, b, Tr.T("GREAT"), null, UiPalette.Green, UiKit.Bottom, new Vector2(240f, 84f), new Vector2(0f, 70f)).FocusedFirst(panel);
        // Goes through the guard and not straight to Exit, so a second press while the panel is
        // already closing does nothing.
        close.Click += () => ExitIfShown(levelUp);
        levelUp.Anim = PanelAnimation.Attach(panel, body.Transform);
        panel.SetActive(false);
        return levelUp;
    }

    /// <summary>
    /// Runs when the panel is first opened. Its buttons look up the screen's UIManager, the links
    /// and the scene loader at the click, so nothing of that kind has to be ready while it is being
    /// built.
    /// </summary>
    private static MorePanel BuildMorePanel(GameScreen screen, SceneObject parent)
    {
        // Without the privacy link the body is one row shorter, so the menu button follows the others closely.
        var privacy = GameSettings.Of(parent.World)?.PrivacyPolicySetting;
        // False both when there are no game settings and when the policy is switched off, and true
        // just when the setting exists, which is what makes the later use of its address sound.
        bool privacyShown = privacy is { Enable: true };
        // The half-width rows end 590 below the top and the bottom buttons reach 105 up. A body of
        // 725 leaves 30 between them; the link, which spans 120 to 180 from the bottom, needs the
        // extra 90, and at 815 the rows end 225 up. Adding a row means raising both heights.
        var (morePanel, body) = ClosablePanel<MorePanel>("MorePanel", parent, new Vector2(460f, privacyShown ? 815f : 725f), Tr.T("MORE"));
        var panel = morePanel.SceneObject;
        var b = body.SceneObject;

        var sound = UiKit.MakeButton(ButtonNames.SoundButton, b, Tr.T("SOUND"), ArtNames.IconSoundOn, UiPalette.Blue, UiKit.Top, new Vector2(360f, 80f), new Vector2(0f, -140f)).FocusedFirst(panel);
        // The icon is the child that the button builder names "Icon"; if there is none,
        // SoundButton is handed null.
        var soundIcon = sound.SceneObject.Find("Icon")?.GetComponent<Image>();
        sound.SceneObject.AddComponent<SoundButton>().Configure(UiKit.SpriteNamed(sound.World, ArtNames.IconSoundOn), UiKit.SpriteNamed(sound.World, ArtNames.IconSoundOff), soundIcon);

        // The video icon sits where the other buttons keep theirs; the reward and its coin share the caption's place.
        var coins = UiKit.MakeButton(ButtonNames.RewardCoinsButton, b, "", null, UiPalette.Pink, UiKit.Top, new Vector2(360f, 80f), new Vector2(0f, -235f));
        UiKit.Picture("Icon", coins.SceneObject, ArtNames.IconVideo, Color.White, UiKit.Centre, new Vector2(48f, 48f), new Vector2(-132f, 0f));
        var coinsTxt = UiKit.Text("Reward", coins.SceneObject, "", 34f, UiPalette.Text, UiKit.Centre, new Vector2(120f, 60f), new Vector2(10f, 0f));
        UiKit.Picture("Coin", coins.SceneObject, ArtNames.IconCoin, Color.White, UiKit.Centre, new Vector2(44f, 44f), new Vector2(80f, 0f));
        coins.SceneObject.AddComponent<RewardCoinsButton>().Configure(RewardCoins, coinsTxt);
        var balance = UiKit.Text("CoinBalance", b, "", 26f, UiPalette.Gold, UiKit.Top, new Vector2(360f, 36f), new Vector2(0f, -295f)).Fitting(16f);
        b.AddComponent<CoinBalanceLabel>().Configure(balance);

        var favorite = UiKit.MakeButton(ButtonNames.FavoriteButton, b, Tr.T("RATE US"), ArtNames.IconStar, UiPalette.Orange, UiKit.Top, new Vector2(360f, 80f), new Vector2(0f, -360f));
        favorite.SceneObject.AddComponent<FavoriteButton>();

        // Two buttons 175 wide, centred 92 either side of the middle, leave a gap of 9 and reach
        // 179.5 outwards, so a pair lines up with the 360 wide rows above.
        var stats = UiKit.MakeButton(ButtonNames.StatsButton, b, Tr.T("STATS"), null, UiPalette.Purple, UiKit.Top, new Vector2(175f, 80f), new Vector2(-92f, -455f), 26f)
            .FittingCaption(18f, 12f);
        stats.Click += () => screen.Ui?.ShowStats();
        var code = UiKit.MakeButton(ButtonNames.EnterCodeButton, b, Tr.T("ENTER CODE"), null, UiPalette.Pink, UiKit.Top, new Vector2(175f, 80f), new Vector2(92f, -455f), 26f)
            .FittingCaption(18f, 12f);
        code.Click += () => screen.Ui?.ShowCode();

        // The two half-width buttons carry words only: an icon leaves a caption of that length no room.
        var settings = UiKit.MakeButton(ButtonNames.SettingsButton, b, Tr.T("SETTINGS"), null, UiPalette.Blue, UiKit.Top, new Vector2(175f, 80f), new Vector2(-92f, -550f), 26f)
            .FittingCaption(18f, 12f);
        settings.Click += () => screen.Ui?.ShowSettings();
        var howTo = UiKit.MakeButton(ButtonNames.HowToPlayButton, b, Tr.T("HOW TO PLAY"), null, UiPalette.Green, UiKit.Top, new Vector2(175f, 80f), new Vector2(92f, -550f), 26f)
            .FittingCaption(18f, 12f);
        howTo.Click += () => screen.Ui?.ShowGuide();

        if (privacyShown)
        {
            var link = UiKit.MakeButton(ButtonNames.PrivacyButton, b, Tr.T("Privacy policy"), null, UiPalette.PanelInset, UiKit.Bottom, new Vector2(300f, 60f), new Vector2(0f, 150f), 26f);
            // The address is copied when the panel is built, so a later change to the settings
            // object does not alter where this button leads.
            string url = privacy!.Url;
            link.Click += () => link.World.Services.Get<Links>().Open(url);
        }

        var home = UiKit.MakeButton(ButtonNames.HomeButton, b, Tr.T("MENU"), null, UiPalette.Green, UiKit.Bottom, new Vector2(175f, 80f), new Vector2(-92f, 65f), 26f)
            .FittingCaption(18f, 12f);
        home.Click += () => home.World.Services.Get<GameManager>().LoadScene(GameScenes.Menu, true, 1.0f);
        var daily = UiKit.MakeButton(ButtonNames.DailyButton, b, Tr.T("DAILY"), null, UiPalette.Orange, UiKit.Bottom, new Vector2(175f, 80f), new Vector2(92f, 65f), 26f)
            .FittingCaption(18f, 12f);
        // The clock is read inside the callback, so a panel left open past midnight starts the
        // deal of the new day and not the one on which it was built. The time passed is UTC.
        daily.Click += () => SideGameNote.Begin(daily.World, screen.Career, games => games.StartDaily(Model.DailyDeal.Today(DateTimeOffset.UtcNow)));
        panel.AddComponent<LinkLineSpot>().Configure(coins.GetComponent<RectTransform>()!, favorite.GetComponent<RectTransform>()!);
        morePanel.Anim = PanelAnimation.Attach(panel, body.Transform);
        panel.SetActive(false);
        return morePanel;
    }

    private static CodePanel BuildCodePanel(SceneObject parent, CareerRecorder career)
    {
        var (codePanel, body) = ClosablePanel<CodePanel>("CodePanel", parent, new Vector2(460f, 590f), Tr.T("ENTER CODE"));
        var panel = codePanel.SceneObject;
        var b = body.SceneObject;
        var box = UiKit.Picture("CodeBox", b, null, UiPalette.PanelInset, UiKit.Top, new Vector2(400f, 76f), new Vector2(0f, -150f), rounded: true);
        var text = UiKit.Text("CodeText", box.SceneObject, "", 28f, UiPalette.Text, UiKit.Centre, new Vector2(380f, 56f), Vector2.Zero).Fitting(16f);
        var field = box.SceneObject.AddComponent<TextField>();
        field.MaxLength = Model.ChallengeCode.MaxLength;
        field.ShownLength = 20;
        field.Shape = char.ToUpperInvariant;
        field.Accepts = CodePanel.IsCodeCharacter;
        field.Hint = "_____-_____-_____";
        // Typing needs the panel's focus scope, which the modal panel is expected to have added;
        // without one the field would be configured with null.
        field.Configure(panel.GetComponent<FocusScope>()!, text);
        var message = UiKit.Text("CodeMessage", b, "", 24f, UiPalette.MutedText, UiKit.Top, new Vector2(420f, 36f), new Vector2(0f, -215f)).Fitting(13f);

        // A pad has no keys to type with, but A on PASTE takes a code copied elsewhere.
        var paste = UiKit.MakeButton(ButtonNames.PasteButton, b, Tr.T("PASTE"), null, UiPalette.Blue, UiKit.Top, new Vector2(360f, 80f), new Vector2(0f, -300f)).FocusedFirst(panel)
            .FittingCaption(18f, 12f);
        paste.Click += field.Paste;
        var watch = UiKit.MakeButton(ButtonNames.WatchButton, b, Tr.T("WATCH"), null, UiPalette.Purple, UiKit.Top, new Vector2(360f, 80f), new Vector2(0f, -395f))
            .FittingCaption(18f, 12f);
        var play = UiKit.MakeButton(ButtonNames.PlayDealButton, b, Tr.T("PLAY THIS DEAL"), null, UiPalette.Green, UiKit.Top, new Vector2(360f, 80f), new Vector2(0f, -490f))
            .FittingCaption(18f, 12f);
        // WATCH and PLAY THIS DEAL get no click handlers in this method: both buttons are handed
        // to the panel along with the field and the message line.
        codePanel.Configure(field, message, watch, play, career, panel.World.Services.Get<WindowControl>());
        codePanel.Anim = PanelAnimation.Attach(panel, body.Transform);
        panel.SetActive(false);
        return codePanel;
    }

    internal static SettingsPanel BuildSettingsPanel(SceneObject parent)
    {
        var (settings, body) = ClosablePanel<SettingsPanel>("SettingsPanel", parent, new Vector2(480f, 760f), Tr.T("SETTINGS"));
        var b = body.SceneObject;
        // Collects the minus and plus buttons in the order they are made; ConfigureSteppers below
        // picks them out by position.
        var steppers = new List<Button>();
        // Makes a row with a minus and a plus button around a value, and returns the empty value
        // label for the panel to fill. Both buttons call the same action, one with the step
        // negated.
        Label Stepper(string name, string down, string up, float y, Action<int> change, int step)
        {
            var row = UiKit.Node(name, b, UiKit.Top, new Vector2(400f, 80f), new Vector2(0f, y));
            var less = UiKit.MakeButton(down, row.SceneObject, "-", null, UiPalette.PanelInset, UiKit.Centre, new Vector2(80f, 80f), new Vector2(-160f, 0f), 44f);
            less.Click += () => change(-step);
            var more = UiKit.MakeButton(up, row.SceneObject, "+", null, UiPalette.PanelInset, UiKit.Centre, new Vector2(80f, 80f), new Vector2(160f, 0f), 44f);
            more.Click += () => change(step);
            steppers.Add(less);
            steppers.Add(more);
            return UiKit.Text("Value", row.SceneObject, "", 28f, UiPalette.Text, UiKit.Centre, new Vector2(230f, 60f), Vector2.Zero).Fitting(16f);
        }

        // Makes a full-width button whose caption starts empty; the label is returned because the
        // panel writes the setting's current state into it.
        Label Switch(string name, float y, Color color, Action click)
        {
            var button = UiKit.MakeButton(name, b, "", null, color, UiKit.Top, new Vector2(400f, 76f), new Vector2(0f, y), 28f);
            button.Click += click;
            return UiKit.Text("Caption", button.SceneObject, "", 28f, UiPalette.Text, UiKit.Centre, new Vector2(380f, 60f), Vector2.Zero).Fitting(16f);
        }

        var volume = Stepper("Volume", ButtonNames.VolumeDownButton, ButtonNames.VolumeUpButton, -140f, s => settings.OnClickVolume(s), SettingsPanel.VolumeStep);
        var sound = Switch(ButtonNames.SoundSwitch, -230f, UiPalette.Blue, settings.OnClickSound);
        var motion = Switch(ButtonNames.MotionSwitch, -320f, UiPalette.Purple, settings.OnClickMotion);
        var palette = Switch(ButtonNames.PaletteSwitch, -410f, UiPalette.Orange, settings.OnClickPalette);
        var size = Stepper("InterfaceSize", ButtonNames.SizeDownButton, ButtonNames.SizeUpButton, -500f, s => settings.OnClickSize(s), SettingsPanel.SizeStep);
        var fullscreen = Switch(ButtonNames.FullscreenSwitch, -590f, UiPalette.Green, settings.OnClickFullscreen);
        // The rows are 90 apart and this last one, 76 high at 680, ends 718 below the top of a 760
        // high body. Another row at 770 would fall outside, so it would need a taller panel.
        var language = Switch(ButtonNames.LanguageSwitch, -680f, UiPalette.PanelInset, settings.OnClickLanguage);
        var world = settings.World;
        settings.Configure(volume, sound, motion, palette, size, fullscreen, world.Services.Get<PlayerSettings>(), world.Services.Get<AudioManager>(), world.Services.Get<WindowControl>());
        settings.ConfigureLanguage(language);
        // Positions 0 and 1 are the volume's minus and plus, 2 and 3 those of the interface size.
        // This rests on the order of the two Stepper calls above; a new stepper placed before or
        // between them shifts the numbers.
        settings.ConfigureSteppers(steppers[0], steppers[1], steppers[2], steppers[3]);
        settings.Anim = PanelAnimation.Attach(settings.SceneObject, body.Transform);
        settings.SceneObject.SetActive(false);
        return settings;
    }

    private static GameOverPanel BuildGameOverPanel(GameScreen screen, SceneObject parent)
    {
        var (panel, body) = UiKit.ModalPanel("GameOverPanel", parent, new Vector2(470f, 720f), UiPalette.PanelBody);
        var b = body.SceneObject;
        UiKit.Text("Title", b, Tr.T("GAME OVER"), 54f, UiPalette.Red, UiKit.Top, new Vector2(440f, 70f), new Vector2(0f, -65f));
        var caption = UiKit.Text("ScoreCaption", b, Tr.T("SCORE"), 26f, UiPalette.MutedText, UiKit.Top, new Vector2(300f, 36f), new Vector2(0f, -140f));
        // Stands almost exactly where the score caption does, so just one of the two can be
        // readable at a time; ConfigureStory is given both objects.
        var newBest = UiKit.Pill("NewBest", b, ArtNames.Badge, UiPalette.Gold, UiKit.Top, new Vector2(240f, 44f), new Vector2(0f, -138f));
        UiKit.Text("Text", newBest.SceneObject, Tr.T("NEW BEST!"), 30f, UiPalette.Navy, UiKit.Centre, new Vector2(230f, 40f), Vector2.Zero).Shadow = false;
        var score = UiKit.Text("Score", b, "0", 96f, UiPalette.Text, UiKit.Top, new Vector2(440f, 110f), new Vector2(0f, -215f)).Fitting(40f);
        var bestBadge = UiKit.Node("BestBadge", b, UiKit.Top, new Vector2(300f, 64f), new Vector2(0f, -310f));
        UiKit.AddImage(bestBadge.SceneObject, ArtNames.Badge, UiPalette.PanelInset, rounded: true).RaycastTarget = false;
        var best = UiKit.Text("Best", bestBadge.SceneObject, Tr.F("BEST - {0}", 0), 32f, UiPalette.Gold, UiKit.Centre, new Vector2(270f, 56f), Vector2.Zero).Fitting(18f);
        var gameOver = panel.AddComponent<GameOverPanel>();
        var figures = new List<Label>();
        // In the order the panel fills them.
        string[] rows = [Tr.T("MERGES"), Tr.T("LONGEST COMBO"), Tr.T("2048s"), Tr.T("HIGHEST CARD")];
        for (int i = 0; i < rows.Length; i++)
        {
            // Lays the tiles out two to a row. The division i / 2 is done in whole numbers before
            // the multiplication, so tile 1 goes to (104, -395), tile 2 to (-104, -461) and tile 3
            // to (104, -461).
            var tile = UiKit.Picture("Figure" + FigureText.Plain(i), b, ArtNames.Badge, UiPalette.PanelInset, UiKit.Top, new Vector2(200f, 58f), new Vector2(i % 2 == 0 ? -104f : 104f, -395f - (i / 2 * 66f)), rounded: true);
            UiKit.Text("Caption", tile.SceneObject, rows[i], 15f, UiPalette.MutedText, UiKit.Top, new Vector2(190f, 20f), new Vector2(0f, -12f));
            // The labels go into the list in the order of the captions, and the panel knows them
            // by that order alone, so the two have to change together.
            figures.Add(UiKit.Text("Value", tile.SceneObject, "0", 26f, UiPalette.Text, UiKit.Bottom, new Vector2(190f, 32f), new Vector2(0f, 18f)).Fitting(14f));
        }

        // What a daily or a challenge came to, beside SHARE between the figures and the button; nothing in the main game.
        var sideNote = UiKit.Text("SideGameNote", b, "", 24f, UiPalette.Gold, UiKit.Top, new Vector2(280f, 32f), new Vector2(84f, -518f)).Fitting(12f);
        var note = sideNote.SceneObject.AddComponent<SideGameNote>();
        // The score is passed as a function that goes through the board and its model on every
        // call, so the note gets the score as it stands when asked and not the one at building
        // time.
        note.Configure(sideNote, "", screen.Career, () => screen.Board.Model.Progress.Score);
        // In the 470 wide body the button covers 31 to 167 and the note beside it starts at 179,
        // which leaves 12 between them.
        var share = UiKit.MakeButton(ButtonNames.ShareButton, b, Tr.T("SHARE"), null, UiPalette.Blue, UiKit.TopLeft, new Vector2(136f, 44f), new Vector2(99f, -518f), 20f)
            .FittingCaption(14f, 10f);
        share.Click += () => note.ShareLastGame();
        gameOver.ConfigureStory(caption.SceneObject, newBest.SceneObject, panel.World.Resources.Get<AudioClip>(ArtNames.NewBestClip), figures);
        var restart = UiKit.MakeButton(ButtonNames.RestartButton, b, Tr.T("PLAY AGAIN"), ArtNames.IconRestart, UiPalette.Green, UiKit.Bottom, new Vector2(330f, 96f), new Vector2(0f, 85f), 36f)
            .FittingCaption(22f, 0f).FocusedFirst(panel);
        restart.Click += gameOver.OnClickRestart;
        // Starts hidden even though it holds the panel's first focus; the panel receives the
        // button in Configure and decides when it appears.
        restart.SceneObject.SetActive(false);
        var world = gameOver.World;
        gameOver.Configure(screen.Levels, screen.Career, restart, score, best, world.Services.Get<PlayerSettings>(), world.Services.Get<AudioManager>(), world.Services.Get<GameManager>());
        gameOver.Anim = PanelAnimation.Attach(panel, body.Transform);
        panel.SetActive(false);
        return gameOver;
    }

    /// <summary>A modal panel with its title at the top and a close control at the top right; inactive until shown.</summary>
    internal static (T Panel, RectTransform Body) ClosablePanel<T>(string name, SceneObject parent, Vector2 size, string title)
        where T : AnimatedPanel, new()
    {
        var (panel, body) = UiKit.ModalPanel(name, parent, size, UiPalette.PanelBody);
        var b = body.SceneObject;
        var component = panel.AddComponent<T>();
        // The title's box stops short of the close button, so a long title grown with the interface size shrinks before it meets it.
        float titleWidth = MathF.Min(300f, 2f * TitleReach(size.X));
        // A 460 wide panel has a reach of 230 - 80 - 8 = 142, so its title gets 284. At 480 the
        // reach is 152 and twice that, 304, is cut to 300. The reach is doubled because the title
        // is centred and must keep the same distance on both sides.
        UiKit.Text("Title", b, title, 44f, UiPalette.Text, UiKit.Top, new Vector2(titleWidth, 60f), new Vector2(0f, -55f));
        var close = UiKit.MakeButton(ButtonNames.CloseButton, b, "", ArtNames.IconClose, UiPalette.Red, UiKit.TopRight, new Vector2(64f, 64f), new Vector2(-48f, -48f)).FocusedFirst(panel);
        close.Click += () => ExitIfShown(component);
        return (component, body);
    }

    // The close button's reach in from the body's right edge (its offset and half its size), and the room a title keeps from it.
    private const float CloseButtonSpan = 80f;
    private const float TitleGap = 8f;

    /// <summary>How far right of a closable panel's centre its title may reach, keeping clear of the close button and its focus ring.</summary>
    internal static float TitleReach(float panelWidth) => (panelWidth / 2f) - CloseButtonSpan - TitleGap;

    /// <summary>
    /// Closes the panel if it is showing and not already on its way out. Without the second check,
    /// clicks during the closing animation would call Exit again.
    /// </summary>
    internal static void ExitIfShown(AnimatedPanel panel)
    {
        if (panel.Showing && panel.CurrentShowState != ShowState.HideAnimation)
        {
            panel.Exit();
        }
    }
}
