/*
 * Loads the main scene with a saved full board at several window sizes and measures where things
 * stand in world units. FullBoard prepares the world, and the bounds helpers turn sprites and UI
 * rectangles into axis-aligned boxes that the assertions compare with the camera's view. Those
 * boxes also show whether buttons cover holders or each other. A second test clicks each holder's
 * button and checks which holder empties. The top bar's usual place is measured once and kept in a
 * static field for the later cases.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

/// <summary>
/// The board in windows of every shape: a full board (eight cards on every stack, every holder
/// filled, the bomb slot locked) is wholly in view, its buttons stay on their parts, and the display
/// keeps the same place over the board.
/// </summary>
public sealed class BoardFitTests
{
    /// <summary>
    /// Eight cards alternating 2 and 4, so no two neighbours in the stack have the same value.
    /// </summary>
    private const string FullStack = "{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},"
        + "{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":0,\"value\":2},{\"type\":0,\"value\":4}]}";

    // A holder's mark, and the bomb slot as a card.
    private static readonly Vector2 HolderHalf = new(0.5f, 0.2f);
    /// <summary>
    /// Both sizes are halves, measured from the centre: the slot's box is 1.1 wide and 1.5 high, a
    /// holder's mark 1 by 0.4.
    /// </summary>
    private static readonly Vector2 SlotHalf = new(0.55f, 0.75f);

    /// <summary>Where the top bar stands from the board's centre, in world units, at the usual window.</summary>
    private static Vector2? _topBarAtUsualSize;

    /// <summary>
    /// Builds a world with the full board saved in its preferences and the main scene loaded. The
    /// caller owns it and must dispose it.
    /// </summary>
    private static TestWorld FullBoard(int width, int height)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        for (int i = 0; i < 5; i++)
        {
            // One saved entry for each of the five stacks, Stack_0 to Stack_4, written before the
            // scene loads and restores them.
            prefs.SetString("Stack_" + i, FullStack);
        }

        var white = "{\"isFilled\":true,\"color\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1}}";
        prefs.SetString(StoredKeys.Discarder.Name, "{\"_saves\":[" + string.Join(",", Enumerable.Repeat(white, 3)) + "]}");
        var host = TestWorld.Screens(prefs);
        // The window gets its size before the scene loads, so the layout is built for the shape
        // under test.
        host.World.Screen.Resize(width, height);
        host.Load(GameScenes.Main, 3);

        // The adverts load, so the video buttons show.
        host.Host.StepSeconds(1.2f);
        return host;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 960)]
    [InlineData(960, 540)]
    [InlineData(1600, 900)]
    [InlineData(1080, 1920)]
    [InlineData(300, 1000)]
    public void The_whole_board_is_in_view_and_its_buttons_stay_on_their_parts(int width, int height)
    {
        using var host = FullBoard(width, height);
        var camera = host.World.MainCamera!;
        var centre = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        // The camera's position is the middle of what it shows, so half the view size on either
        // side gives the visible box.
        var view = (Min: centre - (camera.ViewSize / 2f), Max: centre + (camera.ViewSize / 2f));
        // At least 7 by 12.4 world units must be visible whatever the window's shape, with a
        // thousandth allowed for rounding.
        Assert.True(camera.ViewSize.X >= 7f - 1e-3f && camera.ViewSize.Y >= 12.4f - 1e-3f, $"only {camera.ViewSize} in view");

        int sprites = 0;
        foreach (var renderer in host.World.Renderers.OfType<SpriteRenderer>())
        {
            // Inactive, empty and fully transparent sprites are not seen, so they may lie outside
            // the view and are not counted.
            if (renderer.IsActiveAndEnabled && renderer.Sprite != null && renderer.Color.A > 0f)
            {
                AssertInside(SpriteBounds(renderer), view, renderer.SceneObject.Name);
                sprites++;
            }
        }

        // Forty cards on the stacks, the pile, the slot, the holders and the empty places.
        Assert.True(sprites >= 45, $"only {sprites} sprites on the board");

        var manager = GameScreen.Of(World.Current!)!.Levels.PlayManager;
        var slot = Flat(manager.BombCardDrawer.Transform.Position);
        var bombButton = ButtonBounds(host, ButtonNames.BombVideoButton);
        AssertInside(bombButton, view, ButtonNames.BombVideoButton);
        // Only the middle of the button has to lie on the slot; its edges may reach beyond it.
        Assert.True(Contains((slot - SlotHalf, slot + SlotHalf), (bombButton.Min + bombButton.Max) / 2f), "the bomb's badge is off the slot");

        var holders = manager.Discarder.Holders.Select(h => Flat(h.Transform.Position)).ToList();
        var buttons = new List<(Vector2 Min, Vector2 Max)>();
        for (int i = 0; i < holders.Count; i++)
        {
            var button = ButtonBounds(host, ButtonNames.DiscardVideoButton(i));
            var middle = (button.Min + button.Max) / 2f;
            AssertInside(button, view, ButtonNames.DiscardVideoButton(i));
            // Beside its own holder: level with it, clear of every holder's colour and of the other buttons.
            Assert.InRange(middle.Y, holders[i].Y - HolderHalf.Y, holders[i].Y + HolderHalf.Y);
            Assert.All(holders, h => Assert.False(Overlap(button, (h - HolderHalf, h + HolderHalf)), $"button {i} covers a holder"));
            // The list holds only the buttons already checked, so each pair is compared once:
            // button 2 against 0 and 1.
            Assert.All(buttons, other => Assert.False(Overlap(button, other), $"button {i} covers another"));
            buttons.Add(button);
        }

        var topBar = host.Active("TopBar")!.GetComponent<RectTransform>()!;
        AssertInside(RectBounds(topBar), view, "TopBar");
        // Measured from the camera's centre, which makes windows of different shapes comparable.
        var fromBoard = Flat(topBar.WorldCenter) - centre;
        // The first case to get here opens a second world at 540 by 960 to measure the reference,
        // after its own measurements are done. Later cases reuse the value, so the order of the
        // cases does not matter.
        _topBarAtUsualSize ??= UsualTopBar();
        Assert.True(Vector2.Distance(fromBoard, _topBarAtUsualSize.Value) < 0.05f, $"the top bar stands at {fromBoard} from the board, not {_topBarAtUsualSize}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_holders_video_button_empties_its_own_holder(int clicked)
    {
        using var host = FullBoard(540, 960);
        var holders = GameScreen.Of(World.Current!)!.Levels.PlayManager.Discarder.Holders;

        host.Click(ButtonNames.DiscardVideoButton(clicked));
        // The holder does not have to empty at the click itself: the world runs on for 3.3 seconds
        // before the holders are read.
        host.Host.StepSeconds(3.3f);

        for (int i = 0; i < holders.Count; i++)
        {
            // With button 1 clicked, holders 0 and 2 must still be filled and holder 1 empty,
            // which catches a button wired to the wrong holder.
            Assert.Equal(i != clicked, holders[i].IsFilled);
        }
    }

    /// <summary>
    /// Opens and disposes its own world; the result is a plain vector, so it outlives that world.
    /// </summary>
    private static Vector2 UsualTopBar()
    {
        using var host = FullBoard(540, 960);
        var topBar = host.Active("TopBar")!.GetComponent<RectTransform>()!;
        return Flat(topBar.WorldCenter) - Flat(host.World.MainCamera!.Transform.Position);
    }

    private static (Vector2 Min, Vector2 Max) ButtonBounds(TestWorld host, string name)
    {
        // A button that is not active fails with its name in the message instead of a null
        // reference further on.
        var button = host.Active(name) ?? throw new InvalidOperationException($"{name} is not shown");
        return RectBounds(button.GetComponent<RectTransform>()!);
    }

    private static (Vector2 Min, Vector2 Max) RectBounds(RectTransform rect)
    {
        // The four corners fit on the stack, and GetWorldCorners fills the span in place.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Bounds(corners);
    }

    private static (Vector2 Min, Vector2 Max) SpriteBounds(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        // The pivot is a fraction of the size: a 2 by 3 sprite with pivot (0.5, 0.5) runs from
        // (-1, -1.5) to (1, 1.5) before its transform.
        var low = -sprite.Pivot * sprite.Size;
        var high = low + sprite.Size;
        var matrix = renderer.Transform.WorldMatrix;
        // All four corners are transformed, since under a rotation two opposite corners would not
        // be enough to find the box.
        Span<Vector3> corners =
        [
            Vector3.Transform(new Vector3(low.X, low.Y, 0f), matrix), Vector3.Transform(new Vector3(high.X, low.Y, 0f), matrix),
            Vector3.Transform(new Vector3(low.X, high.Y, 0f), matrix), Vector3.Transform(new Vector3(high.X, high.Y, 0f), matrix),
        ];
        return Bounds(corners);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector3> corners)
    {
        // Starting from the opposite extremes lets the first corner set both ends. An empty span
        // would return a box whose minimum exceeds its maximum.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, Flat(c));
            max = Vector2.Max(max, Flat(c));
        }

        return (min, max);
    }

    /// <summary>
    /// Edges may pass the view by a thousandth of a unit, so rounding in the transforms does not
    /// fail a box that exactly fits.
    /// </summary>
    private static void AssertInside((Vector2 Min, Vector2 Max) box, (Vector2 Min, Vector2 Max) view, string what) =>
        Assert.True(box.Min.X >= view.Min.X - 1e-3f && box.Min.Y >= view.Min.Y - 1e-3f && box.Max.X <= view.Max.X + 1e-3f && box.Max.Y <= view.Max.Y + 1e-3f,
            $"{what} spans {box.Min} to {box.Max}, the view {view.Min} to {view.Max}");

    /// <summary>
    /// A point on the edge counts as inside.
    /// </summary>
    private static bool Contains((Vector2 Min, Vector2 Max) box, Vector2 point) =>
        point.X >= box.Min.X && point.X <= box.Max.X && point.Y >= box.Min.Y && point.Y <= box.Max.Y;

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one ending at x = 1
    /// and one starting there are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Drops the depth, since these checks compare positions only across the board's plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
