namespace Doubledeck.Tests.Support;

/// <summary>Tests that run a world in this process share the game's statics, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WorldCollection
{
    public const string Name = "World";
}
