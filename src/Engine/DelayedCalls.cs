/*
 * Keeps a list of actions, each with its owner and a due time on the world's elapsed clock. Run
 * fires what is due in the order added, not in due order. Entries are only marked done inside its
 * loop and removed together after it, so indexes stay valid while actions add more.
 */
namespace Doubledeck.Engine;

/// <summary>A component's calls of its own code after a delay of game time; a call whose owner went never runs.</summary>
internal sealed class DelayedCalls(World world)
{
    private readonly List<Call> _calls = new();

    public int Count => _calls.Count;

    public void Add(Component owner, Action action, float delaySeconds) => _calls.Add(new Call(owner, action, world.Time.Elapsed + delaySeconds));

    /// <summary>The game time the earliest call is due, or infinity.</summary>
    public double NextDue()
    {
        double due = double.PositiveInfinity;
        for (int i = 0; i < _calls.Count; i++)
        {
            due = Math.Min(due, _calls[i].At);
        }

        return due;
    }

    public void Run()
    {
        if (_calls.Count == 0)
        {
            return;
        }

        double now = world.Time.Elapsed;
        // Fixed before the loop, so a call added by an action waits for the next run, even with
        // zero delay.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Done)
            {
                continue;
            }

            if (!Component.IsLive(call.Owner))
            {
                call.Done = true;
            }
            else if (now >= call.At - 1e-6)
            {
                // Marked before the action runs, so one that throws is not retried. The slack lets
                // a call due at 2.0 run at 1.9999995.
                call.Done = true;
                try
                {
                    call.Action();
                }
                catch (Exception ex)
                {
                    world.Log.Error($"delayed call on '{call.Owner.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                    world.ReportError(ex);
                }
            }
        }

        _calls.RemoveAll(static c => c.Done);
    }

    private sealed class Call(Component owner, Action action, double at)
    {
        public Component Owner { get; } = owner;

        public Action Action { get; } = action;

        public double At { get; } = at;

        public bool Done { get; set; }
    }
}
