using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Doubledeck.Engine;

namespace Game;

/// <summary>
/// The board controller: builds and restores the stacks and the other board parts, saves each part
/// when it reports a change, turns stack events into points, the 2048 celebration and the game-over
/// test, and runs the player's drag and drop every frame.
/// </summary>
public sealed class GamePlayManager : Component
{
    public const int DRAGGING_CARD_ORDER = 65;
    public const string CARD_TAG = "Card";
    public const string DRAWER_KEY = "_drawer";
    public const string DISCARDER_KEY = "_discarder";
    public const string BOMB_CARD_DRAWER_KEY = "_bombCardDrawer";
    public const string STACK_KEY_FORMAT = "Stack_{0}";
    private static readonly CompositeFormat StackKeyFormat = CompositeFormat.Parse(STACK_KEY_FORMAT);

    private readonly List<CardStack> _stacks = new();
    private SceneObject? _stackRefPoint;
    private int _stackCount;
    private float _stackSpace;
    private Template<CardStack>? _stackPrefab;
    private CardDrawer? _drawer;
    private BombCardDrawer? _bombCardDrawer;
    private CardDiscarder? _discarder;
    private Template<ParticleSystem>? _bonusEffect;

    private Card? _draggingCard;
    private Vector3 _lastDragPoint;
    private CardStack? _snippingStack;
    private int _draggingCardOrder = -1;

    private static readonly WorldLocal<GamePlayManager> Slot = new();

    /// <summary>The one of the current world, while its scene is loaded.</summary>
    public static GamePlayManager? Instance => Slot.Value;

    public float CardScale { get; set; } = 1f;

    /// <summary>Whether the player may start and continue drags; off during a multiplier celebration.</summary>
    public bool Intractable { get; set; } = true;

    public bool Dragging => _draggingCard != null;

    public LevelManager? LevelManager => LevelManager.Instance;

    public CardDrawer Drawer => _drawer ?? throw NotConfigured();

    public CardDiscarder Discarder => _discarder ?? throw NotConfigured();

    public BombCardDrawer BombCardDrawer => _bombCardDrawer ?? throw NotConfigured();

    public IReadOnlyList<CardStack> Stacks => _stacks;

    /// <summary>The card under the player's pointer, if any.</summary>
    public Card? DraggingCard => _draggingCard;

    /// <summary>The stack currently lit as the drop target, if any.</summary>
    public CardStack? SnippingStack => _snippingStack;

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

    /// <summary>True while a stack, the pile, the bomb slot or a celebration is still moving cards.</summary>
    public bool IsBoardBusy
    {
        get
        {
            var routines = World.Routines;
            if (routines.HasRunning(this) || (_drawer != null && routines.HasRunning(_drawer)) || (_bombCardDrawer != null && routines.HasRunning(_bombCardDrawer)))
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

        SetUpStacks();

        drawer.Init(CardScale);
        RestorePart(drawer, DRAWER_KEY);

        discarder.Init(CardScale);
        RestorePart(discarder, DISCARDER_KEY);

        bombCardDrawer.Init(CardScale);
        RestorePart(bombCardDrawer, BOMB_CARD_DRAWER_KEY);

        // Subscribed last, so nothing restored above is written back.
        discarder.Updated += DiscarderOnUpdated;
        drawer.CardsUpdated += DrawerOnCardsUpdated;
        bombCardDrawer.Updated += BombCardDrawerOnUpdated;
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
            stack.Init(CardScale, Card.UNIT_CARD_SIZE);
            RestorePart(stack, StackKey(i));
            stack.GotTwoZeroFortyEight += StackOnGotTwoZeroFortyEight;
            stack.Scored += StackOnScored;
            stack.CardProcessed += StackOnCardProcessed;
            _stacks.Add(stack);
        }
    }

    /// <summary>
    /// Restores one part from its stored text. Stored text is outside input: a text the part rejects
    /// leaves that part as set up, is reported once, and stays stored until the part next saves.
    /// </summary>
    private void RestorePart(ISerializable part, string key)
    {
        string text = GetSave(key);
        try
        {
            part.Restore(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            World.Log.Warn($"the saved \"{key}\" could not be restored ({ex.Message}); that part starts fresh");
        }
    }

    public static string StackKey(int index) => string.Format(CultureInfo.InvariantCulture, StackKeyFormat, index);

    public string GetSave(string key) => PrefManager.GetString(key, "");

    public void Save(string key, string json) => PrefManager.SetString(key, json);

    public void SaveStack(CardStack stack) => Save(StackKey(_stacks.IndexOf(stack)), stack.ToSave());

    public string GetStackSave(int index) => GetSave(StackKey(index));

    /// <summary>Removes the board's keys: the stacks, the pile and the holders. The bomb slot's lock stays.</summary>
    public void ClearSave()
    {
        Enumerable.Range(0, Math.Max(0, _stackCount)).ForEach(i => PrefManager.DeleteKey(StackKey(i)));
        PrefManager.DeleteKey(DRAWER_KEY);
        PrefManager.DeleteKey(DISCARDER_KEY);
    }

    public void DrawerOnCardsUpdated() => Save(DRAWER_KEY, Drawer.ToSave());

    public void DiscarderOnUpdated() => Save(DISCARDER_KEY, Discarder.ToSave());

    public void BombCardDrawerOnUpdated() => Save(BOMB_CARD_DRAWER_KEY, BombCardDrawer.IsLocked ? "True" : "False");

    public void StackOnCardProcessed(CardStack stack)
    {
        SaveStack(stack);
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

    public void StackOnGotTwoZeroFortyEight(CardStack stack)
    {
        var levelManager = LevelManager.Instance;
        if (levelManager != null)
        {
            levelManager.ScoreMultiplexer = levelManager.ScoreMultiplexer + 1;
        }

        StartRoutine(MultiplierAnim(stack));
    }

    /// <summary>The 2048 card leaves its stack, spins three times while it flies to the board's centre, and bursts.</summary>
    public IEnumerator MultiplierAnim(CardStack stack)
    {
        Intractable = false;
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
        var panel = UIManager.Instance?.GamePlayPanel;
        if (panel != null)
        {
            yield return panel.ScoreBonusUIAnim();
        }

        Intractable = true;
    }

    protected override void Update() => HandleUpdateDragging();

    private Vector3 PointerWorldPoint()
    {
        var camera = Camera.Main;
        return camera == null ? Vector3.Zero : camera.ScreenToWorld(World.Input.PointerPosition);
    }

    public void HandleUpdateDragging()
    {
        var input = World.Input;
        if (Intractable)
        {
            if (input.PointerPressed)
            {
                var point = PointerWorldPoint();
                var collider = Colliders.At(new Vector2(point.X, point.Y));
                if (collider != null && collider.SceneObject.Tag == CARD_TAG)
                {
                    var card = collider.GetComponent<Card>();
                    if (card != null && IsDraggableCard(card))
                    {
                        _draggingCard = card;
                        _draggingCardOrder = card.Order;
                        card.Order = DRAGGING_CARD_ORDER;
                        _lastDragPoint = point;
                    }
                }
            }

            if (_draggingCard != null)
            {
                var point = PointerWorldPoint();
                _draggingCard.Transform.Position += point - _lastDragPoint;
                _lastDragPoint = point;
                HandleCardSnapping();
            }

            if (input.PointerReleased && _draggingCard != null)
            {
                if (Drawer.TopCard == _draggingCard)
                {
                    OnTouchUpDraggingDrawerCard();
                }
                else
                {
                    OnTouchUpDraggingBombDrawerCard();
                }

                _draggingCard = null;
                _snippingStack = null;
                _draggingCardOrder = -1;
            }
        }
        else if (_draggingCard != null)
        {
            _snippingStack?.ClearCardSnip();
            if (Drawer.TopCard == _draggingCard)
            {
                StartRoutine(Drawer.ReturnTopCard());
            }
            else
            {
                StartRoutine(BombCardDrawer.ReturnCard());
            }

            _draggingCard = null;
            _snippingStack = null;
        }
    }

    public bool IsDraggableCard(Card card)
    {
        if (Drawer.TopCard == card)
        {
            return true;
        }

        return !BombCardDrawer.IsLocked && BombCardDrawer.Card == card;
    }

    public void HandleCardSnapping()
    {
        CardStack? target = null;
        foreach (var stack in _stacks)
        {
            if (stack.CanCardSnip(_draggingCard!))
            {
                target = stack;
                break;
            }
        }

        if (target == _snippingStack)
        {
            return;
        }

        target?.OnEnterCardSnip(_draggingCard!);
        _snippingStack?.ClearCardSnip();
        _snippingStack = target;
    }

    /// <summary>How close to the holders' position a released card must be to be thrown away.</summary>
    public float DiscardDistance => CardScale * Card.UNIT_CARD_SIZE * 0.7f;

    public void OnTouchUpDraggingDrawerCard()
    {
        var card = _draggingCard!;
        if (_snippingStack != null)
        {
            StartRoutine(Drawer.RemoveTopCard());
            StartRoutine(_snippingStack.AddCardWithAnim(card));
            return;
        }

        var holders = Discarder.Transform.Position;
        var position = card.Transform.Position;
        float distance = Vector2.Distance(new Vector2(holders.X, holders.Y), new Vector2(position.X, position.Y));
        if (!Discarder.IsFilled && distance < DiscardDistance && card.CardType != CardType.Star)
        {
            StartRoutine(Drawer.RemoveTopCard());
            Discarder.DiscardCard(card);
            return;
        }

        card.Order = _draggingCardOrder;
        StartRoutine(Drawer.ReturnTopCard());
    }

    public void OnTouchUpDraggingBombDrawerCard()
    {
        var card = _draggingCard!;
        if (_snippingStack != null)
        {
            StartRoutine(BombCardDrawer.RemoveCard());
            StartRoutine(_snippingStack.AddCardWithAnim(card));
            return;
        }

        card.Order = _draggingCardOrder;
        StartRoutine(BombCardDrawer.ReturnCard());
    }
}
