/*
 * Drives an Animator on a small worker rig by advancing EngineHost in fixed steps, and checks
 * which state it is in and how the bones are posed. The constructor builds the bones and assigns
 * the controller from WorkerController, whose transitions take no time, so a state change shows
 * after a single frame. Tests set parameters first and then advance, because transitions are taken
 * when the host runs a frame. The local positions given to the bones at the start are the rest
 * pose that later checks refer to.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Animator _anim;
    private readonly Transform _body;
    private readonly Transform _armL;

    public AnimatorTests()
    {
        var worker = new GameObject("worker");
        // Motions address bones by object name, so these names must match the strings used in
        // WorkerController.
        _body = new GameObject("Body", worker.transform).transform;
        _body.localPosition = new Vector3(0, 1, 0);
        _armL = new GameObject("ArmL", _body).transform;
        _armL.localPosition = new Vector3(-0.5f, 0.2f, 0);
        new GameObject("ArmR", _body);
        _anim = worker.AddComponent<Animator>();
        _anim.controller = WorkerController();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Idle, walking (bool), picking (bool) and a put-down one-shot on a trigger that returns to idle.</summary>
    private static AnimatorController WorkerController()
    {
        var c = new AnimatorController("worker")
            .AddBool("IsMove").AddBool("IsPick").AddTrigger("DownAcitve");
        // Added first and with no default chosen elsewhere, this is the state the Animator starts
        // in.
        c.AddState("idle", AnimatorMotions.Sway("Body"));
        c.AddState("walk", AnimatorMotions.Combine(AnimatorMotions.Bob("Body", 0.2f, 2f),
            AnimatorMotions.Swing("ArmL", Vector3.UnitX, 30f, 1f)), length: 0.5f);
        c.AddState("pick", AnimatorMotions.Pick("ArmL", "ArmR"));
        // The state does not loop, so it plays through its 0.6 seconds once and can then leave by
        // exit time.
        c.AddState("down", AnimatorMotions.Bend("Body", 40f, 0.6f), length: 0.6f, loop: false);
        c.AddTransition("idle", "walk").When("IsMove").WithDuration(0f);
        c.AddTransition("walk", "idle").WhenNot("IsMove").WithDuration(0f);
        c.AddTransition("idle", "pick").When("IsPick").WithDuration(0f);
        c.AddTransition("pick", "idle").WhenNot("IsPick").WithDuration(0f);
        // Applies from whichever state is current, which lets the trigger interrupt walking as
        // well as idling.
        c.AddAnyStateTransition("down").When("DownAcitve").WithDuration(0f);
        // The exit time is a fraction of the state's length: 1 means after the full 0.6 seconds,
        // within the 0.7 that the tests advance.
        c.AddTransition("down", "idle").AfterExitTime(1f).WithDuration(0f);
        return c;
    }

    [Fact]
    public void Starts_in_the_default_state_and_follows_a_bool()
    {
        _host.Advance(0.02f);
        Assert.True(_anim.IsInState("idle"));
        _anim.SetBool("IsMove", true);
        Assert.True(_anim.GetBool("IsMove"));
        _host.Advance(0.02f);
        Assert.Equal("walk", _anim.GetCurrentStateName());
        _host.Advance(0.02f);
        Assert.True(_anim.IsInState("walk"));
        _anim.SetBool("IsMove", false);
        _host.Advance(0.02f);
        Assert.True(_anim.IsInState("idle"));
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        _anim.SetBool("IsMove", true);
        _host.Advance(0.02f);
        _anim.SetTrigger("DownAcitve");
        _host.Advance(0.02f);
        Assert.True(_anim.IsInState("down"));
        Assert.False(_anim.GetTrigger("DownAcitve"));
        // The one-shot ends, goes to idle and (IsMove still set) on to walking; the trigger does not fire again.
        _host.AdvanceBy(0.7f, 0.02f);
        Assert.True(_anim.IsInState("walk"));
    }

    [Fact]
    public void A_reset_trigger_does_nothing()
    {
        _anim.SetTrigger("DownAcitve");
        // Set and reset both happen before a frame runs, so no transition gets to see the trigger.
        _anim.ResetTrigger("DownAcitve");
        _host.AdvanceBy(0.1f, 0.02f);
        Assert.True(_anim.IsInState("idle"));
    }

    [Fact]
    public void Motions_move_the_named_bones_and_leaving_restores_the_rest_pose()
    {
        _anim.SetBool("IsMove", true);
        _host.Advance(0.02f);
        // Five steps of 0.025 make 0.125 seconds, a quarter of the walk state's length of 0.5.
        _host.AdvanceBy(0.125f, 0.025f); // a quarter second into the walk: the bob is at its top
        // The rest height is 1 and the bob is given 0.2, so passing 1.1 asks for more than half of
        // the lift.
        Assert.True(_body.localPosition.Y > 1.1f, $"body at {_body.localPosition}");
        Assert.NotEqual(Quaternion.Identity, _armL.localRotation);
        Assert.Equal(new Vector3(-0.5f, 0.2f, 0), _armL.localPosition);

        _anim.SetBool("IsMove", false);
        _host.Advance(0.02f);
        Assert.True(_anim.IsInState("idle"));
        // Idle moves Body as well, so only its height is compared. ArmL has no part in the idle
        // motion, so its rotation must be back at identity.
        Assert.Equal(1f, _body.localPosition.Y, 4);
        Assert.True(VectorMath.Angle(Quaternion.Identity, _armL.localRotation) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unseen_host_runs_states_and_one_shots_but_leaves_the_pose(bool unseen)
    {
        _host.Unseen = unseen;
        _anim.SetBool("IsMove", true);
        _host.Advance(0.02f);
        _host.AdvanceBy(0.125f, 0.025f);
        Assert.True(_anim.IsInState("walk"));
        // Unseen, the walk state runs but the body stays at its rest height of 1, so the
        // comparison is false.
        Assert.Equal(!unseen, _body.localPosition.Y > 1.1f);
        _anim.SetTrigger("DownAcitve");
        _host.Advance(0.02f);
        Assert.True(_anim.IsInState("down"));
        _host.AdvanceBy(0.7f, 0.02f);
        Assert.True(_anim.IsInState("walk"));
    }

    [Fact]
    public void Speed_scales_state_time_and_zero_freezes_it()
    {
        _host.Advance(0.02f);
        var t0 = _anim.currentStateTime;
        _anim.speed = 2f;
        _host.Advance(0.1f);
        // 0.1 seconds at speed 2 add 0.2 to the state time. Measuring from t0 keeps the first
        // frame out of the sum.
        Assert.Equal(t0 + 0.2f, _anim.currentStateTime, 4);
        _anim.speed = 0f;
        _host.Advance(0.1f);
        Assert.Equal(t0 + 0.2f, _anim.currentStateTime, 4);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_unknown_names_are_reported_not_thrown()
    {
        // Play takes effect at once: the state is checked without advancing the host.
        _anim.Play("pick");
        Assert.True(_anim.IsInState("pick"));
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            _anim.Play("fly");
            _anim.SetBool("IsFlying", true);
            _anim.Play("fly");
        }
        finally { Debug.RemoveSink(sink); }
        Assert.True(_anim.IsInState("pick"));
        // Three bad calls give two warnings: each unknown name is reported once, and the second
        // Play("fly") stays silent.
        Assert.Equal(2, sink.Lines.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Cross_fade_blends_from_the_old_pose_to_the_new()
    {
        var c = new AnimatorController().AddBool("Up");
        c.AddState("rest");
        // The move is an offset from the rest pose, so Body goes from y = 1 to y = 2.
        c.AddState("raised", (rig, _) => rig.Move("Body", new Vector3(0, 1, 0)));
        c.AddTransition("rest", "raised").When("Up").WithDuration(0.4f);
        _anim.controller = c;
        _anim.SetBool("Up", true);
        _host.Advance(0.02f); // transition starts
        Assert.True(_anim.isInTransition);
        // Halfway through the 0.4 second blend the body should be near 1.5; the range leaves room
        // for the frame on which the transition started.
        _host.AdvanceBy(0.2f, 0.02f);
        Assert.InRange(_body.localPosition.Y, 1.4f, 1.6f);
        // Together with the 0.2 seconds before, this passes the 0.4 second duration, so the new
        // pose must now apply in full.
        _host.AdvanceBy(0.3f, 0.02f);
        Assert.False(_anim.isInTransition);
        Assert.Equal(2f, _body.localPosition.Y, 4);
    }
}
