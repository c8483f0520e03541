namespace CocoaWorks.Game.Production;

/// <summary>
/// A vehicle's tap speed-up: a tap (or a manager's automatic tap) adds <see cref="value"/> to the
/// vehicle's time scale for the configured seconds. Forklifts, pickups and both kinds of truck
/// share it; each ticks it on its own movement step.
/// </summary>
public sealed class TapSpeedUp
{
    /// <summary>Seconds of speed-up left.</summary>
    public float time;

    /// <summary>What the speed-up adds to the time scale.</summary>
    public float value;

    public bool active => time > 0f;

    /// <summary>Starts (or restarts) the speed-up for <paramref name="seconds"/>.</summary>
    public void Tap(float seconds) => time = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>
    /// One movement step of <paramref name="step"/> seconds: true when the speed-up was running at
    /// the step's start (the step then moves at +<see cref="value"/>).
    /// </summary>
    public bool Tick(float step)
    {
        if (time <= 0f) return false;
        time -= step;
        return true;
    }
}
