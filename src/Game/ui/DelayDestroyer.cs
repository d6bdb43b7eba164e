using System.Collections;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>Removes its object once its effect has played: after a set delay, a particle burst or an animation state.</summary>
public sealed class DelayDestroyer : Component
{
    public enum Type
    {
        Custom = 0,
        Particle = 1,
        Animator = 2,
    }

    private Type _type;
    private ParticleSystem? _particleSystem;
    private float _delay;
    private Animator? _anim;

    public void Configure(Type type, float delay = 0f, ParticleSystem? particleSystem = null, Animator? anim = null)
    {
        _type = type;
        _delay = delay;
        _particleSystem = particleSystem;
        _anim = anim;
    }

    protected override void OnStart() => StartRoutine(DestroyAfterEffect());

    private IEnumerator DestroyAfterEffect()
    {
        // The lifetime is read after this wait, so an animator has entered its first state.
        yield return WaitForEndOfFrame.Instance;
        float lifetime = _type switch
        {
            Type.Custom => _delay,
            Type.Particle => _particleSystem?.Duration ?? 0f,
            Type.Animator => _anim == null ? 0f : _anim.CurrentStateLength / _anim.Speed,
            _ => throw new ArgumentOutOfRangeException(nameof(_type), _type, null),
        };
        yield return SimpleCoroutine.DelayEnumerator(lifetime, null);
        SceneObject.DestroyDeferred(SceneObject);
    }
}
