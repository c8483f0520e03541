/*
 * Checks that GuideData reads the tutorial step from the store once, writes changes through with a
 * flush, and reports the end of the tutorial. The services fixture provides the store, records
 * native events and can relaunch to force a fresh read.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Tests.Services;

namespace CocoaWorks.Game.Tests.Tutorial;

public sealed class GuideDataTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fresh_install_reads_0_once_and_keeps_it()
    {
        Assert.Equal(0, GuideData.GuideCount);
        _f.Store.SetInt("GuideCount", 7); // later reads do not go back to the store
        Assert.Equal(0, GuideData.GuideCount);
        Assert.False(GuideData.IsOver);
    }

    [Fact]
    public void A_step_written_survives_a_restart()
    {
        GuideData.GuideCount = 5;
        Assert.Equal(5, _f.Store.GetInt("GuideCount"));
        Assert.True(_f.Store.FlushCount > 0, "the store is flushed after the write");
        // The relaunch drops the cached step, so the 5 read next must come from the store.
        _f.Relaunch();
        Assert.Equal(5, GuideData.GuideCount);
    }

    [Fact]
    public void Ending_the_tutorial_stores_minus_1_and_reports_it_once()
    {
        // The current map becomes the scene_id of the counted event. GuideOver sends that event
        // and one custom guide event; the total of 2 rules out repeats.
        GameData.Map = 1;
        GuideData.GuideOver();
        Assert.Equal(-1, GuideData.GuideCount);
        Assert.Equal(-1, PlayerPrefsSQL.GetInt("GuideCount"));
        Assert.True(GuideData.IsOver);
        var counted = Assert.Single(_f.Native.Events, e => e.Channel == NativeChannels.Counted);
        Assert.Equal(("dot_11999", "{\"scene_id\":\"1\"}"), (counted.Name, counted.Values));
        Assert.Equal(["{\"guide_id\":\"11999\"}"], _f.Custom("guide"));
        Assert.Equal(2, _f.Native.Events.Count);
    }
}
