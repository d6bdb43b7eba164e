using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Doubledeck.Game.Services;

namespace Doubledeck.Backend;

/// <summary>
/// The desktop window as the host of a frame loop, made of four parts: the input (mouse and keys),
/// the window's state (size, place, fullscreen), the presenting of frames (drawing, pacing, sleeping
/// while nothing moves) and screen capture. The caller makes the world, runs the loop on this host,
/// finishes its own shutdown (settling moves, saving) and disposes the host.
/// </summary>
public sealed class WindowHost : IFrameHost, IDisposable
{
    // How often a minimised window looks for being restored or closed.
    private const int MinimisedPollMilliseconds = 50;

    private readonly WindowOptions _options;
    private readonly SceneDrawer _drawer;
    private readonly ScreenCapture _capture;
    private readonly WindowStateKeeper _state;
    private readonly WindowInput _input;
    private readonly FramePresenter _presenter;
    private readonly string? _fontPath;
    private World? _world;
    private bool _maySleep;
    private bool _disposed;

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public WindowHost(WindowOptions options, Log log)
    {
        _options = options;
        if (!IsDisplayAvailable(out string reason))
        {
            throw new DisplayUnavailableException(reason);
        }

        _state = new WindowStateKeeper(options, log);
        int width = _state.Width, height = _state.Height;
        // Before the threads below start: setting the C environment while another thread reads it can crash.
        RendererTuning.BeforeWindow(width, height);

        // The font lookup's process has ended before the audio device and the window start (see FontLocator).
        _fontPath = FontLocator.Locate(options.FontPath);

        // The icon takes as long as the window itself: drawn alongside. The audio device opens after the first frame.
        var icon = Task.Run(WindowIcon.Draw);
        Audio = options.Audio ? new PendingAudio(() => RaylibAudioOutput.Open(log)) : new SilentAudio();

        // Raylib would otherwise print its start-up report on the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Left to itself the library stops in its own wait while the window is minimised, deaf to a quit or a
        // second launch; the host waits itself instead (WaitWhileHidden).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        var pipesBefore = WindowWakePipe.OpenPipes();
        using (new StderrSilencer())
        {
            Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), options.Title);
        }

        var wakePipe = WindowWakePipe.Find(pipesBefore, Raylib.PollInputEvents);

        if (!Raylib.IsWindowReady())
        {
            (Audio as IDisposable)?.Dispose();
            throw new DisplayUnavailableException("no window could be opened: the display or its graphics driver refused one");
        }

        WindowIcon.Apply(icon.GetAwaiter().GetResult());
        _input = new WindowInput(options.RealPointer, options.Gamepad ?? new RaylibGamepad());
        if (OperatingSystem.IsLinux())
        {
            X11Display.CatchErrors();
        }

        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        _state.Restore();
        // The host paces frames itself, since it does not present unchanged ones.
        Raylib.SetTargetFPS(0);
        _drawer = new SceneDrawer(() => _fontPath, log.Warn);
        _capture = new ScreenCapture(log);
        _presenter = new FramePresenter(_drawer, _capture, _input, wakePipe);
    }

    /// <summary>The sound output of this window; a loop starting on the host gives it to the world.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The font file text is drawn with, or null for Raylib's built-in font.</summary>
    public string? FontPath => _fontPath;

    /// <summary>Frames whose picture did not change and so were not drawn again.</summary>
    public long FramesSkipped => _presenter.FramesSkipped;

    /// <summary>Times the window waited for an event with nothing to do, for the tests and benchmarks.</summary>
    public long Sleeps => _presenter.Sleeps;

    /// <summary>The picture the command line asked for could not be written.</summary>
    public bool ScreenshotFailed => _options.ScreenshotPath != null && _capture.Failed(_options.ScreenshotPath);

    /// <summary>Raised after each frame has been shown, with the number of frames run.</summary>
    public event Action<long>? FrameShown;

    /// <summary>Cached GPU textures (sprites and rasterised texts), for the benchmarks.</summary>
    public int CachedTextureCount => _drawer.CachedTextureCount;

    /// <summary>The textures the last drawn frame took, for the tests and benchmarks.</summary>
    internal DrawnFrame LastFrame => _drawer.LastFrame;

    /// <summary>Whether a window can be opened here; on failure, <paramref name="reason"/> says why in one line.</summary>
    public static bool IsDisplayAvailable(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return X11Display.CanOpen(out reason);
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// Brings the window to the front (restored if minimised) at the next frame, passing on the asking
    /// launch's startup id; any thread may ask, and a sleeping window wakes for it. The task says
    /// whether the window was then seen on screen.
    /// </summary>
    public Task<bool> RequestRaise(string? startupId)
    {
        var shown = _state.RequestRaise(startupId);
        _world?.Wake();
        return shown;
    }

    /// <summary>Writes <c>window.json</c> from what the window last reported, asking the window nothing.</summary>
    public void SaveState() => _state.Save();

    /// <summary>Saves the next drawn frame as a PNG at that path.</summary>
    public void RequestCapture(string path) => _capture.Request(path);

    public void Started(FrameLoop frameLoop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = frameLoop.World;
        _world = world;
        world.Audio = Audio;
        // A run that counts frames (a frame limit, a script, a bot) needs every one of them.
        _maySleep = frameLoop.FrameLimit == null && frameLoop.Driver == null;
        _presenter.Attach(world);
        if (world.Prefs is FilePreferenceStore store)
        {
            // A failed write shows on the board, so the writer's thread wakes a sleeping window.
            store.Written += world.Wake;
        }

        var shots = world.Services.Find<ScreenShotManager>() ?? new SceneObject(world, "ScreenShotManager").AddComponent<ScreenShotManager>();
        shots.CaptureHandler = RequestCapture;
        shots.Folder = _options.ScreenshotFolder;
        var window = world.Services.Get<WindowControl>();
        window.ToggleFullscreen = _state.AskFullscreen;
        window.IsFullscreen = () => _state.IsFullscreen;
        window.CopyText = Raylib.SetClipboardText;
        window.PasteText = Raylib.GetClipboardText_;
    }

    public bool Closed => _input.CloseAsked || X11Display.WindowLost;

    /// <summary>The game's time stands still while nobody can see it: no frames, and no jump afterwards.</summary>
    public bool WaitWhileHidden()
    {
        _state.RaiseIfAsked();
        if (!Raylib.IsWindowMinimized())
        {
            return false;
        }

        Raylib.PollInputEvents();
        _input.AfterPoll();
        Thread.Sleep(MinimisedPollMilliseconds);
        _presenter.Restart();
        return true;
    }

    public float BeginFrame(FrameLoop frameLoop)
    {
        var world = frameLoop.World;
        float delta = _presenter.BeginFrame(world.Time.TargetFrameRate);
        if (_options.ScreenshotPath != null && frameLoop.Driver != null)
        {
            // A scripted picture steps whole frames, so the same script catches every bob and blink at the same moment.
            delta = 1f / Math.Max(1, world.Time.TargetFrameRate);
        }

        // Read after the pacing wait, so what came in during it acts in this frame, not the next.
        Raylib.PollInputEvents();
        _input.AfterPoll();
        _input.Read(world.Input);
        _state.Follow(_input.TakeFullscreenAsked());
        _state.RaiseIfAsked();
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return delta;
    }

    public void Draw(FrameLoop frameLoop) =>
        _presenter.Present(frameLoop.World, frameLoop.IsLastFrame ? _options.ScreenshotPath : null);

    public void EndFrame(FrameLoop frameLoop)
    {
        FrameShown?.Invoke(frameLoop.FramesRun);
        if (frameLoop.FramesRun == 1)
        {
            (Audio as PendingAudio)?.Begin();
        }

        // A window being raised runs on until it is seen on screen, which no event may announce.
        _presenter.EndFrame(frameLoop.World, _maySleep && frameLoop.Driver == null && !_state.RaisePending);
    }

    public void Ended(FrameLoop frameLoop, QuitReason reason)
    {
        if (reason != QuitReason.FrameLimit && _options.ScreenshotPath != null && !X11Display.WindowLost)
        {
            // The loop ended between frames: draw the world as it stands once more for the picture.
            Raylib.BeginDrawing();
            _drawer.Draw(frameLoop.World);
            _capture.Take(_options.ScreenshotPath, announce: false);
            Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_world != null)
        {
            if (_world.Services.Find<ScreenShotManager>() is { } shots && shots.CaptureHandler == RequestCapture)
            {
                shots.CaptureHandler = null;
            }

            _world.WakeHandler = null;
            if (_world.Prefs is FilePreferenceStore store)
            {
                store.Written -= _world.Wake;
            }
        }

        SaveState();
        _presenter.Dispose();
        _drawer.Dispose();
        _input.Dispose();
        (Audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }
}
