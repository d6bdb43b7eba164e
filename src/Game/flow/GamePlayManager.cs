using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The board controller: holds the board model, lays the board's parts out as it stands, and carries
/// out every move through <see cref="Play"/>: the model decides, the saver writes the move at once, and
/// the parts animate its steps, which this turns into points shown, level-ups, the 2048 celebration and
/// the end of the game. The drag and drop (<see cref="CardDragging"/>) and the saving
/// (<see cref="BoardSaver"/>) are components of their own on the same object.
/// </summary>
public sealed class GamePlayManager : Component, IBoardHost
{
    public const int DraggingCardOrder = CardDragging.DraggingCardOrder;

    private readonly List<CardStack> _stacks = new();

    // Each stack's copy of the steps it shows, as the model's own list is overwritten by its next move.
    private readonly List<List<MoveStep>> _shownSteps = new();

    // What the board still shows beside the stacks: the pile's and the bomb slot's slides, and the 2048s' flights.
    private readonly List<Routine> _pileSteps = new(4);
    private readonly List<Routine> _celebrations = new(2);
    private SceneObject? _stackRefPoint;
    private BoardRules? _rules;
    private float _stackSpace;
    private Template<CardStack>? _stackPrefab;
    private CardDrawer? _drawer;
    private BombCardDrawer? _bombCardDrawer;
    private CardDiscarder? _discarder;
    private CardPool? _cardPool;
    private Template<ParticleSystem>? _bonusEffect;
    private CardDragging? _dragging;
    private BoardSaver? _saver;
    private BoardModel? _model;
    private MoveUndo? _undo;
    private LevelManager? _levels;
    private CareerRecorder? _career;

    public float CardScale { get; set; } = 1f;

    /// <summary>Whether the player may start and continue drags; off during a multiplier celebration.</summary>
    public bool AcceptsInput { get; set; } = true;

    /// <summary>What the screens show once the 2048 card has burst; the celebration waits for it before input returns.</summary>
    public Func<IEnumerator?>? ScoreBonusShow { get; set; }

    public LevelManager? LevelManager => _levels;

    public CardDrawer Drawer => _drawer ?? throw NotConfigured();

    public CardDiscarder Discarder => _discarder ?? throw NotConfigured();

    public BombCardDrawer BombCardDrawer => _bombCardDrawer ?? throw NotConfigured();

    public IReadOnlyList<CardStack> Stacks => _stacks;

    public CardDragging DragAndDrop => _dragging ??= GetComponent<CardDragging>() ?? throw NotConfigured();

    public BoardSaver Saver => _saver ??= GetComponent<BoardSaver>() ?? throw NotConfigured();

    /// <summary>The undo of the last move, when the scene has one.</summary>
    public MoveUndo? Undo => _undo ??= GetComponent<MoveUndo>();

    public bool Dragging => DragAndDrop.Dragging;

    /// <summary>The card under the player's pointer, if any.</summary>
    public Card? DraggingCard => DragAndDrop.DraggingCard;

    /// <summary>The stack currently lit as the drop target, if any.</summary>
    public CardStack? SnapTarget => DragAndDrop.SnapTarget;

    bool IBoardHost.SoundOn => World.Services.Get<AudioManager>().IsSoundEnable;

    bool IBoardHost.Takes(CardStack stack, Card card)
    {
        int index = -1;
        for (int i = 0; i < _stacks.Count && index < 0; i++)
        {
            index = _stacks[i] == stack ? i : -1;
        }

        if (index < 0 || _model == null)
        {
            return false;
        }

        if (card == _drawer?.TopCard)
        {
            return _model.Check(BoardMove.OnStack(index)) == MoveRefusal.None;
        }

        return card == _bombCardDrawer?.Card && _model.Check(BoardMove.BombOn(index)) == MoveRefusal.None;
    }

    /// <summary>
    /// Scene wiring: where the row stands, how many stacks and how far apart, the board parts, and the
    /// pool every part takes its cards from and gives them back to (without one, cards are made and destroyed).
    /// </summary>
    public void Configure(SceneObject stackRefPoint, BoardRules rules, float stackSpace, Template<CardStack> stackPrefab,
        CardDrawer drawer, BombCardDrawer bombCardDrawer, CardDiscarder discarder, Template<ParticleSystem>? bonusEffect, CardPool? cardPool = null)
    {
        _stackRefPoint = stackRefPoint;
        _rules = rules;
        _stackSpace = stackSpace;
        _stackPrefab = stackPrefab;
        _drawer = drawer;
        _bombCardDrawer = bombCardDrawer;
        _discarder = discarder;
        _bonusEffect = bonusEffect;
        _cardPool = cardPool;
        drawer.Pool = cardPool;
        bombCardDrawer.Pool = cardPool;
        discarder.Pool = cardPool;
    }

    /// <summary>Scene wiring: who shows the progress as the steps reach the screen, and who keeps the career's figures of each move.</summary>
    public void ConfigureProgress(LevelManager levels, CareerRecorder? career)
    {
        _levels = levels;
        _career = career;
    }

    private BoardRules Rules => _rules ?? throw NotConfigured();

    private static InvalidOperationException NotConfigured() => new("The play manager has not been configured by its scene.");

    /// <summary>The pile or the bomb slot is still sliding or turning its cards: a card picked up now would not be where it rests.</summary>
    public bool IsPileSettling => AnyRunning(_pileSteps);

    /// <summary>
    /// True while a stack, the pile, the bomb slot or a celebration is still moving cards: the screen
    /// has not caught up with the board yet. The model and the file took the move at the drop.
    /// </summary>
    public bool IsBoardBusy
    {
        get
        {
            if (IsPileSettling || AnyRunning(_celebrations))
            {
                return true;
            }

            foreach (var stack in _stacks)
            {
                if (stack.Animator.Processing)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private static bool AnyRunning(List<Routine> routines)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].IsRunning)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a part of the board's show and keeps its handle among those of its kind, dropping the ones done.</summary>
    private void Show(IEnumerator steps, List<Routine> kind)
    {
        kind.RemoveAll(static routine => routine.IsDone);
        kind.Add(StartRoutine(steps));
    }

    /// <summary>Eases the pile's top card back onto its place: a drag let go where nothing takes it.</summary>
    public void ReturnToPile() => Show(Drawer.ReturnTopCard(), _pileSteps);

    /// <summary>Eases the bomb back into its slot.</summary>
    public void ReturnToSlot() => Show(BombCardDrawer.ReturnCard(), _pileSteps);

    /// <summary>The board as the rules see it, a move ahead of what the screen shows while cards still move.</summary>
    public BoardModel Model => _model ?? throw new InvalidOperationException("The board has not been built yet.");

    /// <summary>Reads the board from the store, lays every part out as it stands and wires the stacks' events; called once by the level manager.</summary>
    public void Init()
    {
        var drawer = Drawer;
        var discarder = Discarder;
        var bombCardDrawer = BombCardDrawer;

        SetUpStacks();
        drawer.Init(CardScale);
        discarder.Init(CardScale);
        bombCardDrawer.Init(CardScale);

        // A thrown card marks its holder with its own face colour, read off the card on top of the pile as it goes.
        var rules = Rules with { MarkOf = _ => BoardTexts.MarkOf(drawer.TopCard?.Renderer.Color ?? Color.Clear) };
        var model = Saver.Load(rules);
        _model = model;
        if (Saver.BoardBeforeLastMove is { } before)
        {
            Undo?.Restore(before);
        }

        for (int i = 0; i < _stacks.Count; i++)
        {
            _stacks[i].Show(model.Stacks[i]);
        }

        drawer.Show(model.Pile);
        discarder.Show(model.Holders);
        bombCardDrawer.Show(model.BombLocked);
    }

    public void SetUpStacks()
    {
        if (_stackPrefab == null || _stackRefPoint == null)
        {
            throw NotConfigured();
        }

        var right = Vector3.UnitX;
        var centre = _stackRefPoint.Transform.Position;
        int count = Rules.StackCount;
        var first = centre - (right * (count - 1) * _stackSpace / 2f);
        for (int i = 0; i < count; i++)
        {
            var stack = _stackPrefab.Instantiate(World, first + (right * (_stackSpace * i)), Quaternion.Identity);
            stack.Host = this;
            stack.Pool = _cardPool;
            stack.Init(CardScale, Card.UnitCardSize);
            stack.Animator.StepShown += StackOnStepShown;
            stack.Animator.CardProcessed += StackOnCardProcessed;
            _stacks.Add(stack);
        }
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
            ReturnCard(move, card);
            return outcome;
        }

        if (outcome.GameOver)
        {
            Undo?.Forget();
        }
        else
        {
            Undo?.Remember(_stacks.Count);
        }

        Saver.Write(model, outcome);
        _career?.Record(outcome, model, Saver.Record);
        var drawer = Drawer;
        switch (move.Kind)
        {
            case BoardMoveKind.Stack:
                var top = card ?? drawer.TopCard!;
                Show(drawer.RemoveTopCard(outcome.NewPileCard!.Value), _pileSteps);
                StartRoutine(_stacks[move.Stack].Animator.AddCardWithAnim(top, StepsToShow(move.Stack, outcome.Steps)));
                return outcome;
            case BoardMoveKind.Bomb:
                var bomb = card ?? BombCardDrawer.Card!;
                Show(BombCardDrawer.RemoveCard(), _pileSteps);
                StartRoutine(_stacks[move.Stack].Animator.AddCardWithAnim(bomb, StepsToShow(move.Stack, outcome.Steps)));
                return outcome;
            case BoardMoveKind.Discard:
                var thrown = card ?? drawer.TopCard!;
                Show(drawer.RemoveTopCard(outcome.NewPileCard!.Value), _pileSteps);
                Discarder.DiscardCard(thrown, outcome.Steps[0].Place);
                break;
            case BoardMoveKind.EmptyHolder:
                Discarder.ClearHolder(Discarder.Holders[move.Stack]);
                break;
            case BoardMoveKind.UnlockBomb:
                BombCardDrawer.Unlock();
                break;
        }

        // Nothing of this move is left to animate: a move that blocked the board ends the game once the other stacks are done.
        EndIfShown();
        return outcome;
    }

    /// <summary>The move's steps copied for the stack to show; a stack still showing an earlier move is given a list of its own.</summary>
    private List<MoveStep> StepsToShow(int stack, IReadOnlyList<MoveStep> steps)
    {
        while (_shownSteps.Count <= stack)
        {
            _shownSteps.Add(new List<MoveStep>(8));
        }

        var shown = _stacks[stack].Animator.Processing ? new List<MoveStep>(steps.Count) : _shownSteps[stack];
        shown.Clear();
        for (int i = 0; i < steps.Count; i++)
        {
            shown.Add(steps[i]);
        }

        return shown;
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
        for (int i = 0; i < _stacks.Count; i++)
        {
            _stacks[i].Show(model.Stacks[i]);
        }

        Drawer.Show(model.Pile);
        Discarder.Show(model.Holders);
        BombCardDrawer.Show(model.BombLocked);
        _levels?.ShowProgress(model.Progress);
    }

    /// <summary>Sends a card the board refused back to where it was taken from.</summary>
    private void ReturnCard(BoardMove move, Card? card)
    {
        if (card == null)
        {
            return;
        }

        if (move.Kind == BoardMoveKind.Bomb)
        {
            ReturnToSlot();
        }
        else
        {
            ReturnToPile();
        }
    }

    public void StackOnCardProcessed(CardStack stack) => EndIfShown();

    /// <summary>The game ends on screen when the model's has ended and no stack still shows a move of it.</summary>
    private void EndIfShown()
    {
        if (!Model.IsGameOver)
        {
            return;
        }

        foreach (var stack in _stacks)
        {
            if (stack.Animator.Processing)
            {
                return;
            }
        }

        _levels?.EndGame();
    }

    /// <summary>The screens follow the move step by step: points and combos, a level reached, a 2048 flying off.</summary>
    public void StackOnStepShown(CardStack stack, MoveStep step)
    {
        var top = stack.TopCard;
        var position = top != null ? top.Transform.Position : stack.Transform.Position;
        _levels?.ShowStep(step, new Vector2(position.X, position.Y));
        if (step.Kind == MoveStepKind.Leave)
        {
            Show(MultiplierAnim(stack), _celebrations);
        }
    }

    /// <summary>The 2048 card leaves its stack, spins three times while it flies to the board's centre, and bursts.</summary>
    public IEnumerator MultiplierAnim(CardStack stack)
    {
        AcceptsInput = false;
        var card = stack.TopCard!;
        stack.RemoveTopCard();
        const float targetScale = 1.5f;
        const int turns = 3;
        var target = Transform.Position;
        card.Order = 20;
        var startPoint = card.Transform.Position;
        float startScale = card.Scale;
        target.Z = startPoint.Z;

        yield return SimpleCoroutine.MoveTowardsEnumerator(World, 0f, 1f, n =>
        {
            card.Transform.Position = Vector3.Lerp(startPoint, target, n);
            card.Scale = startScale + ((targetScale - startScale) * n);
            card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, n * turns * MathF.Tau);
        }, null, 2f);

        yield return new WaitForSeconds(0.3f);
        if (_bonusEffect != null)
        {
            _bonusEffect.Instantiate(World, card.Transform.Position, Quaternion.Identity);
        }

        CardPool.Release(_cardPool, card);
        var show = ScoreBonusShow?.Invoke();
        if (show != null)
        {
            yield return show;
        }

        AcceptsInput = true;
    }
}
