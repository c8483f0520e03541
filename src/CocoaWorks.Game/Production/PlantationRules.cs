using System.Numerics;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>What the tree search needs to know of a tree point.</summary>
public interface ITreePoint
{
    /// <summary>Reserved by a worker until it has regrown.</summary>
    bool isCut { get; set; }

    Enums.TreeState treeState { get; }
}

/// <summary>What the submit-point rules need to know of a submit point.</summary>
public interface ISubmitPoint
{
    /// <summary>Taken: a worker is queued or standing there.</summary>
    bool isWait { get; }

    /// <summary>A forklift is parked here and takes cocoa.</summary>
    bool ishaveForklift { get; }

    /// <summary>A forklift is assigned to the point (parked or on its way).</summary>
    bool hasForklift { get; }

    /// <summary>Workers in its queue.</summary>
    int queueLength { get; }

    /// <summary>Idle time of the first queued worker (meaningful while <see cref="queueLength"/> &gt; 0).</summary>
    float firstWaitTime { get; }
}

/// <summary>The plantation's layout and the rules of trees and worker groups.</summary>
public static class PlantationRules
{
    public const int TreeCount = 60;

    /// <summary>Workers with an id above this belong to the far group.</summary>
    public const int LastNearWorker = 7;

    /// <summary>Forklifts with an id above this belong to the far group.</summary>
    public const int LastNearForklift = 3;

    /// <summary>Submit points per group.</summary>
    public const int PointsPerGroup = 4;

    /// <summary>Stop distance of the second worker in a queue.</summary>
    public const float SecondInLineDistance = 5f;

    /// <summary>
    /// Local position of tree point <paramref name="index"/>: two blocks of 6 columns by 5 rows,
    /// six units apart; the second block runs from x = 70 down to 40.
    /// </summary>
    public static Vector3 TreeLocalPosition(int index)
    {
        if (index < 30)
        {
            var c = index / 5;
            var r = index % 5;
            return new Vector3(6 * c, 0, 6 * r);
        }
        var d = (index - 30) / 5;
        var row = (index - 30) % 5;
        return new Vector3(40 + 6 * (5 - d), 0, 6 * row);
    }

    public static bool IsFarWorker(int id) => id > LastNearWorker;

    /// <summary>Local spawn point of a worker under its parent.</summary>
    public static Vector3 WorkerSpawn(int id) => IsFarWorker(id) ? new Vector3(80, 0, 0) : Vector3.Zero;

    /// <summary>The tree state after one load is taken (or after regrowth).</summary>
    public static Enums.TreeState Next(Enums.TreeState state) => state switch
    {
        Enums.TreeState.complete => Enums.TreeState.half,
        Enums.TreeState.half => Enums.TreeState.empty,
        _ => Enums.TreeState.complete,
    };

    /// <summary>
    /// Regrowth of one physics step: an empty tree counts up and regrows once
    /// <paramref name="recovery"/> seconds have passed (the counter starts over).
    /// </summary>
    public static bool Regrow(Enums.TreeState state, ref float recoveryTime, float step, float recovery)
    {
        if (state != Enums.TreeState.empty) return false;
        recoveryTime += step;
        if (recoveryTime < recovery) return false;
        recoveryTime = 0f;
        return true;
    }

    /// <summary>
    /// The first unreserved tree of the worker's half of the plantation, reserved now; −1 when
    /// every tree of that half is taken.
    /// </summary>
    public static int FindTree<T>(IReadOnlyList<T> trees, bool farGroup) where T : ITreePoint
    {
        var half = trees.Count / 2;
        var from = farGroup ? half : 0;
        var to = farGroup ? trees.Count : half;
        for (var i = from; i < to; i++)
        {
            var t = trees[i];
            if (t == null || t.isCut) continue;
            t.isCut = true;
            return i;
        }
        return -1;
    }

    /// <summary>First and one-past-last submit point a worker group may use with this many forklifts.</summary>
    public static (int from, int to) WorkerCandidates(bool farGroup, int forklifts, int pointCount)
    {
        if (!farGroup) return (0, Math.Min(Math.Min(PointsPerGroup, forklifts), pointCount));
        // The far group works only once a fifth forklift serves its points.
        if (forklifts <= PointsPerGroup) return (0, 0);
        return (PointsPerGroup, Math.Min(forklifts, pointCount));
    }

    /// <summary>
    /// The submit point a worker with a load goes to, and whether it is first in line there:
    /// a free point with a forklift parked, else any free point, else a point with one worker
    /// queued (second in line). −1 when every candidate's queue is full.
    /// </summary>
    public static int ChooseSubmitPoint<T>(IReadOnlyList<T> points, bool farGroup, int forklifts, out bool first)
        where T : ISubmitPoint
    {
        first = false;
        var (from, to) = WorkerCandidates(farGroup, forklifts, points.Count);
        for (var i = from; i < to; i++)
        {
            if (points[i].ishaveForklift && !points[i].isWait) { first = true; return i; }
        }
        for (var i = from; i < to; i++)
        {
            if (!points[i].isWait) { first = true; return i; }
        }
        for (var i = from; i < to; i++)
        {
            if (points[i].queueLength <= 1) return i;
        }
        return -1;
    }

    /// <summary>
    /// The submit point a returning forklift takes: of the free points of its group, the one
    /// whose first worker has waited longest, else the first free one; −1 when all are taken.
    /// </summary>
    public static int ChooseForkliftPoint<T>(IReadOnlyList<T> points, bool farGroup) where T : ISubmitPoint
    {
        var from = farGroup ? PointsPerGroup : 0;
        var to = farGroup ? points.Count : Math.Min(PointsPerGroup, points.Count);
        var choice = -1;
        for (var i = from; i < to; i++)
        {
            if (!points[i].hasForklift) { choice = i; break; }
        }
        var best = -1f;
        for (var i = from; i < to; i++)
        {
            var p = points[i];
            if (p.hasForklift || p.queueLength == 0) continue;
            if (p.firstWaitTime > best)
            {
                best = p.firstWaitTime;
                choice = i;
            }
        }
        return choice;
    }

    /// <summary>Seconds a worker picks for one load: half a forklift load at its efficiency.</summary>
    public static float PickSeconds(float capacityOfForklift, float efficiencyOfWorkers) =>
        efficiencyOfWorkers > 0f ? capacityOfForklift / (efficiencyOfWorkers * 2f) : float.PositiveInfinity;

    /// <summary>The picking display's fill for <paramref name="picked"/> of <paramref name="total"/> seconds, 0..1 (never a division by zero).</summary>
    public static float PickProgress(float picked, float total)
    {
        if (!(total > 0f)) return 1f;
        if (!float.IsFinite(total) || !float.IsFinite(picked)) return 0f;
        return Math.Clamp(picked / total, 0f, 1f);
    }

    /// <summary>Yaw in degrees that faces along <paramref name="direction"/> (signed angle from world forward about up).</summary>
    public static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
}
