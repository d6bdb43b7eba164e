namespace Doubledeck.Game.Foundation;

/// <summary>An entry stored as a string: a board part's saved record.</summary>
public sealed record StoredText(string Name, string Default) : StoredKey(Name);
