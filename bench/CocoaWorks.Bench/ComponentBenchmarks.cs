using BenchmarkDotNet.Attributes;
using CocoaWorks.Engine;

namespace CocoaWorks.Bench;

/// <summary>One host frame with thousands of components updating (the allocation column must read zero).</summary>
[MemoryDiagnoser]
public class ComponentBenchmarks
{
    private sealed class Mover : MonoBehaviour
    {
        public float speed = 1f;
        protected override void Update() => transform.localPosition += new System.Numerics.Vector3(speed * Time.deltaTime, 0f, 0f);
    }

    private sealed class Idle : MonoBehaviour { }

    [Params(5_000)]
    public int Count;

    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("m" + i);
            go.AddComponent<Mover>().speed = 0.1f + i % 7;
            if (i % 4 == 0) go.AddComponent<Idle>(); // components with no Update cost nothing per frame
        }
        _host.Advance(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Advance(1f / 60f);
}
