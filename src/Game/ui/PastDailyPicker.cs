using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The last days' dailies, played again from the statistics as practice: never scored, the main
/// game waiting as for any daily. The choice counts days back from today, so it follows midnight.
/// </summary>
public sealed class PastDailyPicker : Component
{
    /// <summary>Today and the days before it that can be played again.</summary>
    public const int DaysOffered = 30;

    private CareerRecorder? _career;
    private Label? _caption;
    private Button? _earlier;
    private Button? _later;
    private int _shownDate;

    /// <summary>Days back from today of the deal chosen: 0 is today's.</summary>
    public int DaysBack { get; private set; }

    /// <summary>The date of the deal chosen, by today's UTC date.</summary>
    public DateOnly Day => DailyDeal.Today(DateTimeOffset.UtcNow).AddDays(-DaysBack);

    /// <summary>Scene wiring: the button that plays the chosen deal (Left and Right on it choose too), its caption, the two steps, and the recorder timing the game on the board.</summary>
    public void Configure(Button play, Label label, Button earlier, Button later, CareerRecorder? career)
    {
        _career = career;
        _caption = label;
        _earlier = earlier;
        _later = later;
        play.Click += Play;
        play.Steer = move => Choose(move == FocusMove.Left ? DaysBack + 1 : DaysBack - 1);
        earlier.Click += () => Choose(DaysBack + 1);
        later.Click += () => Choose(DaysBack - 1);
        Refresh();
    }

    /// <summary>Chooses the deal <paramref name="daysBack"/> days before today, kept within the days offered; true when it was.</summary>
    public bool Choose(int daysBack)
    {
        if (daysBack < 0 || daysBack >= DaysOffered)
        {
            return false;
        }

        DaysBack = daysBack;
        Refresh();
        return true;
    }

    /// <summary>What the play button says for the deal of <paramref name="day"/>.</summary>
    public static string Caption(DateOnly day) => Tr.F("PRACTICE {0}", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var day = Day;
        int date = DailyDeal.DateNumber(day);
        if (date == _shownDate || _caption == null)
        {
            return;
        }

        _shownDate = date;
        _caption.Text = Caption(day);
        _earlier!.Interactable = DaysBack < DaysOffered - 1;
        _later!.Interactable = DaysBack > 0;
    }

    private void Play()
    {
        var day = Day;
        SideGameNote.Begin(World, _career, games => games.StartPractice(day));
    }
}
