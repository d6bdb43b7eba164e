namespace Doubledeck.Engine;

/// <summary>The preferences store without a file; the file store builds on it.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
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

    /// <summary>Values in memory only are never meant to last, so nothing is missing.</summary>
    public virtual string? CannotSaveReason => null;

    public void Commit()
    {
        if (!IsDirty)
        {
            return;
        }

        if (Persist())
        {
            MarkCommitted();
        }
    }

    /// <summary>Takes the values to wherever they last; true when they got there (or are on their way).</summary>
    protected virtual bool Persist() => true;

    /// <summary>The values as they are now have reached lasting storage.</summary>
    protected void MarkCommitted() => IsDirty = false;
}
