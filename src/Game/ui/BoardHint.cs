using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Lights for a second where the built-in greedy player would put the pile's top card: a stack, the
/// holders, or the bomb slot with the stack it would clear. It only looks: the board, the score and
/// the saved game stay as they are, and the one thing it writes is the career's count of hints.
/// </summary>
public sealed class BoardHint : Component
{
    public const float HintSeconds = 1f;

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

    /// <summary>Shows the greedy player's choice when the board would take a move now; false when it would not, or no move is left.</summary>
    public bool Show()
    {
        var manager = _screen?.Board;
        if (!IsLive(manager) || !BoardInput.TakesInput(_screen) || manager!.IsBoardBusy || manager.Drawer.TopCard == null || _targetGlow == null || _slotGlow == null)
        {
            return false;
        }

        var move = GreedyChoice.Choose(manager.ReadView());
        bool lightsTarget = move.Kind is BoardMoveKind.Stack or BoardMoveKind.Bomb or BoardMoveKind.Discard;
        bool lightsSlot = move.Kind is BoardMoveKind.Bomb or BoardMoveKind.UnlockBomb;
        if (!lightsTarget && !lightsSlot)
        {
            return false;
        }

        StopAllRoutines();
        Place(_targetGlow, lightsTarget, move.Kind == BoardMoveKind.Discard ? manager.Discarder.Transform.Position : lightsTarget ? manager.Stacks[move.Stack].Target.DropAnchor : Vector3.Zero);
        Place(_slotGlow, lightsSlot, manager.BombCardDrawer.Transform.Position);
        Showing = move;
        World.Services.Get<CareerStats>().Add(StoredKeys.HintsUsed, 1);
        StartRoutine(Glow(manager.Drawer.TopCard));
        return true;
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
        while (elapsed < HintSeconds && IsLive(manager) && manager.Drawer.TopCard == card && !manager.Dragging)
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
