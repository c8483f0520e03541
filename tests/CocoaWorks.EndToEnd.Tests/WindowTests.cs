namespace CocoaWorks.EndToEnd.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    // Where the showcase puts things in a 540 × 960 window (half the 1080 × 1920 canvas).
    private const int BadgeX = 120, BadgeY = 410, ButtonX = 310, ButtonY = 410;

    [WindowFact]
    public void The_showcase_draws_the_map_widgets_and_text()
    {
        var shot = _game.PathIn("showcase.png");
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(120), "--scene", "Showcase", "--window", "540x960", "--screenshot", shot, "--after", "1.5");
        Assert.True(code == 0, err);
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColors(0, 0, png.Width, png.Height) > 50, "the frame looks blank");
        Assert.True(png.FractionNear(0, 880, 540, 80, "#7CC45A", 60) > 0.3, "no grass at the bottom of the map");
        Assert.True(png.IsNear(60, 250, "#FFF8EC", 20), "no panel where the panel should be");
        Assert.True(png.IsNear(BadgeX, BadgeY, "#FF9800", 30), "the badge should start orange");
        // Text rows: dark ink on the cream panel means glyphs were drawn.
        Assert.True(png.FractionNear(60, 170, 300, 160, "#3E2723", 90) > 0.02, "no text drawn on the panel");
        Assert.True(png.DistinctColors(60, 205, 160, 25) > 8, "the Chinese line drew no glyphs");
    }

    [WindowFact]
    public void A_click_on_the_button_changes_the_badge()
    {
        var script = _game.PathIn("click.txt");
        var shot = _game.PathIn("after-click.png");
        File.WriteAllText(script, $"at 1.0 move {ButtonX} {ButtonY}\nat 1.2 click {ButtonX} {ButtonY}\nat 2.0 screenshot {shot}\nat 2.3 quit\n");
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(120), "--scene", "Showcase", "--window", "540x960", "--input-script", script);
        Assert.True(code == 0, err);
        var png = Png.Load(shot);
        Assert.True(png.IsNear(BadgeX, BadgeY, "#4CAF50", 30), $"the badge did not turn green: {png[BadgeX, BadgeY]}");
    }
}
