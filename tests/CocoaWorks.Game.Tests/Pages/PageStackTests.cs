/*
 * Tests the page stack of UIManager with pages that log the calls made on them. xUnit builds a new
 * instance of the test class for each case, so each starts from a fresh PageFixture with only the
 * main page open. The constructor adds two page types whose prefabs build a RecordingPage, Push
 * opens one through the manager, and the tests compare its log with the expected order. Closing is
 * partly delayed: the stack changes at once, while the page object lives on until enough frames
 * have run for its closing animation.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Pages;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Tests.Pages;

/// <summary>A page that writes down what the manager calls on it and looks like every page (scale in, scale out and go).</summary>
internal sealed class RecordingPage : UIBase
{
    /// <summary>
    /// Holds the calls in the order they arrive. Tests compare the whole list, so one more or one
    /// fewer call from the manager fails them.
    /// </summary>
    public readonly List<string> calls = new();

    /// <summary>
    /// On a push the log reads "remove", then "enter": the manager drops the page's event handlers
    /// before it enters the page.
    /// </summary>
    public override void OnEnter() { calls.Add("enter"); PlayOpen(); }
    public override void OnPause() => calls.Add("pause");
    public override void OnResume() => calls.Add("resume");
    /// <summary>
    /// "exit" is logged at once, but the object is destroyed only after the animation, so a popped
    /// page can still be inspected for some frames.
    /// </summary>
    public override void OnExit() { calls.Add("exit"); PlayCloseAndDestroy(); }
    public override void AddEvent() => calls.Add("add");
    public override void RemoveEvent() => calls.Add("remove");

    public static GameObject Build(Transform? parent)
    {
        var rt = Ui.Create("Recording", parent);
        Ui.Stretch(rt);
        rt.gameObject.AddComponent<RecordingPage>();
        return rt.gameObject;
    }
}

public sealed class PageStackTests : IDisposable
{
    private readonly PageFixture _f = new();

    public PageStackTests()
    {
        foreach (var type in new[] { "TestA", "TestB" })
        {
            // PushPanel needs both halves: the type's path in this dictionary and a prefab
            // registered under that same path.
            _f.Pages.panelPathDict[type] = "UI/" + type;
            var prefab = new Prefab("UI/" + type, RecordingPage.Build);
            Resources.Register("UI/" + type, () => prefab);
        }
    }

    public void Dispose()
    {
        // Registrations are static and would outlive this test, so they are taken back here.
        Resources.Unregister("UI/TestA");
        Resources.Unregister("UI/TestB");
        _f.Dispose();
    }

    private RecordingPage Push(string type)
    {
        var go = _f.Pages.PushPanel(type);
        Assert.NotNull(go);
        return go!.GetComponent<RecordingPage>()!;
    }

    [Fact]
    public void The_scene_opens_the_main_page_at_the_bottom_of_the_stack()
    {
        Assert.NotNull(_f.Pages.mainPage);
        Assert.Same(_f.Main, _f.Pages.TopPanel);
        Assert.Single(_f.Pages.panelStack);
    }

    [Fact]
    public void Push_pauses_the_page_below_and_pop_resumes_it_while_the_closed_page_animates_out_and_goes()
    {
        var a = Push("TestA");
        _f.Seconds(0.3f);
        Assert.Equal(Vector3.One, a.transform.localScale);
        var b = Push("TestB");
        _f.Pages.PopPanel();

        Assert.Equal(new[] { "remove", "enter", "pause", "resume" }, a.calls);
        Assert.Equal(new[] { "remove", "enter", "exit" }, b.calls);
        Assert.Same(a, _f.Pages.TopPanel);

        // Three frames are about 0.05 s, which falls inside the closing animation; the further 0.3
        // s below runs past its end.
        _f.Frames(3);
        Assert.False(b.destroyed);
        Assert.True(b.transform.localScale.X < 1f, "the closing page shrinks");
        _f.Seconds(0.3f);
        Assert.True(b.destroyed);
        Assert.Equal(1, _f.Played(GameSounds.Close));
        // Two pushes give two opening sounds, so resuming TestA adds none.
        Assert.Equal(2, _f.Played(GameSounds.Open));
    }

    [Fact]
    public void Pushing_an_open_page_again_returns_it_and_calls_nothing()
    {
        var a = Push("TestA");
        Push("TestB");
        var again = _f.Pages.PushPanel("TestA");
        Assert.Same(a.gameObject, again);
        // There is no "resume" at the end: TestA stays paused in its place below TestB. The count
        // of 3 is the main page, TestA and TestB.
        Assert.Equal(new[] { "remove", "enter", "pause" }, a.calls);
        Assert.Equal(3, _f.Pages.panelStack.Count);
    }

    [Fact]
    public void A_closed_page_is_built_anew_even_while_its_old_copy_is_still_animating_out()
    {
        var first = Push("TestA");
        _f.Pages.PopPanel();
        // No frame runs between the pop and this push, so the first copy still exists and must not
        // be handed out again.
        var second = Push("TestA");
        Assert.NotSame(first, second);
        _f.Seconds(0.5f);
        Assert.True(first.destroyed);
        Assert.False(second.destroyed);
        Assert.Same(second, _f.Pages.TopPanel);

        _f.Pages.PopPanel();
        _f.Seconds(0.5f);
        var third = Push("TestA");
        Assert.False(third.destroyed);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void Escape_closes_the_front_page_but_never_the_main_page()
    {
        var a = Push("TestA");
        _f.Input.KeyPress(KeyCode.Escape);
        _f.Run();
        Assert.Contains("exit", a.calls);
        Assert.Same(_f.Main, _f.Pages.TopPanel);

        // Only the main page is left now, so both keys are tried against a stack that must stay at
        // one entry.
        _f.Input.KeyPress(KeyCode.Escape).Wait(2).KeyPress(KeyCode.Backspace);
        _f.Run();
        Assert.Same(_f.Main, _f.Pages.TopPanel);
        Assert.Single(_f.Pages.panelStack);
    }

    [Fact]
    public void Unknown_types_and_empty_pops_change_nothing()
    {
        Assert.Null(_f.Pages.PushPanel("NoSuchPage"));
        Assert.True(_f.Log.Contains("NoSuchPage"));
        // The first pop takes away the main page itself, which Escape would not do; the other two
        // meet an empty stack and must not throw.
        _f.Pages.PopPanel();
        _f.Pages.PopPanel();
        _f.Pages.PopPanel();
        Assert.Empty(_f.Pages.panelStack);
    }

    [Fact]
    public void Every_page_type_has_a_row_and_the_built_pages_have_templates()
    {
        foreach (var type in UIType.All) Assert.True(_f.Pages.panelPathDict.ContainsKey(type), type);
        Assert.True(_f.Pages.HasTemplate(UIType.MainPage));
        Assert.True(_f.Pages.HasTemplate(UIType.UpgradePage));
    }

    /// <summary>
    /// Exactly twice the width already counts (2160 = 2 × 1080), and a width of 0 gives false.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 960, false)]
    [InlineData(0, 960, false)]
    public void A_screen_taller_than_twice_its_width_has_a_notch(int width, int height, bool notch) =>
        Assert.Equal(notch, UIManager.HaveNotch(width, height));

    /// <summary>
    /// The fixture sets the device culture to en-US, hence the English words; rarity 1 yields an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData(2, "Senior")]
    [InlineData(3, "Top")]
    [InlineData(1, "")]
    public void Rarity_names_come_from_the_text_table(int rarity, string text) =>
        Assert.Equal(text, _f.Pages.GetRariyString(rarity));
}
