/*
 * Notes moves in a PlayRecord, writes it as text, parses that and plays it back to compare the end
 * boards. The text is the board the record began on followed by one symbol a move, "z" being an
 * undo. PlayRandom drives the round trips, while other tests add moves without playing them.
 * Refusal comes in two stages: Parse rejects text that is malformed or describes an impossible
 * board, and Playback rejects well-formed moves that the board cannot take.
 */
using Doubledeck.Game.Model;
using static Doubledeck.TestSupport.BoardText;

namespace Game.Tests.Model;

/// <summary>A game's record: written as text, read back and played, it ends on the board the game ended on; a text the game could not have written is refused whole.</summary>
public sealed class PlayRecordTests
{
    /// <summary>Plays a seeded game of random moves (undos among them) on the board, noting each in a record begun from it.</summary>
    private static (BoardModel Board, PlayRecord Record) PlayRandom(BoardModel board, int seed, int moves)
    {
        var record = PlayRecord.Begin(board.Snapshot());
        var random = new Random(seed);
        // The board ahead of the last accepted move, or null when there is nothing to undo. It is
        // cleared after an undo, so two never follow each other.
        BoardSnapshot? before = null;
        for (int i = 0; i < moves && !board.IsGameOver; i++)
        {
            if (before != null && random.Next(8) == 0)
            {
                // An undo puts a new board in place of the caller's, so callers must go on with
                // the returned one.
                board = BoardModel.FromSnapshot(board.Rules, before);
                before = null;
                Assert.True(record.AddUndo());
                continue;
            }

            // Four of the twenty draws pick a special move and the other sixteen a stack. Many may
            // be refused, such as emptying a free holder.
            BoardMove move = random.Next(20) switch
            {
                0 => BoardMove.Discard,
                1 => BoardMove.EmptyHolder(random.Next(board.Rules.HolderCount)),
                2 => BoardMove.UnlockBomb,
                3 => BoardMove.BombOn(random.Next(board.Rules.StackCount)),
                _ => BoardMove.OnStack(random.Next(board.Rules.StackCount)),
            };
            // Taken before Play, which changes the board. A refused move leaves both the undo
            // point and the record as they were.
            var snapshot = board.Snapshot();
            if (board.Play(move).Accepted)
            {
                before = snapshot;
                Assert.True(record.Add(move));
            }
        }

        return (board, record);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_record_read_back_from_its_text_plays_to_the_board_the_game_ended_on(int seed)
    {
        // A resumed game begins mid-way: stars, bombs, a filled holder, an open bomb slot and a raised multiplier in its first board.
        var start = Restored("2 4 *|b8 16|1024|-|16 8", "4 b16", filledHolders: 1, bombLocked: false,
            progress: new Progress(900, 3, Progress.ThresholdFor(3), 500, 2, 4000), deck: (ulong)seed * 7919);
        var (end, record) = PlayRandom(start, seed, 400);

        var read = PlayRecord.Parse(record.ToText(), Rules);
        var played = new Playback(Rules, read).PlayToEnd();

        Assert.Equal(record.MoveCount, read.MoveCount);
        // Makes sure the game had an undo in it; without one the comparison would prove nothing
        // about them.
        Assert.Contains('z', read.Moves);
        Assert.Equal(Describe(end), Describe(played));
    }

    [Fact]
    public void A_record_of_a_game_dealt_prepared_cards_first_plays_to_its_end_and_its_undos_keep_them()
    {
        var start = Restored("-");
        Assert.True(start.PreparePile([new(CardType.Normal, 2), new(CardType.Normal, 2), new(CardType.Normal, 8), new(CardType.Star, 0)]));
        // The pile shows the first two prepared cards; the 8 and the star wait behind it and must
        // survive undos.
        Assert.Equal([new(CardType.Normal, 2), new(CardType.Normal, 2)], start.Pile);
        var (end, record) = PlayRandom(start, 5, 60);

        var read = PlayRecord.Parse(record.ToText(), Rules);

        Assert.Equal(Describe(end), Describe(new Playback(Rules, read).PlayToEnd()));
        // Once the game has been played, the pile can no longer be prepared.
        Assert.False(end.PreparePile([new(CardType.Normal, 2)]));
    }

    [Fact]
    public void A_record_takes_about_a_byte_a_move_and_stops_taking_moves_at_its_limit()
    {
        var board = Restored("-");
        var record = PlayRecord.Begin(board.Snapshot());
        // Length with no moves yet, so that what is added later can be counted as one character a
        // move.
        int fresh = record.ToText().Length;
        for (int i = 0; i < PlayRecord.MaxMoves; i++)
        {
            // Add does not ask a board whether the move is legal; nothing is played here.
            Assert.True(record.Add(BoardMove.OnStack(i % 5)));
        }

        Assert.Equal(fresh + PlayRecord.MaxMoves, record.ToText().Length);
        // One move past the limit is refused and marks the record as overflowed, and the text
        // stays within MaxLength.
        Assert.False(record.Add(BoardMove.Discard));
        Assert.True(record.Overflowed);
        Assert.True(record.ToText().Length <= PlayRecord.MaxLength);
    }

    [Fact]
    public void The_text_kept_between_moves_is_the_board_it_began_on_and_every_move_so_far()
    {
        var record = PlayRecord.Begin(Restored("2 4|8|-|16|-", "4 2").Snapshot());
        string head = record.ToText();
        for (int i = 0; i < 600; i++)
        {
            record.Add(i % 7 == 0 ? BoardMove.Discard : BoardMove.OnStack(i % 5));
            // Read now and then, so several moves at once reach the kept text, across its growths.
            if (i % (1 + (i % 4)) == 0)
            {
                // Reads fall on each multiple of 4 and on some between, such as 6 and 18, so one
                // to four moves are waiting each time.
                Assert.Equal(head + record.Moves, record.Text().ToString());
            }
        }

        var read = PlayRecord.Parse(record.ToText(), Rules);
        // A parsed record must go on taking moves, and its kept text must grow with them.
        read.AddUndo();
        Assert.Equal(head + record.Moves + "z", read.Text().ToString());
    }

    /// <summary>
    /// Eight fields parted by semicolons. The four slashes part five empty stacks, "4.2" is the
    /// pile, "-.-.-" three free holders, and the last field holds three moves.
    /// </summary>
    private const string Good = "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;0x1";

    /// <summary>Texts this game never writes: each is refused, with a reason.</summary>
    public static TheoryData<string> Unreadable => new()
    {
        "",
        "2;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;0x1",
        "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-",
        "1;xyz;0,1,0,1,0;1;////;4.2;-.-.-;0",
        "1;0000000000000001;0,0,0,1,0;1;////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,-5;1;////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,99999999999;1;////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;2;////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;///;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;3////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;2.2.2.2.2.2.2.2.2////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;////;4.2.8;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;////;4.2;red.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;0?",
        "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;7",
        "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;n",
        "1;0000000000000001;0,1,0,1,0;1;1073741824.1073741824////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;4096////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;////;4.b4096;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;b////;4.2;-.-.-;0",
        "1;0000000000000001;0,1,0,1,0;1;////;4.b;-.-.-;0",
        Good + new string('0', PlayRecord.MaxLength),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_text_the_game_could_not_have_written_is_refused_whole(string text)
    {
        var ex = Assert.Throws<FormatException>(() => PlayRecord.Parse(text, Rules));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
        // The good text still reads under the same Rules, so the refusal is due to the bad text
        // and not to the Rules.
        Assert.Equal(3, PlayRecord.Parse(Good, Rules).MoveCount);
    }

    /// <summary>
    /// "z" undoes before any move, and "0zz" undoes twice after one move though only one step back
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("z")]
    [InlineData("0zz")]
    [InlineData("A")]
    [InlineData("k")]
    public void A_readable_record_whose_moves_its_board_refuses_stops_its_playback(string moves)
    {
        // Parsed outside the Throws, so a refusal by Parse would fail the test: only the playback
        // may refuse these.
        var record = PlayRecord.Parse("1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;" + moves, Rules);

        Assert.Throws<FormatException>(() => new Playback(Rules, record).PlayToEnd());
    }
}
