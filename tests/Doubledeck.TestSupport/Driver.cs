using Doubledeck.Engine;

namespace Doubledeck.TestSupport;

/// <summary>A plain component that owns the routines a test starts.</summary>
public sealed class Driver : Component
{
}
