using System.Diagnostics;
using System.Numerics;
using Doubledeck.Engine;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Doubledeck.Backend;

/// <summary>
/// The desktop window: opens it, then runs a world frame by frame, feeding it the mouse and keys,
/// keeping its screen at the window's size and drawing it. The caller makes the world, calls
/// <see cref="Run"/>, finishes its own shutdown (settling moves, saving) and disposes the host.
/// </summary>
public sealed class WindowHost : IDisposable
{
    // An unchanged picture is still redrawn this often, in case the window system lost it.
    private const int RedrawEvery = 30;

    // How often a minimised window looks for being restored or closed.
    private const int MinimisedPollMilliseconds = 50;

    private readonly WindowOptions _options;
    private readonly Log _log;
    private readonly SceneDrawer _drawer;
    private readonly List<string> _captures = new();
    private readonly Action _drawFrame;
    private readonly Task<string?> _fontLookup;
    private World? _world;
    private volatile bool _quitRequested;
    private bool _lastFrame;
    private long _previousFrameStart;
    private long _nextDeadline;
    private int _framesSincePresent;
    private bool _disposed;
    private bool _fullscreen;
    private WindowState _windowed = new(0, 0, 540, 960, false);

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public WindowHost(WindowOptions options, Log log)
    {
        _options = options;
        _log = log;
        if (!IsDisplayAvailable(out string reason))
        {
            throw new DisplayUnavailableException(reason);
        }

        // The font lookup and the audio device take as long as the window itself: do them alongside.
        var fontLookup = FontLocator.Begin(options.FontPath);
        _fontLookup = fontLookup;
        Audio = options.Audio ? new PendingAudio(Task.Run(() => RaylibAudioOutput.Open(log))) : new SilentAudio();

        // Raylib would otherwise print its start-up report on the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var saved = options.StateFile != null ? WindowState.Read(options.StateFile, log) : null;
        if (saved != null && OperatingSystem.IsLinux() && X11Display.ScreenSize() is { } screen)
        {
            // A remembered size larger than this screen (another monitor, or a damaged file) would open a window no one can see whole.
            saved = saved.FittedTo(screen.Width, screen.Height);
        }

        int width = options.SizeGiven || saved == null ? options.Width : saved.Width;
        int height = options.SizeGiven || saved == null ? options.Height : saved.Height;
        using (new StderrSilencer())
        {
            Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), options.Title);
        }

        if (!Raylib.IsWindowReady())
        {
            (Audio as IDisposable)?.Dispose();
            throw new DisplayUnavailableException("no window could be opened: the display or its graphics driver refused one");
        }

        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        Restore(saved, width, height);
        // The host paces frames itself, since it does not present unchanged ones.
        Raylib.SetTargetFPS(0);
        _drawer = new SceneDrawer(() => fontLookup.GetAwaiter().GetResult());
        _drawFrame = DrawFrame;
    }

    /// <summary>The sound output of this window; <see cref="Run"/> gives it to the world.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The font file text is drawn with, or null for Raylib's built-in font.</summary>
    public string? FontPath => _fontLookup.GetAwaiter().GetResult();

    /// <summary>Frames run by <see cref="Run"/> so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames whose picture did not change and so were not drawn again.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>Raised after each frame has been shown, with the number of frames run.</summary>
    public event Action<long>? FrameShown;

    /// <summary>Cached GPU textures (sprites and rasterised texts), for the benchmarks.</summary>
    public int CachedTextureCount => _drawer.TextureCount + _drawer.TextCount;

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

    /// <summary>Asks <see cref="Run"/> to return after the current frame; safe to call from a signal handler.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Saves the next drawn frame as a PNG at that path.</summary>
    public void RequestCapture(string path) => _captures.Add(path);

    /// <summary>
    /// Runs the world until the frame limit, the window's close button or <see cref="RequestQuit"/>.
    /// The window stays open afterwards, so the caller may still step the world before disposing.
    /// </summary>
    public QuitReason Run(World world, Func<bool>? beforeFrame = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _world = world;
        world.MakeCurrent();
        world.Audio = Audio;
        ScreenShotManager.CaptureHandler = RequestCapture;
        ScreenShotManager.Folder = _options.ScreenshotFolder;
        EnsureScreenShotManager(world);
        QuitReason reason;
        while (true)
        {
            if (_quitRequested)
            {
                reason = QuitReason.QuitRequested;
                break;
            }

            if (Raylib.WindowShouldClose())
            {
                reason = QuitReason.WindowClosed;
                break;
            }

            if (Raylib.IsWindowMinimized())
            {
                // The game's time stands still while nobody can see it: no frames, and no jump afterwards.
                Raylib.PollInputEvents();
                Thread.Sleep(MinimisedPollMilliseconds);
                _previousFrameStart = 0;
                _nextDeadline = 0;
                continue;
            }

            if (beforeFrame != null && !beforeFrame())
            {
                reason = QuitReason.DriverFinished;
                break;
            }

            HandleWindowKeys();
            int frameRate = world.Time.TargetFrameRate;
            long now = Stopwatch.GetTimestamp();
            float delta = _previousFrameStart == 0 ? 1f / Math.Max(1, frameRate) : (float)Stopwatch.GetElapsedTime(_previousFrameStart, now).TotalSeconds;
            _previousFrameStart = now;
            ReadInput(world.Input, _options.RealPointer);
            world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            FramesRun++;
            _lastFrame = _options.FrameLimit is int limit && FramesRun >= limit;
            world.Frame(delta, _drawFrame);
            FrameShown?.Invoke(FramesRun);
            Pace(frameRate);
            if (_lastFrame)
            {
                reason = QuitReason.FrameLimit;
                break;
            }
        }

        if (reason != QuitReason.FrameLimit && _options.ScreenshotPath != null)
        {
            // The loop ended between frames: draw the world as it stands once more for the picture.
            Raylib.BeginDrawing();
            _drawer.Draw(world);
            Capture(_options.ScreenshotPath, announce: false);
            Raylib.EndDrawing();
        }

        return reason;
    }

    /// <summary>Puts the saved size and place back, or keeps the usual ones (with a warning) when the place is off every monitor.</summary>
    private void Restore(WindowState? saved, int width, int height)
    {
        var position = Raylib.GetWindowPosition();
        _windowed = new WindowState((int)position.X, (int)position.Y, width, height, false);
        if (saved == null)
        {
            return;
        }

        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        if (monitors.Count > 0 && !saved.IsOnAnyMonitor(monitors))
        {
            _log.Warn($"the remembered window place ({saved.X}, {saved.Y}) is off every monitor; the window opens at its usual place and size");
            if (!_options.SizeGiven)
            {
                Raylib.SetWindowSize(_options.Width, _options.Height);
                _windowed = _windowed with { Width = _options.Width, Height = _options.Height };
            }

            return;
        }

        Raylib.SetWindowPosition(saved.X, saved.Y);
        _windowed = _windowed with { X = saved.X, Y = saved.Y };
        if (saved.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>F11 and Alt+Enter switch between the window and the whole screen.</summary>
    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen();
        }
        else if (!_fullscreen)
        {
            var position = Raylib.GetWindowPosition();
            _windowed = new WindowState((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
    }

    /// <summary>
    /// A borderless window the size of the monitor rather than a mode switch: it comes and goes
    /// without the screen blanking, and Raylib puts the window back where and as large as it was.
    /// </summary>
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    private void SaveState()
    {
        if (_options.StateFile == null)
        {
            return;
        }

        try
        {
            (_windowed with { Fullscreen = _fullscreen }).Clamped().Write(_options.StateFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"could not write the window state {_options.StateFile}: {ex.Message}");
        }
    }

    private static void ReadInput(Input input, bool realPointer)
    {
        if (realPointer && !input.PointerHeldBySynthetic)
        {
            var mouse = Raylib.GetMousePosition();
            var pointer = new Vector2(mouse.X, mouse.Y);
            input.SetPointerPosition(pointer);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                input.PressPointer(pointer);
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                input.ReleasePointer(pointer);
            }
        }

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(keys[i].Raylib))
            {
                input.PressKey(keys[i].Key);
            }

            if (Raylib.IsKeyReleased(keys[i].Raylib))
            {
                input.ReleaseKey(keys[i].Key);
            }
        }
    }

    private void DrawFrame()
    {
        var world = _world!;
        bool changed = _drawer.Prepare(world);
        bool capturing = _captures.Count > 0 || (_lastFrame && _options.ScreenshotPath != null);
        if (!changed && !capturing && _framesSincePresent < RedrawEvery)
        {
            // Nothing moved: the window keeps showing the last picture; only the events are read.
            _framesSincePresent++;
            FramesSkipped++;
            Raylib.PollInputEvents();
            return;
        }

        _framesSincePresent = 0;
        Raylib.BeginDrawing();
        _drawer.Draw();
        if (_captures.Count > 0)
        {
            foreach (string path in _captures)
            {
                Capture(path, announce: true);
            }

            _captures.Clear();
        }

        if (_lastFrame && _options.ScreenshotPath != null)
        {
            Capture(_options.ScreenshotPath, announce: false);
        }

        Raylib.EndDrawing();
    }

    /// <summary>Sleeps out the rest of the frame; frames keep to a steady beat, catching up after a late one.</summary>
    private void Pace(int frameRate)
    {
        if (frameRate <= 0)
        {
            _nextDeadline = 0;
            return;
        }

        long period = Stopwatch.Frequency / frameRate;
        long now = Stopwatch.GetTimestamp();
        if (_nextDeadline == 0 || now - _nextDeadline > period)
        {
            _nextDeadline = now;
        }

        _nextDeadline += period;
        long remaining = _nextDeadline - now;
        if (remaining > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining / (double)Stopwatch.Frequency));
        }
    }

    private void Capture(string path, bool announce)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved = false;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            saved = Raylib.ExportImage(image, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (!saved)
        {
            _log.Warn($"could not save the screenshot {path}");
        }
        else if (announce)
        {
            _log.Info($"screenshot saved: {path}");
        }
    }

    private static void EnsureScreenShotManager(World world)
    {
        var existing = ScreenShotManager.Instance;
        if (existing != null && existing.World == world)
        {
            return;
        }

        ScreenShotManager.Instance = null;
        new SceneObject("ScreenShotManager").AddComponent<ScreenShotManager>();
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
            _world.MakeCurrent();
            if (ScreenShotManager.CaptureHandler == RequestCapture)
            {
                ScreenShotManager.CaptureHandler = null;
            }
        }

        SaveState();
        _drawer.Dispose();
        (Audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }
}
