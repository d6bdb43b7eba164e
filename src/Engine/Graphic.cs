namespace Doubledeck.Engine;

/// <summary>A UI element the backend draws inside its rectangle. Raycast targets take pointer presses from the board.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }

    /// <summary>Whether a press on this element stays in the UI.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => Transform.Rect;
}
