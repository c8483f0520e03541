using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>Every active renderer that draws one mesh with one material: one instanced draw.</summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> _renderers = new();

    internal RenderBatch(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    public Mesh mesh { get; }
    public Material material { get; }
    public ReadOnlyListView<MeshRenderer> renderers => new(_renderers);
    public int count => _renderers.Count;

    /// <summary>Fills <paramref name="into"/> (at least <see cref="count"/> long) with the world matrices; returns how many.</summary>
    public int GetMatrices(Span<Matrix4x4> into)
    {
        var n = Math.Min(into.Length, _renderers.Count);
        for (var i = 0; i < n; i++) into[i] = _renderers[i].localToWorldMatrix;
        return n;
    }
}

/// <summary>
/// What the backend draws each frame, kept up to date as renderers, cameras and particle
/// emitters are enabled and disabled: opaque renderers grouped by (mesh, material) for instanced
/// drawing, transparent renderers in draw order, shadow-blob casters, emitters and cameras.
/// One per host (<c>EngineHost.Current.GetOrAddSystem&lt;RenderRegistry&gt;()</c>).
/// Reading it allocates nothing once the scene has settled.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = new(256);
    private readonly List<RenderBatch> _opaque = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly List<MeshRenderer> _shadowCasters = new();
    private readonly Dictionary<(int Mesh, int Material), RenderBatch> _batchIndex = new();
    // Groups that emptied, kept for when their mesh shows again (a rising coin, a tree's look),
    // so that regrouping creates nothing; forgotten with the scene.
    private readonly Dictionary<(int Mesh, int Material), RenderBatch> _spareBatches = new();
    private const int MaxSpareBatches = 512;
    internal readonly List<Camera> _cameras = new();
    internal readonly List<ParticleEmitter> _emitters = new();
    private bool _dirty;
    private int _materialLayout;
    private Vector3 _sortEye;
    private Vector3 _sortForward;
    private readonly Comparison<MeshRenderer> _transparentOrder;

    public RenderRegistry() => _transparentOrder = CompareTransparent;

    /// <summary>Active renderers in the order they were enabled.</summary>
    public ReadOnlyListView<MeshRenderer> renderers => new(_renderers);

    /// <summary>Opaque renderers with a mesh, grouped by (mesh, material).</summary>
    public ReadOnlyListView<RenderBatch> opaqueBatches
    {
        get { Refresh(); return new(_opaque); }
    }

    /// <summary>Transparent renderers with a mesh, in the order of the last <see cref="SortTransparent"/>.</summary>
    public ReadOnlyListView<MeshRenderer> transparentRenderers
    {
        get { Refresh(); return new(_transparent); }
    }

    /// <summary>Renderers whose objects want a shadow blob under them.</summary>
    public ReadOnlyListView<MeshRenderer> shadowCasters
    {
        get { Refresh(); return new(_shadowCasters); }
    }

    /// <summary>Active particle emitters (draw their <see cref="ParticleEmitter.particles"/> as billboards).</summary>
    public ReadOnlyListView<ParticleEmitter> particleEmitters => new(_emitters);

    /// <summary>Active cameras, lowest <see cref="Camera.depth"/> first after <see cref="SortCameras"/>.</summary>
    public ReadOnlyListView<Camera> cameras => new(_cameras);

    /// <summary>The shared blob mesh: a unit disc (radius 1) in y = 0, dark centre fading out.</summary>
    public static Mesh shadowBlobMesh { get; } = MeshBuilder.ShadowBlob(1f, 1f, new Color(0f, 0f, 0f, 0.35f));

    /// <summary>Material to draw <see cref="shadowBlobMesh"/> with.</summary>
    public static Material shadowBlobMaterial { get; } = new(Color.white, transparent: true, name: "ShadowBlob");

    /// <summary>Height of the shadow blobs above y = 0 (keeps them off the ground plane).</summary>
    public float shadowHeight = 0.03f;

    /// <summary>World matrix of the shadow blob under a caster: on the ground below it, scaled to its blob size.</summary>
    public Matrix4x4 GetBlobShadowMatrix(MeshRenderer caster)
    {
        var p = caster.transform.position;
        var s = caster.blobShadowSize;
        var scale = caster.transform.lossyScale;
        return Matrix4x4.CreateScale(MathF.Abs(s.X * scale.X), 1f, MathF.Abs(s.Y * scale.Z)) *
               Matrix4x4.CreateTranslation(p.X, shadowHeight, p.Z);
    }

    /// <summary>Orders the transparent renderers: by sorting order, then far to near along the camera's view.</summary>
    public void SortTransparent(Camera camera)
    {
        Refresh();
        _sortEye = camera.transform.position;
        _sortForward = camera.transform.forward;
        _transparent.Sort(_transparentOrder);
    }

    public void SortCameras() => _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));

    internal void Add(MeshRenderer r)
    {
        if (r._registryIndex >= 0) return;
        r._registry = this;
        r._registryIndex = _renderers.Count;
        _renderers.Add(r);
        _dirty = true;
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r._registryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        var last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i]._registryIndex = i;
        }
        _renderers.RemoveAt(last);
        r._registryIndex = -1;
        r._registry = null;
        _dirty = true;
    }

    /// <summary>Regroup on the next read (done automatically when renderers, meshes or materials change).</summary>
    public void MarkDirty() => _dirty = true;

    private void Refresh()
    {
        if (!_dirty && _materialLayout == Material.layoutVersion) return;
        _dirty = false;
        _materialLayout = Material.layoutVersion;
        foreach (var b in _opaque) b._renderers.Clear();
        _transparent.Clear();
        _shadowCasters.Clear();
        foreach (var r in _renderers)
        {
            if (r.castsBlobShadow) _shadowCasters.Add(r);
            var mesh = r.mesh;
            if (mesh == null) continue;
            var mat = r.material;
            if (mat.transparent) { _transparent.Add(r); continue; }
            if (!_batchIndex.TryGetValue((mesh.id, mat.id), out var batch))
            {
                if (!_spareBatches.Remove((mesh.id, mat.id), out batch)) batch = new RenderBatch(mesh, mat);
                _batchIndex.Add((mesh.id, mat.id), batch);
                _opaque.Add(batch);
            }
            batch._renderers.Add(r);
        }
        // Drop groups that emptied so the backend does not iterate dead meshes.
        for (var i = _opaque.Count - 1; i >= 0; i--)
        {
            if (_opaque[i]._renderers.Count > 0) continue;
            var key = (_opaque[i].mesh.id, _opaque[i].material.id);
            _batchIndex.Remove(key);
            if (_spareBatches.Count < MaxSpareBatches) _spareBatches[key] = _opaque[i];
            _opaque.RemoveAt(i);
        }
    }

    private int CompareTransparent(MeshRenderer a, MeshRenderer b)
    {
        var c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        var da = Vector3.Dot(a.transform.position - _sortEye, _sortForward);
        var db = Vector3.Dot(b.transform.position - _sortEye, _sortForward);
        return db.CompareTo(da);
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        _dirty = true;
        _spareBatches.Clear();
    }
}
