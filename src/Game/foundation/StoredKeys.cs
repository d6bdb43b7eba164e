using System.Globalization;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// Every entry the game keeps in its save file, with its kind and what it reads as while absent.
/// The names are the file's format: renaming one loses what players have stored under it.
/// </summary>
public static class StoredKeys
{
    public static readonly StoredInt Score = StoredInt.Count("Score");
    public static readonly StoredInt Multiplier = new("ScoreMultiplexer", 1, Min: 1);
    public static readonly StoredInt Level = new("Level", 1, Min: 1);
    public static readonly StoredInt ScoreToNextLevel = StoredInt.Count("ScoreToNextLevel");
    public static readonly StoredInt ElapsedScoreForNextLevel = StoredInt.Count("ElapsedScoreForNextLevel");

    /// <summary>The last game ended and its board has not been reset yet.</summary>
    public static readonly StoredInt IsGameOver = new("IsGameOvered", 0);

    public static readonly StoredInt BestScore = StoredInt.Count("BEST_SCORE");
    public static readonly StoredInt TotalGameCount = StoredInt.Count("TOTAL_GAME_COUNT");
    public static readonly StoredInt IsSoundEnable = new("IsSoundEnable", 1);
    public static readonly StoredInt Coins = StoredInt.Count("Coins");
    public static readonly StoredInt EnableAds = new("EnableAds", 1);

    /// <summary>The player's answer to the consent question; absent until it is answered.</summary>
    public static readonly StoredInt ConsentActive = new("ConsentActive", 0);

    /// <summary>Game overs still to let pass before the next interstitial; drawn when absent.</summary>
    public static readonly StoredInt AdsPassLeftCount = StoredInt.Count("AdsPassLeftCount");

    public static readonly StoredInt Rated = new("Rated", 0);

    /// <summary>The rating prompt waits until more games than this were started.</summary>
    public static readonly StoredInt RatingNextMinCount = StoredInt.Count("Rating_NEXT_MIN_COUNT", 5);

    public static readonly StoredText Drawer = new("_drawer", "");
    public static readonly StoredText Discarder = new("_discarder", "");

    /// <summary>The bomb slot's lock, "True" or "False"; it outlives a finished game.</summary>
    public static readonly StoredText BombCardDrawer = new("_bombCardDrawer", "");

    /// <summary>The pile's random source as sixteen hex digits; it deals on into the next game. Absent in saves from before it, which then start a deck.</summary>
    public static readonly StoredText Deck = new("_deck", "");

    /// <summary>The record of the game in play: where it began and every move since, for its replay once it is finished.</summary>
    public static readonly StoredText Record = new("_record", "");

    /// <summary>The board before the last move, as a record that begins there, written with the move: the move's undo outlives a restart.</summary>
    public static readonly StoredText Undo = new("_undo", "");

    /// <summary>The career's and the game's figures before the last move, for its undo; "-" for one that was absent.</summary>
    public static readonly StoredText UndoFigures = new("_undoFigures", "");

    // The career's statistics: a prefix of their own keeps them apart from every other entry, and a save from before them reads as a fresh career.

    /// <summary>Games finished.</summary>
    public static readonly StoredInt GamesPlayed = StoredInt.Count("STATS_GAMES_PLAYED");

    /// <summary>The highest card a merge ever made.</summary>
    public static readonly StoredInt HighestCard = new("STATS_HIGHEST_CARD", 0, Min: 0, Max: Model.StackCard.HighestValue);

    public static readonly StoredInt TwoZeroFortyEights = StoredInt.Count("STATS_2048S");

    /// <summary>The most merges one drop ever chained.</summary>
    public static readonly StoredInt LongestCombo = StoredInt.Count("STATS_LONGEST_COMBO");

    public static readonly StoredInt Merges = StoredInt.Count("STATS_MERGES");
    public static readonly StoredInt BombsUsed = StoredInt.Count("STATS_BOMBS_USED");
    public static readonly StoredInt SecondsPlayed = StoredInt.Count("STATS_SECONDS_PLAYED");
    public static readonly StoredInt HintsUsed = StoredInt.Count("STATS_HINTS_USED");

    /// <summary>The last finished games as "score:level" pairs, oldest first, separated by commas.</summary>
    public static readonly StoredText History = new("STATS_HISTORY", "");

    /// <summary>The records of the games in the history, oldest first, separated by '|'; an empty one where a game has none. The last entry is the last game's.</summary>
    public static readonly StoredText Records = new("STATS_RECORDS", "");

    public static readonly StoredInt UndosUsed = StoredInt.Count("STATS_UNDOS_USED");

    // The player's settings: new entries, so a save from before them reads their defaults.

    public static readonly StoredInt EffectsVolume = new("SETTINGS_EFFECTS_VOLUME", 100);
    public static readonly StoredInt ReducedMotion = new("SETTINGS_REDUCED_MOTION", 0);
    public static readonly StoredInt ColourBlindPalette = new("SETTINGS_COLOUR_BLIND_PALETTE", 0);
    public static readonly StoredInt InterfaceSize = new("SETTINGS_INTERFACE_SIZE", 100);

    /// <summary>The language chosen in the settings, by its code; empty follows the system's.</summary>
    public static readonly StoredText Language = new("SETTINGS_LANGUAGE", "");

    // The figures of the game being played, for its game-over panel; cleared when the next game starts.

    public static readonly StoredInt GameMerges = StoredInt.Count("GAME_MERGES");
    public static readonly StoredInt GameLongestCombo = StoredInt.Count("GAME_LONGEST_COMBO");
    public static readonly StoredInt GameTwoZeroFortyEights = StoredInt.Count("GAME_2048S");
    public static readonly StoredInt GameHighestCard = new("GAME_HIGHEST_CARD", 0, Min: 0, Max: Model.StackCard.HighestValue);

    public static IReadOnlyList<StoredKey> ThisGame { get; } = [GameMerges, GameLongestCombo, GameTwoZeroFortyEights, GameHighestCard];

    // What the board has taught: its names go once the player has used the part they name.

    public static readonly StoredInt HoldersUsed = new("GUIDE_HOLDERS_USED", 0);

    /// <summary>The guided first game was finished or skipped: it is never forced again.</summary>
    public static readonly StoredInt GuideDone = new("GUIDE_DONE", 0);

    /// <summary>The guide's step under way, from 1; 0 while none is.</summary>
    public static readonly StoredInt GuideStep = StoredInt.Count("GUIDE_STEP");

    /// <summary>The later tips already shown, one bit each.</summary>
    public static readonly StoredInt GuideTips = StoredInt.Count("GUIDE_TIPS");
    public static readonly StoredInt BombSlotUsed = new("GUIDE_BOMB_SLOT_USED", 0);

    // The daily game's summary, beside every game's slot: dates as numbers yyyymmdd, so later is larger.

    /// <summary>The latest date whose scored daily was begun: a date up to it is only ever practice, whatever the clock says later.</summary>
    public static readonly StoredInt DailyLastDate = StoredInt.Count("DAILY_LAST_DATE");

    /// <summary>The date of the last scored daily that was finished, and its score.</summary>
    public static readonly StoredInt DailyFinishedDate = StoredInt.Count("DAILY_FINISHED_DATE");
    public static readonly StoredInt DailyLastScore = StoredInt.Count("DAILY_LAST_SCORE");
    public static readonly StoredInt DailyBest = StoredInt.Count("DAILY_BEST");
    public static readonly StoredInt DailyDays = StoredInt.Count("DAILY_DAYS");
    public static readonly StoredInt DailyStreak = StoredInt.Count("DAILY_STREAK");
    public static readonly StoredInt DailyLongestStreak = StoredInt.Count("DAILY_LONGEST_STREAK");

    public static IReadOnlyList<StoredKey> Daily { get; } = [DailyLastDate, DailyFinishedDate, DailyLastScore, DailyBest, DailyDays, DailyStreak, DailyLongestStreak];

    /// <summary>The prefix under which the scored daily's own game is kept.</summary>
    public const string DailySlot = "DAILY.";

    /// <summary>
    /// The entries of one game and its career, which a game played beside the main one (a daily, a
    /// challenge) keeps under a slot of its own; coins, settings and what the guide has taught are shared.
    /// </summary>
    public static bool OwnedByAGame(string name) => name.StartsWith("Stack_", StringComparison.Ordinal) || GameKeyNames.Contains(name);

    /// <summary>The settings' entries; fullscreen is the window's own and kept with its size and place.</summary>
    public static IReadOnlyList<StoredKey> Settings { get; } = [EffectsVolume, ReducedMotion, ColourBlindPalette, InterfaceSize, Language];

    /// <summary>The entries only a finished game changes, and most of a long career's save: kept in a file of their own, so a move does not write them.</summary>
    public static IReadOnlyList<StoredKey> FinishedGames { get; } = [History, Records];

    /// <summary>The career's entries.</summary>
    public static IReadOnlyList<StoredKey> Career { get; } = [GamesPlayed, HighestCard, TwoZeroFortyEights, LongestCombo, Merges, BombsUsed, SecondsPlayed, HintsUsed, History, Records, UndosUsed];

    /// <summary>The entries of fixed name; the stacks' entries come from <see cref="Stack"/>.</summary>
    public static IReadOnlyList<StoredKey> Fixed { get; } =
    [
        Score, Multiplier, Level, ScoreToNextLevel, ElapsedScoreForNextLevel, IsGameOver, BestScore, TotalGameCount,
        IsSoundEnable, Coins, EnableAds, ConsentActive, AdsPassLeftCount, Rated, RatingNextMinCount, Drawer, Discarder, BombCardDrawer, Deck, Record, Undo, UndoFigures,
        .. Career, .. Settings, .. ThisGame, HoldersUsed, BombSlotUsed, GuideDone, GuideStep, GuideTips, .. Daily,
    ];

    /// <summary>The saved record of the stack at <paramref name="index"/>, counted from the left.</summary>
    public static StoredText Stack(int index) => (uint)index < (uint)StackKeys.Length ? StackKeys[index] : NewStackKey(index);

    /// <summary>Every move names a stack's key: those of the board's stacks are made once.</summary>
    private static readonly StoredText[] StackKeys = [.. Enumerable.Range(0, 8).Select(NewStackKey)];

    private static StoredText NewStackKey(int index) => new(string.Format(CultureInfo.InvariantCulture, "Stack_{0}", index), "");

    // After the lists it is made of, which are set in the order they are written.
    private static readonly HashSet<string> GameKeyNames =
    [
        .. new StoredKey[]
        {
            Score, Multiplier, Level, ScoreToNextLevel, ElapsedScoreForNextLevel, IsGameOver, BestScore, TotalGameCount,
            Drawer, Discarder, BombCardDrawer, Deck, Record, Undo, UndoFigures,
        }.Concat(Career).Concat(ThisGame).Select(key => key.Name),
    ];
}
