using System.Globalization;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// How hard the hardening tests push. The everyday run stays quick; setting
/// DOUBLEDECK_HARDENING=full (see bench/README.md) runs the full counts.
/// </summary>
internal static class HardeningScale
{
    public static bool Full { get; } = string.Equals(Environment.GetEnvironmentVariable("DOUBLEDECK_HARDENING"), "full", StringComparison.OrdinalIgnoreCase);

    public static int Kills => Full ? 50 : 10;

    public static int TextsPerReader => Full ? 100_000 : 10_000;

    public static int Seed { get; } = int.TryParse(Environment.GetEnvironmentVariable("DOUBLEDECK_HARDENING_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : 20_240_611;
}
