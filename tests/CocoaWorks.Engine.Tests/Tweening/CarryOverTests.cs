using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

/// <summary>
/// A chain of short moves and waits (each started by the end of the one before) must run on game
/// time alone: however long the frames, the same links are done by the same time and the mover is
/// at the same place. A link that ends part-way through a frame hands the rest of the frame on.
/// </summary>
public sealed class CarryOverTests : TweenTestBase
{
    private sealed class Walker : MonoBehaviour
    {
        public readonly List<(bool Wait, Vector3 To, float Seconds)> legs = new();
        public int done;
        private Action? _next;

        public void Go()
        {
            _next = Next;
            Next();
        }

        private void Next()
        {
            if (done >= legs.Count) return;
            var leg = legs[done++];
            if (leg.Wait) Invoke("rest", _next!, leg.Seconds);
            else if (done % 3 == 0) transform.DOPath(new[] { leg.To }, leg.Seconds, PathType.Linear).SetEase(Ease.Linear).OnComplete(_next!);
            else transform.DOMove(leg.To, leg.Seconds).SetEase(Ease.Linear).OnComplete(_next!);
        }
    }

    private static Walker MakeWalker(out List<(bool Wait, Vector3 To, float Seconds)> legs)
    {
        var w = NewObject("walker").gameObject.AddComponent<Walker>();
        var rnd = new Random(7);
        for (var i = 0; i < 80; i++)
        {
            // Moves of 0.03-0.12 s (several to a long frame), every fourth link a wait.
            if (i % 4 == 3) w.legs.Add((true, default, 0.02f + 0.1f * (float)rnd.NextDouble()));
            else w.legs.Add((false, new Vector3(rnd.Next(-5, 6), 0, rnd.Next(-5, 6)), 0.03f + 0.09f * (float)rnd.NextDouble()));
        }
        legs = w.legs;
        return w;
    }

    /// <summary>Where the chain is at <paramref name="t"/> seconds, worked out from the legs' lengths.</summary>
    private static (int Done, Vector3 At) Expected(List<(bool Wait, Vector3 To, float Seconds)> legs, double t)
    {
        var at = Vector3.Zero;
        double start = 0;
        for (var i = 0; i < legs.Count; i++)
        {
            var (wait, to, seconds) = legs[i];
            if (start + seconds > t)
                return (i + 1, wait ? at : Vector3.Lerp(at, to, (float)((t - start) / seconds)));
            start += seconds;
            if (!wait) at = to;
        }
        return (legs.Count, at);
    }

    [Theory]
    [InlineData(1f / 120f, 360)]
    [InlineData(1f / 30f, 90)]
    [InlineData(0.1f, 30)]
    [InlineData(1f / 3f, 9)]
    public void A_chain_of_short_links_keeps_to_game_time_whatever_the_frame(float dt, int frames)
    {
        var w = MakeWalker(out var legs);
        w.Go();

        Run(frames, dt);

        var (done, at) = Expected(legs, Time.timeAsDouble);
        Assert.InRange(done, 20, legs.Count - 1); // part-way through the chain
        Assert.Equal(done, w.done);
        Near(at, w.transform.position, 2e-3f);
        Assert.Equal(0d, Time.lateness);
    }

    [Fact]
    public void A_tween_made_in_a_frame_starts_from_that_frame_not_a_frame_earlier()
    {
        // Made in a behaviour's update (at the frame's time): that frame moves it nothing, the next a frame's worth.
        var t = NewObject();
        var starter = t.gameObject.AddComponent<StartsOnFirstUpdate>();
        host.Advance(0.1f);
        Assert.True(starter.started);
        Near(Vector3.Zero, t.position);
        host.Advance(0.1f);
        Near(new Vector3(1, 0, 0), t.position);
    }

    private sealed class StartsOnFirstUpdate : MonoBehaviour
    {
        public bool started;

        protected override void Update()
        {
            if (started) return;
            started = true;
            transform.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        }
    }
}
