using System.Collections;

namespace CocoaWorks.Engine;

/// <summary>Something a step sequence can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits this many frames (1 = the next frame, like <c>yield return null</c>).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    public readonly int frames = frames;
}

/// <summary>Waits until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

/// <summary>Waits while the condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes at the end of this frame's updates (next frame when yielded late in a frame).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait defined by the caller: the sequence resumes once <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>A running step sequence. Yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal MonoBehaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal int resumeFrame;
    internal double resumeAt = double.NegativeInfinity;
    internal double resumeAtReal = double.NegativeInfinity;
    internal Func<bool>? until;
    internal bool untilValue;
    internal Coroutine? waitingOn;
    internal CustomYieldInstruction? custom;
    internal bool waitFixed;

    public bool isDone { get; internal set; }
}

/// <summary>Runs the step sequences of all components.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        if (routine == null) { co.isDone = true; return co; }
        co.stack.Push(routine);
        Step(co);
        if (!co.isDone) _running.Add(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co == null) return;
        co.isDone = true;
        co.stack.Clear();
    }

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.owner, owner)) Stop(co);
    }

    /// <summary>Resumes the sequences whose waits are over. <paramref name="fixedStep"/> selects those waiting for a physics step.</summary>
    internal void Tick(bool fixedStep)
    {
        var n = _running.Count;
        for (var i = 0; i < n && i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.isDone) continue;
            if (!Object.IsAlive(co.owner) || !co.owner!.gameObject.activeInHierarchy)
            {
                Stop(co);
                continue;
            }
            if (co.waitFixed != fixedStep) continue;
            if (!fixedStep && !Ready(co)) continue;
            Step(co);
        }
        _running.RemoveAll(static c => c.isDone);
    }

    private static bool Ready(Coroutine co)
    {
        if (Time.frameCount < co.resumeFrame) return false;
        if (Time.timeAsDouble < co.resumeAt - 1e-9) return false;
        if (Time.realtimeSinceStartupAsDouble < co.resumeAtReal - 1e-9) return false;
        if (co.waitingOn != null && !co.waitingOn.isDone) return false;
        if (co.custom != null && SafeKeepWaiting(co.custom)) return false;
        if (co.until != null && SafeCondition(co.until) != co.untilValue) return false;
        return true;
    }

    private static bool SafeKeepWaiting(CustomYieldInstruction c)
    {
        try { return c.keepWaiting; }
        catch (Exception e) { Debug.LogException(e); return false; }
    }

    private static bool SafeCondition(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Debug.LogException(e); return true; }
    }

    private void Step(Coroutine co)
    {
        co.resumeAt = co.resumeAtReal = double.NegativeInfinity;
        co.until = null;
        co.waitingOn = null;
        co.custom = null;
        co.waitFixed = false;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"[{co.owner?.GetType().Name}] step sequence failed: {e}");
                Stop(co);
                return;
            }
            if (!moved)
            {
                co.stack.Pop();
                continue;
            }
            co.resumeFrame = Time.frameCount + 1;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    co.resumeAt = Time.timeAsDouble + w.seconds;
                    co.resumeFrame = Time.frameCount;
                    return;
                case WaitForSecondsRealtime w:
                    co.resumeAtReal = Time.realtimeSinceStartupAsDouble + w.seconds;
                    co.resumeFrame = Time.frameCount;
                    return;
                case WaitForFrames w:
                    co.resumeFrame = Time.frameCount + Math.Max(1, w.frames);
                    return;
                case WaitUntil w:
                    co.until = w.predicate;
                    co.untilValue = true;
                    return;
                case WaitWhile w:
                    co.until = w.predicate;
                    co.untilValue = false;
                    return;
                case WaitForFixedUpdate:
                    co.waitFixed = true;
                    return;
                case WaitForEndOfFrame:
                    co.resumeFrame = Time.frameCount;
                    return;
                case Coroutine other:
                    co.waitingOn = other;
                    if (other.isDone) continue;
                    return;
                case CustomYieldInstruction c:
                    co.custom = c;
                    co.resumeFrame = Time.frameCount;
                    if (!SafeKeepWaiting(c)) continue;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        co.isDone = true;
    }

    internal void Clear()
    {
        foreach (var co in _running) co.isDone = true;
        _running.Clear();
    }
}
