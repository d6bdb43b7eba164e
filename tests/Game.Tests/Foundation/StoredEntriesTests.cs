/*
 * Checks that StoredEntries can keep the values of chosen preference keys and later restore them
 * exactly, whatever happened to the keys in between. Each round fills a store, keeps four keys,
 * disturbs all four and puts them back, comparing the whole store before and after.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Game.Tests.Foundation;

public sealed class StoredEntriesTests
{
    /// <summary>
    /// The prefix records the type, so a number that came back as text would not compare equal.
    /// </summary>
    private static SortedDictionary<string, string> Contents(MemoryPreferenceStore store)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in store.IntValues)
        {
            all[pair.Key] = "int " + pair.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var pair in store.StringValues)
        {
            all[pair.Key] = "text " + pair.Value;
        }

        return all;
    }

    /// <summary>Rounds of keeping, overwriting and putting back, the kept texts longer and shorter each time, some of them absent.</summary>
    [Theory]
    [InlineData("a long first text, longer than any after it", "mid", "")]
    [InlineData("", "grows", "grows a good deal further than before")]
    public void KeptEntriesGoBackExactlyRoundAfterRound(string first, string second, string third)
    {
        var store = new MemoryPreferenceStore();
        // One instance serves all three rounds, so leftovers of a longer text from an earlier
        // round would show in a later one.
        var entries = new StoredEntries();
        StoredKey[] keys = [StoredKeys.Drawer, StoredKeys.Deck, StoredKeys.Score, StoredKeys.Discarder];
        foreach (string text in new[] { first, second, third })
        {
            store.SetText(StoredKeys.Drawer.Name, text);
            store.SetString(StoredKeys.Deck.Name, text + "!");
            store.SetInt(StoredKeys.Score.Name, text.Length);
            // This key is absent when kept, so putting back must delete the "filled" written
            // below. That differs from an empty text or a score of 0, which must return as
            // present.
            store.DeleteKey(StoredKeys.Discarder.Name);
            var before = Contents(store);

            entries.Clear();
            entries.Keep(store, keys);
            store.SetText(StoredKeys.Drawer.Name, "moved");
            store.DeleteKey(StoredKeys.Deck.Name);
            store.SetInt(StoredKeys.Score.Name, -1);
            store.SetString(StoredKeys.Discarder.Name, "filled");
            entries.PutBack(store);

            Assert.Equal(before, Contents(store));
            // Putting back also uses up what was kept.
            Assert.True(entries.IsEmpty);
        }
    }
}
