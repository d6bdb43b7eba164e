using Doubledeck.Engine;

namespace Game.Tests.Board;

/// <summary>A plain component that owns the routines a test starts.</summary>
public sealed class Driver : Component
{
}
