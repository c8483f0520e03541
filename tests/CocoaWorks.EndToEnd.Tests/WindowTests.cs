using System.Text.Json;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>The shipped exe's window: the world under the main page, widgets, text in two scripts, a raw click.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    // In a 540 × 960 window: the settings gear at the top right, the settings page's title bar.
    private const int GearX = 500, GearY = 37;
    private const int TitleX = 200, TitleY = 218, TitleW = 140, TitleH = 30;

    private (Png Map, Png Settings, string[] Pages) Open(string language)
    {
        string P(string name) => _game.PathIn(language + "-" + name);
        var script = P("settings.txt");
        File.WriteAllText(script, $"""
            at 8 screenshot {P("map.png")}
            after 0.2 click {GearX} {GearY}
            after 1.5 screenshot {P("settings.png")}
            after 0.3 dump {P("dump.json")}
            after 0.2 quit
            """);
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(120), "--window", "540x960", "--language", language, "--input-script", script);
        Assert.True(code == 0, err);
        var pages = JsonDocument.Parse(File.ReadAllText(P("dump.json"))).RootElement.GetProperty("pages")
            .EnumerateArray().Select(e => e.GetString()!).ToArray();
        return (Png.Load(P("map.png")), Png.Load(P("settings.png")), pages);
    }

    [WindowFact]
    public void The_map_draws_under_the_main_page_and_a_click_on_the_gear_opens_the_settings_in_either_script()
    {
        var en = Open("en");
        var zh = Open("zh");
        foreach (var (map, settings, pages) in new[] { en, zh })
        {
            Assert.Equal((540, 960), (map.Width, map.Height));
            Assert.True(map.DistinctColors(0, 120, 540, 700) > 50, "the world looks blank");
            Assert.True(map.FractionNear(0, 925, 540, 30, "#53391C", 25) > 0.3, "no bottom bar on the main page");
            // A click at window pixels went through the window's input to the gear button.
            Assert.Equal(new[] { "MainPage", "SettingPage" }, pages);
            Assert.True(settings.FractionNear(40, 690, 460, 50, "#FFF8EC", 20) > 0.5, "no settings panel");
            Assert.True(settings.FractionNear(40, TitleY, 150, TitleH, "#7B4A22", 30) > 0.3, "no title bar on the settings panel");
            Assert.True(settings.FractionNear(TitleX, TitleY, TitleW, TitleH, "#FFFFFF", 40) > 0.03, "no title text drawn");
        }
        // The Chinese title is drawn with glyphs of its own, not the English word.
        Assert.True(Differing(en.Settings, zh.Settings, TitleX, TitleY, TitleW, TitleH) > 0.1, "the Chinese title looks like the English one");
    }

    private static double Differing(Png a, Png b, int x0, int y0, int w, int h)
    {
        var differ = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) differ++;
            }
        return differ / (double)(w * h);
    }
}
