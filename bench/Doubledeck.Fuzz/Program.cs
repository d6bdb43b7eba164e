using System.Numerics;
using System.Text;
using System.Text.Json;
using Doubledeck.Engine;
using SharpFuzz;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;

namespace Doubledeck.Fuzz;

/// <summary>
/// Fuzz targets for the readers of outside input: the save file and each board part's saved text.
/// A text may be refused with a reading error; any other exception, or a refused text that changed
/// the part, is a crash the fuzzer keeps. Usage: <c>Doubledeck.Fuzz TARGET [--libfuzzer]</c>,
/// TARGET one of prefs, stack, drawer, discarder, bomb.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Targets.TryGetValue(args[0], out var make))
        {
            Console.Error.WriteLine("usage: Doubledeck.Fuzz prefs|stack|drawer|discarder|bomb [--libfuzzer]");
            return 2;
        }

        var target = make();
        if (args.Contains("--libfuzzer"))
        {
            Fuzzer.LibFuzzer.Run(span => target(span.ToArray()));
        }
        else
        {
            Fuzzer.OutOfProcess.Run(stream =>
            {
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                target(buffer.ToArray());
            });
        }

        return 0;
    }

    private static readonly Dictionary<string, Func<Action<byte[]>>> Targets = new()
    {
        ["prefs"] = SaveFileTarget,
        ["stack"] = () => PartTarget(board => board.Stack),
        ["drawer"] = () => PartTarget(board => board.Drawer),
        ["discarder"] = () => PartTarget(board => board.Discarder),
        ["bomb"] = () => PartTarget(board => board.Bomb),
    };

    /// <summary>The bytes as a save file: loaded with no warning, or set aside whole with one.</summary>
    private static Action<byte[]> SaveFileTarget()
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-fuzz-").FullName;
        return bytes =>
        {
            string path = Path.Combine(dir, FilePreferenceStore.FileName);
            File.WriteAllBytes(path, bytes);
            int warnings = 0;
            var log = new Log(TextWriter.Null);
            log.LineWritten += _ => warnings++;
            using var store = new FilePreferenceStore(dir, log);
            if (store.CorruptFileMovedTo is { } moved)
            {
                bool whole = File.ReadAllBytes(moved).AsSpan().SequenceEqual(bytes);
                File.Delete(moved);
                Require(warnings == 1 && whole && store.IntValues.Count == 0 && store.StringValues.Count == 0, "a refused file was not set aside whole with one warning");
            }
            else
            {
                Require(warnings == 0, "a loaded file gave a warning");
            }
        };
    }

    private static Action<byte[]> PartTarget(Func<Board, ISerializable> pick)
    {
        var board = new Board();
        var part = pick(board);
        return bytes =>
        {
            string text = Encoding.UTF8.GetString(bytes);
            string before = part.ToSave();
            try
            {
                part.Restore(text);
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException)
            {
                Require(part.ToSave() == before, "a refused text changed the part");
                return;
            }

            string state = part.ToSave();
            part.Restore(state);
            Require(part.ToSave() == state, "a restored state does not restore to itself");
            board.Step();
        };
    }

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
            Stack = BoardTemplates.Stack(0.45f, 8).Instantiate(Vector3.Zero, Quaternion.Identity);
            Stack.Init(1f, Card.UnitCardSize);
            Drawer = new SceneObject("Drawer").AddComponent<CardDrawer>();
            Drawer.Configure(2, 1f, BoardTemplates.Card);
            Drawer.Init(1f);
            var holders = new SceneObject("Discarder");
            Discarder = holders.AddComponent<CardDiscarder>();
            Discarder.Configure(3, 1.5f, BoardTemplates.Holder, holders);
            Discarder.Init(1f);
            Bomb = new SceneObject("Bomb").AddComponent<BombCardDrawer>();
            Bomb.Configure(BoardTemplates.BombCard);
            Bomb.Init(1f);
        }

        public CardStack Stack { get; }

        public CardDrawer Drawer { get; }

        public CardDiscarder Discarder { get; }

        public BombCardDrawer Bomb { get; }

        /// <summary>Lets cards destroyed by a restore go, so a long run does not grow.</summary>
        public void Step() => _host.Step();

        public void Dispose() => _host.Dispose();
    }
}
