using BenchmarkDotNet.Attributes;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;

namespace CocoaWorks.Bench;

/// <summary>
/// The save path of the game: one write followed by a flush (one committed transaction), as
/// the player data does after every change and the boost timer does every physics step.
/// </summary>
[MemoryDiagnoser]
public class KeyValueStoreBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        Debug.SetSinks();
        _folder = Path.Combine(Path.GetTempPath(), "cocoaworks-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(Path.Combine(_folder, "prefs.sqlite"));
        // A save of realistic size: a few hundred keys.
        for (var k = 0; k < 300; k++) _store.SetInt("Key_" + k + "_Level", k);
        _store.SetFloat("DoubleEarningsTime", 0f);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void SetIntAndFlush()
    {
        _store.SetInt("GameDiam", ++_i);
        _store.Flush();
    }

    [Benchmark]
    public void SetFloatAndFlush()
    {
        _store.SetFloat("DoubleEarningsTime", ++_i * 0.02f);
        _store.Flush();
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("Key_150_Level");

    [Benchmark]
    public void FlushWithNothingPending() => _store.Flush();
}
