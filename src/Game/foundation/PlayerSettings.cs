using Doubledeck.Engine;
using Doubledeck.Game.Language;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// The player's settings, read from the store on every get like every stored value, and each kept in
/// its range on the way in. <see cref="Changed"/> tells the screens to take a change at once.
/// </summary>
public sealed class PlayerSettings(World world) : IWorldService<PlayerSettings>
{
    public const int MinInterfaceSize = 90;
    public const int MaxInterfaceSize = 150;

    /// <summary>How much quicker motions run with reduced motion on.</summary>
    public const float ReducedMotionPace = 3f;

    public event Action? Changed;

    /// <summary>Sound effects' loudness, 0 to 100 %.</summary>
    public int EffectsVolume
    {
        get => Math.Clamp(world.Prefs.GetInt(StoredKeys.EffectsVolume), 0, 100);
        set => Set(StoredKeys.EffectsVolume, Math.Clamp(value, 0, 100));
    }

    /// <summary>No pops and no growing panels; flights and slides run at <see cref="ReducedMotionPace"/> times their speed.</summary>
    public bool ReducedMotion
    {
        get => world.Prefs.GetBool(StoredKeys.ReducedMotion);
        set => Set(StoredKeys.ReducedMotion, value ? 1 : 0);
    }

    /// <summary>The card faces of the colour-blind palette, each value with a shape of its own.</summary>
    public bool ColourBlindPalette
    {
        get => world.Prefs.GetBool(StoredKeys.ColourBlindPalette);
        set => Set(StoredKeys.ColourBlindPalette, value ? 1 : 0);
    }

    /// <summary>Text and interface size in per cent of the usual, 90 to 150.</summary>
    public int InterfaceSize
    {
        get => Math.Clamp(world.Prefs.GetInt(StoredKeys.InterfaceSize), MinInterfaceSize, MaxInterfaceSize);
        set => Set(StoredKeys.InterfaceSize, Math.Clamp(value, MinInterfaceSize, MaxInterfaceSize));
    }

    /// <summary>The code of the language chosen, or empty to follow the system's.</summary>
    public string Language
    {
        get => world.Prefs.GetString(StoredKeys.Language);
        set
        {
            if (world.Prefs.GetString(StoredKeys.Language) != value)
            {
                world.Prefs.SetString(StoredKeys.Language, value);
                Changed?.Invoke();
            }
        }
    }

    /// <summary>The language the game speaks: the one chosen, else the system's.</summary>
    public GameLanguage SpokenLanguage => Languages.Find(Language) ?? SystemLanguage;

    /// <summary>The language the system asks for, which the program reads once as it starts; a test's world speaks English.</summary>
    public static GameLanguage SystemLanguage { get; set; } = Languages.English;

    /// <summary>A new language rebuilt the screens while the settings were open: the new scene opens them again.</summary>
    public bool ReopenSettings { get; set; }

    /// <summary>The factor every motion's speed takes: 1, or <see cref="ReducedMotionPace"/> with reduced motion.</summary>
    public float MotionPace => ReducedMotion ? ReducedMotionPace : 1f;

    public static PlayerSettings Create(World world) => new(world);

    private void Set(StoredInt key, int value)
    {
        if (world.Prefs.GetInt(key) == value && world.Prefs.HasKey(key))
        {
            return;
        }

        world.Prefs.SetInt(key, value);
        Changed?.Invoke();
    }
}
