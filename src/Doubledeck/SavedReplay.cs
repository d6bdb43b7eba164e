using System.Collections;
using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;

namespace Doubledeck;

/// <summary>A replay from the command line: the save read from a copy, so nothing the replay does can reach the player's file.</summary>
internal static class SavedReplay
{
    /// <summary>
    /// The values of the save in <paramref name="dataDir"/>, in memory. The store reads a copy in a
    /// folder of its own: reading may set a damaged file aside or clear a stale temporary file, which
    /// must not happen to the player's folder for a replay.
    /// </summary>
    public static MemoryPreferenceStore ReadSave(string dataDir, Log log)
    {
        string copy = Path.Combine(Path.GetTempPath(), "doubledeck-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            foreach (string name in new[] { FilePreferenceStore.FileName, FilePreferenceStore.CareerFileName, FilePreferenceStore.NextCareerFileName })
            {
                string file = Path.Combine(dataDir, name);
                if (RegularFile.Exists(file) && RegularFile.ReadAtMost(file, FilePreferenceStore.MaxFileBytes) is { } bytes)
                {
                    File.WriteAllBytes(Path.Combine(copy, name), bytes);
                }
            }

            var read = new FilePreferenceStore(copy, log, careerKeys: GameSession.CareerKeys);
            var values = new MemoryPreferenceStore();
            foreach (var pair in read.IntValues)
            {
                values.SetInt(pair.Key, pair.Value);
            }

            foreach (var pair in read.StringValues)
            {
                values.SetString(pair.Key, pair.Value);
            }

            values.LeaveOutValuesOutOfRange(log);
            return values;
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>The record the options ask for, read from a copy of the save; a usage error, in a line, when there is none to play.</summary>
    public static PlayRecord Find(CommandLine options, Log log) => Find(options, options.Replay!.Value, log);

    private static PlayRecord Find(CommandLine options, int back, Log log)
    {
        using var world = new World(new WorldOptions { Log = log, Prefs = ReadSave(options.ResolveDataDir(), log), Seed = options.Seed });
        try
        {
            return Replays.Find(world, back);
        }
        catch (ReplayUnavailableException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    /// <summary>Prints the challenge code of the finished game <c>--share</c> names.</summary>
    public static int Share(CommandLine options, Log log)
    {
        var record = Find(options, options.Share!.Value, log);
        using var world = new World(new WorldOptions { Log = log });
        Console.WriteLine(ChallengeCode.Make(record, Replays.Rules(world)));
        return 0;
    }

    /// <summary>The game a challenge code holds, checked to play to its end; a usage error, in a line, for a code that cannot be taken.</summary>
    public static (PlayRecord Record, Progress End, int Moves) ReadCode(string code, Log log)
    {
        using var world = new World(new WorldOptions { Log = log });
        try
        {
            return Replays.ReadCode(world, code);
        }
        catch (ReplayUnavailableException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    /// <summary>Plays the K-th most recent finished game back at full speed and prints its line; no window, no frames.</summary>
    public static int RunHeadless(CommandLine options, Log log)
    {
        if (options.Challenge != null)
        {
            var (_, end, moves) = ReadCode(options.Challenge, log);
            PrintLine(end, moves);
            return 0;
        }

        var record = Find(options, log);
        using var world = new World(new WorldOptions { Log = log });
        var playback = new Playback(Replays.Rules(world), record);
        var board = playback.PlayToEnd();
        PrintLine(board.Progress, playback.CardMoves);
        return 0;
    }

    private static void PrintLine(Progress end, int moves)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: score {end.Score}, moves {moves}, level {end.Level}"));

    /// <summary>The run's driver in a window: opens the replay (of the finished game <paramref name="back"/>, or of a challenge's <paramref name="record"/>) on a copy of the store and lasts until the player closes it.</summary>
    public static IEnumerable Watch(World world, int back, PlayRecord? record = null)
    {
        // From the first frame on, nothing the run does reaches the file: the splash and the menu play on a copy too.
        world.Prefs = MemoryPreferenceStore.CopyOf(world.Prefs);
        while (world.Scenes.ActiveScene == GameScenes.Splash || world.Scenes.IsLoadPending)
        {
            yield return null;
        }

        bool closed = false;
        if (record != null)
        {
            ReplayDirector.Watch(world, record, () => closed = true);
        }
        else if (!ReplayDirector.Watch(world, back, () => closed = true))
        {
            throw new UsageException($"game {back} back cannot be replayed");
        }

        while (!closed)
        {
            yield return null;
        }
    }

    /// <summary>How many of the daily's first cards its line names: enough to tell two deals apart at a glance.</summary>
    public const int DailyCardsShown = 30;

    /// <summary>
    /// The headless daily's line: its date, whether it was scored, and the first cards its pile dealt
    /// (the two it began with, then one a move), read from the game's record.
    /// </summary>
    public static string DailyLine(World world)
    {
        var game = world.Services.Get<SideGame>();
        string kind = game.Kind switch
        {
            SideGameKind.Daily => "scored",
            SideGameKind.Practice => "practice",
            _ => "not dealt",
        };
        var rules = Replays.Rules(world);
        string text = world.Prefs.GetString(StoredKeys.Record);
        if (text.Length == 0 && game.Kind != SideGameKind.Main)
        {
            text = world.Services.Get<CareerStats>().RecordText(1) ?? "";
        }

        var cards = new List<string>();
        if (text.Length > 0)
        {
            var record = PlayRecord.Parse(text, rules);
            var playback = new Playback(rules, record);
            cards.AddRange(record.Start.Pile.Select(CardName));
            while (!playback.Finished && cards.Count < DailyCardsShown)
            {
                if (playback.Next() is { NewPileCard: { } card })
                {
                    cards.Add(CardName(card));
                }
            }
        }

        string date = game.Date > 0 ? DailyDeal.FromNumber(game.Date).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "-";
        return $"daily {date} ({kind}): {string.Join(' ', cards.Take(DailyCardsShown))}";
    }

    private static string CardName(StackCard card) => card.Type switch
    {
        CardType.Star => "s",
        CardType.Bomb => "b" + card.Value.ToString(CultureInfo.InvariantCulture),
        _ => card.Value.ToString(CultureInfo.InvariantCulture),
    };
}
