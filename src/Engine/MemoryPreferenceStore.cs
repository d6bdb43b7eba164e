namespace Doubledeck.Engine;

/// <summary>The preferences store without a file; the file store builds on it.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    protected Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>Counts every key that came or went, so a writer can keep its key order until it does.</summary>
    protected int KeyVersion { get; private set; }

    /// <summary>Something changed since the last commit.</summary>
    public bool IsDirty { get; protected set; }

    public IReadOnlyDictionary<string, int> IntValues => Ints;

    public IReadOnlyDictionary<string, string> StringValues => Strings;

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        bool removed = Strings.Remove(key);
        bool present = Ints.TryGetValue(key, out int old);
        if (removed || !present || old != value)
        {
            Ints[key] = value;
            IsDirty = true;
            if (removed || !present)
            {
                KeyVersion++;
            }
        }
    }

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool removed = Ints.Remove(key);
        bool present = Strings.TryGetValue(key, out var old);
        if (removed || !present || old != value)
        {
            Strings[key] = value;
            IsDirty = true;
            if (removed || !present)
            {
                KeyVersion++;
            }
        }
    }

    public void DeleteKey(string key)
    {
        if (Ints.Remove(key) | Strings.Remove(key))
        {
            IsDirty = true;
            KeyVersion++;
        }
    }

    public void DeleteAll()
    {
        if (Ints.Count > 0 || Strings.Count > 0)
        {
            Ints.Clear();
            Strings.Clear();
            IsDirty = true;
            KeyVersion++;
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
