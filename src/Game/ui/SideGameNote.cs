using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Says which game is on the board when it is not the main one: over the score, the daily's date, a
/// practice or a challenge's target; at the game over, the daily's streak or whether the target fell.
/// </summary>
public sealed class SideGameNote : Component
{
    private Label? _label;
    private Func<int>? _score;
    private string _mainText = "";
    private SideGame? _game;
    private CareerStats? _career;

    /// <summary>Scene wiring: the label, what it says in the main game, and the game's score when the note is the game over's.</summary>
    public void Configure(Label label, string mainText, CareerRecorder career, Func<int>? score = null)
    {
        _label = label;
        _game = career.Game;
        _career = career.Stats;
        _mainText = mainText;
        _score = score;
        if (score == null)
        {
            // The game over's note waits for its panel: the board has no score yet while the scene is built.
            Refresh();
        }
    }

    protected override void OnActivated() => Refresh();

    /// <summary>The game just finished as a challenge code, copied and shown here by its first groups.</summary>
    public void ShareLastGame()
    {
        if (_label != null)
        {
            _label.Text = Share(World, 1);
        }
    }

    /// <summary>
    /// Puts a side game on the board in place of the one on it, which waits as it is: <paramref name="start"/>
    /// chooses which, then the game screen loads again for it. <paramref name="leaving"/> times the game on the board, if one is.
    /// </summary>
    public static void Begin(World world, CareerRecorder? leaving, Action<Services.SideGames> start)
    {
        // The time played up to here belongs to the game leaving, whose store is about to be swapped out.
        leaving?.StopTiming();
        start(world.Services.Get<Services.SideGames>());
        world.Services.Get<GameManager>().LoadGame(new LoadGameData(GameType.New, 0), true, 1.0f);
    }

    /// <summary>
    /// The <paramref name="back"/>-th latest finished game as a challenge code: copied to the clipboard where
    /// there is one and written whole to the log, to be read in full; returns the line that tells the player.
    /// </summary>
    public static string Share(World world, int back)
    {
        string code;
        try
        {
            code = Replays.ShareCode(world, back);
        }
        catch (ReplayUnavailableException ex)
        {
            // A record missing or damaged in the file is no game to hand on; the player is told, the log says why.
            world.Log.Warn($"the game cannot be shared: {ex.Message}");
            return Tr.T("THIS GAME CANNOT BE SHARED");
        }

        world.Services.Get<Foundation.WindowControl>().CopyText?.Invoke(code);
        world.Log.Info($"challenge code of game {back} back: {code}");
        const int Shown = 17;
        return Tr.F("CODE COPIED: {0}", code.Length > Shown ? code[..Shown] + "…" : code);
    }

    public void Refresh()
    {
        if (_label == null || _game == null || _career == null)
        {
            return;
        }

        var game = _game;
        string date = game.Date > 0 ? Model.DailyDeal.FromNumber(game.Date).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : "";
        var career = _career;
        string text = (game.Kind, _score) switch
        {
            (SideGameKind.Daily, null) => Tr.F("DAILY {0}", date),
            (SideGameKind.Daily, _) => Tr.F("DAILY STREAK {0} · BEST {1}", FigureText.Number(career.DailyStreak), FigureText.Number(career.DailyBest)),
            (SideGameKind.Practice, null) => Tr.F("PRACTICE {0}", date),
            (SideGameKind.Practice, _) => Tr.T("PRACTICE: NOT SCORED"),
            (SideGameKind.Challenge, null) => Tr.F("TARGET {0}", FigureText.Number(game.Target)),
            (SideGameKind.Challenge, { } score) when score() > game.Target => Tr.T("YOU BEAT IT!"),
            (SideGameKind.Challenge, _) => Tr.F("TARGET {0} NOT BEATEN", FigureText.Number(game.Target)),
            _ => _mainText,
        };
        _label.Text = text;
        _label.Color = game.IsMain ? _label.Color : UiPalette.Gold;
    }
}
