namespace Doubledeck.Engine;

/// <summary>Why <see cref="FrameLoop.Run"/> returned.</summary>
public enum QuitReason
{
    FrameLimit,
    WindowClosed,
    QuitRequested,

    /// <summary>The script or bot playing the run came to its end.</summary>
    DriverFinished,
}
