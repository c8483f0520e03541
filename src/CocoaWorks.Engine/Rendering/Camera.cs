using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>
/// Looks along its transform's forward (+Z) with its up (+Y); orthographic by default.
/// <para>Coordinate spaces:</para>
/// <list type="bullet">
/// <item>Screen: pixels, origin top-left, x right, y down (the same as UI and input); size from <see cref="Screen"/>.</item>
/// <item>Viewport: 0..1, origin bottom-left, x right, y up.</item>
/// <item>For both, z is the distance in world units in front of the camera along its forward.</item>
/// </list>
/// <para>
/// <see cref="viewMatrix"/> maps world space into a right-handed view space (camera looking down −Z,
/// +X right, +Y up) and <see cref="projectionMatrix"/> is the System.Numerics right-handed projection
/// (depth 0..1). Both use the row-vector convention (<c>Vector4.Transform(p, view * projection)</c>).
/// The world is +X right / +Y up / +Z forward, so the view matrix contains a mirror: a triangle that is
/// counter-clockwise seen from outside appears clockwise on screen (cull the other face in GL terms).
/// </para>
/// </summary>
public sealed class Camera : MonoBehaviour
{
    private float _orthographicSize = 5f;

    /// <summary>Orthographic (the game's view) or perspective.</summary>
    public bool orthographic = true;

    /// <summary>Half the view's height in world units (orthographic). Kept at 0.01 or more.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) ? MathF.Max(0.01f, value) : _orthographicSize;
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>The colour the frame is cleared to.</summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;

    /// <summary>Layers this camera draws (all by default).</summary>
    public int cullingMask = -1;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => (float)Screen.width / Screen.height;

    /// <summary>
    /// The main camera: the first active camera tagged "MainCamera", otherwise the first active one;
    /// none when no camera is active.
    /// </summary>
    public static Camera? main
    {
        get
        {
            if (!EngineHost.HasCurrent) return null;
            var reg = EngineHost.Current.GetSystem<RenderRegistry>();
            if (reg == null) return null;
            Camera? first = null;
            foreach (var c in reg._cameras)
            {
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Active cameras of the current host.</summary>
    public static ReadOnlyListView<Camera> allCameras =>
        EngineHost.HasCurrent ? EngineHost.Current.GetOrAddSystem<RenderRegistry>().cameras : default;

    // ---- matrices ----------------------------------------------------------------------

    /// <summary>World to view space (right-handed, looking down −Z). Ignores the transform's scale.</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            var t = transform;
            var rot = t.rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var e = t.position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, e), -Vector3.Dot(u, e), Vector3.Dot(f, e), 1);
        }
    }

    /// <summary>Same as <see cref="viewMatrix"/>.</summary>
    public Matrix4x4 worldToCameraMatrix => viewMatrix;

    /// <summary>View to clip space for the current screen aspect.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var near = MathF.Max(1e-4f, nearClipPlane);
            var far = MathF.Max(near + 1e-3f, farClipPlane);
            if (orthographic)
                return Matrix4x4.CreateOrthographic(2f * _orthographicSize * aspect, 2f * _orthographicSize, near, far);
            var fov = Mathf.Clamp(fieldOfView, 1f, 179f) * Mathf.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        }
    }

    /// <summary><see cref="viewMatrix"/> × <see cref="projectionMatrix"/>.</summary>
    public Matrix4x4 viewProjectionMatrix => viewMatrix * projectionMatrix;

    // ---- conversions ---------------------------------------------------------------------

    /// <summary>World point to viewport (0..1, bottom-left origin; z = depth in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = transform;
        var rot = t.rotation;
        var d = world - t.position;
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        var y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        var z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        HalfExtentsAt(z, out var hw, out var hh);
        return new Vector3(0.5f + 0.5f * x / hw, 0.5f + 0.5f * y / hh, z);
    }

    /// <summary>Viewport point (z = depth in front of the camera) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = transform;
        var rot = t.rotation;
        HalfExtentsAt(viewport.Z, out var hw, out var hh);
        return t.position
               + Vector3.Transform(Vector3.UnitX, rot) * ((viewport.X * 2f - 1f) * hw)
               + Vector3.Transform(Vector3.UnitY, rot) * ((viewport.Y * 2f - 1f) * hh)
               + Vector3.Transform(Vector3.UnitZ, rot) * viewport.Z;
    }

    /// <summary>World point to screen pixels (top-left origin, y down; z = depth in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Screen pixels (z = depth in front of the camera) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / pixelWidth, 1f - screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * pixelWidth, (1f - viewport.Y) * pixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point (pixels, top-left origin; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = MathF.Max(1e-4f, nearClipPlane);
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, near));
        if (orthographic) return new Ray(origin, transform.forward);
        return new Ray(origin, origin - transform.position);
    }

    private void HalfExtentsAt(float depth, out float halfWidth, out float halfHeight)
    {
        halfHeight = orthographic
            ? _orthographicSize
            : MathF.Max(1e-6f, MathF.Abs(depth)) * MathF.Tan(Mathf.Clamp(fieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        halfWidth = halfHeight * aspect;
    }

    /// <summary>Copies projection, zoom, field of view and clip planes from another camera.</summary>
    public void CopyFrom(Camera other)
    {
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        fieldOfView = other.fieldOfView;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        backgroundColor = other.backgroundColor;
        cullingMask = other.cullingMask;
        transform.SetPositionAndRotation(other.transform.position, other.transform.rotation);
    }

    protected override void OnEnable()
    {
        var reg = EngineHost.Current.GetOrAddSystem<RenderRegistry>();
        if (!reg._cameras.Contains(this)) reg._cameras.Add(this);
    }

    protected override void OnDisable()
    {
        if (EngineHost.HasCurrent) EngineHost.Current.GetSystem<RenderRegistry>()?._cameras.Remove(this);
    }
}
