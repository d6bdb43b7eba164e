namespace Doubledeck.Game.Foundation;

/// <summary>An entry stored as an int; switches are ints too, 1 for on. <see cref="Min"/> and <see cref="Max"/> bound what the game ever writes there.</summary>
public sealed record StoredInt(string Name, int Default, int Min = int.MinValue, int Max = int.MaxValue) : StoredKey(Name)
{
    /// <summary>A count: the game writes it from 0 up.</summary>
    public static StoredInt Count(string name, int defaultValue = 0) => new(name, defaultValue, Min: 0);

    public bool Allows(int value) => value >= Min && value <= Max;
}
