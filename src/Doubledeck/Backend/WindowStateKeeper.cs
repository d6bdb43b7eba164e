using Doubledeck.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Doubledeck.Backend;

/// <summary>
/// The window's size, place and fullscreen: the remembered ones put back at the start (fitted to the
/// monitors), followed while the game runs, switched by the fullscreen keys and written at the end.
/// </summary>
internal sealed class WindowStateKeeper
{
    private readonly WindowOptions _options;
    private readonly Log _log;
    private readonly WindowState? _saved;
    private readonly (int X, int Y, int Width, int Height)? _workArea;
    private WindowState _windowed = new(0, 0, 540, 960, false);
    private bool _fullscreen;
    private RaiseRequest? _raiseAsked;
    private RaiseRequest? _raiseShowing;
    private bool _fullscreenAsked;

    /// <summary>Reads the remembered state and the desktop's work area; call it before the window and its threads start.</summary>
    public WindowStateKeeper(WindowOptions options, Log log)
    {
        _options = options;
        _log = log;
        // Asked before the threads below start: an X call beside the audio device's start-up crashed the game now and then.
        var saved = options.StateFile != null ? WindowState.Read(options.StateFile, log) : null;
        if (saved != null && OperatingSystem.IsLinux() && X11Display.ScreenSize() is { } screen)
        {
            // A remembered size larger than this screen (another monitor, or a damaged file) would open a window no one can see whole.
            saved = saved.FittedTo(screen.Width, screen.Height);
        }

        _saved = saved;
        // The desktop's work area, asked for on the same early side of the threads.
        _workArea = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11Display.WorkArea() : null;
        int width = options.SizeGiven || saved == null ? options.Width : saved.Width;
        int height = options.SizeGiven || saved == null ? options.Height : saved.Height;
        if (!options.SizeGiven && saved == null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            // A first window on a high-density desktop opens at the desktop's scale; the work area fit below keeps it on screen.
            float scale = X11Display.Scale();
            (width, height) = ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
        }

        (Width, Height) = (width, height);
    }

    /// <summary>Whether the window fills the screen.</summary>
    public bool IsFullscreen => _fullscreen;

    /// <summary>Asks for the switch between the window and the whole screen at the next frame (the settings panel's toggle).</summary>
    public void AskFullscreen() => _fullscreenAsked = true;

    /// <summary>The size to open the window at.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Puts the saved size and place back, or keeps the usual ones (with a warning) when the place is
    /// off every monitor; either is fitted into the monitor's usable area. A size asked for on the
    /// command line is kept as it is.
    /// </summary>
    public void Restore()
    {
        var saved = _saved;
        int width = Width, height = Height;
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
            var area = WindowPlacement.Usable(monitors[current], _workArea);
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

    /// <summary>Once a frame: F11 and Alt+Enter switch between the window and the whole screen; otherwise the window's place is followed.</summary>
    public void Follow(bool fullscreenAsked)
    {
        if (fullscreenAsked || _fullscreenAsked)
        {
            _fullscreenAsked = false;
            ToggleFullscreen();
        }
        else if (!_fullscreen)
        {
            var position = Raylib.GetWindowPosition();
            int x = (int)position.X, y = (int)position.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            // Made anew only when the window moved: a frame allocates nothing.
            if (_windowed.X != x || _windowed.Y != y || _windowed.Width != width || _windowed.Height != height)
            {
                _windowed = new WindowState(x, y, width, height, false);
            }
        }
    }

    /// <summary>
    /// Asks for the window to come to the front at the next frame; any thread may ask. The task says,
    /// once it is known, whether the window was then on screen.
    /// </summary>
    public Task<bool> RequestRaise(string? startupId)
    {
        var request = new RaiseRequest(startupId);
        // A request not yet carried out is answered with the one that replaces it.
        Interlocked.Exchange(ref _raiseAsked, request)?.FollowedBy(request);
        return request.Shown.Task;
    }

    /// <summary>A raise is asked for or under way: the window keeps running frames until it is seen to be shown.</summary>
    public bool RaisePending => _raiseShowing != null || Volatile.Read(ref _raiseAsked) != null;

    /// <summary>
    /// Brings the window to the front, restored if minimised, when that was asked for; then, frame
    /// by frame, looks for it to be on screen, and answers the request when it is or after a while.
    /// </summary>
    public void RaiseIfAsked()
    {
        if (Interlocked.Exchange(ref _raiseAsked, null) is { } asked)
        {
            if (Raylib.IsWindowMinimized())
            {
                Raylib.RestoreWindow();
            }

            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                X11Activation.Activate(asked.StartupId);
            }
            else
            {
                Raylib.SetWindowFocused();
            }

            _raiseShowing?.FollowedBy(asked);
            _raiseShowing = asked;
        }

        if (_raiseShowing is not { } showing)
        {
            return;
        }

        bool shown = !Raylib.IsWindowMinimized() && (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || X11Activation.IsShown());
        if (shown || showing.Age > RaiseRequest.ShowTimeout)
        {
            showing.Shown.TrySetResult(shown);
            _raiseShowing = null;
        }
    }

    /// <summary>Writes the state for the next start; a failure is a warning.</summary>
    public void Save()
    {
        if (_options.StateFile == null || !_options.MayWriteState())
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

    /// <summary>
    /// A borderless window the size of the monitor rather than a mode switch: it comes and goes
    /// without the screen blanking, and Raylib puts the window back where and as large as it was.
    /// </summary>
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    /// <summary>One second launch's request to raise the window, answered once the window is seen on screen or not.</summary>
    private sealed class RaiseRequest(string? startupId)
    {
        /// <summary>How long a window manager gets to restore and show the window.</summary>
        public static readonly TimeSpan ShowTimeout = TimeSpan.FromSeconds(5);

        private readonly long _askedAt = System.Diagnostics.Stopwatch.GetTimestamp();

        public string? StartupId { get; } = startupId;

        public TaskCompletionSource<bool> Shown { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TimeSpan Age => System.Diagnostics.Stopwatch.GetElapsedTime(_askedAt);

        public void FollowedBy(RaiseRequest next) => next.Shown.Task.ContinueWith(t => Shown.TrySetResult(t.Result), TaskScheduler.Default);
    }
}
