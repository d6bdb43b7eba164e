namespace Doubledeck.Game.Foundation;

/// <summary>One entry of the save file: its name there and, through the kind of entry, how it is stored.</summary>
public abstract record StoredKey(string Name);
