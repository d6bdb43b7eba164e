namespace Doubledeck.Engine;

/// <summary>Int and string values by key, served from memory. A key lives in at most one of the two kinds.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    /// <summary>A string value's characters, valid until the key is next set; empty when there is none.</summary>
    ReadOnlySpan<char> GetText(string key);

    void SetString(string key, string value);

    /// <summary>A string value given as characters, copied into room the store keeps for the key: a text written every frame costs no new string.</summary>
    void SetText(string key, ReadOnlySpan<char> value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Why the values are not reaching lasting storage, in a few words for the player; null while they are.</summary>
    string? CannotSaveReason { get; }

    /// <summary>Called at the end of every frame: persists the values if anything changed.</summary>
    void Commit();
}
