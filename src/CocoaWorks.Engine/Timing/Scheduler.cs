namespace CocoaWorks.Engine;

/// <summary>Named one-shot (or repeating) calls of components, on game time.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public MonoBehaviour owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public float repeat;
        public bool cancelled;
        public long order;
    }

    // Two due times this close are one moment (the clock is a sum of float steps).
    private const double Slack = 1e-9;

    // Made up front for this many pending calls: a line's actors schedule their next steps all the
    // time, and the rare moment more are pending than ever before would otherwise allocate mid-play.
    private const int Prepared = 128;

    private readonly List<Entry> _entries = new(Prepared);
    private readonly Stack<Entry> _free = new(Prepared);
    // No pending call is due before this (it may be earlier than the true first one, never later),
    // and whether a call fired or was cancelled since the last compaction: a frame with nothing
    // due and nothing changed leaves the list alone.
    private double _nextDue = double.PositiveInfinity;
    private bool _dirty;
    // The pass in progress: the calls due by the frame's time, sorted, and the next to run.
    private readonly List<Entry> _due = new(Prepared);
    private int _head;
    private bool _firing;
    private double _frameTime;
    private long _added;

    public Scheduler()
    {
        for (var i = 0; i < Prepared; i++) _free.Push(new Entry());
    }

    public int Count => _entries.Count;

    internal void Add(MonoBehaviour owner, string name, Action action, float delay, float repeat)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.owner = owner;
        e.name = name;
        e.action = action;
        // From the clock's moment: a call made by a late event (a tween's end, another call) counts from when that happened.
        e.due = Time.timeAsDouble + MathF.Max(0f, delay);
        e.repeat = repeat;
        e.cancelled = false;
        e.order = _added++;
        _entries.Add(e);
        if (e.due < _nextDue) _nextDue = e.due;
        if (_firing && e.due <= _frameTime + Slack) InsertDue(e);
    }

    internal void Cancel(MonoBehaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.owner, owner) && (name == null || e.name == name))
            {
                e.cancelled = true;
                _dirty = true;
            }
    }

    /// <summary>Whether a call may be due by <paramref name="time"/> (cheap: may say yes when a due call was cancelled).</summary>
    internal bool DueBy(double time) => _nextDue <= time + Slack;

    internal bool IsPending(MonoBehaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (name == null || e.name == name)) return true;
        return false;
    }

    /// <summary>
    /// Runs every call that fell due by the frame's time, earliest first (ties in order of
    /// registration), each with the clock at its due time; a call added meanwhile that falls due
    /// within the frame runs in the same pass, in its place.
    /// </summary>
    internal void Tick()
    {
        var now = Time.timeAsDouble;
        if (_nextDue > now + Slack)
        {
            if (_dirty) Compact();
            return;
        }
        _nextDue = double.PositiveInfinity;
        _due.Clear();
        _head = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.cancelled) continue;
            if (e.due > now + Slack)
            {
                if (e.due < _nextDue) _nextDue = e.due;
                continue;
            }
            InsertDue(e);
        }
        _frameTime = now;
        _firing = true;
        try
        {
            while (_head < _due.Count)
            {
                var e = _due[_head++];
                if (e.cancelled) continue;
                _dirty = true;
                if (!Object.IsAlive(e.owner)) { e.cancelled = true; continue; }
                var late = Math.Max(0d, now - e.due);
                if (e.repeat > 0f)
                {
                    e.due += e.repeat;
                    if (e.due <= now + Slack) InsertDue(e);
                    else if (e.due < _nextDue) _nextDue = e.due;
                }
                else e.cancelled = true;
                Time._late = late;
                try { e.action(); }
                catch (Exception ex) { Debug.LogError($"[{e.owner.GetType().Name}] invoke '{e.name}': {ex}"); }
                finally { Time._late = 0d; }
            }
        }
        finally
        {
            _firing = false;
            _due.Clear();
        }
        // Calls added during the pass that fall due later lowered _nextDue in Add.
        if (_dirty) Compact();
    }

    // Keeps _due[_head..] sorted by due time, then order of registration (a pass holds a few calls).
    private void InsertDue(Entry e)
    {
        var i = _due.Count;
        _due.Add(e);
        while (i > _head && Before(e, _due[i - 1]))
        {
            _due[i] = _due[i - 1];
            i--;
        }
        _due[i] = e;
    }

    private static bool Before(Entry a, Entry b) => a.due < b.due || (a.due == b.due && a.order < b.order);

    private void Compact()
    {
        _dirty = false;
        var w = 0;
        for (var r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.cancelled || !Object.IsAlive(e.owner))
            {
                e.owner = null!;
                e.action = null!;
                _free.Push(e);
            }
            else _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }

    internal void Clear()
    {
        _entries.Clear();
        _due.Clear();
        _head = 0;
        _nextDue = double.PositiveInfinity;
        _dirty = false;
    }
}
