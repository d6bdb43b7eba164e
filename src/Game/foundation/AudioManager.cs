using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>The game's one sound switch, a setting like <see cref="PlayerSettings"/>'s: every sound of the game asks it first.</summary>
public sealed class AudioManager(World world) : IWorldService<AudioManager>
{
    public event Action<bool>? SoundStateChanged;

    /// <summary>Lives in the store only: read on every get, written on every real change.</summary>
    public bool IsSoundEnable
    {
        get => world.Prefs.GetBool(StoredKeys.IsSoundEnable);
        set
        {
            if (value == IsSoundEnable)
            {
                return;
            }

            world.Prefs.SetBool(StoredKeys.IsSoundEnable, value);
            SoundStateChanged?.Invoke(value);
        }
    }

    public static AudioManager Create(World world) => new(world);
}
