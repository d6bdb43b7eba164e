using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A small burst effect: on start it throws <see cref="BurstCount"/> particles outwards, which slow,
/// shrink and fade over their lifetime. <see cref="Duration"/> is the effect's main length.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private readonly List<Particle> _particles = new();
    private readonly System.Random _random = new();

    public Color StartColor { get; set; } = Color.White;

    public float Duration { get; set; } = 0.6f;

    public int BurstCount { get; set; } = 14;

    public float StartSpeed { get; set; } = 3f;

    public float StartSize { get; set; } = 0.22f;

    public float Gravity { get; set; } = 4f;

    public Sprite? Sprite { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsPlaying => _particles.Count > 0;

    public void Play()
    {
        _particles.Clear();
        // A burst is made for every merge: its list is sized once, not grown particle by particle.
        _particles.EnsureCapacity(BurstCount);
        AttachedWorld?.NotePictureChanged();
        var origin = Transform.Position;
        for (int i = 0; i < BurstCount; i++)
        {
            float angle = (float)(_random.NextDouble() * Math.PI * 2);
            float speed = StartSpeed * (0.5f + (float)_random.NextDouble() * 0.7f);
            float life = Duration * (0.6f + (float)_random.NextDouble() * 0.4f);
            _particles.Add(new Particle(origin, new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0), StartSize * (0.6f + (float)_random.NextDouble() * 0.6f), life));
        }
    }

    protected internal override void OnStart() => Play();

    protected internal override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_particles.Count > 0)
        {
            // Live particles move every frame.
            World.NotePictureChanged();
            World.KeepAwake();
        }

        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity = (p.Velocity * MathF.Max(0f, 1f - (2.5f * dt))) - new Vector3(0, Gravity * dt, 0);
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
    }

    public struct Particle(Vector3 position, Vector3 velocity, float size, float lifetime)
    {
        public Vector3 Position { get; set; } = position;
        public Vector3 Velocity { get; set; } = velocity;
        public float Size { get; set; } = size;
        public float Lifetime { get; set; } = lifetime;
        public float Age { get; set; }

        public readonly float Progress => Lifetime <= 0 ? 1f : Age / Lifetime;
    }
}
