namespace CocoaWorks.Game.Features.Managers;

/// <summary>
/// The actors of one line that the managers boost. Each call picks an eligible actor (at random
/// where there are several) and boosts it; false when there is none to boost.
/// </summary>
public interface IBuffTargets
{
    /// <summary>A worker that is not boosted gets faster picking and walking for a while.</summary>
    bool BoostWorker(float pickAdd, float walkAdd, float seconds);

    /// <summary>A forklift (milk: a pickup) gets an automatic tap speed-up.</summary>
    bool TapForklift();

    /// <summary>The factory's conveyor items move faster for a while.</summary>
    bool BoostFactory(float speedAdd, float seconds);

    /// <summary>A truck gets an automatic tap speed-up.</summary>
    bool TapTruck();
}

/// <summary>One manager's timer on a line.</summary>
public sealed class SkillSlot
{
    public int cardId;
    public SkillParams skill;

    /// <summary>Seconds since the last use (or since the scene started).</summary>
    public float time;

    /// <summary>Skill uses since the scene started.</summary>
    public int uses;

    public bool Ready => skill.Owned && skill.Interval <= time;
}

/// <summary>
/// The four timed managers of one line: every frame the timers grow; a hired manager whose
/// interval has passed restarts its timer and boosts one actor. A check that finds no actor to
/// boost ends that frame's checks; the later timers keep running and fire on a later frame.
/// </summary>
public sealed class BuffLine
{
    public readonly SkillSlot worker = new(), forklift = new(), production = new(), truck = new();

    public BuffLine(int workerId, int forkliftId, int productionId, int truckId)
    {
        worker.cardId = workerId;
        forklift.cardId = forkliftId;
        production.cardId = productionId;
        truck.cardId = truckId;
    }

    public static BuffLine Dark() => new(ManagerIds.Worker, ManagerIds.Forklift, ManagerIds.Production, ManagerIds.Truck);
    public static BuffLine Milk() => new(ManagerIds.MilkWorker, ManagerIds.Pickup, ManagerIds.MilkProduction, ManagerIds.MilkTruck);

    /// <summary>The four slots in check order.</summary>
    public IEnumerable<SkillSlot> Slots
    {
        get
        {
            yield return worker;
            yield return forklift;
            yield return production;
            yield return truck;
        }
    }

    /// <summary>Re-reads the four managers' skills at their current levels; the timers run on.</summary>
    public void InitBuff()
    {
        worker.skill = ManagerSkills.Timed(worker.cardId);
        forklift.skill = ManagerSkills.Timed(forklift.cardId);
        production.skill = ManagerSkills.Timed(production.cardId);
        truck.skill = ManagerSkills.Timed(truck.cardId);
    }

    /// <summary>Timers back to 0 (a new scene).</summary>
    public void Restart()
    {
        worker.time = forklift.time = production.time = truck.time = 0f;
        worker.uses = forklift.uses = production.uses = truck.uses = 0;
    }

    /// <summary>One frame.</summary>
    public void Tick(float dt, IBuffTargets targets)
    {
        if (!float.IsFinite(dt) || dt <= 0f) return;
        worker.time += dt;
        forklift.time += dt;
        production.time += dt;
        truck.time += dt;

        if (worker.Ready)
        {
            worker.time = 0f;
            var s = worker.skill;
            if (!targets.BoostWorker(s.Param2, s.Param3, s.Duration)) return;
            worker.uses++;
        }
        if (forklift.Ready)
        {
            forklift.time = 0f;
            if (!targets.TapForklift()) return;
            forklift.uses++;
        }
        if (production.Ready)
        {
            production.time = 0f;
            var s = production.skill;
            if (!targets.BoostFactory(s.Param2, s.Duration)) return;
            production.uses++;
        }
        if (truck.Ready)
        {
            truck.time = 0f;
            if (targets.TapTruck()) truck.uses++;
        }
    }
}
