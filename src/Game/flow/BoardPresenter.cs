using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The board as the screen shows it: the stacks, the pile, the holders, the bomb slot, the 2048 flight and
/// the HUD's figures. It is handed each move's outcome in the order the moves were made and plays its
/// steps (moves on different stacks side by side); it decides nothing and writes nothing. The board is
/// busy exactly while it has steps left to show.
/// </summary>
public sealed class BoardPresenter : Component, IBoardPresenter
{
    private readonly List<CardStack> _stacks = new();

    // Each stack's copy of the steps it shows, as the model's own list is overwritten by its next move.
    private readonly List<List<MoveStep>> _shownSteps = new();

    // What the board still shows beside the stacks: the pile's and the bomb slot's slides, and the 2048s' flights.
    private readonly List<Routine> _pileSteps = new(4);
    private readonly List<Routine> _celebrations = new(2);

    // Levels reached while a 2048 flies: their panel would hide the flight, so they are told once it has landed.
    private readonly List<(MoveStep Step, Vector2 At)> _levelsWaiting = new(2);
    private SceneObject? _stackRefPoint;
    private float _stackSpace;
    private Template<CardStack>? _stackPrefab;
    private CardDrawer? _drawer;
    private BombCardDrawer? _bombCardDrawer;
    private CardDiscarder? _discarder;
    private CardPool? _cardPool;
    private Template<ParticleSystem>? _bonusEffect;
    private LevelManager? _levels;

    // The last move handed over ended the game: the end shows once no stack still shows a move.
    private bool _endToShow;

    public float CardScale { get; set; } = 1f;

    /// <summary>Whether the player may start and continue drags; off during a multiplier celebration.</summary>
    public bool AcceptsInput { get; set; } = true;

    /// <summary>What the screens show once the 2048 card has burst; the celebration waits for it before input returns.</summary>
    public Func<IEnumerator?>? ScoreBonusShow { get; set; }

    public CardDrawer Drawer => _drawer ?? throw NotConfigured();

    public CardDiscarder Discarder => _discarder ?? throw NotConfigured();

    public BombCardDrawer BombCardDrawer => _bombCardDrawer ?? throw NotConfigured();

    public IReadOnlyList<CardStack> Stacks => _stacks;

    /// <summary>
    /// Scene wiring: where the row stands and how far apart its stacks, the board parts, and the pool every
    /// part takes its cards from and gives them back to (without one, cards are made and destroyed).
    /// </summary>
    public void Configure(SceneObject stackRefPoint, float stackSpace, Template<CardStack> stackPrefab,
        CardDrawer drawer, BombCardDrawer bombCardDrawer, CardDiscarder discarder, Template<ParticleSystem>? bonusEffect, CardPool? cardPool = null)
    {
        _stackRefPoint = stackRefPoint;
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

    /// <summary>Scene wiring: who holds the figures the HUD shows as the steps reach the screen.</summary>
    public void ConfigureProgress(LevelManager levels) => _levels = levels;

    private static InvalidOperationException NotConfigured() => new("The board presenter has not been configured by its scene.");

    bool IBoardPresenter.IsLive => IsLive(this);

    public HolderMark MarkOfThrownCard(StackCard card) => BoardTexts.MarkOf(Drawer.TopCard?.Renderer.Color ?? Color.Clear);

    public BoardMove? MoveOf(CardStack stack, Card card)
    {
        int index = -1;
        for (int i = 0; i < _stacks.Count && index < 0; i++)
        {
            index = _stacks[i] == stack ? i : -1;
        }

        if (index < 0)
        {
            return null;
        }

        if (card == Drawer.TopCard)
        {
            return BoardMove.OnStack(index);
        }

        return card == BombCardDrawer.Card ? BoardMove.BombOn(index) : null;
    }

    /// <summary>The pile or the bomb slot is still sliding or turning its cards: a card picked up now would not be where it rests.</summary>
    public bool IsPileSettling => AnyRunning(_pileSteps);

    /// <summary>True while a stack, the pile, the bomb slot or a celebration still has steps to show: the screen has not caught up with the model.</summary>
    public bool IsBusy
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

    private static bool AnyRunning(List<Routine> routines) => CountRunning(routines) > 0;

    private static int CountRunning(List<Routine> routines)
    {
        int running = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            running += routines[i].IsRunning ? 1 : 0;
        }

        return running;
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

    /// <summary>Lays the board's parts out, <paramref name="stackCount"/> stacks in the row, each asking <paramref name="host"/> what the game takes.</summary>
    public void SetUp(int stackCount, IBoardHost host)
    {
        if (_stackPrefab == null || _stackRefPoint == null)
        {
            throw NotConfigured();
        }

        var right = Vector3.UnitX;
        var centre = _stackRefPoint.Transform.Position;
        var first = centre - (right * (stackCount - 1) * _stackSpace / 2f);
        for (int i = 0; i < stackCount; i++)
        {
            var stack = _stackPrefab.Instantiate(World, first + (right * (_stackSpace * i)), Quaternion.Identity);
            stack.Host = host;
            stack.Pool = _cardPool;
            stack.Init(CardScale, Card.UnitCardSize);
            stack.Animator.StepShown += StackOnStepShown;
            stack.Animator.CardProcessed += StackOnCardProcessed;
            _stacks.Add(stack);
        }

        Drawer.Init(CardScale);
        Discarder.Init(CardScale);
        BombCardDrawer.Init(CardScale);
    }

    /// <summary>Puts this board on the table at once, every part and the HUD's figures as it stands.</summary>
    public void ShowBoard(BoardModel model)
    {
        // A level still waiting for a flight belongs to the board being replaced.
        _levelsWaiting.Clear();
        ShowParts(model);
        _levels?.ShowProgress(model.Progress);
    }

    /// <summary>Every part as the board stands, leaving the HUD's figures as they are.</summary>
    public void ShowParts(BoardModel model)
    {
        _endToShow = model.IsGameOver;
        for (int i = 0; i < _stacks.Count; i++)
        {
            _stacks[i].Show(model.Stacks[i]);
        }

        Drawer.Show(model.Pile);
        Discarder.Show(model.Holders);
        BombCardDrawer.Show(model.BombLocked);
    }

    /// <summary>
    /// Plays an accepted move's outcome: the card the player let go (if a drag carried it, else the pile's
    /// or the slot's) goes where the move put it, and its steps follow. Outcomes come in the order the moves were made.
    /// </summary>
    public void Present(BoardMove move, MoveOutcome outcome, Card? card)
    {
        _endToShow = outcome.GameOver;
        var drawer = Drawer;
        switch (move.Kind)
        {
            case BoardMoveKind.Stack:
                var top = card ?? drawer.TopCard!;
                Show(drawer.RemoveTopCard(outcome.NewPileCard!.Value), _pileSteps);
                StartRoutine(_stacks[move.Stack].Animator.AddCardWithAnim(top, StepsToShow(move.Stack, outcome.Steps)));
                return;
            case BoardMoveKind.Bomb:
                var bomb = card ?? BombCardDrawer.Card!;
                Show(BombCardDrawer.RemoveCard(), _pileSteps);
                StartRoutine(_stacks[move.Stack].Animator.AddCardWithAnim(bomb, StepsToShow(move.Stack, outcome.Steps)));
                return;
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
    }

    /// <summary>Sends a card the board refused back to where it was taken from.</summary>
    public void Refuse(BoardMove move, Card? card)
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

    private void StackOnCardProcessed(CardStack stack) => EndIfShown();

    /// <summary>The game ends on screen when the move that ended it was handed over and no stack still shows a move.</summary>
    private void EndIfShown()
    {
        if (!_endToShow)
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
    private void StackOnStepShown(CardStack stack, MoveStep step)
    {
        var top = stack.TopCard;
        var position = top != null ? top.Transform.Position : stack.Transform.Position;
        if (step.Kind == MoveStepKind.LevelUp && AnyRunning(_celebrations))
        {
            _levelsWaiting.Add((step, new Vector2(position.X, position.Y)));
            return;
        }

        _levels?.ShowStep(step, new Vector2(position.X, position.Y));
        if (step.Kind == MoveStepKind.Leave)
        {
            Show(MultiplierAnim(stack), _celebrations);
        }
    }

    /// <summary>The 2048 card leaves its stack, spins three times while it flies to the board's centre, and bursts.</summary>
    private IEnumerator MultiplierAnim(CardStack stack)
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
        // This flight is still counted among the running ones; the levels wait for the last of them.
        if (CountRunning(_celebrations) <= 1)
        {
            foreach (var (step, at) in _levelsWaiting)
            {
                _levels?.ShowStep(step, at);
            }

            _levelsWaiting.Clear();
        }
    }
}
