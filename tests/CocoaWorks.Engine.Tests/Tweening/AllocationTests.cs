using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

/// <summary>The frame loop must not allocate for tweens: these catch a closure, boxing or a list that sneaks into the tick.</summary>
public sealed class AllocationTests : TweenTestBase
{
    private static readonly Vector3[] Road = { new(5, 0, 0), new(5, 0, 5), new(0, 1, 8), new(-4, 0, 3) };

    private float _shared;
    private int _events;

    private void StartThousandMixedTweens()
    {
        for (var i = 0; i < 1000; i++)
        {
            var t = NewObject($"o{i}", new Vector3(i, 0, 0));
            switch (i % 6)
            {
                case 0:
                    t.DOMove(new Vector3(i, 3, 0), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                case 1:
                    t.DOScale(2f, 0.5f).SetLoops(-1, LoopType.Restart).OnStepComplete(() => _events++);
                    break;
                case 2:
                    Tweens.To(() => _shared, v => _shared = v, 1f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetTarget(t).OnUpdate(() => _events++);
                    break;
                case 3:
                    t.DOPath(Road, 3f).SetSpeedBased().SetLookAlongPath().SetLoops(-1, LoopType.Yoyo).OnWaypointChange(_ => _events++);
                    break;
                case 4:
                    t.DOShakeRotation(2f, 5f, 8, 30f, fadeOut: false).SetLoops(-1);
                    break;
                default:
                    Tweens.Sequence()
                        .Append(t.DOLocalMoveY(1f, 0.3f))
                        .AppendCallback(() => _events++)
                        .Join(t.DORotate(new Vector3(0, 90, 0), 0.4f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1, LoopType.Restart);
                    break;
            }
        }
    }

    [Fact]
    public void A_hundred_frames_of_a_thousand_running_tweens_allocate_nothing()
    {
        StartThousandMixedTweens();
        for (var i = 0; i < 20; i++) host.Advance(1f / 60f); // warm up: every tween started, code jitted

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) host.Advance(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(1000, Tweens.PlayingCount);
        Assert.True(_events > 0);
    }

    [Fact]
    public void Pooled_tweens_are_reused_without_allocating()
    {
        var objects = new Transform[1000];
        for (var i = 0; i < objects.Length; i++) objects[i] = NewObject($"o{i}");
        void Round()
        {
            for (var i = 0; i < objects.Length; i++) objects[i].DOMoveX(1f, 0.1f);
            for (var i = 0; i < 8; i++) host.Advance(1f / 60f);
        }
        Round();
        Round(); // pools and lists at their working size

        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(1000, System.PooledCount);
    }

    private static Vector3[] LongRoad()
    {
        // More points than a recycled core holds on its own, so its arrays must grow.
        var road = new Vector3[40];
        for (var i = 0; i < road.Length; i++) road[i] = new Vector3(i, 0, (i % 2) * 2f);
        return road;
    }

    [Fact]
    public void Long_paths_borrow_their_arrays_so_recycled_cores_do_not_grow_new_ones()
    {
        var road = LongRoad();
        var objects = new Transform[200];
        for (var i = 0; i < objects.Length; i++) objects[i] = NewObject($"o{i}");
        // Every fourth tween drives the long road; which cores get those moves changes with the offset.
        void Round(int offset)
        {
            for (var i = 0; i < objects.Length; i++)
            {
                objects[i].position = Vector3.Zero;
                if ((i + offset) % 4 == 0) objects[i].DOPath(road, 0.1f);
                else objects[i].DOPath(Road, 0.1f);
            }
            for (var k = 0; k < 8; k++) host.Advance(1f / 60f);
        }
        Round(0);
        Round(0); // pools, lists and the spare arrays at their working size

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var offset = 1; offset < 4; offset++) Round(offset);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(objects.Length, System.PooledCount);
        // The last round (offset 3) gave the long road to objects 1, 5, 9, ...
        Near(Road[^1], objects[0].position);
        Near(road[^1], objects[1].position);
    }

    [Fact]
    public void Reserved_tweens_start_the_first_time_without_allocating()
    {
        var road = LongRoad()[..14]; // a curved drive of 14 points borrows long arrays
        var objects = new Transform[320];
        for (var i = 0; i < objects.Length; i++) objects[i] = NewObject($"o{i}");
        Tweens.Reserve(paths: 320, transforms: 40, longPaths: 20);
        host.Advance(1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) objects[i].DOPath(Road, 1f, PathType.Linear);
        for (var i = 300; i < 320; i++) objects[i].DOPath(road, 1f);
        for (var i = 0; i < 40; i++) objects[i].DOScale(2f, 0.5f);
        host.Advance(1f / 60f); // every path starts up: tables built in borrowed arrays
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(360, Tweens.PlayingCount);
    }

    // A burst started by a tap (coins flying to the counter): each piece a sequence whose callback
    // starts a pulse of its own on landing, all landing in the same frame.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tweens_reserved_free_for_a_burst_play_and_end_without_allocating(bool reserve)
    {
        const int pieces = 20;
        var running = NewObject("running");
        running.DOScale(3f, 10f); // something else runs meanwhile
        var target = NewObject("counter");
        var objects = new Transform[pieces];
        for (var i = 0; i < pieces; i++) objects[i] = NewObject($"piece{i}");
        host.Advance(1f / 60f);

        if (reserve) Tweens.ReserveFree(sequences: 2 * pieces, transforms: 4 * pieces);
        for (var i = 0; i < pieces; i++)
        {
            Tweens.Sequence()
                .Append(objects[i].DOLocalMove(new Vector3(i, 1, 0), 0.1f))
                .AppendCallback(() => Tweens.Sequence().Append(target.DOScale(1.2f, 0.05f)).Append(target.DOScale(1f, 0.05f)))
                .Append(objects[i].DOScale(0f, 0.1f));
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 30; f++) host.Advance(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (reserve) Assert.Equal(0L, allocated);
        else Assert.True(allocated > 0, "without the reservation the landings' pulses make new tweens");
        Assert.Equal(1, Tweens.PlayingCount);
    }
}
