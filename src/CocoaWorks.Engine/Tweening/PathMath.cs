using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// Curves through points and their arc-length tables. A path of n points has n − 1 segments;
/// a Catmull-Rom segment i runs from point i to point i + 1 and leans on points i − 1 and
/// i + 2 (the open ends mirror their neighbour: point −1 = 2·p0 − p1). The table holds the arc
/// length at <c>resolution</c> evenly spaced curve parameters per segment, so a distance maps
/// back to a curve parameter and the traveller keeps a constant speed.
/// </summary>
internal static class PathMath
{
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    public static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u) =>
        0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * (u * u));

    /// <summary>The control point at <paramref name="i"/>, extended past the ends (wrapping when closed).</summary>
    public static Vector3 Control(ReadOnlySpan<Vector3> pts, int i, bool closed)
    {
        var n = pts.Length;
        if (i >= 0 && i < n) return pts[i];
        if (closed)
        {
            // The last point repeats the first: step over the duplicate when wrapping.
            return i < 0 ? pts[n - 2] : pts[1];
        }
        return i < 0 ? 2f * pts[0] - pts[1] : 2f * pts[n - 1] - pts[n - 2];
    }

    public static Vector3 Point(ReadOnlySpan<Vector3> pts, PathType type, bool closed, int segment, float u)
    {
        if (type == PathType.Linear) return Vector3.Lerp(pts[segment], pts[segment + 1], u);
        return CatmullRom(Control(pts, segment - 1, closed), pts[segment], pts[segment + 1], Control(pts, segment + 2, closed), u);
    }

    public static Vector3 Tangent(ReadOnlySpan<Vector3> pts, PathType type, bool closed, int segment, float u)
    {
        if (type == PathType.Linear) return pts[segment + 1] - pts[segment];
        return CatmullRomTangent(Control(pts, segment - 1, closed), pts[segment], pts[segment + 1], Control(pts, segment + 2, closed), u);
    }

    private static readonly float[] GaussX = { 0f, -0.5384693101f, 0.5384693101f, -0.9061798459f, 0.9061798459f };
    private static readonly float[] GaussW = { 0.5688888889f, 0.4786286705f, 0.4786286705f, 0.2369268851f, 0.2369268851f };

    /// <summary>
    /// Fills <paramref name="cumulative"/> (arc length at each table node, segments × resolution + 1
    /// of them) and <paramref name="speeds"/> (|dP/du| there) and returns the total length.
    /// </summary>
    public static float BuildTable(ReadOnlySpan<Vector3> pts, PathType type, bool closed, int resolution, Span<float> cumulative, Span<float> speeds)
    {
        var segments = pts.Length - 1;
        cumulative[0] = 0f;
        speeds[0] = Tangent(pts, type, closed, 0, 0f).Length();
        var step = 1f / resolution;
        var sum = 0f;
        var j = 0;
        for (var s = 0; s < segments; s++)
            for (var k = 0; k < resolution; k++)
            {
                float len;
                if (type == PathType.Linear) len = Vector3.Distance(pts[s], pts[s + 1]) * step;
                else
                {
                    // Five-point Gauss-Legendre over the speed |dP/du| on [u0, u0 + step].
                    var mid = (k + 0.5f) * step;
                    len = 0f;
                    for (var g = 0; g < 5; g++)
                        len += GaussW[g] * Tangent(pts, type, closed, s, mid + GaussX[g] * step * 0.5f).Length();
                    len *= step * 0.5f;
                }
                sum += len;
                cumulative[++j] = sum;
                speeds[j] = Tangent(pts, type, closed, s, (k + 1) * step).Length();
            }
        return sum;
    }

    /// <summary>
    /// The segment and in-segment parameter at arc length <paramref name="distance"/>. Between two
    /// table nodes the parameter follows a cubic that matches the curve's speed at both nodes, so
    /// the pace stays even inside each table interval too.
    /// </summary>
    public static void Locate(ReadOnlySpan<float> cumulative, ReadOnlySpan<float> speeds, PathType type, int resolution, float distance, out int segment, out float u)
    {
        var last = cumulative.Length - 1;
        if (distance <= 0f) { segment = 0; u = 0f; return; }
        if (distance >= cumulative[last]) { segment = last / resolution - 1; u = 1f; return; }
        // Binary search for the table interval holding the distance.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (cumulative[mid] <= distance) lo = mid;
            else hi = mid;
        }
        var span = cumulative[hi] - cumulative[lo];
        float frac;
        if (span <= 1e-9f) frac = 0f;
        else if (type == PathType.Linear) frac = (distance - cumulative[lo]) / span; // straight: even already
        else
        {
            var x = (distance - cumulative[lo]) / span;
            // Hermite in x with end slopes span / (step · speed), kept monotonic.
            var scale = span * resolution;
            var m0 = speeds[lo] > 1e-9f ? MathF.Min(scale / speeds[lo], 3f) : 3f;
            var m1 = speeds[hi] > 1e-9f ? MathF.Min(scale / speeds[hi], 3f) : 3f;
            var x2 = x * x;
            var x3 = x2 * x;
            frac = (x3 - 2f * x2 + x) * m0 + (-2f * x3 + 3f * x2) + (x3 - x2) * m1;
            frac = Mathf.Clamp01(frac);
        }
        segment = lo / resolution;
        u = ((lo % resolution) + frac) / resolution;
    }
}
