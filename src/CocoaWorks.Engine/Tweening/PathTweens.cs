using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

internal enum PathLook
{
    None,
    AlongPath,
    AtPoint,
    AtTransform,
}

/// <summary>
/// Moves a transform along a path at constant speed. The drive starts at the transform's
/// position when the tween starts; that position becomes waypoint 0 unless it already is the
/// first point. Waypoint callbacks fire as each point is reached, in order, once per pass.
/// </summary>
internal sealed class PathCore : TweenCore
{
    private const float SamePointEpsilon = 1e-4f;

    internal Transform transform = null!;
    internal bool local;
    internal PathType type = PathType.CatmullRom;
    internal int resolution = 10;
    internal bool closed;
    internal PathLook look;
    internal bool faceBackwards;
    internal bool keepLevel;
    internal Vector3 lookPoint;
    internal Transform? lookTransform;
    internal Vector3 up = Vector3.UnitY;
    internal Action<int>? onWaypointChange;

    private Vector3[] _input = new Vector3[8];
    private int _inputCount;
    private Vector3[] _pts = new Vector3[10];
    private int _count;
    private float[] _table = new float[96];
    private float[] _speeds = new float[96];
    private int _tableCount;
    private float[] _waypoints = new float[10];
    private int _res = 1;
    private float _length;
    private int _waypoint = -1;

    internal override Ease DefaultEase => Ease.Linear;

    internal override bool HasDeadTarget =>
        base.HasDeadTarget || (lookTransform is not null && lookTransform.destroyed);

    internal void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_input.Length < points.Length) _input = new Vector3[System.Math.Max(points.Length, _input.Length * 2)];
        points.CopyTo(_input);
        _inputCount = points.Length;
    }

    /// <summary>Length of the drive (known once it started).</summary>
    internal float Length => _length;

    internal int WaypointCount => _count;

    internal override void OnStartup()
    {
        var current = local ? transform.localPosition : transform.position;
        var prepend = _inputCount == 0 || Vector3.Distance(current, _input[0]) > SamePointEpsilon;
        var n = _inputCount + (prepend ? 1 : 0);
        var closing = closed && n >= 2;
        var total = n + (closing ? 1 : 0);
        Ensure(ref _pts, total);
        var w = 0;
        if (prepend) _pts[w++] = current;
        for (var i = 0; i < _inputCount; i++) _pts[w++] = _input[i];
        if (closing) _pts[w++] = _pts[0];
        _count = w;
        _waypoint = -1;
        if (_count < 2)
        {
            // Nowhere to go: a zero-length drive ends at once.
            _length = 0f;
            _tableCount = 1;
            Ensure(ref _table, 1);
            _table[0] = 0f;
            Ensure(ref _waypoints, _count);
            if (_count == 1) _waypoints[0] = 0f;
            _res = 1;
            return;
        }
        _res = type == PathType.Linear ? 1 : System.Math.Clamp(resolution, 1, 100);
        _tableCount = (_count - 1) * _res + 1;
        Ensure(ref _table, _tableCount);
        Ensure(ref _speeds, _tableCount);
        var pts = new ReadOnlySpan<Vector3>(_pts, 0, _count);
        _length = PathMath.BuildTable(pts, type, closing, _res, _table.AsSpan(0, _tableCount), _speeds.AsSpan(0, _tableCount));
        Ensure(ref _waypoints, _count);
        for (var i = 0; i < _count; i++) _waypoints[i] = _table[i * _res];
        closedInUse = closing;
    }

    private bool closedInUse;

    private static void Ensure<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[System.Math.Max(size, buffer.Length * 2)];
    }

    internal override float Distance() => _length;

    internal override void Evaluate(int loopIndex, float inLoop, bool forward, bool callbacks)
    {
        var e = Progress(loopIndex, inLoop, out var reversed);
        if (_count < 2)
        {
            if (_count == 1) WritePosition(_pts[0]);
            Waypoints(0f, callbacks);
            return;
        }
        var s = e * _length;
        var pts = new ReadOnlySpan<Vector3>(_pts, 0, _count);
        Vector3 pos;
        int segment;
        float u;
        if (s >= _length)
        {
            segment = _count - 2;
            u = 1f;
            pos = pts[_count - 1];
        }
        else
        {
            PathMath.Locate(new ReadOnlySpan<float>(_table, 0, _tableCount), new ReadOnlySpan<float>(_speeds, 0, _tableCount), type, _res, s < 0f ? 0f : s, out segment, out u);
            pos = PathMath.Point(pts, type, closedInUse, segment, u);
        }
        WritePosition(pos);
        if (look != PathLook.None) Face(pts, segment, u, pos, reversed);
        Waypoints(s, callbacks);
    }

    private void WritePosition(Vector3 pos)
    {
        if (local) transform.localPosition = pos;
        else transform.position = pos;
    }

    private void Face(ReadOnlySpan<Vector3> pts, int segment, float u, Vector3 pos, bool reversed)
    {
        Vector3 dir;
        switch (look)
        {
            case PathLook.AlongPath:
                dir = PathMath.Tangent(pts, type, closedInUse, segment, u);
                if (reversed != faceBackwards) dir = -dir;
                break;
            case PathLook.AtTransform:
                dir = (local ? ToParentSpace(lookTransform!.position) : lookTransform!.position) - pos;
                break;
            default:
                dir = (local ? ToParentSpace(lookPoint) : lookPoint) - pos;
                break;
        }
        if (keepLevel) dir.Y = 0f;
        if (dir.LengthSquared() < 1e-12f) return;
        var rot = VectorMath.LookRotation(dir, up);
        if (local) transform.localRotation = rot;
        else transform.rotation = rot;
    }

    private Vector3 ToParentSpace(Vector3 world)
    {
        var parent = transform.parent;
        return parent == null ? world : parent.InverseTransformPoint(world);
    }

    /// <summary>Raises the waypoints passed since the last frame, in travel order.</summary>
    private void Waypoints(float s, bool callbacks)
    {
        var n = _count;
        if (n == 0) return;
        while (alive && _waypoint + 1 < n && _waypoints[_waypoint + 1] <= s + 1e-5f)
        {
            _waypoint++;
            if (callbacks) FireWaypoint(_waypoint);
        }
        while (alive && _waypoint - 1 >= 0 && _waypoints[_waypoint - 1] >= s - 1e-5f && s < _waypoints[_waypoint] - 1e-5f)
        {
            _waypoint--;
            if (callbacks) FireWaypoint(_waypoint);
        }
    }

    private void FireWaypoint(int index)
    {
        if (onWaypointChange == null) return;
        try { onWaypointChange(index); }
        catch (Exception e) { Debug.LogError($"[Tweens] waypoint callback of tween {Describe()} failed: {e}"); }
    }

    internal override void BeginLoop(int loopIndex, bool callbacks)
    {
        // A restarted drive passes its waypoints again from the first one.
        if (loopType != LoopType.Yoyo) _waypoint = -1;
    }

    internal override void OnRestart() => _waypoint = -1;

    internal override void ResetForPool()
    {
        base.ResetForPool();
        transform = null!;
        local = false;
        type = PathType.CatmullRom;
        resolution = 10;
        closed = closedInUse = false;
        look = PathLook.None;
        faceBackwards = keepLevel = false;
        lookPoint = default;
        lookTransform = null;
        up = Vector3.UnitY;
        onWaypointChange = null;
        _inputCount = _count = _tableCount = 0;
        _length = 0f;
        _waypoint = -1;
    }
}
