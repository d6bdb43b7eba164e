using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>Headless audio: nothing is heard; the plays are counted by clip name.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public List<string> Played { get; } = new();

    public void PlayOnce(AudioClip clip, Vector3 position, float volume) => Played.Add(clip.Name);
}
