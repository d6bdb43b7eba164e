namespace Doubledeck.Engine;

/// <summary>A UI element the backend draws inside its rectangle. Raycast targets take pointer presses from the board.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this element stays in the UI.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => Transform.Rect;
}
