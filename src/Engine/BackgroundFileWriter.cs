namespace Doubledeck.Engine;

/// <summary>
/// Runs writes of whole file contents on a thread of its own; a newer content replaces one still waiting,
/// taking over through <c>replace</c> what of the older one it still needs. Every content it is handed
/// goes back through <c>done</c> once written or replaced, so its buffers can be filled again.
/// </summary>
internal sealed class BackgroundFileWriter<T> : IDisposable
    where T : class
{
    private readonly Func<T, bool> _write;
    private readonly Action<T> _done;
    private readonly Action<T, T> _replace;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private T? _pending;
    private bool _writing;
    private bool _stopping;

    public BackgroundFileWriter(Func<T, bool> write, Action<T> done, Action<T, T> replace)
    {
        _write = write;
        _done = done;
        _replace = replace;
        _thread = new Thread(Loop) { IsBackground = true, Name = "prefs writer" };
        _thread.Start();
    }

    public void Post(T contents)
    {
        T? replaced;
        lock (_gate)
        {
            replaced = _pending;
            if (replaced != null)
            {
                _replace(replaced, contents);
            }

            _pending = contents;
            Monitor.PulseAll(_gate);
        }

        if (replaced != null)
        {
            _done(replaced);
        }
    }

    /// <summary>Blocks until nothing is waiting or being written.</summary>
    public void Drain()
    {
        lock (_gate)
        {
            while (_pending != null || _writing)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private void Loop()
    {
        while (true)
        {
            T contents;
            lock (_gate)
            {
                while (_pending == null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_pending == null)
                {
                    return;
                }

                contents = _pending;
                _pending = null;
                _writing = true;
            }

            try
            {
                _write(contents);
            }
            finally
            {
                _done(contents);
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread.Join();
    }
}
