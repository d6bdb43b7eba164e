using System.Buffers;

namespace Doubledeck.Engine;

/// <summary>
/// Runs writes of whole file contents on a thread of its own; a newer content replaces one still waiting.
/// Every content it is handed goes back through <c>done</c> once written or replaced, so its buffer can be filled again.
/// </summary>
internal sealed class BackgroundFileWriter : IDisposable
{
    private readonly Func<ArrayBufferWriter<byte>, bool> _write;
    private readonly Action<ArrayBufferWriter<byte>> _done;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private ArrayBufferWriter<byte>? _pending;
    private bool _writing;
    private bool _stopping;

    public BackgroundFileWriter(Func<ArrayBufferWriter<byte>, bool> write, Action<ArrayBufferWriter<byte>> done)
    {
        _write = write;
        _done = done;
        _thread = new Thread(Loop) { IsBackground = true, Name = "prefs writer" };
        _thread.Start();
    }

    public void Post(ArrayBufferWriter<byte> contents)
    {
        ArrayBufferWriter<byte>? replaced;
        lock (_gate)
        {
            replaced = _pending;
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
            ArrayBufferWriter<byte> contents;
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
