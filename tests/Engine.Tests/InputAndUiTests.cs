/*
 * Tests how pointer and key input is shared between the UI and the board behind it, and how
 * rectangles and labels are laid out and redrawn. The constructor puts a canvas over a large card,
 * with a probe that logs the presses and releases the board gets to see. Tests queue pointer
 * events on the host and then step a frame; a press on the UI must produce clicks and leave the
 * probe's log empty. The layout tests change sizes, parents or the window, step once and compare
 * world corners.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

public sealed class InputAndUiTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Bare();
    private readonly Canvas _canvas;
    /// <summary>
    /// Its Seen list holds entries such as "press:Card" and "release" in order, and an empty list
    /// proves that the UI kept the pointer from the board.
    /// </summary>
    private readonly BoardProbe _board;

    /// <summary>
    /// Ends with one step, so each test starts with frame 1 already run; the key test below counts
    /// on that number.
    /// </summary>
    public InputAndUiTests()
    {
        _t.AddCamera(6.2f);
        var canvasObject = new SceneObject(_t.World, "Canvas");
        _canvas = canvasObject.AddComponent<Canvas>();

        // A card under the buttons, larger than any of them.
        var card = new SceneObject(_t.World, "Card");
        // The 8 × 8 card is centred on the origin and reaches 4 units each way, so the test points
        // at y = 2.5 and 3.5 are on it and a press that misses the buttons hits the card.
        card.AddComponent<BoxCollider2D>().Size = new Vector2(8f, 8f);
        _board = new SceneObject(_t.World, "Board").AddComponent<BoardProbe>();
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    private HeadlessHost Host => _t.Host;

    /// <summary>
    /// Goes on the canvas unless a parent is given. No frame is run here, so a caller must step
    /// before reading world positions.
    /// </summary>
    private RectTransform AddRect(string name, Vector2 anchoredPosition, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent ?? _canvas.SceneObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>
    /// Adds a 200 × 100 button and runs one frame so that its world centre can be read at once. The
    /// returned list gets the button's name on each click.
    /// </summary>
    private (Button Button, List<string> Clicks) AddButton(string name, Vector2 anchoredPosition)
    {
        var rect = AddRect(name, anchoredPosition, new Vector2(200f, 100f));
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.Click += () => clicks.Add(name);
        Host.Step();
        return (button, clicks);
    }

    /// <summary>
    /// The component's object must have a RectTransform; without one this throws.
    /// </summary>
    private static Vector3 CentreOf(Component c) => c.SceneObject.Transform.Rect!.WorldCenter;

    [Fact]
    public void PressOnAButtonReachesNeitherTheBoardNorThePointQuery()
    {
        var (button, clicks) = AddButton("Play", Vector2.Zero);
        var centre = CentreOf(button);

        Host.PointerDownAt(centre);
        Host.Step();
        // The raw state reports the press although the UI took it, while PointerPressed, the view
        // the board plays by, stays false.
        Assert.True(_t.World.Input.RawPointerPressed);
        Assert.False(_t.World.Input.PointerPressed);
        Assert.True(button.IsPressed);
        // A small move inside the button while held must neither cancel the click nor leak to the
        // board.
        Host.PointerMoveTo(centre + new Vector3(0.1f, 0f, 0f));
        Host.Step();
        Host.PointerUpAt(centre);
        Host.Step();

        Assert.Empty(_board.Seen);
        Assert.Equal(["Play"], clicks);
        Assert.False(button.IsPressed);

        // The next press off the button is the board's again, with its release.
        Host.PointerDownAt(new Vector3(0f, 2.5f, 0f));
        Host.Step();
        Host.PointerUpAt(new Vector3(0f, 2.5f, 0f));
        Host.Step();
        // Taking one press must not leave the pointer blocked: the next one off the button reaches
        // the board whole.
        Assert.Equal(["press:Card", "release"], _board.Seen);
    }

    [Fact]
    public void TapWithinOneFrameOnAButtonClicksAndStaysOffTheBoard()
    {
        var (button, clicks) = AddButton("Play", Vector2.Zero);
        var centre = CentreOf(button);

        // Press and release are both queued before the step, so a single frame has to handle the
        // pair and not lose the tap.
        Host.PointerDownAt(centre);
        Host.PointerUpAt(centre);
        Host.Step();
        // A second frame would show a late or repeated click, or a pointer that is still held.
        Host.Step();

        Assert.Equal(["Play"], clicks);
        Assert.Empty(_board.Seen);
        Assert.False(_t.World.Input.PointerHeld);
    }

    [Fact]
    public void ReleaseAndNewPressInOneFrameAreTakenInTheirOrder()
    {
        var (button, clicks) = AddButton("Play", Vector2.Zero);
        var onButton = CentreOf(button);
        var onBoard = new Vector3(0f, 2.5f, 0f);

        // The board's press ends and a press on the button begins within one frame.
        Host.PointerDownAt(onBoard);
        Host.Step();
        Host.PointerUpAt(onBoard);
        Host.PointerDownAt(onButton);
        Host.Step();
        // The pointer counts as held because of the new press on the button, though the board's
        // press was released in the same frame.
        Assert.True(_t.World.Input.PointerHeld);
        // The board gets the release that belongs to its own press but not the press that followed
        // it on the button.
        Assert.Equal(["press:Card", "release"], _board.Seen);
        Host.PointerUpAt(onButton);
        Host.Step();
        Assert.Equal(["Play"], clicks);
        Assert.Equal(["press:Card", "release"], _board.Seen);

        // The button's press ends and a press on the board begins within one frame (the frame keeps one pointer position, the board's).
        Host.PointerDownAt(onButton);
        Host.Step();
        Host.PointerUpAt(onButton);
        Host.PointerDownAt(onBoard);
        Host.Step();
        // The release belongs to the button, so the board sees just its new press and no extra
        // release.
        Assert.Equal(["press:Card", "release", "press:Card"], _board.Seen);
        Host.PointerUpAt(onBoard);
        Host.Step();
        Assert.Equal(["press:Card", "release", "press:Card", "release"], _board.Seen);
    }

    /// <summary>
    /// Where the pointer goes down and where it comes up. Board and outside are the same point,
    /// above button A.
    /// </summary>
    public enum Gesture
    {
        PressAndReleaseOnA,
        PressOnAReleaseOnB,
        PressOnAReleaseOutside,
        PressOnBoardReleaseOnA,
    }

    [Theory]
    [InlineData(Gesture.PressAndReleaseOnA, "A")]
    [InlineData(Gesture.PressOnAReleaseOnB, "")]
    [InlineData(Gesture.PressOnAReleaseOutside, "")]
    [InlineData(Gesture.PressOnBoardReleaseOnA, "")]
    public void ClickNeedsPressAndReleaseOnTheSameButton(Gesture gesture, string expected)
    {
        var (a, clicks) = AddButton("A", new Vector2(0f, 200f));
        var (b, _) = AddButton("B", new Vector2(0f, -200f));
        // B's clicks go into A's list as well, so a click on either button would show up in the
        // one comparison.
        b.Click += () => clicks.Add("B");
        var outside = new Vector3(0f, 3.5f, 0f);
        // The last arm stands for PressOnBoardReleaseOnA; a new gesture without an arm of its own
        // would run as that one.
        var (down, up) = gesture switch
        {
            Gesture.PressAndReleaseOnA => (CentreOf(a), CentreOf(a)),
            Gesture.PressOnAReleaseOnB => (CentreOf(a), CentreOf(b)),
            Gesture.PressOnAReleaseOutside => (CentreOf(a), outside),
            _ => (outside, CentreOf(a)),
        };

        Host.PointerDownAt(down);
        Host.Step();
        Host.PointerUpAt(up);
        Host.Step();

        // The empty string in the test data stands for no click at all.
        Assert.Equal(expected == "" ? [] : [expected], clicks);
    }

    [Fact]
    public void ButtonUnderTheFreePointerIsHoveredAndWhileHeldOnlyPressed()
    {
        var (play, _) = AddButton("Play", Vector2.Zero);
        var (more, _) = AddButton("More", new Vector2(0f, 300f));

        Host.PointerMoveTo(CentreOf(play));
        Host.Step();
        // Hover needs no press: moving the pointer and one frame are enough.
        Assert.True(play.IsHovered);
        Assert.False(more.IsHovered);

        Host.PointerDownAt(CentreOf(play));
        Host.Step();
        // Pressed replaces hovered while the pointer is down, so the two are not both set on the
        // held button.
        Assert.False(play.IsHovered);
        Assert.True(play.IsPressed);

        // Held and dragged over another button: that one does not light up.
        Host.PointerMoveTo(CentreOf(more));
        Host.Step();
        Assert.False(more.IsHovered);

        Host.PointerUpAt(CentreOf(more));
        Host.Step();
        // Once the pointer is released, the button under it lights up in that same frame, with no
        // further move.
        Assert.True(more.IsHovered);
        Assert.False(play.IsPressed);
    }

    [Fact]
    public void ButtonThatIsNotInteractableStillBlocksButDoesNotClick()
    {
        var (button, clicks) = AddButton("Locked", Vector2.Zero);
        // A locked button still takes the press. Were it skipped, the click would fall through to
        // the card underneath.
        button.Interactable = false;
        Host.Click(button.SceneObject.Transform.Rect!);
        Assert.Empty(clicks);
        Assert.Empty(_board.Seen);
    }

    [Fact]
    public void BackdropBlocksTheBoardWhileLabelsAndHiddenButtonsDoNot()
    {
        // Backdrop and label have no Button: an Image alone is enough to stop the pointer, and a
        // Label alone is not.
        var backdrop = AddRect("Backdrop", new Vector2(0f, 300f), new Vector2(540f, 200f));
        backdrop.SceneObject.AddComponent<Image>();
        var label = AddRect("Label", new Vector2(0f, -300f), new Vector2(540f, 100f));
        label.SceneObject.AddComponent<Label>().Text = "score";
        var (hidden, hiddenClicks) = AddButton("Hidden", Vector2.Zero);
        hidden.SceneObject.SetActive(false);
        Host.Step();

        Host.Click(backdrop);
        Assert.Empty(_board.Seen);

        Host.Click(label);
        Host.Click(hidden.SceneObject.Transform.Rect!);
        // Two pairs, one from the click through the label and one through the place of the hidden
        // button; the backdrop added none.
        Assert.Equal(["press:Card", "release", "press:Card", "release"], _board.Seen);
        Assert.Empty(hiddenClicks);
    }

    [Fact]
    public void OfTwoOverlappingButtonsTheLaterSiblingDrawsOverAndTakesTheClickAndASiblingIndexMovesIt()
    {
        var (under, underClicks) = AddButton("Under", Vector2.Zero);
        var (over, overClicks) = AddButton("Over", Vector2.Zero);
        var drawn = new List<Graphic>();

        Host.Click(over.SceneObject.Transform.Rect!);
        _t.World.Ui.CollectGraphics(drawn);
        Assert.Equal(["Over"], overClicks);
        // A higher index in the collected list means drawn later, and so on top. The button on top
        // must also be the one that gets the click.
        Assert.True(drawn.IndexOf(over.GetComponent<Image>()!) > drawn.IndexOf(under.GetComponent<Image>()!));

        // Made late, a panel is put back where it belongs among its siblings.
        over.Transform.SetSiblingIndex(under.Transform.SiblingIndex);
        Host.Step();
        Host.Click(over.SceneObject.Transform.Rect!);
        // The list is passed again without being cleared. IndexOf finds the first match, so this
        // check holds because the call replaces the old contents and does not append to them.
        _t.World.Ui.CollectGraphics(drawn);
        Assert.Equal(["Under"], underClicks);
        Assert.Equal(0, over.Transform.SiblingIndex);
        Assert.True(drawn.IndexOf(over.GetComponent<Image>()!) < drawn.IndexOf(under.GetComponent<Image>()!));
    }

    [Fact]
    public void ClickHandlerComponentReceivesTheClick()
    {
        var rect = AddRect("Panel", Vector2.Zero, new Vector2(300f, 300f));
        rect.SceneObject.AddComponent<Image>();
        // No Button here: any component with IPointerClickHandler on the clicked object gets the
        // click.
        var handler = rect.SceneObject.AddComponent<ClickCounter>();
        Host.Step();
        Host.Click(rect);
        Assert.Equal(1, handler.Clicks);
    }

    [Fact]
    public void KeyPressIsSeenInOneFrameOnly()
    {
        var seen = new List<long>();
        // The recorder serves just for its update callback; recording of frames is turned off.
        var reader = new SceneObject(_t.World, "Reader").AddComponent(new Recorder(new List<string>()) { RecordFrames = false });
        reader.OnUpdate = _ =>
        {
            if (_t.World.Input.KeyPressed(Key.Escape))
            {
                seen.Add(_t.World.Time.FrameCount);
            }
        };

        Host.Step();
        Host.PressKey(Key.Escape);
        Host.Step(3);
        // Frame 1 ran in the constructor, frame 2 in the step above, and PressKey ran frame 3. The
        // three frames after it must not see the key again.
        Assert.Equal([3L], seen);
        // PressKey lets go of the key as well, so nothing is held afterwards.
        Assert.False(_t.World.Input.KeyHeld(Key.Escape));
    }

    [Fact]
    public void KeyPressesKeepTheirOrderRepeatsAndTheModifiersHeldAtEachPress()
    {
        // D4 is pressed twice with no release between, and both presses must be listed. Shift is
        // down for D5 alone.
        var input = _t.World.Input;
        input.PressKey(Key.D4);
        input.PressKey(Key.LeftShift);
        input.PressKey(Key.D5);
        input.ReleaseKey(Key.LeftShift);
        input.PressKey(Key.D4);
        input.PressKey(Key.Enter, KeyModifiers.Alt);
        Host.Step();

        // A press carries the modifiers held before it, so LeftShift itself is listed with None.
        // Alt on Enter comes from the argument, with no Alt key pressed.
        Assert.Equal(
            [new KeyPress(Key.D4, KeyModifiers.None), new KeyPress(Key.LeftShift, KeyModifiers.None), new KeyPress(Key.D5, KeyModifiers.Shift),
             new KeyPress(Key.D4, KeyModifiers.None), new KeyPress(Key.Enter, KeyModifiers.Alt)],
            input.KeyPresses);
        Host.Step();
        // The list covers one frame and is empty after the next step.
        Assert.Empty(input.KeyPresses);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(540, 1400)]
    [InlineData(1280, 1024)]
    public void RectangleCornersFollowTheirAnchorsWhenTheWindowChangesShape(int width, int height)
    {
        var topRight = AddRect("TopRight", Vector2.Zero, new Vector2(100f, 50f));
        // Anchors and pivot share one corner, so with a zero offset the rectangle's corner lies
        // exactly on the canvas corner.
        topRight.AnchorMin = topRight.AnchorMax = topRight.Pivot = Vector2.One;
        var bottomLeft = AddRect("BottomLeft", new Vector2(10f, 20f), new Vector2(100f, 50f));
        bottomLeft.AnchorMin = bottomLeft.AnchorMax = bottomLeft.Pivot = Vector2.Zero;
        var full = AddRect("Full", Vector2.Zero, Vector2.Zero);
        full.Stretch();

        _t.World.Screen.Resize(width, height);
        Host.Step();

        // The asserts take the view as centred on the origin, so its edges are at plus and minus
        // half its size.
        var half = _t.World.MainCamera!.ViewSize / 2f;
        // World units for one canvas unit. In a 540 × 1400 window the width is the tight side and
        // sets it; in 960 × 540 it is the height.
        float unit = _canvas.UnitScale;
        // The reference 540 × 960 fits inside the view, touching it on one side.
        Assert.True(MathF.Abs((540f * unit) - (half.X * 2f)) < 1e-3f || MathF.Abs((960f * unit) - (half.Y * 2f)) < 1e-3f);

        // Corners come in the order bottom left, top left, top right, bottom right. The buffer is
        // used again for each rectangle, so check one before fetching the next.
        Span<Vector3> c = stackalloc Vector3[4];
        topRight.GetWorldCorners(c);
        AssertNear(new Vector3(half.X, half.Y, 0f), c[2]);
        AssertNear(new Vector3(half.X - (100f * unit), half.Y - (50f * unit), 0f), c[0]);

        // The offset (10, 20) moves it right and up from the corner, scaled by the unit.
        bottomLeft.GetWorldCorners(c);
        AssertNear(new Vector3(-half.X + (10f * unit), -half.Y + (20f * unit), 0f), c[0]);

        full.GetWorldCorners(c);
        AssertNear(new Vector3(-half.X, -half.Y, 0f), c[0]);
        AssertNear(new Vector3(-half.X, half.Y, 0f), c[1]);
        AssertNear(new Vector3(half.X, half.Y, 0f), c[2]);
        AssertNear(new Vector3(half.X, -half.Y, 0f), c[3]);
    }

    [Fact]
    public void SettingAWorldPositionMovesTheAnchoredPosition()
    {
        var panel = AddRect("Panel", new Vector2(40f, 40f), new Vector2(300f, 300f));
        // Anchored to the canvas's top left corner, so the panel and what is in it move when the
        // window changes shape.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 1f);
        var inner = AddRect("Inner", Vector2.Zero, new Vector2(50f, 50f), panel.SceneObject);
        Host.Step();
        float unit = _canvas.UnitScale;

        var before = inner.AnchoredPosition;
        inner.SetWorldPosition(inner.Transform.Position + new Vector3(1f, -0.5f, 0f));
        // A world step of (1, -0.5) becomes (1 / unit, -0.5 / unit) in canvas units. These numbers
        // are far larger than world units, hence the wider tolerance.
        AssertNear(new Vector3(before.X + (1f / unit), before.Y - (0.5f / unit), 0f), new Vector3(inner.AnchoredPosition, 0f), 1e-2f);

        var target = new Vector3(1.5f, 2f, 0f);
        inner.SetWorldPosition(target);
        // The position must survive a layout pass, which works it out again from the anchored
        // position.
        Host.Step();
        AssertNear(target, inner.Transform.Position);

        // The moved rectangle keeps its place relative to its anchors when the window changes.
        var offsetFromParent = inner.Transform.Position - panel.Transform.Position;
        _t.World.Screen.Resize(960, 540);
        Host.Step();
        AssertNear(offsetFromParent, inner.Transform.Position - panel.Transform.Position);
    }

    [Fact]
    public void AResizedRectangleLaysOutWhatLiesInsideItHiddenOrNotAndAMovedOneFollowsItsNewParent()
    {
        var panel = AddRect("Panel", Vector2.Zero, new Vector2(200f, 100f));
        var hidden = AddRect("Hidden", Vector2.Zero, Vector2.Zero, panel.SceneObject);
        hidden.Stretch();
        // The inactive rectangle lies between the panel and the corner. If layout skipped hidden
        // objects, the corner would keep its place from the old size.
        hidden.SceneObject.SetActive(false);
        var corner = AddRect("Corner", Vector2.Zero, new Vector2(20f, 20f), hidden.SceneObject);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        var other = AddRect("Other", new Vector2(100f, 0f), new Vector2(60f, 60f));
        Host.Step();

        panel.SizeDelta = new Vector2(300f, 160f);
        Host.Step();
        // With anchors and pivot at one and no offset, the corner's top right must match the
        // panel's through the stretched rectangle between them.
        AssertNear(TopRight(panel), TopRight(corner));

        // Keeping the world position would rewrite the offset; without it the zero offset now
        // counts from the new parent's corner.
        corner.Transform.SetParent(other.Transform, keepWorldPosition: false);
        Host.Step();
        AssertNear(TopRight(other), TopRight(corner));
    }

    /// <summary>
    /// Index 2 is the top right corner in the order GetWorldCorners fills.
    /// </summary>
    private static Vector3 TopRight(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return c[2];
    }

    [Fact]
    public void ALabelSetFromCharactersReadsAndRedrawsAsOneSetFromAString()
    {
        var label = AddRect("Figure", Vector2.Zero, new Vector2(200f, 50f)).SceneObject.AddComponent<Label>();
        // Runs the change and returns how far the picture version moved: 1 for one redraw, 0 when
        // the label saw no difference.
        long Changes(Action set)
        {
            long version = _t.World.PictureVersion;
            set();
            return _t.World.PictureVersion - version;
        }

        Assert.Equal(1, Changes(() => label.SetText("1,234")));
        Assert.Equal(0, Changes(() => label.SetText("1,234")));
        // The same text must count as unchanged whichever way it is set, here characters first and
        // then a string, and the reverse further down with PLAY.
        Assert.Equal(0, Changes(() => label.Text = "1,234"));
        Assert.Equal("1,234", label.Text);
        // Reading twice gives the same string object, so repeated reads do not build a new string
        // each time.
        Assert.Same(label.Text, label.Text);
        Assert.Equal(1, Changes(() => label.SetText("56")));
        Assert.Equal("56", label.Text);
        // Text grows from 2 to 15 characters, so storage sized for the earlier text has to give
        // way without losing any of it.
        Assert.Equal(1, Changes(() => label.SetText("123,456,789,012")));
        Assert.Equal("123,456,789,012", label.Text);
        Assert.Equal(1, Changes(() => label.Text = "PLAY"));
        Assert.Equal(0, Changes(() => label.SetText("PLAY")));
        // Clearing is a change like any other, and the text then reads as an empty string and not
        // as null.
        Assert.Equal(1, Changes(() => label.SetText("")));
        Assert.Equal("", label.Text);
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis on its own, and the limit itself does not
    /// pass.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
