using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Tests.Services;

public sealed class MagicABTestTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("{\"isOldVersion\":1}", 1, "ABConfig:{\"isOldVersion\":1}")]
    [InlineData("{}", 0, "ABConfig:{}")]
    [InlineData("{\"isOldVersion\":1,\"other\":\"x\"}", 1, "ABConfig:{\"isOldVersion\":1,\"other\":\"x\"}")]
    public void A_configuration_is_installed_and_logged(string answer, int expected, string log)
    {
        MagicABTest.Config = new ABConfig { isOldVersion = 1 - expected };
        _f.Native.ABConfig = answer;
        MagicABTest.LoadConfig();
        Assert.Equal(expected, MagicABTest.Config.isOldVersion);
        Assert.True(_f.Log.Contains(log));
        Assert.Equal(expected == 1, TableLoader.IsOldVersion());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"isOldVersion\":\"yes\"}")]
    [InlineData("[1,2]")]
    public void A_broken_answer_logs_the_failure_and_keeps_the_record_in_place(string answer)
    {
        var before = new ABConfig { isOldVersion = 1 };
        MagicABTest.Config = before;
        _f.Native.ABConfig = answer;
        MagicABTest.LoadConfig();
        Assert.Same(before, MagicABTest.Config);
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message == MagicABTest.LoadFailedLog);
        Assert.DoesNotContain(_f.Log.Lines, l => l.Message.StartsWith(MagicABTest.LoadedLog));
    }

    [Fact]
    public void An_empty_answer_keeps_the_default_variant_silently()
    {
        _f.Native.ABConfig = "";
        MagicABTest.LoadConfig();
        Assert.Equal(0, MagicABTest.Config.isOldVersion);
        Assert.False(TableLoader.IsOldVersion());
        Assert.Empty(_f.Log.Lines);
    }

    [Fact]
    public void The_tables_read_the_variant_at_every_use()
    {
        MagicABTest.LoadConfig();
        Assert.Equal("Doc/Localization", TableLoader.VariantPath("Doc/Localization"));
        MagicABTest.Config.isOldVersion = 1; // the debug panel's toggle
        Assert.Equal("Doc/Localization_1", TableLoader.VariantPath("Doc/Localization"));
        Assert.Equal("{\"isOldVersion\":1}", MagicABTest.Config.ToString());
    }
}
