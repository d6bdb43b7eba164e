using Doubledeck.Engine;

/// <summary>The game's typed way into the preferences store; it keeps nothing itself.</summary>
public static class PrefManager
{
    private static IPreferenceStore Store => World.Current?.Prefs ?? throw new InvalidOperationException("No world is running.");

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defVal) => Store.GetInt(key, defVal);

    public static void SetInt(string key, int val) => Store.SetInt(key, val);

    /// <summary>True exactly when the stored int is 1.</summary>
    public static bool GetBool(string key, bool def) => Store.GetInt(key, def ? 1 : 0) == 1;

    public static void SetBool(string key, bool val) => Store.SetInt(key, val ? 1 : 0);

    public static string GetString(string key, string def) => Store.GetString(key, def);

    public static void SetString(string key, string val) => Store.SetString(key, val);

    public static void DeleteKey(string s) => Store.DeleteKey(s);

    public static void Clear() => Store.DeleteAll();
}
