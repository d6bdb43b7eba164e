using System.Numerics;
using System.Text.Json.Serialization;
using Doubledeck.Engine;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// The board's shape and layout, read from <c>data/Board.json</c>: the one place the number of stacks,
/// their capacity, the cards on view and the holders are set, for the model, the scene, the keys and the replays alike.
/// </summary>
public sealed class BoardSettings
{
    public const string DefaultName = "Board";

    /// <summary>The card keys 1 to 9 name the stacks, so a board has at most nine.</summary>
    public const int MostStacks = 9;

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

    public static Vector3 Point(float[] xy, float z = 0f) => new(xy.Length > 0 ? xy[0] : 0f, xy.Length > 1 ? xy[1] : 0f, z);

    /// <summary>The world's board settings; the resources keep the loaded asset, and a game without the file plays the standard board.</summary>
    public static BoardSettings Of(World world) => In(world.Resources);

    /// <summary>The board settings in this data folder, for a host that has no world yet (the help).</summary>
    public static BoardSettings In(Resources resources) => resources.LoadJson(DefaultName, BoardRecords.Default.BoardSettings) ?? new BoardSettings();

    /// <summary>The board's shape as the model plays it, with this draw table; a shape no board can have is refused with its reason.</summary>
    public BoardRules Rules(IReadOnlyList<CardOdds> odds, Func<StackCard, HolderMark>? markOf = null)
    {
        if (StackCount is < 1 or > MostStacks || StackCapacity < 1 || DrawerVisibleCards < 1 || DiscardHolderCount < 0)
        {
            throw new InvalidDataException(
                $"{DefaultName}.json: a board needs 1 to {MostStacks} stacks of at least one card, at least one card on view and no fewer than no holders; "
                + $"it gives {StackCount} stacks of {StackCapacity}, {DrawerVisibleCards} on view and {DiscardHolderCount} holders");
        }

        return new BoardRules(StackCount, StackCapacity, DrawerVisibleCards, DiscardHolderCount, odds, markOf);
    }
}
