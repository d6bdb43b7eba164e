namespace Doubledeck.Engine;

/// <summary>A clickable UI rectangle: a press and a release on it raise <see cref="Click"/> while it is interactable.</summary>
public sealed class Button : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => SetDrawn(ref _interactable, value);
    }

    public event Action? Click;

    /// <summary>The graphic tinted while pressed or not interactable.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>
    /// Left and Right while the button has the focus, when it uses them itself (to choose among
    /// things beside it); returns whether it took the move, so the focus stays on it.
    /// </summary>
    public Func<FocusMove, bool>? Steer { get; set; }

    public bool IsPressed => World.Ui.PressedTarget == SceneObject;

    /// <summary>The pointer is over the button and not held.</summary>
    public bool IsHovered => World.Ui.HoveredTarget == SceneObject && Interactable;

    internal void RaiseClick() => Click?.Invoke();

    internal override void OnAttached() => World.Ui.NoteButtonsChanged();

    protected internal override void OnDestroyed() => World.Ui.NoteButtonsChanged();
}
