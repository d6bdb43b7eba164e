namespace Doubledeck.Game.Board;

/// <summary>A board container's save contract: its whole persistent state as text, and back.</summary>
public interface ISerializable
{
    string ToSave();

    /// <summary>Rebuilds from text written by <see cref="ToSave"/>; null or empty text changes nothing.</summary>
    void Restore(string json);
}
