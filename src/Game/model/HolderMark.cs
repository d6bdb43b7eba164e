namespace Doubledeck.Game.Model;

/// <summary>
/// What a filled holder shows: the colour of the card it took, red, green, blue and alpha from 0 to 1.
/// The board keeps it only because the save file stores it; the board itself never reads it.
/// </summary>
public readonly record struct HolderMark(float R, float G, float B, float A);
