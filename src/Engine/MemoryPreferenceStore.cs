namespace Doubledeck.Engine;

/// <summary>The preferences store without a file; the file store builds on it.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    protected Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>The string values set through <see cref="SetText"/>, each in characters of its own; a key is in this or in <see cref="Strings"/>.</summary>
    protected Dictionary<string, TextValue> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>Counts every key that came or went, so a writer can keep its key order until it does.</summary>
    protected int KeyVersion { get; private set; }

    /// <summary>Something changed since the last commit.</summary>
    public bool IsDirty { get; protected set; }

    public IReadOnlyDictionary<string, int> IntValues => Ints;

    /// <summary>Every string value, those set as characters too.</summary>
    public IReadOnlyDictionary<string, string> StringValues
    {
        get
        {
            if (Texts.Count == 0)
            {
                return Strings;
            }

            var all = new Dictionary<string, string>(Strings, StringComparer.Ordinal);
            foreach (var pair in Texts)
            {
                all[pair.Key] = pair.Value.ToString();
            }

            return all;
        }
    }

    /// <summary>A store of the same values in memory only, for a run that may change them as it likes; empty for a store that is not one of these.</summary>
    public static MemoryPreferenceStore CopyOf(IPreferenceStore store)
    {
        var copy = new MemoryPreferenceStore();
        if (store is MemoryPreferenceStore values)
        {
            foreach (var pair in values.IntValues)
            {
                copy.SetInt(pair.Key, pair.Value);
            }

            foreach (var pair in values.StringValues)
            {
                copy.SetString(pair.Key, pair.Value);
            }
        }

        return copy;
    }

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key) || Texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        bool removed = Strings.Remove(key) | Texts.Remove(key);
        bool present = Ints.TryGetValue(key, out int old);
        if (removed || !present || old != value)
        {
            Ints[key] = value;
            IsDirty = true;
            OnChanged(key);
            if (removed || !present)
            {
                KeyVersion++;
            }
        }
    }

    public string GetString(string key, string defaultValue = "")
        => Strings.TryGetValue(key, out var value) ? value : Texts.TryGetValue(key, out var text) ? text.ToString() : defaultValue;

    public ReadOnlySpan<char> GetText(string key)
        => Strings.TryGetValue(key, out var value) ? value.AsSpan() : Texts.TryGetValue(key, out var text) ? text.Chars : default;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool removed = Ints.Remove(key) | Texts.Remove(key);
        bool present = Strings.TryGetValue(key, out var old);
        if (removed || !present || old != value)
        {
            Strings[key] = value;
            IsDirty = true;
            OnChanged(key);
            if (removed || !present)
            {
                KeyVersion++;
            }
        }
    }

    public void SetText(string key, ReadOnlySpan<char> value)
    {
        bool removed = Ints.Remove(key) | Strings.Remove(key);
        if (!Texts.TryGetValue(key, out var text))
        {
            text = new TextValue();
            Texts[key] = text;
            removed = true;
        }
        else if (text.Chars.SequenceEqual(value))
        {
            return;
        }

        text.Set(value);
        IsDirty = true;
        OnChanged(key);
        if (removed)
        {
            KeyVersion++;
        }
    }

    public void DeleteKey(string key)
    {
        if (Ints.Remove(key) | Strings.Remove(key) | Texts.Remove(key))
        {
            IsDirty = true;
            OnChanged(key);
            KeyVersion++;
        }
    }

    public void DeleteAll()
    {
        if (Ints.Count > 0 || Strings.Count > 0 || Texts.Count > 0)
        {
            Ints.Clear();
            Strings.Clear();
            Texts.Clear();
            IsDirty = true;
            OnChanged(null);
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

    /// <summary>A value changed: the key's, or every key's when null.</summary>
    protected virtual void OnChanged(string? key)
    {
    }

    /// <summary>Takes the values to wherever they last; true when they got there (or are on their way).</summary>
    protected virtual bool Persist() => true;

    /// <summary>The values as they are now have reached lasting storage.</summary>
    protected void MarkCommitted() => IsDirty = false;

    /// <summary>A string value kept as characters in a buffer that grows and is reused; made into a string only when one is asked for.</summary>
    protected sealed class TextValue
    {
        private char[] _chars = [];
        private int _length;
        private string? _string;

        public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

        public void Set(ReadOnlySpan<char> value)
        {
            if (_chars.Length < value.Length)
            {
                _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
            }

            value.CopyTo(_chars);
            _length = value.Length;
            _string = null;
        }

        public override string ToString() => _string ??= new string(Chars);
    }
}
