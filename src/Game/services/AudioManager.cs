using Doubledeck.Engine;

/// <summary>Holds the game's one sound switch; every board and flow sound asks it first.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string IS_SOUND_ENABLE = "IsSoundEnable";

    private static readonly WorldLocal<Action<bool>> SoundStateChangedHandlers = new();

    public static event Action<bool>? SoundStateChanged
    {
        add => SoundStateChangedHandlers.Value += value;
        remove => SoundStateChangedHandlers.Value -= value;
    }

    /// <summary>Lives in the store only: read on every get, written on every real change.</summary>
    public static bool IsSoundEnable
    {
        get => PrefManager.GetInt(IS_SOUND_ENABLE, 1) == 1;
        set
        {
            if (value == IsSoundEnable)
            {
                return;
            }

            PrefManager.SetInt(IS_SOUND_ENABLE, value ? 1 : 0);
            SoundStateChangedHandlers.Value?.Invoke(value);
        }
    }
}
