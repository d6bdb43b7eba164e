using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// Runs a world without a window: frames of exactly 1/60 s, with the pointer and keys injected by
/// the caller in screen pixels or world units. Tests, scripts and bots drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null) => World = new World(options);

    public World World { get; }

    public Input Input => World.Input;

    /// <summary>Called at the drawing point of each frame, if set.</summary>
    public Action? Draw { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(FrameTime, Draw);
        }
    }

    /// <summary>Runs frames until at least the given game time has passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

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
        var centre = rect.WorldCenter;
        PointerDownAt(centre);
        Step();
        PointerUpAt(centre);
        Step();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
    }

    public void Dispose() => World.Dispose();
}
