namespace Doubledeck.Engine;

/// <summary>
/// A store seen through a slot: the keys the slot owns are read and written under a prefix of its own
/// in the store beneath, every other key is the store's own. A game in a slot leaves the entries of
/// the same names outside it exactly as they were.
/// </summary>
public sealed class SlotPreferenceStore(IPreferenceStore inner, string prefix, Func<string, bool> owns) : IPreferenceStore
{
    // A move writes a dozen keys: each one's slot name is made once.
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    /// <summary>The store beneath, which also holds every key the slot does not own.</summary>
    public IPreferenceStore Inner => inner;

    public string Prefix => prefix;

    /// <summary>The key's name in the store beneath.</summary>
    public string NameOf(string key)
    {
        if (_names.TryGetValue(key, out string? name))
        {
            return name;
        }

        name = owns(key) ? prefix + key : key;
        _names[key] = name;
        return name;
    }

    public bool HasKey(string key) => inner.HasKey(NameOf(key));

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(NameOf(key), defaultValue);

    public void SetInt(string key, int value) => inner.SetInt(NameOf(key), value);

    public string GetString(string key, string defaultValue = "") => inner.GetString(NameOf(key), defaultValue);

    public ReadOnlySpan<char> GetText(string key) => inner.GetText(NameOf(key));

    public void SetString(string key, string value) => inner.SetString(NameOf(key), value);

    public void SetText(string key, ReadOnlySpan<char> value) => inner.SetText(NameOf(key), value);

    public void DeleteKey(string key) => inner.DeleteKey(NameOf(key));

    /// <summary>Clears what the slot owns; the rest of the store is not the slot's to clear.</summary>
    public void DeleteAll()
    {
        if (inner is MemoryPreferenceStore values)
        {
            foreach (string key in values.IntValues.Keys.Concat(values.StringValues.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            {
                inner.DeleteKey(key);
            }
        }
    }

    public string? CannotSaveReason => inner.CannotSaveReason;

    public void Commit() => inner.Commit();
}
