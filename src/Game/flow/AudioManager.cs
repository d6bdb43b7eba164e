using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Flow;

/// <summary>Holds the game's one sound switch; every board and flow sound asks it first.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    // The stored name under its old name, for the tests and tools that write saves by hand.
    public static string IS_SOUND_ENABLE => StoredKeys.IsSoundEnable.Name;

    private static readonly WorldLocal<Action<bool>> SoundStateChangedHandlers = new();

    public static event Action<bool>? SoundStateChanged
    {
        add => SoundStateChangedHandlers.Value += value;
        remove => SoundStateChangedHandlers.Value -= value;
    }

    /// <summary>Lives in the store only: read on every get, written on every real change.</summary>
    public static bool IsSoundEnable
    {
        get => PrefManager.GetBool(StoredKeys.IsSoundEnable);
        set
        {
            if (value == IsSoundEnable)
            {
                return;
            }

            PrefManager.SetBool(StoredKeys.IsSoundEnable, value);
            SoundStateChangedHandlers.Value?.Invoke(value);
        }
    }
}
