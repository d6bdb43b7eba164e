using Doubledeck.Engine;

namespace Doubledeck.Game.Flow;

/// <summary>What kind of game is on the board: the main one, or one played beside it that leaves it as it was.</summary>
public enum SideGameKind
{
    Main,

    /// <summary>The day's scored daily: its first attempt, saved in a slot of its own.</summary>
    Daily,

    /// <summary>A daily played again, or an earlier day's: nothing of it is kept.</summary>
    Practice,

    /// <summary>A challenge code's deal: nothing of it is kept, and the code's score is the target.</summary>
    Challenge,
}

/// <summary>The game on the board now, for the run: which kind it is, the date of a daily, the target of a challenge.</summary>
public sealed class SideGame : IWorldService<SideGame>
{
    public SideGameKind Kind { get; private set; }

    /// <summary>The daily's date as the save keeps it (yyyymmdd); 0 for other games.</summary>
    public int Date { get; private set; }

    /// <summary>The score a challenge asks to beat; 0 for other games.</summary>
    public int Target { get; private set; }

    public bool IsMain => Kind == SideGameKind.Main;

    public static SideGame Create(World world) => new();

    public void Set(SideGameKind kind, int date = 0, int target = 0)
    {
        Kind = kind;
        Date = date;
        Target = target;
    }
}
