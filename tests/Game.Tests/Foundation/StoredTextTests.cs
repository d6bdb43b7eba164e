/*
 * Proves that stored texts survive a round trip: Cases holds, under the name of each stored key, a
 * sample text and a function that reads a text and writes it again. One test compares the two
 * texts, the other compares the names in Cases with the text entries of StoredKeys. Comparing
 * texts rather than values means the model types need no equality of their own. The helpers below
 * build the samples, two of them through a career service in a throwaway world.
 */
using System.Text;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Language;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Foundation;

/// <summary>
/// Every text the save keeps, written by its writer and read back by the reader beside it, is the same
/// value again; a text entry with no case here fails the table, so a new one comes with its round trip.
/// </summary>
public sealed class StoredTextTests
{
    /// <summary>
    /// Must stay above Cases: static initialisers run in the order they are written, and Cases
    /// reads this board while it is built. The samples share it, so helpers that play moves work on
    /// a board rebuilt from its snapshot.
    /// </summary>
    private static readonly BoardModel Board = BoardText.Restored("2 4 8 *|16 b4 1024|-|1024|b16", pile: "4 *", filledHolders: 2, bombLocked: false,
        progress: new Progress(1234, 3, Progress.ThresholdFor(3), 77, 4, 9000), deck: 0xfedcba9876543210);

    /// <summary>For each stored text: the text written for a sample value, and that text read back and written again.</summary>
    private static readonly Dictionary<string, (string Written, Func<string, string> ReadAndWriteAgain)> Cases = new()
    {
        [StoredKeys.Stack(0).Name] = (BoardTexts.Cards(Board.Stacks[1]), text => BoardTexts.Cards(BoardTexts.ReadStack(text, BoardText.Rules.Capacity))),
        [StoredKeys.Drawer.Name] = (BoardTexts.Cards(Board.Pile), text => BoardTexts.Cards(BoardTexts.ReadPile(text, BoardText.Rules.PileSize))),
        [StoredKeys.Discarder.Name] = (BoardTexts.Holders(Board.Holders), text => BoardTexts.Holders(BoardTexts.ReadHolders(text, BoardText.Rules.HolderCount))),
        [StoredKeys.BombCardDrawer.Name] = (BoardTexts.BombLock(false), text => BoardTexts.BombLock(BoardTexts.ReadBombLock(text))),
        [StoredKeys.Deck.Name] = (Board.Deck.WriteSave(new char[Deck.SaveLength]).ToString(), text => Deck.Parse(text)!.WriteSave(new char[Deck.SaveLength]).ToString()),
        [StoredKeys.Record.Name] = (RecordOf(Board).ToText(), text => PlayRecord.Parse(text, BoardText.Rules).ToText()),
        [StoredKeys.Undo.Name] = (StartOf(Board), text => StartOf(BoardModel.FromSnapshot(BoardText.Rules, PlayRecord.Parse(text, BoardText.Rules).Start))),
        [StoredKeys.UndoFigures.Name] = (FiguresOf(Figures()), text => FiguresOf(CareerStats.ReadFigures(text)!)),
        [StoredKeys.History.Name] = (CareerStats.WriteHistory([new(0, 1), new(int.MaxValue, 99), new(5120, 4)]), text => CareerStats.WriteHistory(CareerStats.ParseHistory(text))),
        [StoredKeys.Language.Name] = ("pt_BR", text => Languages.Find(text)?.Code ?? ""),
        [StoredKeys.Records.Name] = (RecordsOf("", RecordOf(Board).ToText(), "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;0"), text => RecordsOf(ReadRecords(text))),
    };

    public static TheoryData<string> Texts => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_stored_text_read_back_writes_the_same_text(string key)
    {
        var (written, again) = Cases[key];
        // An empty sample would pass the comparison below even if writer and reader both lost
        // everything.
        Assert.NotEqual("", written);
        Assert.Equal(written, again(written));
    }

    [Fact]
    public void Every_stored_text_has_its_round_trip()
    {
        // One numbered stack key stands for the stacks, whose texts share a writer and a reader.
        var texts = StoredKeys.Fixed.OfType<StoredText>().Select(k => k.Name).Append(StoredKeys.Stack(0).Name);
        // Comparing sorted lists fails both ways: on an entry without a case and on a case whose
        // entry is gone.
        Assert.Equal(texts.Order(), Cases.Keys.Order());
    }

    private static string StartOf(BoardModel board)
    {
        var text = new StringBuilder();
        PlayRecord.AppendStart(text, board);
        return text.ToString();
    }

    /// <summary>Figures of a game under way, some absent as in a save from before them.</summary>
    private static MemoryPreferenceStore Figures()
    {
        // The values take in the edges: a count of 0 and the largest int.
        var figures = new MemoryPreferenceStore();
        figures.SetInt(StoredKeys.Merges.Name, 1200);
        figures.SetInt(StoredKeys.HighestCard.Name, 2048);
        figures.SetInt(StoredKeys.GameMerges.Name, 0);
        figures.SetInt(StoredKeys.GameLongestCombo.Name, int.MaxValue);
        return figures;
    }

    private static string FiguresOf(MemoryPreferenceStore figures) => CareerStats.WriteFigures(figures, new char[256]).ToString();

    private static PlayRecord RecordOf(BoardModel board)
    {
        var record = PlayRecord.Begin(board.Snapshot());
        // The record begins at the board's snapshot and the moves are tried on a second board from
        // the same snapshot, so the record holds moves that are legal from its own start.
        var played = BoardModel.FromSnapshot(board.Rules, board.Snapshot());
        // Once the 4 is on stack 2 the pile's top is a star, so Discard is refused, and so is
        // stack 0, which ends in a star. The other three moves are accepted.
        foreach (var move in new[] { BoardMove.OnStack(2), BoardMove.Discard, BoardMove.EmptyHolder(0), BoardMove.BombOn(4), BoardMove.OnStack(0) })
        {
            if (played.Play(move).Accepted)
            {
                record.Add(move);
            }
        }

        record.AddUndo();
        // Guards the sample: if a rule change refused more of these moves, the round trip would
        // cover too little.
        Assert.True(record.MoveCount >= 3);
        return record;
    }

    /// <summary>The records text as the career writes it, one finished game after another.</summary>
    private static string RecordsOf(params string[] records)
    {
        // A fresh store for each call, so the text holds the given records and nothing from an
        // earlier case.
        using var world = TestWorld.Bare(new MemoryPreferenceStore());
        var career = world.World.Services.Get<CareerStats>();
        foreach (string record in records)
        {
            career.AddGame(10, 1, record);
        }

        return world.World.Prefs.GetString(StoredKeys.Records.Name, "");
    }

    private static string[] ReadRecords(string text)
    {
        using var world = TestWorld.Bare(new MemoryPreferenceStore());
        var career = world.World.Services.Get<CareerStats>();
        // Records are parted by a bar, so two bars mean three games, even where one of the records
        // is empty.
        int games = text.Count(c => c == '|') + 1;
        // The history must list as many games as there are records before RecordText is asked; the
        // score and level in it are fillers matching those RecordsOf passes.
        world.World.Prefs.SetString(StoredKeys.History.Name, CareerStats.WriteHistory([.. Enumerable.Repeat(new GameRecord(10, 1), games)]));
        world.World.Prefs.SetString(StoredKeys.Records.Name, text);
        // Counts back from the oldest game, 3, 2, 1 for three, so that the records come out in the
        // order AddGame needs to write the same text.
        return [.. Enumerable.Range(1, games).Reverse().Select(back => career.RecordText(back)!)];
    }
}
