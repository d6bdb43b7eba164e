namespace Doubledeck.Engine;

/// <summary>The game's random numbers; seeded for reproducible runs.</summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private readonly System.Random _random;

    public GameRandom(int? seed = null) => _random = seed.HasValue ? new System.Random(seed.Value) : new System.Random();

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public float Value() => _random.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>Uniform in the closed range [min, max] (the bounds may come in either order).</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>Uniform integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
