namespace Doubledeck.Game.Model;

/// <summary>
/// The arithmetic of every counter the game raises: it stops at the int limits instead of wrapping
/// round, so a value the game writes is always one it reads back as the same kind of number.
/// </summary>
public static class Saturating
{
    /// <summary>The value, held inside the int range.</summary>
    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static int Add(int value, long amount) => Clamp(value + amount);

    /// <summary>The product, held inside the int range; exact whenever it fits, as doubles hold every int product that does.</summary>
    public static int Multiply(int a, int b, int c = 1) => (int)Math.Clamp((double)a * b * c, int.MinValue, int.MaxValue);
}
