using System.Globalization;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Career;

/// <summary>A career with undos, killed again and again: the history, the games' records and the career's counts always tell the same story.</summary>
public sealed class RecordKillTests
{
    private const int StartCoins = 1_000_000;

    [Fact]
    public void Five_kills_during_a_career_with_undos_leave_history_records_and_counts_in_agreement()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1, ["Coins"] = StartCoins });
        var random = new Random(HardeningScale.Seed);
        var rules = BoardText.Rules with { MarkOf = null };
        int games = 0, undos = 0;
        for (int kill = 0; kill < 5; kill++)
        {
            string seed = random.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture);
            // Killed once one more game is finished and some writes of the next one followed: mid-career and mid-game, whatever the machine's speed.
            int gamesBefore = games, writes = random.Next(1, 80), writesAfter = -1;
            var watch = new SaveWatch(dir.Path);
            GameProcess.RunAndKillWhen(["--headless", "--data-dir", dir.Path, "--seed", seed, "--bot", "undoing", "--games", "1000"], () =>
            {
                watch.Look();
                if (writesAfter < 0 && watch.Ints.GetValueOrDefault(StoredKeys.GamesPlayed.Name) > gamesBefore)
                {
                    writesAfter = watch.Changes;
                }

                return writesAfter >= 0 && watch.Changes >= writesAfter + writes;
            }, TimeSpan.FromMinutes(2), $"a finished game and {writes} writes after it");

            Assert.Empty(SaveFileCheck.CorruptFiles(dir.Path));
            var (ints, strings) = SaveFileCheck.Read(dir.Path);
            games = ints.GetValueOrDefault(StoredKeys.GamesPlayed.Name);
            var history = CareerStats.ParseHistory(strings.GetValueOrDefault(StoredKeys.History.Name, ""));
            var records = strings.GetValueOrDefault(StoredKeys.Records.Name, "").Split('|');
            Assert.Equal(Math.Min(games, CareerStats.HistoryLength), history.Count);
            Assert.Equal(history.Count, records.Length);

            // Every record plays back to the score and level its history entry holds.
            int undosInRecords = 0;
            for (int i = 0; i < records.Length; i++)
            {
                var record = PlayRecord.Parse(records[i], rules);
                var end = new Playback(rules, record).PlayToEnd();
                Assert.True(end.IsGameOver, $"kill {kill + 1}: the record of game {i + 1} does not end its game");
                Assert.Equal((history[i].Score, history[i].Level), (end.Progress.Score, end.Progress.Level));
                undosInRecords += record.Moves.Count(c => c == 'z');
            }

            // The game in play has its record too, and every undo counted is noted in one record or the other, and paid for.
            string current = strings.GetValueOrDefault(StoredKeys.Record.Name, "");
            int undosNow = current.Length == 0 ? 0 : PlayRecord.Parse(current, rules).Moves.Count(c => c == 'z');
            undos = ints.GetValueOrDefault(StoredKeys.UndosUsed.Name);
            Assert.Equal(undosInRecords + undosNow, undos);
            Assert.Equal(StartCoins - (100 * undos), ints.GetValueOrDefault(StoredKeys.Coins.Name));
        }

        Assert.True(games >= 5 && undos > 0, $"{games} games and {undos} undos prove nothing");
    }
}
