using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// Some entries of a store as they stood, absent ones included, to be put back exactly: an entry that
/// was absent is removed again, not written as its default.
/// </summary>
public sealed class StoredEntries
{
    private readonly List<(string Key, bool Present, int Int, string? Text)> _entries = new();

    public bool IsEmpty => _entries.Count == 0;

    public void Clear() => _entries.Clear();

    public void Keep(IPreferenceStore store, StoredKey key)
    {
        bool present = store.HasKey(key.Name);
        if (key is StoredText)
        {
            _entries.Add((key.Name, present, 0, store.GetString(key.Name)));
        }
        else
        {
            _entries.Add((key.Name, present, store.GetInt(key.Name), null));
        }
    }

    public void Keep(IPreferenceStore store, IEnumerable<StoredKey> keys)
    {
        foreach (var key in keys)
        {
            Keep(store, key);
        }
    }

    /// <summary>Writes every kept entry back as it was, and forgets them.</summary>
    public void PutBack(IPreferenceStore store)
    {
        foreach (var (key, present, number, text) in _entries)
        {
            if (!present)
            {
                store.DeleteKey(key);
            }
            else if (text != null)
            {
                store.SetString(key, text);
            }
            else
            {
                store.SetInt(key, number);
            }
        }

        _entries.Clear();
    }
}
