using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// The sound output until the audio device has opened on another thread, which starts once the window
/// shows its first frame (<see cref="Begin"/>): opened alongside the window it held the window up. A
/// sound asked for sooner opens the device itself.
/// </summary>
internal sealed class PendingAudio(Func<IAudioOutput> open) : IAudioOutput, IDisposable
{
    private Task<IAudioOutput>? _opening;
    private IAudioOutput? _output;

    public IAudioOutput Output => _output ??= (_opening ??= Task.FromResult(open())).GetAwaiter().GetResult();

    /// <summary>Starts opening the device on a worker thread, if nothing has yet.</summary>
    public void Begin() => _opening ??= Task.Run(open);

    public void PlayOnce(AudioClip clip, Vector3 position, float volume) => Output.PlayOnce(clip, position, volume);

    public void Dispose()
    {
        // A device never asked for is not opened just to be closed.
        if (_opening != null)
        {
            (Output as IDisposable)?.Dispose();
        }
    }
}
