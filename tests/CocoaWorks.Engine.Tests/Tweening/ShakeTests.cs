/*
 * Tests of shake and punch tweens, whose path is irregular, so they check properties of the motion
 * rather than exact midpoints. They check that the transform moves and comes back to where it
 * began, that offsets stay within the given strength, and that the same random seed gives the same
 * track. The frames are advanced one by one through the inherited host, because the largest
 * movement or the whole track has to be sampled along the way.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

public sealed class ShakeTests : TweenTestBase
{
    public enum Kind { Position, Rotation, Scale, PunchScale, PunchPosition }

    /// <summary>
    /// The fadeOut flag reaches just the three shakes; the punches ignore it, which is why they
    /// have one row of data apiece.
    /// </summary>
    private static Tween Shake(Transform t, Kind kind, bool fadeOut) => kind switch
    {
        Kind.Position => t.DOShakePosition(1f, 0.5f, 10, 90f, fadeOut),
        Kind.Rotation => t.DOShakeRotation(1f, 20f, 10, 90f, fadeOut),
        Kind.Scale => t.DOShakeScale(1f, 0.3f, 10, 90f, fadeOut),
        Kind.PunchScale => t.DOPunchScale(new Vector3(0.3f), 1f),
        _ => t.DOPunchPosition(new Vector3(0, 1, 0), 1f, 6, 0.5f),
    };

    private static (Vector3 Pos, Quaternion Rot, Vector3 Scale) Pose(Transform t) => (t.localPosition, t.localRotation, t.localScale);

    [Theory]
    [InlineData(Kind.Position, true)]
    [InlineData(Kind.Position, false)]
    [InlineData(Kind.Rotation, true)]
    [InlineData(Kind.Rotation, false)]
    [InlineData(Kind.Scale, true)]
    [InlineData(Kind.PunchScale, true)]
    [InlineData(Kind.PunchPosition, true)]
    public void Shakes_move_then_return_to_the_start(Kind kind, bool fadeOut)
    {
        // The starting pose is away from zero, identity and unit scale, so a shake that ended on
        // those defaults instead of its start would fail.
        var t = NewObject(position: new Vector3(3, 1, -2));
        t.localRotation = VectorMath.Euler(10, 40, 0);
        t.localScale = new Vector3(1.5f);
        var start = Pose(t);
        Shake(t, kind, fadeOut);
        // Adds units of distance, degrees and scale together. That is good enough here, because
        // the sum is only compared with a small threshold to show that something moved.
        var moved = 0f;
        for (var i = 0; i < 59; i++)
        {
            host.Advance(1f / 60f);
            moved = MathF.Max(moved, Vector3.Distance(start.Pos, t.localPosition) + VectorMath.Angle(start.Rot, t.localRotation)
                + Vector3.Distance(start.Scale, t.localScale));
        }
        Assert.True(moved > 0.05f, "it never moved");
        // 59 frames stop just short of the 1 s duration. Two more pass it even if the summed 1/60
        // steps round slightly low.
        host.Advance(1f / 60f);
        host.Advance(1f / 60f);
        Near(start.Pos, t.localPosition, 1e-5f);
        Near(start.Rot, t.localRotation, 1e-3f);
        Near(start.Scale, t.localScale, 1e-5f);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_repeats_for_a_seed()
    {
        // Seeds the generator before the shake is created, then records a new object at the
        // origin, so the recorded places are the offsets themselves.
        List<Vector3> Track(int seed)
        {
            Tweens.SetRandomSeed(seed);
            var t = NewObject();
            t.DOShakePosition(1f, new Vector3(2f, 0f, 1f), 12, 45f, fadeOut: false);
            var track = new List<Vector3>();
            for (var i = 0; i < 30; i++)
            {
                host.Advance(1f / 30f);
                track.Add(t.localPosition);
            }
            return track;
        }
        var a = Track(7);
        var b = Track(7);
        var c = Track(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // The strength is per axis: X may reach 2 and Z 1, while Y has strength 0 and must not
        // move.
        Assert.All(a, p =>
        {
            Assert.Equal(0f, p.Y);
            Assert.InRange(MathF.Abs(p.X), 0f, 2f + 1e-4f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 1f + 1e-4f);
        });
    }

    [Fact]
    public void A_punch_peaks_near_the_punch()
    {
        var t = NewObject();
        // From a scale of 1 the full punch of 0.5 would reach 1.5, and half of it is 1.25; these
        // are the bounds checked below.
        t.DOPunchScale(new Vector3(0.5f), 1f, vibrato: 1);
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Advance(1f / 60f);
            peak = MathF.Max(peak, t.localScale.X);
        }
        // One swing that decays as it goes: at most the full punch, more than half of it.
        Assert.InRange(peak, 1.25f, 1.5f);
        Assert.Equal(1f, t.localScale.X, 5);
    }
}
