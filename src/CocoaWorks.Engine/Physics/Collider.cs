using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>
/// A shape that ray casts can hit, in its object's local space (position, rotation and scale of
/// the whole hierarchy apply). There is no simulation. Active, enabled colliders are listed in the
/// host's <see cref="PhysicsRegistry"/>.
/// </summary>
public abstract class Collider : MonoBehaviour
{
    internal int _registryIndex = -1;
    internal PhysicsRegistry? _registry;

    /// <summary>Where this collider meets the ray, nearest first, within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    protected override void OnEnable() => EngineHost.Current.GetOrAddSystem<PhysicsRegistry>().Add(this);

    protected override void OnDisable() => _registry?.Remove(this);
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds => new Bounds(center, Vector3.Abs(size) * 0.5f).Transformed(transform.localToWorldMatrix);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var world = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal)) return false; // flattened to nothing
        // Work in local space where the box is axis-aligned; distances are measured back in world space.
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var h = Vector3.Abs(size) * 0.5f;
        var min = center - h;
        var max = center + h;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Get(o, i);
            var di = Get(d, i);
            var lo = Get(min, i);
            var hi = Get(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = s; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f) return false;
        float t;
        Vector3 localNormal;
        if (tEnter >= 0f && axis >= 0)
        {
            t = tEnter;
            localNormal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        }
        else
        {
            // The ray starts inside: it hits at its origin.
            t = 0f;
            localNormal = -d;
        }
        var localPoint = o + d * t;
        var worldPoint = Vector3.Transform(localPoint, world);
        var dist = Vector3.Distance(ray.origin, worldPoint);
        if (dist > maxDistance) return false;
        hit.point = worldPoint;
        hit.distance = dist;
        hit.normal = VectorMath.SafeNormalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit.collider = this;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local); the largest axis of the world scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius));

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var c = worldCenter;
        var r = worldRadius;
        var oc = ray.origin - c;
        var b = Vector3.Dot(oc, ray.direction);
        var cc = Vector3.Dot(oc, oc) - r * r;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        if (t < 0f)
        {
            if (-b + sq < 0f) return false; // behind the ray
            t = 0f; // starts inside
        }
        if (t > maxDistance) return false;
        hit.point = ray.GetPoint(t);
        hit.distance = t;
        hit.normal = t == 0f ? -ray.direction : VectorMath.SafeNormalize(hit.point - c);
        hit.collider = this;
        return true;
    }
}
