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
    }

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
        e.due = Time.timeAsDouble + MathF.Max(0f, delay);
        e.repeat = repeat;
        e.cancelled = false;
        _entries.Add(e);
        if (e.due < _nextDue) _nextDue = e.due;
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

    internal bool IsPending(MonoBehaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (name == null || e.name == name)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, in due order of registration.</summary>
    internal void Tick()
    {
        var now = Time.timeAsDouble;
        if (_nextDue > now + 1e-9)
        {
            if (_dirty) Compact();
            return;
        }
        // Calls added during the pass lower it again.
        _nextDue = double.PositiveInfinity;
        var next = double.PositiveInfinity;
        var n = _entries.Count;
        for (var i = 0; i < n && i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.cancelled) continue;
            if (e.due > now + 1e-9)
            {
                if (e.due < next) next = e.due;
                continue;
            }
            _dirty = true;
            if (!Object.IsAlive(e.owner)) { e.cancelled = true; continue; }
            if (e.repeat > 0f)
            {
                e.due += e.repeat;
                if (e.due < next) next = e.due;
            }
            else e.cancelled = true;
            try { e.action(); }
            catch (Exception ex) { Debug.LogError($"[{e.owner.GetType().Name}] invoke '{e.name}': {ex}"); }
        }
        if (next < _nextDue) _nextDue = next;
        if (_dirty) Compact();
    }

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
        _nextDue = double.PositiveInfinity;
        _dirty = false;
    }
}
