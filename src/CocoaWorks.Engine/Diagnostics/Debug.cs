/*
 * Carries the engine's log messages to a replaceable set of sinks. The Log methods turn their
 * argument into text and pass it to Debug.Write, which calls the sinks one after another on the
 * caller's thread. The sink array is shared state, replaced under a lock and not edited in place,
 * so Write can loop over it without locking. It starts with one console sink, which SetSinks drops
 * unless it is passed in again.
 */
namespace CocoaWorks.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line. Sinks must never throw.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes log lines to standard error, so standard output stays free for machine-readable results.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        // Relies on the declared order of LogLevel: with MinimumLevel at Warning (1), Info (0) is
        // dropped while Warning and Error (2) pass.
        if (level < MinimumLevel) return;
        try { Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}"); }
        catch (IOException) { }
    }
}

/// <summary>Keeps log lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // The copy made under the lock lets a caller enumerate it while other threads write; later
        // lines do not appear in it.
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var l in _lines) if (l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Clear() { lock (_gate) _lines.Clear(); }
}

/// <summary>The engine's log. Thread-safe; every sink sees every line.</summary>
public static class Debug
{
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    private static readonly object Gate = new();

    public static void SetSinks(params ILogSink[] sinks)
    {
        // Cloned so that later changes to the caller's array cannot alter the live list; an empty
        // call silences the log.
        lock (Gate) _sinks = (ILogSink[])sinks.Clone();
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            // A Write already looping over the old array finishes undisturbed. A sink added twice
            // gets each line twice.
            var next = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(next, 0);
            next[^1] = sink;
            _sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        // Matches by instance, ignoring any Equals override, and removes duplicates of that sink
        // too.
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        // Read once, so a sink removed during the loop can still receive this line.
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}
