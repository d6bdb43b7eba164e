using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The board controller: builds and restores the stacks and the other board parts, turns stack events
/// into points, the 2048 celebration and the game-over test, and answers the board's questions about
/// the game (level, sound). The drag and drop (<see cref="CardDragging"/>) and the saving
/// (<see cref="BoardSaver"/>) are components of their own on the same object; the members here that
/// name them forward to them for the code that knows the play manager only.
/// </summary>
public sealed class GamePlayManager : Component, IBoardHost
{
    public const int DraggingCardOrder = CardDragging.DraggingCardOrder;

    private readonly List<CardStack> _stacks = new();
    private SceneObject? _stackRefPoint;
    private int _stackCount;
    private float _stackSpace;
    private Template<CardStack>? _stackPrefab;
    private CardDrawer? _drawer;
    private BombCardDrawer? _bombCardDrawer;
    private CardDiscarder? _discarder;
    private Template<ParticleSystem>? _bonusEffect;
    private CardDragging? _dragging;
    private BoardSaver? _saver;

    private static readonly WorldLocal<GamePlayManager> Slot = new();

    /// <summary>The one of the current world, while its scene is loaded.</summary>
    public static GamePlayManager? Instance => Slot.Value;




    public float CardScale { get; set; } = 1f;

    /// <summary>Whether the player may start and continue drags; off during a multiplier celebration.</summary>
    public bool AcceptsInput { get; set; } = true;

    /// <summary>What the screens show once the 2048 card has burst; the celebration waits for it before input returns.</summary>
    public Func<IEnumerator?>? ScoreBonusShow { get; set; }

    public LevelManager? LevelManager => LevelManager.Instance;

    public CardDrawer Drawer => _drawer ?? throw NotConfigured();

    public CardDiscarder Discarder => _discarder ?? throw NotConfigured();

    public BombCardDrawer BombCardDrawer => _bombCardDrawer ?? throw NotConfigured();

    public IReadOnlyList<CardStack> Stacks => _stacks;

    public CardDragging DragAndDrop => _dragging ??= GetComponent<CardDragging>() ?? throw NotConfigured();

    public BoardSaver Saver => _saver ??= GetComponent<BoardSaver>() ?? throw NotConfigured();

    public bool Dragging => DragAndDrop.Dragging;

    /// <summary>The card under the player's pointer, if any.</summary>
    public Card? DraggingCard => DragAndDrop.DraggingCard;

    /// <summary>The stack currently lit as the drop target, if any.</summary>
    public CardStack? SnapTarget => DragAndDrop.SnapTarget;

    int IBoardHost.Level => LevelManager.CurrentLevel;

    bool IBoardHost.SoundOn => World.Services.Get<AudioManager>().IsSoundEnable;

    /// <summary>Scene wiring: where the row stands, how many stacks and how far apart, and the board parts.</summary>
    public void Configure(SceneObject stackRefPoint, int stackCount, float stackSpace, Template<CardStack> stackPrefab,
        CardDrawer drawer, BombCardDrawer bombCardDrawer, CardDiscarder discarder, Template<ParticleSystem>? bonusEffect)
    {
        _stackRefPoint = stackRefPoint;
        _stackCount = stackCount;
        _stackSpace = stackSpace;
        _stackPrefab = stackPrefab;
        _drawer = drawer;
        _bombCardDrawer = bombCardDrawer;
        _discarder = discarder;
        _bonusEffect = bonusEffect;
    }

    private static InvalidOperationException NotConfigured() => new("The play manager has not been configured by its scene.");

    /// <summary>
    /// True while a stack, the pile, the bomb slot or a celebration is still moving cards: a move is in
    /// flight from the drop until this turns false again, when the board has settled.
    /// </summary>
    /// <summary>The pile or the bomb slot is still sliding or turning its cards: a card picked up now would not be where it rests.</summary>
    public bool IsPileSettling
        => (_drawer != null && World.Routines.HasRunning(_drawer)) || (_bombCardDrawer != null && World.Routines.HasRunning(_bombCardDrawer));

    public bool IsBoardBusy
    {
        get
        {
            var routines = World.Routines;
            if (routines.HasRunning(this) || IsPileSettling)
            {
                return true;
            }

            foreach (var stack in _stacks)
            {
                if (stack.Processing || routines.HasRunning(stack))
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void OnCreated() => Slot.Set(World, this);

    protected override void OnDestroyed()
    {
        if (Slot.Get(World) == this)
        {
            Slot.Set(World, null);
        }
    }

    /// <summary>Builds the board from the store and wires every part's events; called once by the level manager.</summary>
    public void Init()
    {
        var drawer = Drawer;
        var discarder = Discarder;
        var bombCardDrawer = BombCardDrawer;
        var saver = Saver;

        SetUpStacks();

        drawer.Init(CardScale);
        saver.Restore(drawer, StoredKeys.Drawer);

        discarder.Init(CardScale);
        saver.Restore(discarder, StoredKeys.Discarder);

        bombCardDrawer.Init(CardScale);
        saver.Restore(bombCardDrawer, StoredKeys.BombCardDrawer);

        // Watched last, so nothing restored above is written back.
        saver.WatchParts();
    }

    public void SetUpStacks()
    {
        if (_stackPrefab == null || _stackRefPoint == null)
        {
            throw NotConfigured();
        }

        var right = Vector3.UnitX;
        var centre = _stackRefPoint.Transform.Position;
        var first = centre - (right * (_stackCount - 1) * _stackSpace / 2f);
        for (int i = 0; i < _stackCount; i++)
        {
            var stack = _stackPrefab.Instantiate(first + (right * (_stackSpace * i)), Quaternion.Identity);
            stack.Host = this;
            stack.Init(CardScale, Card.UnitCardSize);
            Saver.Restore(stack, StoredKeys.Stack(i));
            stack.Reached2048 += OnStackReached2048;
            stack.Scored += StackOnScored;
            stack.CardProcessed += StackOnCardProcessed;
            _stacks.Add(stack);
        }
    }

    public static string StackKey(int index) => StoredKeys.Stack(index).Name;

    public void ClearSave() => Saver.ClearSave(_stackCount);

    public void StackOnCardProcessed(CardStack stack)
    {
        Saver.SaveStack(stack);
        if (IsBlocked())
        {
            LevelManager.Instance?.OverTheGame();
        }
    }

    /// <summary>Every stack full and the pile's top card merging with none of their tops.</summary>
    private bool IsBlocked()
    {
        foreach (var stack in _stacks)
        {
            if (!stack.IsFull)
            {
                return false;
            }
        }

        var next = Drawer.TopCard;
        foreach (var stack in _stacks)
        {
            if (stack.HaveMerge(stack.TopCard, next))
            {
                return false;
            }
        }

        return true;
    }

    public void StackOnScored(CardStack cardStack, int value, int multiplexer)
    {
        var top = cardStack.TopCard;
        var position = top != null ? top.Transform.Position : cardStack.Transform.Position;
        LevelManager.Instance?.OnScored(value, multiplexer, new Vector2(position.X, position.Y));
    }

    public void OnStackReached2048(CardStack stack)
    {
        var levelManager = LevelManager.Instance;
        if (levelManager != null)
        {
            levelManager.Multiplier = levelManager.Multiplier + 1;
        }

        StartRoutine(MultiplierAnim(stack));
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

        yield return SimpleCoroutine.MoveTowardsEnumerator(0f, 1f, n =>
        {
            card.Transform.Position = Vector3.Lerp(startPoint, target, n);
            card.Scale = startScale + ((targetScale - startScale) * n);
            card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, n * turns * MathF.Tau);
        }, null, 2f);

        yield return new WaitForSeconds(0.3f);
        if (_bonusEffect != null)
        {
            _bonusEffect.Instantiate(card.Transform.Position, Quaternion.Identity);
        }

        SceneObject.Destroy(card.SceneObject);
        var show = ScoreBonusShow?.Invoke();
        if (show != null)
        {
            yield return show;
        }

        AcceptsInput = true;
    }
}
