using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>A half-line: an origin and a unit direction (a zero direction becomes +Z).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        var d = VectorMath.SafeNormalize(direction);
        this.direction = d == Vector3.Zero ? Vector3.UnitZ : d;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin} -> {direction})";
}

/// <summary>Ray tests against <see cref="System.Numerics.Plane"/> (points p with dot(Normal, p) + D = 0).</summary>
public static class PlaneExtensions
{
    /// <summary>The plane through <paramref name="point"/> with <paramref name="normal"/> (the ground: up through the origin).</summary>
    public static System.Numerics.Plane PlaneFrom(Vector3 normal, Vector3 point)
    {
        var n = VectorMath.SafeNormalize(normal);
        if (n == Vector3.Zero) n = Vector3.UnitY;
        return new System.Numerics.Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>Where the ray meets the plane, as a distance along it; false when parallel or behind the origin.</summary>
    public static bool Raycast(this System.Numerics.Plane plane, Ray ray, out float enter)
    {
        var denom = Vector3.Dot(plane.Normal, ray.direction);
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = (-Vector3.Dot(plane.Normal, ray.origin) - plane.D) / denom;
        return enter > 0f;
    }

    public static float GetDistanceToPoint(this System.Numerics.Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D;
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>World-space surface normal at the hit.</summary>
    public Vector3 normal;
    /// <summary>Distance along the ray from its origin.</summary>
    public float distance;
    public Collider? collider;
    public Transform? transform => collider?.transform;
    public GameObject? gameObject => collider?.gameObject;
}
