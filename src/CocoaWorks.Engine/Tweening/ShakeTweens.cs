using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

internal enum ShakeChannel
{
    Position,
    Rotation,
    Scale,
}

/// <summary>
/// Shakes and punches: offsets around the start value that end at exactly zero, so the
/// transform is back where it began when the tween ends. Shake offsets are drawn once at the
/// start from the system's seeded generator; a punch is a decaying sine.
/// </summary>
internal sealed class ShakeCore : TweenCore
{
    internal Transform transform = null!;
    internal ShakeChannel channel;
    internal bool punch;
    internal Vector3 strength;
    internal int vibrato = 10;
    internal float randomness = 90f;
    internal bool fadeOut = true;
    internal float elasticity = 1f;

    private Vector3 _startV;
    private Quaternion _startQ;
    private Vector3[] _keys = new Vector3[16];
    private int _keyCount;

    internal override void OnStartup()
    {
        _startV = channel == ShakeChannel.Position ? transform.localPosition : transform.localScale;
        _startQ = transform.localRotation;
        if (!punch) BuildKeys();
    }

    private void BuildKeys()
    {
        // One swing per vibrato step; the first and last keys are the rest position.
        var swings = System.Math.Max(2, (int)MathF.Round(vibrato * duration));
        _keyCount = swings + 1;
        if (_keys.Length < _keyCount) _keys = new Vector3[System.Math.Max(_keyCount, _keys.Length * 2)];
        ref var rng = ref system.random;
        var dir = rng.NextUnitVector();
        _keys[0] = Vector3.Zero;
        var spread = Mathf.Clamp(randomness, 0f, 180f);
        for (var k = 1; k < swings; k++)
        {
            if (k > 1)
            {
                // Swing back the other way, turned by up to `randomness` degrees.
                var axis = VectorMath.SafeNormalize(Vector3.Cross(dir, rng.NextUnitVector()));
                if (axis == Vector3.Zero) axis = MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
                var angle = rng.NextFloat() * spread * Mathf.Deg2Rad;
                dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, angle));
            }
            var amp = fadeOut ? 1f - (float)k / swings : 1f;
            _keys[k] = dir * strength * amp;
        }
        _keys[swings] = Vector3.Zero;
    }

    private Vector3 Offset(float t)
    {
        t = Mathf.Clamp01(t);
        if (punch)
        {
            var wave = MathF.Sin(vibrato * MathF.PI * t);
            if (wave < 0f) wave *= elasticity;
            return strength * (wave * (1f - t));
        }
        var swings = _keyCount - 1;
        var x = t * swings;
        var k = (int)x;
        if (k >= swings) return _keys[swings];
        return Vector3.Lerp(_keys[k], _keys[k + 1], x - k);
    }

    internal override void Apply(float e, int increments, bool travellingBack)
    {
        var o = Offset(e);
        switch (channel)
        {
            case ShakeChannel.Position: transform.localPosition = _startV + o; break;
            case ShakeChannel.Scale: transform.localScale = _startV + o; break;
            default: transform.localRotation = _startQ * VectorMath.Euler(o); break;
        }
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        transform = null!;
        punch = false;
        strength = Vector3.Zero;
        vibrato = 10;
        randomness = 90f;
        fadeOut = true;
        elasticity = 1f;
        _keyCount = 0;
    }
}

/// <summary>A small seeded generator (xorshift), so shakes repeat exactly for the same seed.</summary>
internal struct TweenRandom
{
    private uint _state;

    public TweenRandom(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public Vector3 NextUnitVector()
    {
        // Uniform on the sphere: height and angle.
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
