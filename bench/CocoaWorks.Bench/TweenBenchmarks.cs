using System.Numerics;
using BenchmarkDotNet.Attributes;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Bench;

public enum TweenLoad
{
    /// <summary>Plain transform moves (UI pops, barriers).</summary>
    Move,
    /// <summary>Constant-speed Catmull-Rom drives with look-along-path (vehicles, conveyor items).</summary>
    Path,
    /// <summary>Moves, value tweens, paths, shakes and sequences together.</summary>
    Mixed,
}

/// <summary>One frame of many running tweens; the allocation column must read zero.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private static readonly Vector3[] Road =
    {
        new(6, 0, 0), new(8, 0, 6), new(2, 2, 9), new(-1, 0, 4), new(-8, 0, 5), new(-8, 3, -4),
    };

    [Params(1_000, 10_000)]
    public int Count;

    [Params(TweenLoad.Move, TweenLoad.Path, TweenLoad.Mixed)]
    public TweenLoad Load;

    private EngineHost _host = null!;
    private float _value;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        for (var i = 0; i < Count; i++)
        {
            var t = new GameObject($"o{i}").transform;
            t.position = new Vector3(i % 100, 0, i / 100);
            var kind = Load == TweenLoad.Mixed ? i % 5 : Load == TweenLoad.Move ? 0 : 1;
            switch (kind)
            {
                case 0:
                    t.DOMove(t.position + new Vector3(0, 3, 0), 0.7f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                case 1:
                    t.DOPath(Road, 3f + (i % 5)).SetSpeedBased().SetLookAlongPath().SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    Tweens.To(() => _value, v => _value = v, 1f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
                    break;
                case 3:
                    t.DOShakeRotation(2f, 5f, 8, 30f, fadeOut: false).SetLoops(-1);
                    break;
                default:
                    Tweens.Sequence()
                        .Append(t.DOLocalMoveY(1f, 0.3f))
                        .Join(t.DORotate(new Vector3(0, 90, 0), 0.4f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1);
                    break;
            }
        }
        for (var i = 0; i < 10; i++) _host.Advance(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A whole host frame (no components), so the figure is what the tweens cost a frame.</summary>
    [Benchmark]
    public void Frame() => _host.Advance(1f / 60f);
}
