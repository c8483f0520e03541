namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// Runs every tween of one host in its Update phase (after components). Tweens are pooled:
/// a killed tween goes back to a free list at the end of the tick and its handles go stale.
/// Created on first use; reach it through <see cref="Tweens"/>.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private static TweenSystem? _cached;

    private readonly CoreList _tweens = new(256);
    private readonly List<SequenceCore> _deadSequences = new();
    private bool _dirty;

    internal readonly TweenPool<ValueCore<float>> floatPool = new();
    internal readonly TweenPool<ValueCore<System.Numerics.Vector2>> vector2Pool = new();
    internal readonly TweenPool<ValueCore<System.Numerics.Vector3>> vector3Pool = new();
    internal readonly TweenPool<ValueCore<System.Numerics.Quaternion>> quaternionPool = new();
    internal readonly TweenPool<ValueCore<Color>> colorPool = new();
    internal readonly TweenPool<TransformCore> transformPool = new();
    internal readonly TweenPool<ShakeCore> shakePool = new();
    internal readonly TweenPool<PathCore> pathPool = new();
    internal readonly TweenPool<SequenceCore> sequencePool = new();

    /// <summary>Arrays lent to path cores whose path is longer than their own arrays hold.</summary>
    internal readonly ArrayShelf<System.Numerics.Vector3> vectorShelf = new();
    internal readonly ArrayShelf<float> floatShelf = new();
    /// <summary>Curved drives' tables by their points (vehicles drive the same roads again and again).</summary>
    internal readonly PathTables pathTables = new();

    internal TweenRandom random = new(DefaultSeed);
    internal Ease defaultEase = Ease.OutQuad;

    public const int DefaultSeed = 20240611;

    // A chain of zero-length tweens must not hold the frame: past this many, the rest run next frame (still from their moment).
    private const int MaxChainedPerFrame = 4096;

    /// <summary>The current host's tween system, added to it on first use.</summary>
    public static TweenSystem Current
    {
        get
        {
            var host = EngineHost.Current;
            var cached = _cached;
            if (cached != null && ReferenceEquals(cached.host, host)) return cached;
            return _cached = host.GetOrAddSystem<TweenSystem>();
        }
    }

    /// <summary>Tweens the system holds, sequenced ones excluded (diagnostics, tests).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
                if (_tweens[i].alive && !_tweens[i].isSequenced) n++;
            return n;
        }
    }

    /// <summary>Killed tweens waiting for reuse, all kinds together (tests check recycling).</summary>
    public int PooledCount =>
        floatPool.FreeCount + vector2Pool.FreeCount + vector3Pool.FreeCount + quaternionPool.FreeCount + colorPool.FreeCount +
        transformPool.FreeCount + shakePool.FreeCount + pathPool.FreeCount + sequencePool.FreeCount;

    internal T Spawn<T>(TweenPool<T> pool) where T : TweenCore, new()
    {
        var core = pool.Get();
        core.Activate(this, pool);
        core.bornAt = Time.timeAsDouble;
        core.bornFrame = Time._frameCount;
        core.ticked = false;
        _tweens.Add(core);
        return core;
    }

    internal TweenPool<ValueCore<T>> ValuePool<T>() where T : struct
    {
        object pool = typeof(T) == typeof(float) ? floatPool
            : typeof(T) == typeof(System.Numerics.Vector2) ? vector2Pool
            : typeof(T) == typeof(System.Numerics.Vector3) ? vector3Pool
            : typeof(T) == typeof(System.Numerics.Quaternion) ? quaternionPool
            : typeof(T) == typeof(Color) ? colorPool
            : throw new NotSupportedException($"no tween for {typeof(T).Name}");
        return (TweenPool<ValueCore<T>>)pool;
    }

    /// <summary>Live cores with an id (a kill by key must then look at every tween).</summary>
    internal int liveIds;

    internal void MarkDirty() => _dirty = true;

    /// <summary>Tweens made now for that many running at once (see <see cref="Tweens.Reserve"/>); the tween list gets room for them too.</summary>
    public void Reserve(int paths, int transforms, int shakes, int longPaths)
    {
        pathPool.Reserve(paths);
        if (paths > 0) pathTables.Prepare();
        transformPool.Reserve(transforms);
        shakePool.Reserve(shakes);
        // Up to 16 points curved at resolution 10: the arrays such a drive borrows (see PathCore);
        // a shorter drive takes them too when no smaller spare is left.
        for (var i = 0; i < longPaths; i++)
        {
            vectorShelf.Return(new System.Numerics.Vector3[32]);
            vectorShelf.Return(new System.Numerics.Vector3[32]);
            floatShelf.Return(new float[256]);
            floatShelf.Return(new float[256]);
            floatShelf.Return(new float[32]);
        }
        _tweens.EnsureCapacity(Math.Max(0, paths) + Math.Max(0, transforms) + Math.Max(0, shakes) + 64);
    }

    /// <summary>
    /// Room for a burst of that many more sequences, transform and float tweens on top of what runs
    /// now (see <see cref="Tweens.ReserveFree"/>): they and the tweens their callbacks start then make
    /// nothing while they play and end.
    /// </summary>
    public void ReserveFree(int sequences, int transforms, int floats)
    {
        sequencePool.EnsureFree(Math.Max(0, sequences));
        transformPool.EnsureFree(Math.Max(0, transforms));
        floatPool.EnsureFree(Math.Max(0, floats));
        _tweens.EnsureCapacity(_tweens.Count + Math.Max(0, sequences) + Math.Max(0, transforms) + Math.Max(0, floats));
        _deadSequences.EnsureCapacity(sequencePool.Created);
    }

    public void SetRandomSeed(int seed) => random = new TweenRandom(seed);

    public override void Update() => Tick(catchUp: false);

    // Only the tweens late calls made after the first pass, from their moment.
    public override void CatchUp() => Tick(catchUp: true);

    private void Tick(bool catchUp)
    {
        var dt = Time.deltaTime;
        var udt = Time.unscaledDeltaTime;
        {
            // Tweens made during the tick by a tween that ended part-way through the frame (the next
            // move of a chain) run in this pass from that moment; others made now start next frame.
            var n = _tweens.Count;
            var chained = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if ((catchUp || i >= n) && (t.ticked || !(t.bornAt < Time._time) || ++chained > MaxChainedPerFrame)) continue;
                if (!t.alive || t.isSequenced || !t.playing) continue;
                // A quiet frame writes nothing to the target: it needs no look at it either.
                if (t.Quiet(t.unscaled ? udt : dt)) continue;
                if (t.HasDeadTarget)
                {
                    Kill(t, fireOnKill: false);
                    continue;
                }
                try { t.Tick(t.unscaled ? udt : dt); }
                catch (Exception e)
                {
                    Debug.LogError($"[Tweens] tween {t.Describe()} failed and was stopped: {e}");
                    Kill(t, fireOnKill: false);
                }
            }
        }
        if (_dirty) Compact();
    }

    /// <summary>Ends a tween: its handles go stale now, the core is recycled at the end of the tick.</summary>
    internal void Kill(TweenCore t, bool fireOnKill)
    {
        if (!t.alive) return;
        if (t is SequenceCore s) s.KillChildren();
        else if (t is PathCore p) p.Flush();
        t.MarkDead();
        t.playing = false;
        t.version++;
        _dirty = true;
        if (fireOnKill) t.Fire(t.onKill);
    }

    private void Compact()
    {
        _dirty = false;
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.alive)
            {
                // Nested cores go back with their sequence, after this pass (they may sit later in the list).
                if (t.isSequenced) continue;
                if (t is SequenceCore s) _deadSequences.Add(s);
                else
                {
                    t.ResetForPool();
                    t.pool.Return(t);
                }
                continue;
            }
            if (t.isSequenced) continue;
            if (w != r) _tweens[w] = t;
            w++;
        }
        _tweens.Truncate(w);
        for (var i = 0; i < _deadSequences.Count; i++)
        {
            var s = _deadSequences[i];
            s.ReturnChildren();
            s.ResetForPool();
            s.pool.Return(s);
        }
        _deadSequences.Clear();
    }

    // ---- queries and bulk control ------------------------------------------------------------

    private static bool Matches(TweenCore t, object key) =>
        ReferenceEquals(t.target, key) || (t.id != null && (ReferenceEquals(t.id, key) || t.id.Equals(key)));

    internal int KillMatching(object? key, bool complete)
    {
        // With no tween holding an id, a kill by an engine object needs only the tweens counted under
        // it: none, or (a vehicle stopping the drive that just ended) the one it counted last.
        if (key is Object o && liveIds == 0)
        {
            if (o._liveTweens == 0) return 0;
            if (o._liveTweens == 1 && o._lastTween is { } only)
            {
                if (only.isSequenced) return 0;
                if (complete) Guard(only, static c => c.Complete());
                if (only.alive) Kill(only, fireOnKill: true);
                return 1;
            }
        }
        var killed = 0;
        var n = _tweens.Count;
        for (var i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.alive || t.isSequenced) continue;
            if (key != null && !Matches(t, key)) continue;
            if (complete) Guard(t, static c => c.Complete());
            if (t.alive) Kill(t, fireOnKill: true);
            killed++;
        }
        return killed;
    }

    internal int Collect(object key, List<Tween>? results)
    {
        var found = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.alive || t.isSequenced || !Matches(t, key)) continue;
            found++;
            results?.Add(new Tween(t));
        }
        return found;
    }

    internal int Playing()
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.alive && !t.isSequenced && t.playing && !t.complete) n++;
        }
        return n;
    }

    /// <summary>Runs a control operation; a failing callback or setter stops that tween instead of the caller.</summary>
    internal void Guard(TweenCore t, Action<TweenCore> op)
    {
        try { op(t); }
        catch (Exception e)
        {
            Debug.LogError($"[Tweens] tween {t.Describe()} failed and was stopped: {e}");
            Kill(t, fireOnKill: false);
        }
    }

    public override void Shutdown()
    {
        for (var i = 0; i < _tweens.Count; i++) Kill(_tweens[i], fireOnKill: false);
        _tweens.Clear();
        floatPool.Clear();
        vector2Pool.Clear();
        vector3Pool.Clear();
        quaternionPool.Clear();
        colorPool.Clear();
        transformPool.Clear();
        shakePool.Clear();
        pathPool.Clear();
        sequencePool.Clear();
        if (ReferenceEquals(_cached, this)) _cached = null;
    }
}
