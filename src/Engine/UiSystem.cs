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

    private SceneObject? _pressedTarget;
    private SceneObject? _hoveredTarget;

    internal UiSystem(World world) => _world = world;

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
            var hit = HitTest(pointer);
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
