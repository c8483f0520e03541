using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. Active, enabled renderers are listed
/// in the host's <see cref="RenderRegistry"/> so the backend never walks the scene.
/// </summary>
public sealed class MeshRenderer : MonoBehaviour
{
    private Mesh? _mesh;
    private Material? _material;
    private bool _ownsMaterial;
    internal int _registryIndex = -1;
    internal RenderRegistry? _registry;

    /// <summary>The geometry (none draws nothing).</summary>
    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            _registry?.MarkDirty();
        }
    }

    /// <summary>
    /// The material, shared with every renderer that was given the same one (changing its colour changes
    /// them all); <see cref="Material.Default"/> when none is set. The backend draws with this.
    /// </summary>
    public Material material
    {
        get => _material ?? Material.Default;
        set
        {
            _ownsMaterial = false;
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            _registry?.MarkDirty();
        }
    }

    /// <summary>Same as <see cref="material"/>.</summary>
    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>
    /// This renderer's own material: the first read replaces the shared one with a copy, so tinting it
    /// affects this renderer only (it then draws in a batch of its own).
    /// </summary>
    public Material instanceMaterial
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = material.Clone(material.name + " (Instance)");
                _ownsMaterial = true;
                _registry?.MarkDirty();
            }
            return _material!;
        }
    }

    /// <summary>Draw a soft shadow blob on the ground under this object (moving actors).</summary>
    public bool castsBlobShadow;

    /// <summary>Size of the shadow blob (radii along X and Z) in world units.</summary>
    public Vector2 blobShadowSize = new(0.6f, 0.6f);

    /// <summary>Among transparent renderers: higher orders draw later (on top); equal orders sort back to front.</summary>
    public int sortingOrder;

    /// <summary>World matrix the backend draws with.</summary>
    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    /// <summary>World-space box around the mesh.</summary>
    public Bounds worldBounds => _mesh == null ? new Bounds(transform.position, Vector3.Zero) : _mesh.bounds.Transformed(transform.localToWorldMatrix);

    protected override void OnEnable() => EngineHost.Current.GetOrAddSystem<RenderRegistry>().Add(this);

    protected override void OnDisable() => _registry?.Remove(this);
}
