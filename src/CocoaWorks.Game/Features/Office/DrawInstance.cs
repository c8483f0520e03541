using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;

namespace CocoaWorks.Game.Features.Office;

/// <summary>
/// Many copies of one decoration mesh, one per child of this object at the child's position +
/// (0.7, 0, 0.7). All copies share the mesh and material, so the renderer draws them as one
/// instanced batch. Copies outside the camera's view (tested on the object's box) are not drawn;
/// a hidden copy grows back to full size over 10 s.
/// </summary>
public sealed class DrawInstance : MonoBehaviour
{
    public const float GrowPerSecond = 0.1f;
    public static readonly Vector3 Offset = new(0.7f, 0f, 0.7f);

    public Material? instanceMat;
    public Mesh? instanceMesh;
    public Matrix4x4[] matrices = Array.Empty<Matrix4x4>();
    /// <summary>Each copy's scale, 0..1.</summary>
    public float[] states = Array.Empty<float>();
    public Bounds bounds;
    public bool isShow;
    public bool isChange;
    /// <summary>Copies per block for <see cref="Hidden"/>.</summary>
    public int count = 2;

    private MeshRenderer[] _copies = Array.Empty<MeshRenderer>();
    private Vector3[] _positions = Array.Empty<Vector3>();

    public int CopyCount => _copies.Length;

    protected override void Start()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) bounds = box.bounds;
        var n = transform.childCount;
        matrices = new Matrix4x4[n];
        states = new float[n];
        _copies = new MeshRenderer[n];
        _positions = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var child = transform.GetChild(i);
            _positions[i] = child.position + Offset;
            states[i] = 1f;
            var copy = new GameObject("Copy_" + i, transform);
            copy.transform.position = _positions[i];
            var r = copy.AddComponent<MeshRenderer>();
            if (instanceMesh != null) r.mesh = instanceMesh;
            r.sharedMaterial = instanceMat ?? Art.Models.ModelKit.Shared;
            _copies[i] = r;
            Rebuild(i);
        }
        isShow = true;
        isChange = true;
    }

    protected override void FixedUpdate()
    {
        // No window: nothing is drawn, so there is nothing to cull.
        if (EngineHost.Current.Unseen) return;
        var visible = InView(Camera.main);
        if (visible == isShow && !isChange) return;
        isShow = visible;
        isChange = false;
        for (var i = 0; i < _copies.Length; i++)
            if (_copies[i] != null) _copies[i].enabled = visible && states[i] > 0f;
    }

    protected override void Update()
    {
#if DEBUG
        // Development aid: A hides one copy of block 1 and one of block 2.
        if (Input.GetKeyDown(KeyCode.A))
        {
            Hidden(1);
            Hidden(2);
        }
#endif
        var dt = Time.deltaTime;
        for (var i = 0; i < states.Length; i++)
        {
            if (states[i] >= 1f)
            {
                states[i] = 1f;
                continue;
            }
            states[i] = MathF.Min(1f, states[i] + GrowPerSecond * dt);
            Rebuild(i);
            isChange = true;
        }
    }

    /// <summary>Hides the first full copy of block <paramref name="index"/> (copies index × count …); false when none is full.</summary>
    public bool Hidden(int index)
    {
        if (index < 0 || count <= 0) return false;
        for (var k = 0; k < count; k++)
        {
            var i = index * count + k;
            if (i >= states.Length) return false;
            if (states[i] < 1f) continue;
            states[i] = 0f;
            Rebuild(i);
            isChange = true;
            return true;
        }
        return false;
    }

    /// <summary>Removes the copies (the scene is going).</summary>
    public void Release()
    {
        foreach (var c in _copies)
            if (c != null) Destroy(c.gameObject);
        _copies = Array.Empty<MeshRenderer>();
    }

    private void Rebuild(int i)
    {
        var s = MathF.Max(0.0001f, states[i]);
        matrices[i] = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(_positions[i]);
        if (_copies.Length > i && _copies[i] != null) _copies[i].transform.localScale = new Vector3(s);
    }

    /// <summary>Whether any part of the box falls in the camera's view.</summary>
    private bool InView(Camera? cam)
    {
        if (cam == null) return true;
        var min = bounds.min;
        var max = bounds.max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var v = cam.WorldToViewportPoint(p);
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return true;
            x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
            y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
        }
        return x1 >= 0f && x0 <= 1f && y1 >= 0f && y0 <= 1f;
    }
}

/// <summary>Two named points the tutorial leads the eye to: the workers and the free-coin car.</summary>
public sealed class WayPointKey : MonoBehaviour
{
    public static WayPointKey? Instance { get; private set; }
    public Transform? farmerPoint, carPoint;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
