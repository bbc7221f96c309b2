using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Bursts of small billboards: <see cref="Play"/> throws <see cref="count"/> particles out from the
/// object; they fly, fall with <see cref="gravity"/>, shrink and fade over <see cref="lifetime"/>.
/// With <see cref="loop"/> a new burst starts every <see cref="duration"/> seconds until Stop.
/// Simulated in Update (game time), so it behaves the same with and without a window.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    internal struct Particle { public Vector3 position, velocity; public float age, life, size; }

    static readonly List<ParticleEffect> live = new();

    // Destroying the objects empties it; the reset makes sure nothing stale survives a failed destroy.
    static ParticleEffect() => ResetRegistry.Register(typeof(ParticleEffect), live.Clear);

    public Color color = new(1f, 0.85f, 0.3f, 1f);
    public Color endColor = new(1f, 0.5f, 0.3f, 0f);
    public int count = 24;
    public float lifetime = 0.8f;
    public float speed = 3f;
    public float size = 0.14f;
    public float gravity = 6f;
    /// <summary>0 throws in every direction; above 0 a cone of that half angle (degrees) around the object's up.</summary>
    public float spreadAngle;
    public bool loop;
    public float duration = 1f;
    public bool playOnAwake;

    [NonSerialized] Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] int alive;
    [NonSerialized] bool emitting;
    [NonSerialized] float sinceBurst;
    [NonSerialized] System.Random? rng;

    public static IReadOnlyList<ParticleEffect> Live => live;

    /// <summary>Particles alive now.</summary>
    public int particleCount => alive;
    public bool isPlaying => emitting || alive > 0;
    public bool isEmitting => emitting;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>Colour of a particle of that age (0..1 of its life).</summary>
    public Color ColorAt(float t01) => Color.Lerp(color, endColor, t01);

    public void Play()
    {
        emitting = loop;
        sinceBurst = 0f;
        Burst();
    }

    /// <summary>Stops new bursts; with <paramref name="clear"/> the living particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) alive = 0;
    }

    /// <summary>Throws <paramref name="n"/> particles now (default: <see cref="count"/>).</summary>
    public void Burst(int n = -1)
    {
        if (n < 0) n = count;
        if (n <= 0 || lifetime <= 0f) return;
        rng ??= new System.Random(InstanceId);
        if (particles.Length < alive + n) Array.Resize(ref particles, Math.Max(alive + n, particles.Length * 2));
        var origin = transform.position;
        var rot = transform.rotation;
        for (int i = 0; i < n; i++)
        {
            var dir = RandomDirection();
            if (spreadAngle > 0f) dir = Vector3.Transform(dir, rot);
            float sp = speed * (0.6f + 0.4f * (float)rng.NextDouble());
            particles[alive++] = new Particle
            {
                position = origin,
                velocity = dir * sp,
                life = lifetime * (0.7f + 0.3f * (float)rng.NextDouble()),
                size = size * (0.7f + 0.6f * (float)rng.NextDouble()),
            };
        }
    }

    Vector3 RandomDirection()
    {
        var r = rng!;
        if (spreadAngle <= 0f)
        {
            float z = (float)r.NextDouble() * 2f - 1f, a = (float)r.NextDouble() * MathF.Tau, s = MathF.Sqrt(1f - z * z);
            return new Vector3(MathF.Cos(a) * s, MathF.Abs(z) * 0.5f + 0.5f * z, MathF.Sin(a) * s).Normalized();
        }
        float cosMax = MathF.Cos(Mathf.Clamp(spreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cy = 1f - (float)r.NextDouble() * (1f - cosMax), ang = (float)r.NextDouble() * MathF.Tau, sy = MathF.Sqrt(MathF.Max(0f, 1f - cy * cy));
        return new Vector3(MathF.Cos(ang) * sy, cy, MathF.Sin(ang) * sy);
    }

    protected internal override void Awake()
    {
        // Room for two overlapping bursts and the random source are made with the object, so that a
        // pooled effect played in the middle of a level allocates nothing.
        rng ??= new System.Random(InstanceId);
        if (particles.Length < 2 * count) particles = new Particle[Math.Max(0, 2 * count)];
        if (playOnAwake) Play();
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (emitting)
        {
            sinceBurst += dt;
            if (sinceBurst >= MathF.Max(0.05f, duration)) { sinceBurst = 0f; Burst(); }
        }
        int w = 0;
        for (int i = 0; i < alive; i++)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.life) continue;
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            particles[w++] = p;
        }
        alive = w;
    }

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() { live.Remove(this); alive = 0; emitting = false; }
}
