/*
 * Plays nested tweens and callbacks placed at times on one timeline. Building calls add entries
 * and stretch duration, and are refused once the sequence has started. While playing, Evaluate
 * turns the loop position into a timeline time, MoveChildren picks the direction by comparing it
 * with the last one, and Visit brings each entry to that time. At the end of life, KillChildren
 * marks nested tweens dead but leaves them listed; ReturnChildren hands them to their pools and
 * must run before ResetForPool, which just clears the list.
 */
namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Nested tweens start (read their start values)
/// when the playhead first reaches them, so appended moves chain from where the previous one
/// ended. Callbacks and nested callbacks fire when the playhead passes them going forward;
/// rewinds (restart loops, the backward half of yoyo loops) only set values.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public TweenCore? tween;
        public Action? callback;
        public float at;
        public bool fired;
    }

    // Room for an ordinary timeline, so a pooled sequence's first use does not grow it.
    private readonly List<Entry> _entries = new(8);
    /// <summary>
    /// Start time of the latest added entry, where Join puts its tween. Appending an interval
    /// leaves it alone.
    /// </summary>
    private float _lastStart;
    private float _time;

    internal override Ease DefaultEase => Ease.Linear;

    internal int EntryCount => _entries.Count;

    internal override bool HasDeadTarget
    {
        get
        {
            if (base.HasDeadTarget) return true;
            for (var i = 0; i < _entries.Count; i++)
            {
                var t = _entries[i].tween;
                if (t != null && t.HasDeadTarget) return true;
            }
            return false;
        }
    }

    // ---- building ---------------------------------------------------------------------------

    private bool CanEdit()
    {
        if (!startedUp) return true;
        Debug.LogWarning("[Tweens] a sequence cannot change once it has started");
        return false;
    }

    /// <summary>Span a nested tween takes on the timeline (its delay and finite loops).</summary>
    private static float Span(TweenCore t) => t.delay + t.duration * System.Math.Max(t.loops, 1);

    /// <summary>
    /// Checks a tween and claims it for this sequence. Endless and speed-based tweens are converted
    /// first, because Span needs a finite length in seconds before the tween starts.
    /// </summary>
    private bool Adopt(TweenCore t)
    {
        if (ReferenceEquals(t, this) || t.isSequenced || t.startedUp)
        {
            Debug.LogWarning("[Tweens] only a new tween that is in no sequence can be added to a sequence");
            return false;
        }
        if (t.loops < 0)
        {
            Debug.LogWarning("[Tweens] an endless tween in a sequence plays one loop");
            t.loops = 1;
        }
        if (t.speedBased)
        {
            Debug.LogWarning("[Tweens] a speed-based tween in a sequence uses its value as seconds");
            t.speedBased = false;
            t.duration = t.durationArg;
        }
        t.isSequenced = true;
        t.playing = true;
        system.MarkDirty();
        return true;
    }

    internal void Insert(float at, TweenCore t)
    {
        if (!CanEdit() || !Adopt(t)) return;
        // The negated test also turns NaN into 0.
        if (!(at >= 0f)) at = 0f;
        _entries.Add(new Entry { tween = t, at = at });
        _lastStart = at;
        // With duration 2, a tween inserted at 1 with delay 0.5, duration 1 and 2 loops spans 2.5,
        // so duration becomes 3.5.
        duration = MathF.Max(duration, at + Span(t));
    }

    internal void Append(TweenCore t) => Insert(duration, t);

    internal void Join(TweenCore t) => Insert(_lastStart, t);

    internal void Prepend(TweenCore t)
    {
        if (!CanEdit() || !Adopt(t)) return;
        // Shifting comes before the insert, so the new entry itself stays at 0.
        Shift(Span(t));
        _entries.Insert(0, new Entry { tween = t, at = 0f });
        _lastStart = 0f;
    }

    internal void AppendInterval(float seconds)
    {
        if (!CanEdit() || !(seconds > 0f)) return;
        // An interval is no entry, just extra duration that the next Append starts after.
        duration += seconds;
    }

    internal void PrependInterval(float seconds)
    {
        if (!CanEdit() || !(seconds > 0f)) return;
        Shift(seconds);
    }

    internal void InsertCallback(float at, Action callback)
    {
        if (!CanEdit()) return;
        if (!(at >= 0f)) at = 0f;
        _entries.Add(new Entry { callback = callback, at = at });
        _lastStart = at;
        duration = MathF.Max(duration, at);
    }

    private void Shift(float by)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.at += by;
            _entries[i] = e;
        }
        _lastStart += by;
        duration += by;
    }

    // ---- playing ---------------------------------------------------------------------------

    internal override void Evaluate(int loopIndex, float inLoop, bool forward, bool callbacks)
    {
        var e = Progress(loopIndex, inLoop, out _);
        MoveChildren(duration * e, callbacks);
    }

    private void MoveChildren(float to, bool callbacks)
    {
        var from = _time;
        _time = to;
        if (to >= from)
        {
            // A callback may kill the sequence, so alive is checked before each visit.
            for (var i = 0; i < _entries.Count && alive; i++) Visit(i, to, true, callbacks);
        }
        else
        {
            // Backwards: latest first, so the earliest tween of a target sets its value last.
            for (var i = _entries.Count - 1; i >= 0 && alive; i--) Visit(i, to, false, false);
        }
    }

    private void Visit(int i, float to, bool forward, bool callbacks)
    {
        var e = _entries[i];
        if (e.callback != null)
        {
            if (forward && !e.fired && to >= e.at)
            {
                // Stored before the call, so a callback that moves this sequence again does not
                // fire twice. With callbacks off the entry still counts as passed.
                e.fired = true;
                _entries[i] = e;
                if (callbacks) Fire(e.callback);
            }
            else if (!forward && e.fired && to < e.at)
            {
                e.fired = false;
                _entries[i] = e;
            }
            return;
        }
        var t = e.tween!;
        // Time inside the nested tween: for an entry at 1 with delay 0.5, a playhead at 2 gives
        // 0.5.
        double local = to - e.at - t.delay;
        if (local < 0)
        {
            // Rewound to before its start, a started tween returns to its start value; one never
            // started is left untouched.
            if (t.startedUp && t.fullPos > 0) t.GoTo(0, false);
            return;
        }
        if (!t.startedUp) t.Startup(callbacks && forward);
        var total = t.TotalDuration;
        if (local > total) local = total;
        // Skips a tween already in place, but not one at its end and still incomplete: a
        // zero-length tween has local, total and fullPos all 0 and still needs GoTo to complete.
        if (local == t.fullPos && (t.complete || local < total)) return;
        t.GoTo(local, callbacks && forward);
    }

    internal override void BeginLoop(int loopIndex, bool callbacks)
    {
        if (loopType != LoopType.Yoyo) MoveChildren(0f, false);
        // Must follow the rewind: a move from 0 to 0 counts as forward and marks callbacks at 0 as
        // fired.
        ResetFired();
    }

    internal override void OnRestart()
    {
        _time = 0f;
        ResetFired();
    }

    private void ResetFired()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.fired) continue;
            e.fired = false;
            _entries[i] = e;
        }
    }

    /// <summary>Kills the nested tweens with the sequence (their handles go stale at once).</summary>
    internal void KillChildren()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].tween;
            if (t == null || !t.alive) continue;
            if (t is SequenceCore inner) inner.KillChildren();
            t.MarkDead();
            t.playing = false;
            t.version++;
        }
    }

    internal void ReturnChildren()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].tween;
            if (t == null) continue;
            // Inner sequences go first, since resetting one clears the list its own tweens are
            // found by.
            if (t is SequenceCore inner) inner.ReturnChildren();
            t.ResetForPool();
            t.pool.Return(t);
        }
        _entries.Clear();
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _entries.Clear();
        _lastStart = 0f;
        _time = 0f;
    }
}
