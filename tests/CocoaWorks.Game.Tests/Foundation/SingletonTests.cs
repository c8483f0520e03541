/*
 * Pins the lifetime rules of three singleton bases: Singleton builds on first use and can be
 * reset, MonoSingleton registers a scene component in Awake and destroys a later duplicate, and
 * MangeSingleton creates its component on request under one shared root. Small private subclasses
 * count or record what the bases do. A new EngineHost is made for each test and disposed
 * afterwards, while the instances are reached through static members.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Tests.Foundation;

public sealed class SingletonTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Model : Singleton<Model>
    {
        /// <summary>
        /// Static, so it outlives a test; it is zeroed after ResetInstance and before the first
        /// read of Instance.
        /// </summary>
        public static int Built;
        public Model() => Built++;
    }

    private sealed class Factory : MonoSingleton<Factory> { }

    private sealed class Camera : MonoSingleton<Camera>
    {
        public bool registeredFirst;
        protected override void Awake()
        {
            // The base call has to come first, since it registers the component; an earlier read
            // of Instance would not yet show this one.
            base.Awake();
            registeredFirst = ReferenceEquals(Instance, this);
        }
    }

    private sealed class Clock : MangeSingleton<Clock>
    {
        public int starts;
        protected override void Start() => starts++;
    }

    private sealed class Other : MangeSingleton<Other> { }

    [Fact]
    public void A_plain_singleton_is_built_once_until_reset()
    {
        Model.ResetInstance();
        Model.Built = 0;
        var first = Model.Instance;
        Assert.Same(first, Model.Instance);
        Assert.Equal(1, Model.Built);
        Model.ResetInstance();
        Assert.NotSame(first, Model.Instance);
        Assert.Equal(2, Model.Built);
    }

    [Fact]
    public void A_second_scene_singleton_is_destroyed_with_its_whole_object_at_once()
    {
        var first = new GameObject("factory A");
        var keep = first.AddComponent<Factory>();
        var second = new GameObject("factory B");
        var child = new GameObject("part", second.transform);
        // Adding the duplicate runs its Awake inside this call, so the assertions need no frame to
        // pass.
        second.AddComponent<Factory>();

        Assert.Same(keep, Factory.Instance);
        Assert.True(second.destroyed); // immediately, not at the end of the frame
        Assert.True(child.destroyed);
        Assert.False(first.destroyed);
    }

    [Fact]
    public void A_destroyed_singleton_counts_as_absent_and_the_next_one_registers()
    {
        var old = new GameObject("cam").AddComponent<Camera>();
        Assert.True(old.registeredFirst);
        Object.Destroy(old.gameObject);
        // Destroy is deferred, so a frame has to pass before the component counts as gone.
        _host.Advance(0.02f);
        Assert.True(Camera.Instance == null); // still the old, destroyed component

        var next = new GameObject("cam 2").AddComponent<Camera>();
        Assert.True(next.registeredFirst);
        Assert.Same(next, Camera.Instance);
    }

    [Fact]
    public void On_demand_singletons_share_one_root_that_survives_scene_loads()
    {
        _host.Scenes.Register("A", _ => { });
        _host.Scenes.Register("B", _ => { });
        _host.LoadSceneNow("A");

        var clock = Clock.Instance;
        var other = Other.Instance;
        Assert.Equal(MangeSingleton<Clock>.MonoSingletionName, clock.gameObject.name);
        Assert.Equal("MonoSingletionRoot", clock.gameObject.name);
        Assert.Same(clock.gameObject, other.gameObject);
        Assert.Same(clock, Clock.Instance);

        // A root that belonged to scene A would go away with it. Reading starts as 1 afterwards
        // shows that Start did not run again because of the load.
        _host.LoadSceneNow("B");
        _host.Advance(0.02f);
        Assert.Same(clock, Clock.Instance);
        Assert.False(clock.gameObject.destroyed);
        Assert.Equal(1, clock.starts);
    }

    [Fact]
    public void Destroying_the_root_makes_the_next_request_build_a_fresh_root_and_component()
    {
        var clock = Clock.Instance;
        var root = clock.gameObject;
        Object.DestroyImmediate(root);

        // The cached component was destroyed along with its root, so the cache has to count as
        // empty and both are made anew.
        var again = Clock.Instance;
        Assert.NotSame(clock, again);
        Assert.False(again.gameObject.destroyed);
        Assert.NotSame(root, again.gameObject);
        _host.Advance(0.02f);
        Assert.Equal(1, again.starts);
    }
}
