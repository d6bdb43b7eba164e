namespace Doubledeck.Engine;

/// <summary>The modifier keys held at a key press.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
