using System.Text.Json;

namespace Doubledeck.Tests.Hardening;

/// <summary>Looks at a save folder's <c>prefs.json</c> from outside the game and counts the writes it sees.</summary>
internal sealed class SaveWatch(string dir)
{
    private readonly string _path = Path.Combine(dir, "prefs.json");
    private byte[]? _last;

    /// <summary>How many different states of the file have been seen since the watch began (its creation counts).</summary>
    public int Changes { get; private set; }

    /// <summary>The int values of the newest state seen.</summary>
    public IReadOnlyDictionary<string, int> Ints { get; private set; } = new Dictionary<string, int>();

    /// <summary>Reads the file once; true when it holds a state not seen at the last look.</summary>
    public bool Look()
    {
        byte[] now;
        try
        {
            now = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }

        if (_last != null && now.AsSpan().SequenceEqual(_last))
        {
            return false;
        }

        _last = now;
        Changes++;
        using var document = JsonDocument.Parse(now);
        Ints = document.RootElement.TryGetProperty("ints", out var ints)
            ? ints.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32())
            : new Dictionary<string, int>();
        return true;
    }
}
