using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>Headless audio: nothing is heard. Only the number of plays is kept, so a long run holds no more than a short one.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public long PlayCount { get; private set; }

    public void PlayOnce(AudioClip clip, Vector3 position, float volume) => PlayCount++;
}
