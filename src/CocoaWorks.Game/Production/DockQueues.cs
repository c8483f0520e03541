namespace CocoaWorks.Game.Production;

/// <summary>
/// The unloading dock's two queues, one per forklift group, and which of them the bay serves.
/// After an unload the bay switches to the other queue when that one holds forklifts; an idle
/// bay whose own queue is empty takes the other queue's head at once, so a forklift never
/// waits at a free bay. The callbacks tell each forklift its slot (0 = at the bay entry) and
/// send the unloaded head away.
/// </summary>
public sealed class DockQueues<T> where T : class
{
    private readonly List<T> _near = new(8);
    private readonly List<T> _far = new(8);

    /// <summary>The queue the bay serves: 1 (near group) or 2 (far group).</summary>
    public int index = 1;

    /// <summary>A forklift is in the bay (from its unload start until it backed out).</summary>
    public bool busy;

    public IReadOnlyList<T> near => _near;
    public IReadOnlyList<T> far => _far;

    public List<T> Queue(int group) => group == 2 ? _far : _near;

    /// <summary>Adds a forklift at the tail of its group's queue; returns its slot.</summary>
    public int Join(T forklift, int group)
    {
        var q = Queue(group);
        var slot = q.Count;
        q.Add(forklift);
        return slot;
    }

    /// <summary>
    /// The forklift at slot 0 of its group asks for the bay: true (and the bay is taken) when
    /// its queue is served, or when the served queue is empty and the bay idles.
    /// </summary>
    public bool TryStartUnload(T forklift, int group)
    {
        var q = Queue(group);
        if (q.Count == 0 || !ReferenceEquals(q[0], forklift) || busy) return false;
        if (index != group)
        {
            if (Queue(index).Count != 0) return false;
            index = group;
        }
        busy = true;
        return true;
    }

    /// <summary>
    /// The head of <paramref name="group"/> has unloaded and backed out: it leaves, the bay
    /// switches to the other queue if that one has forklifts, and both queues move up.
    /// </summary>
    public void Finish(int group, Action<T> leave, Action<T, int> moveTo)
    {
        busy = false;
        var own = Queue(group);
        if (own.Count == 0) return;
        var head = own[0];
        own.RemoveAt(0);
        leave(head);
        var other = Queue(group == 2 ? 1 : 2);
        if (other.Count > 0)
        {
            index = group == 2 ? 1 : 2;
            for (var i = 0; i < other.Count; i++) moveTo(other[i], i);
        }
        for (var i = 0; i < own.Count; i++) moveTo(own[i], i);
    }

    public bool Contains(T forklift) => _near.Contains(forklift) || _far.Contains(forklift);

    /// <summary>Drops a forklift from either queue (it was destroyed).</summary>
    public void Remove(T forklift)
    {
        _near.Remove(forklift);
        _far.Remove(forklift);
    }
}
