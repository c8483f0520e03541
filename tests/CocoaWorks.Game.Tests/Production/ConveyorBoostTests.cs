/*
 * Boosts either the cocoa or the milk factory through GetBuff and checks that speedBuff rises from
 * 1 by the given value, marY goes from 10 to 20 and the particles play, then that all three are
 * back once the seconds have passed.
 */
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>The production boost both factories hold: faster items, the sparkle and the bright belt for its seconds, then back.</summary>
public sealed class ConveyorBoostTests
{
    [Theory]
    [InlineData(false, 0.5f, 4f)]
    [InlineData(true, 1f, 6f)]
    public void A_factory_boost_speeds_its_items_for_its_seconds_then_ends(bool milk, float value, float seconds)
    {
        using var f = new LineFixture(() => { if (milk) MilkCalibrationTests.Profile("pickups"); }, shippedTables: true);
        ConveyorBoost boost = milk ? McFactoryScript.Instance!.boost : FactoryScript.Instance!.boost;
        var sparkle = milk ? McFactoryScript.Instance!.line.particlePath : FactoryScript.Instance!.particlePath;
        Assert.NotNull(sparkle);
        Assert.Equal((1f, 10f), (boost.speedBuff, boost.marY));

        if (milk) McFactoryScript.Instance!.GetBuff(value, seconds);
        else FactoryScript.Instance!.GetBuff(value, seconds);
        // Reads half a second before the end; the further 1 s run then reads half a second past
        // it, so the 4 s boost is seen at 3.5 s and 4.5 s.
        f.Run(seconds - 0.5f);
        Assert.Equal((1f + value, 20f, true), (boost.speedBuff, boost.marY, sparkle!.isPlaying));

        f.Run(1f);
        Assert.Equal((1f, 10f, false), (boost.speedBuff, boost.marY, sparkle.isPlaying));
    }
}
