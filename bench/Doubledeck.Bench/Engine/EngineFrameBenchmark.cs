using BenchmarkDotNet.Attributes;
using Doubledeck.Engine;

namespace Doubledeck.Bench;

/// <summary>One headless frame of 200 objects, each with two components and one routine that yields every frame.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark : IDisposable
{
    private const int ObjectCount = 200;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { Log = new Log(TextWriter.Null), Seed = 1 });
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject(_host.World, "Object" + i);
            obj.Transform.Position = new System.Numerics.Vector3(i * 0.01f, 0f, 0f);
            obj.AddComponent<BenchMover>();
            obj.AddComponent<BenchFollower>();
        }

        // Past the first frames every component has started and every list has reached its size.
        _host.Step(10);
        if (_host.World.Routines.RunningCount != ObjectCount)
        {
            throw new InvalidOperationException($"expected {ObjectCount} routines, found {_host.World.Routines.RunningCount}");
        }
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }
}
