using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>Lays out the canvases, collects what they draw, and routes the pointer to buttons and click handlers.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<SceneObject> _hitCandidates = new();
    private readonly List<Component> _clickComponents = new();
    private readonly List<RectTransform> _changedRects = new();
    private readonly List<FocusScope> _scopes = new();
    private readonly List<Button> _focusCandidates = new();
    private static readonly Comparison<Button> ReadingOrder = CompareReadingOrder;
    private bool _defaultFocusPending;

    private SceneObject? _pressedTarget;
    private SceneObject? _hoveredTarget;

    internal UiSystem(World world) => _world = world;

    /// <summary>The button Enter and Space press, moved by Tab, Shift+Tab and the arrows; none until a key or a panel's main action sets it.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The newest focus scope shown: the focus stays among its buttons.</summary>
    public FocusScope? TopScope => _scopes.Count > 0 ? _scopes[^1] : null;

    /// <summary>
    /// The ring laid around the focused button, drawn by the game's own art on a canvas above the
    /// others; the UI sizes and places it every frame and hides it while nothing has the focus.
    /// </summary>
    public RectTransform? FocusRing { get; set; }

    /// <summary>The click target the pointer went down on, while it is held.</summary>
    public SceneObject? PressedTarget
    {
        get => _pressedTarget;
        private set => SetLook(ref _pressedTarget, value);
    }

    /// <summary>The click target under the pointer while nothing is held, for the hover look.</summary>
    public SceneObject? HoveredTarget
    {
        get => _hoveredTarget;
        private set => SetLook(ref _hoveredTarget, value);
    }

    /// <summary>Buttons look pressed or lit from these two, so a change of either changes the picture.</summary>
    private void SetLook(ref SceneObject? field, SceneObject? value)
    {
        if (field != value)
        {
            field = value;
            _world.NotePictureChanged();
        }
    }

    private Vector2 _hoverTestedAt = new(float.NaN);

    internal void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        _layoutDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private bool _layoutDirty = true;

    /// <summary>Bumped whenever a button is added or destroyed, so callers can cache the buttons they look up.</summary>
    public int ButtonsVersion { get; private set; }

    internal void NoteButtonsChanged() => ButtonsVersion++;

    /// <summary>Asks for a layout pass of every canvas before the next hit test or drawing.</summary>
    public void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>
    /// One rectangle's shape or parent changed. A rectangle is laid out from its parent's size alone,
    /// so only it and what lies inside it move: the rest of a large canvas is not walked again.
    /// </summary>
    internal void MarkLayoutDirty(RectTransform rect)
    {
        // A canvas's own rectangle is the canvas's fit, which lays out everything under it.
        if (rect.GetComponent<Canvas>() != null)
        {
            _layoutDirty = true;
        }
        else if (!rect.LayoutQueued)
        {
            rect.LayoutQueued = true;
            _changedRects.Add(rect);
        }
    }

    internal void Layout()
    {
        PlaceFocusRing();
        SortCanvases();
        bool dirty = _layoutDirty;
        _layoutDirty = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsActiveAndEnabled)
            {
                _canvases[i].Fit(dirty);
            }
        }

        for (int i = 0; i < _changedRects.Count; i++)
        {
            var rect = _changedRects[i];
            rect.LayoutQueued = false;
            // After a whole pass they are in place already; outside a shown canvas they wait, as the canvas does.
            if (!dirty && rect.IsAlive && CanvasOf(rect.Transform) is { IsActiveAndEnabled: true })
            {
                rect.Apply();
                Canvas.LayoutChildren(rect.Transform);
            }
        }

        _changedRects.Clear();
    }

    private static Canvas? CanvasOf(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > item.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    internal void OpenScope(FocusScope scope)
    {
        _scopes.Remove(scope);
        // The newest scope holds the focus unless a higher canvas covers it: a panel opening under an
        // advert must not take the keys, nor draw its ring over the advert.
        int order = SortOrderOf(scope);
        int at = _scopes.Count;
        while (at > 0 && SortOrderOf(_scopes[at - 1]) > order)
        {
            at--;
        }

        _scopes.Insert(at, scope);
        _defaultFocusPending = true;
    }

    private static int SortOrderOf(FocusScope scope) => (scope.SceneObject.GetComponent<Canvas>() ?? CanvasOf(scope.Transform))?.SortOrder ?? 0;

    internal void CloseScope(FocusScope scope)
    {
        if (_scopes.Remove(scope))
        {
            // The scope below comes back with its own main action.
            _defaultFocusPending = true;
        }
    }

    /// <summary>
    /// The keyboard's share of the UI, after the pointer's: Tab, Shift+Tab and the arrows move the
    /// focus, Enter and Space press the focused button. A press of the pointer takes the focus away.
    /// </summary>
    internal void DispatchKeys()
    {
        var input = _world.Input;
        if (input.RawPointerPressed)
        {
            Focused = null;
            _defaultFocusPending = false;
        }

        if (Focused != null && !CanFocus(Focused))
        {
            Focused = null;
        }

        if (_defaultFocusPending && Focused == null)
        {
            var wanted = TopScope?.DefaultFocus;
            if (wanted == null || !wanted.IsAlive)
            {
                _defaultFocusPending = false;
            }
            else if (CanFocus(wanted))
            {
                Focused = wanted;
                _defaultFocusPending = false;
            }
        }

        var presses = input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            var press = presses[i];
            switch (press.Key)
            {
                case Key.Tab:
                    MoveFocus(press.Shift ? FocusMove.Previous : FocusMove.Next);
                    break;
                case Key.Up:
                    MoveFocus(FocusMove.Up);
                    break;
                case Key.Down:
                    MoveFocus(FocusMove.Down);
                    break;
                case Key.Left:
                    MoveFocus(FocusMove.Left);
                    break;
                case Key.Right:
                    MoveFocus(FocusMove.Right);
                    break;
                case Key.Enter when !press.Alt:
                case Key.Space:
                    PressFocused();
                    break;
            }
        }

        // The pad works a shown scope the way the arrows and Enter do; elsewhere its buttons are the game's.
        if (TopScope == null)
        {
            return;
        }

        var pads = input.PadPresses;
        for (int i = 0; i < pads.Count; i++)
        {
            switch (pads[i])
            {
                case PadButton.Up:
                    MoveFocus(FocusMove.Up);
                    break;
                case PadButton.Down:
                    MoveFocus(FocusMove.Down);
                    break;
                case PadButton.Left:
                    MoveFocus(FocusMove.Left);
                    break;
                case PadButton.Right:
                    MoveFocus(FocusMove.Right);
                    break;
                case PadButton.A when !PressFocused():
                    MoveFocus(FocusMove.Next);
                    break;
            }
        }
    }

    /// <summary>Moves the focus among the buttons of the top scope (of every canvas when none is shown); from none, to the first.</summary>
    public void MoveFocus(FocusMove move)
    {
        CollectFocusCandidates();
        if (_focusCandidates.Count == 0)
        {
            return;
        }

        _defaultFocusPending = false;
        int at = Focused == null ? -1 : _focusCandidates.IndexOf(Focused);
        if (at < 0)
        {
            Focused = move == FocusMove.Previous ? _focusCandidates[^1] : _focusCandidates[0];
            return;
        }

        int count = _focusCandidates.Count;
        Focused = move switch
        {
            FocusMove.Next => _focusCandidates[(at + 1) % count],
            FocusMove.Previous => _focusCandidates[(at + count - 1) % count],
            _ => Nearest(_focusCandidates[at], move) ?? _focusCandidates[at],
        };
    }

    /// <summary>Clicks the focused button, as a press and release on it would.</summary>
    public bool PressFocused()
    {
        if (Focused == null || !CanFocus(Focused))
        {
            return false;
        }

        Click(Focused.SceneObject);
        return true;
    }

    /// <summary>The nearest button whose centre lies that way, a step across counting twice a step along.</summary>
    private Button? Nearest(Button from, FocusMove move)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusCandidates.Count; i++)
        {
            var candidate = _focusCandidates[i];
            if (candidate == from)
            {
                continue;
            }

            var d = Centre(candidate) - origin;
            var (along, across) = move switch
            {
                FocusMove.Up => (d.Y, d.X),
                FocusMove.Down => (-d.Y, d.X),
                FocusMove.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            if (along <= 1e-4f)
            {
                continue;
            }

            float score = along + (2f * MathF.Abs(across));
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private static Vector2 Centre(Button button)
    {
        var centre = button.Transform.Rect?.WorldCenter ?? button.Transform.Position;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Top to bottom, then left to right; buttons whose centres are within a small step of height share a row.</summary>
    private static int CompareReadingOrder(Button a, Button b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > 0.05f)
        {
            return cb.Y.CompareTo(ca.Y);
        }

        return ca.X.CompareTo(cb.X);
    }

    private bool CanFocus(Button button)
    {
        if (!button.IsAlive || !button.IsActiveAndEnabled || !button.Interactable || !button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var scope = TopScope;
        if (scope == null)
        {
            return true;
        }

        for (var t = button.Transform; t != null; t = t.Parent)
        {
            if (t == scope.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private void CollectFocusCandidates()
    {
        _focusCandidates.Clear();
        var scope = TopScope;
        if (scope != null)
        {
            CollectButtons(scope.Transform);
        }
        else
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                if (_canvases[i].IsActiveAndEnabled)
                {
                    CollectButtons(_canvases[i].Transform);
                }
            }
        }

        _focusCandidates.Sort(ReadingOrder);
    }

    private void CollectButtons(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { Interactable: true } button && button.IsActiveAndEnabled)
            {
                _focusCandidates.Add(button);
                break;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectButtons(children[i]);
        }
    }

    /// <summary>Lays the ring a little outside the focused button's rectangle, wherever the button's panel has moved or grown to.</summary>
    private void PlaceFocusRing()
    {
        var ring = FocusRing;
        if (ring == null || !ring.IsAlive)
        {
            return;
        }

        var focused = Focused;
        var rect = focused != null && CanFocus(focused) ? focused.Transform.Rect : null;
        if (rect == null)
        {
            if (ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }

            return;
        }

        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var size = new Vector2(MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
        float scale = ring.Transform.Parent?.LossyScale.X ?? 1f;
        if (scale <= 0f)
        {
            return;
        }

        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }

        ring.SizeDelta = (size / scale) + new Vector2(FocusRingMargin * 2f);
        var centre = rect.WorldCenter;
        var place = new Vector3(centre.X, centre.Y, ring.Transform.Position.Z);
        if (ring.Transform.Position != place)
        {
            ring.SetWorldPosition(place);
        }
    }

    /// <summary>How far, in canvas units of the ring's canvas, the ring stands outside the button.</summary>
    public float FocusRingMargin { get; set; } = 8f;

    /// <summary>Every active graphic in drawing order: canvases by sort order, each tree depth first.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                CollectGraphics(canvas.Transform, into);
            }
        }
    }

    private static void CollectGraphics(Transform t, List<Graphic> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                into.Add(graphic);
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectGraphics(children[i], into);
        }
    }

    /// <summary>The topmost UI element under a world point that takes presses, or null.</summary>
    public SceneObject? HitTest(Vector2 worldPoint)
    {
        _hitCandidates.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsActiveAndEnabled)
            {
                CollectHitCandidates(_canvases[i].Transform);
            }
        }

        for (int i = _hitCandidates.Count - 1; i >= 0; i--)
        {
            var rect = _hitCandidates[i].Transform.Rect;
            if (rect != null && rect.ContainsWorldPoint(worldPoint))
            {
                return _hitCandidates[i];
            }
        }

        return null;
    }

    private void CollectHitCandidates(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((components[i] is Graphic { RaycastTarget: true } || components[i] is Button) && components[i].IsActiveAndEnabled)
            {
                _hitCandidates.Add(obj);
                break;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectHitCandidates(children[i]);
        }
    }

    /// <summary>The nearest object at or above the hit that handles clicks.</summary>
    private static SceneObject? ClickTargetOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if ((components[i] is Button || components[i] is IPointerClickHandler) && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    internal void DispatchPointer()
    {
        var input = _world.Input;
        var camera = _world.MainCamera;
        if (camera == null)
        {
            return;
        }

        bool changed = input.RawPointerPressed || input.RawPointerReleased;
        if (!changed && input.PointerPosition == _hoverTestedAt)
        {
            return;
        }

        var point = camera.ScreenToWorld(input.PointerPosition);
        var pointer = new Vector2(point.X, point.Y);
        UpdateHover(input, pointer);
        if (!changed)
        {
            return;
        }

        if (input.RawPointerReleased && input.ReleaseBeforePress)
        {
            Release(pointer);
        }

        if (input.RawPointerPressed)
        {
            var pressedAt = camera.ScreenToWorld(input.PressPosition);
            var hit = HitTest(new Vector2(pressedAt.X, pressedAt.Y));
            if (hit != null)
            {
                input.ClaimPress();
                PressedTarget = ClickTargetOf(hit);
            }
            else
            {
                PressedTarget = null;
            }
        }

        if (input.RawPointerReleased && !input.ReleaseBeforePress)
        {
            Release(pointer);
        }
    }

    /// <summary>Tested only when the pointer moves or a button changes, so a still pointer costs nothing.</summary>
    private void UpdateHover(Input input, Vector2 pointer)
    {
        _hoverTestedAt = input.PointerPosition;
        HoveredTarget = input.PointerHeld && !input.RawPointerReleased ? null : ClickTargetOf(HitTest(pointer));
    }

    private void Release(Vector2 pointer)
    {
        var pressed = PressedTarget;
        PressedTarget = null;
        if (pressed != null && pressed.IsAlive && ClickTargetOf(HitTest(pointer)) == pressed)
        {
            Click(pressed);
        }
    }

    private void Click(SceneObject target)
    {
        // Handlers may add or destroy components; walk a copy.
        _clickComponents.Clear();
        _clickComponents.AddRange(target.Components);
        foreach (var component in _clickComponents)
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (component is Button button && button.Interactable)
                {
                    button.RaiseClick();
                }
                else if (component is IPointerClickHandler handler)
                {
                    handler.OnPointerClick();
                }
            }
            catch (Exception ex)
            {
                _world.Log.Error($"click on '{target.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                _world.ReportError(ex);
            }
        }
    }
}
