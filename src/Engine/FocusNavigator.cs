using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// The keyboard focus and the pad's navigation: the focus scopes shown, the focused button that Enter,
/// Space and the pad's A press, its moves by Tab, the arrows and the D-pad, and the ring laid around it.
/// </summary>
internal sealed class FocusNavigator(World world, List<Canvas> canvases, PointerDispatch pointer)
{
    private static readonly Comparison<Button> ReadingOrder = CompareReadingOrder;
    private readonly List<FocusScope> _scopes = new();
    private readonly List<Button> _focusCandidates = new();
    private readonly Dictionary<FocusScope, Button> _openedFrom = new();
    private Button? _returnTo;
    private bool _defaultFocusPending;

    public Button? Focused { get; private set; }

    public FocusScope? TopScope => _scopes.Count > 0 ? _scopes[^1] : null;

    public RectTransform? FocusRing { get; set; }

    public float FocusRingMargin { get; set; } = 8f;

    public void OpenScope(FocusScope scope)
    {
        _scopes.Remove(scope);
        // The newest scope holds the focus unless a higher canvas covers it: a panel opening under an
        // advert must not take the keys, nor draw its ring over the advert.
        int order = SortOrderOf(scope);
        int at = _scopes.Count;
        while (at > 0 && SortOrderOf(_scopes[at - 1]) > order)
        {
            at--;
        }

        _scopes.Insert(at, scope);
        _defaultFocusPending = true;
        // The button that had the ring when the panel came gets it back when the panel goes.
        if (Focused != null && !IsInside(Focused, scope))
        {
            _openedFrom[scope] = Focused;
        }
    }

    private static int SortOrderOf(FocusScope scope) => (scope.SceneObject.GetComponent<Canvas>() ?? UiSystem.CanvasOf(scope.Transform))?.SortOrder ?? 0;

    public void CloseScope(FocusScope scope)
    {
        if (_scopes.Remove(scope))
        {
            // The scope below comes back with the button that opened this one, else its own main action.
            _defaultFocusPending = true;
            // Only while the keys are in use: a click took the ring away, and it stays away.
            if (_openedFrom.Remove(scope, out var opener) && Focused != null)
            {
                _returnTo = opener;
            }
        }
    }

    private static bool IsInside(Button button, FocusScope scope)
    {
        for (var t = button.Transform; t != null; t = t.Parent)
        {
            if (t == scope.Transform)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The keyboard's share of the UI, after the pointer's: Tab, Shift+Tab and the arrows move the
    /// focus, Enter and Space press the focused button. A press of the pointer takes the focus away.
    /// </summary>
    public void DispatchKeys()
    {
        var input = world.Input;
        // A key's own click (Esc through a panel's close control) keeps the keyboard's ring.
        if (input.RawPointerPressed && !input.PointerHeldBySynthetic)
        {
            Focused = null;
            _defaultFocusPending = false;
        }

        if (Focused != null && !CanFocus(Focused))
        {
            Focused = null;
        }

        if (_returnTo != null)
        {
            if (_returnTo.IsAlive && CanFocus(_returnTo))
            {
                Focused = _returnTo;
                _defaultFocusPending = false;
            }

            _returnTo = null;
        }

        if (_defaultFocusPending && Focused == null)
        {
            var wanted = TopScope?.DefaultFocus;
            if (wanted == null || !wanted.IsAlive)
            {
                _defaultFocusPending = false;
            }
            else if (CanFocus(wanted))
            {
                Focused = wanted;
                _defaultFocusPending = false;
            }
        }

        var presses = input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            var press = presses[i];
            switch (press.Key)
            {
                case Key.Tab:
                    MoveFocus(press.Shift ? FocusMove.Previous : FocusMove.Next);
                    break;
                case Key.Up:
                    MoveFocus(FocusMove.Up);
                    break;
                case Key.Down:
                    MoveFocus(FocusMove.Down);
                    break;
                case Key.Left:
                    MoveFocus(FocusMove.Left);
                    break;
                case Key.Right:
                    MoveFocus(FocusMove.Right);
                    break;
                case Key.Enter when !press.Alt:
                case Key.Space:
                    PressFocused();
                    break;
            }
        }

        // The pad works a shown scope the way the arrows and Enter do; elsewhere its buttons are the game's.
        if (TopScope == null)
        {
            return;
        }

        var pads = input.PadPresses;
        for (int i = 0; i < pads.Count; i++)
        {
            switch (pads[i])
            {
                case PadButton.Up:
                    MoveFocus(FocusMove.Up);
                    break;
                case PadButton.Down:
                    MoveFocus(FocusMove.Down);
                    break;
                case PadButton.Left:
                    MoveFocus(FocusMove.Left);
                    break;
                case PadButton.Right:
                    MoveFocus(FocusMove.Right);
                    break;
                case PadButton.A when !PressFocused():
                    MoveFocus(FocusMove.Next);
                    break;
            }
        }
    }

    /// <summary>Moves the focus among the buttons of the top scope (of every canvas when none is shown); from none, to the first.</summary>
    public void MoveFocus(FocusMove move)
    {
        if (move is FocusMove.Left or FocusMove.Right && Focused is { Steer: { } steer } && CanFocus(Focused) && steer(move))
        {
            return;
        }

        CollectFocusCandidates();
        if (_focusCandidates.Count == 0)
        {
            return;
        }

        _defaultFocusPending = false;
        int at = Focused == null ? -1 : _focusCandidates.IndexOf(Focused);
        if (at < 0)
        {
            Focused = move == FocusMove.Previous ? _focusCandidates[^1] : _focusCandidates[0];
            return;
        }

        int count = _focusCandidates.Count;
        Focused = move switch
        {
            FocusMove.Next => _focusCandidates[(at + 1) % count],
            FocusMove.Previous => _focusCandidates[(at + count - 1) % count],
            _ => Nearest(_focusCandidates[at], move) ?? _focusCandidates[at],
        };
    }

    /// <summary>Clicks the focused button, as a press and release on it would.</summary>
    public bool PressFocused()
    {
        if (Focused == null || !CanFocus(Focused))
        {
            return false;
        }

        pointer.Click(Focused.SceneObject);
        return true;
    }

    /// <summary>The nearest button whose centre lies that way, a step across counting twice a step along.</summary>
    private Button? Nearest(Button from, FocusMove move)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusCandidates.Count; i++)
        {
            var candidate = _focusCandidates[i];
            if (candidate == from)
            {
                continue;
            }

            var d = Centre(candidate) - origin;
            var (along, across) = move switch
            {
                FocusMove.Up => (d.Y, d.X),
                FocusMove.Down => (-d.Y, d.X),
                FocusMove.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            if (along <= 1e-4f)
            {
                continue;
            }

            float score = along + (2f * MathF.Abs(across));
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private static Vector2 Centre(Button button)
    {
        var centre = button.Transform.Rect?.WorldCenter ?? button.Transform.Position;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Top to bottom, then left to right; buttons whose centres are within a small step of height share a row.</summary>
    private static int CompareReadingOrder(Button a, Button b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > 0.05f)
        {
            return cb.Y.CompareTo(ca.Y);
        }

        return ca.X.CompareTo(cb.X);
    }

    private bool CanFocus(Button button)
    {
        if (!button.IsAlive || !button.IsActiveAndEnabled || !button.Interactable || !button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var scope = TopScope;
        if (scope == null)
        {
            return true;
        }

        for (var t = button.Transform; t != null; t = t.Parent)
        {
            if (t == scope.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private void CollectFocusCandidates()
    {
        _focusCandidates.Clear();
        var scope = TopScope;
        if (scope != null)
        {
            CollectButtons(scope.Transform);
        }
        else
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].IsActiveAndEnabled)
                {
                    CollectButtons(canvases[i].Transform);
                }
            }
        }

        _focusCandidates.Sort(ReadingOrder);
    }

    private void CollectButtons(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { Interactable: true } button && button.IsActiveAndEnabled)
            {
                _focusCandidates.Add(button);
                break;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectButtons(children[i]);
        }
    }

    /// <summary>Lays the ring a little outside the focused button's rectangle, wherever the button's panel has moved or grown to.</summary>
    public void PlaceFocusRing()
    {
        var ring = FocusRing;
        if (ring == null || !ring.IsAlive)
        {
            return;
        }

        var focused = Focused;
        var rect = focused != null && CanFocus(focused) ? focused.Transform.Rect : null;
        if (rect == null)
        {
            if (ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }

            return;
        }

        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var size = new Vector2(MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
        float scale = ring.Transform.Parent?.LossyScale.X ?? 1f;
        if (scale <= 0f)
        {
            return;
        }

        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }

        ring.SizeDelta = (size / scale) + new Vector2(FocusRingMargin * 2f);
        var centre = rect.WorldCenter;
        var place = new Vector3(centre.X, centre.Y, ring.Transform.Position.Z);
        if (ring.Transform.Position != place)
        {
            ring.SetWorldPosition(place);
        }
    }

}
