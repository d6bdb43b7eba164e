using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// The sound output while the audio device is still opening on another thread: the first sound
/// waits for it, so opening the device overlaps opening the window and building the first scene.
/// </summary>
internal sealed class PendingAudio(Task<IAudioOutput> opening) : IAudioOutput, IDisposable
{
    private IAudioOutput? _output;

    public IAudioOutput Output => _output ??= opening.GetAwaiter().GetResult();

    public void PlayOnce(AudioClip clip, Vector3 position, float volume) => Output.PlayOnce(clip, position, volume);

    public void Dispose() => (Output as IDisposable)?.Dispose();
}
