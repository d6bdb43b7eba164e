using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// The player's settings, read from the store on every get like every stored value, and each kept in
/// its range on the way in. <see cref="Changed"/> tells the screens to take a change at once.
/// </summary>
public static class PlayerSettings
{
    public const int MinInterfaceSize = 90;
    public const int MaxInterfaceSize = 150;

    /// <summary>How much quicker motions run with reduced motion on.</summary>
    public const float ReducedMotionPace = 3f;

    private static readonly WorldLocal<Action> ChangedHandlers = new();

    public static event Action? Changed
    {
        add => ChangedHandlers.Value += value;
        remove => ChangedHandlers.Value -= value;
    }

    /// <summary>Sound effects' loudness, 0 to 100 %.</summary>
    public static int EffectsVolume
    {
        get => Math.Clamp(PrefManager.GetInt(StoredKeys.EffectsVolume), 0, 100);
        set => Set(StoredKeys.EffectsVolume, Math.Clamp(value, 0, 100));
    }

    /// <summary>No pops and no growing panels; flights and slides run at <see cref="ReducedMotionPace"/> times their speed.</summary>
    public static bool ReducedMotion
    {
        get => PrefManager.GetBool(StoredKeys.ReducedMotion);
        set => Set(StoredKeys.ReducedMotion, value ? 1 : 0);
    }

    /// <summary>The card faces of the colour-blind palette, each value with a shape of its own.</summary>
    public static bool ColourBlindPalette
    {
        get => World.Current is { } world && world.Prefs.GetInt(StoredKeys.ColourBlindPalette.Name, 0) == 1;
        set => Set(StoredKeys.ColourBlindPalette, value ? 1 : 0);
    }

    /// <summary>Text and interface size in per cent of the usual, 90 to 150.</summary>
    public static int InterfaceSize
    {
        get => Math.Clamp(PrefManager.GetInt(StoredKeys.InterfaceSize), MinInterfaceSize, MaxInterfaceSize);
        set => Set(StoredKeys.InterfaceSize, Math.Clamp(value, MinInterfaceSize, MaxInterfaceSize));
    }

    /// <summary>The factor every motion's speed takes: 1, or <see cref="ReducedMotionPace"/> with reduced motion.</summary>
    public static float MotionPace => World.Current is { } world && world.Prefs.GetInt(StoredKeys.ReducedMotion.Name, 0) == 1 ? ReducedMotionPace : 1f;

    private static void Set(StoredInt key, int value)
    {
        if (PrefManager.GetInt(key) == value && PrefManager.HasKey(key))
        {
            return;
        }

        PrefManager.SetInt(key, value);
        ChangedHandlers.Value?.Invoke();
    }
}
