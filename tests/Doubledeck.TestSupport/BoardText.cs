using System.Globalization;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck.TestSupport;

/// <summary>
/// Boards of the model written short: stacks split by "|" ("-" an empty one), cards as in
/// <see cref="CardText"/>, and a board read back as one line that names every part, so two boards
/// that differ anywhere print differently.
/// </summary>
public static class BoardText
{
    /// <summary>The game's own draw table.</summary>
    public static IReadOnlyList<CardOdds> Odds { get; } =
        [new(CardType.Normal, 1, 1f), new(CardType.Bomb, 2, 0.07f), new(CardType.Star, 3, 0.07f)];

    public static BoardRules Rules { get; } = new BoardSettings().Rules(Odds, card => new HolderMark(card.Value / 16f, 0f, 0f, 1f));

    public static StackCard Card(string text)
    {
        var details = CardText.Parse(text);
        return new StackCard(details.CardType, details.Value);
    }

    public static IReadOnlyList<StackCard> Cards(string text) => text is "" or "-" ? [] : text.Split(' ').Select(Card).ToArray();

    /// <summary>A board restored from these parts; the pile is dealt up to size from the deck.</summary>
    public static BoardModel Restored(string stacks, string pile = "", int filledHolders = 0, bool bombLocked = true, Progress? progress = null, ulong deck = 1)
    {
        var rows = stacks.Split('|').Select(Cards).ToList();
        while (rows.Count < Rules.StackCount)
        {
            rows.Add([]);
        }

        var holders = Enumerable.Range(0, Rules.HolderCount).Select(i => i < filledHolders ? new HolderMark(1f, 1f, 1f, 1f) : (HolderMark?)null).ToArray();
        return BoardModel.FromSnapshot(Rules, new BoardSnapshot(rows, Cards(pile), holders, bombLocked, progress ?? Progress.Start, false, deck));
    }

    public static string Stacks(BoardModel board) => string.Join("|", board.Stacks.Select(s => s.Count == 0 ? "-" : string.Join(" ", s.Select(CardText.Describe))));

    /// <summary>Every part of the board on one line.</summary>
    public static string Describe(BoardSnapshot board)
    {
        var p = board.Progress;
        string stacks = string.Join("|", board.Stacks.Select(s => s.Count == 0 ? "-" : string.Join(" ", s.Select(CardText.Describe))));
        string holders = string.Concat(board.Holders.Select(h => h == null ? "." : "x"));
        return string.Create(CultureInfo.InvariantCulture,
            $"{stacks} pile {string.Join(" ", board.Pile.Select(CardText.Describe))} holders {holders} bomb {(board.BombLocked ? "locked" : "open")} "
            + $"score {p.Score} level {p.Level} next {p.ElapsedScoreForNextLevel}/{p.ScoreToNextLevel} x{p.Multiplier} best {p.BestScore}{(board.GameOver ? " over" : "")} deck {board.DeckState:x16}");
    }

    public static string Describe(BoardModel board) => Describe(board.Snapshot());

    /// <summary>A move's steps, one word or two each: "land 4, merge 8×1 +8, level 2, leave ×2".</summary>
    public static string Steps(MoveOutcome outcome) => string.Join(", ", outcome.Steps.Select(Step));

    private static string Step(MoveStep step) => step.Kind switch
    {
        MoveStepKind.Land => "land " + CardText.Describe(step.Card),
        MoveStepKind.Merge => string.Create(CultureInfo.InvariantCulture, $"merge {step.Points}×{step.Combo} +{step.Scored}{(step.WithStar ? " star" : "")}"),
        MoveStepKind.Bomb => string.Create(CultureInfo.InvariantCulture, $"bomb {step.Points} +{step.Scored}"),
        MoveStepKind.Leave => string.Create(CultureInfo.InvariantCulture, $"leave ×{step.Level}"),
        MoveStepKind.LevelUp => string.Create(CultureInfo.InvariantCulture, $"level {step.Level}"),
        MoveStepKind.Discard => string.Create(CultureInfo.InvariantCulture, $"discard {CardText.Describe(step.Card)} into {step.Place}"),
        MoveStepKind.HolderEmptied => string.Create(CultureInfo.InvariantCulture, $"empty {step.Place}"),
        MoveStepKind.BombUnlocked => "unlock",
        _ => step.Kind.ToString(),
    };
}
