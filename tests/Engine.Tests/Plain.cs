using Doubledeck.Engine;

namespace Engine.Tests;

/// <summary>A component with no behaviour of its own, to own routines and delayed calls.</summary>
public sealed class Plain : Component
{
}
