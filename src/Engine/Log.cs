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

    /// <summary>
    /// The text as one terminal line that shows what it holds: line breaks become spaces and other
    /// control characters (a save key or a script may carry an escape sequence) are written as <c>\u001B</c>.
    /// </summary>
    public static string Printable(string text)
    {
        text = text.ReplaceLineEndings(" ");
        if (!text.AsSpan().ContainsAnyInRange('\0', '\u001F') && !text.AsSpan().ContainsAnyInRange('\u007F', '\u009F'))
        {
            return text;
        }

        var printable = new System.Text.StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                printable.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                printable.Append(c);
            }
        }

        return printable.ToString();
    }

    private void Write(string level, string message)
    {
        string line = $"{level}: {Printable(message)}";
        lock (_gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }

        LineWritten?.Invoke(line);
    }
}
