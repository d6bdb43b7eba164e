namespace Doubledeck.Engine;

/// <summary>
/// Plays one of its named states at a time. Normalised time runs from 0 at the state's start to 1
/// at the end of its first play and keeps counting; the clip is applied clamped at 1.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimationClip> _states = new();
    private AnimationClip? _current;
    private float _time;
    private bool _settled;

    /// <summary>Playback speed multiplier of every state.</summary>
    public float Speed { get; set; } = 1f;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            int hash = (int)2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }

    public void AddState(AnimationClip clip) => _states.Add(clip);

    public int CurrentStateShortNameHash => _current?.NameHash ?? 0;

    public float NormalizedTime => _current == null || _current.Length <= 0 ? 1f : _time / _current.Length;

    /// <summary>Starts the state with that name hash from its beginning; an unknown hash is ignored.</summary>
    public void Play(int nameHash)
    {
        var state = FindState(nameHash);
        if (state == null)
        {
            World.Log.Warn($"animator of '{SceneObject.Name}' has no state {nameHash}");
            return;
        }

        _current = state;
        _time = 0f;
        _settled = false;
        state.Apply(0f);
    }

    public void Play(string name) => Play(StringToHash(name));

    private AnimationClip? FindState(int hash)
    {
        foreach (var state in _states)
        {
            if (state.NameHash == hash)
            {
                return state;
            }
        }

        return null;
    }

    protected internal override void Update()
    {
        if (_current == null)
        {
            return;
        }

        // Counted without asking for frames: a settled pose needs none, and who waits on the clock asks for them.
        _time += World.Time.FrameSeconds * Speed;
        if (_settled)
        {
            // The state has shown its last pose; only the clock goes on, for those who wait on it.
            return;
        }

        float t = Math.Min(1f, NormalizedTime);
        _current.Apply(t);
        _settled = t >= 1f;
        if (!_settled)
        {
            World.KeepAwake();
        }
    }
}
