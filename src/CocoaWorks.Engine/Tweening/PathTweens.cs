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
    /// <summary>
    /// With an unseen host, frames that pass no waypoint leave the transform where it was (nobody
    /// looks at it); the playhead, waypoints, the end and every callback stay as seen.
    /// </summary>
    internal bool sparseUnseen;
    /// <summary>
    /// With <see cref="sparseUnseen"/>: false when nothing reads the place at the waypoints either, so
    /// a drive with no waypoint callback is written only at its end (and when stopped or paused).
    /// </summary>
    internal bool sparseWaypoints = true;
    // How far short of a waypoint's playhead a quiet frame must stay: float rounding of the
    // playhead's progress is far below it, and the last frame before a waypoint runs in full.
    private const double QuietMargin = 1e-3;

    // The core's own arrays fit a short path (a conveyor's straight runs); a longer or curved one
    // borrows bigger arrays from the system's shelf and gives them back when the core is recycled
    // (see ReleaseBuffers), so hundreds of pooled cores stay small.
    private readonly Vector3[] _ownInput = new Vector3[8];
    private readonly Vector3[] _ownPts = new Vector3[10];
    private readonly float[] _ownTable = new float[32];
    private readonly float[] _ownSpeeds = new float[32];
    private readonly float[] _ownWaypoints = new float[10];

    private Vector3[] _input;
    private int _inputCount;
    private Vector3[] _pts;
    private int _count;
    private float[] _table;
    private float[] _speeds;
    private int _tableCount;
    private float[] _waypoints;
    private int _res = 1;
    private float _length;
    private int _waypoint = -1;

    public PathCore()
    {
        _input = _ownInput;
        _pts = _ownPts;
        _table = _ownTable;
        _speeds = _ownSpeeds;
        _waypoints = _ownWaypoints;
    }

    internal override Ease DefaultEase => Ease.Linear;

    internal override bool HasDeadTarget =>
        base.HasDeadTarget || (lookTransform is not null && lookTransform.destroyed);

    internal void SetPoints(ReadOnlySpan<Vector3> points)
    {
        Ensure(ref _input, _ownInput, points.Length, system.vectorShelf);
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
        Ensure(ref _pts, _ownPts, total, system.vectorShelf);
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
            Ensure(ref _table, _ownTable, 1, system.floatShelf);
            _table[0] = 0f;
            Ensure(ref _waypoints, _ownWaypoints, _count, system.floatShelf);
            if (_count == 1) _waypoints[0] = 0f;
            _res = 1;
            return;
        }
        _res = type == PathType.Linear ? 1 : System.Math.Clamp(resolution, 1, 100);
        _tableCount = (_count - 1) * _res + 1;
        Ensure(ref _table, _ownTable, _tableCount, system.floatShelf);
        Ensure(ref _speeds, _ownSpeeds, _tableCount, system.floatShelf);
        var pts = new ReadOnlySpan<Vector3>(_pts, 0, _count);
        _length = system.pathTables.Fill(pts, type, closing, _res, _table.AsSpan(0, _tableCount), _speeds.AsSpan(0, _tableCount));
        Ensure(ref _waypoints, _ownWaypoints, _count, system.floatShelf);
        for (var i = 0; i < _count; i++) _waypoints[i] = _table[i * _res];
        closedInUse = closing;
    }

    private bool closedInUse;

    /// <summary>Makes <paramref name="buffer"/> hold at least <paramref name="size"/> elements (its contents are not kept).</summary>
    private static void Ensure<T>(ref T[] buffer, T[] own, int size, ArrayShelf<T> shelf)
    {
        if (buffer.Length >= size) return;
        var bigger = shelf.Rent(size);
        if (!ReferenceEquals(buffer, own)) shelf.Return(buffer);
        buffer = bigger;
    }

    private static void Release<T>(ref T[] buffer, T[] own, ArrayShelf<T> shelf)
    {
        if (ReferenceEquals(buffer, own)) return;
        shelf.Return(buffer);
        buffer = own;
    }

    /// <summary>Gives borrowed arrays back to the shelf; the core keeps its own small ones.</summary>
    private void ReleaseBuffers()
    {
        if (system == null) return;
        Release(ref _input, _ownInput, system.vectorShelf);
        Release(ref _pts, _ownPts, system.vectorShelf);
        Release(ref _table, _ownTable, system.floatShelf);
        Release(ref _speeds, _ownSpeeds, system.floatShelf);
        Release(ref _waypoints, _ownWaypoints, system.floatShelf);
    }

    internal override float Distance() => _length;

    internal override void Evaluate(int loopIndex, float inLoop, bool forward, bool callbacks)
    {
        var e = Progress(loopIndex, inLoop, out var reversed);
        quietUntil = double.NegativeInfinity;
        if (sparseUnseen && forward && _count >= 2 && onUpdate == null && system.host.Unseen && !PassesWaypoint(e * _length))
        {
            behind = true;
            SetQuietUntil();
            return;
        }
        behind = false;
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
        if (sparseUnseen && forward && alive && !complete && onUpdate == null && system.host.Unseen) SetQuietUntil();
    }

    /// <summary>
    /// The playhead the next waypoint (or the end) is reached at, less a margin, for a plain drive
    /// (one pass, linear, no yoyo): frames short of it need no evaluation at all.
    /// </summary>
    private void SetQuietUntil()
    {
        if (loops != 1 || ease != Ease.Linear || duration <= 0f || _length <= 0f) return;
        var next = _waypoint + 1 < _count && WaypointsMatter ? System.Math.Min(_waypoints[_waypoint + 1] - 1e-5f, _length) : _length;
        quietUntil = (double)next / _length * duration - QuietMargin;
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

    /// <summary>Whether a playhead at <paramref name="s"/> reaches the end or a waypoint <see cref="Waypoints"/> would raise.</summary>
    private bool PassesWaypoint(float s)
    {
        if (s >= _length) return true;
        if (!WaypointsMatter) return false;
        if (_waypoint + 1 < _count && _waypoints[_waypoint + 1] <= s + 1e-5f) return true;
        return _waypoint - 1 >= 0 && _waypoints[_waypoint - 1] >= s - 1e-5f && s < _waypoints[_waypoint] - 1e-5f;
    }

    private bool WaypointsMatter => sparseWaypoints || onWaypointChange != null;

    /// <summary>Writes the place a skipped frame left out (the drive stops or pauses there).</summary>
    internal void Flush()
    {
        if (!behind) return;
        behind = false;
        if (transform is null || transform.destroyed || HasDeadTarget) return;
        var idx = LoopIndexAt(fullPos);
        Evaluate(idx, (float)(fullPos - (double)idx * duration), false, false);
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
        sparseUnseen = false;
        sparseWaypoints = true;
        ReleaseBuffers();
        _inputCount = _count = _tableCount = 0;
        _length = 0f;
        _waypoint = -1;
    }
}
