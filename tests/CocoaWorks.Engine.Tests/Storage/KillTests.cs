/*
 * Starts the test assembly as a second process that keeps writing and flushing a store, kills it,
 * and opens the same database here. The child prints a step number after its flush has returned,
 * so a number read from it stands for data that must be found again. Messages from the child and
 * from this process are collected apart and both searched for signs of trouble.
 */
using CocoaWorks.Engine.Storage;

namespace CocoaWorks.Engine.Tests.Storage;

/// <summary>A process writing and flushing the store is killed hard (SIGKILL, no clean-up); every flush it reported must survive.</summary>
public sealed class KillTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public KillTests() => Debug.AddSink(_log);

    public void Dispose()
    {
        Debug.RemoveSink(_log);
        _folder.Dispose();
    }

    [Fact]
    public void Flushed_writes_survive_a_hard_kill_mid_run()
    {
        var path = _folder.File("prefs.sqlite");
        var lastReported = 0;
        // Error lines arrive on another thread while the test reads standard output, hence a
        // concurrent queue.
        var childLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using (var child = ChildProcess.Start("kv-writer", path))
        {
            child.ErrorDataReceived += (_, e) => { if (e.Data != null) childLog.Enqueue(e.Data); };
            // Draining the error stream also keeps the child from blocking on a full pipe.
            child.BeginErrorReadLine();
            try
            {
                // Enough flushes that background checkpoints ran while writing.
                while (lastReported < 2000)
                {
                    var line = child.StandardOutput.ReadLine();
                    if (line == null)
                    {
                        // The end of the output means the child is finishing. Waiting also lets
                        // the remaining error lines arrive for the message below.
                        child.WaitForExit();
                        Assert.Fail("child ended early: " + string.Join("\n", childLog));
                    }
                    lastReported = int.Parse(line!, System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }
        }

        Assert.DoesNotContain(childLog, l => l.Contains("[KeyValueStore]", StringComparison.Ordinal));
        using var store = new SqliteKeyValueStore(path);
        Assert.Null(store.MovedAsidePath);
        var step = store.GetInt("step");
        // The store may be ahead, since the child can flush more steps between the last line read
        // and the kill: 2003 stored after 2000 reported is fine.
        Assert.True(step >= lastReported, $"stored step {step} is behind the reported {lastReported}");
        // The three keys of one flush travel together.
        Assert.Equal(step * 0.5f, store.GetFloat("half"));
        Assert.Equal("step " + step, store.GetString("text"));
        Assert.False(_log.Contains("damaged"));
    }
}
