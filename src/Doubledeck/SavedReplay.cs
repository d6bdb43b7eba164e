using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;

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
            string file = Path.Combine(dataDir, FilePreferenceStore.FileName);
            if (RegularFile.Exists(file) && RegularFile.ReadAtMost(file, FilePreferenceStore.MaxFileBytes) is { } bytes)
            {
                File.WriteAllBytes(Path.Combine(copy, FilePreferenceStore.FileName), bytes);
            }

            var read = new FilePreferenceStore(copy, log);
            var values = new MemoryPreferenceStore();
            foreach (var pair in read.IntValues)
            {
                values.SetInt(pair.Key, pair.Value);
            }

            foreach (var pair in read.StringValues)
            {
                values.SetString(pair.Key, pair.Value);
            }

            return values;
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>Plays the K-th most recent finished game back at full speed and prints its line; no window, no frames.</summary>
    public static int RunHeadless(CommandLine options, Log log)
    {
        using var world = new World(new WorldOptions { Log = log, Prefs = ReadSave(options.ResolveDataDir(), log), Seed = options.Seed });
        PlayRecord record;
        try
        {
            record = Replays.Find(options.Replay!.Value);
        }
        catch (ReplayUnavailableException ex)
        {
            throw new UsageException(ex.Message);
        }

        var playback = new Playback(Replays.Rules(), record);
        var board = playback.PlayToEnd();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: score {board.Progress.Score}, moves {playback.CardMoves}, level {board.Progress.Level}"));
        return 0;
    }
}
