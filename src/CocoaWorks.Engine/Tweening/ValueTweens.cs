/*
 * Animates a plain value through a getter and a setter, and holds the arithmetic for it. Startup
 * reads the start through the getter and works out the end; each Apply blends the two by eased
 * progress and passes the result to the setter. The creating code must fill in the delegates and
 * the end argument after taking a core from its pool, and the reset clears them before the core
 * goes back. The maths picks its branch by typeof(T), and the Unsafe.As casts are valid only
 * because that test has shown both types to be the same.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace CocoaWorks.Engine.Tweening;

/// <summary>A tween of any value reached through a getter and a setter (float, vectors, quaternion, colour).</summary>
internal sealed class ValueCore<T> : TweenCore where T : struct
{
    internal Func<T>? getter;
    internal Action<T>? setter;
    internal T start;
    internal T end;
    /// <summary>
    /// The end as the caller gave it; with relative set it is an offset from the start, so the real
    /// target is known only at startup.
    /// </summary>
    internal T endArg;
    /// <summary>Colour fades: only alpha moves, to <see cref="alphaEnd"/>.</summary>
    internal bool alphaOnly;
    internal float alphaEnd;

    internal override void OnStartup()
    {
        // Read here and not at creation, so the tween sets off from the value the property has
        // when it starts up.
        start = getter!();
        end = endArg;
        // The fade is tested before relative, so alphaEnd is an absolute alpha even on a relative
        // tween.
        if (alphaOnly && typeof(T) == typeof(Color))
        {
            var c = Unsafe.As<T, Color>(ref start);
            var e = c.WithAlpha(alphaEnd);
            end = Unsafe.As<Color, T>(ref e);
        }
        else if (relative) end = ValueMath.Add(start, endArg);
    }

    /// <summary>
    /// Needs start and end from OnStartup; before that it compares defaults.
    /// </summary>
    internal override float Distance() => ValueMath.Distance(start, end);

    internal override void Apply(float e, int increments, bool travellingBack) =>
        setter!(ValueMath.Lerp(start, end, e, increments));

    /// <summary>
    /// Dropping the delegates lets go of the objects they captured while the core waits in the
    /// pool. Clearing alphaOnly matters because a plain colour tween never sets it and would
    /// otherwise inherit a fade.
    /// </summary>
    internal override void ResetForPool()
    {
        base.ResetForPool();
        getter = null;
        setter = null;
        start = end = endArg = default;
        alphaOnly = false;
        alphaEnd = 0f;
    }
}

/// <summary>Arithmetic of the tweenable value types; the type tests fold away per instantiation, no boxing.</summary>
internal static class ValueMath
{
    public static T Lerp<T>(T a, T b, float t, int increments) where T : struct
    {
        // Not clamped, so an overshooting ease goes past the end, and each increment adds one full
        // start-to-end step: from 2 to 5 with t 0.5 and one increment, k is 1.5 and the result
        // 6.5.
        var k = t + increments;
        if (typeof(T) == typeof(float))
        {
            var x = Unsafe.As<T, float>(ref a);
            var r = x + (Unsafe.As<T, float>(ref b) - x) * k;
            return Unsafe.As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var x = Unsafe.As<T, Vector2>(ref a);
            var r = x + (Unsafe.As<T, Vector2>(ref b) - x) * k;
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var x = Unsafe.As<T, Vector3>(ref a);
            var r = x + (Unsafe.As<T, Vector3>(ref b) - x) * k;
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var x = Unsafe.As<T, Color>(ref a);
            var y = Unsafe.As<T, Color>(ref b);
            var r = new Color(x.r + (y.r - x.r) * k, x.g + (y.g - x.g) * k, x.b + (y.b - x.b) * k, x.a + (y.a - x.a) * k);
            return Unsafe.As<Color, T>(ref r);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            var x = Unsafe.As<T, Quaternion>(ref a);
            var y = Unsafe.As<T, Quaternion>(ref b);
            // Uses t, not k, because the loop below adds the increments: 0 to 90 degrees about one
            // axis, t 0.5 and two increments gives 45 + 90 + 90 = 225.
            var r = Quaternion.Slerp(x, y, t);
            if (increments != 0)
            {
                // Each further loop turns on by the same rotation again.
                var step = y * Quaternion.Inverse(x);
                for (var i = 0; i < increments; i++) r = step * r;
            }
            // Removes the length error that repeated products build up.
            r = Quaternion.Normalize(r);
            return Unsafe.As<Quaternion, T>(ref r);
        }
        // A type without a branch can't be blended: it holds the start until t reaches 1, then
        // jumps to the end.
        return t >= 1f ? b : a;
    }

    public static T Add<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var r = Unsafe.As<T, float>(ref a) + Unsafe.As<T, float>(ref b);
            return Unsafe.As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = Unsafe.As<T, Vector2>(ref a) + Unsafe.As<T, Vector2>(ref b);
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = Unsafe.As<T, Vector3>(ref a) + Unsafe.As<T, Vector3>(ref b);
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var x = Unsafe.As<T, Color>(ref a);
            var y = Unsafe.As<T, Color>(ref b);
            var r = new Color(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
            return Unsafe.As<Color, T>(ref r);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            // Relative rotation: turn on from the start by the given rotation.
            var r = Quaternion.Normalize(Unsafe.As<T, Quaternion>(ref b) * Unsafe.As<T, Quaternion>(ref a));
            return Unsafe.As<Quaternion, T>(ref r);
        }
        // Without a known addition the offset itself becomes the end.
        return b;
    }

    /// <summary>
    /// Unsigned, in the type's own measure. Colours count all four channels as one vector, so a
    /// fade from alpha 1 to 0.25 measures 0.75.
    /// </summary>
    public static float Distance<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return MathF.Abs(Unsafe.As<T, float>(ref b) - Unsafe.As<T, float>(ref a));
        if (typeof(T) == typeof(Vector2)) return Vector2.Distance(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b));
        if (typeof(T) == typeof(Vector3)) return Vector3.Distance(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b));
        if (typeof(T) == typeof(Color))
        {
            var x = Unsafe.As<T, Color>(ref a);
            var y = Unsafe.As<T, Color>(ref b);
            return new Vector4(y.r - x.r, y.g - x.g, y.b - x.b, y.a - x.a).Length();
        }
        if (typeof(T) == typeof(Quaternion))
            return VectorMath.Angle(Unsafe.As<T, Quaternion>(ref a), Unsafe.As<T, Quaternion>(ref b));
        return 0f;
    }
}
