namespace CocoaWorks.EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("--frobnicate", "unknown option")]
    [InlineData("--window", "needs a value")]
    [InlineData("--window=12by34", "WIDTHxHEIGHT")]
    [InlineData("--simulate=-5", "number of seconds")]
    [InlineData("--language=klingon", "unknown language")]
    [InlineData("--after=2", "goes with --screenshot")]
    public void A_bad_switch_exits_non_zero_with_a_clear_message(string arg, string expected)
    {
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(60), arg);
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void Help_lists_the_switches()
    {
        var (code, output, _) = _game.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, code);
        foreach (var s in new[] { "--data-dir", "--window", "--headless", "--simulate", "--screenshot", "--language", "--server" })
            Assert.Contains(s, output);
    }

    [Fact]
    public void A_simulation_runs_headless_and_prints_a_json_summary()
    {
        var (code, output, err) = _game.Run(TimeSpan.FromSeconds(120), "--simulate", "30");
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        Assert.True(doc.RootElement.GetProperty("simulatedSeconds").GetDouble() >= 29.99);
        Assert.True(doc.RootElement.GetProperty("wallSeconds").GetDouble() < 30);
    }
}
