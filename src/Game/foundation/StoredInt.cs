namespace Doubledeck.Game.Foundation;

/// <summary>An entry stored as an int; switches are ints too, 1 for on.</summary>
public sealed record StoredInt(string Name, int Default) : StoredKey(Name);
