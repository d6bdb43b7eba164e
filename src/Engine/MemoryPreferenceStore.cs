namespace Doubledeck.Engine;

/// <summary>The preferences store without a file; the file store builds on it.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _committedInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _committedStrings = new(StringComparer.Ordinal);
    private Func<bool>? _commitHold;
    private bool _held;

    protected Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    protected Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last commit.</summary>
    public bool IsDirty { get; protected set; }

    public IReadOnlyDictionary<string, int> IntValues => Ints;

    public IReadOnlyDictionary<string, string> StringValues => Strings;

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        bool removed = Strings.Remove(key);
        if (removed || !Ints.TryGetValue(key, out int old) || old != value)
        {
            Ints[key] = value;
            IsDirty = true;
        }
    }

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool removed = Ints.Remove(key);
        if (removed || !Strings.TryGetValue(key, out var old) || old != value)
        {
            Strings[key] = value;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        if (Ints.Remove(key) | Strings.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (Ints.Count > 0 || Strings.Count > 0)
        {
            Ints.Clear();
            Strings.Clear();
            IsDirty = true;
        }
    }

    public Func<bool>? CommitHold
    {
        get => _commitHold;
        set
        {
            if (_held && value != _commitHold)
            {
                RevertToCommitted();
            }

            _commitHold = value;
        }
    }

    /// <summary>Values in memory only are never meant to last, so nothing is missing.</summary>
    public virtual string? CannotSaveReason => null;

    /// <summary>Whether the last frame's commit waited for a change to finish.</summary>
    public bool IsHeld => _held;

    public void Commit()
    {
        if (!IsDirty)
        {
            return;
        }

        _held = _commitHold?.Invoke() == true;
        if (!_held && Persist())
        {
            MarkCommitted();
        }
    }

    /// <summary>Takes the values to wherever they last; true when they got there (or are on their way).</summary>
    protected virtual bool Persist() => true;

    /// <summary>The values as they are now are whole: a later abandoned change goes back to them.</summary>
    protected void MarkCommitted()
    {
        IsDirty = false;
        _held = false;
        Copy(Ints, _committedInts);
        Copy(Strings, _committedStrings);
    }

    private void RevertToCommitted()
    {
        Copy(_committedInts, Ints);
        Copy(_committedStrings, Strings);
        IsDirty = false;
        _held = false;
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var pair in from)
        {
            to[pair.Key] = pair.Value;
        }
    }
}
