using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// An earlier day's daily played again from the statistics, headless on the real game screen: it deals
/// that date's cards, as <c>--daily</c> on that date does, and is practice that no daily figure counts.
/// </summary>
public sealed class PastDailyTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static void Key(GameRun run, Key key)
    {
        run.World.Input.PressKey(key);
        run.Step();
        run.World.Input.ReleaseKey(key);
    }

    /// <summary>
    /// Every entry of the save that a daily's score or slot is kept in, as the store holds it; but the
    /// scored daily's time played, which rightly grows while it is on screen.
    /// </summary>
    private static List<string> DailyEntries(IPreferenceStore prefs)
    {
        var values = Assert.IsAssignableFrom<MemoryPreferenceStore>(prefs);
        return values.IntValues.Select(pair => pair.Key + "=" + pair.Value.ToString(CultureInfo.InvariantCulture))
            .Concat(values.StringValues.Select(pair => pair.Key + "=" + pair.Value))
            .Where(entry => entry.StartsWith("DAILY", StringComparison.Ordinal) && !entry.StartsWith("DAILY." + StoredKeys.SecondsPlayed.Name + "=", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    [Fact]
    public void A_day_chosen_by_keys_pad_and_pointer_deals_that_dates_cards_as_practice_scored_nowhere()
    {
        var day = DailyDeal.Today(DateTimeOffset.UtcNow).AddDays(-5);
        using var other = new TempDir();
        string onThatDate = DailyTests.Cards(DailyTests.DailyLine(DailyTests.Daily(other.Path, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))));

        // A scored daily of today, left half-way, is what the practice must leave alone.
        SaveFile.Write(_dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.World.Services.Get<Game.Services.SideGames>().StartDaily(DailyDeal.Today(DateTimeOffset.UtcNow));
        run.World.Services.Get<GameManager>().LoadGame(new LoadGameData(GameType.New, 0), false, 1f);
        run.UntilPlayable();
        run.RunScript("settle", "drag drawer stack 0", "settle");
        var daily = DailyEntries(run.Prefs);
        int gamesPlayed = run.World.Services.Get<Game.Services.SideGames>().MainStore.GetInt(StoredKeys.GamesPlayed);

        run.World.Input.PadConnected = true;
        GameScreen.Of(run.World)!.Ui!.ShowStats();
        run.Step(30);
        var picker = GameScreen.Of(run.World)!.Ui!.StatsPanel!.SceneObject.GetComponentInChildren<PastDailyPicker>()!;
        for (int i = 0; i < 40 && run.World.Ui.Focused?.SceneObject.Name != ButtonNames.PastDailyButton; i++)
        {
            Key(run, Engine.Key.Tab);
        }

        Assert.Equal(ButtonNames.PastDailyButton, run.World.Ui.Focused?.SceneObject.Name);
        Key(run, Engine.Key.Left);
        Key(run, Engine.Key.Left);
        Key(run, Engine.Key.Left);
        Key(run, Engine.Key.Right);
        run.World.Input.PressPad(PadButton.Left);
        run.Step();
        // The focus stayed on the deal's button throughout: Left and Right chose days, not buttons.
        Assert.Equal((3, ButtonNames.PastDailyButton), (picker.DaysBack, run.World.Ui.Focused?.SceneObject.Name));
        run.Run(run.Driver.Click(ButtonNames.PastDailyEarlierButton));
        run.Run(run.Driver.Click(ButtonNames.PastDailyEarlierButton));
        Assert.Equal(day, picker.Day);
        var caption = picker.SceneObject.Find(ButtonNames.PastDailyButton)!.Find("Caption")!.GetComponent<Label>()!;
        Assert.Equal("PRACTICE " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), caption.Text);

        run.Run(run.Driver.Click(ButtonNames.PastDailyButton));
        run.StepUntil(() => run.World.Services.Get<SideGame>().Kind == SideGameKind.Practice && GameScreen.Of(run.World) is { } screen && BoardInput.TakesInput(screen), what: "the practice to be dealt");
        Assert.Equal(DailyDeal.DateNumber(day), run.World.Services.Get<SideGame>().Date);
        Assert.Equal("PRACTICE " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), GameScreen.Of(run.World)!.Ui!.GamePlayPanel!.SceneObject.Find("ScoreCaption")!.GetComponent<Label>()!.Text);

        // The short-sighted player to the end, as the command line's daily plays it.
        var cards = run.Manager.Model.Pile.Select(CardName).ToList();
        while (!run.Manager.Model.IsGameOver)
        {
            var outcome = run.Manager.Play(GreedyChoice.Choose(run.Manager.Model.View()));
            Assert.True(outcome.Accepted);
            if (outcome.NewPileCard is { } card)
            {
                cards.Add(CardName(card));
            }

            run.Settle();
        }

        Assert.Equal(onThatDate, string.Join(' ', cards.Take(30)));
        run.StepUntil(() => GameScreen.Of(run.World)?.Ui?.GameOverPanel is { Showing: true }, what: "the game over");
        Assert.Equal(daily, DailyEntries(run.Prefs));
        Assert.Equal(gamesPlayed, run.World.Services.Get<Game.Services.SideGames>().MainStore.GetInt(StoredKeys.GamesPlayed));
    }

    private static string CardName(StackCard card) => card.Type switch
    {
        CardType.Star => "s",
        CardType.Bomb => "b" + card.Value.ToString(CultureInfo.InvariantCulture),
        _ => card.Value.ToString(CultureInfo.InvariantCulture),
    };
}
