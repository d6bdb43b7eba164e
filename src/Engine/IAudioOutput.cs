using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>Where sounds go: a device in the window, nowhere headless.</summary>
public interface IAudioOutput
{
    void PlayOnce(AudioClip clip, Vector3 position, float volume);
}
