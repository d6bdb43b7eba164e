/*
 * Plays one move on a freshly restored board for each sentence the game teaches and compares what
 * happened, written out as text, with the row's last column. A row passes only if its sentence is
 * still among the guide's texts or the unlock messages, so a reworded tip breaks it just as a
 * changed rule does. The theory turns the row's move code into a board move, then builds the
 * result from the outcome and the board. The shared test world serves only to look up the unlock
 * messages; the moves are played on the restored board.
 */
using System.Globalization;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;
using static Doubledeck.TestSupport.BoardText;

namespace Game.Tests.Model;

/// <summary>Each rule the guide, its tips and the level-up messages teach, beside a move on which the model does just that.</summary>
public sealed class RuleTextTests : IDisposable
{
    /// <summary>
    /// These texts must equal the shown ones character for character, since the lookup compares
    /// whole entries and not fragments.
    /// </summary>
    private const string BombLevelUp = "Bombs unlocked! A bomb clears a stack when it meets its number";
    private const string BombTip = "A bomb clears its stack when it meets a card of its number, and scores the cards.";
    private const string SlotTip = "Its bomb has no number: drop it on any stack to clear that stack.";
    private const string StarLevelUp = "Stars unlocked! A star doubles the card it meets";
    private const string StarTip = "A star doubles the card it lands on. It can't be thrown away.";
    private const string Holders = "Throw it into a holder. Three fit; a star can't be thrown away.";
    /// <summary>
    /// Four stacks of eight cards with no equal neighbours, so nothing in them can merge. The
    /// closing bar lets a row add the fifth stack: with seven cards there, a 16 dropped on stack 4
    /// fills the last place and ends the game.
    /// </summary>
    private const string Full = "2 4 2 4 2 4 2 4|4 2 4 2 4 2 4 2|2 4 2 4 2 4 2 4|4 2 4 2 4 2 4 2|";

    private readonly TestWorld _board = TestWorld.Board();

    public void Dispose() => _board.Dispose();

    /// <summary>The text, the stacks, the pile, the filled holders, the multiplier, the move ("0" the pile's card on stack 0, "b1" the slot's bomb on stack 1, "d" thrown away) and what the model did.</summary>
    public static TheoryData<string, string, string, int, int, string, string> Rules => new()
    {
        { "Match equal cards to double them", "4", "4 2", 0, 1, "0", "land 4, merge 8×1 +8 → 8|-|-|-|-" },
        { "Drop a card on one of the same number and they make one of double.", "16", "16 2", 0, 1, "0", "land 16, merge 32×1 +32 → 32|-|-|-|-" },
        { "Line up 8, 4, 2: one 2 dropped on them merges them all, for more points.", "8 4 2", "2 4", 0, 1, "0", "land 2, merge 4×1 +4, merge 8×2 +16, merge 16×3 +48 → 16|-|-|-|-" },
        { "onto a stack. The card beside it, marked NEXT, comes after it.", "-", "4 8", 0, 1, "0", "land 4 → 4|-|-|-|- next 8" },
        // A numbered bomb goes off where its number meets it, from either side, and waits on any other top.
        { BombLevelUp, "2 4", "b4 2", 0, 1, "0", "land b4, bomb 10 +10 → -|-|-|-|-" },
        { BombLevelUp, "2 16 b4", "4 2", 0, 1, "0", "land 4, bomb 26 +26 → -|-|-|-|-" },
        { BombLevelUp, "2 16", "b8 2", 0, 1, "0", "land b8 → 2 16 b8|-|-|-|-" },
        { BombTip, "2 4", "b4 2", 0, 1, "0", "land b4, bomb 10 +10 → -|-|-|-|-" },
        { BombTip, "8", "b4 4", 0, 1, "0", "land b4 → 8 b4|-|-|-|-" },
        // The slot's bomb has no number: it clears whatever stack it is dropped on (its own −1 counts).
        { SlotTip, "-|2 16", "4 2", 0, 1, "b1", "land B, bomb 17 +17 → -|-|-|-|-" },
        { SlotTip, "-|1024 8", "4 2", 0, 1, "b1", "land B, bomb 1031 +1031 → -|-|-|-|-" },
        { StarLevelUp, "16", "* 2", 0, 1, "0", "land *, merge 32×1 +32 star → 32|-|-|-|-" },
        { StarLevelUp, "*", "16 2", 0, 1, "0", "land 16, merge 32×1 +32 star → 32|-|-|-|-" },
        { StarTip, "16", "* 2", 0, 1, "0", "land *, merge 32×1 +32 star → 32|-|-|-|-" },
        { StarTip, "-", "* 2", 0, 1, "d", "StarKept" },
        { Holders, "-", "4 2", 2, 1, "d", "discard 4 into 2 → -|-|-|-|-" },
        { Holders, "-", "4 2", 3, 1, "d", "HoldersFull" },
        { Holders, "-", "* 2", 0, 1, "d", "StarKept" },
        { "Every 2048 raises it by one, for good: each point after it counts more.", "1024|4", "1024 4", 0, 1, "0", "land 1024, merge 2048×1 +2048, leave ×2 → -|4|-|-|-" },
        { "Every 2048 raises it by one, for good: each point after it counts more.", "-|4", "4 2", 0, 2, "1", "land 4, merge 8×1 +16 → -|8|-|-|-" },
        { "Fill every stack with nothing left to merge and the game ends. Have fun!", Full + "2 4 2 4 2 4 2", "16 32", 0, 1, "4", "land 16 → game over" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void EveryTaughtRuleIsWhatTheModelDoes(string text, string stacks, string pile, int filled, int multiplier, string move, string did)
    {
        // Checked before the move, so a row whose sentence is no longer taught fails here even if
        // the model still behaves that way.
        Assert.Contains(text, TaughtTexts());
        var board = Restored(stacks, pile, filled, bombLocked: false, progress: Progress.Start with { Multiplier = multiplier });

        // "d" is tested first, then a leading b: "b1" drops the letter and becomes the slot's bomb
        // on stack 1. Anything else must be a plain stack number, or the parse throws.
        var outcome = board.Play(move switch
        {
            "d" => BoardMove.Discard,
            _ when move.StartsWith('b') => BoardMove.BombOn(int.Parse(move[1..], CultureInfo.InvariantCulture)),
            _ => BoardMove.OnStack(int.Parse(move, CultureInfo.InvariantCulture)),
        });

        // A refused move yields only the refusal's name, such as HoldersFull. A finished game
        // replaces the stacks with "game over", and the next card is added only for the sentence
        // that mentions NEXT.
        string result = !outcome.Accepted ? outcome.Refusal.ToString()
            : board.IsGameOver ? Steps(outcome) + " → game over"
            : Steps(outcome) + " → " + BoardText.Stacks(board) + (text.Contains("NEXT", StringComparison.Ordinal) ? " next " + CardText.Describe(board.Top) : "");
        // Merge points are card × chain × multiplier: 8 as the second merge gives 16, and 8 as the
        // first at multiplier 2 also gives 16. A numbered bomb adds its own number to the cards: 2
        // + 4 + 4 = 10.
        Assert.Equal(did, result);
    }

    private IEnumerable<string> TaughtTexts() =>
        GuideOverlay.Texts.Concat(CardTypeDetails.Of(_board.World).Details.Select(d => d.UnlockMessage));
}
