/*
 * Checks what the composition root wires up: currency changes in the game data reach the native
 * bridge as events, and the time hooks give a usable clock. The constructor installs the recording
 * bridge before the root, and Dispose resets the hooks before it ends the save.
 */
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Tests.Data;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Tests.Composition;

public sealed class GameRootTests : IDisposable
{
    private readonly SaveFixture _save = new();
    private readonly TestNativeBridge _bridge = new();

    public GameRootTests()
    {
        InternalSDK.Install(_bridge);
        GameRoot.Install();
    }

    public void Dispose()
    {
        GameRoot.ResetHooks();
        _save.Dispose();
    }

    [Fact]
    public void Coins_earned_and_spent_reach_analytics_as_currency_events()
    {
        GameData.AddCoin(12.5, "truck income");
        GameData.CostCoin(2, "upgrade");
        GameData.AddDiam(7, "order reward");
        var events = _bridge.Events.Where(e => e.Name == "virtual_currency").ToList();
        Assert.Equal(3, events.Count);
        // Type 3 stands for coins and 1 for diamonds, while behaviour 1 is a gain and 2 a cost.
        // The amount stays positive when spent, so a cost of 2 is sent as num 2.
        Assert.Equal("{\"currency_type\":3,\"pos\":\"truck income\",\"behaviour\":1,\"num\":12.5}", events[0].Values);
        Assert.Equal("{\"currency_type\":3,\"pos\":\"upgrade\",\"behaviour\":2,\"num\":2}", events[1].Values);
        Assert.Equal("{\"currency_type\":1,\"pos\":\"order reward\",\"behaviour\":1,\"num\":7}", events[2].Values);
    }

    [Fact]
    public void Without_a_services_front_the_clock_falls_back_to_the_local_time()
    {
        var now = DateTimeOffset.Now.ToUnixTimeSeconds();
        Assert.InRange(TimeHooks.ReadNow(), now - 5, now + 5);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", TimeHooks.ReadToday());
    }
}
