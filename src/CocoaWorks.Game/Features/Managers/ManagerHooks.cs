namespace CocoaWorks.Game.Features.Managers;

/// <summary>Where the managers reach parts of the game built elsewhere; each starts neutral.</summary>
public static class ManagerHooks
{
    // One instance, so a reset gives back the very same default.
    private static readonly Action<bool> OnMainPage = Manager.ShowOnMainPage;

    /// <summary>Shows or hides the main page's manager dot.</summary>
    public static Action<bool> ShowMainRedDot = OnMainPage;

    /// <summary>The milk line's actors for the milk managers; none until the milk line installs them.</summary>
    public static IBuffTargets? MilkTargets;

    public static void Reset()
    {
        ShowMainRedDot = OnMainPage;
        MilkTargets = null;
    }
}
