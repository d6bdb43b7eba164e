using Doubledeck.Engine;

namespace Doubledeck.Game.Art;

/// <summary>
/// Makes the game's pictures and sounds from code and registers them with the resources under the
/// names of <see cref="ArtNames"/>. Each asset is made once per process, the first time it is asked
/// for (or all at once by <see cref="GenerateAll"/>); they are immutable, so worlds share them.
/// </summary>
public static class GameArt
{
    /// <summary>Board sprites' density: a card stays sharp on a 1080 × 1920 screen showing 12.4 units of height.</summary>
    public const float BoardPixelsPerUnit = 154f;

    /// <summary>UI sprites' density; images stretch them to their rectangles anyway.</summary>
    public const float UiPixelsPerUnit = 100f;

    /// <summary>The card body at scale 1, in world units (the sprites add a transparent margin around it).</summary>
    public const float CardWidth = 1.1f;

    public const float CardHeight = 1.5f;

    /// <summary>A discard holder's flat mark, in world units.</summary>
    public const float HolderWidth = 1.0f;

    public const float HolderHeight = 0.4f;

    /// <summary>The backdrop's height in world units; stretch it to the view.</summary>
    public const float BackgroundHeight = 12.4f;

    /// <summary>The panel's nine-slice border in sprite pixels, for <c>Image.SliceBorder</c>.</summary>
    public const int PanelSliceBorder = 32;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, object> Made = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> Makers = new(StringComparer.Ordinal)
    {
        [ArtNames.CardFace] = BoardArt.CardFace,
        [ArtNames.CardBack] = BoardArt.CardBack,
        [ArtNames.CardStar] = BoardArt.CardStar,
        [ArtNames.BombMark] = BoardArt.BombMark,
        [ArtNames.StackPlace] = BoardArt.StackPlace,
        [ArtNames.Highlight] = BoardArt.Highlight,
        [ArtNames.HintGlow] = BoardArt.HintGlow,
        [ArtNames.HolderMark] = BoardArt.HolderMark,
        [ArtNames.HolderPlace] = BoardArt.HolderPlace,
        [ArtNames.BombSlot] = BoardArt.BombSlot,
        [ArtNames.Particle] = BoardArt.Particle,
        [ArtNames.Background] = BoardArt.Background,
        [ArtNames.Panel] = UiArt.Panel,
        [ArtNames.ButtonFace] = UiArt.ButtonFace,
        [ArtNames.Badge] = UiArt.Badge,
        [ArtNames.FocusRing] = UiArt.FocusRing,
        [ArtNames.BarBack] = () => UiArt.Bar(ArtNames.BarBack),
        [ArtNames.BarFill] = () => UiArt.Bar(ArtNames.BarFill),
        [ArtNames.IconMenu] = UiArt.IconMenu,
        [ArtNames.IconPlay] = UiArt.IconPlay,
        [ArtNames.IconBack] = UiArt.IconBack,
        [ArtNames.IconLock] = UiArt.IconLock,
        [ArtNames.IconVideo] = UiArt.IconVideo,
        [ArtNames.IconSoundOn] = UiArt.IconSoundOn,
        [ArtNames.IconSoundOff] = UiArt.IconSoundOff,
        [ArtNames.IconStar] = UiArt.IconStar,
        [ArtNames.IconBomb] = UiArt.IconBomb,
        [ArtNames.IconClose] = UiArt.IconClose,
        [ArtNames.IconHome] = UiArt.IconHome,
        [ArtNames.IconCoin] = UiArt.IconCoin,
        [ArtNames.IconRestart] = UiArt.IconRestart,
        [ArtNames.IconChart] = UiArt.IconChart,
        [ArtNames.IconHint] = UiArt.IconHint,
        [ArtNames.GuideArrow] = UiArt.GuideArrow,
        [ArtNames.MergeClip] = SoundArt.Merge,
        [ArtNames.LandClip] = SoundArt.Land,
        [ArtNames.SnapClip] = SoundArt.Snap,
        [ArtNames.BombClip] = SoundArt.Bomb,
        [ArtNames.BombSlideClip] = SoundArt.BombSlide,
        [ArtNames.LevelUpClip] = SoundArt.LevelUp,
        [ArtNames.NewBestClip] = SoundArt.NewBest,
        [ArtNames.RefuseClip] = SoundArt.Refuse,
    };

    static GameArt()
    {
        for (int i = 0; i < CardPalette.ValueCount; i++)
        {
            int index = i;
            Makers[ArtNames.CardShape(i)] = () => BoardArt.CardShape(index);
        }
    }

    /// <summary>The face colours of numbered cards, 2 first, then by doubling.</summary>
    public static IReadOnlyList<Color> FaceColors => CardPalette.Standard;

    /// <summary>The face colour of a bomb without a number.</summary>
    public static Color DefaultBombColor { get; } = Color.FromHex("#5A5F70");

    /// <summary>Every generated asset's name.</summary>
    public static IReadOnlyCollection<string> Names => Makers.Keys;

    /// <summary>Registers every asset with the resources; each is made on its first lookup.</summary>
    public static void RegisterAll(Resources resources)
    {
        foreach (var pair in Makers)
        {
            string name = pair.Key;
            resources.Register(name, () => Get(name));
        }
    }

    /// <summary>
    /// Makes every asset now, so the first frames need not. Two at a time: the window and the first
    /// scene need the processor too, and each asset in the making holds a canvas of its own.
    /// </summary>
    public static void GenerateAll() =>
        ArtCanvas.Reusing(() => Parallel.ForEach(Makers.Keys, new ParallelOptions { MaxDegreeOfParallelism = 2 }, name => Get(name)));

    public static Sprite Sprite(string name) => Get(name) as Sprite ?? throw new ArgumentException($"'{name}' is not a generated sprite.", nameof(name));

    public static AudioClip Clip(string name) => Get(name) as AudioClip ?? throw new ArgumentException($"'{name}' is not a generated sound.", nameof(name));

    private static object Get(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var made))
            {
                return made;
            }
        }

        if (!Makers.TryGetValue(name, out var maker))
        {
            throw new ArgumentException($"No art is generated under the name '{name}'.", nameof(name));
        }

        var asset = maker();
        lock (Gate)
        {
            // Two threads may race to make the same asset; the first one stored wins, so every caller sees one object.
            if (!Made.TryAdd(name, asset))
            {
                asset = Made[name];
            }
        }

        return asset;
    }
}
