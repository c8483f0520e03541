/*
 * Tests of the tweens that move, scale and rotate a transform: when the start value is read, when
 * the delay and duration end, and how relative, speed-based, unscaled and invalid tweens behave.
 * Most of them create a tween, advance the inherited host to a midpoint and then to the end, and
 * check the transform at both. Midpoints are compared with a tolerance; the ends of moves and
 * scales are compared exactly, so the last frame must write the target itself and not an
 * interpolated value near it.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

public sealed class TransformTweenTests : TweenTestBase
{
    public enum Kind { Move, LocalMove, Scale, UniformScale, MoveX, MoveY, MoveZ }

    /// <summary>
    /// Start, Read and End belong together: a new Kind needs a matching case in each, or it falls
    /// into their default branches.
    /// </summary>
    private static Tween Start(Transform t, Kind kind) => kind switch
    {
        Kind.Move => t.DOMove(new Vector3(4, 2, -6), 1f),
        Kind.LocalMove => t.DOLocalMove(new Vector3(4, 2, -6), 1f),
        Kind.Scale => t.DOScale(new Vector3(4, 2, -6), 1f),
        Kind.UniformScale => t.DOScale(3f, 1f),
        Kind.MoveX => t.DOMoveX(4f, 1f),
        Kind.MoveY => t.DOMoveY(2f, 1f),
        _ => t.DOMoveZ(-6f, 1f),
    };

    private static Vector3 Read(Transform t, Kind kind) => kind switch
    {
        Kind.Move or Kind.MoveX or Kind.MoveY or Kind.MoveZ => t.position,
        Kind.LocalMove => t.localPosition,
        _ => t.localScale,
    };

    /// <summary>
    /// The single-axis kinds keep the other two components of the start, so a tween that wrote a
    /// whole vector of its own would be noticed.
    /// </summary>
    private static Vector3 End(Kind kind, Vector3 start) => kind switch
    {
        Kind.UniformScale => new Vector3(3f),
        Kind.MoveX => start with { X = 4f },
        Kind.MoveY => start with { Y = 2f },
        Kind.MoveZ => start with { Z = -6f },
        _ => new Vector3(4, 2, -6),
    };

    [Theory]
    [InlineData(Kind.Move)]
    [InlineData(Kind.LocalMove)]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.UniformScale)]
    [InlineData(Kind.MoveX)]
    [InlineData(Kind.MoveY)]
    [InlineData(Kind.MoveZ)]
    public void Reaches_the_end_exactly_at_duration_after_the_delay(Kind kind)
    {
        // The offset parent makes world and local values differ: the child is at (1, 1, 1) locally
        // and (11, 1, 1) in the world. Half way, Move is therefore at X 7.5 and LocalMove at 2.5.
        var parent = NewObject("parent", new Vector3(10, 0, 0));
        var t = new GameObject("child", parent).transform;
        t.localPosition = new Vector3(1, 1, 1);
        var start = Read(t, kind);
        var end = End(kind, start);
        var tween = Start(t, kind).SetEase(Ease.Linear).SetDelay(0.5f);

        Run(2, 0.25f); // the delay
        Assert.Equal(start, Read(t, kind));
        Run(2, 0.25f); // half way
        Near(Vector3.Lerp(start, end, 0.5f), Read(t, kind));
        Assert.True(tween.IsPlaying());
        // 0.75 s into the tween it must not have arrived yet. The next frame brings the total to
        // 1.5 s, the delay of 0.5 plus the duration of 1.
        Run(1, 0.25f);
        Assert.NotEqual(end, Read(t, kind));
        Run(1, 0.25f);
        Assert.Equal(end, Read(t, kind));
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void The_start_value_is_read_when_the_tween_starts_not_when_created()
    {
        var t = NewObject();
        // Half way from (0, 4, 0) to (10, 0, 0) is (5, 2, 0). A start captured at creation would
        // give (5, 0, 0) instead.
        t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.position = new Vector3(0, 4, 0); // moved by game code during the delay
        Run(2, 0.25f);
        Run(2, 0.25f);
        Near(new Vector3(5, 2, 0), t.position);
    }

    [Fact]
    public void An_axis_tween_leaves_the_other_axes_to_other_movers()
    {
        var t = NewObject();
        // Both tweens run on the same transform in the same frames. If either wrote the full
        // position from its own start, it would undo the other's axis.
        t.DOMoveX(8f, 1f).SetEase(Ease.Linear);
        t.DOMoveY(4f, 1f).SetEase(Ease.Linear);
        Run(2, 0.25f);
        Near(new Vector3(4, 2, 0), t.position);
        Run(2, 0.25f);
        Assert.Equal(new Vector3(8, 4, 0), t.position);
    }

    [Fact]
    public void A_relative_move_goes_by_the_offset()
    {
        var t = NewObject(position: new Vector3(1, 2, 3));
        // The vector is an offset from the start, so Y goes from 2 to 2 + 5 = 7. The frames run to
        // 1 s, twice the duration, to show that nothing more is added after the end.
        t.DOMove(new Vector3(0, 5, 0), 0.5f).SetRelative();
        Run(4, 0.25f);
        Assert.Equal(new Vector3(1, 7, 3), t.position);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 0f, -90f)]
    [InlineData(30f, 200f, 10f)]
    public void Rotate_reaches_the_euler_rotation(float x, float y, float z)
    {
        var t = NewObject();
        // Starts from a turned object, so the given angles have to be the final rotation and not a
        // turn added to the current one.
        t.rotation = VectorMath.Euler(0, 45, 0);
        t.DORotate(new Vector3(x, y, z), 0.5f);
        Run(2, 0.25f);
        Near(VectorMath.Euler(x, y, z), t.rotation);
    }

    [Fact]
    public void Local_rotation_and_quaternion_tweens_reach_their_end()
    {
        // With the parent turned by 90 degrees, the child's local and world rotations differ, so a
        // tween that wrote the world rotation would miss the expected local one.
        var parent = NewObject();
        parent.rotation = VectorMath.Euler(0, 90, 0);
        var child = new GameObject("c", parent).transform;
        var other = NewObject();
        child.DOLocalRotate(new Vector3(0, 0, 90), 0.5f);
        // The components have a squared length of 0.99, so the quaternion is normalised before it
        // is used as a target.
        var q = Quaternion.Normalize(new Quaternion(0.3f, 0.5f, 0.1f, 0.8f));
        other.DORotateQuaternion(q, 0.5f);
        Run(2, 0.25f);
        Near(VectorMath.Euler(0, 0, 90), child.localRotation);
        Near(q, other.rotation);
    }

    [Fact]
    public void Rotate_beyond_360_makes_a_full_turn()
    {
        var t = NewObject();
        t.DOLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // A full turn ends where it began, so the half-way check at 180 degrees is what tells it
        // apart from no rotation at all.
        Run(2, 0.25f);
        Near(VectorMath.Euler(0, 180, 0), t.localRotation);
        Run(2, 0.25f);
        Near(Quaternion.Identity, t.localRotation);
    }

    [Fact]
    public void Look_at_turns_to_face_the_point()
    {
        var t = NewObject(position: new Vector3(1, 0, 1));
        t.DOLookAt(new Vector3(-5, 0, 1), 0.5f);
        Run(2, 0.25f);
        // From (1, 0, 1) the point (-5, 0, 1) lies along negative X, hence the expected forward
        // direction.
        Near(new Vector3(-1, 0, 0), t.forward, 1e-3f);
    }

    [Fact]
    public void Speed_based_duration_comes_from_the_distance()
    {
        var t = NewObject();
        // With SetSpeedBased the second argument is a speed and not a duration, so the length is
        // 10 / 5 = 2 s. It is checked after the tween has started, as the distance depends on the
        // start value.
        var tween = t.DOMove(new Vector3(6, 8, 0), 5f).SetSpeedBased().SetEase(Ease.Linear); // 10 units at 5/s
        Run(2, 0.25f);
        Assert.Equal(2f, tween.Duration(), 4);
        Near(new Vector3(1.5f, 2f, 0), t.position);
        // Seven frames make 1.75 s, still under way; the eighth reaches 2 s and ends it.
        Run(5, 0.25f);
        Assert.True(tween.IsActive());
        Run(1, 0.25f);
        Assert.Equal(new Vector3(6, 8, 0), t.position);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_stopped()
    {
        var a = NewObject("a");
        var b = NewObject("b");
        // Both moves last 0.5 s and get 0.75 s of frames; only the one with SetUpdate(true)
        // ignores the time scale of 0.
        a.DOMoveX(1f, 0.5f).SetUpdate(true);
        b.DOMoveX(1f, 0.5f);
        Time.timeScale = 0f;
        Run(3, 0.25f);
        Assert.Equal(1f, a.position.X);
        Assert.Equal(0f, b.position.X);
    }

    [Fact]
    public void Bad_input_gives_a_harmless_result()
    {
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            var t = NewObject();
            // A NaN duration is reported in the log and treated as zero, so the object is at its
            // target after one frame.
            var instant = t.DOMove(new Vector3(3, 0, 0), float.NaN);
            var stale = Tweens.To(null!, null!, 1f, 1f);
            Transform? missing = null;
            // DOScale is called as an extension method, so a null transform is passed in as an
            // argument and the call itself doesn't throw.
            var none = missing!.DOScale(2f, 1f);
            // The tween made from a null getter and setter must still be an object that calls can
            // be chained on, with no exception reaching the test.
            stale.SetEase(Ease.OutBack).OnComplete(() => throw new InvalidOperationException()).Kill(true);
            Run(1, 0.1f);
            Assert.Equal(new Vector3(3, 0, 0), t.position); // zero duration: straight to the end
            Assert.False(instant.IsActive());
            Assert.False(stale.IsActive());
            Assert.False(none.IsActive());
            Assert.True(sink.Contains("bad tween duration"));
        }
        finally { Debug.RemoveSink(sink); }
    }
}
