/*
 * Checks when the host calls a behaviour's callbacks and in what order, by having a recording
 * behaviour write to a shared list. Tests change the object's state, advance the host by short
 * frames and compare the whole list, so an extra or missing callback fails too. The list is static
 * and outlives a test, so a test that reads it must clear it first.
 */
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable are logged inside AddComponent, before the caller has
        /// the instance.
        /// </summary>
        public static readonly List<string> Log = new();
        public string tagName = "";
        protected override void Awake() => Log.Add(tagName + ":Awake");
        protected override void OnEnable() => Log.Add(tagName + ":OnEnable");
        protected override void Start() => Log.Add(tagName + ":Start");
        protected override void Update() => Log.Add(tagName + ":Update");
        protected override void FixedUpdate() => Log.Add(tagName + ":FixedUpdate");
        protected override void OnDisable() => Log.Add(tagName + ":OnDisable");
        protected override void OnDestroy() => Log.Add(tagName + ":OnDestroy");
        protected override void OnApplicationPause(bool p) => Log.Add(tagName + ":Pause" + p);
    }

    /// <summary>
    /// The 0.02 frame holds exactly one fixed step, which comes after Start and before Update. The
    /// later 0.01 frame is too short for another, so only Update is logged before the teardown.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_component_engine_order()
    {
        Recorder.Log.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Recorder.Log);
        _host.Advance(0.02f);
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":FixedUpdate", ":Update" }, Recorder.Log);
        Recorder.Log.Clear();
        Object.Destroy(go);
        Assert.Empty(Recorder.Log); // destruction waits for the end of the frame
        Assert.True(go != null);
        _host.Advance(0.01f);
        Assert.Equal(new[] { ":Update", ":OnDisable", ":OnDestroy" }, Recorder.Log);
        // The C# reference still points to the object, so its members can be read, while the
        // overloaded == treats it as null.
        Assert.True(go.destroyed);
        Assert.True(go == null);
    }

    /// <summary>
    /// Awake needs only an active hierarchy and runs even on a disabled component. OnEnable and
    /// Start also need enabled. With frames of 0.01 the single fixed step falls in the second one,
    /// while r is still disabled, so no FixedUpdate is expected.
    /// </summary>
    [Fact]
    public void Awake_waits_until_the_object_is_active_and_Start_until_enabled()
    {
        Recorder.Log.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        r.enabled = false;
        _host.Advance(0.01f);
        Assert.Empty(Recorder.Log);
        parent.SetActive(true);
        Assert.Equal(new[] { ":Awake" }, Recorder.Log);
        _host.Advance(0.01f);
        Assert.Equal(new[] { ":Awake" }, Recorder.Log);
        r.enabled = true;
        _host.Advance(0.01f);
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":Update" }, Recorder.Log);
        parent.SetActive(false);
        Assert.Equal(":OnDisable", Recorder.Log[^1]);
    }

    private sealed class Thrower : MonoBehaviour
    {
        public int updates;
        protected override void Update()
        {
            // Counts before throwing, so the counter shows that the call was made even though it
            // failed.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Counter : MonoBehaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// Two frames are needed: the second shows that a behaviour that threw is called again, and the
    /// one created after it is updated in both.
    /// </summary>
    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_loop_goes_on()
    {
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            var t = new GameObject("t").AddComponent<Thrower>();
            var c = new GameObject("c").AddComponent<Counter>();
            _host.Advance(0.016f);
            _host.Advance(0.016f);
            Assert.Equal(2, t.updates);
            Assert.Equal(2, c.updates);
            Assert.True(sink.Contains("boom"));
        }
        finally { Debug.RemoveSink(sink); }
    }

    /// <summary>
    /// Repeating the same pause state sends nothing. The first two entries have no tag because they
    /// are logged before tagName is set, and no frame is run, so a behaviour gets the pause before
    /// its Start.
    /// </summary>
    [Fact]
    public void Pause_reaches_every_awake_behaviour()
    {
        Recorder.Log.Clear();
        new GameObject("a").AddComponent<Recorder>().tagName = "x";
        _host.SetPaused(true);
        _host.SetPaused(true);
        _host.SetPaused(false);
        Assert.Equal(new[] { ":Awake", ":OnEnable", "x:PauseTrue", "x:PauseFalse" }, Recorder.Log);
    }
}
