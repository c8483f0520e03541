/*
 * Tests of tweens that work through a getter and a setter instead of a transform, with some cases
 * on easing, zero-length paths and nested sequences. The fields hold the tweened values: the
 * getter supplies the start and the setter receives the value on the way. Tests advance the
 * inherited host to a midpoint and to the end, and compare with values worked out by proportion.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

public sealed class ValueTweenTests : TweenTestBase
{
    /// <summary>
    /// Several fields start away from zero, so the midpoints depend on the start value having come
    /// from the getter.
    /// </summary>
    private Vector2 _anchor = new(10, 20);
    private Vector3 _v3;
    private Color _color = new(0.2f, 0.4f, 0.6f, 1f);
    private Quaternion _rot = Quaternion.Identity;
    private float _alpha = 1f;

    [Fact]
    public void Every_value_type_tweens_through_its_getter_and_setter()
    {
        Tweens.To(() => _anchor, v => _anchor = v, new Vector2(30, -20), 1f).SetEase(Ease.Linear);
        Tweens.To(() => _v3, v => _v3 = v, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        Tweens.DOColor(() => _color, c => _color = c, new Color(1, 0, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => _rot, q => _rot = q, VectorMath.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        Tweens.DOFade(() => _alpha, a => _alpha = a, 0f, 1f).SetEase(Ease.Linear);
        // Half of 1 s: the anchor goes from (10, 20) towards (30, -20) and is at (20, 0); red is
        // midway between 0.2 and 1, which is 0.6.
        Run(2, 0.25f);
        Assert.Equal(new Vector2(20, 0), _anchor);
        Assert.Equal(new Vector3(1, 2, 3), _v3);
        Assert.Equal(0.6f, _color.r, 5);
        Assert.Equal(0.5f, _color.a, 5);
        Near(VectorMath.Euler(0, 45, 0), _rot, 0.01f); // spherical: half the angle at half time
        Assert.Equal(0.5f, _alpha, 5);
        Run(2, 0.25f);
        Assert.Equal(new Vector2(30, -20), _anchor);
        Assert.Equal(new Color(1, 0, 0, 0), _color);
        Assert.Equal(0f, _alpha);
    }

    [Fact]
    public void A_colour_fade_moves_alpha_only()
    {
        // The setter takes a whole colour, so the fade has to combine the new alpha with red,
        // green and blue read through the getter when it starts, not when it was created.
        Tweens.DOFade(() => _color, c => _color = c, 0f, 0.5f);
        _color = new Color(0.9f, 0.8f, 0.7f, 1f); // changed before the fade starts: its colour stays
        Run(2, 0.25f);
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 0f), _color);
    }

    [Fact]
    public void Out_back_overshoots_on_the_way_then_lands_on_the_end()
    {
        var scale = 0f;
        var peak = 0f;
        // OnUpdate samples the value after the setter has run, which catches the overshoot above 1
        // that the final value no longer shows.
        Tweens.To(() => scale, v => scale = v, 1f, 0.2f).SetEase(Ease.OutBack).OnUpdate(() => peak = MathF.Max(peak, scale));
        for (var i = 0; i < 12; i++) host.Advance(1f / 60f);
        Assert.True(peak > 1.05f);
        Assert.Equal(1f, scale);
    }

    [Fact]
    public void A_drive_to_where_it_already_is_completes_on_the_next_frame()
    {
        var t = NewObject(position: new Vector3(2, 0, 2));
        var done = 0;
        var waypoints = new List<int>();
        // The single path point is where the object already stands, so the distance and with it
        // the speed-based duration are 0. Waypoint 0 and the completion still have to fire once.
        t.DOPath(new[] { new Vector3(2, 0, 2) }, 5f).SetSpeedBased().OnWaypointChange(waypoints.Add).OnComplete(() => done++);
        host.Advance(1f / 60f);
        Assert.Equal(1, done);
        Assert.Equal(new[] { 0 }, waypoints);
        Assert.Equal(new Vector3(2, 0, 2), t.position);
    }

    [Fact]
    public void A_sequence_can_hold_a_sequence()
    {
        var t = NewObject();
        var inner = Tweens.Sequence().Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear)).Append(t.DOMoveY(1f, 0.5f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence().Append(inner).Append(t.DOMoveZ(1f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1.5f, outer.Duration());
        // The inner sequence lasts 1 s and counts as one step of the outer one. At 0.75 s its X
        // move is done and its Y move is half way; the outer Z move hasn't begun.
        Run(3, 0.25f);
        Near(new Vector3(1, 0.5f, 0), t.position);
        Run(3, 0.25f);
        Assert.Equal(Vector3.One, t.position);
        Run(1, 0.25f);
        Assert.Equal(5, System.PooledCount); // two sequences and three tweens, all back in their pools
    }
}
