/*
 * Checks which maps the map page offers, locks or marks as current, and what its go button does,
 * on a game driven by MapFixture. A typical test opens a scene, sets the global order count, then
 * calls OpenPage, which pushes the page through UIManager and lets time pass before the entries
 * are read. Describe folds an entry into one string, so state, button and marks are compared
 * together. After a go tap, RunChange has to run before the scene name is read.
 */
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Scenes;

namespace CocoaWorks.Game.Tests.Maps;

public sealed class MapPageTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    private MapPage OpenPage()
    {
        var page = UIManager.Instance.PushPanel(UIType.MapPage)?.GetComponent<MapPage>();
        Assert.NotNull(page);
        _f.Seconds(0.6f);
        return page!;
    }

    /// <summary>
    /// Flags are appended in a fixed order, go, lock, here, and the progress text only for a locked
    /// entry, as in "Locked 30/40 lock". The expected strings depend on that order and on the
    /// leading spaces.
    /// </summary>
    private static string Describe(MapEntry e) =>
        e.state + (e.state == MapEntryState.Locked ? " " + e.progressText!.text : "")
        + (e.goBtn!.gameObject.activeSelf ? " go" : "")
        + (e.notAvailableMark!.activeSelf ? " lock" : "")
        + (e.currentMark!.activeSelf ? " here" : "");

    /// <summary>
    /// With 30 orders the 18 for map 1 is met, so it is open, while 40 and 64 are not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Current here|Locked 0/18 lock|Locked 0/40 lock|Locked 0/64 lock")]
    [InlineData(0, 30, "Current here|Open go|Locked 30/40 lock|Locked 30/64 lock")]
    [InlineData(0, 500, "Current here|Open go|Open go|Open go")]
    [InlineData(2, 50, "Open go|Open go|Current here|Locked 50/64 lock")]
    public void Every_map_shows_go_locked_with_its_orders_or_current(int map, int orders, string expected)
    {
        GameData.Map = map;
        _f.Open(MapSwitch.SceneName(map));
        GameData.OrderCompletedCountGlobal = orders;

        var page = OpenPage();

        Assert.Equal(expected, string.Join("|", page.entries.Select(Describe)));
        Assert.Equal(MapModel.Instance.Maps.Count, page.entries.Count);
    }

    [Fact]
    public void A_map_that_is_not_available_never_offers_go_whatever_the_orders()
    {
        _f.Open(Map0Scene.Name);
        GameData.OrderCompletedCountGlobal = 10_000;
        MapSwitch.Row(3)!.Available = false;

        var page = OpenPage();
        // Go is called directly because the entry shows no button; the scene must still be Map0
        // after a change has had time to run.
        page.Go(3);
        _f.RunChange();

        Assert.Equal("NotAvailable lock", Describe(page.entries[3]));
        Assert.Equal("Map0", _f.Scene);
    }

    [Fact]
    public void More_map_rows_than_pictures_never_read_past_the_pictures()
    {
        _f.Open(Map0Scene.Name);
        var page = OpenPage();
        // Two pictures for four rows: entry 1 gets the last picture, entry 3 falls back to the pin
        // icon. Fill must run again to pick up the shorter array.
        page.mapPictures = MapPictures.All[..2];

        page.Fill();

        Assert.Same(MapPictures.All[1], page.entries[1].picture!.sprite);
        Assert.Same(GameIcons.Get(GameIcons.MapPin), page.entries[3].picture!.sprite);
        Assert.Same(GameIcons.Get(GameIcons.MapPin), MapPictures.For(Array.Empty<Sprite>(), -1));
    }

    [Fact]
    public void The_go_button_moves_there_and_reports_a_first_visit_once()
    {
        _f.Open(Map0Scene.Name);
        GameData.OrderCompletedCountGlobal = 30;

        var page = OpenPage();
        page.entries[1].goBtn!.onClick.Invoke();
        // A second tap while the change runs does nothing.
        page.entries[1].goBtn!.onClick.Invoke();
        _f.RunChange();
        Assert.Equal("Map1", _f.Scene);

        // Going back to map 0 makes the next tap a second visit to map 1, which must move there
        // without another unlock event.
        ChangeMapLoading.LoadScene(0);
        _f.RunChange();
        OpenPage().entries[1].goBtn!.onClick.Invoke();
        _f.RunChange();

        Assert.Equal("Map1", _f.Scene);
        var unlock = Assert.Single(_f.Events, e => e.Name == MapPage.UnlockEvent);
        Assert.Equal(("scene_id", "1"), Assert.Single(unlock.Values));
    }

    [Fact]
    public void The_main_page_map_button_opens_the_map_page()
    {
        _f.Open(Map0Scene.Name);
        var main = (Features.MainPage.MainPage)UIManager.Instance.mainPage!;

        main.btnMap!.onClick.Invoke();
        _f.Seconds(0.5f);

        Assert.True(UIManager.Instance.IsOpen(UIType.MapPage));
    }
}
