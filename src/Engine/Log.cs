namespace Doubledeck.Engine;

/// <summary>One line per message, prefixed with its level, to a text writer (standard error by default).</summary>
public sealed class Log(TextWriter writer)
{
    private readonly object _gate = new();

    /// <summary>Raised for every line, after it was written; tests listen here.</summary>
    public event Action<string>? LineWritten;

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        // Messages stay on one line, whatever they carry.
        string line = $"{level}: {message.ReplaceLineEndings(" ")}";
        lock (_gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }

        LineWritten?.Invoke(line);
    }
}
