namespace Doubledeck.Backend;

/// <summary>No window could be opened: there is no display, or the graphics driver refused one.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }
}
