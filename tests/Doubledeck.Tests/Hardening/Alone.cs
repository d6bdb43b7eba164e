namespace Doubledeck.Tests.Hardening;

/// <summary>Tests that measure the whole process (its live heap) and so run after the others, by themselves.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "alone";
}
