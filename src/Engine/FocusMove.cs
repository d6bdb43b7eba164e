namespace Doubledeck.Engine;

/// <summary>Where a key or a pad moves the UI focus.</summary>
public enum FocusMove
{
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
}
