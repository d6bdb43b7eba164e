using System.Collections;
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Bench;

/// <summary>Moves its object a little every frame and keeps one routine running that wakes each frame.</summary>
public sealed class BenchMover : Component
{
    private float _phase;

    public int RoutineSteps { get; private set; }

    protected override void OnStart() => StartRoutine(Tick());

    protected override void Update()
    {
        _phase += World.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_phase) * 0.01f, p.Z);
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            RoutineSteps++;
            yield return null;
        }
    }
}
