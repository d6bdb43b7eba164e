using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>The typed way into a preferences store, by the entries of <see cref="StoredKeys"/>.</summary>
public static class StoredPreferences
{
    public static bool HasKey(this IPreferenceStore store, StoredKey key) => store.HasKey(key.Name);

    public static int GetInt(this IPreferenceStore store, StoredInt key) => store.GetInt(key.Name, key.Default);

    public static void SetInt(this IPreferenceStore store, StoredInt key, int value) => store.SetInt(key.Name, value);

    /// <summary>True exactly when the stored int is 1.</summary>
    public static bool GetBool(this IPreferenceStore store, StoredInt key) => store.GetInt(key) == 1;

    /// <summary>
    /// Writes only 1 or 0, the values GetBool tells apart; an int such as 2 would read back as
    /// false.
    /// </summary>
    public static void SetBool(this IPreferenceStore store, StoredInt key, bool value) => store.SetInt(key.Name, value ? 1 : 0);

    public static string GetString(this IPreferenceStore store, StoredText key) => store.GetString(key.Name, key.Default);

    public static void SetString(this IPreferenceStore store, StoredText key, string value) => store.SetString(key.Name, value);

    public static void SetText(this IPreferenceStore store, StoredText key, ReadOnlySpan<char> value) => store.SetText(key.Name, value);

    /// <summary>The text's characters, valid until the key is next set; empty when absent.</summary>
    public static ReadOnlySpan<char> GetText(this IPreferenceStore store, StoredText key) => store.GetText(key.Name);

    public static void DeleteKey(this IPreferenceStore store, StoredKey key) => store.DeleteKey(key.Name);

    /// <summary>
    /// Leaves out every stored int the game never writes (a multiplier of 0, a negative score), each
    /// alone and named in a warning, so it reads as its default: run once, as the save is loaded.
    /// </summary>
    public static void LeaveOutValuesOutOfRange(this IPreferenceStore store, Log log)
    {
        foreach (var key in StoredKeys.Fixed)
        {
            if (key is StoredInt number && store.GetInt(number.Name, number.Default) is int value && !number.Allows(value))
            {
                store.DeleteKey(number.Name);
                log.Warn($"the saved \"{number.Name}\" is {value}, which the game never writes ({Range(number)}); it reads as {number.Default}");
            }
        }
    }

    private static string Range(StoredInt key) => key.Max == int.MaxValue
        ? $"it keeps it from {key.Min} up"
        : $"it keeps it from {key.Min} to {key.Max}";
}
