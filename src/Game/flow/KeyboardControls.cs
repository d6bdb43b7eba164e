using System.Collections;
using System.Numerics;
using Doubledeck.Engine;

namespace Game;

/// <summary>
/// The keyboard on the game screen. A key that moves a card makes a short drag with the pointer, so
/// the drop meets every rule a player's drag meets; M switches the sound; Esc closes the topmost
/// panel through its own close control, or opens the more panel when none is up; S opens and closes
/// the statistics.
/// </summary>
public sealed class KeyboardControls : Component
{
    public const int MOVE_FRAMES = 6;

    /// <summary>How long a key may wait for the pile or the bomb slot to finish sliding its card into place.</summary>
    public const int SETTLE_FRAMES = 60;

    public const string CLOSE_BUTTON = "CloseButton";
    public const string LATER_BUTTON = "LaterButton";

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

        if (FindTopPanel(out var close))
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
        if (ui == null || _gestureRunning || World.Input.PointerHeld || IsPlayerDragging() || World.Scenes.IsLoadPending || FindOverlay(out _))
        {
            return;
        }

        var stats = ui.StatsPanel;
        if (IsUp(stats))
        {
            var close = Closable(stats!, CLOSE_BUTTON);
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
        if (_gestureRunning || !BoardTakesKeys())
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

    /// <summary>The board would take a player's drag now, and nothing covers it.</summary>
    private bool BoardTakesKeys()
    {
        var manager = GamePlayManager.Instance;
        return IsLive(manager)
            && manager!.Enabled
            && manager.Intractable
            && !manager.Dragging
            && !World.Input.PointerHeld
            && !World.Scenes.IsLoadPending
            && !FindTopPanel(out _);
    }

    /// <summary>
    /// The topmost panel over the board, if any, with the control that closes it the way a player
    /// would; no control means Esc leaves that panel up (a question to answer, the game-over panel, a panel already leaving).
    /// </summary>
    private static bool FindTopPanel(out Button? close)
    {
        if (FindOverlay(out close))
        {
            return true;
        }

        var ui = UIManager.Instance;
        if (ui == null)
        {
            return false;
        }

        if (IsUp(ui.StatsPanel))
        {
            close = Closable(ui.StatsPanel!, CLOSE_BUTTON);
            return true;
        }

        if (IsUp(ui.GameOverPanel))
        {
            return true;
        }

        // The more panel lies above the level-up panel in the game canvas.
        ShowHidable? top = IsUp(ui.MorePanel) ? ui.MorePanel : IsUp(ui.LevelUpPanel) ? ui.LevelUpPanel : null;
        if (top == null)
        {
            return false;
        }

        close = Closable(top, CLOSE_BUTTON);
        return true;
    }

    /// <summary>What the shared screens lay over every scene: an advert, the consent question, the loading screen, the rating prompt.</summary>
    private static bool FindOverlay(out Button? close)
    {
        close = null;
        var ad = AdsManager.Instance?.Panel;
        if (ad != null && ad.IsPlaying)
        {
            close = ActiveButton(ad.SceneObject, HouseAdPanel.SKIP_BUTTON) ?? ActiveButton(ad.SceneObject, HouseAdPanel.CLOSE_BUTTON);
            return true;
        }

        if (IsUp(SharedUIManager.ConsentPanel) || IsUp(SharedUIManager.LoadingPanel))
        {
            return true;
        }

        var rating = SharedUIManager.RatingPopUp;
        if (IsUp(rating))
        {
            close = Closable(rating!, LATER_BUTTON);
            return true;
        }

        return false;
    }

    private static bool IsUp(ShowHidable? panel) => IsLive(panel) && panel!.Showing;

    private static Button? Closable(ShowHidable panel, string name)
        => panel.CurrentShowState == ShowState.HideAnimation ? null : ActiveButton(panel.SceneObject, name);

    private static Button? ActiveButton(SceneObject root, string name)
    {
        var button = root.Find(name)?.GetComponent<Button>();
        return button != null && button.IsActiveAndEnabled && button.Interactable ? button : null;
    }

    private static bool IsSettling(GamePlayManager manager)
    {
        var routines = manager.World.Routines;
        return routines.HasRunning(manager.Drawer) || routines.HasRunning(manager.BombCardDrawer);
    }

    private static Vector3 StackAnchor(CardStack stack) => stack.TopCard?.Transform.Position ?? stack.Transform.Position;

    private Vector2 ToScreen(Vector3 point) => Camera.Main?.WorldToScreen(point) ?? World.Input.PointerPosition;

    private IEnumerator Drag(bool bomb, int stack)
    {
        _gestureRunning = true;
        var manager = GamePlayManager.Instance!;

        // A quick second key finds the pile still sliding its next card into place: wait for it.
        for (int i = 0; i < SETTLE_FRAMES && IsLive(manager) && IsSettling(manager); i++)
        {
            yield return null;
        }

        var card = IsLive(manager) ? (bomb ? manager.BombCardDrawer.Card : manager.Drawer.TopCard) : null;
        if (card == null || !card.IsAlive || IsSettling(manager) || !BoardTakesKeys())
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
            var goal = stack < 0 ? manager.Discarder.Transform.Position : StackAnchor(manager.Stacks[stack]);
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
