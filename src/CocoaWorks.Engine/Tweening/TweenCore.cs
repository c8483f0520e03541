namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// The pooled state behind a tween handle: settings, callbacks and the playhead. Subclasses
/// capture their start values on <see cref="OnStartup"/> and apply a shaped progress in
/// <see cref="Evaluate"/>. A core is reused after it was killed; <see cref="version"/> changes
/// at every kill so that old handles stop reaching it.
/// </summary>
internal abstract class TweenCore
{
    internal TweenSystem system = null!;
    internal ITweenPool pool = null!;
    internal int version = 1;

    /// <summary>Created and not killed.</summary>
    internal bool alive;
    /// <summary>Owned by a sequence (the system does not tick it; the sequence does).</summary>
    internal bool isSequenced;

    // ---- settings --------------------------------------------------------------------------
    internal object? id;
    internal object? target;
    internal Object? engineTarget;
    internal float delay;
    internal float duration;
    internal float durationArg;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal bool speedBased;
    internal bool relative;
    internal bool unscaled;
    internal bool autoKill = true;
    internal float timeScale = 1f;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    // ---- state -----------------------------------------------------------------------------
    internal bool playing;
    internal bool startedUp;
    internal bool complete;
    internal bool completeFired;
    internal float delayElapsed;
    /// <summary>Playhead in seconds, loops included, delay excluded.</summary>
    internal double fullPos;
    /// <summary>
    /// A playhead short of this changes nothing anyone sees (a sparse drive with an unseen host,
    /// short of its next waypoint): the frame only moves the playhead and leaves the target behind.
    /// </summary>
    internal double quietUntil = double.NegativeInfinity;
    /// <summary>The target was left behind the playhead by quiet frames (written when the tween stops or pauses).</summary>
    internal bool behind;
    /// <summary>The clock's moment when the tween was made (an event part-way through a frame makes it earlier than the frame's time) and that frame.</summary>
    internal double bornAt;
    internal int bornFrame;
    /// <summary>The system ticked it once: its first tick runs from <see cref="bornAt"/> instead of a whole frame.</summary>
    internal bool ticked;

    internal virtual Ease DefaultEase => system.defaultEase;

    // What this live core is counted under, so a kill by target or id can tell at once that nothing matches.
    private Object? _countedTarget;
    private bool _countedId;

    /// <summary>Sets the target (an engine object also stops the tween when destroyed) and keeps the live counts.</summary>
    internal void SetTarget(object? value, Object? engine)
    {
        target = value;
        engineTarget = engine;
        Uncount(idToo: false);
        if (alive && value is Object o)
        {
            o._liveTweens++;
            o._lastTween = this;
            _countedTarget = o;
        }
    }

    internal void SetId(object? value)
    {
        id = value;
        if (_countedId && value == null)
        {
            _countedId = false;
            system.liveIds--;
        }
        else if (!_countedId && value != null && alive)
        {
            _countedId = true;
            system.liveIds++;
        }
    }

    /// <summary>The core stops being live (killed, or ended with its sequence).</summary>
    internal void MarkDead()
    {
        alive = false;
        Uncount(idToo: true);
    }

    private void Uncount(bool idToo)
    {
        if (_countedTarget is { } o)
        {
            o._liveTweens--;
            if (ReferenceEquals(o._lastTween, this)) o._lastTween = null;
            _countedTarget = null;
        }
        if (idToo && _countedId)
        {
            _countedId = false;
            system.liveIds--;
        }
    }

    internal void Activate(TweenSystem owner, ITweenPool from)
    {
        system = owner;
        pool = from;
        alive = true;
        playing = true;
        ease = DefaultEase;
    }

    /// <summary>Total length of the loops in seconds (infinite for endless loops).</summary>
    internal double TotalDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    internal int CompletedLoops => duration <= 0f
        ? (complete ? System.Math.Max(loops, 1) : 0)
        : (int)System.Math.Min(System.Math.Floor(fullPos / duration), loops < 0 ? int.MaxValue : loops);

    /// <summary>True when an engine object it animates was destroyed.</summary>
    internal virtual bool HasDeadTarget => engineTarget is not null && engineTarget.destroyed;

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>One frame for a tween the system owns; <paramref name="dt"/> is scaled or unscaled frame time.</summary>
    internal void Tick(float dt)
    {
        if (!playing || complete) return;
        var first = !ticked;
        if (first)
        {
            ticked = true;
            // Runs from the moment it was made: a tween made this frame (or late in the last) gets
            // the part of the frame after that moment, not the whole frame nor the frame after.
            if (!unscaled && Time._frameCount - bornFrame <= 1) dt = (float)System.Math.Max(0d, Time._time - bornAt);
        }
        dt *= timeScale;
        if (!(dt > 0f) && !(first && dt == 0f)) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        if (!startedUp)
        {
            Startup(true);
            if (!alive) return;
        }
        var p = fullPos + dt;
        if (p < quietUntil)
        {
            fullPos = p;
            behind = true;
            return;
        }
        // Ending part-way through the frame: its completion (and whatever that starts) happens at
        // that moment, the rest of the frame goes to what comes next.
        var over = unscaled || loops < 0 ? 0d : p - TotalDuration;
        if (!(over > 0d) || !(timeScale > 0f))
        {
            GoTo(p, true);
            return;
        }
        var before = Time._late;
        Time._late = before + over / timeScale;
        try { GoTo(p, true); }
        finally { Time._late = before; }
    }

    /// <summary>
    /// Moves the playhead alone when the frame keeps it short of <see cref="quietUntil"/> (the
    /// same as <see cref="Tick"/> would then do); false when the frame needs a full tick.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool Quiet(float dt)
    {
        if (!ticked || complete || !startedUp || delayElapsed < delay) return false;
        var step = dt * timeScale;
        if (!(step > 0f)) return false;
        var p = fullPos + step;
        if (!(p < quietUntil)) return false;
        fullPos = p;
        behind = true;
        return true;
    }

    internal void Startup(bool callbacks)
    {
        startedUp = true;
        OnStartup();
        if (speedBased && !isSequenced)
        {
            var distance = Distance();
            duration = durationArg > 0f && float.IsFinite(distance) ? distance / durationArg : 0f;
        }
        if (callbacks) Fire(onStart);
    }

    /// <summary>Moves the playhead and raises update and completion (completion kills unless told not to).</summary>
    internal void GoTo(double p, bool callbacks)
    {
        MoveTo(p, callbacks);
        if (!alive) return;
        if (callbacks) Fire(onUpdate);
        if (!alive || !complete) return;
        if (!completeFired)
        {
            completeFired = true;
            if (callbacks) Fire(onComplete);
            if (!alive) return;
        }
        if (autoKill && !isSequenced) system.Kill(this, fireOnKill: true);
    }

    private void MoveTo(double p, bool callbacks)
    {
        if (!startedUp) Startup(callbacks);
        if (!alive) return;
        if (duration <= 0f)
        {
            if (complete && p >= fullPos) return;
            fullPos = 0;
            Evaluate(System.Math.Max(loops, 1) - 1, 0f, true, callbacks);
            if (!alive) return;
            complete = true;
            if (callbacks) Fire(onStepComplete);
            return;
        }
        var total = TotalDuration;
        if (p > total) p = total;
        if (p < 0) p = 0;
        if (p < fullPos)
        {
            // Rewinding (restart, sequence rewind): values only, no callbacks.
            fullPos = p;
            complete = false;
            completeFired = false;
            var idx = LoopIndexAt(p);
            Evaluate(idx, (float)(p - (double)idx * duration), false, false);
            return;
        }
        if (complete) return;
        while (true)
        {
            var idx = LoopIndexAt(fullPos);
            var loopStart = (double)idx * duration;
            var loopEnd = loopStart + duration;
            if (p < loopEnd)
            {
                fullPos = p;
                Evaluate(idx, (float)(p - loopStart), true, callbacks);
                return;
            }
            fullPos = loopEnd;
            Evaluate(idx, duration, true, callbacks);
            if (!alive) return;
            var last = loops >= 0 && idx + 1 >= loops;
            if (callbacks) Fire(onStepComplete);
            if (!alive) return;
            if (last)
            {
                complete = true;
                return;
            }
            BeginLoop(idx + 1, callbacks);
            if (!alive) return;
        }
    }

    internal int LoopIndexAt(double p)
    {
        var idx = (int)System.Math.Floor(p / duration);
        if (loops >= 0 && idx >= loops) idx = loops - 1;
        return idx < 0 ? 0 : idx;
    }

    /// <summary>Shapes the in-loop time into eased progress and applies it. Sequences override it.</summary>
    internal virtual void Evaluate(int loopIndex, float inLoop, bool forward, bool callbacks) =>
        Apply(Progress(loopIndex, inLoop, out var reversed), loopType == LoopType.Incremental ? loopIndex : 0, reversed);

    /// <summary>Eased progress of a loop; yoyo loops with an odd index run backwards.</summary>
    internal float Progress(int loopIndex, float inLoop, out bool reversed)
    {
        var t = duration > 0f ? inLoop / duration : 1f;
        if (t > 1f) t = 1f;
        reversed = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        if (reversed) t = 1f - t;
        return Easing.Evaluate(ease, t, overshoot);
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/>, <paramref name="increments"/> loops shifted.</summary>
    internal virtual void Apply(float e, int increments, bool travellingBack) { }

    /// <summary>Reads the start values (first frame after the delay, or when a sequence reaches it).</summary>
    internal virtual void OnStartup() { }

    /// <summary>Size of the change, for speed-based durations (units, degrees).</summary>
    internal virtual float Distance() => 0f;

    /// <summary>A new loop begins after a loop boundary was crossed going forward.</summary>
    internal virtual void BeginLoop(int loopIndex, bool callbacks) { }

    // ---- control -------------------------------------------------------------------------------

    internal void Restart()
    {
        delayElapsed = 0f;
        playing = true;
        if (startedUp) GoTo(0, false);
        complete = false;
        completeFired = false;
        OnRestart();
    }

    internal virtual void OnRestart() { }

    /// <summary>Jumps to the end (the end of the current loop for endless loops) and completes.</summary>
    internal void Complete()
    {
        if (!alive || complete) return;
        delayElapsed = delay;
        if (!startedUp)
        {
            Startup(true);
            if (!alive) return;
        }
        if (loops < 0)
        {
            // Endless: finish the loop in progress, then end there.
            var idx = duration > 0f ? System.Math.Floor(fullPos / duration) : 0;
            loops = (int)idx + 1;
        }
        GoTo(TotalDuration, true);
    }

    internal void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogError($"[Tweens] callback of tween {Describe()} failed: {e}"); }
    }

    internal string Describe() => $"'{id ?? target?.ToString() ?? GetType().Name}'";

    /// <summary>Clears references and state before the core goes back to its pool.</summary>
    internal virtual void ResetForPool()
    {
        MarkDead();
        isSequenced = false;
        id = target = null;
        engineTarget = null;
        delay = duration = durationArg = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        overshoot = Easing.DefaultOvershoot;
        speedBased = relative = unscaled = false;
        autoKill = true;
        timeScale = 1f;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        playing = startedUp = complete = completeFired = false;
        delayElapsed = 0f;
        fullPos = 0;
        quietUntil = double.NegativeInfinity;
        behind = false;
        bornAt = 0;
        bornFrame = 0;
        ticked = false;
    }
}

internal interface ITweenPool
{
    void Return(TweenCore core);
}

/// <summary>A free list of one kind of core.</summary>
internal sealed class TweenPool<T> : ITweenPool where T : TweenCore, new()
{
    private readonly Stack<T> _free = new();

    public int FreeCount => _free.Count;

    /// <summary>Cores this pool made so far (in use and free).</summary>
    public int Created { get; private set; }

    public T Get()
    {
        if (_free.Count > 0) return _free.Pop();
        Created++;
        return new T();
    }

    /// <summary>Makes cores until <paramref name="total"/> exist, so that many in use at once creates none later.</summary>
    public void Reserve(int total)
    {
        _free.EnsureCapacity(total);
        while (Created < total)
        {
            Created++;
            _free.Push(new T());
        }
    }

    /// <summary>Makes cores until at least <paramref name="count"/> are free, with room for every core made so far to come back.</summary>
    public void EnsureFree(int count)
    {
        while (_free.Count < count)
        {
            Created++;
            _free.Push(new T());
        }
        _free.EnsureCapacity(Created);
    }

    public void Return(TweenCore core) => _free.Push((T)core);

    public void Clear() => _free.Clear();
}
