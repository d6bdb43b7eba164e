/*
 * Unwraps a typed key into the name the store works by, so the compiler holds each entry to its
 * kind: a StoredInt cannot be read as text here. Reads also hand over the key's own default, so
 * callers never repeat it, while writes pass only name and value.
 */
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

    public static void DeleteKey(this IPreferenceStore store, StoredKey key) => store.DeleteKey(key.Name);
}
