using Doubledeck.Backend;

namespace Doubledeck;

/// <summary>A run in a window: the same session as a headless run, drawn and heard, with the mouse as the pointer.</summary>
internal static class WindowedRun
{
    public const string PretendGamepadVariable = "DOUBLEDECK_PRETEND_GAMEPAD";

    /// <param name="logFile">The run's log, which keeps the line of an error that ends the run as well as the terminal.</param>
    public static int Run(CommandLine options, Engine.Log log, LogFile logFile)
    {
        if (options.ScriptFile != null)
        {
            Driving.ActionScript.Load(options.ScriptFile);
        }

        if (options.Replay != null)
        {
            // Said before a window opens: there is nothing to show.
            SavedReplay.Find(options, log);
        }

        if (options.Challenge != null)
        {
            SavedReplay.ReadCode(options.Challenge, log);
        }

        using var quit = new QuitSignal();
        string dataDir = options.ResolveDataDir();
        // Taken before the window opens, so a second game leaves even the window's file alone.
        Engine.FolderLock folderLock;
        try
        {
            folderLock = GameSession.LockFolder(dataDir);
        }
        catch (UsageException) when (HandsOver(options))
        {
            // Earlier games listened in the save folder itself.
            string[] sockets = [.. new[] { SocketPath(options), Path.Combine(dataDir, WindowHandover.SocketName) }.Distinct()];
            switch (WindowHandover.TryRaise(dataDir, sockets, StartupId()))
            {
                case HandoverResult.Raised:
                    Console.Error.WriteLine($"doubledeck: the game on the save folder {Engine.Log.Printable(dataDir)} is open already; brought its window to the front");
                    return 0;
                case HandoverResult.NotShown:
                    return Fail(logFile, $"the game on the save folder {dataDir} is open already, but its window did not come to the front");
                default:
                    throw;
            }
        }

        string stateFile = StateFile(options, folderLock);

        // The save file, the art and the first scene are made while the window opens: both take a while.
        var starting = GameSession.StartInBackground(options, new Engine.SystemUrlOpener(log), log, folderLock);
        // Tests of the real window play a pretend pad through this file; players never set it.
        string? padFile = Environment.GetEnvironmentVariable(PretendGamepadVariable);
        using var pretendPad = string.IsNullOrEmpty(padFile) ? null : new Backend.ScriptedGamepad(padFile, log);
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                Width = options.WindowSize?.Width ?? 540,
                Height = options.WindowSize?.Height ?? 960,
                SizeGiven = options.WindowSize != null,
                // A session that may not write leaves the window's file alone too.
                StateFile = folderLock.IsHeld && !options.PlaysBack ? stateFile : null,
                // A game that lost its folder to another leaves that game's files alone to the end.
                MayWriteState = () => folderLock.IsHeld && folderLock.StillCovers(),
                ScreenshotPath = options.Screenshot,
                ScreenshotFolder = options.ResolvePicturesDir(),
                RealPointer = options.ScriptFile == null && options.Bot == null,
                Gamepad = pretendPad,
            }, log);
        }
        catch (DisplayUnavailableException ex)
        {
            starting.GetAwaiter().GetResult().Dispose();
            return Fail(logFile, $"{ex.Message}; run with --headless to play without a window");
        }

        GameSession session;
        try
        {
            session = starting.GetAwaiter().GetResult();
        }
        catch
        {
            host.Dispose();
            throw;
        }

        GameSession.MakeArtAfterFirstFrame(host);
        int mainThread = Environment.CurrentManagedThreadId;
        X11Display.ConnectionLost = () =>
        {
            // Only the main thread talks to X. Should another ever notice the loss, it quits nothing
            // itself: the clean quit would wait for threads it may be holding up, and Xlib ends the process.
            if (Environment.CurrentManagedThreadId != mainThread)
            {
                return;
            }

            // No frame can be drawn any more, but the game ends as a clean quit does; Xlib ends the process after.
            session.Close();
            host.SaveState();
            Console.Error.WriteLine("doubledeck: the connection to the display was lost; the game was saved");
            Console.Error.Flush();
            Environment.Exit(1);
        };

        using (session)
        using (host)
        using (folderLock.IsHeld ? WindowHandover.Listen(SocketPath(options), host.RequestRaise, log) : null)
        {
            // The window stays open through the clean quit: running moves finish and the file is written before it closes.
            session.Play(host, Program.CreateDriver(options, session.World, out _), options.Frames, quit.Token);
            // Everything else finished as usual; the warning has said what was not written.
            return host.ScreenshotFailed ? 1 : 0;
        }
    }

    /// <summary>Ends the run with exit status 1 and one line, on the terminal and in the log.</summary>
    private static int Fail(LogFile logFile, string message)
    {
        Console.Error.WriteLine($"doubledeck: {Engine.Log.Printable(message)}");
        logFile.Append($"error: {message}");
        return 1;
    }

    private static string SocketPath(CommandLine options) => Path.Combine(options.ResolveRuntimeDir(), WindowHandover.SocketName);

    /// <summary>The launch's startup id, from an X desktop or a Wayland one, which the open window passes on to the window manager.</summary>
    private static string? StartupId() =>
        Environment.GetEnvironmentVariable("DESKTOP_STARTUP_ID") is { Length: > 0 } id ? id : Environment.GetEnvironmentVariable("XDG_ACTIVATION_TOKEN");

    /// <summary>
    /// The window's file in the state folder; one an earlier game left beside the save is moved there
    /// once, by the game that holds the folder.
    /// </summary>
    private static string StateFile(CommandLine options, Engine.FolderLock folderLock)
    {
        string path = Path.Combine(options.ResolveStateDir(), WindowState.FileName);
        string old = Path.Combine(options.ResolveDataDir(), WindowState.FileName);
        if (folderLock.IsHeld && path != old && !File.Exists(path) && Engine.RegularFile.Refusal(old) == null && File.Exists(old))
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.Move(old, path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Read where it is this time; the move is tried again at the next start.
                return old;
            }
        }

        return path;
    }

    /// <summary>
    /// A plain launch, as from the menu, hands over to the open window; a script, a bot or a screenshot
    /// asked for a run of its own, and would report one that never happened.
    /// </summary>
    private static bool HandsOver(CommandLine options) =>
        options.ScriptFile == null && options.Bot == null && options.Screenshot == null;
}
