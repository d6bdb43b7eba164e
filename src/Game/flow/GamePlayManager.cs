using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The board controller: holds the board model and carries out every move through <see cref="Play"/>:
/// the model decides, the saver writes the move at once, the career counts it, and the
/// <see cref="BoardPresenter"/> shows its steps. The drag and drop (<see cref="CardDragging"/>), the
/// saving (<see cref="BoardSaver"/>) and the presenter are components of their own on the same object.
/// </summary>
public sealed class GamePlayManager : Component, IBoardHost
{
    public const int DraggingCardOrder = CardDragging.DraggingCardOrder;

    private BoardRules? _rules;
    private BoardPresenter? _presenter;
    private CardDragging? _dragging;
    private BoardSaver? _saver;
    private BoardModel? _model;
    private MoveUndo? _undo;
    private LevelManager? _levels;
    private CareerRecorder? _career;
    private AudioManager? _sound;

    /// <summary>What the screen shows of the board; the model is a move ahead of it while it still has steps to show.</summary>
    public BoardPresenter Presenter => _presenter ?? throw NotConfigured();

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

    public CardDragging DragAndDrop => _dragging ??= GetComponent<CardDragging>() ?? throw NotConfigured();

    public BoardSaver Saver => _saver ??= GetComponent<BoardSaver>() ?? throw NotConfigured();

    /// <summary>The undo of the last move, when the scene has one.</summary>
    public MoveUndo? Undo => _undo ??= GetComponent<MoveUndo>();

    public bool Dragging => DragAndDrop.Dragging;

    /// <summary>The card under the player's pointer, if any.</summary>
    public Card? DraggingCard => DragAndDrop.DraggingCard;

    /// <summary>The stack currently lit as the drop target, if any.</summary>
    public CardStack? SnapTarget => DragAndDrop.SnapTarget;

    bool IBoardHost.SoundOn => _sound is { IsSoundEnable: true };

    bool IBoardHost.Takes(CardStack stack, Card card)
    {
        var stacks = Stacks;
        int index = -1;
        for (int i = 0; i < stacks.Count && index < 0; i++)
        {
            index = stacks[i] == stack ? i : -1;
        }

        if (index < 0 || _model == null)
        {
            return false;
        }

        if (card == Drawer.TopCard)
        {
            return _model.Check(BoardMove.OnStack(index)) == MoveRefusal.None;
        }

        return card == BombCardDrawer.Card && _model.Check(BoardMove.BombOn(index)) == MoveRefusal.None;
    }

    /// <summary>Scene wiring: the board's shape and rules, who shows it, and the sound switch the board's parts follow.</summary>
    public void Configure(BoardRules rules, BoardPresenter presenter, AudioManager sound)
    {
        _rules = rules;
        _presenter = presenter;
        _sound = sound;
    }

    /// <summary>Scene wiring: who shows the progress as the steps reach the screen, and who keeps the career's figures of each move.</summary>
    public void ConfigureProgress(LevelManager levels, CareerRecorder? career)
    {
        _levels = levels;
        _career = career;
        Presenter.ConfigureProgress(levels);
    }

    private BoardRules Rules => _rules ?? throw NotConfigured();

    private static InvalidOperationException NotConfigured() => new("The play manager has not been configured by its scene.");

    /// <summary>The pile or the bomb slot is still sliding or turning its cards: a card picked up now would not be where it rests.</summary>
    public bool IsPileSettling => Presenter.IsPileSettling;

    /// <summary>True while the presenter still has steps to show: the screen has not caught up with the board yet. The model and the file took the move at the drop.</summary>
    public bool IsBoardBusy => Presenter.IsBusy;

    /// <summary>Eases the pile's top card back onto its place: a drag let go where nothing takes it.</summary>
    public void ReturnToPile() => Presenter.ReturnToPile();

    /// <summary>Eases the bomb back into its slot.</summary>
    public void ReturnToSlot() => Presenter.ReturnToSlot();

    /// <summary>The board as the rules see it, a move ahead of what the screen shows while cards still move.</summary>
    public BoardModel Model => _model ?? throw new InvalidOperationException("The board has not been built yet.");

    /// <summary>Lays the board out, reads it from the store and shows it as it stands; called once by the level manager.</summary>
    public void Init()
    {
        var presenter = Presenter;
        presenter.SetUp(Rules.StackCount, this);

        // A thrown card marks its holder with its own face colour, read off the card on top of the pile as it goes.
        var drawer = presenter.Drawer;
        var rules = Rules with { MarkOf = _ => BoardTexts.MarkOf(drawer.TopCard?.Renderer.Color ?? Color.Clear) };
        var model = Saver.Load(rules);
        _model = model;
        if (Saver.BoardBeforeLastMove is { } before)
        {
            Undo?.Restore(before);
        }

        presenter.ShowParts(model);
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

    /// <summary>Puts this board on the table at once, every part and the progress shown as it stands; nothing is written.</summary>
    public void ShowBoard(BoardSnapshot board)
    {
        var model = BoardModel.FromSnapshot(Model.Rules, board);
        _model = model;
        Presenter.ShowBoard(model);
    }
}
