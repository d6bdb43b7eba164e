using System.Numerics;
using System.Text;
using System.Text.Json;
using Doubledeck.Driving;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using SharpFuzz;

namespace Doubledeck.Fuzz;

/// <summary>
/// Fuzz targets for the readers of outside input: the save file (alone, and whole with its board,
/// history and records as the game reads them), each board part's saved text, a game's record, the
/// window's file, an action script and the command line. An input may be refused with a reading
/// error; any other exception, or a refused input that changed the part, is a crash the fuzzer keeps.
/// The temporary folders a target makes go at exit; under AFL, which kills the target, fuzz.sh points
/// the temporary folder into its own, which it removes.
/// Usage: <c>Doubledeck.Fuzz TARGET [--libfuzzer]</c> under a fuzzer, or
/// <c>Doubledeck.Fuzz TARGET --replay FILE...</c> to run inputs once each (the seeds, the crashes kept).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Targets.TryGetValue(args[0], out var make))
        {
            Console.Error.WriteLine($"usage: Doubledeck.Fuzz {string.Join('|', Targets.Keys)} [--libfuzzer | --replay FILE...]");
            return 2;
        }

        if (args.Length > 1 && args[1] == "--replay")
        {
            return Replay(make(), args[2..]);
        }

        // Instrumented code may only run once the fuzzer's coverage map is set up, inside Run.
        Action<byte[]>? target = null;
        if (args.Contains("--libfuzzer"))
        {
            Fuzzer.LibFuzzer.Run(span => (target ??= make())(span.ToArray()));
        }
        else
        {
            Fuzzer.OutOfProcess.Run(stream =>
            {
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                (target ??= make())(buffer.ToArray());
            });
        }

        return 0;
    }

    /// <summary>Names of the targets, as the command line gives them.</summary>
    public static IEnumerable<string> TargetNames => Targets.Keys;

    private static readonly Dictionary<string, Func<Action<byte[]>>> Targets = new()
    {
        ["prefs"] = SaveFileTarget,
        ["career"] = WholeSaveTarget,
        ["record"] = RecordTarget,
        ["stack"] = () => PartTarget(board => (t => board.Stack.Show(BoardTexts.ReadStack(t, board.Stack.Capacity)), () => BoardTexts.Cards(board.Stack.RuleCards()))),
        ["drawer"] = () => PartTarget(board => (t => board.Drawer.Show(BoardTexts.ReadPile(t, board.Drawer.CardPoints.Count)), () => BoardTexts.Cards(board.Drawer.Cards.Select(c => c.AsStackCard()).ToArray()))),
        ["discarder"] = () => PartTarget(board => (t => board.Discarder.Show(BoardTexts.ReadHolders(t, board.Discarder.Holders.Count)),
            () => BoardTexts.Holders(board.Discarder.Holders.Select(h => h.IsFilled ? BoardTexts.MarkOf(h.Color) : (HolderMark?)null).ToArray()))),
        ["bomb"] = () => PartTarget(board => (t => board.Bomb.Show(BoardTexts.ReadBombLock(t)), () => BoardTexts.BombLock(board.Bomb.IsLocked))),
        ["window"] = WindowStateTarget,
        ["script"] = ScriptTarget,
        ["cmdline"] = CommandLineTarget,
    };

    private static int Replay(Action<byte[]> target, IEnumerable<string> files)
    {
        int failed = 0, run = 0;
        foreach (string file in files)
        {
            run++;
            try
            {
                target(File.ReadAllBytes(file));
            }
            catch (Exception ex)
            {
                failed++;
                Console.Error.WriteLine($"{file}: {ex.GetType().Name}: {ex.Message}");
            }
        }

        Console.WriteLine($"{run} inputs, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// The bytes as a save file: set aside whole with one warning, or loaded (a value that does not
    /// read left out with a warning) into values that are written and read back as they are, with none.
    /// </summary>
    private static Action<byte[]> SaveFileTarget()
    {
        string dir = TempFolder();
        string again = TempFolder();
        return bytes =>
        {
            var log = new Log(TextWriter.Null);
            int warnings = 0;
            log.LineWritten += _ => warnings++;
            using var store = OpenSave(dir, bytes, log);
            if (store.CorruptFileMovedTo is { } moved)
            {
                bool whole = File.ReadAllBytes(moved).AsSpan().SequenceEqual(bytes);
                File.Delete(moved);
                Require(warnings == 1 && whole && store.IntValues.Count == 0 && store.StringValues.Count == 0, "a refused file was not set aside whole with one warning");
                return;
            }

            if (store.CannotSaveReason != null)
            {
                Require(warnings == 1 && store.IntValues.Count == 0 && store.StringValues.Count == 0, "a file left as it is was read, or said so more than once");
                return;
            }

            store.SetInt("fuzz", 1);
            store.DeleteKey("fuzz");
            store.Save();
            warnings = 0;
            using var read = OpenSave(again, File.ReadAllBytes(store.FilePath), log);
            Require(warnings == 0 && read.CannotSaveReason == null, "a file the game wrote gave a warning when read");
            Require(Same(store.IntValues, read.IntValues) && Same(store.StringValues, read.StringValues), "a file the game wrote read back to other values");
        };
    }

    private static FilePreferenceStore OpenSave(string dir, byte[] bytes, Log log, bool withCareer = false)
    {
        foreach (string left in Directory.GetFileSystemEntries(dir))
        {
            File.Delete(left);
        }

        // For a whole save, the bytes after a NUL are its career file.
        int split = withCareer ? Array.IndexOf(bytes, (byte)0) : -1;
        File.WriteAllBytes(Path.Combine(dir, FilePreferenceStore.FileName), split < 0 ? bytes : bytes[..split]);
        if (split >= 0)
        {
            File.WriteAllBytes(Path.Combine(dir, FilePreferenceStore.CareerFileName), bytes[(split + 1)..]);
        }

        return new FilePreferenceStore(dir, log, careerKeys: withCareer ? GameSession.CareerKeys : null);
    }

    private static bool Same<T>(IReadOnlyDictionary<string, T> a, IReadOnlyDictionary<string, T> b)
        => a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out var value) && EqualityComparer<T>.Default.Equals(value, pair.Value));

    /// <summary>
    /// The bytes as a whole save (its main file, and after a NUL its career file), read as a game start
    /// reads it: every stored int within what the game
    /// writes, the board and its record loaded as the game screen loads them, and every finished game's
    /// replay either refused with its reason or played to the score its history entry holds.
    /// </summary>
    private static Action<byte[]> WholeSaveTarget()
    {
        string dir = TempFolder();
        var host = new HeadlessHost(new WorldOptions { Log = new Log(TextWriter.Null), Seed = 1, Prefs = new MemoryPreferenceStore() });
        var world = host.World;
        var rules = Replays.Rules(world);
        return bytes =>
        {
            var log = new Log(TextWriter.Null);
            using var store = OpenSave(dir, bytes, log, withCareer: true);
            store.LeaveOutValuesOutOfRange(log);
            world.Prefs = store;
            foreach (var key in StoredKeys.Fixed.OfType<StoredInt>())
            {
                Require(key.Allows(store.GetInt(key.Name, key.Default)), $"the save's \"{key.Name}\" is out of range after loading");
            }

            var history = world.Services.Get<CareerStats>().History;
            for (int back = 1; back <= history.Count; back++)
            {
                try
                {
                    var end = new Playback(rules, Replays.Find(world, back)).PlayToEnd();
                    Require(end.Progress.Score == history[^back].Score, "a replay ended on another score than its game's");
                    RequireDealable(end);
                }
                catch (ReplayUnavailableException)
                {
                }
            }

            var saver = new BoardSaver(() => world.Prefs, world.Log, world.Seed, world.Services.Get<CareerStats>());
            var board = saver.Load(rules);
            var progress = board.Progress;
            Require(progress.Score >= 0 && progress.Level >= 1 && progress.Multiplier >= 1, "the loaded board's progress is one the game never makes");
            RequireDealable(board);
            Require(saver.Record.Start.Stacks.Count == rules.StackCount, "the board's record is not of its board");
            host.Step();
        };
    }

    /// <summary>The bytes as a game's record: refused with a reason, or read into one that writes the same text again and plays back within the game's cards and counts.</summary>
    private static Action<byte[]> RecordTarget()
    {
        var rules = new BoardSettings().Rules([new(CardType.Normal, 1, 1f), new(CardType.Bomb, 2, 0.07f), new(CardType.Star, 3, 0.07f)]);
        return bytes =>
        {
            PlayRecord record;
            try
            {
                record = PlayRecord.Parse(Encoding.UTF8.GetString(bytes), rules);
            }
            catch (FormatException)
            {
                return;
            }

            string text = record.ToText();
            Require(PlayRecord.Parse(text, rules).ToText() == text, "a record read back from its own text is another record");
            var playback = new Playback(rules, record);
            try
            {
                while (!playback.Finished)
                {
                    playback.Next();
                    Require(playback.Board.Progress.Score >= 0 && playback.Board.Progress.Multiplier >= 1, "a replay's progress went below what the game makes");
                    RequireDealable(playback.Board);
                }
            }
            catch (FormatException)
            {
            }
        };
    }

    private static void RequireDealable(BoardModel board)
    {
        foreach (var stack in board.Stacks)
        {
            foreach (var card in stack)
            {
                Require(card.Problem() == null, $"a board holds a card the game never makes: {card}");
            }
        }
    }

    /// <summary>A folder of the run's own, removed when the run ends.</summary>
    private static string TempFolder()
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-fuzz-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(dir, recursive: true);
        return dir;
    }

    /// <summary>A part's reader, as a start uses it with the part showing what it read, and the part's own text.</summary>
    private static Action<byte[]> PartTarget(Func<Board, (Action<string> Show, Func<string> Shown)> pick)
    {
        var board = new Board();
        var (show, shown) = pick(board);
        return bytes =>
        {
            string text = Encoding.UTF8.GetString(bytes);
            string before = shown();
            try
            {
                show(text);
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException)
            {
                Require(shown() == before, "a refused text changed the part");
                return;
            }

            string state = shown();
            show(state);
            Require(shown() == state, "a shown state does not read back to itself");
            board.Step();
        };
    }

    /// <summary>The bytes as <c>window.json</c>: no state (with at most one warning), or one a window may have.</summary>
    private static Action<byte[]> WindowStateTarget()
    {
        string dir = TempFolder();
        string path = Path.Combine(dir, Backend.WindowState.FileName);
        return bytes =>
        {
            File.WriteAllBytes(path, bytes);
            int warnings = 0;
            var log = new Log(TextWriter.Null);
            log.LineWritten += _ => warnings++;
            var state = Backend.WindowState.Read(path, log);
            Require(warnings <= 1, "reading the window's file warned more than once");
            Require(state == null || state == state.Clamped(), "the window's file gave a size no window may have");
        };
    }

    /// <summary>The bytes as an action script: its actions, or a usage error naming a line.</summary>
    private static Action<byte[]> ScriptTarget() => bytes =>
    {
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        try
        {
            var actions = ActionScript.Parse(lines);
            Require(actions.Count <= lines.Length, "a script gave more actions than it has lines");
        }
        catch (UsageException ex)
        {
            Require(ex.Message.StartsWith("script line ", StringComparison.Ordinal), "a refused script did not name its line");
        }
    };

    /// <summary>The bytes as a command line, its arguments split at NUL: the options, or a usage error.</summary>
    private static Action<byte[]> CommandLineTarget() => bytes =>
    {
        string[] args = Encoding.UTF8.GetString(bytes).Split('\0');
        try
        {
            var options = CommandLine.Parse(args);
            Require(options.Games >= 1 && options.Frames is null or >= 1, "the command line gave a count below one");
        }
        catch (UsageException ex)
        {
            Require(ex.Message.Length > 0, "a refused command line said nothing");
        }
    };

    private static void Require(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException(what);
        }
    }

    /// <summary>One of each board part in a headless world with the game's art, set up as the game scene sets them up.</summary>
    private sealed class Board : IDisposable
    {
        private readonly HeadlessHost _host;

        public Board()
        {
            _host = new HeadlessHost(new WorldOptions { Log = new Log(TextWriter.Null), Seed = 1, Prefs = new MemoryPreferenceStore() });
            GameArt.RegisterAll(_host.World.Resources);
            Stack = BoardTemplates.Stack(0.45f, 8).Instantiate(_host.World, Vector3.Zero, Quaternion.Identity);
            Stack.Init(1f, Card.UnitCardSize);
            Drawer = new SceneObject(_host.World, "Drawer").AddComponent<CardDrawer>();
            Drawer.Configure(2, 1f, BoardTemplates.Card);
            Drawer.Init(1f);
            var holders = new SceneObject(_host.World, "Discarder");
            Discarder = holders.AddComponent<CardDiscarder>();
            Discarder.Configure(3, 1.5f, BoardTemplates.Holder, holders);
            Discarder.Init(1f);
            Bomb = new SceneObject(_host.World, "Bomb").AddComponent<BombCardDrawer>();
            Bomb.Configure(BoardTemplates.BombCard);
            Bomb.Init(1f);
        }

        public CardStack Stack { get; }

        public CardDrawer Drawer { get; }

        public CardDiscarder Discarder { get; }

        public BombCardDrawer Bomb { get; }

        /// <summary>Lets cards a new text replaced go, so a long run does not grow.</summary>
        public void Step() => _host.Step();

        public void Dispose() => _host.Dispose();
    }
}
