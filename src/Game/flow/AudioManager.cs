using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Flow;

/// <summary>Holds the game's one sound switch; every board and flow sound asks it first.</summary>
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
