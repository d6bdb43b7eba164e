/*
 * Turns the command line into one run and its exit code: 0 for success, 2 for a usage error, 1 for
 * other failures caught here. Main sets the language, parses the options and answers help or
 * version at once; otherwise it opens the log file and goes to an icon export, a shared or
 * played-back replay, a headless run or a window. A headless run makes a session, takes its player
 * from CreateDriver and plays it to the end, with no window or sound.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Doubledeck.Driving;
using Doubledeck.Engine;

namespace Doubledeck;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        // The system's language until a save that chose another is read.
        Game.Foundation.PlayerSettings.SystemLanguage = Game.Language.Languages.FromSystem(Environment.GetEnvironmentVariable, WindowsLanguage.OfUser());
        // Set before the arguments are parsed, because the hint printed after a parse error is
        // already translated.
        Game.Tr.Use(Game.Foundation.PlayerSettings.SystemLanguage);
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"doubledeck: {Log.Printable(ex.Message)}");
            Console.Error.WriteLine(Game.Tr.T(CommandLine.HelpHint));
            return 2;
        }

        if (options.Help)
        {
            return Answer("the help", options.HelpText());
        }

        if (options.Version)
        {
            return Answer("the version", VersionText());
        }

        // When both folders are the same, the log must not create it; lines that come while the
        // folder is missing are dropped, and later ones are still tried.
        using var logFile = new LogFile(options.ResolveStateDir(), makeFolder: options.ResolveStateDir() != options.ResolveDataDir());
        var log = new Log(Console.Error);
        logFile.Follow(log);
        try
        {
            options.CheckPaths();
            if (options.ExportIcons != null)
            {
                return ExportIcons(options);
            }

            if (options.Share != null)
            {
                return SavedReplay.Share(options, log);
            }

            // Tested before the general headless case, so a headless playback never reaches
            // RunHeadless below.
            if (options.PlaysBack && options.Headless)
            {
                return SavedReplay.RunHeadless(options, log);
            }

            return options.Headless ? RunHeadless(options, log) : WindowedRun.Run(options, log, logFile);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"doubledeck: {Log.Printable(ex.Message)}");
            // Written straight to the file, since Console.Error bypasses the log that the file
            // follows. Append makes the text printable itself, so the raw message is passed.
            logFile.Append($"error: {ex.Message}");
            return 2;
        }
        catch (DriveException ex)
        {
            // A script's failures are usage errors; what reaches here is a bot that cannot go on.
            Console.Error.WriteLine($"doubledeck: {Log.Printable(ex.Message)}");
            logFile.Append($"error: {ex.Message}");
            return 1;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"error: {ex.GetType().Name}: {Log.Printable(ex.Message)}");
            Console.Error.WriteLine(ex.StackTrace);
            logFile.Append($"error: {ex.GetType().Name}: {ex.Message} at {ex.StackTrace}");
            return 1;
        }
    }

    /// <summary>Prints what was asked for; a closed or full output (a pipe gone, /dev/full) is an error of one line, exit 1.</summary>
    private static int Answer(string what, string text)
    {
        try
        {
            Console.Out.WriteLine(text);
            // Flushed inside the try, so that a failed write is reported here and changes the exit
            // code.
            Console.Out.Flush();
            return 0;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"doubledeck: {what} could not be written: {Log.Printable(ex.Message)}");
            return 1;
        }
    }

    private static int ExportIcons(CommandLine options)
    {
        string folder = options.ExportIcons!;
        try
        {
            if (options.ExportsWindowsIcon)
            {
                Backend.IconFiles.WriteWindowsIcon(folder);
            }
            else
            {
                Backend.IconFiles.Write(folder);
            }

            // Only I/O and access failures get the short message below; any other exception goes
            // on to Main's last handler, which prints its stack trace.
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"doubledeck: the icons could not be written under {Log.Printable(folder)}: {Log.Printable(ex.Message)}");
            return 1;
        }
    }

    /// <summary>What --version prints: the version, the copyright and the licence, worded as GNU programs word it.</summary>
    internal static string VersionText()
    {
        var assembly = typeof(Program).Assembly;
        string copyright = assembly.GetCustomAttribute<AssemblyCopyrightAttribute>()?.Copyright ?? "";
        string licence = assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "License").Value ?? "";
        return $"""
            doubledeck {assembly.GetName().Version?.ToString(3)}
            {copyright}
            License {licence}: this is free software; you are free to change and redistribute it.
            There is NO WARRANTY, to the extent permitted by law.
            """;
    }

    /// <summary>The script or bot that plays this run, as one frame per step; null when nobody plays.</summary>
    internal static IEnumerator? CreateDriver(CommandLine options, World world, out BotRunner? bot)
    {
        // Stays null unless a bot plays, which is how RunHeadless knows whether to print the bot's
        // totals.
        bot = null;
        // The first option that is set wins, in the order challenge, replay, script, bot.
        if (options.Challenge != null)
        {
            return SavedReplay.Watch(world, 0, SavedReplay.ReadCode(options.Challenge, world.Log).Record).GetEnumerator();
        }

        if (options.Replay != null)
        {
            return SavedReplay.Watch(world, options.Replay.Value).GetEnumerator();
        }

        if (options.ScriptFile != null)
        {
            // Load runs right here, but Run is an iterator, so no action starts until the loop
            // takes its first step.
            return new ScriptRunner(world, ActionScript.Load(options.ScriptFile)).Run().GetEnumerator();
        }

        if (options.Bot != null)
        {
            // The same seed also goes to the world's options, so a seeded random bot draws the
            // same sequence in each run; without a seed the draws differ.
            var random = options.Seed.HasValue ? new Random(options.Seed.Value) : new Random();
            // Any other name, "undoing" included, plays greedily; that one differs only in
            // UndoEvery below.
            IBotBrain brain = options.Bot switch
            {
                "random" => new RandomBrain(random),
                "expert" => new ExpertBrain(options.Think),
                _ => new GreedyBrain(),
            };
            // The undoing player takes back every seventh move it makes, for as long as its coins last.
            bot = new BotRunner(world, brain, options.Games, line => Console.WriteLine(line)) { UndoEvery = options.Bot == "undoing" ? 7 : 0 };
            return bot.Run().GetEnumerator();
        }

        return null;
    }

    private static int RunHeadless(CommandLine options, Log log)
    {
        if (options.ScriptFile != null)
        {
            // Read the script before anything runs, so a bad line changes nothing.
            ActionScript.Load(options.ScriptFile);
        }

        using var quit = new QuitSignal();
        // Disposed in reverse order at the end of the method: the session first, giving up its
        // folder lock, then the quit signal.
        using var session = new GameSession(options, audio: null, urlOpener: null, log);
        session.Start();
        var driver = CreateDriver(options, session.World, out var bot);
        var clock = Stopwatch.StartNew();
        // Play closes the session before it returns, even when the loop throws. The time printed
        // below therefore includes finishing moves and saving, while the frame count is that of
        // the main loop alone.
        var loop = session.Play(host: null, driver, options.Frames, quit.Token);
        if (bot != null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{bot.GamesPlayed} games, {bot.Moves} moves, {loop.FramesRun} frames in {clock.Elapsed.TotalSeconds:0.00} s"));
        }

        if (options.Daily)
        {
            Console.WriteLine(SavedReplay.DailyLine(session.World));
        }

        return 0;
    }
}
