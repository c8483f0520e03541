/*
 * Drives tweens frame by frame through their whole life: delay, loops, pause, time scale,
 * completion, kill and the reuse of pooled cores. Most tests make a tween on _value or on a
 * transform, advance a set number of frames with Run, then check the value, the callback counts
 * and the state the handle reports. Frame lengths such as 0.25 s divide the durations evenly, so
 * the expected values can be worked out by hand.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

public sealed class LifecycleTests : TweenTestBase
{
    private float _value;

    /// <summary>
    /// The tween reads its start from _value, so a second one in the same test sets off from where
    /// the first left it. Linear easing keeps the value in step with elapsed time.
    /// </summary>
    private Tween Float(float to, float duration) => Tweens.To(() => _value, v => _value = v, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void Callbacks_fire_in_order_and_complete_fires_exactly_once()
    {
        var log = new List<string>();
        var tween = Float(1f, 0.5f).SetDelay(0.25f)
            .OnStart(() => log.Add("start"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Run(1, 0.125f);
        Assert.Empty(log); // still in its delay
        Run(10, 0.25f);
        // The tween ended at 0.75 s and auto-kill has already dropped it, so neither call may add
        // a second "complete" or "kill" to the log.
        tween.Complete();
        tween.Kill(true);
        Assert.Equal(new[] { "start", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void A_killed_tween_never_completes_unless_asked()
    {
        var completes = 0;
        var kills = 0;
        var a = Float(1f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        Run(2, 0.25f);
        a.Kill();
        Run(8, 0.25f);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0.5f, _value, 5); // stopped where it was

        var b = Float(3f, 1f).OnComplete(() => completes++);
        Run(1, 0.25f);
        // Killing with complete jumps to the end value and fires the completion at once, with no
        // frame in between; the frames run afterwards must not fire it again.
        b.Kill(complete: true);
        Assert.Equal(1, completes);
        Assert.Equal(3f, _value);
        Run(8, 0.25f);
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 0f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 0f, 10f)]
    [InlineData(LoopType.Incremental, 3, 0f, 30f)]
    public void Loops_count_steps_and_end_where_they_should(LoopType type, int loops, float from, float end)
    {
        _value = from;
        var steps = 0;
        var completes = 0;
        var seen = new List<float>();
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++).OnUpdate(() => seen.Add(_value));
        // Four frames make one loop; the four extra ones would show a step or completion fired
        // after the end.
        Run(loops * 4 + 4, 0.25f);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.Equal(end, _value);
        // Second loop, a quarter in: restart starts over, yoyo comes back, incremental carries on.
        var expected = type switch { LoopType.Restart => 2.5f, LoopType.Yoyo => 7.5f, _ => 12.5f };
        // The fifth update falls at 1.25 s: restart gives 2.5, yoyo 10 - 2.5 = 7.5, incremental 10
        // + 2.5 = 12.5.
        Assert.Equal(expected, seen[4], 4);
    }

    [Fact]
    public void Endless_loops_keep_stepping_until_killed()
    {
        var steps = 0;
        var completes = 0;
        var t = Float(1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completes++);
        Run(40, 0.25f);
        // 40 frames of 0.25 s are 10 s, which is 20 loops of 0.5 s.
        Assert.Equal(20, steps);
        Assert.True(t.IsPlaying());
        Assert.Equal(float.PositiveInfinity, t.Duration());
        Assert.Equal(20, t.CompletedLoops());
        t.Kill();
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void Changing_the_time_scale_mid_run_changes_the_pace()
    {
        var t = Tweens.To(() => _value, v => _value = v, 10f, 2f).SetEase(Ease.Linear);
        Run(2, 0.25f);
        Assert.Equal(2.5f, _value, 4);
        t.timeScale = 2f;
        Run(2, 0.25f);
        // The pace is 5 per second, doubled now: half a second adds 5 to the 2.5 already covered.
        Assert.Equal(7.5f, _value, 4);
        // Elapsed counts scaled time: 0.5 s at normal pace plus 0.5 s at double pace.
        Assert.Equal(1.5f, t.Elapsed(), 4);
        // A scale of zero holds the tween in place but keeps it alive, so a later scale can carry
        // it on.
        t.timeScale = 0f;
        Run(4, 0.25f);
        Assert.Equal(7.5f, _value, 4);
        t.timeScale = 4f;
        Run(1, 0.25f);
        // This frame is worth 0.25 * 4 = 1 s with only 0.5 s left, so the value must stop at the
        // end and not run past it.
        Assert.Equal(10f, _value);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        var completes = 0;
        var t = Float(4f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        Run(2, 0.25f);
        t.Pause();
        Run(4, 0.25f);
        Assert.Equal(2f, _value, 4);
        Assert.False(t.IsPlaying());
        // A paused tween stays alive but is left out of the playing count.
        Assert.Equal(0, Tweens.PlayingCount);
        t.Play();
        Run(4, 0.25f);
        Assert.Equal(4f, _value);
        Assert.True(t.IsActive()); // kept: auto-kill is off
        Assert.True(t.IsComplete());
        t.Restart();
        // Restart puts the start value back at once, before another frame runs.
        Assert.Equal(0f, _value);
        Run(4, 0.25f);
        Assert.Equal(4f, _value);
        // One completion for each full run: the first, and the one after Restart.
        Assert.Equal(2, completes);
        t.Kill();
        Assert.False(t.IsActive());
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_callbacks()
    {
        var t = NewObject();
        var calls = 0;
        var tween = t.DOMove(new Vector3(10, 0, 0), 1f).OnComplete(() => calls++).OnKill(() => calls++).OnUpdate(() => calls++);
        Object.Destroy(t.gameObject);
        Run(1, 0.25f); // destroyed at the end of this frame
        // Destroy takes effect only at the end of the frame, so the tween may still have updated
        // during it. The count starts again here, so that what follows proves silence after the
        // destruction, OnKill included.
        calls = 0;
        Run(8, 0.25f);
        Assert.Equal(0, calls);
        Assert.False(tween.IsActive());
        Assert.False(Tweens.IsTweening(t));

        // A value tween tied to a component by SetTarget stops the same way.
        var holder = new GameObject("holder").AddComponent<Marker>();
        var v = Float(1f, 1f).SetTarget(holder).OnComplete(() => calls++);
        Object.Destroy(holder);
        Run(8, 0.25f);
        Assert.False(v.IsActive());
        Assert.Equal(0, calls);
    }

    private sealed class Marker : MonoBehaviour { }

    [Fact]
    public void A_recycled_handle_cannot_touch_the_new_tween()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        var old = a.DOMove(Vector3.One, 1f);
        old.Kill();
        Run(1, 0.1f); // the killed core goes back to its pool
        var pooled = System.PooledCount;
        Assert.True(pooled > 0);

        var completes = 0;
        var fresh = b.DOMoveX(2f, 0.5f).OnComplete(() => completes++);
        // One fewer in the pool shows that the new tween took a recycled core. Without that, the
        // calls on the old handle below would prove nothing.
        Assert.Equal(pooled - 1, System.PooledCount); // the same core, reused

        old.Kill();
        old.Pause();
        // Had this reached the new tween, it would stand still and miss its end at 0.5 s.
        old.timeScale = 0f;
        old.Complete();
        Assert.False(old.IsActive());
        Assert.NotEqual(old, fresh);
        Assert.True(fresh.IsPlaying());
        Run(5, 0.1f);
        Assert.Equal(2f, b.position.X);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Find_and_kill_by_target_and_id()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        a.DOMoveX(5f, 1f);
        a.DOScale(2f, 1f);
        b.DOMoveX(5f, 1f);
        Float(1f, 1f).SetId("fade");
        var found = new List<Tween>();
        Assert.Equal(2, Tweens.TweensOf(a, found));
        Assert.Equal(2, found.Count);
        Assert.Equal(4, Tweens.PlayingCount);
        Assert.True(Tweens.IsTweening("fade"));

        Assert.Equal(2, a.DOKill());
        // The handles gathered before the kill must themselves report that they are dead.
        Assert.All(found, t => Assert.False(t.IsActive()));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(1, Tweens.Kill("fade", complete: true));
        Assert.Equal(1f, _value);
        // Of the four tweens two went with a and one by its id, which leaves b's move.
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void A_failing_setter_stops_only_its_own_tween()
    {
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            // The exception from the setter must end up in the log and not come out of Run, while
            // the other tween plays to its end.
            var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
            var good = Float(1f, 0.5f);
            Run(4, 0.25f);
            Assert.False(bad.IsActive());
            Assert.Equal(1f, _value);
            Assert.True(sink.Contains("boom"));
        }
        finally { Debug.RemoveSink(sink); }
    }

    [Fact]
    public void Tweens_created_in_a_completion_start_on_the_next_frame()
    {
        var t = NewObject();
        t.DOMoveX(1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => t.DOMoveX(2f, 0.5f).SetEase(Ease.Linear));
        Run(1, 0.25f);
        // The completion has already made the second tween, but it must not move anything in this
        // frame. The next frame takes it half of its 0.5 s, from 1 to 1.5.
        Assert.Equal(1f, t.position.X);
        Run(1, 0.25f);
        Assert.Equal(1.5f, t.position.X, 4);
        Run(1, 0.25f);
        Assert.Equal(2f, t.position.X);
    }
}
