using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>The game's typed way into the preferences store, by the entries of <see cref="StoredKeys"/>; it keeps nothing itself.</summary>
public static class PrefManager
{
    private static IPreferenceStore Store => World.Current?.Prefs ?? throw new InvalidOperationException("No world is running.");

    public static bool HasKey(StoredKey key) => Store.HasKey(key.Name);

    public static int GetInt(StoredInt key) => Store.GetInt(key.Name, key.Default);

    public static void SetInt(StoredInt key, int val) => Store.SetInt(key.Name, val);

    /// <summary>True exactly when the stored int is 1.</summary>
    public static bool GetBool(StoredInt key) => GetInt(key) == 1;

    public static void SetBool(StoredInt key, bool val) => Store.SetInt(key.Name, val ? 1 : 0);

    public static string GetString(StoredText key) => Store.GetString(key.Name, key.Default);

    public static void SetString(StoredText key, string val) => Store.SetString(key.Name, val);

    public static void DeleteKey(StoredKey key) => Store.DeleteKey(key.Name);

    public static void Clear() => Store.DeleteAll();
}
