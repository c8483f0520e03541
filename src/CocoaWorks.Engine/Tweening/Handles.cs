using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

/// <summary>Something that refers to a running tween: <see cref="Tween"/>, <see cref="Sequence"/>, <see cref="PathTween"/>.</summary>
public interface ITweenHandle
{
    Tween AsTween { get; }
}

/// <summary>
/// A handle to a tween. Handles are small values: copy and store them freely. Once the tween
/// was killed (or completed and auto-killed) the handle is stale: <c>IsActive()</c> is false and
/// every operation on it does nothing, even after the tween object is reused for another tween.
/// <c>default(Tween)</c> is such a stale handle.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.version;
    }

    public Tween AsTween => this;

    /// <summary>The live core, or null when the handle is stale.</summary>
    internal TweenCore? Core => _core != null && _core.version == _version && _core.alive ? _core : null;

    /// <summary>Speed multiplier of this tween, changeable while it runs (applies on the next frame).</summary>
    public float timeScale
    {
        get => Core?.timeScale ?? 0f;
        set
        {
            if (Core is { } c && float.IsFinite(value) && value >= 0f) c.timeScale = value;
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Core is { } c ? $"Tween {c.Describe()}" : "Tween (inactive)";
}

/// <summary>A handle to a sequence: a timeline of tweens, intervals and callbacks.</summary>
public readonly struct Sequence : ITweenHandle
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    public Tween AsTween => _tween;

    public static implicit operator Tween(Sequence s) => s._tween;

    internal SequenceCore? Core => _tween.Core as SequenceCore;

    public float timeScale
    {
        get => _tween.timeScale;
        set { var t = _tween; t.timeScale = value; }
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append<T>(T tween) where T : struct, ITweenHandle
    {
        if (Resolve(tween) is { } t) Core!.Append(t);
        return this;
    }

    /// <summary>Adds a tween at the start time of the previously added tween or callback.</summary>
    public Sequence Join<T>(T tween) where T : struct, ITweenHandle
    {
        if (Resolve(tween) is { } t) Core!.Join(t);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atSeconds"/> (the timeline grows if it ends later).</summary>
    public Sequence Insert<T>(float atSeconds, T tween) where T : struct, ITweenHandle
    {
        if (Resolve(tween) is { } t) Core!.Insert(atSeconds, t);
        return this;
    }

    /// <summary>Adds a tween at the start and moves everything else later by its length.</summary>
    public Sequence Prepend<T>(T tween) where T : struct, ITweenHandle
    {
        if (Resolve(tween) is { } t) Core!.Prepend(t);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Core?.AppendInterval(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Core?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Core is { } s && callback != null) s.InsertCallback(s.duration, callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Core is { } s && callback != null) s.InsertCallback(atSeconds, callback);
        return this;
    }

    private TweenCore? Resolve<T>(T tween) where T : struct, ITweenHandle
    {
        if (Core == null) return null;
        var c = tween.AsTween.Core;
        if (c == null) Debug.LogWarning("[Tweens] a stale tween handle cannot join a sequence");
        return c;
    }
}

/// <summary>A handle to a path tween, with the path's own settings.</summary>
public readonly struct PathTween : ITweenHandle
{
    private readonly Tween _tween;

    internal PathTween(PathCore core) => _tween = new Tween(core);

    public Tween AsTween => _tween;

    public static implicit operator Tween(PathTween p) => p._tween;

    internal PathCore? Core => _tween.Core as PathCore;

    public float timeScale
    {
        get => _tween.timeScale;
        set { var t = _tween; t.timeScale = value; }
    }

    /// <summary>Faces the direction of travel (or away from it, for reversing) all along the drive.</summary>
    public PathTween SetLookAlongPath(bool faceBackwards = false, bool keepLevel = false)
    {
        if (Core is { } p)
        {
            p.look = PathLook.AlongPath;
            p.faceBackwards = faceBackwards;
            p.keepLevel = keepLevel;
        }
        return this;
    }

    /// <summary>Keeps facing a fixed world point while driving.</summary>
    public PathTween SetLookAt(Vector3 worldPoint, bool keepLevel = false)
    {
        if (Core is { } p)
        {
            p.look = PathLook.AtPoint;
            p.lookPoint = worldPoint;
            p.keepLevel = keepLevel;
        }
        return this;
    }

    /// <summary>Keeps facing another transform while driving.</summary>
    public PathTween SetLookAt(Transform target, bool keepLevel = false)
    {
        if (Core is { } p && Object.IsAlive(target))
        {
            p.look = PathLook.AtTransform;
            p.lookTransform = target;
            p.keepLevel = keepLevel;
        }
        return this;
    }

    /// <summary>The up direction used when facing (world +Y unless told).</summary>
    public PathTween SetUp(Vector3 up)
    {
        if (Core is { } p && up.LengthSquared() > 1e-12f) p.up = Vector3.Normalize(up);
        return this;
    }

    /// <summary>Drives back to the first point at the end.</summary>
    public PathTween SetClosed(bool closed = true)
    {
        if (Core is { } p && !p.startedUp) p.closed = closed;
        return this;
    }

    /// <summary>Called with the waypoint's index each time the drive reaches one (0 = the start).</summary>
    public PathTween OnWaypointChange(Action<int> callback)
    {
        if (Core is { } p) p.onWaypointChange = callback;
        return this;
    }

    /// <summary>
    /// For motion only a viewer sees (a conveyor's items): with an unseen host the transform is
    /// written only at waypoints, at the end and when the drive is stopped or paused.
    /// </summary>
    /// <remarks>
    /// <paramref name="atWaypoints"/> false: nothing reads the place at the waypoints either, so a drive
    /// with no waypoint callback is written only at its end (and when stopped or paused); one with a
    /// callback still runs each waypoint's frame in full.
    /// </remarks>
    public PathTween SetSparseWhenUnseen(bool sparse = true, bool atWaypoints = true)
    {
        if (Core is { } p)
        {
            p.sparseUnseen = sparse;
            p.sparseWaypoints = atWaypoints;
        }
        return this;
    }

    /// <summary>Length of the drive in units (0 until it started).</summary>
    public float PathLength() => Core?.Length ?? 0f;
}
