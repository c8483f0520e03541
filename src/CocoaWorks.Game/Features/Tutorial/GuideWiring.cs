using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Orders;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Features.Tutorial;

/// <summary>
/// Runs the tutorial's steps and answers the pages that take part in it (the main page's entry,
/// the upgrades page's rows, upgrade and close, the free-coin page's opening and collect).
/// </summary>
public static class GuideWiring
{
    public const float CentrePromptSize = 100f, CarPromptSize = 80f;

    /// <summary>Whether the save shows a game already played (a save from before the tutorial existed).</summary>
    public static Func<bool> HasProgress = DefaultHasProgress;

    public static void Install()
    {
        PageHooks.GuideCount = static () => GuideData.GuideCount;
        PageHooks.StartTutorial = StartTutorial;
        PageHooks.GuideOver = EndQuietly;
        PageHooks.CountedEvent = static id => PluginManager.Instance.UMEvent(id);
        PageHooks.GuideRowBuilt = static (sheet, button) => RowBuilt(sheet, button);
        PageHooks.GuideUpgraded = Upgraded;
        PageHooks.GuideUpgradePageClosed = PageClosed;
        PageHooks.GuideFreeCoinOpened = FreeCoinOpened;
        PageHooks.GuideFreeCoinDone = FreeCoinDone;
    }

    /// <summary>
    /// What the main page does on entry. A fresh save runs the tutorial; a finished one does
    /// nothing more; one begun and left (or with progress from before) is ended without a word,
    /// so the game starts whole: orders, the order button, a free camera and the full main page.
    /// </summary>
    public static GuideEntry Decide()
    {
        var entry = GuideSteps.Entry(GuideData.GuideCount, SafeHasProgress());
        if (entry == GuideEntry.EndQuietly) GuideData.GuideCount = GuideData.Over;
        return entry;
    }

    private static bool SafeHasProgress()
    {
        try { return HasProgress(); }
        catch (Exception e)
        {
            Debug.LogError($"[Guide] reading the save's progress failed: {e.Message}");
            return true; // when in doubt, never put a playing save through the tutorial again
        }
    }

    private static readonly string[] ProgressLevels =
        { GuideSteps.PlantationItem, GuideSteps.FactoryItem, GuideSteps.OfficeItem, "Plantation", "Production", "Office" };

    /// <summary>An order ever completed or a level raised past the first: a played save.</summary>
    private static bool DefaultHasProgress()
    {
        if (SaveKeys.OrderCompletedCountGlobal.Get() != 0) return true;
        foreach (var name in ProgressLevels)
            if (GameData.GetLevelValue(name) > 1) return true;
        return false;
    }

    private static void StartTutorial()
    {
        // A played save from before the tutorial: over at once (the main page shows itself whole again).
        if (Decide() != GuideEntry.Start)
        {
            GuideController.DestroyGuide();
            return;
        }
        GuideController.Create();
        ShowGuide();
    }

    private static void EndQuietly()
    {
        if (!GuideData.IsOver) GuideData.GuideCount = GuideData.Over;
        GuideController.DestroyGuide();
    }

    /// <summary>Shows the current step.</summary>
    public static void ShowGuide()
    {
        var c = GuideController.Instance;
        if (c == null) return;
        var step = GuideData.GuideCount;
        var s = GuideSteps.At(step);
        switch (s.Kind)
        {
            case GuideKind.Dialog:
                GuideController.SendStep(s.EventId);
                if (step == 0 && CameraController.Instance is { } cam) cam.LockMoveAndScale = true;
                c.ResetGuide();
                if (s.Focus == GuideFocus.None) ShowDialog(c, s.Text!);
                else
                {
                    c.CloseDialog();
                    GuideController.Focus(s.Focus, 1f, () => ShowDialog(c, s.Text!));
                }
                break;
            case GuideKind.TapCentre:
                GuideController.SendStep(s.EventId);
                c.TapPrompt(CentrePromptSize, GuideController.TapTarget(s.Focus));
                break;
            case GuideKind.TapCar:
                GuideController.SendStep(s.EventId);
                c.ResetGuide();
                c.CloseDialog();
                GuideController.Focus(s.Focus, 1f, () => { if (GuideController.Instance == c && GuideData.GuideCount == 17) c.TapPrompt(CarPromptSize, GuideController.TapTarget(GuideFocus.Car)); });
                break;
            case GuideKind.End:
                Finish(c);
                break;
        }
    }

    private static void ShowDialog(GuideController c, string text)
    {
        if (GuideController.Instance != c) return;
        c.ResetGuide();
        c.GuideDialog(text);
        c.StartTimer();
    }

    /// <summary>The last collect: over for good (reported once, here), then the game is handed over.</summary>
    private static void Finish(GuideController c)
    {
        if (CameraController.Instance is { } cam) cam.LockMoveAndScale = false;
        GuideData.GuideOver();
        c.ResetGuide();
        c.CloseDialog();
        InternalSDK.SendAppsflyerEvent(AnalyticsIds.TutorialComplete);
        // The game is whole at once (a quit now loses nothing); the camera shows the factory after the coins fly.
        RunHandOver();
        if (c.guideMask != null) c.guideMask.gameObject.SetActive(false);
        c.HandOverLater(1f);
    }

    private static void RunHandOver()
    {
        PageHooks.Run(static () => Order.Instance.GuideFinished(), "starting the orders");
        if (UIManager.Instance.mainPage is MainPage.MainPage page && page.canvasBox != null && UIManager.Instance.TopPanel == page)
            page.canvasBox.SetActive(true);
    }

    internal static void HandOver(GuideController c)
    {
        GuideController.Focus(GuideFocus.Factory, 0.3f, static () => { });
        GuideController.DestroyGuide();
    }

    // ---- the upgrades page -------------------------------------------------------------------

    /// <summary>A row was built; at its prompt step the tutorial moves to that row's button.</summary>
    public static bool RowBuilt(string sheet, RectTransform? upgradeButton)
    {
        if (GuideSteps.RowBuilt(GuideData.GuideCount, sheet) is not { } next || upgradeButton == null) return false;
        GuideData.GuideCount = next;
        GuideController.SendStep(GuideSteps.At(next).EventId);
        GuideController.Instance?.GuideClick(upgradeButton, Vector2.Zero);
        return true;
    }

    /// <summary>The highlighted upgrade was bought: point at the close button.</summary>
    public static void Upgraded(RectTransform? closeButton)
    {
        if (GuideSteps.Upgraded(GuideData.GuideCount) is not { } next) return;
        GuideData.GuideCount = next;
        GuideController.SendStep(GuideSteps.At(next).EventId);
        if (closeButton != null) GuideController.Instance?.GuideClick(closeButton, Vector2.Zero);
    }

    /// <summary>The upgrades page closed while the tutorial runs.</summary>
    public static void PageClosed()
    {
        var step = GuideData.GuideCount;
        if (GuideSteps.PageClosed(step) is not { } next) return;
        GuideController.SendStep(GuideSteps.ClosedEarlyEvent(step));
        GuideData.GuideCount = next;
        ShowGuide();
    }

    // ---- the free-coin page ------------------------------------------------------------------

    /// <summary>The free-coin page opened: at the car prompt its collect button is highlighted.</summary>
    public static bool FreeCoinOpened(RectTransform? yesButton)
    {
        if (GuideSteps.FreeCoinOpened(GuideData.GuideCount) is not { } next) return false;
        GuideData.GuideCount = next;
        if (yesButton != null) GuideController.Instance?.GuideClick(yesButton);
        return true;
    }

    /// <summary>The free-coin page is gone (its coins saved, or closed): the tutorial ends rather than waiting for a car that left.</summary>
    public static void FreeCoinDone()
    {
        if (GuideData.GuideCount is not (17 or GuideSteps.Last)) return;
        GuideData.GuideCount = GuideSteps.Last;
        ShowGuide();
    }

    public static void Reset()
    {
        HasProgress = DefaultHasProgress;
        GuideController.Forget();
    }
}
