using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Services;

/// <summary>
/// Games played beside the main one: the day's daily and challenge deals. Each plays through the
/// world's store seen through a slot, so the main game's board, progress and multiplier stay exactly
/// as they were; leaving puts the main store back. The scored daily's slot is kept in the save file,
/// a practice or a challenge plays on a copy that is forgotten.
/// </summary>
public sealed class SideGames(World world) : IWorldService<SideGames>
{
    private IPreferenceStore? _main;

    public static SideGames Create(World world) => new(world);

    /// <summary>The store of the main game, whatever is being played now.</summary>
    public IPreferenceStore MainStore => _main ?? world.Prefs;

    public SideGame Game => world.Services.Get<SideGame>();

    /// <summary>
    /// Puts the daily of <paramref name="today"/> on the board: the day's scored attempt when no scored
    /// daily of this date (or a later one, as a clock set back would find) was begun; the one begun today
    /// when it is unfinished; else practice. Returns which.
    /// </summary>
    public SideGameKind StartDaily(DateOnly today)
    {
        Leave();
        var main = world.Prefs;
        int date = DailyDeal.DateNumber(today);
        int last = main.GetInt(StoredKeys.DailyLastDate);
        var slot = new SlotPreferenceStore(main, StoredKeys.DailySlot, StoredKeys.OwnedByAGame);
        if (date > last)
        {
            // The attempt counts from its first frame: a quit, a crash or the clock set back never opens another.
            main.SetInt(StoredKeys.DailyLastDate, date);
            slot.DeleteAll();
            BoardSaver.WriteStart(slot, Fresh(today, main.GetInt(StoredKeys.DailyBest)));
            Enter(slot, SideGameKind.Daily, date);
        }
        else if (date == last && slot.HasKey(StoredKeys.Deck) && !slot.GetBool(StoredKeys.IsGameOver))
        {
            slot.LeaveOutValuesOutOfRange(world.Log);
            Enter(slot, SideGameKind.Daily, date);
        }
        else
        {
            StartPractice(today);
        }

        return Game.Kind;
    }

    /// <summary>The daily of <paramref name="day"/> as practice: scored nowhere, kept nowhere.</summary>
    public void StartPractice(DateOnly day)
    {
        Leave();
        var copy = Copy(world.Prefs);
        BoardSaver.WriteStart(copy, Fresh(day, 0));
        Enter(copy, SideGameKind.Practice, DailyDeal.DateNumber(day));
    }

    /// <summary>A new game from a challenge's start, with the score to beat; kept nowhere.</summary>
    public void StartChallenge(PlayRecord challenge, int target)
    {
        Leave();
        var copy = Copy(world.Prefs);
        BoardSaver.WriteStart(copy, BoardModel.FromSnapshot(Replays.Rules(world), challenge.Start with { GameOver = false }));
        Enter(copy, SideGameKind.Challenge, target: target);
    }

    /// <summary>The daily a run was started for (<c>--daily</c>), dealt when its board is first built, past the splash and the menu.</summary>
    public DateOnly? DailyAtStart { get; set; }

    /// <summary>Called as the game scene is built: deals the run's daily when one waits, and hands a finished side game's board back to the main game.</summary>
    public void BeforeGameScene()
    {
        if (DailyAtStart is { } day)
        {
            DailyAtStart = null;
            StartDaily(day);
            return;
        }

        if (_main != null && world.Prefs.GetBool(StoredKeys.IsGameOver))
        {
            Leave();
        }
    }

    /// <summary>Back to the main game, when a side game is on; the main store as it was.</summary>
    public void Leave()
    {
        if (_main != null)
        {
            world.Prefs = _main;
            _main = null;
        }

        Game.Set(SideGameKind.Main);
    }

    private BoardModel Fresh(DateOnly day, int best)
        => new(Replays.Rules(world), DailyDeal.DeckOf(day), Progress.Start with { BestScore = best });

    private static SlotPreferenceStore Copy(IPreferenceStore main)
    {
        var copy = new SlotPreferenceStore(MemoryPreferenceStore.CopyOf(main), StoredKeys.DailySlot, StoredKeys.OwnedByAGame);
        copy.DeleteAll();
        return copy;
    }

    private void Enter(IPreferenceStore store, SideGameKind kind, int date = 0, int target = 0)
    {
        _main = world.Prefs;
        world.Prefs = store;
        Game.Set(kind, date, target);
        // The log says which store the moves now go to: a report about a lost main game starts here.
        world.Log.Info(FormattableString.Invariant($"{kind.ToString().ToLowerInvariant()} game begun beside the main one (date {date}, target {target})"));
    }
}
