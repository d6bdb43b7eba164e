/*
 * Plays a text file of commands back as the state of one gamepad. Refresh is the only step that
 * changes this state: it ends the earlier presses, reads what the file has gained and passes each
 * finished line to Apply. The query methods only look up the result, so their answers hold until
 * the next Refresh.
 */
using System.Globalization;
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// A pretend pad for testing the real window without a device: it follows the lines another program
/// appends to a file, one command a line (<c>plug</c>, <c>unplug</c>, <c>press A</c>, <c>down X</c>,
/// <c>up X</c>, <c>stick 1 0</c>). A press holds the button through one reading and lets it go at the next.
/// </summary>
public sealed class ScriptedGamepad : IGamepad, IDisposable
{
    /// <summary>
    /// Null when the file could not be opened; no command then arrives, and the pad stays
    /// unplugged.
    /// </summary>
    private readonly StreamReader? _reader;
    private readonly HashSet<PadButton> _down = new();
    private readonly List<PadButton> _letGo = new();
    private readonly Log _log;
    private string _partial = "";
    private bool _plugged;
    private Vector2 _stick;

    public ScriptedGamepad(string path, Log log)
    {
        _log = log;
        try
        {
            // Reading starts at the top, so commands already in the file run at the first Refresh.
            // The sharing flags let the other program keep writing meanwhile.
            _reader = new StreamReader(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the pretend gamepad's file {path} cannot be read: {ex.Message}");
        }
    }

    public void Refresh()
    {
        // Releases come before new lines are read, or a press would end in the reading that
        // brought it. They also happen when no new line has come.
        foreach (var button in _letGo)
        {
            _down.Remove(button);
        }

        _letGo.Clear();
        if (_reader == null)
        {
            return;
        }

        // A line still being written waits for its end.
        string text = _partial + _reader.ReadToEnd();
        int end = text.LastIndexOf('\n');
        // With "press A\ndo" read, "press A" runs now and "do" waits; a later "wn X\n" completes
        // it to "down X".
        _partial = end < 0 ? text : text[(end + 1)..];
        if (end < 0)
        {
            return;
        }

        foreach (string line in text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            Apply(line);
        }
    }

    private void Apply(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        PadButton button = default;
        // TryParse also accepts bare numbers, so IsDefined turns away those that match no button.
        bool named = words.Length == 2 && Enum.TryParse(words[1], ignoreCase: true, out button) && Enum.IsDefined(button);
        switch (words[0])
        {
            case "plug" when words.Length == 1:
                _plugged = true;
                return;
            case "unplug" when words.Length == 1:
                _plugged = false;
                _down.Clear();
                _stick = Vector2.Zero;
                return;
            case "press" when named:
                _down.Add(button);
                _letGo.Add(button);
                return;
            case "down" when named:
                _down.Add(button);
                return;
            case "up" when named:
                _down.Remove(button);
                return;
            case "stick" when words.Length == 3
                && float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                && float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y):
                _stick = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
                return;
            default:
                _log.Warn($"the pretend gamepad does not know \"{line}\"");
                return;
        }
    }

    public bool IsAvailable(int pad) => pad == 0 && _plugged;

    /// <summary>
    /// Buttons set while unplugged are remembered but hidden, and show once "plug" arrives.
    /// </summary>
    public bool IsDown(int pad, PadButton button) => IsAvailable(pad) && _down.Contains(button);

    public Vector2 LeftStick(int pad) => IsAvailable(pad) ? _stick : Vector2.Zero;

    public void Dispose() => _reader?.Dispose();
}
