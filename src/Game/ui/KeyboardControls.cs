using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The keyboard on the game screen. A key that moves a card makes a short drag with the pointer, so
/// the drop meets every rule a player's drag meets; M switches the sound; Esc closes the topmost
/// panel through its own close control, or opens the more panel when none is up; S opens and closes
/// the statistics, and H shows a hint.
/// </summary>
public sealed class KeyboardControls : Component
{
    public const int MOVE_FRAMES = 6;

    /// <summary>How long a key may wait for the pile or the bomb slot to finish sliding its card into place.</summary>
    public const int SETTLE_FRAMES = 60;

    private static readonly Key[] StackKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5];

    private bool _gestureRunning;
    private bool _pointerDown;

    /// <summary>A gesture started by a key is moving the pointer.</summary>
    public bool GestureRunning => _gestureRunning;

    protected override void Update()
    {
        var input = World.Input;
        if (input.KeyPressed(Key.M))
        {
            AudioManager.IsSoundEnable = !AudioManager.IsSoundEnable;
        }

        if (input.KeyPressed(Key.Escape))
        {
            OnEscape();
        }

        if (input.KeyPressed(Key.S))
        {
            OnStats();
        }

        if (input.KeyPressed(Key.H) && !_gestureRunning)
        {
            BoardHint.Instance?.Show();
        }

        if (input.KeyPressed(Key.D))
        {
            TryPlay(bomb: false, stack: -1);
        }

        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        for (int i = 0; i < StackKeys.Length; i++)
        {
            if (input.KeyPressed(StackKeys[i]))
            {
                TryPlay(shift, i);
            }
        }
    }

    protected override void OnDeactivated() => EndGesture();

    protected override void OnDestroyed() => EndGesture();

    private void OnEscape()
    {
        if (_gestureRunning || World.Input.PointerHeld || IsPlayerDragging())
        {
            return;
        }

        if (BoardInput.FindTopPanel(out var close))
        {
            if (close != null)
            {
                StartRoutine(Click(close));
            }

            return;
        }

        var display = UIManager.Instance?.GamePlayPanel;
        if (display != null && display.Showing && !World.Scenes.IsLoadPending)
        {
            display.OnClickMore();
        }
    }

    /// <summary>Opens the statistics over the board or the game's own panels, or closes them through their close control.</summary>
    private void OnStats()
    {
        var ui = UIManager.Instance;
        if (ui == null || _gestureRunning || World.Input.PointerHeld || IsPlayerDragging() || World.Scenes.IsLoadPending || BoardInput.FindOverlay(out _))
        {
            return;
        }

        var stats = ui.StatsPanel;
        if (stats != null && IsLive(stats) && stats.Showing)
        {
            var close = BoardInput.Closable(stats, ButtonNames.CloseButton);
            if (close != null)
            {
                StartRoutine(Click(close));
            }

            return;
        }

        ui.ShowStats();
    }

    /// <summary>Plays the pile's top card (or the bomb) on a stack; stack -1 throws the pile's card away.</summary>
    private void TryPlay(bool bomb, int stack)
    {
        if (_gestureRunning || !BoardInput.TakesInput(World))
        {
            return;
        }

        var manager = GamePlayManager.Instance!;
        if (stack >= manager.Stacks.Count || (bomb && (stack < 0 || manager.BombCardDrawer.IsLocked)))
        {
            return;
        }

        StartRoutine(Drag(bomb, stack));
    }

    private static bool IsPlayerDragging() => GamePlayManager.Instance is { Dragging: true };

    private Vector2 ToScreen(Vector3 point) => World.MainCamera?.WorldToScreen(point) ?? World.Input.PointerPosition;

    private IEnumerator Drag(bool bomb, int stack)
    {
        _gestureRunning = true;
        var manager = GamePlayManager.Instance!;

        // A quick second key finds the pile still sliding its next card into place: wait for it.
        for (int i = 0; i < SETTLE_FRAMES && IsLive(manager) && manager.IsPileSettling; i++)
        {
            yield return null;
        }

        var card = IsLive(manager) ? (bomb ? manager.BombCardDrawer.Card : manager.Drawer.TopCard) : null;
        if (card == null || !card.IsAlive || manager.IsPileSettling || !BoardInput.TakesInput(World))
        {
            EndGesture();
            yield break;
        }

        var input = World.Input;
        var start = card.Transform.Position;
        input.BeginSyntheticPointer();
        input.PressPointer(ToScreen(start));
        _pointerDown = true;
        yield return null;

        if (manager.DraggingCard == card)
        {
            var goal = stack < 0 ? manager.Discarder.Transform.Position : manager.Stacks[stack].DropAnchor;
            var end = new Vector3(goal.X, goal.Y, start.Z);
            for (int i = 1; i <= MOVE_FRAMES; i++)
            {
                input.SetPointerPosition(ToScreen(Vector3.Lerp(start, end, i / (float)MOVE_FRAMES)));
                yield return null;
            }
        }

        input.ReleasePointer(input.PointerPosition);
        _pointerDown = false;
        yield return null;
        EndGesture();
    }

    private IEnumerator Click(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect == null)
        {
            yield break;
        }

        _gestureRunning = true;
        var input = World.Input;
        var centre = ToScreen(rect.WorldCenter);
        input.BeginSyntheticPointer();
        input.PressPointer(centre);
        _pointerDown = true;
        yield return null;
        input.ReleasePointer(centre);
        _pointerDown = false;
        yield return null;
        EndGesture();
    }

    // A gesture cut short (the scene unloads) must not leave the pointer down or held from the mouse.
    private void EndGesture()
    {
        if (!_gestureRunning)
        {
            return;
        }

        var input = World.Input;
        if (_pointerDown)
        {
            input.ReleasePointer(input.PointerPosition);
            _pointerDown = false;
        }

        input.EndSyntheticPointer();
        _gestureRunning = false;
    }
}
