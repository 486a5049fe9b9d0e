using System.Numerics;

namespace SchoolTown.Engine;

public enum ParticleShape { Point, Sphere, Ring, Cone }

public enum ParticleBlend { Alpha, Additive }

/// <summary>What a particle system does with its object once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float spin;
}

/// <summary>
/// A small particle system: emits billboard particles from a shape at a rate and in bursts, moves them with a
/// speed, gravity and drag, and fades their colour and size over their life. Particles live in world space in a
/// fixed pool, so steady frames allocate nothing; the desktop host draws every live system in a few batches.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly List<ParticleSystem> s_live = new(64);

    /// <summary>The enabled systems with live particles or still emitting, for the renderer.</summary>
    public static IReadOnlyList<ParticleSystem> live => s_live;

    /// <summary>Live particles over all systems (the figure the debug overlay and --stats show).</summary>
    public static int totalParticles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < s_live.Count; i++) n += s_live[i].particleCount;
            return n;
        }
    }

    public int maxParticles = 256;
    /// <summary>Seconds of emission; ignored when <see cref="looping"/>.</summary>
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake = true;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 20f;
    /// <summary>Particles emitted at once when playing starts.</summary>
    public int burst;
    public float startLifetime = 1f;
    /// <summary>Random spread of the lifetime, as a fraction (0.2: ± 20 %).</summary>
    public float lifetimeSpread = 0.2f;
    public float startSpeed = 1f;
    public float speedSpread = 0.3f;
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public Color startColor = Color.white;
    /// <summary>Colour at the end of a particle's life; its alpha fades the particle out.</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Acceleration in units per second² (negative y falls).</summary>
    public Vector3 gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public ParticleShape shape = ParticleShape.Sphere;
    /// <summary>Radius of the emitting sphere or ring, or of the cone's base.</summary>
    public float radius = 0.1f;
    /// <summary>Half-angle of the cone around the object's up axis, degrees.</summary>
    public float coneAngle = 25f;
    public ParticleBlend blend = ParticleBlend.Additive;
    public ParticleStopAction stopAction = ParticleStopAction.Destroy;
    /// <summary>Fixed seed, so that runs (and tests) repeat; 0 takes the next of the run's own sequence.</summary>
    public int seed;

    [OwnStorage] private Particle[]? _particles;
    // Whose Awake made the buffer: a new copy starts out sharing its template's, which it must not write into.
    [OwnStorage] private ParticleSystem? _particlesOwner;
    private int _count;
    private float _emitCarry;
    private float _playTime;
    private bool _playing;
    private uint _rng;

    public int particleCount => _count;
    public bool isPlaying => _playing;
    public bool isAlive => _playing || _count > 0;
    public ReadOnlySpan<Particle> particles => _particles is null ? default : new ReadOnlySpan<Particle>(_particles, 0, _count);

    protected override void Awake()
    {
        int room = Math.Max(1, maxParticles);
        // A kept copy taken again keeps its buffer from its last turn.
        if (_particles is null || _particles.Length != room || !ReferenceEquals(_particlesOwner, this))
        {
            _particles = new Particle[room];
            _particlesOwner = this;
        }
        _rng = seed != 0 ? (uint)seed : Randomness.NextUInt();
        if (playOnAwake) Play();
    }

    protected override void OnEnable()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnDisable() => s_live.Remove(this);

    protected override void OnDestroy() => s_live.Remove(this);

    public void Play()
    {
        _playing = true;
        _playTime = 0f;
        _emitCarry = 0f;
        if (burst > 0) Emit(burst);
    }

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        var pool = _particles;
        if (pool is null) return;
        var t = transform;
        var origin = t.position;
        var rot = t.rotation;
        for (int i = 0; i < count && _count < pool.Length; i++)
        {
            Vector3 offset, dir;
            switch (shape)
            {
                case ParticleShape.Point:
                    offset = Vector3.Zero;
                    dir = RandomDirection();
                    break;
                case ParticleShape.Ring:
                {
                    float a = Random01() * MathF.Tau;
                    var flat = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    offset = flat * radius;
                    dir = Vector3.Normalize(flat + Vector3.UnitY * 0.5f);
                    break;
                }
                case ParticleShape.Cone:
                {
                    float a = Random01() * MathF.Tau;
                    float spread = MathF.Tan(coneAngle * Mathf.Deg2Rad) * MathF.Sqrt(Random01());
                    var flat = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    offset = flat * radius * Random01();
                    dir = Vector3.Normalize(Vector3.UnitY + flat * spread);
                    break;
                }
                default:
                    dir = RandomDirection();
                    offset = dir * radius * MathF.Cbrt(Random01());
                    break;
            }
            ref var p = ref pool[_count++];
            p.position = origin + Vector3.Transform(offset, rot);
            p.velocity = Vector3.Transform(dir, rot) * startSpeed * (1f + speedSpread * (Random01() * 2f - 1f));
            p.age = 0f;
            p.lifetime = MathF.Max(0.01f, startLifetime * (1f + lifetimeSpread * (Random01() * 2f - 1f)));
            p.size = startSize;
            p.spin = Random01() * MathF.Tau;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_playing)
        {
            _playTime += dt;
            _emitCarry += emissionRate * dt;
            int n = (int)_emitCarry;
            if (n > 0)
            {
                _emitCarry -= n;
                Emit(n);
            }
            if (!looping && _playTime >= duration) _playing = false;
        }
        Simulate(dt);
        if (!_playing && _count == 0)
        {
            if (stopAction == ParticleStopAction.Destroy) Destroy(gameObject);
            else if (stopAction == ParticleStopAction.Disable) gameObject.SetActive(false);
        }
    }

    private void Simulate(float dt)
    {
        var pool = _particles;
        if (pool is null) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = pool[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue; // expired: dropped, the rest close up
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.size = startSize + (endSize - startSize) * (p.age / p.lifetime);
            pool[w++] = p;
        }
        _count = w;
    }

    /// <summary>The colour of a particle at its age: from the start colour to the end colour over its life.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.lifetime > 0f ? p.age / p.lifetime : 1f);

    private float Random01()
    {
        // xorshift: cheap, allocation-free, repeatable from the seed.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    private Vector3 RandomDirection()
    {
        float z = Random01() * 2f - 1f;
        float a = Random01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    internal static void ResetAll() => s_live.Clear();
}
