/*
 * Plays the game's clips through Raylib's audio device, falling back to a silent output when the
 * device or its native library is missing. Open is the only way to get an instance, so one exists
 * only after the device reported ready. PlayOnce uploads a clip the first time it is heard, keeps
 * its voices in a dictionary, and asks them for one to play on. Dispose unloads those voices and
 * then closes the device, after which PlayOnce does nothing.
 */
using System.Numerics;
using Doubledeck.Engine;
using Raylib = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;
using Wave = Raylib_cs.Wave;

namespace Doubledeck.Backend;

/// <summary>
/// Sounds through the audio device. Each clip is uploaded once, with a few aliases so that quick
/// repeats (a bomb's slides) overlap instead of cutting each other off.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    /// <summary>
    /// Keyed by instance, not content: two clip objects with equal samples are uploaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Voices> _sounds = new(ReferenceEqualityComparer.Instance);
    private bool _closed;

    private RaylibAudioOutput()
    {
    }

    /// <summary>Clips played so far.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Opens the audio device, or gives silent output (with one info line) when none opens.</summary>
    public static IAudioOutput Open(Log log)
    {
        // A missing native library or entry point throws, while a device that fails to open only
        // leaves IsAudioDeviceReady false; both end in SilentAudio, so callers need no null check.
        try
        {
            using (new StderrSilencer())
            {
                Raylib.InitAudioDevice();
            }

            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioOutput();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"no audio library ({ex.Message}); sounds are off");
            return new SilentAudio();
        }

        log.Info("no audio device could be opened; sounds are off");
        return new SilentAudio();
    }

    public void PlayOnce(AudioClip clip, Vector3 position, float volume)
    {
        // An empty clip is neither uploaded nor counted in PlayCount.
        if (_closed || clip.Samples.Length == 0)
        {
            return;
        }

        if (!_sounds.TryGetValue(clip, out var voices))
        {
            voices = Upload(clip);
            _sounds[clip] = voices;
        }

        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        PlayCount++;
    }

    private static unsafe Voices Upload(AudioClip clip)
    {
        Sound main;
        fixed (float* samples = clip.Samples)
        {
            // One channel of 32-bit float samples, so the sample count is also the frame count.
            // The array is pinned only for this call, as LoadSoundFromWave makes its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            main = Raylib.LoadSoundFromWave(wave);
        }

        var all = new Sound[VoicesPerClip];
        all[0] = main;
        for (int i = 1; i < all.Length; i++)
        {
            // An alias shares the main sound's sample data but has its own playback state, so four
            // voices cost one upload.
            all[i] = Raylib.LoadSoundAlias(main);
        }

        return new Voices(all);
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        foreach (var voices in _sounds.Values)
        {
            // Aliases go first because they point into the sample data that unloading voice 0
            // frees.
            for (int i = voices.All.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices.All[i]);
            }

            Raylib.UnloadSound(voices.All[0]);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voices(Sound[] all)
    {
        private int _next;

        public Sound[] All { get; } = all;

        /// <summary>A voice that is not playing, else the one that started longest ago.</summary>
        public Sound Next()
        {
            for (int i = 0; i < All.Length; i++)
            {
                if (!Raylib.IsSoundPlaying(All[i]))
                {
                    return All[i];
                }
            }

            // With every voice busy, _next picks the one to restart and moves on: 0, 1, 2, 3, then
            // 0 again. It does not move when a free voice is found.
            var oldest = All[_next];
            _next = (_next + 1) % All.Length;
            return oldest;
        }
    }
}
