using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A small burst effect: on start it throws <see cref="BurstCount"/> particles outwards, which slow,
/// shrink and fade over their lifetime. <see cref="Duration"/> is the effect's main length.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static readonly List<Particle> NoParticles = new(0);

    // A burst is made for every bombed card: a destroyed one gives its list back to the world for the next.
    private List<Particle> _particles = NoParticles;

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
        if (_particles == NoParticles)
        {
            _particles = AttachedWorld?.Services.Get<ParticleLists>().Take() ?? new List<Particle>(BurstCount);
        }

        _particles.Clear();
        // Sized once, not grown particle by particle.
        _particles.EnsureCapacity(BurstCount);
        AttachedWorld?.NotePictureChanged();
        var origin = Transform.Position;
        for (int i = 0; i < BurstCount; i++)
        {
            float angle = (float)(Random.Shared.NextDouble() * Math.PI * 2);
            float speed = StartSpeed * (0.5f + (float)Random.Shared.NextDouble() * 0.7f);
            float life = Duration * (0.6f + (float)Random.Shared.NextDouble() * 0.4f);
            _particles.Add(new Particle(origin, new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0), StartSize * (0.6f + (float)Random.Shared.NextDouble() * 0.6f), life));
        }
    }

    protected internal override void OnStart() => Play();

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_particles != NoParticles)
        {
            World.Services.Get<ParticleLists>().GiveBack(_particles);
            _particles = NoParticles;
        }
    }

    protected internal override void Update()
    {
        // Live particles ask for the next frame below; an empty system needs none.
        float dt = World.Time.FrameSeconds;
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

    /// <summary>The particle lists of a world's destroyed bursts, kept for its next ones.</summary>
    private sealed class ParticleLists : IWorldService<ParticleLists>
    {
        private readonly Stack<List<Particle>> _free = new();

        public static ParticleLists Create(World world) => new();

        public List<Particle> Take() => _free.TryPop(out var list) ? list : new List<Particle>();

        public void GiveBack(List<Particle> list)
        {
            list.Clear();
            _free.Push(list);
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
