/*
 * Starts the game as a separate process with many kinds of arguments and judges it from outside:
 * exit code, standard output and error, the save file and the log. Bad usage has to end with exit
 * 2, a failure of the surroundings such as a full disk or no display with exit 1, and a run that
 * went through with 0. Run, Script and Plant set up the process and what its paths point to. One
 * test calls the script loader directly instead, to get past the check made on the command line,
 * and two others read the repository's own texts to hold the parser, the help, the packaging and
 * the readme to the same options and keys.
 */
using System.Text.RegularExpressions;
using Doubledeck.Game.Art;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Flow;

/// <summary>The real executable as a player or another program starts it.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's save, script or
    /// log.
    /// </summary>
    private readonly TempDir _dir = new();

    private static ProcessResult Run(params string[] args) =>
        GameProcess.Run(args, TimeSpan.FromSeconds(120));

    private string Script(params string[] lines)
    {
        string path = Path.Combine(_dir.Path, "play.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void A_bot_plays_whole_games_and_says_how_they_went()
    {
        var result = Run("--headless", "--data-dir", _dir.Path, "--seed", "1", "--bot", "greedy", "--games", "2");

        Assert.Equal(0, result.ExitCode);
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^game 1: score \d+, moves \d+, level \d+$", lines[0]);
        Assert.Matches(@"^game 2: score \d+, moves \d+, level \d+$", lines[1]);
        // The totals come last, after one line for each game.
        Assert.Matches(@"^2 games, \d+ moves, \d+ frames in \d+\.\d\d s$", lines[^1]);
        Assert.True(File.Exists(Path.Combine(_dir.Path, "prefs.json")));
    }

    [Fact]
    public void The_same_seed_plays_the_same_games()
    {
        // Each run gets its own subfolder, so the second starts from no save and cannot carry on
        // the first one's game.
        var first = Run("--headless", "--data-dir", Path.Combine(_dir.Path, "a"), "--seed", "7", "--bot", "random", "--games", "1");
        var second = Run("--headless", "--data-dir", Path.Combine(_dir.Path, "b"), "--seed", "7", "--bot", "random", "--games", "1");

        Assert.Equal(0, first.ExitCode);
        // Just the game line is compared: the totals line ends in a duration, which may differ
        // between equal runs.
        Assert.Equal(first.Output.Split('\n')[0], second.Output.Split('\n')[0]);
    }

    [Fact]
    public void The_expert_bot_weighing_a_count_of_positions_plays_the_same_game_every_time()
    {
        // The board, the pile, the deck and the game's record of every move, and the points so far.
        (string Board, int Points) Played(string folder)
        {
            string dir = Path.Combine(_dir.Path, folder);
            // The limit is a count of positions and not a time, so the speed of the machine does
            // not change which moves the bot picks.
            var result = Run("--headless", "--data-dir", dir, "--seed", "3", "--bot", "expert", "--think-nodes", "3000", "--frames", "3000");
            Assert.Equal(0, result.ExitCode);
            using var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            return (save.RootElement.GetProperty("strings").GetRawText(), save.RootElement.GetProperty("ints").GetProperty("ElapsedScoreForNextLevel").GetInt32());
        }

        var first = Played("a");

        // Two runs that never scored would also be equal, so the first must have made at least one
        // point.
        Assert.InRange(first.Points, 1, int.MaxValue);
        Assert.Equal(first, Played("b"));
    }

    [Theory]
    [InlineData("fly drawer stack 0", "unknown action 'fly'")]
    [InlineData("drag drawer stack x", "is not a stack index")]
    [InlineData("drag drawer stack 7", "stack 7 does not exist")]
    [InlineData("click NoSuchButton", "NoSuchButton did not happen")]
    [InlineData("key Escape,Enter", "unknown key 'Escape,Enter'")]
    [InlineData("key Right,F12,S", "unknown key 'Right,F12,S'")]
    [InlineData("key 40", "unknown key '40'")]
    [InlineData("type 10M40 40RXH", "wrong number of words for 'type'")]
    [InlineData("wait 3601", "at most 3600 seconds")]
    [InlineData("wait 1e30", "at most 3600 seconds")]
    [InlineData("fly\u001b]0;owned\u0007 drawer", "unknown action 'fly\\u001B]0;owned\\u0007'")]
    public void A_script_that_cannot_be_carried_out_exits_2_naming_its_line(string bad, string why)
    {
        // The comment line counts: the bad action stands on line 3 of the file.
        string script = Script($"click {ButtonNames.ConsentYes}", "# a comment line", bad);

        var result = Run("--headless", "--data-dir", _dir.Path, "--script", script);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("script line 3:", result.Error);
        Assert.Contains(why, result.Error);
        // "   at " is how a line of a .NET stack trace begins, so an unhandled exception would
        // show here.
        Assert.DoesNotContain("   at ", result.Error);
        Assert.DoesNotContain('\u001b', result.Error);
    }

    [Fact]
    public void A_script_over_a_mebibyte_exits_2_without_being_read_whole()
    {
        string script = Path.Combine(_dir.Path, "huge.txt");
        using (var file = File.Create(script))
        {
            // Sets the length to 1,048,577 bytes, one more than the limit, without writing any
            // content.
            file.SetLength((1024 * 1024) + 1);
        }

        var result = Run("--headless", "--data-dir", _dir.Path, "--script", script);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("larger than 1 MiB", result.Error);
    }

    [Fact]
    public void A_missing_script_exits_2()
    {
        var result = Run("--headless", "--data-dir", _dir.Path, "--script", Path.Combine(_dir.Path, "nowhere.txt"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("cannot read the script", result.Error);
    }

    /// <summary>What stands at a path the command line names, made in the test's folder.</summary>
    private string Plant(string what)
    {
        string path = Path.Combine(_dir.Path, "planted");
        switch (what)
        {
            case "fifo":
                // .NET has no call of its own for making a FIFO, so the mkfifo program does it,
                // and its exit code is checked before the path is used.
                Assert.Equal(0, GameProcess.RunProgram("mkfifo", [path], TimeSpan.FromSeconds(120)).ExitCode);
                return path;
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "file":
                File.WriteAllText(path, "a file");
                return path;
            default:
                // Anything else, such as /dev/zero, is already a path on the system and is handed
                // back as it is.
                return what;
        }
    }

    [Theory]
    [InlineData("--script", "fifo", "a FIFO")]
    [InlineData("--script", "/dev/zero", "a device")]
    [InlineData("--script", "folder", "a folder")]
    [InlineData("--screenshot", "fifo", "a FIFO")]
    [InlineData("--screenshot", "/dev/full", "a device")]
    [InlineData("--screenshot", "folder", "a folder")]
    [InlineData("--export-icons", "file", "a file")]
    [InlineData("--export-icons", "fifo", "a FIFO")]
    [InlineData("--data-dir", "file", "a file")]
    public void A_path_that_is_not_what_its_option_needs_is_refused_in_one_line_with_exit_2(string option, string what, string named)
    {
        string path = Plant(what);
        // Each option gets the arguments that let it be reached: the planted path is itself the
        // data folder for --data-dir, --export-icons stands alone, and --screenshot runs without
        // --headless. The frame limits end a run that was wrongly let through.
        string[] args = option == "--data-dir" ? ["--headless", option, path, "--frames", "5"]
            : option == "--export-icons" ? [option, path]
            : option == "--screenshot" ? ["--data-dir", _dir.Path, option, path, "--frames", "5"]
            : ["--headless", "--data-dir", _dir.Path, option, path];

        // Under no display: a window that opened would fail another way.
        var result = GameProcess.Run(args, TimeSpan.FromSeconds(120), environment: new Dictionary<string, string?> { ["DISPLAY"] = ":no-such-display" });

        Assert.Equal(2, result.ExitCode);
        string line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The expected line is built from the option and the case, as in "doubledeck: --script
        // needs a file, and '/dev/zero' is a device".
        Assert.Equal($"doubledeck: {option} needs {(option is "--script" or "--screenshot" ? "a file" : "a folder")}, and '{path}' is {named}", line);
        Assert.False(File.Exists(Path.Combine(_dir.Path, "prefs.json")), "the game ran");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_exit_1_and_one_line()
    {
        // The parent of shot.png is a regular file, so nothing stands at the path itself and the
        // failure comes when the picture is written. That is why the exit code is 1 here, and not
        // the 2 of a path refused at the start.
        string path = Path.Combine(Plant("file"), "shot.png");
        using var display = Hardening.VirtualDisplay.Start();

        var result = GameProcess.Run(["--data-dir", _dir.Path, "--frames", "5", "--screenshot", path], TimeSpan.FromSeconds(120), display.Name);

        Assert.Equal(1, result.ExitCode);
        // Lines marked "info:" are left out, since they may appear in a good run too; exactly one
        // other line may remain.
        var warnings = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(line => !line.StartsWith("info:", StringComparison.Ordinal));
        Assert.Equal($"warn: could not save the screenshot {path}", Assert.Single(warnings));
        // The run itself ended as usual: the save file was written.
        Assert.True(File.Exists(Path.Combine(_dir.Path, "prefs.json")));
    }

    [Fact]
    public async Task A_script_turned_into_a_FIFO_after_the_check_is_refused_without_waiting_for_a_writer()
    {
        string path = Plant("fifo");

        // Opening a FIFO for reading normally blocks until a writer opens it, so the load runs on
        // another thread and is raced against a delay of 60 seconds. Called directly, it would
        // hang the test instead of failing it.
        var load = Task.Run(() => Driving.ActionScript.Load(path), TestContext.Current.CancellationToken);
        if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken)) != load)
        {
            // Let the reader go before failing, or it waits for as long as the test run lasts.
            using (new FileStream(path, FileMode.Open, FileAccess.Write))
            {
            }

            Assert.Fail("reading the script waited for a writer of the FIFO");
        }

        // The load has finished by now, so awaiting it only brings out its exception.
        var error = await Assert.ThrowsAsync<UsageException>(() => load);
        Assert.Contains("is a FIFO, not a file", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases cover unknown options, values that do not parse, options that need another one
    /// (--games without --bot, --think-ms with a bot other than expert), empty or blank paths, a
    /// value given to a switch, and stray words before and after "--". The seed made of an escape
    /// sequence checks that a quoted value cannot reach the terminal raw.
    /// </summary>
    [Theory]
    [InlineData("--fast")]
    [InlineData("--seed", "abc")]
    [InlineData("--bot", "clever")]
    [InlineData("--games", "3")]
    [InlineData("--bot", "greedy", "--think-ms", "100")]
    [InlineData("--bot", "expert", "--think-nodes", "0")]
    [InlineData("--headless", "--data-dir", "")]
    [InlineData("--headless", "--data-dir", " ")]
    [InlineData("--headless", "--script", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--bot", "greedy", "--seed", "\u001b[2J")]
    [InlineData("--seed=abc")]
    [InlineData("--headless", "--data-dir=")]
    [InlineData("--headless=yes")]
    [InlineData("--guide", "extra")]
    [InlineData("--guide", "--", "extra")]
    public void A_bad_option_says_what_is_wrong_in_one_line_with_a_hint_and_exits_2(params string[] args)
    {
        // An empty data folder must not fall back to the player's real one: nothing runs at all.
        var result = Run([.. args, "--frames", "1"]);

        Assert.Equal(2, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for the reason and one for the hint; anything more, such as a stack trace,
        // fails the count.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("doubledeck: ", lines[0], StringComparison.Ordinal);
        Assert.Equal("Try 'doubledeck --help' for more information.", lines[1]);
        Assert.DoesNotContain('\u001b', result.Error);
        Assert.Equal("", result.Output);
    }

    [Fact]
    public void A_value_after_an_equals_sign_and_options_ended_by_two_dashes_play_as_the_spaced_form_does()
    {
        var spaced = Run("--headless", "--data-dir", Path.Combine(_dir.Path, "a"), "--seed", "5", "--bot", "random", "--games", "1");
        // Every value is joined by an equals sign, and the closing "--" has nothing after it,
        // which must be accepted.
        var joined = Run("--headless", "--data-dir=" + Path.Combine(_dir.Path, "b"), "--seed=5", "--bot=random", "--games=1", "--");

        Assert.True(joined.ExitCode == 0, joined.Error);
        Assert.Equal(spaced.Output.Split('\n')[0], joined.Output.Split('\n')[0]);
        // Shows that the joined --data-dir was obeyed: the save stands in the folder it named.
        Assert.True(File.Exists(Path.Combine(_dir.Path, "b", "prefs.json")));
    }

    /// <summary>Help written into a full disk or a closed pipe fails in one line, not with a stack trace and a zero.</summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public void Help_or_version_that_cannot_be_written_exits_1_with_one_line(string option)
    {
        // The words after the command string become $0 and $1 in the shell, so the paths need no
        // quoting of their own. Writes to /dev/full fail as on a full disk, and exec puts the game
        // in the shell's place, so the exit code read below is the game's.
        var start = new System.Diagnostics.ProcessStartInfo("sh", ["-c", "exec dotnet \"$0\" \"$1\" > /dev/full", GameProcess.Dll, option]) { RedirectStandardError = true };
        using var process = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting: a process that fills the pipe while nobody reads would
        // never exit.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(1, process.ExitCode);
        Assert.Matches(@"^doubledeck: the (help|version) could not be written: [^\n]+\n$", error);
    }

    [Fact]
    public void Help_and_version_answer_and_exit_0()
    {
        // The folder comes after -h and must still show in the help, so the help cannot be printed
        // before the remaining options are read.
        var help = Run("-h", "--data-dir", _dir.Path);
        var version = Run("--version");

        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--bot NAME", help.Output);
        Assert.Contains("Shift+1 ... 5", help.Output);
        Assert.Matches($"save folder +{Regex.Escape(_dir.Path)}\n", help.Output);
        Assert.Matches($"log +{Regex.Escape(Path.Combine(_dir.Path, "doubledeck.log"))}\n", help.Output);
        Assert.Equal(0, version.ExitCode);
        // Left open at the end, so text may follow the three numbers.
        Assert.Matches(new Regex(@"^doubledeck \d+\.\d+\.\d+"), version.Output);
    }

    /// <summary>
    /// LANGUAGE is a list of preferences that goes before LANG, so "uk:ru" gives Ukrainian under a
    /// German locale. The C locale turns the list off, so "de" has no effect there, and Japanese,
    /// which has no translation, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "", "Aufruf: doubledeck [Optionen]", "Spielstand-Ordner")]
    [InlineData("ru_RU.UTF-8", "", "Использование: doubledeck [параметры]", "папка сохранений")]
    [InlineData("de_DE.UTF-8", "uk:ru", "Використання: doubledeck [параметри]", "тека збережень")]
    [InlineData("ja_JP.UTF-8", "", "Usage: doubledeck [options]", "save folder")]
    [InlineData("C", "de", "Usage: doubledeck [options]", "save folder")]
    public void The_help_speaks_the_systems_language_and_english_for_one_it_lacks(string lang, string language, string first, string folder)
    {
        var help = GameProcess.Run(["--help", "--data-dir", _dir.Path], TimeSpan.FromSeconds(120), environment: new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = language });

        Assert.Equal(0, help.ExitCode);
        Assert.StartsWith(first + "\n", help.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Matches($"{folder} +{Regex.Escape(_dir.Path)}\n", help.Output.ReplaceLineEndings("\n"));
        // Option names stay the same in each language, as they are what the parser takes.
        Assert.Contains("--bot NAME", help.Output, StringComparison.Ordinal);
    }

    /// <summary>An option the parser takes but the help, the manual page or a completion leaves out is one nobody finds.</summary>
    [Fact]
    public void The_help_the_manual_page_and_the_completions_list_every_option_the_parser_takes()
    {
        string root = WindowProbeRunner.RepoRoot;
        string parser = File.ReadAllText(Path.Combine(root, "src", "Doubledeck", "CommandLine.cs"));
        // Takes the options from the parser's source, from case labels with one name or two. Group
        // 0 is the whole match and is skipped, and the second group is empty where a label has a
        // single name.
        var options = Regex.Matches(parser, @"case ""(-[-a-z]+)""(?: or ""(-[-a-z]+)"")?:")
            .SelectMany(m => m.Groups.Values.Skip(1).Where(g => g.Success).Select(g => g.Value))
            .ToList();
        string help = Run("--help").Output;

        Assert.Contains("-h", options);
        // Assert.All passes on an empty list, so a pattern that no longer fits the source has to
        // be caught here, before the checks below.
        Assert.True(options.Count >= 12, string.Join(" ", options));
        // The character after the name must be a space or a comma, so a longer option with the
        // same beginning does not count.
        Assert.All(options, option => Assert.Matches($@"\n +(-[-a-z]+, )?{Regex.Escape(option)}[ ,]", help));
        string manual = File.ReadAllText(Path.Combine(root, "packaging", "doubledeck.6"));
        // The manual page writes each hyphen as \-, so --seed is looked for as \-\-seed, with or
        // without a short form such as \-h before it.
        Assert.All(options, option => Assert.Matches($@"\n\.(B|BI|BR) (\\-[a-z] "", "" )?{Regex.Escape(option.Replace("-", "\\-", StringComparison.Ordinal))}\b", manual));
        string bash = File.ReadAllText(Path.Combine(root, "packaging", "completions", "doubledeck.bash"));
        string zsh = File.ReadAllText(Path.Combine(root, "packaging", "completions", "_doubledeck"));
        Assert.All(options, option => Assert.Matches($@"[ ""]{Regex.Escape(option)}[ ""]", bash));
        // In the zsh file a name may be followed by its description in brackets, by a comma or by
        // a closing brace; doubled braces in the pattern stand for single ones.
        Assert.All(options, option => Assert.Matches($@"['){{,]{Regex.Escape(option)}[\[,}}]", zsh));
    }

    /// <summary>The keys in the help, the manual page and the player's guide: one list, the same in all three.</summary>
    [Fact]
    public void The_help_the_manual_page_and_the_readme_list_the_same_keys()
    {
        string root = WindowProbeRunner.RepoRoot;
        string keys = Regex.Match(Run("--help").Output, @"\nKeys:\n(.*?)\n\n", RegexOptions.Singleline).Groups[1].Value;
        // A row starts with exactly two spaces, and the key ends at the next run of two or more.
        // Lines indented deeper continue a description and are passed over.
        var help = Regex.Matches(keys, @"^  (\S.*?)(?: {2,}|$)", RegexOptions.Multiline).Select(m => KeyName(m.Groups[1].Value)).ToList();
        string manual = File.ReadAllText(Path.Combine(root, "packaging", "doubledeck.6"));
        string keysSection = Regex.Match(manual, @"\.SH KEYS\n(.*?)\n\.SH ", RegexOptions.Singleline).Groups[1].Value;
        // In the manual page a key is the bold line right after .TP.
        var inManual = Regex.Matches(keysSection, @"^\.TP\n\.B[RI]? (.*)$", RegexOptions.Multiline).Select(m => KeyName(m.Groups[1].Value)).ToList();
        string readme = File.ReadAllText(Path.Combine(root, "README.md"));
        string table = Regex.Match(readme, @"\| input \| does \|\n\|[-|]+\|\n(.*?)\n\n", RegexOptions.Singleline).Groups[1].Value;
        // The readme's table also has a row for the mouse, which is not a key and is dropped.
        var inReadme = Regex.Matches(table, @"^\| ([^|]+) \|", RegexOptions.Multiline).Select(m => KeyName(m.Groups[1].Value)).Where(key => key != "mouse").ToList();

        // Two known keys must be found, so three patterns that matched nothing cannot agree on
        // empty lists.
        Assert.Contains("F1", help);
        Assert.Contains("Tab, Shift+Tab, arrows", help);
        Assert.Equal(help.Count, help.Distinct().Count());
        // Both sides are sorted, so the three texts may list the keys in different orders.
        Assert.Equal(help.Order(), inManual.Order());
        Assert.Equal(help.Order(), inReadme.Order());
    }

    /// <summary>A key as each of the three writes it (`Shift` + `1` … `5`, .BR Shift+1 " ... " 5, Shift+1 ... 5), in one form.</summary>
    private static string KeyName(string written)
    {
        // The manual's Shift+1 " ... " 5 loses its quotes and is left with double spaces, which
        // the next step narrows to Shift+1 ... 5. The readme's form loses its backticks and the
        // spaces around the plus, and its single ellipsis character becomes three dots.
        string name = written.Replace("`", "", StringComparison.Ordinal).Replace("\"", "", StringComparison.Ordinal)
            .Replace(" + ", "+", StringComparison.Ordinal).Replace("…", "...", StringComparison.Ordinal);
        // Spaces are narrowed first, so that at most one is left before a comma when " ," is
        // replaced.
        return Regex.Replace(name, @"\s+", " ").Replace(" ,", ",", StringComparison.Ordinal).Trim();
    }

    [Fact]
    public void Warnings_and_errors_go_to_the_log_file_too()
    {
        // A save that does not parse makes the game warn and still run to exit 0, which gives a
        // warning to look for.
        File.WriteAllText(Path.Combine(_dir.Path, "prefs.json"), "{ not json");

        var result = Run("--headless", "--data-dir", _dir.Path, "--frames", "3");

        Assert.Equal(0, result.ExitCode);
        string warning = result.Error.Split('\n').First(line => line.StartsWith("warn: ", StringComparison.Ordinal));
        string log = File.ReadAllText(Path.Combine(_dir.Path, "doubledeck.log"));
        // Without the Multiline option ^ matches only at the start of the file, so the warning
        // must be the log's first line, after a UTC time and a number in brackets.
        Assert.Matches($@"^\d{{4}}-\d\d-\d\dT\d\d:\d\d:\d\dZ \[\d+\] {Regex.Escape(warning)}\n", log);
    }

    [Fact]
    public void A_script_ends_in_a_clean_quit_that_keeps_the_move()
    {
        // No --frames is given, so the run has to end by itself once the script's last action is
        // done.
        var result = Run("--headless", "--data-dir", _dir.Path, "--seed", "3", "--script", Script($"click {ButtonNames.ConsentYes}", "drag drawer stack 1"));

        Assert.Equal(0, result.ExitCode);
        using var save = SaveFile.Read(_dir.Path);
        string stack = save.RootElement.GetProperty("strings").GetProperty("Stack_1").GetString()!;
        // An empty stack would read "[]", so the opening brace shows that a card was dropped and
        // saved.
        Assert.StartsWith("{\"_cards\":[{", stack, StringComparison.Ordinal);
    }

    /// <summary>
    /// One case has no display named and the other names one that should not answer.
    /// WAYLAND_DISPLAY is null in both, so a Wayland session on the machine cannot provide the
    /// window instead.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":65000")]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits_1(string? display)
    {
        var environment = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = display };
        var result = GameProcess.Run(["--data-dir", _dir.Path, "--frames", "5"], TimeSpan.FromSeconds(120), environment: environment);

        Assert.Equal(1, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        // The log keeps it too, for a game started from a menu, where nobody reads the terminal.
        Assert.Contains("error: " + lines[0]["doubledeck: ".Length..], File.ReadAllText(Path.Combine(_dir.Path, "doubledeck.log")), StringComparison.Ordinal);
    }

    public void Dispose() => _dir.Dispose();
}
