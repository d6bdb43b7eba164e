using System.Numerics;
using Doubledeck.Engine;

namespace Engine.Tests;

/// <summary>A headless world whose log lines are kept for the test to read instead of going to standard error.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(IPreferenceStore? prefs = null, int width = 540, int height = 960)
    {
        var log = new Log(TextWriter.Null);
        log.LineWritten += LogLines.Add;
        Host = new HeadlessHost(new WorldOptions { Log = log, Prefs = prefs, ScreenWidth = width, ScreenHeight = height, Seed = 1 });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public List<string> LogLines { get; } = new();

    /// <summary>A main camera at the origin showing 12.4 world units of height.</summary>
    public Camera AddCamera(float orthographicSize = 6.2f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public void Dispose() => Host.Dispose();
}
