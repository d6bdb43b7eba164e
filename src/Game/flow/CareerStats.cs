using System.Globalization;
using System.Text;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The career's figures, kept in the store like every lasting value: read on every get, written on
/// every set.
/// </summary>
public sealed class CareerStats(World world) : IWorldService<CareerStats>
{
    public const int HistoryLength = 100;
    public const int RecentGames = 20;

    /// <summary>The figures a move may raise, the career's and the game's.</summary>
    private static readonly StoredKey[] MoveFigures =
    [
        StoredKeys.Merges, StoredKeys.BombsUsed, StoredKeys.TwoZeroFortyEights, StoredKeys.HighestCard, StoredKeys.LongestCombo,
        .. StoredKeys.ThisGame,
    ];

    private readonly StoredEntries _beforeMove = new();
    private readonly char[] _figuresText = new char[MoveFigures.Length * 12];
    private char[] _records = [];

    /// <summary>Games finished.</summary>
    public int GamesPlayed => world.Prefs.GetInt(StoredKeys.GamesPlayed);

    /// <summary>The highest score ever reached; the saver stores it with the move that raised it.</summary>
    public int BestScore => world.Prefs.GetInt(StoredKeys.BestScore);

    /// <summary>Games started, counted when play begins.</summary>
    public int GamesStarted
    {
        get => world.Prefs.GetInt(StoredKeys.TotalGameCount);
        set => world.Prefs.SetInt(StoredKeys.TotalGameCount, value);
    }

    public void CountGameStarted() => GamesStarted = Saturating.Add(GamesStarted, 1);

    /// <summary>The highest card a merge ever made.</summary>
    public int HighestCard
    {
        get => world.Prefs.GetInt(StoredKeys.HighestCard);
        set => world.Prefs.SetInt(StoredKeys.HighestCard, value);
    }

    public int TwoZeroFortyEights => world.Prefs.GetInt(StoredKeys.TwoZeroFortyEights);

    /// <summary>The most merges one drop ever chained.</summary>
    public int LongestCombo
    {
        get => world.Prefs.GetInt(StoredKeys.LongestCombo);
        set => world.Prefs.SetInt(StoredKeys.LongestCombo, value);
    }

    public int Merges => world.Prefs.GetInt(StoredKeys.Merges);

    public int BombsUsed => world.Prefs.GetInt(StoredKeys.BombsUsed);

    public int SecondsPlayed => world.Prefs.GetInt(StoredKeys.SecondsPlayed);

    public int HintsUsed => world.Prefs.GetInt(StoredKeys.HintsUsed);

    /// <summary>A hint was shown.</summary>
    public void CountHint() => Add(StoredKeys.HintsUsed, 1);

    /// <summary>The latest date (yyyymmdd) whose scored daily was begun; 0 before the first.</summary>
    public int DailyLastDate => world.Prefs.GetInt(StoredKeys.DailyLastDate);

    /// <summary>The date of the last finished scored daily, and its score.</summary>
    public int DailyFinishedDate => world.Prefs.GetInt(StoredKeys.DailyFinishedDate);

    public int DailyLastScore => world.Prefs.GetInt(StoredKeys.DailyLastScore);

    public int DailyBest => world.Prefs.GetInt(StoredKeys.DailyBest);

    public int DailyDays => world.Prefs.GetInt(StoredKeys.DailyDays);

    public int DailyStreak => world.Prefs.GetInt(StoredKeys.DailyStreak);

    public int DailyLongestStreak => world.Prefs.GetInt(StoredKeys.DailyLongestStreak);

    /// <summary>
    /// Counts a finished scored daily of <paramref name="date"/>: its score, the best, the days played and
    /// the streak, which goes on from the day before and starts again after a day left out.
    /// </summary>
    public void ScoreDaily(int date, int score)
    {
        if (date <= DailyFinishedDate)
        {
            return;
        }

        bool follows = DailyFinishedDate > 0 && Model.DailyDeal.DateNumber(Model.DailyDeal.FromNumber(DailyFinishedDate).AddDays(1)) == date;
        int streak = follows ? Saturating.Add(DailyStreak, 1) : 1;
        world.Prefs.SetInt(StoredKeys.DailyFinishedDate, date);
        world.Prefs.SetInt(StoredKeys.DailyLastScore, score);
        world.Prefs.SetInt(StoredKeys.DailyBest, Math.Max(DailyBest, score));
        Add(StoredKeys.DailyDays, 1);
        world.Prefs.SetInt(StoredKeys.DailyStreak, streak);
        world.Prefs.SetInt(StoredKeys.DailyLongestStreak, Math.Max(DailyLongestStreak, streak));
    }

    /// <summary>Raises a count, stopping at the largest int rather than wrapping round to a negative one.</summary>
    public void Add(StoredInt key, int amount)
    {
        if (amount > 0)
        {
            world.Prefs.SetInt(key, Saturating.Add(world.Prefs.GetInt(key), amount));
        }
    }

    /// <summary>The stored history text; the same string object until the history changes, so readers can tell cheaply.</summary>
    public string HistoryText => world.Prefs.GetString(StoredKeys.History);

    /// <summary>The finished games, oldest first.</summary>
    public List<GameRecord> History => ParseHistory(HistoryText, world.Log);

    public int UndosUsed => world.Prefs.GetInt(StoredKeys.UndosUsed);

    /// <summary>
    /// Counts a finished game and adds it and its record (empty when it has none) to the history,
    /// dropping the oldest past the history's length. A record never outlives its game in the history.
    /// </summary>
    public void AddGame(int score, int level, ReadOnlySpan<char> record = default)
    {
        var history = History;
        history.Add(new GameRecord(score, level));
        int skip = Math.Max(0, history.Count - HistoryLength);
        Add(StoredKeys.GamesPlayed, 1);
        world.Prefs.SetString(StoredKeys.History, WriteHistory(history.GetRange(skip, history.Count - skip)));

        // The records run to a hundred games' moves: the oldest are cut off the text and this one
        // added to its end in a kept buffer, not split apart and joined again.
        if (record.Contains(RecordSeparator))
        {
            record = default;
        }

        var kept = world.Prefs.GetText(StoredKeys.Records);
        int count = kept.Length == 0 ? 0 : kept.Count(RecordSeparator) + 1;
        int extra = Math.Max(0, count + 1 - (history.Count - skip));
        for (int i = 0; i < extra && i < count; i++)
        {
            int cut = kept.IndexOf(RecordSeparator);
            kept = cut < 0 ? default : kept[(cut + 1)..];
        }

        int length = extra < count ? kept.Length + 1 + record.Length : record.Length;
        if (_records.Length < length)
        {
            _records = new char[Math.Max(length, _records.Length * 2)];
        }

        var records = _records.AsSpan(0, length);
        if (extra < count)
        {
            kept.CopyTo(records);
            records[kept.Length] = RecordSeparator;
        }

        record.CopyTo(records[(length - record.Length)..]);
        length = GiveWayOldestFirst(records);
        world.Prefs.SetText(StoredKeys.Records, records[..length]);
    }

    private const char RecordSeparator = '|';

    /// <summary>
    /// What the records may take together: a hundred of the longest would outgrow what the save file
    /// may hold, and every write after would be refused.
    /// </summary>
    public const int MaxRecordsLength = 768 * 1024;

    /// <summary>Empties the oldest records until they all fit, their games staying in the history without a replay; returns the new length.</summary>
    private static int GiveWayOldestFirst(Span<char> records)
    {
        int length = records.Length, start = 0;
        while (length > MaxRecordsLength)
        {
            int end = records[start..length].IndexOf(RecordSeparator);
            if (end < 0)
            {
                break;
            }

            records[(start + end)..length].CopyTo(records[start..]);
            length -= end;
            start++;
        }

        return length;
    }

    /// <summary>The stored records, oldest first, aligned with the history's newest games; each still to be read.</summary>
    private List<string> RecordTexts()
    {
        string text = world.Prefs.GetString(StoredKeys.Records);
        return text.Length == 0 ? new List<string>() : new List<string>(text.Split(RecordSeparator));
    }

    /// <summary>
    /// The record of the <paramref name="back"/>-th most recent finished game (1 = the last), still to be
    /// read; empty when that game has none (finished before records were kept, or too long to keep), null
    /// when the history has no such game.
    /// </summary>
    public string? RecordText(int back)
    {
        int games = History.Count;
        if (back < 1 || back > games)
        {
            return null;
        }

        var records = RecordTexts();
        return back <= records.Count ? records[^back] : "";
    }

    /// <summary>The history's text: "score:level" pairs, oldest first, separated by commas; <see cref="ParseHistory"/> reads it.</summary>
    public static string WriteHistory(IReadOnlyList<GameRecord> games)
    {
        var text = new StringBuilder();
        foreach (var game in games)
        {
            if (text.Length > 0)
            {
                text.Append(',');
            }

            text.Append(game.Score.ToString(CultureInfo.InvariantCulture)).Append(':').Append(game.Level.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a history text. Stored text is outside input: an entry this game could not have written
    /// is dropped alone, with one warning for them all, and the text is written without it at the next
    /// finished game; the rest of the career stays.
    /// </summary>
    public static List<GameRecord> ParseHistory(string text, Log? log = null)
    {
        var games = new List<GameRecord>();
        if (text.Length == 0)
        {
            return games;
        }

        int dropped = 0;
        foreach (var entry in text.Split(','))
        {
            int colon = entry.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0
                || !int.TryParse(entry.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int score)
                || !int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int level))
            {
                dropped++;
                continue;
            }

            games.Add(new GameRecord(score, level));
        }

        if (dropped > 0)
        {
            log?.Warn($"{dropped} of the {dropped + games.Count} games in the saved \"{StoredKeys.History.Name}\" could not be read and are left out");
        }

        return games;
    }

    /// <summary>The mean score of the last <paramref name="count"/> games, rounded; 0 with none.</summary>
    public static int Average(IReadOnlyList<GameRecord> history, int count = RecentGames)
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
    public static int Median(IReadOnlyList<GameRecord> history, int count = RecentGames)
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

    /// <summary>Adds a move's figures to the game being played, in the same frame as the career's.</summary>
    public void AddToThisGame(int merges, int twoZeroFortyEights, int highestCard, int longestCombo)
    {
        Add(StoredKeys.GameMerges, merges);
        Add(StoredKeys.GameTwoZeroFortyEights, twoZeroFortyEights);
        world.Prefs.SetInt(StoredKeys.GameHighestCard, Math.Max(world.Prefs.GetInt(StoredKeys.GameHighestCard), highestCard));
        world.Prefs.SetInt(StoredKeys.GameLongestCombo, Math.Max(world.Prefs.GetInt(StoredKeys.GameLongestCombo), longestCombo));
    }

    /// <summary>The game being played so far, for its game-over panel: merges, longest combo, 2048s and highest card.</summary>
    public (int Merges, int LongestCombo, int TwoZeroFortyEights, int HighestCard) ThisGame
        => (world.Prefs.GetInt(StoredKeys.GameMerges), world.Prefs.GetInt(StoredKeys.GameLongestCombo),
            world.Prefs.GetInt(StoredKeys.GameTwoZeroFortyEights), world.Prefs.GetInt(StoredKeys.GameHighestCard));

    public void ClearThisGame()
    {
        foreach (var key in StoredKeys.ThisGame)
        {
            world.Prefs.DeleteKey(key);
        }
    }

    /// <summary>Keeps the figures the next move may raise, as they stand, for an undo of that move, in the store too, so the undo outlives a restart.</summary>
    public void KeepForUndo()
    {
        _beforeMove.Clear();
        _beforeMove.Keep(world.Prefs, MoveFigures);
        world.Prefs.SetText(StoredKeys.UndoFigures, WriteFigures(world.Prefs, _figuresText));
    }

    /// <summary>
    /// Takes up the stored figures of the last move's undo after a restart; false (the stored text
    /// removed) when there are none or they are not ones the game writes.
    /// </summary>
    public bool RestoreUndo()
    {
        string text = world.Prefs.GetString(StoredKeys.UndoFigures);
        var kept = ReadFigures(text);
        _beforeMove.Clear();
        if (kept == null)
        {
            world.Prefs.DeleteKey(StoredKeys.UndoFigures);
            return false;
        }

        _beforeMove.Keep(kept, MoveFigures);
        return true;
    }

    /// <summary>The undo is used or can no longer be: its stored figures go.</summary>
    public void ForgetUndo() => world.Prefs.DeleteKey(StoredKeys.UndoFigures);

    /// <summary>Puts the figures back as they were before the last move, and counts the undo.</summary>
    public void TakeBack()
    {
        _beforeMove.PutBack(world.Prefs);
        ForgetUndo();
        Add(StoredKeys.UndosUsed, 1);
    }

    /// <summary>The figures a move may raise, comma-separated in their order, "-" for an absent one; <see cref="ReadFigures"/> reads it.</summary>
    public static ReadOnlySpan<char> WriteFigures(IPreferenceStore store, char[] buffer)
    {
        int length = 0;
        for (int i = 0; i < MoveFigures.Length; i++)
        {
            if (i > 0)
            {
                buffer[length++] = ',';
            }

            var key = (StoredInt)MoveFigures[i];
            if (!store.HasKey(key.Name))
            {
                buffer[length++] = '-';
            }
            else
            {
                store.GetInt(key).TryFormat(buffer.AsSpan(length), out int written, provider: CultureInfo.InvariantCulture);
                length += written;
            }
        }

        return buffer.AsSpan(0, length);
    }

    /// <summary>The figures of a <see cref="WriteFigures"/> text, as entries of a store of their own; null when the text is not one the game writes.</summary>
    public static MemoryPreferenceStore? ReadFigures(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != MoveFigures.Length)
        {
            return null;
        }

        var figures = new MemoryPreferenceStore();
        for (int i = 0; i < parts.Length; i++)
        {
            var key = (StoredInt)MoveFigures[i];
            if (parts[i] == "-")
            {
                continue;
            }

            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || !key.Allows(value))
            {
                return null;
            }

            figures.SetInt(key.Name, value);
        }

        return figures;
    }

    public static CareerStats Create(World world) => new(world);
}
