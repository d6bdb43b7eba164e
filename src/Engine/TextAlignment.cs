/*
 * Sets how text such as a TextMesh's is aligned.
 */
namespace Doubledeck.Engine;

public enum TextAlignment
{
    /// <summary>
    /// The enum's zero default, though TextMesh starts at Center.
    /// </summary>
    Left,
    Center,
    Right,
}
