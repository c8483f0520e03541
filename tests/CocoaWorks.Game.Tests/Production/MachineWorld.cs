using System.Numerics;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>
/// A world for the actors' plain machines, with no engine and no scene: a clock for their
/// delayed calls, frames that tick every machine, fixed places.
/// </summary>
internal sealed class MachineWorld
{
    private sealed record Call(double Due, long Seq, object Owner, string Name, Action Action)
    {
        public bool Cancelled;
    }

    private readonly List<Call> _calls = new();
    private readonly List<Action<float>> _frames = new();
    private long _seq;

    public double now { get; private set; }

    // While a call that fell due part-way through a frame runs, the clock reads its due time (as the
    // engine's does), and so does a machine's own late moment (Time.Back).
    public double clock => now - CocoaWorks.Engine.Time.lateness;

    public void Add(object owner, string name, Action action, float seconds) =>
        _calls.Add(new Call(clock + Math.Max(0f, seconds), _seq++, owner, name, action));

    public void Cancel(object owner, string name)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && c.Name == name) c.Cancelled = true;
    }

    /// <summary>Something ticked every frame (a machine's Update).</summary>
    public void EveryFrame(Action<float> frame) => _frames.Add(frame);

    /// <summary>One frame: the machines tick, then the calls that fell due run, oldest first.</summary>
    public void Frame(float dt)
    {
        now += dt;
        foreach (var f in _frames) f(dt);
        while (true)
        {
            Call? next = null;
            foreach (var c in _calls)
                if (!c.Cancelled && c.Due <= now + 1e-9 && (next == null || c.Due < next.Due || (c.Due == next.Due && c.Seq < next.Seq))) next = c;
            if (next == null) break;
            _calls.Remove(next);
            using var at = CocoaWorks.Engine.Time.Back(now - next.Due);
            next.Action();
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="limit"/> seconds.</summary>
    public bool RunUntil(Func<bool> done, float limit, float dt = 0.02f)
    {
        for (var t = 0f; t < limit; t += dt)
        {
            if (done()) return true;
            Frame(dt);
        }
        return done();
    }

    public void Run(float seconds, float dt = 0.02f)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += dt) Frame(dt);
    }
}

internal sealed class Spot(Vector3 at) : ISpot
{
    public Vector3 position { get; set; } = at;
}

/// <summary>A body that only keeps its place and its calls on the world's clock.</summary>
internal abstract class BodyOnClock(MachineWorld world)
{
    public Vector3 position { get; set; }
    public float yaw;
    public void Face(float y) => yaw = y;
    public void After(string name, Action call, float seconds) => world.Add(this, name, call, seconds);
    public void Cancel(string name) => world.Cancel(this, name);
}
