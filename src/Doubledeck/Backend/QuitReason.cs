namespace Doubledeck.Backend;

/// <summary>Why <see cref="WindowHost.Run"/> returned.</summary>
public enum QuitReason
{
    FrameLimit,
    WindowClosed,
    QuitRequested,
}
