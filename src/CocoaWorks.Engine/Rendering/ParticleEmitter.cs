using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>A value picked at random between two bounds for each new particle.</summary>
public readonly record struct FloatRange(float min, float max)
{
    public FloatRange(float value) : this(value, value) { }
    public float Pick(ref FastRandom rng) => min + (max - min) * rng.NextFloat();
    public static implicit operator FloatRange(float v) => new(v, v);
}

/// <summary>A colour picked at random between two colours for each new particle.</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public ColorRange(Color value) : this(value, value) { }
    public Color Pick(ref FastRandom rng) => Color.Lerp(min, max, rng.NextFloat());
    public static implicit operator ColorRange(Color c) => new(c, c);
}

/// <summary>A small seeded generator (xorshift) that allocates nothing.</summary>
public struct FastRandom
{
    private uint _state;

    public FastRandom(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    public uint NextUInt()
    {
        var x = _state;
        if (x == 0) x = 0x9E3779B9u;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _state = x;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A uniform unit vector.</summary>
    public Vector3 OnUnitSphere()
    {
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>One live particle: what the backend draws as a camera-facing quad.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Current size (edge length) in world units.</summary>
    public float size;
    /// <summary>Current colour, with the fade over life applied.</summary>
    public Color color;
    public float startSize;
    public Color startColor;
    public float age;
    public float lifetime;
}

/// <summary>A burst of <see cref="count"/> particles <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// A simple particle effect: bursts and steady emission from a point or sphere, in a cone around
/// the object's up axis, with random lifetime, speed, size and colour from a seeded generator,
/// gravity, and colour and size over life. Particles live in a fixed pool of
/// <see cref="maxParticles"/> (no allocation once created); the backend draws
/// <see cref="particles"/> as billboards. Particles are simulated in world space.
/// </summary>
public sealed class ParticleEmitter : MonoBehaviour
{
    private Particle[] _pool = Array.Empty<Particle>();
    private int _count;
    private bool _unseen;
    private FastRandom _rng;
    private float _cycleTime;
    private float _rateAccumulator;
    private bool _playing;
    private bool _emitting;
    private int _seed = 1;
    private int _maxParticles = 100;
    private int _nextBurst;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();

    public ParticleEmitter() => _rng = new FastRandom(_seed);

    // ---- settings ---------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;

    /// <summary>Start a new cycle when one ends (otherwise emission stops; live particles finish).</summary>
    public bool loop = true;

    /// <summary>Start playing when enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;

    public FloatRange startLifetime = new(1f, 1f);
    public FloatRange startSpeed = new(2f, 2f);
    public FloatRange startSize = new(0.2f, 0.2f);
    public ColorRange startColor = new(Color.white, Color.white);

    /// <summary>Acceleration in world units per second² (e.g. (0, −9.81, 0)).</summary>
    public Vector3 gravity;

    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float dampingPerSecond = 1f;

    /// <summary>Half-angle in degrees of the cone around the object's up axis particles leave in (180 = all directions).</summary>
    public float coneAngle = 25f;

    /// <summary>Particles start within this distance of the object.</summary>
    public float shapeRadius;

    /// <summary>Colour multiplier reached at the end of life (alpha 0 fades out).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Size multiplier reached at the end of life.</summary>
    public float endSizeFactor = 1f;

    /// <summary>Bursts within each cycle (sorted by time when set).</summary>
    public ParticleBurst[] bursts
    {
        get => _bursts;
        set
        {
            _bursts = value ?? Array.Empty<ParticleBurst>();
            Array.Sort(_bursts, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    /// <summary>Seed of the generator; setting it restarts the sequence.</summary>
    public int seed
    {
        get => _seed;
        set { _seed = value; _rng = new FastRandom(value); }
    }

    /// <summary>Pool size: at most this many particles live at once (1..10,000).</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Clamp(value, 1, 10000);
            if (_pool.Length != 0 && _pool.Length != _maxParticles) Resize();
        }
    }

    // ---- state -----------------------------------------------------------------------

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping effect has emitted and its particles died.</summary>
    public bool isPlaying => _playing;

    /// <summary>Whether new particles are still being made (a non-looping effect stops after its duration while still playing out).</summary>
    public bool isEmitting => _playing && _emitting;

    /// <summary>True while playing or while particles are alive.</summary>
    public bool isAlive => _playing || _count > 0;

    public int particleCount => _count;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> particles => new(_pool, 0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    // ---- control ---------------------------------------------------------------------

    /// <summary>Starts (or restarts) emission from the beginning of a cycle.</summary>
    public void Play()
    {
        EnsurePool();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateAccumulator = 0f;
        _nextBurst = 0;
        FireBursts(0f);
    }

    /// <summary>Stops emitting (live particles finish their lives); with <paramref name="clear"/> they vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes <paramref name="count"/> particles now (playing or not), as far as the pool allows.</summary>
    public void Emit(int count)
    {
        if (_unseen) return;
        EnsurePool();
        var origin = Object.IsAlive(this) && attached ? transform.position : Vector3.Zero;
        var rot = Object.IsAlive(this) && attached ? transform.rotation : Quaternion.Identity;
        for (var i = 0; i < count && _count < _pool.Length; i++) Spawn(origin, rot);
    }

    protected override void OnEnable()
    {
        EnsurePool();
        EngineHost.Current.GetOrAddSystem<RenderRegistry>()._emitters.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        if (EngineHost.HasCurrent) EngineHost.Current.GetSystem<RenderRegistry>()?._emitters.Remove(this);
        _playing = false;
        _count = 0;
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the effect by <paramref name="deltaTime"/>: emission, motion, ageing.</summary>
    public void Simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) return;
        EnsurePool();
        // Unseen, the effect keeps its cycle (isPlaying stays true) but makes no particles.
        _unseen = EngineHost.HasCurrent && EngineHost.Current.Unseen;
        if (_unseen) _count = 0;
        Age(deltaTime);
        if (_playing && _emitting) EmitOverTime(deltaTime);
        if (_playing && !_emitting && _count == 0) _playing = false; // a finished one-shot
    }

    private void EmitOverTime(float dt)
    {
        var d = MathF.Max(0.01f, duration);
        var start = _cycleTime;
        var end = start + dt;
        _rateAccumulator += MathF.Max(0f, rateOverTime) * dt;
        var n = (int)_rateAccumulator;
        _rateAccumulator -= n;
        if (_unseen) n = 0;
        if (n > 0)
        {
            // Where the effect stands is read only when it makes particles.
            var origin = attached ? transform.position : Vector3.Zero;
            var rot = attached ? transform.rotation : Quaternion.Identity;
            for (var i = 0; i < n && _count < _pool.Length; i++) Spawn(origin, rot);
        }
        if (end >= d)
        {
            FireBursts(d);
            if (loop)
            {
                end -= d * MathF.Floor(end / d);
                _nextBurst = 0;
                FireBursts(end);
            }
            else
            {
                _emitting = false;
                end = d;
            }
        }
        else FireBursts(end);
        _cycleTime = end;
    }

    private void FireBursts(float upTo)
    {
        while (_nextBurst < _bursts.Length && _bursts[_nextBurst].time <= upTo)
        {
            Emit(_bursts[_nextBurst].count);
            _nextBurst++;
        }
    }

    private void Age(float dt)
    {
        if (_count == 0) return;
        var drag = dampingPerSecond >= 1f ? 1f : MathF.Pow(Mathf.Clamp01(dampingPerSecond), dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _pool[i] = _pool[--_count]; // swap the last live one in
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * drag;
            p.position += p.velocity * dt;
            var life = p.age / p.lifetime;
            p.color = Color.Lerp(p.startColor, p.startColor * endColor, life);
            p.size = p.startSize * Mathf.LerpUnclamped(1f, endSizeFactor, life);
            i++;
        }
    }

    private void Spawn(Vector3 origin, Quaternion rot)
    {
        ref var p = ref _pool[_count++];
        var dir = ConeDirection();
        var offset = shapeRadius > 0f ? _rng.OnUnitSphere() * (shapeRadius * MathF.Cbrt(_rng.NextFloat())) : Vector3.Zero;
        p.position = origin + Vector3.Transform(offset, rot);
        p.velocity = Vector3.Transform(dir, rot) * startSpeed.Pick(ref _rng);
        p.lifetime = MathF.Max(0.01f, startLifetime.Pick(ref _rng));
        p.startSize = MathF.Max(0f, startSize.Pick(ref _rng));
        p.startColor = startColor.Pick(ref _rng);
        p.size = p.startSize;
        p.color = p.startColor;
        p.age = 0f;
    }

    private Vector3 ConeDirection()
    {
        // Uniform over the spherical cap around +Y.
        var cosMax = MathF.Cos(Mathf.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad);
        var y = 1f - _rng.NextFloat() * (1f - cosMax);
        var a = _rng.NextFloat() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    private void EnsurePool()
    {
        if (_pool.Length != _maxParticles) Resize();
    }

    private void Resize()
    {
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, next.Length);
        Array.Copy(_pool, next, Math.Min(_pool.Length, _count));
        _pool = next;
    }
}
