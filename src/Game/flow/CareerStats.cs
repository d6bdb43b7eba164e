using System.Globalization;
using System.Text;
using Doubledeck.Engine;
using MyGame;

namespace Game;

/// <summary>
/// The career's figures, kept in the store under keys of their own like every lasting value: read on
/// every get, written on every set. A save from before they existed reads as a fresh career.
/// </summary>
public static class CareerStats
{
    public const string GAMES_PLAYED = "STATS_GAMES_PLAYED";
    public const string HIGHEST_CARD = "STATS_HIGHEST_CARD";
    public const string TWO_ZERO_FORTY_EIGHTS = "STATS_2048S";
    public const string LONGEST_COMBO = "STATS_LONGEST_COMBO";
    public const string MERGES = "STATS_MERGES";
    public const string BOMBS_USED = "STATS_BOMBS_USED";
    public const string SECONDS_PLAYED = "STATS_SECONDS_PLAYED";
    public const string HINTS_USED = "STATS_HINTS_USED";

    /// <summary>The last finished games as "score:level" pairs, oldest first, separated by commas.</summary>
    public const string HISTORY = "STATS_HISTORY";

    public const int HISTORY_LENGTH = 100;
    public const int RECENT_GAMES = 20;

    /// <summary>Every key this type owns, for the save file's checks.</summary>
    public static readonly string[] Keys = [GAMES_PLAYED, HIGHEST_CARD, TWO_ZERO_FORTY_EIGHTS, LONGEST_COMBO, MERGES, BOMBS_USED, SECONDS_PLAYED, HINTS_USED, HISTORY];

    /// <summary>Games finished.</summary>
    public static int GamesPlayed
    {
        get => PrefManager.GetInt(GAMES_PLAYED, 0);
        set => PrefManager.SetInt(GAMES_PLAYED, value);
    }

    public static int BestScore => GameManager.BEST_SCORE;

    /// <summary>The highest card a merge ever made.</summary>
    public static int HighestCard
    {
        get => PrefManager.GetInt(HIGHEST_CARD, 0);
        set => PrefManager.SetInt(HIGHEST_CARD, value);
    }

    public static int TwoZeroFortyEights
    {
        get => PrefManager.GetInt(TWO_ZERO_FORTY_EIGHTS, 0);
        set => PrefManager.SetInt(TWO_ZERO_FORTY_EIGHTS, value);
    }

    /// <summary>The most merges one drop ever chained.</summary>
    public static int LongestCombo
    {
        get => PrefManager.GetInt(LONGEST_COMBO, 0);
        set => PrefManager.SetInt(LONGEST_COMBO, value);
    }

    public static int Merges
    {
        get => PrefManager.GetInt(MERGES, 0);
        set => PrefManager.SetInt(MERGES, value);
    }

    public static int BombsUsed
    {
        get => PrefManager.GetInt(BOMBS_USED, 0);
        set => PrefManager.SetInt(BOMBS_USED, value);
    }

    public static int SecondsPlayed
    {
        get => PrefManager.GetInt(SECONDS_PLAYED, 0);
        set => PrefManager.SetInt(SECONDS_PLAYED, value);
    }

    public static int HintsUsed
    {
        get => PrefManager.GetInt(HINTS_USED, 0);
        set => PrefManager.SetInt(HINTS_USED, value);
    }

    /// <summary>The stored history text; the same string object until the history changes, so readers can tell cheaply.</summary>
    public static string HistoryText => PrefManager.GetString(HISTORY, "");

    /// <summary>The finished games, oldest first.</summary>
    public static List<GameRecord> History => ParseHistory(HistoryText);

    /// <summary>Counts a finished game and adds it to the history, dropping the oldest past the history's length.</summary>
    public static void AddGame(int score, int level)
    {
        var history = History;
        history.Add(new GameRecord(score, level));
        int skip = Math.Max(0, history.Count - HISTORY_LENGTH);
        var text = new StringBuilder();
        for (int i = skip; i < history.Count; i++)
        {
            if (text.Length > 0)
            {
                text.Append(',');
            }

            text.Append(history[i].Score.ToString(CultureInfo.InvariantCulture)).Append(':').Append(history[i].Level.ToString(CultureInfo.InvariantCulture));
        }

        GamesPlayed += 1;
        PrefManager.SetString(HISTORY, text.ToString());
    }

    /// <summary>
    /// Reads a history text. Stored text is outside input: a text this game could not have written
    /// reads as no history, with one warning, and is replaced at the next finished game.
    /// </summary>
    public static List<GameRecord> ParseHistory(string text)
    {
        var games = new List<GameRecord>();
        if (text.Length == 0)
        {
            return games;
        }

        foreach (var entry in text.Split(','))
        {
            int colon = entry.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0
                || !int.TryParse(entry.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int score)
                || !int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int level))
            {
                World.Current?.Log.Warn($"the saved \"{HISTORY}\" could not be read; the career history starts fresh");
                return new List<GameRecord>();
            }

            games.Add(new GameRecord(score, level));
        }

        return games;
    }

    /// <summary>The mean score of the last <paramref name="count"/> games, rounded; 0 with none.</summary>
    public static int Average(IReadOnlyList<GameRecord> history, int count = RECENT_GAMES)
    {
        int from = Math.Max(0, history.Count - count);
        int n = history.Count - from;
        if (n == 0)
        {
            return 0;
        }

        long sum = 0;
        for (int i = from; i < history.Count; i++)
        {
            sum += history[i].Score;
        }

        return (int)Math.Round(sum / (double)n, MidpointRounding.AwayFromZero);
    }

    /// <summary>The median score of the last <paramref name="count"/> games (the rounded mean of the middle two for an even count); 0 with none.</summary>
    public static int Median(IReadOnlyList<GameRecord> history, int count = RECENT_GAMES)
    {
        int from = Math.Max(0, history.Count - count);
        int n = history.Count - from;
        if (n == 0)
        {
            return 0;
        }

        var scores = new int[n];
        for (int i = 0; i < n; i++)
        {
            scores[i] = history[from + i].Score;
        }

        Array.Sort(scores);
        return n % 2 == 1 ? scores[n / 2] : (int)Math.Round((scores[(n / 2) - 1] + (long)scores[n / 2]) / 2.0, MidpointRounding.AwayFromZero);
    }
}
