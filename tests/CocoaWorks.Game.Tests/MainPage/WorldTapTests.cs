/*
 * Puts the pointer on each visible graphic of the main page in turn and asks InputUtil whether it
 * is over the UI, which is what keeps a tap from the world. Graphics that let the tap through are
 * collected by name and must come to none.
 */
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.MainPage;

/// <summary>Whatever the main page draws over the world keeps the world from taking a tap there.</summary>
public sealed class WorldTapTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Every_widget_the_main_page_draws_stops_a_tap_from_reaching_the_world()
    {
        // The answers below mean something only if the game's own handler is the one installed.
        Assert.Equal(typeof(GameRoot).GetMethod(nameof(GameRoot.PointerOverUI)), InputUtil.PointerOverUI!.Method);
        var main = _f.Main;
        // The boost chips show only while a boost runs: show them all.
        foreach (var chip in new[] { main.doubleBox, main.truckSpeedBox, main.workerSpeedBox, main.forkliftSpeedBox })
            chip!.SetActive(true);
        _f.Frames(2);

        var checkedAny = 0;
        var through = new List<string>();
        foreach (var g in main.GetComponentsInChildren<Graphic>())
        {
            // Disabled or almost transparent graphics are skipped, and so are those under 4 units
            // on a side, as they give a player nothing to aim at.
            if (!g.enabled || g.color.a < 0.05f) continue;
            var rect = ((RectTransform)g.transform).GetWorldRect();
            if (rect.width < 4f || rect.height < 4f) continue;
            var at = PageFixture.At(g);
            _f.Input.SetPointer(at.X, at.Y);
            // A frame runs after each move, so the question is asked about the new pointer
            // position.
            _f.Frames(1);
            checkedAny++;
            if (!InputUtil.CheckMouseOnUI()) through.Add(g.transform.parent?.gameObject.name + "/" + g.gameObject.name);
        }
        // Without this lower bound, a page that drew nothing would pass with an empty list.
        Assert.True(checkedAny > 20, $"only {checkedAny} widgets found");
        Assert.Empty(through);
    }
}
