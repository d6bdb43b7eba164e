using Doubledeck.Engine;

namespace Doubledeck.Game.Art;

/// <summary>Short synthesised sounds, mono floats at 44.1 kHz; fixed noise seeds keep them the same every run.</summary>
internal static class SoundArt
{
    public const int Rate = 44100;

    /// <summary>A bright pop that rises, for two cards becoming one.</summary>
    public static AudioClip Merge() => Make(ArtNames.MergeClip, 0.2f, 1, (t, _) =>
    {
        float phase = Phase(t, 520f, 420f / 0.12f, 0.12f);
        float env = Attack(t, 0.004f) * MathF.Exp(-t * 18f);
        return env * ((0.7f * MathF.Sin(phase)) + (0.25f * MathF.Sin(2f * phase)));
    });

    /// <summary>A soft low thud, for a card settling on a stack.</summary>
    public static AudioClip Land() => Make(ArtNames.LandClip, 0.12f, 2, (t, noise) =>
    {
        float phase = Phase(t, 190f, -700f, 0.1f);
        float env = Attack(t, 0.002f) * MathF.Exp(-t * 40f);
        return env * ((0.85f * MathF.Sin(phase)) + (0.25f * noise() * MathF.Exp(-t * 160f)));
    });

    /// <summary>A short tick, for a stack lighting up under the dragged card.</summary>
    public static AudioClip Snap() => Make(ArtNames.SnapClip, 0.05f, 3, (t, noise) =>
    {
        float env = Attack(t, 0.001f) * MathF.Exp(-t * 110f);
        return env * ((0.6f * MathF.Sin(2f * MathF.PI * 1750f * t)) + (0.3f * noise()));
    });

    /// <summary>Two soft low bumps, falling: the board saying no without a fuss.</summary>
    public static AudioClip Refuse() => Make(ArtNames.RefuseClip, 0.22f, 4, (t, _) =>
    {
        float second = t - 0.09f;
        float first = Attack(t, 0.004f) * MathF.Exp(-t * 45f) * MathF.Sin(2f * MathF.PI * 230f * t);
        float next = second < 0f ? 0f : Attack(second, 0.004f) * MathF.Exp(-second * 40f) * MathF.Sin(2f * MathF.PI * 170f * second);
        return 0.6f * (first + next);
    });

    /// <summary>A boom: darkening noise over a falling low tone.</summary>
    public static AudioClip Bomb()
    {
        float low = 0f;
        return Make(ArtNames.BombClip, 0.7f, 4, (t, noise) =>
        {
            // A one-pole low-pass whose cutoff falls as the blast fades.
            float cutoff = 0.02f + (0.35f * MathF.Exp(-t * 9f));
            low += cutoff * (noise() - low);
            float boom = MathF.Sin(Phase(t, 90f, -60f, 0.6f)) * MathF.Exp(-t * 5f);
            float env = Attack(t, 0.003f) * MathF.Exp(-t * 4.5f);
            return env * ((1.6f * low) + (0.7f * boom));
        });
    }

    /// <summary>A quick whoosh, for each card a bomb pulls in.</summary>
    public static AudioClip BombSlide()
    {
        float low = 0f;
        float band = 0f;
        return Make(ArtNames.BombSlideClip, 0.14f, 5, (t, noise) =>
        {
            low += 0.25f * (noise() - low);
            band += 0.08f * (low - band);
            float env = MathF.Sin(MathF.PI * Math.Clamp(t / 0.14f, 0f, 1f));
            return env * env * (low - band) * 2.2f;
        });
    }

    /// <summary>A brighter fanfare than the level-up's: two quick rising fifths and a held octave.</summary>
    public static AudioClip NewBest()
        => Arpeggio(ArtNames.NewBestClip, [659.25f, 987.77f, 783.99f, 1174.66f, 1318.51f], 0.08f, 0.45f, 0.004f, 16f, 4.5f, 0.55f, 0.25f, 3f);

    /// <summary>A rising major arpeggio.</summary>
    public static AudioClip LevelUp()
        => Arpeggio(ArtNames.LevelUpClip, [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.3f, 0.005f, 14f, 6f, 0.6f, 0.2f, 2f);

    /// <summary>Notes struck one after another, <paramref name="step"/> seconds apart, each ringing on with one overtone; the last rings longest.</summary>
    private static AudioClip Arpeggio(string name, float[] notes, float step, float tail, float attack, float decay, float lastDecay,
        float toneWeight, float overtoneWeight, float overtone)
        => Make(name, (step * notes.Length) + tail, 6, (t, _) =>
        {
            float sum = 0f;
            for (int i = 0; i < notes.Length; i++)
            {
                float local = t - (i * step);
                if (local < 0f)
                {
                    continue;
                }

                float env = Attack(local, attack) * MathF.Exp(-local * (i == notes.Length - 1 ? lastDecay : decay));
                float phase = 2f * MathF.PI * notes[i] * local;
                sum += env * ((toneWeight * MathF.Sin(phase)) + (overtoneWeight * MathF.Sin(overtone * phase)));
            }

            return sum;
        });

    /// <summary>The phase of a tone that glides linearly by <paramref name="slope"/> Hz per second for <paramref name="glide"/> seconds.</summary>
    private static float Phase(float t, float start, float slope, float glide)
    {
        float g = Math.Min(t, glide);
        float gliding = (start * g) + (0.5f * slope * g * g);
        float after = (start + (slope * glide)) * Math.Max(0f, t - glide);
        return 2f * MathF.PI * (gliding + after);
    }

    private static float Attack(float t, float length) => Math.Min(1f, t / length);

    private static AudioClip Make(string name, float seconds, int seed, Func<float, Func<float>, float> sample)
    {
        var random = new Random(seed);
        Func<float> noise = () => ((float)random.NextDouble() * 2f) - 1f;
        var samples = new float[(int)(seconds * Rate)];
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = sample(i / (float)Rate, noise);
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // Normalise, and fade the last few milliseconds so no clip ends in a click.
        float gain = peak > 0f ? 0.8f / peak : 1f;
        int fade = Math.Min(samples.Length, Rate / 200);
        for (int i = 0; i < samples.Length; i++)
        {
            float tail = Math.Min(1f, (samples.Length - i) / (float)fade);
            samples[i] *= gain * tail;
        }

        return new AudioClip(name, samples, Rate);
    }
}
