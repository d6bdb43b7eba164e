using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.TestSupport;

/// <summary>An audio output that keeps what it was asked to play.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<(string Clip, Vector3 Position, float Volume)> Played { get; } = new();

    public IEnumerable<string> Names => Played.Select(p => p.Clip);

    public void PlayOnce(AudioClip clip, Vector3 position, float volume) => Played.Add((clip.Name, position, volume));
}
