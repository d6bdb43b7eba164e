/*
 * Plays seeded games with the greedy player, turns their records into codes with
 * ChallengeCode.Make, and checks what ChallengeCode.Read gives back or refuses. PlayedGame
 * supplies the record for the tests that need a real game, and its fixed seeds give the same codes
 * on each run. The refusals here are FormatExceptions, so the tests tell one reason from another
 * by words in the message.
 */
using Doubledeck.Game.Model;
using static Doubledeck.TestSupport.BoardText;

namespace Game.Tests.Model;

/// <summary>A game's code reads back to the very record it was made from, and a code changed anywhere, of a later version or of another board is refused.</summary>
public sealed class ChallengeCodeTests
{
    /// <summary>A whole seeded game of the short-sighted player's moves, with its record.</summary>
    private static (BoardModel End, PlayRecord Record) PlayedGame(long seed)
    {
        var board = new BoardModel(Rules, Deck.FromSeed(seed), Progress.Start);
        // Begun before the first move, because playback starts from this snapshot and needs each
        // later move.
        var record = PlayRecord.Begin(board.Snapshot());
        while (!board.IsGameOver)
        {
            var move = GreedyChoice.Choose(board.View());
            // A move enters the record only once the board has taken it; a refused one would stop
            // the playback.
            Assert.True(board.Play(move).Accepted);
            record.Add(move);
        }

        return (board, record);
    }

    [Fact]
    public void A_code_reads_back_to_its_record_and_plays_to_the_same_end()
    {
        var (end, record) = PlayedGame(5);
        string code = ChallengeCode.Make(record, Rules);

        var read = ChallengeCode.Read(code, Rules);
        var played = new Playback(Rules, read).PlayToEnd();

        Assert.Equal(record.ToText(), read.ToText());
        Assert.Equal(end.Progress, played.Progress);
        Assert.All(code.Split('-'), group => Assert.Matches("^[0-9A-Z]{1,5}$", group));
        // Only the last group may be short: 12 symbols would stand as 5, 5 and 2.
        Assert.All(code.Split('-').SkipLast(1), group => Assert.Equal(5, group.Length));
    }

    [Fact]
    public void A_code_typed_in_small_letters_without_its_dashes_reads_the_same()
    {
        var (_, record) = PlayedGame(6);
        string code = ChallengeCode.Make(record, Rules);

        var read = ChallengeCode.Read(" " + code.Replace("-", "", StringComparison.Ordinal).ToLowerInvariant() + "\n", Rules);

        Assert.Equal(record.ToText(), read.ToText());
    }

    [Fact]
    public void Any_one_symbol_changed_is_refused_as_damaged()
    {
        var (_, record) = PlayedGame(7);
        string code = ChallengeCode.Make(record, Rules);
        // Starts at 1 because symbol 0 is the version, whose change can give another message.
        for (int i = 1; i < code.Length; i++)
        {
            if (code[i] == '-')
            {
                continue;
            }

            // The substitute must differ from the symbol it replaces, or the code would stay whole
            // and be read.
            char other = code[i] == 'X' ? 'Y' : 'X';
            string changed = code[..i] + other + code[(i + 1)..];
            var ex = Assert.Throws<FormatException>(() => ChallengeCode.Read(changed, Rules));
            Assert.Contains("damaged", ex.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("2", "newer version")]
    [InlineData("Z", "newer version")]
    [InlineData("0", "damaged")]
    public void A_code_of_another_version_says_so(string version, string message)
    {
        var (_, record) = PlayedGame(8);
        // Only the first symbol is swapped. A version above the current one is called newer, while
        // 0 counts as damage.
        string code = version + ChallengeCode.Make(record, Rules)[1..];

        var ex = Assert.Throws<FormatException>(() => ChallengeCode.Read(code, Rules));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_code_of_a_board_of_another_shape_is_refused()
    {
        var (_, record) = PlayedGame(9);
        string code = ChallengeCode.Make(record, Rules);

        // The code itself is intact and only the capacity differs by one, so the message must name
        // the shape, not damage.
        var ex = Assert.Throws<FormatException>(() => ChallengeCode.Read(code, Rules with { Capacity = Rules.Capacity + 1 }));

        Assert.Contains("another shape", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("---")]
    [InlineData("1")]
    [InlineData("1ABC")]
    [InlineData("1ABCD-EFGH!")]
    [InlineData("1ABCD-ÉFGH")]
    public void Text_that_is_no_code_is_refused(string text)
        => Assert.Throws<FormatException>(() => ChallengeCode.Read(text, Rules));

    [Fact]
    public void A_text_longer_than_any_code_is_refused_before_it_is_read()
    {
        // One symbol over the limit. The word "long" shows that the length check refused it, not
        // the damage check.
        var ex = Assert.Throws<FormatException>(() => ChallengeCode.Read("1" + new string('A', ChallengeCode.MaxLength), Rules));

        Assert.Contains("long", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_code_whose_record_holds_a_card_no_deck_deals_is_refused_with_the_record_rule()
    {
        // Made the way the game makes codes, from a record the game could never have written.
        var start = Restored("3");
        var code = ChallengeCode.Make(PlayRecord.Begin(start.Snapshot()), Rules);

        var ex = Assert.Throws<FormatException>(() => ChallengeCode.Read(code, Rules));

        // Make gives an intact code even for this record, so the refusal has to come from the card
        // 3, which is no power of two.
        Assert.DoesNotContain("damaged", ex.Message, StringComparison.Ordinal);
    }
}
