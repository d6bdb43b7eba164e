using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// Some entries of a store as they stood, absent ones included, to be put back exactly: an entry that
/// was absent is removed again, not written as its default. Texts are kept as characters in buffers
/// reused from one keeping to the next, as the board's entries are kept before every move.
/// </summary>
public sealed class StoredEntries
{
    private readonly List<(string Key, bool Present, int Int, int Text)> _entries = new();
    private readonly List<char[]> _texts = new();
    private readonly List<int> _textLengths = new();
    private int _textCount;

    public bool IsEmpty => _entries.Count == 0;

    public void Clear()
    {
        _entries.Clear();
        _textCount = 0;
    }

    public void Keep(IPreferenceStore store, StoredKey key)
    {
        bool present = store.HasKey(key.Name);
        if (key is StoredText)
        {
            _entries.Add((key.Name, present, 0, KeepText(store.GetText(key.Name))));
        }
        else
        {
            _entries.Add((key.Name, present, store.GetInt(key.Name), -1));
        }
    }

    public void Keep(IPreferenceStore store, ReadOnlySpan<StoredKey> keys)
    {
        foreach (var key in keys)
        {
            Keep(store, key);
        }
    }

    private int KeepText(ReadOnlySpan<char> text)
    {
        int slot = _textCount++;
        if (slot == _texts.Count)
        {
            _texts.Add([]);
            _textLengths.Add(0);
        }

        if (_texts[slot].Length < text.Length)
        {
            _texts[slot] = new char[Math.Max(text.Length, _texts[slot].Length * 2)];
        }

        text.CopyTo(_texts[slot]);
        _textLengths[slot] = text.Length;
        return slot;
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
            else if (text >= 0)
            {
                store.SetText(key, _texts[text].AsSpan(0, _textLengths[text]));
            }
            else
            {
                store.SetInt(key, number);
            }
        }

        Clear();
    }
}
