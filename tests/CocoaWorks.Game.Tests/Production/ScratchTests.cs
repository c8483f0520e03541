/*
 * Prints how the production line behaves and how fast it simulates, for reading in the test
 * output. There are no assertions, so these tests fail only on an exception. Each builds a
 * LineFixture with its own counts, runs simulated seconds and writes figures; the two speed tests
 * compare simulated time with the stopwatch.
 */
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Data.Production;
using Xunit.Abstractions;

namespace CocoaWorks.Game.Tests.Production;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        using var f = new LineFixture(() =>
        {
            GameValue.NumberOfWorkers = 4;
            GameValue.NumberOfFroklifts = 2;
            GameValue.NumberOfTrucks = 2;
        });
        // Twelve samples 10 s apart give a two-minute trace. The totals are cumulative, so the
        // work of one interval is the difference between two lines.
        for (var i = 0; i < 12; i++)
        {
            f.Run(10f);
            var fl = f.Forklifts();
            var tr = f.Trucks();
            output.WriteLine($"t={(i + 1) * 10} coins={f.TruckIncome():F1} unloads={FactoryWaitScript.Instance!.unloadCount} boxes={FactoryScript.Instance!.boxesDelivered} store1={FactoryScript.Instance.BoxHeapCapacity_1:F1} " +
                $"forklifts=[{string.Join(",", fl.ConvertAll(x => x.state + ":" + x.curCapacity + "@" + x.transform.position.ToString("F0", null)))}] trucks=[{string.Join(",", tr.ConvertAll(x => x.status + "@" + x.transform.position.ToString("F0", null)))}] " +
                $"workers=[{string.Join(",", f.Workers().ConvertAll(w => w.state.ToString()))}]");
        }
        // Warnings and errors come last, after the trace, where they are easy to find.
        foreach (var l in f.Log.Lines) if (l.Level != CocoaWorks.Engine.LogLevel.Info) output.WriteLine(l.Level + " " + l.Message);
    }
}

public sealed class ScratchPerf(ITestOutputHelper output)
{
    /// <summary>
    /// The smaller step needs twice as many frames for the same simulated time, so the two cases
    /// show what a frame costs.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    public void Speed(float step)
    {
        using var f = new LineFixture(() =>
        {
            GameValue.NumberOfWorkers = 16;
            GameValue.NumberOfFroklifts = 10;
            GameValue.NumberOfTrucks = 10;
            GameValue.GoodsCapacity2 = 100;
            GameValue.GoodsCapacity3 = 100;
            GameValue.LineCount = 3;
            GameValue.TreeRecovery = 30;
        });
        // The first 30 s stay out of the measurement, so start-up work and first-time compilation
        // weigh less on the result.
        f.Run(30f, step);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The counter covers the current thread only; allocations made on other threads do not
        // appear in the figure.
        var gc0 = GC.GetAllocatedBytesForCurrentThread();
        f.Run(120f, step);
        sw.Stop();
        var alloc = GC.GetAllocatedBytesForCurrentThread() - gc0;
        output.WriteLine($"step {step}: 120 s in {sw.Elapsed.TotalSeconds:F2} s wall = {120 / sw.Elapsed.TotalSeconds:F0}x, alloc {alloc / 1024} KB, coins {f.TruckIncome():F0}, behaviours {f.Host.BehaviourCount}");
    }
}

public sealed class ScratchPerf2(ITestOutputHelper output)
{
    /// <summary>
    /// "none" switches nothing off and is the baseline for the other cases.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("animators")]
    [InlineData("particles")]
    [InlineData("decor")]
    public void Without(string what)
    {
        using var f = new LineFixture(() =>
        {
            GameValue.NumberOfWorkers = 16;
            GameValue.NumberOfFroklifts = 10;
            GameValue.NumberOfTrucks = 10;
            GameValue.GoodsCapacity2 = 100;
            GameValue.GoodsCapacity3 = 100;
            GameValue.LineCount = 3;
            GameValue.TreeRecovery = 30;
        });
        f.Run(30f, 1f / 30f);
        // Parts are switched off after the warm-up and before the stopwatch starts, so the search
        // for them is not timed. Objects created later keep their parts enabled.
        if (what == "animators") foreach (var a in CocoaWorks.Engine.Object.FindObjectsOfType<CocoaWorks.Engine.Animator>()) a.enabled = false;
        if (what == "particles") foreach (var a in CocoaWorks.Engine.Object.FindObjectsOfType<CocoaWorks.Engine.ParticleEmitter>()) a.enabled = false;
        if (what == "decor") CocoaWorks.Engine.GameObject.Find("Environment")!.SetActive(false);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        f.Run(60f, 1f / 30f);
        sw.Stop();
        output.WriteLine($"without {what}: {60 / sw.Elapsed.TotalSeconds:F0}x behaviours {f.Host.BehaviourCount}");
    }
}
