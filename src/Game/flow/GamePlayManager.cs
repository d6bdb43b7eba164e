using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The board controller: holds the board model and carries out every move through <see cref="Play"/>:
/// the model decides, the saver writes the move at once, the career counts it, and the presenter shows
/// its steps. A plain object, built with what it works with; the scene hands it the real ones and a test
/// may drive it with no world at all.
/// </summary>
public sealed class GamePlayManager : IBoardHost
{
    public const int DraggingCardOrder = CardDragging.DraggingCardOrder;

    private readonly CardDragging? _dragging;
    private readonly AudioManager? _sound;
    private readonly CareerRecorder? _career;
    private BoardModel _model;
    private LevelManager? _levels;

    /// <summary>
    /// The board <paramref name="model"/>, as the store holds it, shown by <paramref name="presenter"/>, kept in
    /// the store by <paramref name="saver"/> and counted in the career by <paramref name="career"/> (if kept),
    /// its last move taken back by <paramref name="undo"/> (if the board has one), and moved by the player's
    /// drags through <paramref name="input"/> (if any); its parts play their sounds while <paramref name="sound"/> says so.
    /// </summary>
    public GamePlayManager(BoardModel model, IBoardPresenter presenter, BoardSaver saver, MoveUndo? undo, CareerRecorder? career, CardDragging? input, AudioManager? sound)
    {
        _model = model;
        Presenter = presenter;
        Saver = saver;
        Undo = undo;
        _career = career;
        _dragging = input;
        _sound = sound;
    }

    /// <summary>What the screen shows of the board; the model is a move ahead of it while it still has steps to show.</summary>
    public IBoardPresenter Presenter { get; }

    /// <summary>Whether the player's drags are taken: off once the game has ended on screen.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the board is still on screen: false once its scene is gone.</summary>
    public bool IsLive => Presenter.IsLive;

    public float CardScale
    {
        get => Presenter.CardScale;
        set => Presenter.CardScale = value;
    }

    /// <summary>Whether the player may start and continue drags; off during a multiplier celebration.</summary>
    public bool AcceptsInput
    {
        get => Presenter.AcceptsInput;
        set => Presenter.AcceptsInput = value;
    }

    public LevelManager? LevelManager => _levels;

    public CardDrawer Drawer => Presenter.Drawer;

    public CardDiscarder Discarder => Presenter.Discarder;

    public BombCardDrawer BombCardDrawer => Presenter.BombCardDrawer;

    public IReadOnlyList<CardStack> Stacks => Presenter.Stacks;

    public CardDragging DragAndDrop => _dragging ?? throw new InvalidOperationException("This board takes no drags.");

    public BoardSaver Saver { get; }

    /// <summary>The undo of the last move, when the board has one.</summary>
    public MoveUndo? Undo { get; }

    public bool Dragging => _dragging is { Dragging: true };

    /// <summary>The card under the player's pointer, if any.</summary>
    public Card? DraggingCard => _dragging?.DraggingCard;

    /// <summary>The stack currently lit as the drop target, if any.</summary>
    public CardStack? SnapTarget => _dragging?.SnapTarget;

    bool IBoardHost.SoundOn => _sound is { IsSoundEnable: true };

    bool IBoardHost.Takes(CardStack stack, Card card)
        => Presenter.MoveOf(stack, card) is { } move && _model.Check(move) == MoveRefusal.None;

    /// <summary>Scene wiring: who shows the progress as the steps reach the screen.</summary>
    public void ConfigureProgress(LevelManager levels) => _levels = levels;

    private BoardRules Rules => _model.Rules;

    /// <summary>The pile or the bomb slot is still sliding or turning its cards: a card picked up now would not be where it rests.</summary>
    public bool IsPileSettling => Presenter.IsPileSettling;

    /// <summary>True while the presenter still has steps to show: the screen has not caught up with the board yet. The model and the file took the move at the drop.</summary>
    public bool IsBoardBusy => Presenter.IsBusy;

    /// <summary>Eases the pile's top card back onto its place: a drag let go where nothing takes it.</summary>
    public void ReturnToPile() => Presenter.ReturnToPile();

    /// <summary>Eases the bomb back into its slot.</summary>
    public void ReturnToSlot() => Presenter.ReturnToSlot();

    /// <summary>The board as the rules see it, a move ahead of what the screen shows while cards still move.</summary>
    public BoardModel Model => _model;

    /// <summary>Lays the board's parts out and puts the board on them as it stands; once, when the scene stands.</summary>
    public void Show()
    {
        Presenter.SetUp(Rules.StackCount, this);
        Presenter.ShowParts(_model);
        IsBuilt = true;
    }

    /// <summary>What a player sees on the board, to weigh a move on: the board as the rules see it.</summary>
    public BoardView ReadView() => Model.View();

    /// <summary>
    /// The one way a move is made, whoever asks (the drag, a key, a built-in player): the board decides,
    /// the move's whole new state is written at once, and the parts animate what the board decided.
    /// <paramref name="card"/> is the card the player let go, if a drag carried it; a refused move sends it back.
    /// The outcome is the model's own, good until the next move.
    /// </summary>
    public MoveOutcome Play(BoardMove move, Card? card = null)
    {
        var model = Model;
        Undo?.KeepBoard(model);
        var outcome = model.PlayInPlace(move);
        if (!outcome.Accepted)
        {
            Presenter.Refuse(move, card);
            return outcome;
        }

        if (outcome.GameOver)
        {
            Undo?.Forget();
        }
        else
        {
            Undo?.Remember(Rules.StackCount);
        }

        Saver.Write(model, outcome);
        _career?.Record(outcome, model, Saver.Record);
        Presenter.Present(move, outcome, card);
        return outcome;
    }

    /// <summary>Why <see cref="TakeBack"/> would not undo the last move now.</summary>
    public UndoRefusal CheckUndo()
    {
        var undo = Undo;
        if (undo == null || !undo.HasMove)
        {
            return UndoRefusal.NoMove;
        }

        if (Model.IsGameOver || _levels is { IsGameOver: true })
        {
            return UndoRefusal.GameOver;
        }

        if (!AcceptsInput || IsBoardBusy || Dragging)
        {
            return UndoRefusal.Busy;
        }

        return UndoRefusal.None;
    }

    /// <summary>
    /// Takes back the last move: the store goes back to what it held before the move and
    /// <paramref name="pay"/> takes the price, in this frame's commit, and every part shows the board as
    /// it was. Refused, it changes nothing and pays nothing.
    /// </summary>
    public UndoRefusal TakeBack(Action pay)
    {
        var refusal = CheckUndo();
        if (refusal != UndoRefusal.None)
        {
            return refusal;
        }

        ShowBoard(Undo!.TakeBack(pay));
        return UndoRefusal.None;
    }

    /// <summary>Whether the board is on the table yet.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Deals <paramref name="cards"/> first on a board no card has been played on, shown and saved at once; false on a played board.</summary>
    public bool PreparePile(IReadOnlyList<StackCard> cards)
    {
        var model = Model;
        if (!model.PreparePile(cards))
        {
            return false;
        }

        Saver.StartOver(model);
        Undo?.Forget();
        Presenter.ShowBoard(model);
        return true;
    }

    /// <summary>Puts this board on the table at once, every part and the progress shown as it stands; nothing is written.</summary>
    public void ShowBoard(BoardSnapshot board)
    {
        var model = BoardModel.FromSnapshot(Model.Rules, board);
        _model = model;
        Presenter.ShowBoard(model);
    }
}
