/*
 * Holds the layout numbers of the board scene: counts, spacings, positions and the least view the
 * camera must show. MainScene.Build loads one instance from JSON and hands its values to the parts
 * it creates. When that load returns null, it uses a new instance, so the initialisers below then
 * serve as the whole configuration. Positions are stored as x, y arrays and become vectors through
 * Point.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Doubledeck.Game.Scenes;

/// <summary>The game scene's configured values, read from <c>data/Board.json</c>.</summary>
public sealed class BoardSettings
{
    public const string DefaultName = "Board";

    [JsonPropertyName("stackCount")]
    public int StackCount { get; init; } = 5;

    [JsonPropertyName("stackSpacing")]
    public float StackSpacing { get; init; } = 1.3f;

    [JsonPropertyName("rowCentre")]
    public float[] RowCentre { get; init; } = [0f, 2.6f];

    [JsonPropertyName("stackCapacity")]
    public int StackCapacity { get; init; } = 8;

    [JsonPropertyName("cardSpacing")]
    public float CardSpacing { get; init; } = 0.45f;

    [JsonPropertyName("drawer")]
    public float[] Drawer { get; init; } = [0.6f, -3.7f];

    [JsonPropertyName("drawerVisibleCards")]
    public int DrawerVisibleCards { get; init; } = 2;

    /// <summary>
    /// Also fixes where the next card is shown: with the defaults, 0.6 − 1.0 puts it at x = −0.4.
    /// </summary>
    [JsonPropertyName("drawerCardSpacing")]
    public float DrawerCardSpacing { get; init; } = 1.0f;

    [JsonPropertyName("bombSlot")]
    public float[] BombSlot { get; init; } = [-2.4f, -3.7f];

    [JsonPropertyName("discardHolderCount")]
    public int DiscardHolderCount { get; init; } = 3;

    [JsonPropertyName("discardColumnHeight")]
    public float DiscardColumnHeight { get; init; } = 1.5f;

    [JsonPropertyName("discardCentre")]
    public float[] DiscardCentre { get; init; } = [2.5f, -3.7f];

    [JsonPropertyName("camera")]
    public float[] Camera { get; init; } = [0f, 0f];

    [JsonPropertyName("minVisibleWidth")]
    public float MinVisibleWidth { get; init; } = 7.0f;

    [JsonPropertyName("minVisibleHeight")]
    public float MinVisibleHeight { get; init; } = 12.4f;

    /// <summary>
    /// A missing coordinate becomes 0 and entries past the second are ignored, so [2.5] gives (2.5,
    /// 0, z).
    /// </summary>
    public static Vector3 Point(float[] xy, float z = 0f) => new(xy.Length > 0 ? xy[0] : 0f, xy.Length > 1 ? xy[1] : 0f, z);
}
