/*
 * Pins down how two queues share one unloading bay. Each test joins plain F objects to queue 1 or
 * 2, starts an unload with TryStartUnload and ends it through the Finish helper, whose callbacks
 * write the result back into the F objects. xUnit builds a new instance for each test, so the dock
 * starts empty.
 */
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

public sealed class DockQueuesTests
{
    private sealed class F(string name)
    {
        public readonly string Name = name;
        public int Slot = -1;
        public bool Left;
        public override string ToString() => Name;
    }

    private readonly DockQueues<F> _dock = new();
    private readonly List<string> _left = new();

    /// <summary>
    /// The first callback gets the forklift that leaves, the second each waiting one with its new
    /// slot, counted from 0.
    /// </summary>
    private void Finish(int group) => _dock.Finish(group, f => { f.Left = true; _left.Add(f.Name); }, (f, i) => f.Slot = i);

    [Fact]
    public void Forklifts_get_slots_in_arrival_order_and_move_up_when_the_head_leaves()
    {
        var a = new F("a"); var b = new F("b"); var c = new F("c");
        Assert.Equal(0, _dock.Join(a, 1));
        Assert.Equal(1, _dock.Join(b, 1));
        Assert.Equal(2, _dock.Join(c, 1));
        Assert.True(_dock.TryStartUnload(a, 1));
        Assert.False(_dock.TryStartUnload(b, 1));
        Finish(1);
        Assert.True(a.Left);
        Assert.Equal(0, b.Slot);
        Assert.Equal(1, c.Slot);
        Assert.True(_dock.TryStartUnload(b, 1));
    }

    [Fact]
    public void With_both_queues_waiting_the_bay_alternates()
    {
        var n1 = new F("n1"); var n2 = new F("n2"); var f1 = new F("f1"); var f2 = new F("f2");
        _dock.Join(n1, 1); _dock.Join(n2, 1); _dock.Join(f1, 2); _dock.Join(f2, 2);
        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Read anew each round, because Finish moves the bay: 1, 2, 1, 2 here.
            var g = _dock.index;
            var head = _dock.Queue(g)[0];
            Assert.True(_dock.TryStartUnload(head, g));
            order.Add(head.Name);
            Finish(g);
        }
        Assert.Equal(new[] { "n1", "f1", "n2", "f2" }, order);
    }

    [Fact]
    public void A_served_queue_keeps_the_bay_and_the_other_head_waits()
    {
        var n1 = new F("n1"); var f1 = new F("f1");
        _dock.Join(n1, 1);
        Assert.True(_dock.TryStartUnload(n1, 1));
        _dock.Join(f1, 2);
        Assert.False(_dock.TryStartUnload(f1, 2));
        Finish(1);
        Assert.Equal(2, _dock.index);
        // Slot starts at -1 and Join's result is not stored, so 0 shows that Finish(1) also
        // reported the slot to queue 2.
        Assert.Equal(0, f1.Slot);
        Assert.True(_dock.TryStartUnload(f1, 2));
    }

    [Fact]
    public void An_idle_bay_with_an_empty_served_queue_takes_the_other_queue_at_once()
    {
        var f1 = new F("f1");
        _dock.Join(f1, 2);
        // Joining alone leaves the bay at queue 1; the switch happens inside TryStartUnload.
        Assert.Equal(1, _dock.index);
        Assert.True(_dock.TryStartUnload(f1, 2));
        Assert.Equal(2, _dock.index);
        // Only near forklifts: the bay never leaves queue 1.
        var only = new DockQueues<F>();
        var n = new F("n");
        only.Join(n, 1);
        Assert.True(only.TryStartUnload(n, 1));
        only.Finish(1, _ => { }, (_, _) => { });
        Assert.Equal(1, only.index);
    }
}
