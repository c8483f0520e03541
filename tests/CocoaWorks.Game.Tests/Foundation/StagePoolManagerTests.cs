/*
 * Exercises StagePoolManager, which keeps inactive objects waiting under string keys and parents
 * them to itself. The constructor puts one pool in a fresh EngineHost, captures the log in memory
 * and makes a Bar template whose factory counts its calls in _built, so tests can tell reuse from
 * building. Tests take objects with Get or GetContainer, give them back through the BackToPool
 * variants and read CountOf. The log sinks are static, so Dispose puts a console sink back.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Tests.Foundation;

public sealed class StagePoolManagerTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly StagePoolManager _pool;
    private readonly Prefab _bar;
    private int _built;

    public StagePoolManagerTests()
    {
        Debug.SetSinks(_log);
        _pool = new GameObject("Pool").AddComponent<StagePoolManager>();
        // The pool key is the last path segment, so FBX/Bar is stored under Bar, and the (Clone)
        // suffix given here must be gone when an object is handed out.
        _bar = new Prefab("FBX/Bar", parent =>
        {
            _built++;
            return new GameObject("Bar(Clone)", parent);
        });
    }

    public void Dispose()
    {
        Debug.SetSinks(new ConsoleLogSink());
        _host.Dispose();
    }

    [Fact]
    public void Get_on_an_empty_pool_creates_the_batch_returns_one_active_and_keeps_the_rest_waiting()
    {
        var bar = _pool.Get(_bar, 5);
        Assert.NotNull(bar);
        Assert.True(bar!.activeSelf);
        Assert.Equal("Bar", bar.name);
        Assert.Same(_pool.transform, bar.transform.parent);
        Assert.Equal(5, _built);
        Assert.Equal(4, _pool.CountOf("Bar"));
        Assert.Same(_pool, StagePoolManager.Instance);
    }

    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 5)] // creates the asked size, not the difference
    [InlineData(3, 3, 3)]
    [InlineData(4, 3, 4)]
    public void Init_creates_a_batch_only_when_fewer_than_the_size_wait(int waiting, int size, int after)
    {
        // Returning plain objects under the key fills the pool without calling the factory. With 2
        // waiting and size 3, 2 is less than 3, so 3 more are built and 5 wait.
        for (var i = 0; i < waiting; i++) _pool.BackToPool("Bar", new GameObject("x"));
        _pool.Init(_bar, size);
        Assert.Equal(after, _pool.CountOf("Bar"));
    }

    [Fact]
    public void Taking_hands_out_the_oldest_and_returning_twice_keeps_one_entry()
    {
        _pool.Init(_bar, 2);
        var first = _pool.Get("Bar")!;
        var second = _pool.Get("Bar")!;
        Assert.Null(_pool.Get("Bar"));
        var holder = new GameObject("holder");
        first.transform.SetParent(holder.transform);

        _pool.BackToPool(first);
        // The repeat must not add a second entry, or the same object could later be handed to two
        // callers.
        _pool.BackToPool(first);
        Assert.Equal(1, _pool.CountOf("Bar"));
        Assert.False(first.activeSelf);
        Assert.Same(_pool.transform, first.transform.parent);

        _pool.BackToPool("Pack", second); // returned under another name, renamed
        Assert.Equal("Pack", second.name);
        Assert.True(_pool.Contains("Pack"));
        // One Bar is waiting, so no batch of 5 is built and _built stays at the 2 from Init.
        Assert.Same(first, _pool.Get(_bar, 5));
        Assert.Equal(2, _built);
    }

    [Fact]
    public void Returning_from_a_parent_returns_every_descendant_but_not_the_parent()
    {
        var container = _pool.GetContainer()!;
        var world = new GameObject("belt");
        container.transform.SetParent(world.transform);
        var bar1 = new GameObject("Bar", container.transform);
        var bar2 = new GameObject("Bar", container.transform);
        bar2.SetActive(false);
        var pack = new GameObject("Pack", container.transform);
        var inner = new GameObject("Bar", pack.transform);

        // Three Bars come back: bar1, the inactive bar2, and the inner one nested in the pack,
        // which is lifted out so that it ends directly under the pool.
        _pool.BackToPoolFromParent(container);

        Assert.Equal(3, _pool.CountOf("Bar"));
        Assert.Equal(1, _pool.CountOf("Pack"));
        foreach (var go in new[] { bar1, bar2, pack, inner })
        {
            Assert.False(go.activeSelf);
            Assert.Same(_pool.transform, go.transform.parent);
        }
        Assert.Same(world.transform, container.transform.parent);
        Assert.True(container.activeSelf);
        Assert.Equal(0, container.transform.childCount);
    }

    [Fact]
    public void Containers_are_made_five_at_a_time_and_come_back_under_the_container_key()
    {
        var c = _pool.GetContainer()!;
        Assert.True(c.activeSelf);
        Assert.Equal(StagePoolManager.ContainerKey, c.name);
        Assert.Equal(4, _pool.CountOf(StagePoolManager.ContainerKey));
        // With the name changed, the return has to use the container key itself, and must write
        // that name back.
        c.name = "renamed";
        _pool.ContainerBackToPool(c);
        Assert.Equal(5, _pool.CountOf(StagePoolManager.ContainerKey));
        Assert.Equal(StagePoolManager.ContainerKey, c.name);
    }

    [Fact]
    public void A_delayed_return_happens_after_the_delay_and_is_skipped_for_a_destroyed_object()
    {
        var keep = new GameObject("Bar");
        var gone = new GameObject("Bar");
        _pool.BackToPool(keep, 0.5f);
        _pool.BackToPool(gone, 0.5f);
        Object.Destroy(gone);
        // Four frames of 0.1 s stop short of the 0.5 s delay; two more reach 0.6 s and pass it. Of
        // the two returns only keep arrives, as gone was destroyed meanwhile.
        _host.AdvanceBy(0.4f, 0.1f);
        Assert.Equal(0, _pool.CountOf("Bar"));
        Assert.True(keep.activeSelf);
        _host.AdvanceBy(0.2f, 0.1f);
        Assert.Equal(1, _pool.CountOf("Bar"));
        Assert.False(keep.activeSelf);
    }

    [Fact]
    public void A_second_registering_pool_logs_and_the_first_keeps_serving()
    {
        var second = new GameObject("Pool 2").AddComponent<StagePoolManager>();
        Assert.Same(_pool, StagePoolManager.Instance);
        Assert.True(_log.Contains("此场景已经有一个单例了"));
        Assert.False(second.gameObject.destroyed);

        _log.Clear();
        // The component is passed ready-made so that isSingleton is already false when it is
        // attached. The log was cleared just before, so an empty log speaks for this pool alone.
        new GameObject("Pool 3").AddComponent(new StagePoolManager { isSingleton = false });
        Assert.Same(_pool, StagePoolManager.Instance);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_template_that_fails_to_build_yields_nothing_instead_of_hanging()
    {
        var broken = new Prefab("FBX/Broken", _ => throw new InvalidOperationException("no mesh"));
        Assert.Null(_pool.Get(broken, 5));
        Assert.True(_log.Contains("Broken"));
    }

    [Fact]
    public void Init_from_a_resource_path_uses_the_registered_template_and_ignores_a_missing_one()
    {
        // Resources registrations are static, so finally removes this one. The pool key comes from
        // the path, PoolTestBox, and not from the built object's name, box.
        Resources.Register("FBX/PoolTestBox", () => new Prefab("FBX/PoolTestBox", p => new GameObject("box", p)));
        try
        {
            _pool.Init("FBX/PoolTestBox", 2);
            _pool.Init("FBX/DoesNotExist", 2);
            Assert.Equal(2, _pool.CountOf("PoolTestBox"));
            Assert.False(_pool.Contains("DoesNotExist"));
        }
        finally { Resources.Unregister("FBX/PoolTestBox"); }
    }
}
