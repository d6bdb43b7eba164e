using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// Routes the pointer to the UI: a press on an element that takes presses is the UI's and never
/// reaches the board, and a release over the click target it went down on clicks it.
/// </summary>
internal sealed class PointerDispatch(World world, UiHitTest hits)
{
    private readonly List<Component> _clickComponents = new();
    private readonly HoverTracker _hover = new(world, hits);
    private SceneObject? _pressedTarget;

    /// <summary>The click target the pointer went down on, while it is held.</summary>
    public SceneObject? PressedTarget
    {
        get => _pressedTarget;
        private set
        {
            // Buttons look pressed from this, so a change of it changes the picture.
            if (_pressedTarget != value)
            {
                _pressedTarget = value;
                world.NotePictureChanged();
            }
        }
    }

    public SceneObject? HoveredTarget => _hover.Target;

    public void Dispatch()
    {
        var input = world.Input;
        var camera = world.MainCamera;
        if (camera == null)
        {
            return;
        }

        bool changed = input.RawPointerPressed || input.RawPointerReleased;
        if (!changed && !_hover.Moved(input))
        {
            return;
        }

        var point = camera.ScreenToWorld(input.PointerPosition);
        var pointer = new Vector2(point.X, point.Y);
        _hover.Update(input, pointer);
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
            var hit = hits.At(new Vector2(pressedAt.X, pressedAt.Y));
            if (hit != null)
            {
                input.ClaimPress();
                PressedTarget = UiHitTest.ClickTargetOf(hit);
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

    private void Release(Vector2 pointer)
    {
        var pressed = PressedTarget;
        PressedTarget = null;
        if (pressed != null && pressed.IsAlive && hits.ClickTargetAt(pointer) == pressed)
        {
            Click(pressed);
        }
    }

    /// <summary>Clicks a target as a press and release on it would: its buttons and click handlers, each guarded.</summary>
    public void Click(SceneObject target)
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
                world.Log.Error($"click on '{target.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                world.ReportError(ex);
            }
        }
    }
}
