namespace Doubledeck.Engine;

/// <summary>
/// A part of the UI the keyboard focus stays inside while it is the newest one shown: a panel over
/// the board, a screen. Its buttons are reached with Tab, Shift+Tab and the arrows.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button focused when the scope comes up (once it is active and interactable); none leaves the choice to the player.</summary>
    public Button? DefaultFocus { get; set; }

    /// <summary>A text field in the scope takes the keys that type: while it is the newest, they are not shortcuts.</summary>
    public bool TakesTyping { get; set; }

    protected internal override void OnActivated() => World.Ui.OpenScope(this);

    protected internal override void OnDeactivated() => World.Ui.CloseScope(this);

    protected internal override void OnDestroyed() => World.Ui.CloseScope(this);
}
