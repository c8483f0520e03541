using System.Collections.Concurrent;

namespace CocoaWorks.Engine;

/// <summary>
/// Work posted from any thread, run on the main loop at the start of the next frame, so game
/// callbacks (HTTP completions, background results) never run on a worker thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action);

    public static int Pending => Queue.Count;

    /// <summary>Runs everything queued so far (the host calls this once per frame). Returns how many ran.</summary>
    public static int Drain()
    {
        var n = 0;
        // Bound the drain to what was queued when it began, so work that posts work cannot spin forever.
        var budget = Queue.Count;
        while (budget-- > 0 && Queue.TryDequeue(out var a))
        {
            n++;
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return n;
    }

    public static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }
}
