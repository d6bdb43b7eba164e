using Doubledeck.Engine;

namespace Engine.Tests;

/// <summary>Writes every lifecycle call it receives, prefixed with its name, to a shared list.</summary>
public sealed class Recorder(List<string> events, string name = "") : Component
{
    /// <summary>Whether per-frame calls are written too; lifecycle tests of long runs leave them out.</summary>
    public bool RecordFrames { get; set; } = true;

    /// <summary>Read inside <see cref="OnCreated"/>, so a test can see whether a builder wired it first.</summary>
    public object? Wired { get; set; }

    public object? WiredSeenOnCreated { get; private set; }

    public Action<Recorder>? OnUpdate { get; set; }

    private void Add(string what) => events.Add(name + what);

    protected internal override void OnCreated()
    {
        WiredSeenOnCreated = Wired;
        Add("Created");
    }

    protected internal override void OnActivated() => Add("Activated");

    protected internal override void OnStart() => Add("Start");

    protected internal override void Update()
    {
        if (RecordFrames)
        {
            Add("Update");
        }

        OnUpdate?.Invoke(this);
    }

    protected internal override void AfterUpdate()
    {
        if (RecordFrames)
        {
            Add("AfterUpdate");
        }
    }

    protected internal override void PhysicsStep()
    {
        if (RecordFrames)
        {
            Add("Physics");
        }
    }

    protected internal override void OnDeactivated() => Add("Deactivated");

    protected internal override void OnDestroyed() => Add("Destroyed");
}
