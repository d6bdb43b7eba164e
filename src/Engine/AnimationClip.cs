namespace Doubledeck.Engine;

/// <summary>A named animation state: a length in seconds and what to apply at a normalised time (0 at its start, 1 at its end).</summary>
public sealed class AnimationClip(string name, float length, Action<float> apply)
{
    public string Name { get; } = name;

    public int NameHash { get; } = Animator.StringToHash(name);

    public float Length { get; } = length;

    public Action<float> Apply { get; } = apply;
}
