namespace CocoaWorks.TableGen.Rules;

/// <summary>
/// INPUTS TO CALIBRATE against the real maps. Loop times, base speeds and the efficiency
/// corrections go into each map's global table as they are; the bay time is used only by the
/// progression simulation. Measure them on the built maps (headless run, time a worker / forklift
/// / truck loop at level 1 with no boost) and write the figures here, then regenerate.
/// </summary>
public sealed record Calibration
{
    /// <summary>One worker trip, tree to submit point and back, at WorkerSpeed 0 (s).</summary>
    public float WorkerLoopTime { get; init; } = 8f;

    /// <summary>One forklift round trip, submit point to dock and back, at ForkliftSpeed 0 (s).</summary>
    public float FrokliftLoopTime { get; init; } = 20f;

    /// <summary>One truck round trip, queue to toll and back, at TruckSpeed 0 (s).</summary>
    public float TruckLoopTime { get; init; } = 30f;

    public float MCWorkerLoopTime { get; init; } = 10f;
    public float MCPickupLoopTime { get; init; } = 20f;
    public float MCTruckLoopTime { get; init; } = 30f;

    /// <summary>Base move speeds of the actors (units per second).</summary>
    public float BasicMoveSpeed_Worker { get; init; } = 8f;
    public float BasicMoveSpeed__Froklift { get; init; } = 10f;
    public float BasicMoveSpeed__Truck { get; init; } = 12f;
    public float BasicMoveSpeed_MCWorker { get; init; } = 8f;
    public float BasicMoveSpeed_MCPickup { get; init; } = 10f;
    public float BasicMoveSpeed_MCTruck { get; init; } = 12f;

    /// <summary>Income corrections of the six stages (1 until measured).</summary>
    public float EfficiencyCorrection1 { get; init; } = 1f;
    public float EfficiencyCorrection2 { get; init; } = 1f;
    public float EfficiencyCorrection3 { get; init; } = 1f;
    public float EfficiencyCorrection4 { get; init; } = 1f;
    public float EfficiencyCorrection5 { get; init; } = 1f;
    public float EfficiencyCorrection6 { get; init; } = 1f;

    /// <summary>Seconds a loading bay is taken per truck: drive in, reverse, open, load, close (s).</summary>
    public float BayTime { get; init; } = 10f;

    /// <summary>
    /// Seconds of the first sale after the first forklift load is picked: the forklift's way to the
    /// factory, the factory, the store and the truck's way to the toll. Measured on map 0 (first
    /// truck paid 42.7 s after a fresh start with one worker at level 1, two worker trips of 7.5 s;
    /// 47.8 s with forklift capacity at level 10; 39.4 s with two workers).
    /// </summary>
    public float FirstSaleRest { get; init; } = 27.7f;

    /// <summary>
    /// The calibration of each map. Maps 1–3 turn map 0's line as a whole, so every trip is as long
    /// as map 0's (MapLineTests hold it) and map 0's measurement holds for all four.
    /// </summary>
    public static readonly IReadOnlyList<Calibration> Maps = new[] { Map0, Map0, Map0, Map0 };

    /// <summary>
    /// Map 0 as built (Scenes/Map0*.cs), measured headless at 60 frames a second with the base
    /// speeds above, each stage made the only bottleneck (bench: <c>CocoaWorks.Bench line-loops</c>):
    /// a worker trip is its pick plus 5.0–7.0 s of walking and handing over (1 to 4 near workers,
    /// about 6.0 s), a forklift round trip 12.24 s, a truck round trip 25.7–27.3 s (by frame rate and open lines, about 26.5 s), a bay taken
    /// 9.0–9.8 s per truck. The worker stage counts a pick of half a load (capacity / (2 ×
    /// efficiency)) where the income formula writes capacity / efficiency: a correction of 2 with
    /// twice the walking time makes the formula exact. The milk line, measured the same way: a milk
    /// worker trip is its pick plus about 3.45 s (so the same correction of 2 with 6.9 s), a pickup
    /// round trip 10.7 s, a milk truck round trip 18.7 s.
    /// </summary>
    public static Calibration Map0 => new()
    {
        WorkerLoopTime = 11f,
        EfficiencyCorrection1 = 2f,
        FrokliftLoopTime = 12.2f,
        TruckLoopTime = 26.5f,
        BayTime = 9.4f,
        MCWorkerLoopTime = 6.9f,
        EfficiencyCorrection4 = 2f,
        MCPickupLoopTime = 10.7f,
        MCTruckLoopTime = 18.7f,
    };
}
