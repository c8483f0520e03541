using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

/// <summary>
/// Curved drives take their arc-length table from the kept tables of earlier drives of the very
/// same points: every frame of such a drive must be where a drive with a freshly built table is,
/// to the bit, whatever else was driven in between.
/// </summary>
public sealed class PathTableTests
{
    private static readonly Vector3[] Road =
    {
        new(6, 0, 0), new(8, 0, 6), new(2, 2, 9), new(-1, 0, 4), new(-8, 0, 5), new(-8, 3, -4),
    };

    /// <summary>Road moved by <paramref name="i"/> (the same number of points, none the same).</summary>
    private static Vector3[] Other(int i) => Array.ConvertAll(Road, p => p + new Vector3(0.25f * (i + 1), 0f, -0.5f * (i + 1)));

    /// <summary>Drives <paramref name="road"/> from its first point and writes down every frame's place and facing.</summary>
    private static List<(Vector3, System.Numerics.Quaternion)> Drive(Vector3[] road, PathType type = PathType.CatmullRom, bool closed = false)
    {
        var t = new GameObject("car").transform;
        t.position = road[0];
        var tween = t.DOPath(road, 3f, type).SetSpeedBased().SetEase(Ease.Linear).SetLookAlongPath();
        if (closed) tween.SetClosed();
        var frames = new List<(Vector3, System.Numerics.Quaternion)>();
        for (var i = 0; i < 400 && tween.IsActive(); i++)
        {
            EngineHost.Current.Advance(0.05f);
            frames.Add((t.position, t.rotation));
        }
        Object.DestroyImmediate(t.gameObject);
        return frames;
    }

    private static List<(Vector3, System.Numerics.Quaternion)> Fresh(Vector3[] road, PathType type = PathType.CatmullRom, bool closed = false)
    {
        using var host = new EngineHost();
        return Drive(road, type, closed);
    }

    [Theory]
    [InlineData(0, false)]   // the same road straight again
    [InlineData(3, false)]   // after a few other roads
    [InlineData(70, false)]  // after more roads than there are kept tables: built anew
    [InlineData(3, true)]    // a closed road
    public void A_drive_on_a_kept_table_moves_exactly_as_on_a_built_one(int othersBetween, bool closed)
    {
        var expected = Fresh(Road, closed: closed);
        var otherExpected = Fresh(Other(0), closed: closed);
        using var host = new EngineHost();
        var system = TweenSystem.Current;
        Assert.Equal(expected, Drive(Road, closed: closed));
        for (var i = 0; i < othersBetween; i++)
        {
            var other = Drive(Other(i), closed: closed);
            if (i == 0) Assert.Equal(otherExpected, other);
        }
        var hits = system.pathTables.Hits;
        Assert.Equal(expected, Drive(Road, closed: closed));
        Assert.Equal(othersBetween < 64 ? hits + 1 : hits, system.pathTables.Hits);
    }

    [Fact]
    public void Roads_that_differ_in_one_point_or_in_their_kind_do_not_share_a_table()
    {
        var bent = (Vector3[])Road.Clone();
        bent[3] += new Vector3(0f, 0f, 1e-3f);
        var expectedBent = Fresh(bent);
        var expectedLinear = Fresh(Road, PathType.Linear);
        using var host = new EngineHost();
        Drive(Road);
        Assert.Equal(expectedBent, Drive(bent));
        Assert.Equal(expectedLinear, Drive(Road, PathType.Linear));
        Assert.Equal(0, TweenSystem.Current.pathTables.Hits);
    }
}
