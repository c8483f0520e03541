using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Features.Office;

/// <summary>
/// A path authored as points on a scene object: in its local space or in world space, open or
/// closed, as straight points or as a smooth (centripetal Catmull-Rom) curve through them.
/// </summary>
public sealed class PathCollect : MonoBehaviour
{
    public const int SamplesPerSpan = 10;
    private static readonly Vector3 Nudge = new(0.0001f, 0f, 0f);

    public Vector3[] m_Path = Array.Empty<Vector3>();
    public bool isClosed;
    public bool isLocalPosition = true;
    public bool isBesizer;

    /// <summary>The points in world space, smoothed when <see cref="isBesizer"/>.</summary>
    public Vector3[] worldPath
    {
        get
        {
            var points = m_Path ?? Array.Empty<Vector3>();
            var world = new Vector3[points.Length];
            for (var i = 0; i < points.Length; i++)
                world[i] = isLocalPosition ? transform.TransformPoint(points[i]) : points[i];
            return isBesizer ? Smooth(world, isClosed) : world;
        }
    }

    /// <summary>
    /// The centripetal Catmull-Rom curve through the points (the first appended again when closed):
    /// ten samples per span, from each span's start up to but not including its end. Two points or
    /// fewer come back unchanged. A sample that is not a number becomes the span's last control point.
    /// </summary>
    public static Vector3[] Smooth(ReadOnlySpan<Vector3> input, bool closed)
    {
        if (input.Length <= 2) return input.ToArray();
        var n = closed ? input.Length + 1 : input.Length;
        var p = new Vector3[n];
        input.CopyTo(p);
        if (closed) p[n - 1] = input[0];
        var result = new Vector3[(n - 1) * SamplesPerSpan];
        var k = 0;
        for (var i = 0; i < n - 1; i++)
        {
            var p0 = i == 0 ? p[0] - Nudge : p[i - 1];
            var p1 = p[i];
            var p2 = p[i + 1];
            var p3 = i + 2 < n ? p[i + 2] : p[n - 1] - Nudge;
            var t0 = 0f;
            var t1 = t0 + MathF.Sqrt(Vector3.Distance(p0, p1));
            var t2 = t1 + MathF.Sqrt(Vector3.Distance(p1, p2));
            var t3 = t2 + MathF.Sqrt(Vector3.Distance(p2, p3));
            var step = (t2 - t1) / SamplesPerSpan;
            for (var s = 0; s < SamplesPerSpan; s++)
            {
                var t = t1 + step * s;
                var a1 = Lerp(p0, p1, t0, t1, t);
                var a2 = Lerp(p1, p2, t1, t2, t);
                var a3 = Lerp(p2, p3, t2, t3, t);
                var b1 = Lerp(a1, a2, t0, t2, t);
                var b2 = Lerp(a2, a3, t1, t3, t);
                var c = Lerp(b1, b2, t1, t2, t);
                result[k++] = float.IsNaN(c.X) || float.IsNaN(c.Y) || float.IsNaN(c.Z) ? p3 : c;
            }
        }
        return result;
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;
}
