/*
 * Plays the tutorial in a headless scene and checks the saved step, the main page's visibility and
 * the analytics events. The page fixture is created without a scene so that a test can first seed
 * the save or hold a press; StartScene then builds the UI and runs a few frames, in which the
 * saved state decides whether the tutorial starts or ends quietly. The cached step, the hooks and
 * the SDK bridge are static, so the constructor sets them up and Dispose clears them before the
 * fixture goes.
 */
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Tutorial;

/// <summary>The tutorial in a headless game scene: how it starts, how dialogs move on, how it ends.</summary>
public sealed class TutorialFlowTests : IDisposable
{
    private readonly PageFixture _f = new(scene: false);
    private readonly TestNativeBridge _native = new();

    public TutorialFlowTests()
    {
        InternalSDK.Install(_native);
        // Forgets a step cached by an earlier test, so the first read comes from this fixture's
        // save.
        GuideData.ResetCache();
        GuideWiring.Install();
    }

    public void Dispose()
    {
        GuideData.ResetCache();
        GameRoot.ResetHooks();
        // Replaces the bridge so that events sent after this test no longer land in its list.
        InternalSDK.Install(new TestNativeBridge());
        _f.Dispose();
    }

    private void StartScene()
    {
        UIArt.BuildSceneUI();
        _f.Frames(3);
    }

    private int Sent(string name) => _native.Events.Count(e => e.Name == name);

    [Fact]
    public void A_fresh_save_starts_it_and_a_press_still_held_from_before_does_not_skip_the_dialog()
    {
        // Pressed before the scene is there, and kept down.
        _f.Input.Move(540, 700).Press();
        _f.Run();
        StartScene();
        Assert.Equal(0, GuideData.GuideCount);
        Assert.NotNull(GuideController.Instance);
        Assert.True(GuideController.Instance!.DialogShowing);
        Assert.False(_f.Main.canvasBox!.activeSelf); // the main page waits
        Assert.False(_f.Main.orderBtn!.gameObject.activeSelf);
        Assert.Equal(1, Sent("dot_11101"));

        // Held on for two seconds: the dialog stays.
        _f.Seconds(2f);
        // The dialog's timeout is about four seconds, so after two only the held press could have
        // moved it, and it must not.
        Assert.Equal(0, GuideData.GuideCount);
        _f.Input.Release();
        _f.Run();
        Assert.Equal(0, GuideData.GuideCount);

        // A new press moves it on, once.
        _f.Input.Click(540, 700);
        _f.Run();
        Assert.Equal(1, GuideData.GuideCount);
        Assert.Equal(1, SaveKeys.GuideCount.Get());

        // No press: just over four seconds later the next step (the tap prompt, with its hole).
        _f.Seconds(3.9f);
        // Measured from the click: 3.9 seconds are still under the four-second timeout, and the
        // further 0.3 pass it. Step 2 is a tap prompt, so it has a target point and no dialog.
        Assert.Equal(1, GuideData.GuideCount);
        _f.Seconds(0.3f);
        Assert.Equal(2, GuideData.GuideCount);
        Assert.NotNull(GuideController.Instance.TargetScreenPoint);
        Assert.False(GuideController.Instance.DialogShowing);
    }

    [Fact]
    public void The_end_reports_the_tutorial_over_once_and_later_starts_report_nothing()
    {
        StartScene();
        GuideData.GuideCount = 18;
        GuideWiring.FreeCoinDone(); // the last collect
        Assert.True(GuideData.IsOver);
        Assert.Equal(-1, SaveKeys.GuideCount.Get());
        Assert.Equal(1, Sent(AnalyticsIds.TutorialOver));
        Assert.Equal(1, Sent(AnalyticsIds.TutorialComplete));
        Assert.True(_f.Main.canvasBox!.activeSelf);
        Assert.True(_f.Main.orderBtn!.gameObject.activeSelf);
        // The step is -1 at once, but the controller is only required to be gone after this wait.
        _f.Seconds(1.5f);
        Assert.Null(GuideController.Instance);

        // The next start, and the one after: the main page is entered again.
        _f.Main.OnEnter();
        // Makes the next read go to the save, as after a restart. It finds -1 there, so entering
        // the page again must leave the event count at 1.
        GuideData.ResetCache();
        _f.Main.OnEnter();
        Assert.Equal(1, Sent(AnalyticsIds.TutorialOver));
        Assert.Equal(-1, GuideData.GuideCount);
        Assert.Null(GuideController.Instance);
    }

    /// <summary>
    /// Each case carries an action, not a value, because the save it writes to belongs to the
    /// fixture, which exists only once the test instance is built. Two cases leave the step at 0
    /// and add progress instead, a level or collected orders, which is enough to count as played.
    /// </summary>
    public static TheoryData<string, Action> PlayedSaves => new()
    {
        { "quit at the first upgrade", static () => SaveKeys.GuideCount.Set(3) },
        { "quit at the car", static () => SaveKeys.GuideCount.Set(17) },
        { "quit on the last step", static () => SaveKeys.GuideCount.Set(18) },
        { "over", static () => SaveKeys.GuideCount.Set(-1) },
        { "a save from before the tutorial, step never written", static () => GameData.SetLevelValue("Plantation", 3) },
        { "an order collected before the tutorial", static () => SaveKeys.OrderCompletedCountGlobal.Set(2) },
        { "a step no build writes", static () => SaveKeys.GuideCount.Set(-42) },
    };

    [Theory]
    [MemberData(nameof(PlayedSaves))]
    public void A_save_already_played_starts_whole_with_the_tutorial_done_and_nothing_reported(string why, Action seed)
    {
        // Must run before StartScene, since the scene decides on the tutorial from what the save
        // holds when it comes up.
        seed();
        StartScene();
        Assert.True(GuideData.IsOver, why);
        Assert.Equal(-1, SaveKeys.GuideCount.Get());
        Assert.Null(GuideController.Instance);
        Assert.True(_f.Main.canvasBox!.activeSelf, why);
        Assert.True(_f.Main.orderBtn!.gameObject.activeSelf, why);
        // Ending quietly sets the step to -1 just as finishing does, but sends neither the over
        // event nor the event of the first dialog.
        Assert.Equal(0, Sent(AnalyticsIds.TutorialOver));
        Assert.Equal(0, Sent(AnalyticsIds.Dot(11101)));
    }
}
