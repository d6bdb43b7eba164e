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
    public static PlayRecord Find(CommandLine options, Log log)
    {
        using var world = new World(new WorldOptions { Log = log, Prefs = ReadSave(options.ResolveDataDir(), log), Seed = options.Seed });
        try
        {
            return Replays.Find(world, options.Replay!.Value);
        }
        catch (ReplayUnavailableException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    /// <summary>Plays the K-th most recent finished game back at full speed and prints its line; no window, no frames.</summary>
    public static int RunHeadless(CommandLine options, Log log)
    {
        var record = Find(options, log);
        using var world = new World(new WorldOptions { Log = log });
        var playback = new Playback(Replays.Rules(world), record);
        var board = playback.PlayToEnd();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: score {board.Progress.Score}, moves {playback.CardMoves}, level {board.Progress.Level}"));
        return 0;
    }

    /// <summary>The run's driver in a window: opens the replay on a copy of the store and lasts until the player closes it.</summary>
    public static IEnumerable Watch(World world, int back)
    {
        // From the first frame on, nothing the run does reaches the file: the splash and the menu play on a copy too.
        world.Prefs = ReplayDirector.CopyOf(world.Prefs);
        while (world.Scenes.ActiveScene == GameScenes.Splash || world.Scenes.IsLoadPending)
        {
            yield return null;
        }

        bool closed = false;
        if (!ReplayDirector.Watch(world, back, () => closed = true))
        {
            throw new UsageException($"game {back} back cannot be replayed");
        }

        while (!closed)
        {
            yield return null;
        }
    }
}
