/*
 * Hands a clip to the world's audio with its volume scaled by the effects volume and clamped to
 * 0..1.
 */
using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>Plays clips once at a point.</summary>
public static class Audio
{
    public static void PlayClipAtPoint(World world, AudioClip? clip, Vector3 position, float volume)
    {
        if (clip != null)
        {
            world.Audio.PlayOnce(clip, position, Math.Clamp(volume * world.EffectsVolume, 0f, 1f));
        }
    }
}
