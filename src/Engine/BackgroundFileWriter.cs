namespace Doubledeck.Engine;

/// <summary>Runs writes of whole file contents on a thread of its own; a newer content replaces one still waiting.</summary>
internal sealed class BackgroundFileWriter : IDisposable
{
    private readonly Func<byte[], bool> _write;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private byte[]? _pending;
    private bool _writing;
    private bool _stopping;

    public BackgroundFileWriter(Func<byte[], bool> write)
    {
        _write = write;
        _thread = new Thread(Loop) { IsBackground = true, Name = "prefs writer" };
        _thread.Start();
    }

    public void Post(byte[] contents)
    {
        lock (_gate)
        {
            _pending = contents;
            Monitor.PulseAll(_gate);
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
            byte[] contents;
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

            _write(contents);
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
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
