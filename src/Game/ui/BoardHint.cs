using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Lights for a second where the expert player would put the pile's top card: a stack, the holders,
/// or the bomb slot with the stack it would clear. The expert thinks on a thread of its own, so the
/// frames go on meanwhile, and a choice that comes back to a board that has moved on is dropped. It
/// only looks: the board, the score and the saved game stay as they are, and the one thing it writes
/// is the career's count of hints.
/// </summary>
public sealed class BoardHint : Component
{
    public const float HintSeconds = 1f;

    /// <summary>A seeded run's hint weighs a count of positions, about what a tenth of a second weighs here, so that it is the same on every machine.</summary>
    public const long SeededHintNodes = 200_000;

    private readonly ExpertChoice _expert = new();
    private Task<ExpertResult>? _thinking;
    private PlayerView? _asked;
    private Routine? _awaiting;
    private Routine? _glow;

    /// <summary>The glow lies just in front of what it lights.</summary>
    private const float GlowDepth = 0.05f;

    private SpriteRenderer? _targetGlow;
    private SpriteRenderer? _slotGlow;
    private Color _color = Color.White;
    private GameScreen? _screen;

    /// <summary>The move the glow shows, while it shows.</summary>
    public BoardMove? Showing { get; private set; }

    public SpriteRenderer? TargetGlow => _targetGlow;

    public SpriteRenderer? SlotGlow => _slotGlow;

    /// <summary>Scene wiring: the screen whose board it reads, the ring laid over the chosen stack or the holders, and the one over the bomb slot.</summary>
    public void Configure(GameScreen screen, SpriteRenderer targetGlow, SpriteRenderer slotGlow, Color color)
    {
        _screen = screen;
        _targetGlow = targetGlow;
        _slotGlow = slotGlow;
        _color = color;
    }

    /// <summary>Whether the expert is still weighing the board the last hint was asked on.</summary>
    public bool Thinking => _thinking is { IsCompleted: false };

    /// <summary>
    /// Asks the expert for its choice when the board would take a move now, and lights it when it comes
    /// back to the same board; false when the board would not take a move. A choice with nothing to
    /// light (no move left) lights nothing.
    /// </summary>
    public bool Show()
    {
        var manager = _screen?.Board;
        if (manager is not { IsLive: true } || !BoardInput.TakesInput(_screen) || manager.IsBoardBusy || manager.Drawer.TopCard == null || _targetGlow == null || _slotGlow == null)
        {
            return false;
        }

        var budget = World.Seed != null ? ThinkBudget.OfNodes(SeededHintNodes) : ThinkBudget.Hint;
        if (!World.Services.Get<WindowControl>().InWindow)
        {
            // With no window to keep drawing, the hint is worked out in the frame: a headless run sees it at the same frame every time.
            if (!Thinking)
            {
                Light(manager, _expert.Choose(PlayerView.Of(manager.Model), budget).Move);
            }

            return true;
        }

        // One search at a time: a press while the expert thinks waits for the same answer.
        if (!Thinking)
        {
            var view = PlayerView.Of(manager.Model);
            _asked = view;
            _thinking = Task.Run(() => _expert.Choose(view, budget));
        }

        if (_awaiting is not { IsRunning: true })
        {
            _awaiting = StartRoutine(Await(_thinking!, _asked!));
        }

        return true;
    }

    /// <summary>Waits a frame at a time for the expert, then lights its choice if the board is still the one it weighed.</summary>
    private IEnumerator Await(Task<ExpertResult> thinking, PlayerView asked)
    {
        while (!thinking.IsCompleted)
        {
            yield return null;
        }

        var manager = _screen?.Board;
        if (thinking.IsCompletedSuccessfully && manager is { IsLive: true } && BoardInput.TakesInput(_screen) && !manager.IsBoardBusy && !manager.Dragging
            && PlayerView.Of(manager.Model).SameAs(asked))
        {
            Light(manager, thinking.Result.Move);
        }
        else if (thinking.Exception is { } failure)
        {
            World.Log.Error($"the hint could not be worked out: {failure.InnerException?.Message ?? failure.Message}");
        }
    }

    private void Light(GamePlayManager manager, BoardMove move)
    {
        bool lightsTarget = move.Kind is BoardMoveKind.Stack or BoardMoveKind.Bomb or BoardMoveKind.Discard;
        bool lightsSlot = move.Kind is BoardMoveKind.Bomb or BoardMoveKind.UnlockBomb;
        if ((!lightsTarget && !lightsSlot) || manager.Drawer.TopCard == null || _targetGlow == null || _slotGlow == null)
        {
            return;
        }

        StopRoutine(_glow);
        Place(_targetGlow, lightsTarget, move.Kind == BoardMoveKind.Discard ? manager.Discarder.Transform.Position : lightsTarget ? manager.Stacks[move.Stack].Target.DropAnchor : Vector3.Zero);
        Place(_slotGlow, lightsSlot, manager.BombCardDrawer.Transform.Position);
        Showing = move;
        _screen!.Career.CountHint();
        _glow = StartRoutine(Glow(manager.Drawer.TopCard));
    }

    private static void Place(SpriteRenderer glow, bool lit, Vector3 at)
    {
        glow.SceneObject.SetActive(lit);
        glow.Transform.Position = new Vector3(at.X, at.Y, at.Z - GlowDepth);
    }

    /// <summary>Two soft pulses; a card picked up or played ends the hint at once, since it spoke of that card where it stood.</summary>
    private IEnumerator Glow(Card card)
    {
        var manager = _screen!.Board;
        float elapsed = 0f;
        while (elapsed < HintSeconds && manager is { IsLive: true } && manager.Drawer.TopCard == card && !manager.Dragging)
        {
            float pulse = MathF.Sin(elapsed / HintSeconds * MathF.PI * 2f);
            var color = _color with { A = 0.55f + (0.45f * pulse * pulse) };
            _targetGlow!.Color = color;
            _slotGlow!.Color = color;
            yield return null;
            elapsed += World.Time.DeltaTime;
        }

        _targetGlow!.SceneObject.SetActive(false);
        _slotGlow!.SceneObject.SetActive(false);
        Showing = null;
    }
}
