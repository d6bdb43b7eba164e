using Doubledeck.Backend;

namespace Doubledeck;

/// <summary>A run in a window: the same session as a headless run, drawn and heard, with the mouse as the pointer.</summary>
internal static class WindowedRun
{
    public static int Run(CommandLine options)
    {
        if (options.ScriptFile != null)
        {
            Driving.ActionScript.Load(options.ScriptFile);
        }

        using var quit = new QuitSignal();
        using var session = new GameSession(options, audio: null, urlOpener: null);
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                FrameLimit = options.Frames is { } frames ? (int)Math.Min(frames, int.MaxValue) : null,
                ScreenshotPath = options.Screenshot,
                ScreenshotFolder = session.DataDir,
                RealPointer = options.ScriptFile == null && options.Bot == null,
            }, session.Log);
        }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"doubledeck: {ex.Message}; run with --headless to play without a window");
            return 1;
        }

        using (host)
        {
            session.World.UrlOpener = new Engine.SystemUrlOpener(session.Log);
            session.Start();
            var driver = Program.CreateDriver(options, session.World, out var bot);
            host.Run(session.World, () =>
            {
                if (quit.Requested)
                {
                    return false;
                }

                return driver == null || driver.MoveNext();
            });

            // The window is still open: running moves finish and the file is written before it closes.
            session.Close();
        }

        return 0;
    }
}
