using System.Collections;

namespace Doubledeck.Engine;

/// <summary>
/// A routine body written by hand so it can be used again: <see cref="Take"/> hands out a free one,
/// and whatever ran it gives it back by disposing it, a routine when it ends or is stopped, a
/// <c>foreach</c> when it leaves. A body runs once per take. The free ones are kept per thread, as a
/// world steps its frames on one.
/// </summary>
public abstract class PooledRoutine<TSelf> : IEnumerator, IDisposable where TSelf : PooledRoutine<TSelf>, new()
{
    [ThreadStatic]
    private static Stack<TSelf>? _free;

    private bool _taken;
    private bool _enumerated;
    private int _lease;

    public object? Current { get; protected set; }

    /// <summary>A body ready to be set up and run; every field is as <see cref="Clear"/> left it.</summary>
    protected static TSelf Take()
    {
        var body = _free != null && _free.TryPop(out var free) ? free : new TSelf();
        body._taken = true;
        body._enumerated = false;
        body._lease++;
        return body;
    }

    /// <summary>Which take the body serves; read it before a callback that may stop the routine.</summary>
    protected int Lease => _lease;

    /// <summary>
    /// Whether the body still serves that take. A callback that stopped its own routine gave the body
    /// back, and may even have taken it again: from then on the step must touch none of its fields.
    /// </summary>
    protected bool Serves(int lease) => _taken && _lease == lease;

    public abstract bool MoveNext();

    /// <summary>
    /// The body itself, once, for a body that is also a sequence to go through: a second pass would
    /// run a body that the first has given back.
    /// </summary>
    protected IEnumerator EnumerateOnce()
    {
        if (_enumerated || !_taken)
        {
            throw new InvalidOperationException("A pooled routine body is gone through once per take.");
        }

        _enumerated = true;
        return this;
    }

    void IEnumerator.Reset() => throw new NotSupportedException("A pooled routine body runs once per take.");

    public void Dispose()
    {
        // Only the first dispose of a take gives the body back: a second would hand it out twice.
        if (!_taken)
        {
            return;
        }

        _taken = false;
        GC.SuppressFinalize(this);
        Current = null;
        Clear();
        (_free ??= new Stack<TSelf>()).Push((TSelf)this);
    }

    /// <summary>Sets every field back to its first value, so a free body keeps nothing alive and the next take starts afresh.</summary>
    protected abstract void Clear();
}
