using System.Diagnostics;
using System.Numerics;
using Doubledeck.Engine;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Backend;

/// <summary>
/// The desktop window as the host of a frame loop: it feeds the world the mouse and keys, keeps its
/// screen at the window's size, draws it and paces the frames. The caller makes the world, runs the
/// loop on this host, finishes its own shutdown (settling moves, saving) and disposes the host.
/// </summary>
public sealed class WindowHost : IFrameHost, IDisposable
{
    // An unchanged picture is still redrawn this often, in case the window system lost it; a resize or a
    // change of focus redraws at once, so the wait can be long and the idle board costs next to nothing.
    private const int RedrawEvery = 600;

    // How often a minimised window looks for being restored or closed.
    private const int MinimisedPollMilliseconds = 50;

    private const int MaxKeysBetweenFrames = 64;

    private readonly WindowOptions _options;
    private readonly Log _log;
    private readonly SceneDrawer _drawer;
    private readonly List<string> _captures = new();
    private readonly string? _fontPath;
    private readonly X11RawButtons? _rawButtons;
    private readonly List<KeyPress> _keyPresses = new();
    private readonly GamepadReader _pads;
    private KeyModifiers _modifiersDown;
    private bool _mousePressed;
    private bool _mouseReleased;
    private Vector2 _lastPointer;
    private bool _fullscreenAsked;
    private World? _world;
    private bool _lastFrame;
    private long _previousFrameStart;
    private long _nextDeadline;
    private int _framesSincePresent;
    private bool _wasFocused;
    private bool _disposed;
    private bool _fullscreen;
    private int _raiseAsked;
    private WindowState _windowed = new(0, 0, 540, 960, false);

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public WindowHost(WindowOptions options, Log log)
    {
        _options = options;
        _log = log;
        _pads = new GamepadReader(options.Gamepad ?? new RaylibGamepad());
        if (!IsDisplayAvailable(out string reason))
        {
            throw new DisplayUnavailableException(reason);
        }

        // Asked before the threads below start: an X call beside the audio device's start-up crashed the game now and then.
        var saved = options.StateFile != null ? WindowState.Read(options.StateFile, log) : null;
        if (saved != null && OperatingSystem.IsLinux() && X11Display.ScreenSize() is { } screen)
        {
            // A remembered size larger than this screen (another monitor, or a damaged file) would open a window no one can see whole.
            saved = saved.FittedTo(screen.Width, screen.Height);
        }

        // The desktop's work area, asked for on the same early side of the threads.
        var workArea = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11Display.WorkArea() : null;
        int width = options.SizeGiven || saved == null ? options.Width : saved.Width;
        int height = options.SizeGiven || saved == null ? options.Height : saved.Height;
        if (!options.SizeGiven && saved == null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            // A first window on a high-density desktop opens at the desktop's scale; the work area fit below keeps it on screen.
            float scale = X11Display.Scale();
            (width, height) = ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
        }
        // Before the threads below start: setting the C environment while another thread reads it can crash.
        RendererTuning.BeforeWindow(width, height);

        // The font lookup's process has ended before the audio device and the window start (see FontLocator).
        _fontPath = FontLocator.Locate(options.FontPath);

        // The icon and the audio device take as long as the window itself: do them alongside.
        var icon = Task.Run(WindowIcon.Draw);
        Audio = options.Audio ? new PendingAudio(Task.Run(() => RaylibAudioOutput.Open(log))) : new SilentAudio();

        // Raylib would otherwise print its start-up report on the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        using (new StderrSilencer())
        {
            Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), options.Title);
        }

        if (!Raylib.IsWindowReady())
        {
            (Audio as IDisposable)?.Dispose();
            throw new DisplayUnavailableException("no window could be opened: the display or its graphics driver refused one");
        }

        WindowIcon.Apply(icon.GetAwaiter().GetResult());
        // Raylib keeps only the button's state at each frame; on X11 every press and release is read besides.
        _rawButtons = options.RealPointer ? X11RawButtons.TryOpen() : null;
        if (OperatingSystem.IsLinux())
        {
            X11Display.CatchErrors();
        }

        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
        Restore(saved, width, height, workArea);
        // The host paces frames itself, since it does not present unchanged ones.
        Raylib.SetTargetFPS(0);
        _drawer = new SceneDrawer(() => _fontPath);
    }

    /// <summary>The sound output of this window; a loop starting on the host gives it to the world.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>The font file text is drawn with, or null for Raylib's built-in font.</summary>
    public string? FontPath => _fontPath;

    /// <summary>Frames whose picture did not change and so were not drawn again.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>The picture the command line asked for could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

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

    /// <summary>Brings the window to the front (restored if minimised) at the next frame; any thread may ask.</summary>
    public void RequestRaise() => Interlocked.Exchange(ref _raiseAsked, 1);

    /// <summary>Saves the next drawn frame as a PNG at that path.</summary>
    public void RequestCapture(string path) => _captures.Add(path);

    public void Started(FrameLoop frameLoop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = frameLoop.World;
        _world = world;
        world.Audio = Audio;
        var shots = world.Services.Find<ScreenShotManager>() ?? new SceneObject(world, "ScreenShotManager").AddComponent<ScreenShotManager>();
        shots.CaptureHandler = RequestCapture;
        shots.Folder = _options.ScreenshotFolder;
        var window = world.Services.Get<WindowControl>();
        window.ToggleFullscreen = () => _fullscreenAsked = true;
        window.IsFullscreen = () => _fullscreen;
    }

    public bool Closed => Raylib.WindowShouldClose() || X11Display.WindowLost;

    /// <summary>The game's time stands still while nobody can see it: no frames, and no jump afterwards.</summary>
    public bool WaitWhileHidden()
    {
        RaiseIfAsked();
        if (!Raylib.IsWindowMinimized())
        {
            return false;
        }

        Raylib.PollInputEvents();
        AfterPoll();
        Thread.Sleep(MinimisedPollMilliseconds);
        _previousFrameStart = 0;
        _nextDeadline = 0;
        return true;
    }

    public float BeginFrame(FrameLoop frameLoop)
    {
        var world = frameLoop.World;
        long now = Stopwatch.GetTimestamp();
        float delta = _previousFrameStart == 0 ? 1f / Math.Max(1, world.Time.TargetFrameRate) : (float)Stopwatch.GetElapsedTime(_previousFrameStart, now).TotalSeconds;
        _previousFrameStart = now;
        // Read after the pacing wait, so what came in during it acts in this frame, not the next.
        Raylib.PollInputEvents();
        AfterPoll();
        ReadInput(world.Input, _options.RealPointer);
        HandleWindowKeys();
        RaiseIfAsked();
        world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return delta;
    }

    public void Draw(FrameLoop frameLoop)
    {
        _lastFrame = frameLoop.IsLastFrame;
        DrawFrame(frameLoop.World);
    }

    public void EndFrame(FrameLoop frameLoop)
    {
        FrameShown?.Invoke(frameLoop.FramesRun);
        Pace(frameLoop.World.Time.TargetFrameRate);
    }

    public void Ended(FrameLoop frameLoop, QuitReason reason)
    {
        if (reason != QuitReason.FrameLimit && _options.ScreenshotPath != null && !X11Display.WindowLost)
        {
            // The loop ended between frames: draw the world as it stands once more for the picture.
            Raylib.BeginDrawing();
            _drawer.Draw(frameLoop.World);
            Capture(_options.ScreenshotPath, announce: false);
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Puts the saved size and place back, or keeps the usual ones (with a warning) when the place is
    /// off every monitor; either is fitted into the monitor's usable area. A size asked for on the
    /// command line is kept as it is.
    /// </summary>
    private void Restore(WindowState? saved, int width, int height, (int X, int Y, int Width, int Height)? workArea)
    {
        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        bool keepPlace = saved != null && (monitors.Count == 0 || saved.IsOnAnyMonitor(monitors));
        if (saved != null && !keepPlace)
        {
            _log.Warn($"the remembered window place ({saved.X}, {saved.Y}) is off every monitor; the window opens at its usual place and size");
            if (!_options.SizeGiven)
            {
                (width, height) = (_options.Width, _options.Height);
            }
        }

        var wanted = new WindowState(saved?.X ?? 0, saved?.Y ?? 0, width, height, false);
        if (monitors.Count > 0)
        {
            int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1);
            var area = WindowPlacement.Usable(monitors[current], workArea);
            wanted = WindowPlacement.Fit(wanted, area, keepPlace, keepSize: _options.SizeGiven);
            Raylib.SetWindowSize(wanted.Width, wanted.Height);
            Raylib.SetWindowPosition(wanted.X, wanted.Y);
        }

        _windowed = wanted;
        if (saved is { Fullscreen: true } && keepPlace)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>F11 and Alt+Enter switch between the window and the whole screen.</summary>
    private void HandleWindowKeys()
    {
        if (_fullscreenAsked)
        {
            _fullscreenAsked = false;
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
    private void RaiseIfAsked()
    {
        if (Interlocked.Exchange(ref _raiseAsked, 0) == 0)
        {
            return;
        }

        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    /// <summary>Writes <c>window.json</c> from what the window last reported, asking the window nothing.</summary>
    public void SaveState()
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

    private void ReadInput(Input input, bool realPointer)
    {
        var rawChanges = _rawButtons?.TakeChanges() ?? default;
        bool pressed = _rawButtons != null ? rawChanges.Pressed : _mousePressed;
        bool released = _rawButtons != null ? rawChanges.Released : _mouseReleased;
        _mousePressed = false;
        _mouseReleased = false;
        if (realPointer && !input.PointerHeldBySynthetic)
        {
            var mouse = Raylib.GetMousePosition();
            var pointer = new Vector2(mouse.X, mouse.Y);
            if (pressed)
            {
                // The button went down somewhere along the pointer's way since the last frame, not where it is now.
                var at = _rawButtons != null ? Vector2.Lerp(_lastPointer, pointer, rawChanges.PressedAlongTheWay) : pointer;
                input.PressPointer(at);
            }

            _lastPointer = pointer;
            input.SetPointerPosition(pointer);
            if (released)
            {
                input.ReleasePointer(pointer);
            }
        }

        for (int i = 0; i < _keyPresses.Count; i++)
        {
            input.PressKey(_keyPresses[i].Key, _keyPresses[i].Modifiers);
        }

        _keyPresses.Clear();
        _pads.Report(input);
        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!Raylib.IsKeyDown(keys[i].Raylib))
            {
                input.ReleaseKey(keys[i].Key);
            }
        }
    }

    /// <summary>
    /// Takes what the window library read in its last poll before the next poll forgets it: every key
    /// press in order, the mouse button's changes and the pad's. The library's queue keeps no modifiers, so a
    /// press carries those held as the poll began or pressed before it in the queue: a quick Shift+5,
    /// Shift let go in the same instant, is still a Shift+5.
    /// </summary>
    private void AfterPoll()
    {
        _rawButtons?.Drain(Raylib.IsCursorOnScreen());
        if (_rawButtons == null)
        {
            _mousePressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
            _mouseReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        }

        var modifiers = _modifiersDown;
        for (var raylibKey = (KeyboardKey)Raylib.GetKeyPressed(); raylibKey != KeyboardKey.Null; raylibKey = (KeyboardKey)Raylib.GetKeyPressed())
        {
            modifiers |= ModifierOf(raylibKey);
            bool alt = (modifiers & KeyModifiers.Alt) != 0;
            _fullscreenAsked |= raylibKey == KeyboardKey.F11 || (alt && raylibKey is KeyboardKey.Enter or KeyboardKey.KpEnter);
            // Bounded, for a window left minimised with a key held in some odd way.
            if (KeyMap.TryGet(raylibKey, out var key) && _keyPresses.Count < MaxKeysBetweenFrames)
            {
                _keyPresses.Add(new KeyPress(key, modifiers));
            }
        }

        _modifiersDown = HeldModifiers();
        _pads.Poll();
    }

    private static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    private static KeyModifiers HeldModifiers() =>
        (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : KeyModifiers.None)
        | (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ? KeyModifiers.Control : KeyModifiers.None)
        | (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None);

    private void DrawFrame(World world)
    {
        bool changed = _drawer.Prepare(world);
        bool capturing = _captures.Count > 0 || (_lastFrame && _options.ScreenshotPath != null);
        bool focused = Raylib.IsWindowFocused();
        bool windowChanged = focused != _wasFocused || Raylib.IsWindowResized();
        _wasFocused = focused;
        if (!changed && !capturing && !windowChanged && _framesSincePresent < RedrawEvery)
        {
            // Nothing moved: the window keeps showing the last picture; only the events are read.
            _framesSincePresent++;
            FramesSkipped++;
            Raylib.PollInputEvents();
            AfterPoll();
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
        AfterPoll();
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
        // A late frame starts the pacing over, and so does a clock set back, which would otherwise sleep the difference away.
        if (_nextDeadline == 0 || now - _nextDeadline > period || _nextDeadline - now > period)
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
            ScreenshotFailed |= path == _options.ScreenshotPath;
        }
        else if (announce)
        {
            _log.Info($"screenshot saved: {path}");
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
            _world.MakeCurrent();
            if (_world.Services.Find<ScreenShotManager>() is { } shots && shots.CaptureHandler == RequestCapture)
            {
                shots.CaptureHandler = null;
            }
        }

        SaveState();
        _drawer.Dispose();
        _rawButtons?.Dispose();
        (Audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }
}
