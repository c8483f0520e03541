namespace CocoaWorks.EndToEnd.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    [WindowFact]
    public void The_showcase_draws_the_map_and_text_in_the_window()
    {
        var shot = _game.PathIn("showcase.png");
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(120), "--scene", "Showcase", "--window", "540x960", "--screenshot", shot, "--after", "1.5");
        Assert.True(code == 0, err);
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColors(0, 0, png.Width, png.Height) > 50, "the frame looks blank");
        // Grass in the middle of the map, sky-blue background in a top corner.
        Assert.True(png.FractionNear(220, 430, 100, 100, "#7CC45A", 60) > 0.2, "no grass where the ground should be");
        Assert.True(png.IsNear(5, 300, "#4FC3F7", 30), "no background colour at the left edge");
    }
}
