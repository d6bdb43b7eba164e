/*
 * Measures the cost of single frames by running a whole game session without a window. Each
 * benchmark has its own set-up, and both go through Open, which starts a session on a temporary
 * data folder, steps it until the board takes input, picks up a card if asked, and warms up. The
 * measured methods then call the same Step as the warm-up, so session, frame loop and pointer
 * state carry over from one frame to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Doubledeck.Engine;
using Doubledeck.Game.Ui;

namespace Doubledeck.Bench;

/// <summary>
/// Frames of the real game scene, headless: one with nothing happening, and one of a card held and
/// moved over the stacks; in a portrait window, and in a wide one whose side columns show a career.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks : IDisposable
{
    private string _dir = "";
    private GameSession _session = null!;
    private FrameLoop _loop = null!;
    private Vector2 _a;
    private Vector2 _b;
    private bool _flip;

    [Params(false, true)]
    public bool Wide { get; set; }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Open(hold: false);

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag() => Open(hold: true);

    private void Open(bool hold)
    {
        _dir = Directory.CreateTempSubdirectory("doubledeck-bench-").FullName;
        // Written before the session is created, since the session is pointed at this folder by
        // --data-dir below.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"),
            "{\"ints\":{\"ConsentActive\":1,\"STATS_GAMES_PLAYED\":3},\"strings\":{\"STATS_HISTORY\":\"1200:2,56000:4,8800:5\"}}");
        var options = CommandLine.Parse(["--headless", "--data-dir", _dir, "--seed", "1"]);
        _session = new GameSession(options, audio: null, urlOpener: null, log: new Log(TextWriter.Null));
        _session.Start();
        var world = _session.World;
        if (Wide)
        {
            world.Screen.Resize(1920, 1080);
        }

        _loop = new FrameLoop(world);
        // Stops at the first frame that takes input; the cap of 600 turns a start that never
        // finishes into the exception below instead of an endless loop.
        for (int i = 0; i < 600 && !BoardInput.TakesInput(GameScreen.Of(world)); i++)
        {
            _loop.Step();
        }

        if (!BoardInput.TakesInput(GameScreen.Of(world)))
        {
            throw new InvalidOperationException("the game did not become playable");
        }

        var camera = world.MainCamera!;
        var manager = GameScreen.Of(world)!.Board;
        // Projected only after the resize above, because screen points depend on the window's
        // size.
        _a = camera.WorldToScreen(manager.Stacks[1].Transform.Position - new Vector3(0f, 2f, 0f));
        _b = camera.WorldToScreen(manager.Stacks[3].Transform.Position - new Vector3(0f, 2f, 0f));
        if (hold)
        {
            // The pointer is never released, so the card stays held through warm-up and
            // measurement.
            world.Input.PressPointer(camera.WorldToScreen(manager.Drawer.TopCard!.Transform.Position));
            _loop.Step();
            if (manager.DraggingCard == null)
            {
                throw new InvalidOperationException("the card was not picked up");
            }
        }

        // Warm every path, text cache and list to its steady size.
        for (int i = 0; i < 240; i++)
        {
            Step(hold);
        }
    }

    private void Step(bool moving)
    {
        if (moving)
        {
            // Alternates the two points, _a first, so the pointer moves on every frame.
            _flip = !_flip;
            _session.World.Input.SetPointerPosition(_flip ? _a : _b);
        }

        _loop.Step();
    }

    [Benchmark]
    public void IdleFrame() => Step(moving: false);

    [Benchmark]
    public void DragFrame() => Step(moving: true);

    [GlobalCleanup]
    public void Dispose()
    {
        _session.Dispose();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
