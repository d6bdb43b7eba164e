using Doubledeck.Engine;

namespace Doubledeck.Bench;

/// <summary>Reads its object's world position after the update, as highlight and shadow helpers do.</summary>
public sealed class BenchFollower : Component
{
    public float LastY { get; private set; }

    protected override void AfterUpdate() => LastY = Transform.Position.Y;
}
