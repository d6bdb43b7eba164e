using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// Runs a world without a window through the frame loop: frames of exactly
/// <see cref="FrameLoop.FixedFrameTime"/>, with the pointer and keys injected by the caller in screen
/// pixels or world units. Tests and tools drive the engine through it.
/// </summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    public HeadlessHost(WorldOptions? options = null)
    {
        World = new World(options);
        Loop = new FrameLoop(World, this);
    }

    public World World { get; }

    public FrameLoop Loop { get; }

    public Input Input => World.Input;

    /// <summary>Called at the drawing point of each frame, if set.</summary>
    public Action? Draw { get; set; }

    bool IFrameHost.Closed => false;

    void IFrameHost.Started(FrameLoop frameLoop)
    {
    }

    public void Step(int frames = 1) => Loop.Step(frames);

    /// <summary>Runs frames until at least the given game time has passed.</summary>
    public void StepSeconds(float seconds) => Step(FrameLoop.FramesFor(seconds));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f) => Loop.StepWhile(() => !condition(), maxSeconds);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var camera = World.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        return camera.WorldToScreen(world);
    }

    public void PointerDownAt(Vector3 world) => Input.PressPointer(WorldToScreen(world));

    public void PointerMoveTo(Vector3 world) => Input.SetPointerPosition(WorldToScreen(world));

    public void PointerUpAt(Vector3 world) => Input.ReleasePointer(WorldToScreen(world));

    /// <summary>Presses, then releases a frame later, at the centre of a UI rectangle.</summary>
    public void Click(RectTransform rect)
    {
        foreach (var _ in new PointerGesture(Input).Click(WorldToScreen(rect.WorldCenter)))
        {
            Step();
        }
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
    }

    bool IFrameHost.WaitWhileHidden() => false;

    float IFrameHost.BeginFrame(FrameLoop frameLoop) => FrameLoop.FixedFrameTime;

    void IFrameHost.Draw(FrameLoop frameLoop) => Draw?.Invoke();

    void IFrameHost.EndFrame(FrameLoop frameLoop)
    {
    }

    void IFrameHost.Ended(FrameLoop frameLoop, QuitReason reason)
    {
    }

    public void Dispose() => World.Dispose();
}
