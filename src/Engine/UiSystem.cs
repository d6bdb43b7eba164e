using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// The UI of a world: lays out its canvases and collects what they draw; the pointer goes through
/// <see cref="PointerDispatch"/> (with <see cref="HoverTracker"/>), the keys and the pad through
/// <see cref="FocusNavigator"/>, and both find their targets with <see cref="UiHitTest"/>.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<RectTransform> _changedRects = new();
    private readonly UiHitTest _hits;
    private readonly PointerDispatch _pointer;
    private readonly FocusNavigator _focus;
    private bool _layoutDirty = true;

    internal UiSystem(World world)
    {
        _hits = new UiHitTest(_canvases);
        _pointer = new PointerDispatch(world, _hits);
        _focus = new FocusNavigator(world, _canvases, _pointer);
    }

    /// <summary>The button Enter and Space press, moved by Tab, Shift+Tab and the arrows; none until a key or a panel's main action sets it.</summary>
    public Button? Focused => _focus.Focused;

    /// <summary>The newest focus scope shown: the focus stays among its buttons.</summary>
    public FocusScope? TopScope => _focus.TopScope;

    /// <summary>
    /// The ring laid around the focused button, drawn by the game's own art on a canvas above the
    /// others; the UI sizes and places it every frame and hides it while nothing has the focus.
    /// </summary>
    public RectTransform? FocusRing
    {
        get => _focus.FocusRing;
        set => _focus.FocusRing = value;
    }

    /// <summary>How far, in canvas units of the ring's canvas, the ring stands outside the button.</summary>
    public float FocusRingMargin
    {
        get => _focus.FocusRingMargin;
        set => _focus.FocusRingMargin = value;
    }

    /// <summary>The click target the pointer went down on, while it is held.</summary>
    public SceneObject? PressedTarget => _pointer.PressedTarget;

    /// <summary>The click target under the pointer while nothing is held, for the hover look.</summary>
    public SceneObject? HoveredTarget => _pointer.HoveredTarget;

    /// <summary>Moves the focus among the buttons of the top scope (of every canvas when none is shown); from none, to the first.</summary>
    public void MoveFocus(FocusMove move) => _focus.MoveFocus(move);

    /// <summary>Clicks the focused button, as a press and release on it would.</summary>
    public bool PressFocused() => _focus.PressFocused();

    /// <summary>The topmost UI element under a world point that takes presses, or null.</summary>
    public SceneObject? HitTest(Vector2 worldPoint) => _hits.At(worldPoint);

    internal void OpenScope(FocusScope scope) => _focus.OpenScope(scope);

    internal void CloseScope(FocusScope scope) => _focus.CloseScope(scope);

    internal void DispatchPointer() => _pointer.Dispatch();

    /// <summary>The keyboard's and the pad's share of the UI, after the pointer's.</summary>
    internal void DispatchKeys() => _focus.DispatchKeys();

    internal void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        _layoutDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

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
        _focus.PlaceFocusRing();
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

    internal static Canvas? CanvasOf(Transform t)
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
}
