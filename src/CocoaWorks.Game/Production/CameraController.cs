using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The world camera: pan by dragging with inertia, zoom by pinch or wheel, kept inside four edge
/// markers and [<see cref="minSize"/>, <see cref="maxSize"/>], and short taps turned into a world
/// click that every tappable actor listens to. Its own transform is the rig (turned about Y);
/// the camera is a child at (0, height, 0), pitched down. Panning moves the camera inside the
/// rig, focusing moves the rig.
/// </summary>
public sealed class CameraController : MonoSingleton<CameraController>
{
    /// <summary>The world click: one argument, the scene object owning the hit collider.</summary>
    public sealed class ClickEvent
    {
        private Action<GameObject>[] _handlers = Array.Empty<Action<GameObject>>();

        public int listenerCount => _handlers.Length;

        public void AddListener(Action<GameObject> handler)
        {
            if (handler == null) return;
            var next = new Action<GameObject>[_handlers.Length + 1];
            _handlers.CopyTo(next, 0);
            next[^1] = handler;
            _handlers = next;
        }

        public void RemoveListener(Action<GameObject> handler)
        {
            for (var i = _handlers.Length - 1; i >= 0; i--)
            {
                if (!_handlers[i].Equals(handler)) continue;
                var next = new Action<GameObject>[_handlers.Length - 1];
                Array.Copy(_handlers, 0, next, 0, i);
                Array.Copy(_handlers, i + 1, next, i, _handlers.Length - i - 1);
                _handlers = next;
                return;
            }
        }

        public void Invoke(GameObject hit)
        {
            var list = _handlers;
            for (var i = 0; i < list.Length; i++)
            {
                try { list[i](hit); }
                catch (Exception e) { Debug.LogError($"[CameraController] a click handler failed: {e}"); }
            }
        }
    }

    /// <summary>Where world input comes from (the window's pointer, or a script in tests).</summary>
    public static IWorldPointer pointer = EngineInputPointer.Instance;

    public bool LockMoveAndScale { get; set; }
    public bool LockClick { get; set; }

    public Camera? cam;
    public int iphon6Size = 22;
    public int iphoneXSize = 25;
    public int ipadSize = 18;
    public float zoomSpeed = 15f;
    public float zoomDamp = 0.2f;
    public float minSize = 15f;
    public float maxSize = 20f;
    public float moveDamp = 0.2f;
    public Transform? left, right, up, down;
    public int clickableLayer = LayerMask.Everything;
    public float clickThreshold = 0.05f;
    public float clickMinSec = 0.5f;
    public readonly ClickEvent onClickEvent = new();

    /// <summary>Zoom change per wheel step (desktop).</summary>
    public float wheelZoomStep = 1.5f;

    private float m_mouseClickTime;
    private bool m_isMouseClickDown;
    private Vector3 m_mouseDownPos;
    private Camera? m_pickCam;
    private System.Numerics.Plane m_ground;
    private bool m_isMosueDown;
    private Vector3 m_mousePos;
    private Vector3 m_deltaPos;
    private float m_mutlDis;
    private float m_deltaDis;
    private Vector3 m_cacheCamPos;
    private Transform? _followTarget;
    private GameObject? _pressHit;
    private bool _started;

    /// <summary>The zoom before the last <see cref="Focus"/>; callers restore it with <see cref="TweenCameraSize"/>.</summary>
    public float curSize { get; private set; }

    /// <summary>Current pan inertia (ground units per frame).</summary>
    public Vector3 panInertia => m_deltaPos;

    public bool isDragging => m_isMosueDown;

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        cam ??= Camera.main;
        if (cam == null)
        {
            Debug.LogError("[CameraController] no camera to drive");
            return;
        }
        cam.orthographic = true;
        var max = maxSize;
        cam.orthographicSize = CameraRules.StartSize(Screen.width, Screen.height, iphon6Size, iphoneXSize, ipadSize, ref max);
        maxSize = max;
        curSize = cam.orthographicSize;
        m_cacheCamPos = new Vector3(0f, cam.transform.localPosition.Y, 0f);
        cam.transform.localPosition = m_cacheCamPos;
        var temp = new GameObject("_tempCam");
        temp.SetActive(false);
        m_pickCam = temp.AddComponent<Camera>();
        m_pickCam.CopyFrom(cam);
        m_pickCam.cullingMask = 0;
        m_ground = PlaneExtensions.PlaneFrom(Vector3.UnitY, Vector3.Zero);
        _started = true;
        ProductionHooks.Run(ProductionHooks.PlayMusic, "Audio/bgm", "starting the music");
    }

    protected override void OnDestroy()
    {
        if (m_pickCam != null) Destroy(m_pickCam.gameObject);
    }

    protected override void Update()
    {
        if (!_started || cam == null) return;
        var p = pointer;
        p.Poll();
        if (_followTarget != null)
        {
            ClearGesture();
            transform.position = _followTarget.position;
        }
        else if (InputUtil.CheckMouseOnUI())
        {
            m_isMosueDown = false;
            m_isMouseClickDown = false;
            ApplyInertia();
            m_deltaDis = 0f;
        }
        else
        {
            CheckClick();
            if (LockMoveAndScale) return;
            if (p.touchCount >= 2) Pinch(p);
            else if (p.held) Drag(p);
            else Idle(p);
        }
        FixedEdge(true);
        FixedScale();
        KeepCentreInBounds();
    }

    private void Pinch(IWorldPointer p)
    {
        m_isMosueDown = false;
        m_deltaPos = Vector3.Zero;
        if (!Ground(p.TouchPosition(0), out var a) || !Ground(p.TouchPosition(1), out var b)) return;
        var d = Vector3.Distance(a, b);
        if (!p.TouchBegan(0) && !p.TouchBegan(1))
        {
            m_deltaDis = m_mutlDis - d;
            cam!.orthographicSize = CameraRules.ClampSize(cam.orthographicSize + m_deltaDis * Time.deltaTime * zoomSpeed, minSize, maxSize);
        }
        m_mutlDis = d;
    }

    private void Drag(IWorldPointer p)
    {
        if (!Ground(p.position, out var hit)) return;
        if (m_isMosueDown)
        {
            m_deltaPos = hit - m_mousePos;
            m_mousePos = hit;
            FixedEdge(false);
            MoveCamera(-m_deltaPos);
        }
        else
        {
            m_isMosueDown = true;
            m_mousePos = hit;
        }
    }

    private void Idle(IWorldPointer p)
    {
        m_isMosueDown = false;
        ApplyInertia();
        if (p.wheel != 0f)
        {
            cam!.orthographicSize = CameraRules.ClampSize(cam.orthographicSize - p.wheel * wheelZoomStep, minSize, maxSize);
            m_deltaDis = 0f;
        }
        cam!.orthographicSize = CameraRules.ClampSize(cam.orthographicSize + m_deltaDis * Time.deltaTime * 3f, minSize, maxSize);
        m_deltaDis *= 1f - 0.35f * zoomDamp;
        SyncPickCamera();
    }

    private void ApplyInertia()
    {
        MoveCamera(-m_deltaPos);
        m_deltaPos *= CameraRules.Keep(moveDamp);
    }

    /// <summary>Moves the camera inside the rig by a ground-plane (world) offset.</summary>
    private void MoveCamera(Vector3 worldDelta)
    {
        if (worldDelta == Vector3.Zero) return;
        var local = Vector3.Transform(worldDelta, Quaternion.Inverse(transform.rotation));
        cam!.transform.localPosition += new Vector3(local.X, 0f, local.Z);
    }

    private void SyncPickCamera()
    {
        if (m_pickCam == null) return;
        m_pickCam.orthographic = cam!.orthographic;
        m_pickCam.orthographicSize = cam.orthographicSize;
        m_pickCam.fieldOfView = cam.fieldOfView;
        m_pickCam.transform.SetPositionAndRotation(cam.transform.position, cam.transform.rotation);
    }

    private bool Ground(Vector2 screen, out Vector3 point)
    {
        point = default;
        var c = m_pickCam ?? cam;
        if (c == null) return false;
        var ray = c.ScreenPointToRay(screen);
        if (!m_ground.Raycast(ray, out var enter)) return false;
        point = ray.GetPoint(enter);
        return true;
    }

    /// <summary>Turns a short press and release at one spot into a world click.</summary>
    public void CheckClick()
    {
        if (LockClick || cam == null) return;
        var p = pointer;
        if (p.touchCount > 1)
        {
            m_isMouseClickDown = false;
            return;
        }
        if (p.pressedThisFrame)
        {
            m_isMouseClickDown = true;
            m_mouseClickTime = Time.realtimeSinceStartup;
            m_mouseDownPos = cam.ScreenToViewportPoint(new Vector3(p.position, 0f));
            // What the finger came down on: a moving truck may have driven from under it by the release.
            _pressHit = Physics.Raycast(cam.ScreenPointToRay(p.position), out var down, 1000f, clickableLayer) ? down.gameObject : null;
            return;
        }
        if (!p.releasedThisFrame || !m_isMouseClickDown) return;
        m_isMouseClickDown = false;
        var upPos = cam.ScreenToViewportPoint(new Vector3(p.position, 0f));
        if (!CameraRules.IsTap(m_mouseClickTime, Time.realtimeSinceStartup, m_mouseDownPos, upPos, clickThreshold, clickMinSec)) return;
        var ray = cam.ScreenPointToRay(p.position);
        var target = Physics.Raycast(ray, out var hit, 1000f, clickableLayer) && hit.gameObject != null ? hit.gameObject : _pressHit;
        _pressHit = null;
        if (target != null && !target.destroyed) onClickEvent.Invoke(target);
    }

    /// <summary>Keeps the view inside the edge markers; with <paramref name="move"/> it also pushes the camera back.</summary>
    public void FixedEdge(bool move)
    {
        if (cam == null || left == null || right == null || up == null || down == null) return;
        var lx = cam.WorldToViewportPoint(left.position + m_deltaPos).X;
        var rx = cam.WorldToViewportPoint(right.position + m_deltaPos).X;
        var uy = cam.WorldToViewportPoint(up.position + m_deltaPos).Y;
        var dy = cam.WorldToViewportPoint(down.position + m_deltaPos).Y;
        var r = (float)Screen.height / Math.Max(1, Screen.width);
        var push = CameraRules.EdgePush(lx, rx, dy, uy, Time.deltaTime, r, out var stopX, out var stopZ);
        if (stopX || stopZ)
        {
            // The pan inertia is a world offset: cancel its part along the stopped screen axis.
            var local = Vector3.Transform(m_deltaPos, Quaternion.Inverse(transform.rotation));
            if (stopX) local.X = 0f;
            if (stopZ) local.Z = 0f;
            m_deltaPos = Vector3.Transform(local, transform.rotation);
        }
        if (move) cam.transform.localPosition += new Vector3(push.X, 0f, push.Y);
    }

    /// <summary>Clamps the zoom to the limits.</summary>
    public void FixedScale()
    {
        if (cam != null) cam.orthographicSize = FixedScale(cam.orthographicSize);
    }

    public float FixedScale(float size) => CameraRules.ClampSize(size, minSize, maxSize);

    /// <summary>Where the camera stands: the rig, the camera inside it, and the zoom.</summary>
    public readonly record struct CameraPose(Vector3 RigPosition, Vector3 CameraLocal, float Size);

    private CameraPose? _returnPose;

    /// <summary>The pose as it is now (the default pose when there is no camera).</summary>
    public CameraPose Pose => cam == null ? default : new CameraPose(transform.position, cam.transform.localPosition, cam.orthographicSize);

    /// <summary>The pose before the first <see cref="Focus"/> not yet returned from, if any.</summary>
    public CameraPose? ReturnPose => _returnPose;

    /// <summary>
    /// Moves the rig so <paramref name="worldPos"/> is in view and zooms to <paramref name="orthographicSize"/>
    /// (at most the largest zoom). The pose before it is kept for <see cref="ReturnFromFocus"/>.
    /// </summary>
    public void Focus(Vector3 worldPos, float orthographicSize, float offset, Action? act, float tweenTime)
    {
        if (cam == null) return;
        _returnPose ??= Pose;
        curSize = cam.orthographicSize;
        var shift = cam.transform.localPosition - m_cacheCamPos;
        cam.transform.localPosition = m_cacheCamPos;
        transform.position += Vector3.Transform(new Vector3(shift.X, 0f, shift.Z), transform.rotation);
        Tweens.Kill(transform);
        var forward = transform.forward;
        forward.Y = 0f;
        forward = VectorMath.SafeNormalize(forward);
        transform.DOMove(worldPos - forward * offset, tweenTime).SetEase(Ease.OutCubic);
        ClearGesture();
        var camera = cam;
        var size = Tweens.To(() => camera.orthographicSize, v => camera.orthographicSize = v, CameraRules.FocusSize(orthographicSize, maxSize), tweenTime)
            .SetEase(Ease.OutCubic).SetTarget(camera);
        if (act != null) size.OnComplete(act);
        FixedScale();
        FixedEdge(true);
    }

    /// <summary>Goes back to the pose before the last focus (a closed upgrades page calls it); nothing without one.</summary>
    public void ReturnFromFocus(float tweenTime = 0.3f)
    {
        if (cam == null || _returnPose is not { } pose) return;
        _returnPose = null;
        // Fold the pan inside the rig into the rig's position, as a focus does, then move the rig back.
        var shift = cam.transform.localPosition - m_cacheCamPos;
        cam.transform.localPosition = m_cacheCamPos;
        transform.position += Vector3.Transform(new Vector3(shift.X, 0f, shift.Z), transform.rotation);
        var before = pose.CameraLocal - m_cacheCamPos;
        var target = pose.RigPosition + Vector3.Transform(new Vector3(before.X, 0f, before.Z), transform.rotation);
        Tweens.Kill(transform);
        Tweens.Kill(cam);
        ClearGesture();
        transform.DOMove(target, tweenTime).SetEase(Ease.OutCubic);
        var camera = cam;
        Tweens.To(() => camera.orthographicSize, v => camera.orthographicSize = v, FixedScale(pose.Size), tweenTime).SetEase(Ease.OutCubic).SetTarget(camera);
    }

    /// <summary>
    /// Keeps the ground point in the middle of the view inside the rectangle of the edge markers, at
    /// any zoom: the edge push alone lets a wide view drift off the island when it is wider than the map.
    /// </summary>
    public void KeepCentreInBounds()
    {
        if (cam == null || left == null || right == null || up == null || down == null) return;
        var inverse = Quaternion.Inverse(transform.rotation);
        var origin = transform.position;
        Vector3 Local(Vector3 world) => Vector3.Transform(world - origin, inverse);
        var a = Local(left.position);
        var b = Local(right.position);
        var c = Local(up.position);
        var d = Local(down.position);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minZ = MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z));
        var maxZ = MathF.Max(MathF.Max(a.Z, b.Z), MathF.Max(c.Z, d.Z));
        var centre = Local(GroundCentre());
        var dx = Math.Clamp(centre.X, minX, maxX) - centre.X;
        var dz = Math.Clamp(centre.Z, minZ, maxZ) - centre.Z;
        if (dx == 0f && dz == 0f) return;
        cam.transform.localPosition += new Vector3(dx, 0f, dz);
        // The pan's inertia would carry it straight out again.
        var inertia = Vector3.Transform(m_deltaPos, inverse);
        if (dx != 0f) inertia.X = 0f;
        if (dz != 0f) inertia.Z = 0f;
        m_deltaPos = Vector3.Transform(inertia, transform.rotation);
    }

    public void TweenCameraSize(float orthographicSize)
    {
        if (cam == null) return;
        ClearGesture();
        var camera = cam;
        Tweens.To(() => camera.orthographicSize, v => camera.orthographicSize = v, orthographicSize, 0.3f).SetEase(Ease.OutCubic).SetTarget(camera);
        FixedScale();
        FixedEdge(true);
    }

    public void SetFollowTarget(Transform target, float orthographicSize, float offset)
    {
        if (cam == null || target == null) return;
        _followTarget = target;
        transform.position = target.position;
        var camera = cam;
        Tweens.To(() => camera.orthographicSize, v => camera.orthographicSize = v, orthographicSize, 0.3f).SetEase(Ease.OutCubic).SetTarget(camera);
        var lp = cam.transform.localPosition;
        cam.transform.localPosition = new Vector3(lp.X, lp.Y, -offset);
    }

    public void RemoveFollowTarget() => _followTarget = null;

    /// <summary>The camera's point of view on the ground (what is in the middle of the screen).</summary>
    public Vector3 GroundCentre()
    {
        if (cam == null) return transform.position;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        return m_ground.Raycast(ray, out var enter) ? ray.GetPoint(enter) : transform.position;
    }

    private void ClearGesture()
    {
        m_isMosueDown = false;
        m_deltaPos = Vector3.Zero;
        m_deltaDis = 0f;
        m_isMouseClickDown = false;
    }
}

/// <summary>A developer aid: zoom and move speeds for moving the camera by hand; no behaviour of its own.</summary>
public sealed class EditorCameraControl : MonoBehaviour
{
    public Camera? cam;
    public float editorZoomSpeed = 5f;
    public float editorMoveSpeed = 5f;

    protected override void Start() => cam ??= Camera.main;
}
