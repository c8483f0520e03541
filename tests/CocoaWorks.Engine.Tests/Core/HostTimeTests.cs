/*
 * Checks the host's clock, fixed steps, delayed calls and coroutines by advancing time by hand, so
 * no result depends on real waiting. Tests hang small behaviours on new objects, push frames
 * through Advance or AdvanceBy, then compare what the behaviours recorded. Time is static and
 * reads from the running host, so a test has to read it before its host is disposed. Scripted
 * calls are judged by game time, while the real-time wait is checked with the time scale at 0.
 */
using System.Collections;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Core;

public sealed class HostTimeTests : IDisposable
{
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class FixedCounter : MonoBehaviour
    {
        public int steps;
        public float seenDelta;
        /// <summary>
        /// Reads deltaTime inside the step, where it must be the fixed 0.02 and not the length of
        /// the frame that triggered it.
        /// </summary>
        protected override void FixedUpdate()
        {
            steps++;
            seenDelta = Time.deltaTime;
        }
    }

    /// <summary>
    /// Each row adds up to one game second, and 1 / 0.02 = 50 steps. Float rounding can leave the
    /// last step still in the accumulator, so 49 passes too.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]   // one game second at 60 fps
    [InlineData(0.05f, 20, 50)]     // one second at 20 fps: 2.5 steps a frame on average
    [InlineData(0.1f, 10, 50)]
    public void Physics_steps_follow_game_time_by_accumulator(float frame, int frames, int expectedSteps)
    {
        var c = new GameObject("f").AddComponent<FixedCounter>();
        for (var i = 0; i < frames; i++) _host.Advance(frame);
        Assert.InRange(c.steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(0.02f, c.seenDelta);
    }

    /// <summary>
    /// The clamp comes before the scale: a 10 s frame is cut to maximumDeltaTime, and only then
    /// doubled. Real time still counts the full 10 s.
    /// </summary>
    [Fact]
    public void Frame_time_is_clamped_and_scaled()
    {
        Time.timeScale = 2f;
        _host.Advance(10f);
        Assert.Equal(Time.maximumDeltaTime, Time.unscaledDeltaTime, 5);
        Assert.Equal(Time.maximumDeltaTime * 2f, Time.deltaTime, 5);
        Assert.Equal(10f, Time.realtimeSinceStartup, 3);
        // At scale 0 game time stands still, while unscaled time goes on from the clamped first
        // frame plus 0.1.
        Time.timeScale = 0f;
        var before = Time.time;
        _host.Advance(0.1f);
        Assert.Equal(before, Time.time);
        Assert.True(Time.unscaledTime > 0.4f);
    }

    /// <summary>
    /// Plays 111 frames of 0.031 and 222 of 0.013 twice, each on a fresh host, and compares step
    /// count and clock exactly, with no tolerance. Uneven frames make the accumulator carry a
    /// changing remainder.
    /// </summary>
    [Fact]
    public void Driven_by_hand_the_host_is_deterministic()
    {
        static (int, float) Run()
        {
            using var host = new EngineHost();
            var c = new GameObject("f").AddComponent<FixedCounter>();
            for (var i = 0; i < 333; i++) host.Advance(i % 3 == 0 ? 0.031f : 0.013f);
            // The tuple is built before the using disposes the host, so Time.time still belongs to
            // this run.
            return (c.steps, Time.time);
        }
        Assert.Equal(Run(), Run());
    }

    private sealed class Invoker : MonoBehaviour
    {
        public readonly List<string> calls = new();
        public void Ping() => calls.Add("ping@" + Time.time.ToString("0.00"));
    }

    /// <summary>
    /// Ping is due at 0.5. The first advance stops at 0.45 and the second ends at 0.55, so rounding
    /// in the summed frames cannot move the call across either check.
    /// </summary>
    [Fact]
    public void Named_calls_run_after_their_delay_and_cancel_by_name()
    {
        var inv = new GameObject("i").AddComponent<Invoker>();
        inv.Invoke(nameof(inv.Ping), inv.Ping, 0.5f);
        inv.Invoke("other", () => inv.calls.Add("other"), 0.2f);
        Assert.True(inv.IsInvoking(nameof(inv.Ping)));
        inv.CancelInvoke("other");
        Assert.False(inv.IsInvoking("other"));
        _host.AdvanceBy(0.45f, 0.05f);
        Assert.Empty(inv.calls);
        _host.AdvanceBy(0.1f, 0.05f);
        Assert.Single(inv.calls);
        Assert.False(inv.IsInvoking(nameof(inv.Ping)));
    }

    // Actors schedule their next steps all the time; the first moment many are pending at once
    // (a hundred, then more than ever before) comes mid-play and must not allocate.
    [Fact]
    public void A_hundred_calls_pending_at_once_for_the_first_time_allocate_nothing()
    {
        // Owners, the shared delegate and one frame all come before the measurement, so the count
        // covers only scheduling and running. Invoke itself is not warmed up, because its first
        // use at this size is what is tested.
        var owners = new Invoker[100];
        for (var i = 0; i < owners.Length; i++) owners[i] = new GameObject("i" + i).AddComponent<Invoker>();
        var ran = 0;
        Action call = () => ran++;
        _host.Advance(0.05f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            // Delays run from 0.1 to 0.16, so calls fall due out of the order they were made. The
            // 0.3 s advance then empties the queue before the next round: 3 x 100 = 300 runs.
            for (var i = 0; i < owners.Length; i++) owners[i].Invoke("step", call, 0.1f + 0.01f * (i % 7));
            _host.AdvanceBy(0.3f, 0.05f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300, ran);
        Assert.Equal(0L, allocated);
    }

    // The scheduler skips frames with nothing due: calls made from inside other calls (an actor's
    // next step), repeating calls and late cancels must run at their due time, in order, however long the frame.
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void Chained_repeating_and_cancelled_calls_run_at_their_due_time_in_order(float dt)
    {
        var inv = new GameObject("i").AddComponent<Invoker>();
        var log = new List<(string Call, int Frame, double Clock)>();
        var frame = 0;
        var hops = 0;
        void Hop()
        {
            log.Add(("hop", frame, Time.timeAsDouble));
            // Odd hops wait 0.37 and even ones 0, giving due times 0.25, 0.62, 0.62, 0.99, 0.99
            // and 1.36. The zero delay makes a call that must run in the frame that made it.
            if (++hops < 6) inv.Invoke("hop", Hop, hops % 2 == 0 ? 0f : 0.37f);
        }
        inv.Invoke("hop", Hop, 0.25f);
        inv.InvokeRepeating("tick", () => log.Add(("tick", frame, Time.timeAsDouble)), 0.1f, 0.5f);
        inv.Invoke("late", () => log.Add(("late", frame, Time.timeAsDouble)), 2.9f);
        // The callbacks capture this same variable, so they log the frame in progress. After the
        // loop it is one past the last frame run, hence frame - 1 below.
        for (frame = 1; frame * dt <= 3.2f; frame++)
        {
            _host.Advance(dt);
            // Cancels at about 1.5 s, well after scheduling but before the call's due time of 2.9.
            if (frame == (int)(1.5f / dt)) inv.CancelInvoke("late");
        }

        // Worked out from the due times alone: a chained call is due its delay after the call that
        // made it was due (not after the frame it ran in), each runs on the frame whose time reaches
        // its due time, even the frame that made it, with the clock at that time, earliest first.
        var expected = new List<(string Call, double Due)>();
        var due = 0.25;
        for (var h = 1; h <= 6; h++)
        {
            expected.Add(("hop", due));
            due += h % 2 == 0 ? 0.0 : 0.37;
        }
        for (var tick = 0.1; tick <= (frame - 1) * (double)dt + 1e-6; tick += 0.5) expected.Add(("tick", tick));
        // OrderBy is stable, so hops with the same due time stay in the order they were made.
        expected = expected.OrderBy(e => e.Due).ToList();

        Assert.Equal(expected.Select(e => (e.Call, FirstFrame(e.Due))), log.Select(e => (e.Call, e.Frame)));
        for (var i = 0; i < expected.Count; i++) Assert.Equal(expected[i].Due, log[i].Clock, 4);
        Assert.DoesNotContain(log, e => e.Call == "late");
        Assert.Equal(1, _host.Scheduler.Count); // the repeating tick alone is left
        Assert.Equal(0d, Time.lateness);

        int FirstFrame(double at)
        {
            // Finds the first frame whose end reaches the due time: 0.25 with frames of 0.1 gives
            // 3. The 1e-6 absorbs the error of widening dt from float.
            var k = 1;
            while (k * (double)dt + 1e-6 < at) k++;
            return k;
        }
    }

    /// <summary>
    /// The call is due at 0.1, after the first 0.05 frame, and destruction takes effect at the end
    /// of that frame. The long advance shows it is dropped and not just delayed.
    /// </summary>
    [Fact]
    public void Calls_of_a_destroyed_component_never_run()
    {
        var inv = new GameObject("i").AddComponent<Invoker>();
        inv.Invoke(inv.Ping, 0.1f);
        Object.Destroy(inv.gameObject);
        _host.AdvanceBy(1f, 0.05f);
        Assert.Empty(inv.calls);
    }

    private sealed class Sequencer : MonoBehaviour
    {
        public readonly List<string> steps = new();
        public bool flag;

        /// <summary>
        /// Goes through the kinds of wait in turn and adds a step after each, so the last entry in
        /// steps tells which wait the sequence is held at.
        /// </summary>
        public IEnumerator Run()
        {
            steps.Add("start");
            yield return null;
            steps.Add("frame");
            yield return new WaitForSeconds(1f);
            steps.Add("seconds");
            yield return new WaitUntil(() => flag);
            steps.Add("until");
            yield return Inner();
            steps.Add("after-inner");
            yield return new WaitForSecondsRealtime(0.5f);
            steps.Add("realtime");
        }

        private IEnumerator Inner()
        {
            yield return new WaitForFrames(3);
            steps.Add("inner");
        }
    }

    /// <summary>
    /// StartCoroutine runs up to the first yield at once. The next frame, at 0.1, starts the
    /// one-second wait, so it still holds at 0.9 and is over by 1.2.
    /// </summary>
    [Fact]
    public void Step_sequences_wait_for_frames_seconds_conditions_and_nested_sequences()
    {
        var s = new GameObject("s").AddComponent<Sequencer>();
        var co = s.StartCoroutine(s.Run());
        Assert.Equal(new[] { "start" }, s.steps);
        _host.Advance(0.1f);
        Assert.Equal("frame", s.steps[^1]);
        _host.AdvanceBy(0.8f, 0.1f);
        Assert.Equal("frame", s.steps[^1]);
        _host.AdvanceBy(0.3f, 0.1f);
        Assert.Equal("seconds", s.steps[^1]);
        // A further second changes nothing, because WaitUntil looks at the flag and not at the
        // clock.
        _host.AdvanceBy(1f, 0.1f);
        Assert.Equal("seconds", s.steps[^1]);
        s.flag = true;
        _host.Advance(0.1f);
        Assert.Equal("until", s.steps[^1]);
        Time.timeScale = 0f; // real-time waits ignore the time scale
        // WaitForFrames counts frames, so the nested sequence ends even at time scale 0, and the
        // outer one then goes on to its real-time wait.
        _host.AdvanceBy(0.35f, 0.1f);
        Assert.Equal("after-inner", s.steps[^1]);
        _host.AdvanceBy(0.6f, 0.1f);
        Assert.Equal("realtime", s.steps[^1]);
        Assert.True(co.isDone);
    }

    /// <summary>
    /// Switching the object off ends the sequence for good: switching it on again does not resume
    /// it, and isDone is true although Run never reached its end.
    /// </summary>
    [Fact]
    public void Deactivating_the_object_stops_its_sequences()
    {
        var s = new GameObject("s").AddComponent<Sequencer>();
        var co = s.StartCoroutine(s.Run());
        s.gameObject.SetActive(false);
        _host.AdvanceBy(2f, 0.1f);
        s.gameObject.SetActive(true);
        _host.AdvanceBy(2f, 0.1f);
        Assert.Equal(new[] { "start" }, s.steps);
        Assert.True(co.isDone);
    }
}
