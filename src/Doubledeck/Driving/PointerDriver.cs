using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Ui;

namespace Doubledeck.Driving;

/// <summary>
/// Plays the game as a person does, through the pointer only: presses, moves over several frames and
/// releases. Each method is a sequence of frames: the caller runs one frame per step.
/// </summary>
public sealed class PointerDriver(World world)
{
    public const float DefaultTimeout = 10f;
    private const int MoveFrames = PointerGesture.MoveFrames;
    private const float FrameTime = FrameLoop.FixedFrameTime;

    private readonly PointerGesture _gesture = new(world.Input);
    private Card? _picked;
    private string _pickedWhat = "";
    private Func<bool>? _pickedUp;

    public World World { get; } = world;

    /// <summary>Steps frames until the condition holds; throws when it does not within the timeout.</summary>
    public static IEnumerable WaitUntil(Func<bool> condition, string what, float timeout = DefaultTimeout)
    {
        int limit = (int)MathF.Ceiling(timeout / FrameTime);
        for (int i = 0; !condition(); i++)
        {
            if (i >= limit)
            {
                throw new DriveException($"{what} did not happen within {timeout:0.#} s");
            }

            yield return null;
        }
    }

    /// <summary>Steps frames for the given game time.</summary>
    public static IEnumerable Wait(float seconds)
    {
        int frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    private Vector2 ToScreen(Vector3 point)
    {
        var camera = World.MainCamera ?? throw new DriveException("the scene has no camera");
        return camera.WorldToScreen(point);
    }

    /// <summary>Picks the card up where it lies and moves the pointer so the card arrives at the target point, then lets go.</summary>
    public IEnumerable Drag(Func<Card?> card, Func<Vector3> target, string what) => DragSteps.Of(this, card, target, what);

    /// <summary>Whether the card the drag went down on is held now; one drag runs at a time, so it reads the last one's card.</summary>
    private bool PickedUp() => GameScreen.Of(World)?.Board is { } manager && manager.DraggingCard == _picked
        ? true
        : throw new DriveException(_pickedWhat + ": the card could not be picked up");

    private bool IsSettling() => GameScreen.Of(World)?.Board is not { } manager || manager.IsPileSettling;

    private readonly List<Button> _buttons = new();
    private int _buttonsVersion = -1;

    /// <summary>The active, interactable button whose scene object has that name, if there is one.</summary>
    public Button? FindButton(string name)
    {
        // Cards come and go every move; the buttons only with the screens, so the list is rebuilt far less often.
        if (_buttonsVersion != World.Ui.ButtonsVersion)
        {
            _buttonsVersion = World.Ui.ButtonsVersion;
            _buttons.Clear();
            foreach (var component in World.Components)
            {
                if (component is Button button)
                {
                    _buttons.Add(button);
                }
            }
        }

        foreach (var button in _buttons)
        {
            if (button.IsAlive && button.IsActiveAndEnabled && button.Interactable && button.SceneObject.Name == name)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>Waits for the named button, then presses and releases at its centre.</summary>
    public IEnumerable Click(string name, float timeout = DefaultTimeout)
    {
        foreach (var step in WaitUntil(() => FindButton(name) != null, $"the button {name}", timeout))
        {
            yield return step;
        }

        var rect = FindButton(name)!.GetComponent<RectTransform>() ?? throw new DriveException($"the button {name} has no rectangle");
        foreach (var step in _gesture.Click(ToScreen(rect.WorldCenter)))
        {
            yield return step;
        }
    }

    /// <summary>Presses a key for one frame.</summary>
    public IEnumerable PressKey(Key key)
    {
        World.Input.PressKey(key);
        yield return null;
        World.Input.ReleaseKey(key);
    }

    /// <summary>Characters typed, as a keyboard's layout makes them, taken in one frame.</summary>
    public IEnumerable Type(string text)
    {
        World.Input.TypeText(text);
        yield return null;
    }

    /// <summary>
    /// A drag as a body used again, since a bot drags every move: it waits until the board takes the
    /// card, then goes through the pointer's drag. Its failure message is made only when it fails.
    /// </summary>
    private sealed class DragSteps : PooledRoutine<DragSteps>, IEnumerable
    {
        private static readonly int WaitLimit = (int)MathF.Ceiling(DefaultTimeout / FrameTime);

        private PointerDriver? _driver;
        private Func<Card?>? _card;
        private Func<Vector3>? _target;
        private string _what = "";
        private int _waited;
        private IEnumerator? _gesture;
        private bool _done;

        public static DragSteps Of(PointerDriver driver, Func<Card?> card, Func<Vector3> target, string what)
        {
            var steps = Take();
            (steps._driver, steps._card, steps._target, steps._what) = (driver, card, target, what);
            return steps;
        }

        public IEnumerator GetEnumerator() => EnumerateOnce();

        public override bool MoveNext()
        {
            if (_done)
            {
                return false;
            }

            var driver = _driver!;
            if (_gesture == null)
            {
                if (!(BoardInput.TakesInput(GameScreen.Of(driver.World)) && _card!() != null && !driver.IsSettling()))
                {
                    if (_waited >= WaitLimit)
                    {
                        throw new DriveException($"{_what}: the card to play did not happen within {DefaultTimeout:0.#} s");
                    }

                    _waited++;
                    return true;
                }

                var picked = _card!()!;
                var start = picked.Transform.Position;
                var goal = _target!();
                var end = new Vector3(goal.X, goal.Y, start.Z);
                (driver._picked, driver._pickedWhat) = (picked, _what);
                _gesture = driver._gesture.Drag(driver.ToScreen(start), driver.ToScreen(end), driver._pickedUp ??= driver.PickedUp, MoveFrames).GetEnumerator();
            }

            if (_gesture.MoveNext())
            {
                return true;
            }

            (_gesture as IDisposable)?.Dispose();
            (_gesture, _done) = (null, true);
            return false;
        }

        protected override void Clear()
        {
            // Left half-way (a failed drag, a run that ends), the pointer's drag goes back with it.
            (_gesture as IDisposable)?.Dispose();
            (_driver, _card, _target, _what, _waited, _gesture, _done) = (null, null, null, "", 0, null, false);
        }
    }
}
