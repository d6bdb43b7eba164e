namespace Doubledeck.Game.Art;

/// <summary>The names under which the generated sprites and sounds are registered with the resources.</summary>
public static class ArtNames
{
    // Board sprites. A card's body is 1.1 × 1.5 world units at scale 1; sprites carry a transparent margin for soft edges and shadow.
    public const string CardFace = "CardFace";
    public const string CardBack = "CardBack";
    public const string CardStar = "CardStar";
    public const string BombMark = "BombMark";
    public const string StackPlace = "StackPlace";
    public const string Highlight = "Highlight";
    public const string HintGlow = "HintGlow";
    public const string HolderMark = "HolderMark";
    public const string HolderPlace = "HolderPlace";
    public const string BombSlot = "BombSlot";
    public const string Particle = "Particle";
    public const string Background = "Background";

    /// <summary>The shape a card of palette entry <paramref name="index"/> carries in the colour-blind palette.</summary>
    public static string CardShape(int index) => CardShapes[index];

    private static readonly string[] CardShapes = Enumerable.Range(0, CardPalette.ValueCount).Select(i => "CardShape" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // UI sprites.
    public const string Panel = "Panel";
    public const string ButtonFace = "ButtonFace";
    public const string Badge = "Badge";
    public const string FocusRing = "FocusRing";
    public const string BarBack = "BarBack";
    public const string BarFill = "BarFill";
    public const string IconMenu = "IconMenu";
    public const string IconPlay = "IconPlay";
    public const string IconBack = "IconBack";
    public const string IconLock = "IconLock";
    public const string IconVideo = "IconVideo";
    public const string IconSoundOn = "IconSoundOn";
    public const string IconSoundOff = "IconSoundOff";
    public const string IconStar = "IconStar";
    public const string IconBomb = "IconBomb";
    public const string IconClose = "IconClose";
    public const string IconHome = "IconHome";
    public const string IconCoin = "IconCoin";
    public const string IconRestart = "IconRestart";
    public const string IconChart = "IconChart";
    public const string IconHint = "IconHint";
    public const string GuideArrow = "GuideArrow";

    // Sounds.
    public const string MergeClip = "Merge";
    public const string LandClip = "Land";
    public const string SnapClip = "Snip";
    public const string BombClip = "Bomb";
    public const string BombSlideClip = "BombSlide";
    public const string LevelUpClip = "LevelUp";
    public const string NewBestClip = "NewBest";
    public const string RefuseClip = "Refuse";
}
