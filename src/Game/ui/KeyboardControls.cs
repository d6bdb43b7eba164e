using System.Collections;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The keyboard and the gamepad on the game screen. A card key (1 … 9 up to the board's stacks, D, Shift
/// with a digit, H, U) makes its move at once when a drop could, and otherwise waits its turn in a short
/// queue, so a quick burst plays every card in order on its own stack; the board decides each move as it does a drop.
/// A key the board will not take is answered at once (see <see cref="BoardAnswer"/>). M switches the sound and says so; Esc closes the topmost panel through its own close control, or opens the
/// more panel when none is up; S opens and closes the statistics.
/// </summary>
public sealed class KeyboardControls : Component
{
    /// <summary>Card keys waiting for the board beyond this many are not taken: a key held down by accident cannot pile up moves.</summary>
    public const int MaxQueuedKeys = 4;

    private readonly Queue<CardKey> _queue = new();
    private PointerGesture? _gesture;
    private bool _gestureRunning;
    private bool _pointerDown;
    private bool _padInUse;
    private int _litStack = -1;
    private GameScreen? _screen;
    private AudioManager? _sound;

    /// <summary>A click made by a key is moving the pointer.</summary>
    public bool GestureRunning => _gestureRunning;

    /// <summary>Card keys waiting for the board to take them.</summary>
    public int QueuedKeys => _queue.Count;

    private readonly record struct CardKey(bool Bomb, int Stack, bool Hint, bool Undo = false);

    /// <summary>Scene wiring: the screen whose board, panels, hint and undo the keys work (a drop on a stack still busy waits here too), and the sound switch M works.</summary>
    public void Configure(GameScreen screen, AudioManager sound)
    {
        _screen = screen;
        _sound = sound;
        screen.Board.DragAndDrop.DropWaits += (bomb, stack) => Enqueue(new CardKey(bomb, stack, Hint: false));
    }

    private BoardAnswer? Answer => _screen?.Answer;

    private GamePlayManager? Board => _screen?.Board;

    protected override void Update()
    {
        var input = World.Input;
        var presses = input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            OnKey(presses[i]);
        }

        var pads = input.PadPresses;
        for (int i = 0; i < pads.Count; i++)
        {
            OnPad(pads[i]);
        }

        if (presses.Count > 0 || input.RawPointerPressed)
        {
            _padInUse = false;
        }

        PlayQueued();
        LightChosenStack();
    }

    /// <summary>
    /// The pad on the game screen: left and right choose a stack, A plays the pile's card there, X
    /// throws it away, Y asks for a hint, a shoulder plays the bomb there; Start opens or closes the
    /// more panel and B backs out of a panel. On a panel, the UI moves and presses the focus itself.
    /// </summary>
    private void OnPad(PadButton button)
    {
        bool onBoard = World.Ui.TopScope == null;
        _padInUse = true;
        switch (button)
        {
            case PadButton.Start:
                OnEscape();
                return;
            case PadButton.B when !onBoard:
                OnEscape();
                return;
            case PadButton.Left when onBoard:
                ChosenStack = Math.Max(0, ChosenStack - 1);
                return;
            case PadButton.Right when onBoard:
                ChosenStack = Math.Min(StackCount() - 1, ChosenStack + 1);
                return;
            case PadButton.A when onBoard:
                Enqueue(new CardKey(false, ChosenStack, Hint: false));
                return;
            case PadButton.X when onBoard:
                Enqueue(new CardKey(false, -1, Hint: false));
                return;
            case PadButton.Y when onBoard:
                Enqueue(new CardKey(false, -1, Hint: true));
                return;
            case PadButton.LeftShoulder or PadButton.RightShoulder when onBoard:
                Enqueue(new CardKey(true, ChosenStack, Hint: false));
                return;
            case PadButton.Back when onBoard:
                Enqueue(new CardKey(false, -1, Hint: false, Undo: true));
                return;
        }
    }

    /// <summary>The stack the pad plays on, 0 at the left.</summary>
    public int ChosenStack { get; private set; } = 2;

    private int StackCount() => Board is { IsLive: true } manager ? Math.Max(1, manager.Stacks.Count) : 1;

    /// <summary>While the pad is what the player uses, its stack is lit as a drop target is, whenever the board would take a move.</summary>
    private void LightChosenStack()
    {
        var manager = Board;
        if (manager is not { IsLive: true })
        {
            return;
        }

        bool lit = _padInUse && World.Input.PadConnected && BoardInput.TakesInput(_screen);
        var stacks = manager!.Stacks;
        ChosenStack = Math.Clamp(ChosenStack, 0, Math.Max(0, stacks.Count - 1));
        for (int i = 0; i < stacks.Count; i++)
        {
            bool on = lit && i == ChosenStack;
            if (on || (_litStack == i && !on))
            {
                stacks[i].Target.LightAsChosen(on);
            }
        }

        _litStack = lit ? ChosenStack : -1;
    }

    private void OnKey(KeyPress press)
    {
        // A letter typed into a code must not also switch the sound off or open the statistics.
        if (World.Ui.TopScope is { TakesTyping: true } && press.Key != Key.Escape)
        {
            return;
        }

        switch (press.Key)
        {
            case Key.M:
                if (_sound is not { } sound)
                {
                    return;
                }

                sound.IsSoundEnable = !sound.IsSoundEnable;
                Answer?.Say(sound.IsSoundEnable ? Tr.T("The sound is on") : Tr.T("The sound is off"));
                return;
            case Key.Escape:
                OnEscape();
                return;
            case Key.S:
                OnStats();
                return;
            case Key.F1:
                OnSettings();
                return;
            case Key.H:
                Enqueue(new CardKey(false, -1, Hint: true));
                return;
            case Key.D:
                Enqueue(new CardKey(false, -1, Hint: false));
                return;
            case Key.U:
                Enqueue(new CardKey(false, -1, Hint: false, Undo: true));
                return;
        }

        // 1 names the leftmost stack, and a key past the board's stacks names none.
        int stack = press.Key - Key.D1;
        if (stack >= 0 && stack < Math.Min(BoardSettings.MostStacks, Board?.Stacks.Count ?? 0))
        {
            Enqueue(new CardKey(press.Shift, stack, Hint: false));
        }
    }

    /// <summary>
    /// Keys wait while their stack shows a move, the pile's card slides, a celebration runs or the player drags; pressed
    /// while a panel covers the board or the game screen is not up, they are not meant for the board.
    /// </summary>
    private void Enqueue(CardKey key)
    {
        if (World.Scenes.ActiveScene != GameManager.MainScene || World.Scenes.IsLoadPending || Board is not { IsLive: true } || BoardInput.FindTopPanel(World, _screen?.Ui, out _))
        {
            return;
        }

        // Said at once, not when the key's turn comes: the slot opens only through its video, never while keys wait.
        if (key.Bomb && Board!.Model.BombLocked)
        {
            Answer?.Refuse(BoardMove.BombOn(key.Stack), MoveRefusal.BombLocked);
            return;
        }

        if (_queue.Count >= MaxQueuedKeys)
        {
            Answer?.RefuseKey(_queue.Count);
            return;
        }

        _queue.Enqueue(key);
    }

    /// <summary>
    /// Carries out waiting keys in the order they were pressed, each as soon as a drop could make its
    /// move: a card key once its own stack shows no move and the pile's card is at rest, whatever the
    /// other stacks do; the hint and the undo once the whole board is at rest.
    /// </summary>
    private void PlayQueued()
    {
        while (_queue.Count > 0 && !_gestureRunning && BoardInput.TakesInput(_screen) && Ready(_queue.Peek()))
        {
            var key = _queue.Dequeue();
            if (key.Hint)
            {
                _screen?.Hint?.Show();
            }
            else if (key.Undo)
            {
                _screen?.Undo?.Request();
            }
            else
            {
                // A move the board refuses now (the stack filled meanwhile) leaves the card on the pile, and says so.
                var board = Board!;
                if (!board.DragAndDrop.Play(key.Bomb, key.Stack))
                {
                    var move = key.Bomb ? BoardMove.BombOn(key.Stack) : key.Stack < 0 ? BoardMove.Discard : BoardMove.OnStack(key.Stack);
                    var refusal = board.Model.Check(move);
                    Answer?.Refuse(move, refusal == MoveRefusal.None ? MoveRefusal.NoMove : refusal);
                }
            }
        }

        // Keys still waiting are played in a later frame, which a still window would not run.
        if (_queue.Count > 0)
        {
            World.KeepAwake();
        }
    }

    private bool Ready(CardKey key)
    {
        var board = Board!;
        if (key.Hint || key.Undo)
        {
            return !board.IsBoardBusy;
        }

        return !board.IsPileSettling && (key.Stack < 0 || !board.Stacks[key.Stack].Animator.Processing);
    }

    protected override void OnDeactivated() => EndGesture();

    protected override void OnDestroyed() => EndGesture();

    private void OnEscape()
    {
        if (_gestureRunning || World.Input.PointerHeld || IsPlayerDragging())
        {
            return;
        }

        if (BoardInput.FindTopPanel(World, _screen?.Ui, out var close))
        {
            if (close != null)
            {
                StartRoutine(Click(close));
            }

            return;
        }

        // With no panel up, Escape puts the guide (or a tip) away before it would open the more panel.
        if (_screen?.Ui?.Guide?.Dismiss is { } dismiss)
        {
            StartRoutine(Click(dismiss));
            return;
        }

        var display = _screen?.Ui?.GamePlayPanel;

        if (display != null && display.Showing && !World.Scenes.IsLoadPending)
        {
            display.OnClickMore();
        }
    }

    /// <summary>Opens the statistics over the board or the game's own panels, or closes them through their close control.</summary>
    private void OnStats()
    {
        var ui = _screen?.Ui;
        if (ui == null || _gestureRunning || World.Input.PointerHeld || IsPlayerDragging() || World.Scenes.IsLoadPending || BoardInput.FindOverlay(World, out _))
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

    /// <summary>F1 opens the settings, or closes them through their close control, as S does the statistics.</summary>
    private void OnSettings()
    {
        var ui = _screen?.Ui;
        if (ui == null || _gestureRunning || World.Input.PointerHeld || IsPlayerDragging() || World.Scenes.IsLoadPending)
        {
            return;
        }

        var settings = ui.SettingsPanel;
        if (settings != null && IsLive(settings) && settings.Showing)
        {
            var close = BoardInput.Closable(settings, ButtonNames.CloseButton);
            if (close != null)
            {
                StartRoutine(Click(close));
            }

            return;
        }

        if (!BoardInput.FindOverlay(World, out _))
        {
            ui.ShowSettings();
        }
    }

    private bool IsPlayerDragging() => Board is { Dragging: true };

    /// <summary>Presses and releases the control with the pointer, so it reacts as it does to a click.</summary>
    private IEnumerator Click(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        var camera = World.MainCamera;
        if (rect == null || camera == null)
        {
            yield break;
        }

        _gestureRunning = true;
        var input = World.Input;
        _gesture ??= new PointerGesture(input);
        input.BeginSyntheticPointer();
        _pointerDown = true;
        foreach (var step in _gesture.Press(camera.WorldToScreen(rect.WorldCenter)))
        {
            yield return step;
        }

        foreach (var step in _gesture.Release())
        {
            _pointerDown = false;
            yield return step;
        }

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
