using System.Threading;

namespace CocoaWorks.Engine;

/// <summary>
/// How a mesh is coloured: a tint multiplied with the vertex colours, an optional texture and
/// whether it blends (transparent meshes are drawn after the opaque ones, back to front).
/// Materials are shared between renderers; the backend batches by (mesh, material).
/// </summary>
public sealed class Material
{
    private static int _nextId;
    private Color _color = Color.white;
    private Texture2D? _mainTexture;
    private bool _transparent;

    public Material(string name = "Material")
    {
        this.name = name;
        id = Interlocked.Increment(ref _nextId);
    }

    public Material(Color color, bool transparent = false, string name = "Material") : this(name)
    {
        _color = color;
        _transparent = transparent;
    }

    public string name;

    /// <summary>Unique for the life of the process; the backend's cache key.</summary>
    public int id { get; }

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    /// <summary>Tint multiplied with the vertex colours (alpha fades the mesh when transparent).</summary>
    public Color color
    {
        get => _color;
        set { _color = value; version++; }
    }

    /// <summary>An optional texture sampled with the mesh's UVs (meshes built here have none: planes and sprites only).</summary>
    public Texture2D? mainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; version++; }
    }

    /// <summary>Blended, drawn after opaque meshes and not writing depth.</summary>
    public bool transparent
    {
        get => _transparent;
        set
        {
            if (_transparent == value) return;
            _transparent = value;
            version++;
            layoutVersion++; // renderers move between the opaque batches and the sorted list
        }
    }

    /// <summary>Bumped when any material changes its transparency (the render registry regroups).</summary>
    internal static int layoutVersion;

    /// <summary>A copy with a new id (for a renderer that needs its own tint).</summary>
    public Material Clone(string? newName = null) =>
        new(newName ?? name) { _color = _color, _mainTexture = _mainTexture, _transparent = _transparent };

    /// <summary>White, opaque: shows the baked vertex colours as they are.</summary>
    public static Material Default { get; } = new("Default");

    /// <summary>Blended white, for shadow blobs and fading meshes.</summary>
    public static Material DefaultTransparent { get; } = new(Color.white, transparent: true, name: "DefaultTransparent");
}
