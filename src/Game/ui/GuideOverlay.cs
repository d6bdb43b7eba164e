using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The guided first game, on the real board and rules: a box of a few words and an arrow at what
/// they speak of, one step at a time, each ending when the player has done it or presses NEXT.
/// SKIP, Escape or finishing puts it away for good; either way, the kinds of card and the slot that
/// come later are explained once each, when they first appear, and a tip goes when what it speaks of does.
/// </summary>
public sealed class GuideOverlay : Component
{
    public const int Finished = 1;
    public const int Skipped = 2;

    private static readonly GuideStep[] Steps =
    [
        new(Tr.M("DRAG THE CARD ON THE RIGHT"), Tr.M("onto a stack. The card beside it, marked NEXT, comes after it."), Aim.PileAndStack),
        new(Tr.M("EQUAL CARDS MERGE"), Tr.M("Drop a card on one of the same number and they make one of double."), Aim.Pile),
        new(Tr.M("MERGES CHAIN DOWN THE STACK"), Tr.M("Line up 8, 4, 2: one 2 dropped on them merges them all, for more points."), Aim.None),
        new(Tr.M("NO ROOM FOR A CARD?"), Tr.M("Throw it into a holder. Three fit; a star can't be thrown away."), Aim.Holders),
        new(Tr.M("THAT'S ALL YOU NEED"), Tr.M("Fill every stack with nothing left to merge and the game ends. Have fun!"), Aim.None),
    ];

    private static readonly GuideStep[] Tips =
    [
        new(Tr.M("A STAR"), Tr.M("A star doubles the card it lands on. It can't be thrown away."), Aim.Pile),
        new(Tr.M("A BOMB"), Tr.M("A bomb clears its stack when it meets a card of its number, and scores the cards."), Aim.Pile),
        new(Tr.M("YOUR BOMB SLOT IS OPEN"), Tr.M("Its bomb has no number: drop it on any stack to clear that stack."), Aim.BombSlot),
        new(Tr.M("THE SCORE MULTIPLIER"), Tr.M("Every 2048 raises it by one, for good: each point after it counts more."), Aim.None),
        new(Tr.M("TODAY'S DAILY"), Tr.M("Every player gets these cards today. Your first daily of the day counts; your own game waits as it was."), Aim.None),
    ];

    /// <summary>
    /// The first guided game's pile, dealt before the deck: a card to place, a pair to merge, 8, 4, 2 and
    /// the 2 that chains them, and a card to throw away. The player may play them anywhere; they only make each step doable.
    /// </summary>
    public static readonly IReadOnlyList<StackCard> PreparedPile =
    [
        new(CardType.Normal, 2), new(CardType.Normal, 2),
        new(CardType.Normal, 8), new(CardType.Normal, 4), new(CardType.Normal, 2), new(CardType.Normal, 2),
        new(CardType.Normal, 16),
    ];

    private const int DailyTip = 4;
    private const int MultiplierTip = 3;
    private const int ChainStep = 3;

    private static readonly int[] TipOrder = [DailyTip, 0, 1, 2, 3];

    private SceneObject? _box;
    private Label? _title;
    private Label? _body;
    private Label? _body2;
    private Label? _count;
    private Button? _next;
    private Button? _skip;
    private Label? _nextCaption;
    private RectTransform? _arrow;
    private WorldAnchor? _arrowAnchor;
    private IReadOnlyList<RectTransform> _rowMarks = [];
    private readonly List<GuideBoxPlace.Area> _stackAreas = [];
    private readonly List<GuideBoxPlace.Area> _rowAreas = [];
    private readonly List<GuideBoxPlace.Area> _spareAreas = [];
    private readonly List<GuideBoxPlace.Area> _namedAreas = [];
    private Vector3 _holdersPoint;
    private Vector3 _bombPoint;
    private int _tip = -1;
    private Card? _topAtStart;
    private int _mergesAtStart;
    private float _clock;
    private bool _pilePending;
    private GameScreen? _screen;
    private PlayerMarks? _marks;
    private GuideRequest? _request;
    private PlayerSettings? _settings;

    /// <summary>The step under way, from 1, or 0; a tip shown counts as none.</summary>
    public int Step => _tip >= 0 ? 0 : _marks?.GuideStep ?? 0;

    public static int StepCount => Steps.Length;

    private PlayerMarks Marks => _marks ?? throw NotConfigured();

    private GuideRequest Request => _request ?? throw NotConfigured();

    // This game's figures, which the steps that ask for a merge or a combo watch.
    private (int Merges, int LongestCombo, int TwoZeroFortyEights, int HighestCard) ThisGame => (_screen ?? throw NotConfigured()).Career.ThisGame;

    private static InvalidOperationException NotConfigured() => new("The guide has not been configured by its scene.");

    /// <summary>Every rule the guide and its tips state, in English, for checking against the model.</summary>
    public static IEnumerable<string> Texts => Steps.Concat(Tips).Select(s => s.Text);

    /// <summary>The guide or a tip is on screen.</summary>
    public bool Showing => _box is { ActiveSelf: true };

    /// <summary>
    /// Scene wiring: the screen whose board it teaches, where its progress is remembered, how it was asked for, the settings (reduced motion),
    /// its box with texts and buttons, the arrow, where the holders and the bomb slot stand, and the names shown over the pile's row, which the box keeps clear of.
    /// </summary>
    public void Configure(GameScreen screen, PlayerMarks marks, GuideRequest request, PlayerSettings settings, SceneObject box, Label title, Label body, Label body2, Label count, Button next, Button skip, RectTransform arrow,
        Vector3 holders, Vector3 bombSlot, IReadOnlyList<RectTransform> rowMarks)
    {
        _rowMarks = rowMarks;
        _screen = screen;
        _marks = marks;
        _request = request;
        _settings = settings;
        _box = box;
        _title = title;
        _body = body;
        _body2 = body2;
        _count = count;
        _next = next;
        _skip = skip;
        _nextCaption = next.SceneObject.Find("Caption")?.GetComponent<Label>();
        _arrow = arrow;
        _arrowAnchor = arrow.SceneObject.GetComponent<WorldAnchor>() ?? arrow.SceneObject.AddComponent<WorldAnchor>();
        _holdersPoint = holders;
        _bombPoint = bombSlot;
        next.Click += OnClickNext;
        skip.Click += OnClickSkip;
        box.SetActive(false);
        arrow.SceneObject.SetActive(false);
    }

    /// <summary>"HOW TO PLAY": the guide again from its first step, on the board as it stands.</summary>
    public void Restart()
    {
        Marks.GuideDone = 0;
        Begin(1);
    }

    protected override void OnStart()
    {
        var request = Request;
        var marks = Marks;
        switch (request.Mode)
        {
            case GuideMode.Forced when !request.ForcedBegun:
                request.ForcedBegun = true;
                marks.GuideDone = 0;
                _pilePending = true;
                Begin(1);
                break;
            case GuideMode.Auto or GuideMode.Forced when marks.GuideDone == 0:
                int step = marks.GuideStep;
                if (step > 0)
                {
                    // A guide a kill broke off goes on where it was.
                    Begin(Math.Min(step, Steps.Length));
                }
                else if (!request.ReturningPlayer && request.Mode == GuideMode.Auto)
                {
                    _pilePending = true;
                    Begin(1);
                }

                break;
        }
    }

    protected override void Update()
    {
        var board = _screen?.Board;
        if (_box == null || board == null)
        {
            return;
        }

        if (_pilePending && board.IsBuilt)
        {
            // Only a board nobody has played on takes it: a resumed game deals on as it was saved.
            _pilePending = false;
            if (board.PreparePile(PreparedPile))
            {
                _topAtStart = board.Drawer.TopCard;
            }
        }

        int step = Step;
        if (_tip >= 0 && !StillThere(_tip, board))
        {
            OnClickNext();
        }

        if (step == 0 && _tip < 0)
        {
            LookForTip(board);
        }

        if (step == 1 && _topAtStart == null)
        {
            _topAtStart = board.Drawer.TopCard;
        }

        if (step > 0 && Done(step, board))
        {
            Begin(step + 1);
            step = Step;
        }

        // A panel over the board takes the guide's place until it is gone.
        bool shown = (step > 0 || _tip >= 0) && !BoardInput.FindTopPanel(World, _screen?.Ui, out _);
        _box.SetActive(shown);
        UpdateArrow(shown, step, board);
        if (shown)
        {
            PlaceBox(board, step);
        }

        // Enter with a button in the focus ring presses that button (NEXT among them): one press, one step.
        if (shown && World.Ui.Focused == null && World.Input.KeyPressed(Key.Enter))
        {
            OnClickNext();
        }
    }

    public void OnClickNext()
    {
        if (_tip >= 0)
        {
            Marks.GuideTips |= 1 << _tip;
            _tip = -1;
            Hide();
            return;
        }

        int step = Step;
        if (step > 0)
        {
            Begin(step + 1);
        }
    }

    public void OnClickSkip()
    {
        if (_tip >= 0)
        {
            OnClickNext();
            return;
        }

        End(Skipped);
    }

    private void Begin(int step)
    {
        if (step > Steps.Length)
        {
            End(Finished);
            return;
        }

        Marks.GuideStep = step;
        // HOW TO PLAY over a tip: the guide takes the box.
        _tip = -1;
        var board = _screen?.Board;
        _topAtStart = board?.Drawer.TopCard;
        _mergesAtStart = ThisGame.Merges;

        var shown = Steps[step - 1];
        Fill(shown, FigureText.Plain(step) + " / " + FigureText.Plain(Steps.Length), step == Steps.Length ? Tr.T("PLAY ON") : Tr.T("NEXT"), skipShown: true);
    }

    private void End(int how)
    {
        Marks.GuideDone = how;
        Marks.GuideStep = 0;
        Hide();
    }

    private void Hide()
    {
        _box?.SetActive(false);
        _arrow?.SceneObject.SetActive(false);
    }

    private void Fill(GuideStep step, string count, string next, bool skipShown)
    {
        _title!.Text = Tr.T(step.Title);
        // Two lines, broken at the space nearest the middle, read better than one shrunk to fit.
        string text = Tr.T(step.Text);
        int middle = text.Length / 2;
        int left = text.LastIndexOf(' ', middle), right = text.IndexOf(' ', middle);
        int cut = left < 0 ? right : right < 0 ? left : middle - left <= right - middle ? left : right;
        _body!.Text = cut < 0 ? text : text[..cut];
        _body2!.Text = cut < 0 ? "" : text[(cut + 1)..];
        _count!.Text = count;
        if (_nextCaption != null)
        {
            _nextCaption.Text = next;
        }

        _skip!.SceneObject.SetActive(skipShown);
        _clock = 0f;
    }

    /// <summary>Whether the player has done what the step asks: each step watches the board for it.</summary>
    private bool Done(int step, GamePlayManager board) => step switch
    {
        1 => _topAtStart != null && !ReferenceEquals(board.Drawer.TopCard, _topAtStart),
        2 => ThisGame.Merges > _mergesAtStart,
        3 => ThisGame.LongestCombo >= 2,
        4 => AnyHolderFilled(board),
        _ => false,
    };

    /// <summary>After the guide, finished or skipped, each later kind of card and the slot is explained the first time it appears.</summary>
    private void LookForTip(GamePlayManager board)
    {
        // Tips wait for the guide to have had its turn; a returning player who never had one gets them too.
        var request = Request;
        if ((Marks.GuideDone == 0 && !request.ReturningPlayer) || request.Mode == GuideMode.Off || BoardInput.FindTopPanel(World, _screen?.Ui, out _))
        {
            return;
        }

        int seen = Marks.GuideTips;
        // Today's daily is told of first: it is what the board is now, whatever card comes.
        foreach (int tip in TipOrder)
        {
            if ((seen & (1 << tip)) == 0 && StillThere(tip, board))
            {
                _tip = tip;
                Fill(Tips[tip], "", Tr.T("GOT IT"), skipShown: false);
                return;
            }
        }
    }

    /// <summary>Whether what the tip speaks of is on the board: the star or bomb on top of the pile, the open slot, a multiplier above one, a daily.</summary>
    private bool StillThere(int tip, GamePlayManager board) => tip switch
    {
        0 => board.Drawer.TopCard is { CardType: CardType.Star },
        1 => board.Drawer.TopCard is { CardType: CardType.Bomb },
        2 => !board.BombCardDrawer.IsLocked,
        3 => _screen?.Levels is { Multiplier: > 1 },
        _ => (_screen ?? throw NotConfigured()).Career.Game.Kind is SideGameKind.Daily or SideGameKind.Practice,
    };

    private Aim AimOf(int step) => _tip >= 0 ? Tips[_tip].Aim : step > 0 ? Steps[step - 1].Aim : Aim.None;

    private void UpdateArrow(bool shown, int step, GamePlayManager board)
    {
        var aim = shown ? AimOf(step) : Aim.None;
        _arrow!.SceneObject.SetActive(aim != Aim.None);
        if (aim == Aim.None)
        {
            return;
        }

        _clock += World.Time.DeltaTime;
        // From the card to its place and back, so the two read as one gesture.
        bool onStack = aim == Aim.PileAndStack && _clock % 2f >= 1f;
        var target = onStack ? LandingTarget(board) : RowTarget(aim, board);
        // It bobs upwards only, so at its lowest it still leaves what it points at in view.
        float bob = _settings?.ReducedMotion == true ? 0f : ArrowBob * MathF.Abs(MathF.Sin(_clock * 3f));
        _arrowAnchor!.WorldPoint = (target + new Vector3(0f, bob, 0f)).WithZ(-1f);
    }

    private const float ArrowBob = 0.12f;

    /// <summary>Above the pile's card, clear of its number, and above the holders' and the slot's names, pointing down through them.</summary>
    private Vector3 RowTarget(Aim aim, GamePlayManager board) => aim switch
    {
        Aim.Holders => _holdersPoint + new Vector3(0f, 1.5f, 0f),
        Aim.BombSlot => _bombPoint + new Vector3(0f, 1.45f, 0f),
        _ => board.Drawer.Transform.Position + new Vector3(0f, 1.2f, 0f),
    };

    /// <summary>
    /// Inside the place the middle stack's next card lands (the nearest stack with room when it is full), at
    /// its top: on an empty stack its own place, and under the last card's number on one with cards.
    /// </summary>
    private static Vector3 LandingTarget(GamePlayManager board)
    {
        var stacks = board.Stacks;
        int middle = stacks.Count / 2;
        for (int away = 0; away <= middle + 1; away++)
        {
            foreach (int i in (ReadOnlySpan<int>)[middle - away, middle + away])
            {
                if (i >= 0 && i < stacks.Count && !stacks[i].IsFull)
                {
                    var stack = stacks[i];
                    var place = stack.Transform.Position - new Vector3(0f, stack.Count * stack.Spacing, 0f);
                    return place + new Vector3(0f, stack.Count == 0 ? 0.35f : 0.2f, 0f);
                }
            }
        }

        return stacks[middle].Transform.Position;
    }

    /// <summary>
    /// Moves the box to where it covers the fewest of the cards in play, the places the next cards land and the pile's row:
    /// between the stacks and the row while that holds it, over the score at the top when the stacks run long.
    /// </summary>
    private void PlaceBox(GamePlayManager board, int step)
    {
        var camera = World.MainCamera;
        var box = _box?.GetComponent<RectTransform>();
        if (camera == null || box == null)
        {
            return;
        }

        _stackAreas.Clear();
        _rowAreas.Clear();
        foreach (var stack in board.Stacks)
        {
            var top = stack.Transform.Position;
            var card = new Vector2(BoardTemplates.CardWidth * stack.CardScale, stack.CardHeight);
            int places = Math.Min(stack.Count + 1, stack.Capacity);
            for (int i = 0; i < places; i++)
            {
                _stackAreas.Add(GuideBoxPlace.Area.Around(new Vector2(top.X, top.Y - (i * stack.Spacing)), card));
            }
        }

        var size = new Vector2(BoardTemplates.CardWidth, Card.UnitCardSize) * board.CardScale;
        foreach (var point in board.Drawer.CardPoints)
        {
            _rowAreas.Add(GuideBoxPlace.Area.Around(point, size));
        }

        var slot = board.BombCardDrawer.Transform.Position;
        _rowAreas.Add(GuideBoxPlace.Area.Around(new Vector2(slot.X, slot.Y), size));
        var holders = board.Discarder.Transform.Position;
        _rowAreas.Add(GuideBoxPlace.Area.Around(new Vector2(holders.X, holders.Y), new Vector2(size.X, board.Discarder.Height)));
        foreach (var mark in _rowMarks)
        {
            if (mark.SceneObject.ActiveInHierarchy)
            {
                _rowAreas.Add(WorldArea(mark.Transform.Position, mark.Size));
            }
        }

        // The arrow over the row, through the whole of its bob; over a stack it stays inside the landing place.
        // Its place over the pile is kept free at every step, so the box does not hop from step to step.
        var aim = AimOf(step);
        _spareAreas.Clear();
        foreach (var shown in (ReadOnlySpan<Aim>)[Aim.Pile, aim is Aim.Holders or Aim.BombSlot ? aim : Aim.Pile])
        {
            var arrow = WorldArea(RowTarget(shown, board), _arrow!.Size);
            (aim == Aim.None ? _spareAreas : _rowAreas).Add(arrow with { Top = arrow.Top + ArrowBob });
        }

        // The chain's step promises points and the multiplier's tip speaks of its badge: the box keeps them in view where it can.
        _namedAreas.Clear();
        var display = _screen?.Ui?.GamePlayPanel;
        foreach (var named in (ReadOnlySpan<RectTransform?>)[(_tip < 0 && step == ChainStep) || _tip == MultiplierTip ? display?.ScoreText : null, _tip == MultiplierTip ? display?.ScoreMultiplier : null])
        {
            if (named is { SceneObject.ActiveInHierarchy: true })
            {
                _namedAreas.Add(WorldArea(named.Transform.Position, named.Size));
            }
        }

        float unit = Transform.LossyScale.X;

        var view = GuideBoxPlace.Area.Around(new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y), camera.ViewSize);
        var at = GuideBoxPlace.Choose(_stackAreas, _rowAreas, _spareAreas, _namedAreas, view, box.Size * unit, Transform.Position.X, BoxGap * unit);
        var local = new Vector2(at.X - Transform.Position.X, at.Y - Transform.Position.Y) / unit;
        if (box.AnchoredPosition != local)
        {
            box.AnchoredPosition = local;
        }
    }

    private const float BoxGap = 6f;

    private GuideBoxPlace.Area WorldArea(Vector3 centre, Vector2 canvasSize) =>
        GuideBoxPlace.Area.Around(new Vector2(centre.X, centre.Y), canvasSize * Transform.LossyScale.X);

    private static bool AnyHolderFilled(GamePlayManager board)
    {
        var holders = board.Discarder.Holders;
        for (int i = 0; i < holders.Count; i++)
        {
            if (holders[i].IsFilled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The guide's SKIP (or a tip's GOT IT) while it is on screen, for Escape.</summary>
    public Button? Dismiss => !Showing ? null : _skip is { IsActiveAndEnabled: true } ? _skip : _next;

    private enum Aim
    {
        None,
        Pile,
        PileAndStack,
        Holders,
        BombSlot,
    }

    private readonly record struct GuideStep(string Title, string Text, Aim Aim);
}
