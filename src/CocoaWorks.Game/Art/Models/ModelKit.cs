using System.Collections.Concurrent;
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>
/// Helpers of the code-built models. Every mesh is built once per process and cached by name,
/// and every part uses one shared material, so copies of a model draw as one instanced batch per
/// mesh.
/// </summary>
public static class ModelKit
{
    /// <summary>The layer of tappable objects (forklifts, trucks, buildings).</summary>
    public const int ClickableLayer = 8;

    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>The one opaque material: white, so the baked vertex colours show as they are.</summary>
    public static readonly Material Shared = new(Color.white, false, "Palette");

    /// <summary>The mesh called <paramref name="name"/>, built on first use.</summary>
    public static Mesh Mesh(string name, Action<MeshBuilder> build) =>
        Meshes.GetOrAdd(name, n =>
        {
            var b = new MeshBuilder();
            build(b);
            return b.ToMesh(n);
        });

    /// <summary>How many distinct meshes were built (tests check copies share them).</summary>
    public static int MeshCount => Meshes.Count;

    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>A child object drawing <paramref name="mesh"/>.</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, Vector3 position, Vector3? euler = null, Vector3? scale = null, Material? material = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localRotation = VectorMath.Euler(e);
        if (scale is { } s) go.transform.localScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material ?? Shared;
        return go;
    }

    /// <summary>An empty child (a bone or an attachment point).</summary>
    public static GameObject Node(string name, Transform parent, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localRotation = VectorMath.Euler(e);
        return go;
    }

    /// <summary>A root object for a model, under <paramref name="parent"/> when given.</summary>
    public static GameObject Root(string name, Transform? parent)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        return go;
    }

    /// <summary>Registers a model under a resource path.</summary>
    public static void Register(string path, Func<Transform?, GameObject> build) =>
        Resources.Register(path, () => new Prefab(path, build));

    /// <summary>Gives the renderer under <paramref name="go"/> a soft shadow blob of the given radii.</summary>
    public static void Shadow(GameObject go, float radiusX, float radiusZ)
    {
        var r = go.GetComponent<MeshRenderer>();
        if (r == null) return;
        r.castsBlobShadow = true;
        r.blobShadowSize = new Vector2(radiusX, radiusZ);
    }

    /// <summary>A box collider on the object, on the clickable layer.</summary>
    public static BoxCollider Clickable(GameObject go, Vector3 center, Vector3 size)
    {
        go.layer = ClickableLayer;
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        return c;
    }

    /// <summary>A small particle effect that does not start on its own.</summary>
    public static ParticleEmitter Effect(string name, Transform parent, Vector3 position, Color from, Color to, float size, float speed, float lifetime, int burst, float rate = 0f, float gravity = -4f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var e = new ParticleEmitter
        {
            playOnAwake = false,
            loop = rate > 0f,
            duration = rate > 0f ? 1f : lifetime,
            rateOverTime = rate,
            startLifetime = new FloatRange(lifetime * 0.6f, lifetime),
            startSpeed = new FloatRange(speed * 0.6f, speed),
            startSize = new FloatRange(size * 0.7f, size),
            startColor = new ColorRange(from, to),
            endColor = new Color(1f, 1f, 1f, 0f),
            gravity = new Vector3(0f, gravity, 0f),
            coneAngle = 40f,
            maxParticles = Math.Max(16, burst * 2 + (int)(rate * lifetime) + 8),
        };
        if (burst > 0) e.bursts = new[] { new ParticleBurst(0f, burst) };
        go.AddComponent(e);
        return e;
    }
}
