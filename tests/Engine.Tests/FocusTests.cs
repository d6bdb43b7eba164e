/*
 * Exercises keyboard focus through a headless host: each test builds canvas panels and buttons,
 * steps frames or sends keys, then checks which button is focused and what was clicked. The
 * constructor sets up the camera and canvas and runs one frame, and Panel and AddButton fill in
 * the screen. Buttons append their names to a shared click list, so a key press that reaches the
 * wrong button, or any button when it shouldn't, shows up there. A frame must run after panels are
 * opened, closed or changed before the focus is read, because the tests expect it to settle during
 * a step.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

/// <summary>The keyboard focus: which buttons it reaches, how keys move and press it, and the ring around it.</summary>
public sealed class FocusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the world, canvas and click list
    /// start fresh and no focus carries over from another test.
    /// </summary>
    private readonly TestWorld _t = TestWorld.Bare();
    private readonly Canvas _canvas;
    /// <summary>
    /// Names of the clicked buttons in click order; pressing the same button twice adds its name
    /// twice.
    /// </summary>
    private readonly List<string> _clicks = new();

    public FocusTests()
    {
        _t.AddCamera(6.2f);
        _canvas = new SceneObject(_t.World, "Canvas").AddComponent<Canvas>();
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    private HeadlessHost Host => _t.Host;

    private UiSystem Ui => _t.World.Ui;

    /// <summary>
    /// Builds a stretched panel on the shared canvas. With scoped false the FocusScope is left out,
    /// so a test can add it after the buttons together with its default, or do without one.
    /// </summary>
    private SceneObject Panel(string name, bool scoped = true)
    {
        var obj = new SceneObject(name, _canvas.SceneObject);
        obj.AddComponent<RectTransform>().Stretch();
        if (scoped)
        {
            obj.AddComponent<FocusScope>();
        }

        return obj;
    }

    /// <summary>
    /// Adds a 120 × 60 button at an offset in canvas units, where larger y is higher up. The name
    /// doubles as the text logged on a click, so names within a test should differ.
    /// </summary>
    private Button AddButton(SceneObject parent, string name, float x, float y)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(120f, 60f);
        rect.AnchoredPosition = new Vector2(x, y);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.Click += () => _clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Host.PressKey runs the frame that handles the key, which is why the tests can check focus or
    /// clicks straight after this call without a step of their own.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.PressKey(key);
        }
    }

    /// <summary>
    /// Null when nothing is focused, so comparing it with a name fails cleanly instead of throwing.
    /// </summary>
    private string? FocusedName => Ui.Focused?.SceneObject.Name;

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_both_ways_and_enter_or_space_presses_the_focused_one()
    {
        // The buttons are created out of reading order on purpose: the expected walk is TopLeft,
        // TopRight, Bottom, from positions and not from creation order.
        var screen = Panel("Screen");
        AddButton(screen, "TopRight", 150f, 200f);
        AddButton(screen, "TopLeft", -150f, 200f);
        AddButton(screen, "Bottom", 0f, -200f);
        Host.Step();
        Assert.Null(Ui.Focused);

        Keys(Key.Tab);
        Assert.Equal("TopLeft", FocusedName);
        // Three more tabs go TopRight, Bottom and round to TopLeft, which proves the walk wraps at
        // the end.
        Keys(Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("TopLeft", FocusedName);

        // Shift goes straight to the input so that it stays held while the host presses Tab. Going
        // back from the first button wraps to the last, Bottom.
        var input = _t.World.Input;
        input.PressKey(Key.LeftShift);
        Host.PressKey(Key.Tab);
        input.ReleaseKey(Key.LeftShift);
        Assert.Equal("Bottom", FocusedName);

        Keys(Key.Enter, Key.Space);
        Assert.Equal(["Bottom", "Bottom"], _clicks);
    }

    [Theory]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Up, "Up")]
    [InlineData(Key.Down, "Down")]
    public void An_arrow_moves_the_focus_to_the_nearest_button_that_way(Key arrow, string expected)
    {
        // FarRight lies exactly on Middle's row but 400 away, while Right is 200 away and 20
        // higher. The Right arrow must pick the nearer one despite its small offset; Left and Up
        // are nudged off the axis in the same way.
        var screen = Panel("Screen");
        var middle = AddButton(screen, "Middle", 0f, 0f);
        AddButton(screen, "Right", 200f, 20f);
        AddButton(screen, "FarRight", 400f, 0f);
        AddButton(screen, "Left", -200f, -10f);
        AddButton(screen, "Up", 10f, 200f);
        AddButton(screen, "Down", 0f, -200f);
        // The scope's default gives the arrow a known starting point without any key being pressed
        // first.
        screen.GetComponent<FocusScope>()!.DefaultFocus = middle;
        Host.Step();
        Assert.Same(middle, Ui.Focused);

        Keys(arrow);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void The_newest_panel_holds_the_focus_among_its_buttons_and_the_one_below_gets_its_main_action_back()
    {
        var screen = Panel("Screen");
        var play = AddButton(screen, "Play", 0f, -200f);
        AddButton(screen, "Other", 0f, 200f);
        screen.GetComponent<FocusScope>()!.DefaultFocus = play;
        var question = Panel("Question");
        // Hidden before the first frame, so the screen gets the focus first and the question
        // counts as the newer panel once it is shown.
        question.SetActive(false);
        AddButton(question, "Yes", -100f, 0f);
        AddButton(question, "No", 100f, 0f);
        Host.Step();
        Assert.Same(play, Ui.Focused);

        // A question with no answer chosen: nothing is focused until a key moves there, and the screen behind is out of reach.
        question.SetActive(true);
        Host.Step();
        Assert.Null(Ui.Focused);
        Keys(Key.Enter);
        Assert.Empty(_clicks);
        // Tab picks Yes and Right moves to No; the second Right and the Down find nothing further
        // in the question. Down would reach Play at (0, -200) if the keys could leave the panel.
        Keys(Key.Tab, Key.Right, Key.Right, Key.Down);
        Assert.Equal("No", FocusedName);
        Keys(Key.Space);
        Assert.Equal(["No"], _clicks);

        question.SetActive(false);
        Host.Step();
        Assert.Same(play, Ui.Focused);
    }

    [Fact]
    public void A_panel_closed_by_key_gives_the_ring_back_to_the_button_that_opened_it_and_one_closed_after_a_click_does_not()
    {
        var screen = Panel("Screen");
        var play = AddButton(screen, "Play", 0f, -200f);
        var stats = AddButton(screen, "Stats", 0f, 200f);
        screen.GetComponent<FocusScope>()!.DefaultFocus = play;
        var panel = Panel("Stats panel");
        panel.SetActive(false);
        var close = AddButton(panel, "Close", 0f, 0f);
        panel.GetComponent<FocusScope>()!.DefaultFocus = close;
        Host.Step();
        // Play is last in reading order, so one Tab wraps round to Stats, the button that stands
        // for the opener here.
        Keys(Key.Tab);
        Assert.Same(stats, Ui.Focused);

        panel.SetActive(true);
        Host.Step();
        Assert.Same(close, Ui.Focused);
        panel.SetActive(false);
        Host.Step();
        // The opener gets the focus back, not Play, although Play is the screen's default.
        Assert.Same(stats, Ui.Focused);

        // Opened by key, then clicked on: the click took the ring, so closing brings the screen's main action, not the opener.
        panel.SetActive(true);
        Host.Step();
        _t.World.Input.PressPointer(new Vector2(5f, 5f));
        Host.Step();
        _t.World.Input.ReleasePointer(new Vector2(5f, 5f));
        panel.SetActive(false);
        Host.Step();
        // This rules out the opener without naming the button that gets the focus instead.
        Assert.NotSame(stats, Ui.Focused);
    }

    [Fact]
    public void A_panel_opening_under_a_higher_canvas_leaves_the_focus_and_the_keys_to_the_one_on_top()
    {
        var advertCanvas = new SceneObject(_t.World, "AdvertCanvas").AddComponent<Canvas>();
        // The higher sort order must outweigh age: the game over panel below is created later but
        // on the lower canvas.
        advertCanvas.SortOrder = 100;
        var advert = new SceneObject("Advert", advertCanvas.SceneObject);
        advert.AddComponent<RectTransform>().Stretch();
        var close = AddButton(advert, "Close", 0f, 200f);
        advert.AddComponent<FocusScope>().DefaultFocus = close;
        Host.Step();
        Assert.Same(close, Ui.Focused);

        // The game over comes up on the board's canvas while the advert covers it.
        var gameOver = Panel("GameOver", scoped: false);
        var again = AddButton(gameOver, "PlayAgain", 0f, -200f);
        gameOver.AddComponent<FocusScope>().DefaultFocus = again;
        Host.Step();
        Assert.Same(close, Ui.Focused);
        // Enter shows that the keys follow the focus too: Close is clicked, and PlayAgain is not.
        Keys(Key.Enter);
        Assert.Equal(["Close"], _clicks);

        advert.SetActive(false);
        Host.Step();
        Assert.Same(again, Ui.Focused);
    }

    [Fact]
    public void A_pointer_press_takes_the_focus_away_and_the_ring_follows_the_focus()
    {
        var ringCanvas = new SceneObject(_t.World, "RingCanvas").AddComponent<Canvas>();
        ringCanvas.SortOrder = 10;
        var ring = new SceneObject("Ring", ringCanvas.SceneObject).AddComponent<RectTransform>();
        // The ring is a graphic drawn over the buttons, so it must not be a raycast target or it
        // could take the pointer from the button it surrounds.
        ring.SceneObject.AddComponent<Image>().RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        Ui.FocusRing = ring;
        var screen = Panel("Screen");
        var button = AddButton(screen, "Play", 100f, 50f);
        Host.Step();
        Assert.False(ring.SceneObject.ActiveSelf);

        Keys(Key.Tab);
        // Gives the ring a further frame to be shown and placed around the newly focused button.
        Host.Step();
        Assert.True(ring.SceneObject.ActiveSelf);
        var centre = button.Transform.Rect!.WorldCenter;
        Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(ring.Transform.Position.X, ring.Transform.Position.Y)) < 1e-3f);
        // The ring must be larger than the button on both axes, or it would be hidden behind its
        // outline or cut into it.
        Assert.True(ring.Size.X > button.Transform.Rect.Size.X && ring.Size.Y > button.Transform.Rect.Size.Y);

        // The press lands low on the centre line, away from Play, which sits up and to the right.
        // Focus goes even though no button was hit.
        Host.PointerDownAt(new Vector3(0f, -4f, 0f));
        Host.Step();
        Host.PointerUpAt(new Vector3(0f, -4f, 0f));
        Host.Step();
        Assert.Null(Ui.Focused);
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_button_that_turns_off_loses_the_focus_and_alt_enter_presses_nothing()
    {
        // No FocusScope here: Tab still reaches a button on a panel without one.
        var screen = Panel("Screen", scoped: false);
        var button = AddButton(screen, "Play", 0f, 0f);
        Host.Step();
        Keys(Key.Tab);
        Assert.Same(button, Ui.Focused);

        // Play is focused, so a plain Enter would click it; the Alt modifier is what must keep the
        // list empty.
        _t.World.Input.PressKey(Key.Enter, KeyModifiers.Alt);
        Host.Step();
        Assert.Empty(_clicks);

        button.Interactable = false;
        Host.Step();
        Assert.Null(Ui.Focused);
    }
}
