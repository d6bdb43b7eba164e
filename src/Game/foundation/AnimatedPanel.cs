using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// The base of every panel: a four-state show state tied to the panel object's active flag, the
/// optional "Show" and "Hide" animator states, completion callbacks, and objects that follow the panel.
/// </summary>
public class AnimatedPanel : Component, IAnimatedPanel
{
    public static readonly int ShowHash = Animator.StringToHash("Show");
    public static readonly int HideHash = Animator.StringToHash("Hide");

    private ShowState _currentShowState = ShowState.Hide;

    public event Action<object, bool>? ShowStateChanged;

    /// <summary>Plays the panel's animations; without one every show and hide completes at once.</summary>
    public Animator? Anim { get; set; }

    /// <summary>Objects switched on and off together with the panel.</summary>
    public List<SceneObject> DependObjects { get; } = new();

    /// <summary>The panel object's own active flag, whatever its parents.</summary>
    public virtual bool Showing
    {
        get => SceneObject.ActiveSelf;
        protected set
        {
            if (SceneObject.ActiveSelf == value)
            {
                return;
            }

            SceneObject.SetActive(value);
            ShowStateChanged?.Invoke(this, value);
        }
    }

    public virtual ShowState CurrentShowState
    {
        get => _currentShowState;
        set
        {
            if (value == _currentShowState)
            {
                return;
            }

            if ((value == ShowState.ShowAnimation || value == ShowState.Show) && !Showing)
            {
                Showing = true;
            }
            else if (value == ShowState.Hide && Showing)
            {
                Showing = false;
            }

            _currentShowState = value;
        }
    }

    public virtual void Show(bool animate = true, Action? completed = null)
    {
        if (Showing)
        {
            throw new InvalidOperationException();
        }

        CurrentShowState = ShowState.ShowAnimation;
        if (animate && Component.IsLive(Anim))
        {
            var anim = Anim!;
            anim.Play(ShowHash);
            LateCall.Create(SceneObject).Call(() => IsAt(anim, ShowHash), () => CompleteShow(completed));
            return;
        }

        CompleteShow(completed);
    }

    public virtual void Hide(bool animate = true, Action? completed = null)
    {
        if (!Showing)
        {
            throw new InvalidOperationException();
        }

        CurrentShowState = ShowState.HideAnimation;
        if (animate && Component.IsLive(Anim))
        {
            var anim = Anim!;
            anim.Play(HideHash);
            LateCall.Create(SceneObject).Call(() => IsAt(anim, HideHash), () => CompleteHide(completed));
            return;
        }

        CompleteHide(completed);
    }

    /// <summary>Hides with the animation and no callback; the close buttons call it.</summary>
    public void Exit() => Hide(true, null);

    protected virtual void OnShowCompleted()
    {
    }

    protected virtual void OnHideCompleted()
    {
    }

    protected override void OnActivated()
    {
        for (int i = 0; i < DependObjects.Count; i++)
        {
            DependObjects[i].SetActive(true);
        }
    }

    protected override void OnDeactivated()
    {
        for (int i = 0; i < DependObjects.Count; i++)
        {
            if (SceneObject.IsLive(DependObjects[i]))
            {
                DependObjects[i].SetActive(false);
            }
        }
    }

    private static bool IsAt(Animator anim, int stateHash)
        => anim.CurrentStateShortNameHash == stateHash && anim.NormalizedTime >= 0.99f;

    private void CompleteShow(Action? completed)
    {
        CurrentShowState = ShowState.Show;
        OnShowCompleted();
        completed?.Invoke();
    }

    private void CompleteHide(Action? completed)
    {
        CurrentShowState = ShowState.Hide;
        OnHideCompleted();
        completed?.Invoke();
    }
}
