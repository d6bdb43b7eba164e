using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck;

/// <summary>The options of one run, parsed from the command line.</summary>
public sealed class CommandLine
{
    // a catalogue text
    public const string Usage = """
        Usage: doubledeck [options]

          --data-dir DIR       where the save file lives (default: the platform's data folder)
          --headless           no window, no audio; frames of exactly 1/60 s as fast as they run
          --seed N             seed the random numbers (reproducible draws)
          --script FILE        play an action script, then quit cleanly
          --bot NAME           let a built-in player (random, greedy, undoing, expert) play
          --games N            how many whole games the bot plays (default 1)
          --think-nodes N      the expert weighs at most N positions a move (default 20000;
                               the same on every machine)
          --think-ms N         the expert thinks at most N ms a move instead (depends on the machine)
          --frames N           quit cleanly after N frames
          --replay K           play back the K-th most recent finished game (1 = the last); the save stays as it is
          --share K            print the challenge code of the K-th most recent finished game, then quit
          --challenge CODE     watch the game a challenge code holds (with --headless: print its line)
          --daily              play today's daily deal (UTC); your main game stays as it is
          --screenshot FILE    with a window: save a PNG of the last frame before quitting
          --window-size WxH    with a window: open it at that size (e.g. 540x960)
          --guide              show the guided first game, even to a returning player
          --export-icons DIR   write the game's icon at the desktop sizes under DIR/hicolor, then quit
                               (a name ending in .ico writes a Windows icon file instead)
          -h, --help           show this help
          --version            show the version

        A value may also follow its option after '=' (--seed=3); '--' ends the options.
        """;

    /// <summary>The second line of a usage error, after the one that says what is wrong.</summary>
    public const string HelpHint = "Try 'doubledeck --help' for more information."; // a catalogue text

    /// <summary>Every key the window answers, for the help, {0} standing for the board's number of stacks; the player's guide and the manual page list the same.</summary>
    // a catalogue text
    public const string Keys = """
        Keys:
          1 ... {0}              play the pile's top card on stack 1 ... {0} (left to right)
          D                    throw the pile's top card into the next free holder
          Shift+1 ... {0}        play the unlocked bomb on stack 1 ... {0}
          H                    a hint: light where the expert player would put the card
          U                    take the last move back, for coins
          S                    open or close the statistics
          M                    sound on or off
          F1                   open or close the settings
          Esc                  close the panel on top; with none, skip the guide or open the more panel
          Tab, Shift+Tab, arrows  move the focus ring among the buttons
          Enter, Space         press the button in the focus ring
          F11, Alt+Enter       fullscreen on or off
          F12                  save a screenshot into the pictures folder
          gamepad              D-pad or stick choose a stack, A plays, X throws away, Y hints,
                               a shoulder plays the bomb, Back undoes, Start opens the more panel,
                               B backs out
        """;

    public string? DataDir { get; private set; }

    public bool Headless { get; private set; }

    public int? Seed { get; private set; }

    public string? ScriptFile { get; private set; }

    public string? Bot { get; private set; }

    public int Games { get; private set; } = 1;

    /// <summary>The expert bot's positions per move, unless it is given a time instead.</summary>
    public const int DefaultThinkNodes = 20_000;

    /// <summary>How long the expert bot thinks about a move: a count of positions unless a time is given.</summary>
    public ThinkBudget Think { get; private set; } = ThinkBudget.OfNodes(DefaultThinkNodes);

    public long? Frames { get; private set; }

    /// <summary>Which finished game to play back, counted back from the last (1); none plays the game itself.</summary>
    public int? Replay { get; private set; }

    /// <summary>Which finished game's challenge code to print, counted back from the last (1).</summary>
    public int? Share { get; private set; }

    /// <summary>The challenge code whose game to watch.</summary>
    public string? Challenge { get; private set; }

    /// <summary>Deal today's daily in place of the main game.</summary>
    public bool Daily { get; private set; }

    /// <summary>The run plays a finished game back and leaves the save exactly as it found it.</summary>
    public bool PlaysBack => Replay != null || Challenge != null;

    public string? Screenshot { get; private set; }

    /// <summary>The window size asked for, in pixels; none keeps the remembered one.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>Where to write the icon files; the run does nothing else.</summary>
    public string? ExportIcons { get; private set; }

    /// <summary>Show the guided first game whatever the save holds, for tests and screenshots.</summary>
    public bool Guide { get; private set; }

    /// <summary>A program drives this run (a script, a bot, a frame count): it starts as a returning player's would, without the guide.</summary>
    public bool ProgramDriven => ScriptFile != null || Bot != null || Frames != null || Headless;

    /// <summary>The icons go into one Windows icon file rather than a folder of pictures.</summary>
    public bool ExportsWindowsIcon => ExportIcons?.EndsWith(".ico", StringComparison.OrdinalIgnoreCase) == true;

    public bool Help { get; private set; }

    public bool Version { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        bool gamesGiven = false;
        bool thinkGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--")
            {
                // What follows would be names or files for the game to take, and it takes none.
                if (i + 1 < args.Count)
                {
                    throw new UsageException($"unexpected argument '{args[i + 1]}'");
                }

                break;
            }

            if (!arg.StartsWith('-') || arg == "-")
            {
                throw new UsageException($"unexpected argument '{arg}'");
            }

            // --name=value as well as --name value; the value may itself hold '=' or start with '-'.
            int equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            string? attached = equals > 0 ? arg[(equals + 1)..] : null;
            if (equals > 0)
            {
                arg = arg[..equals];
            }

            string Value()
            {
                string value;
                if (attached != null)
                {
                    value = attached;
                }
                else if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"{arg} needs a value");
                }
                else
                {
                    value = args[++i];
                }

                // An empty folder would quietly mean the player's real save folder; an empty file, nothing.
                return !string.IsNullOrWhiteSpace(value) ? value : throw new UsageException($"{arg} needs a value, not an empty one");
            }

            bool Flag() => attached == null ? true : throw new UsageException($"{arg} takes no value");

            switch (arg)
            {
                case "--data-dir":
                    options.DataDir = Value();
                    break;
                case "--headless":
                    options.Headless = Flag();
                    break;
                case "--seed":
                    options.Seed = ParseInt(arg, Value(), int.MinValue);
                    break;
                case "--script":
                    options.ScriptFile = Value();
                    break;
                case "--bot":
                    options.Bot = Value();
                    if (options.Bot is not ("random" or "greedy" or "undoing" or "expert"))
                    {
                        throw new UsageException($"unknown bot '{options.Bot}' (random, greedy, undoing, expert)");
                    }

                    break;
                case "--think-nodes":
                    options.Think = ThinkBudget.OfNodes(ParseInt(arg, Value(), 1));
                    thinkGiven = true;
                    break;
                case "--think-ms":
                    options.Think = ThinkBudget.OfTime(TimeSpan.FromMilliseconds(ParseInt(arg, Value(), 1)));
                    thinkGiven = true;
                    break;
                case "--games":
                    options.Games = ParseInt(arg, Value(), 1);
                    gamesGiven = true;
                    break;
                case "--frames":
                    options.Frames = ParseInt(arg, Value(), 1);
                    break;
                case "--replay":
                    options.Replay = ParseInt(arg, Value(), 1);
                    break;
                case "--share":
                    options.Share = ParseInt(arg, Value(), 1);
                    break;
                case "--challenge":
                    options.Challenge = Value();
                    break;
                case "--daily":
                    options.Daily = Flag();
                    break;
                case "--screenshot":
                    options.Screenshot = Value();
                    break;
                case "--window-size":
                    options.WindowSize = ParseSize(arg, Value());
                    break;
                case "--export-icons":
                    options.ExportIcons = Value();
                    break;
                case "--guide":
                    options.Guide = Flag();
                    break;
                case "--help" or "-h":
                    options.Help = Flag();
                    break;
                case "--version":
                    options.Version = Flag();
                    break;
                default:
                    throw new UsageException($"unknown option '{arg}'");
            }
        }

        if (options.Bot != null && options.ScriptFile != null)
        {
            throw new UsageException("--bot and --script cannot be used together");
        }

        if (options.Replay != null && (options.Bot != null || options.ScriptFile != null))
        {
            throw new UsageException("--replay plays a finished game back by itself; leave out --bot and --script");
        }

        if (options.Share != null && (options.Bot != null || options.ScriptFile != null || options.Replay != null || options.Challenge != null || options.Daily))
        {
            throw new UsageException("--share prints a code and quits; leave out --bot, --script, --replay, --challenge and --daily");
        }

        if (options.Challenge != null && (options.Bot != null || options.ScriptFile != null || options.Replay != null || options.Daily))
        {
            throw new UsageException("--challenge plays the code's game back by itself; leave out --bot, --script, --replay and --daily");
        }

        if (options.Daily && options.Replay != null)
        {
            throw new UsageException("--daily and --replay cannot be used together");
        }

        if (options.Daily && options.Games > 1)
        {
            throw new UsageException("--daily is one game; leave out --games");
        }

        if (gamesGiven && options.Bot == null)
        {
            throw new UsageException("--games goes with --bot");
        }

        if (thinkGiven && options.Bot != "expert")
        {
            throw new UsageException("--think-nodes and --think-ms go with --bot expert");
        }

        if (options.WindowSize != null && options.Headless)
        {
            throw new UsageException("--window-size needs a window; leave out --headless");
        }

        if (options.Screenshot != null && options.Headless)
        {
            throw new UsageException("--screenshot needs a window; leave out --headless");
        }

        return options;
    }

    /// <summary>
    /// Refuses what stands at a named path in place of the file or folder the option needs: a FIFO
    /// read or written would hang the game, a device or a folder would fail only at the end.
    /// </summary>
    public void CheckPaths()
    {
        string? iconFile = ExportsWindowsIcon ? ExportIcons : null;
        foreach (var (option, path) in new[] { ("--script", ScriptFile), ("--screenshot", Screenshot), ("--export-icons", iconFile) })
        {
            if (path != null && RegularFile.Refusal(path) is { } refusal)
            {
                throw new UsageException($"{option} needs a file, and '{path}' is {refusal}");
            }
        }

        // A name's bytes that are not UTF-8 each reach the program as U+FFFD, so two folders would be one.
        if (DataDir != null && DataDir.Contains('\uFFFD', StringComparison.Ordinal))
        {
            throw new UsageException($"--data-dir needs a folder whose name is UTF-8 text, and '{Log.Printable(DataDir)}' is not");
        }

        foreach (var (option, path) in new[] { ("--data-dir", DataDir), ("--export-icons", iconFile == null ? ExportIcons : null) })
        {
            if (path != null && RegularFile.Exists(path) && !Directory.Exists(path))
            {
                throw new UsageException($"{option} needs a folder, and '{path}' is {RegularFile.Refusal(path) ?? "a file"}");
            }
        }
    }

    private static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            throw new UsageException($"{option} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{text}'");
        }

        return value;
    }

    private static (int Width, int Height) ParseSize(string option, string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= 180 and <= 16384 && height is >= 320 and <= 16384)
        {
            return (width, height);
        }

        throw new UsageException($"{option} needs WIDTHxHEIGHT, at least 180x320, not '{text}'");
    }

    /// <summary>The whole help: the options, the keys, and the folders this run would use.</summary>
    public string HelpText() => $"""
        {Game.Tr.T(Usage)}

        {Game.Tr.F(Keys, BoardSettings.In(new Resources(Path.Combine(AppContext.BaseDirectory, "data"), new Log(TextWriter.Null))).StackCount)}

        {Game.Tr.F(Files, ResolveDataDir(), Path.Combine(ResolveStateDir(), LogFile.FileName), Path.Combine(ResolveStateDir(), Backend.WindowState.FileName), ResolvePicturesDir())}
        """;

    /// <summary>The help's last part, the folders of this run filled in.</summary>
    // a catalogue text
    public const string Files = """
        Files:
          save folder          {0}
          log                  {1}
          window's place       {2}
          screenshots (F12)    {3}
        """;

    /// <summary>The save folder: the option, else the platform's usual place for application data.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir))
        {
            return Path.GetFullPath(DataDir);
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Doubledeck");
        }

        return Path.Combine(XdgFolder("XDG_DATA_HOME", ".local", "share"), "doubledeck");
    }

    /// <summary>
    /// The log's folder: $XDG_STATE_HOME/doubledeck (else ~/.local/state/doubledeck), the save folder
    /// on Windows and macOS; a run on a save folder of its own keeps its log there too.
    /// </summary>
    public string ResolveStateDir()
    {
        if (!string.IsNullOrEmpty(DataDir) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return ResolveDataDir();
        }

        return Path.Combine(XdgFolder("XDG_STATE_HOME", ".local", "state"), "doubledeck");
    }

    /// <summary>
    /// Where the window listens for a second launch: $XDG_RUNTIME_DIR/doubledeck, which lasts as long
    /// as the login; the log's folder where there is none, and a run on a save folder of its own.
    /// </summary>
    public string ResolveRuntimeDir()
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(DataDir) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            || string.IsNullOrEmpty(runtime) || !Path.IsPathRooted(runtime))
        {
            return ResolveStateDir();
        }

        return Path.Combine(runtime, "doubledeck");
    }

    /// <summary>
    /// Where F12 puts its pictures: a Doubledeck folder in the desktop's pictures folder (the one
    /// xdg-user-dir names, else ~/Pictures); a run on a save folder of its own keeps them there.
    /// </summary>
    public string ResolvePicturesDir()
    {
        if (!string.IsNullOrEmpty(DataDir))
        {
            return ResolveDataDir();
        }

        string pictures = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)
            : UserDirs.Pictures(XdgFolder("XDG_CONFIG_HOME", ".config"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return Path.Combine(pictures.Length > 0 ? pictures : ResolveDataDir(), "Doubledeck");
    }

    /// <summary>An XDG base folder: the variable when it holds an absolute path, else its default under the home folder.</summary>
    private static string XdgFolder(string variable, params string[] fallback)
    {
        string? xdg = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine([Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), .. fallback]);
    }
}
