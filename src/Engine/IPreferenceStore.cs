namespace Doubledeck.Engine;

/// <summary>Int and string values by key, served from memory. A key lives in at most one of the two kinds.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Says whether the values are in the middle of a change that must be kept whole (a move on the
    /// board). While it says so, commits wait; when it is taken away in the middle of such a change,
    /// the values go back to the last commit, since that change will never finish.
    /// </summary>
    Func<bool>? CommitHold { get; set; }

    /// <summary>Why the values are not reaching lasting storage, in a few words for the player; null while they are.</summary>
    string? CannotSaveReason { get; }

    /// <summary>Called at the end of every frame: persists the values if anything changed and no change is half done.</summary>
    void Commit();
}
