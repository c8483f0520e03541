using CocoaWorks.Game.Data;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Features.Tutorial;

/// <summary>
/// How far the first-run tutorial has come: −1 over, 0 not started, 1 to 18 the step shown.
/// Kept under the save key "GuideCount" and read once; features compare it with −1 to stay
/// inert while the tutorial runs.
/// </summary>
public static class GuideData
{
    /// <summary>Below −10: the saved value has not been read yet.</summary>
    public const int NotLoaded = -100;
    public const int Over = -1;

    private static int _guideCount = NotLoaded;

    public static int GuideCount
    {
        get
        {
            if (_guideCount < -10) _guideCount = SaveKeys.GuideCount.Get();
            return _guideCount;
        }
        set
        {
            _guideCount = value;
            // Flushes the store; the save file is written on the next upload.
            SaveKeys.GuideCount.Set(value);
        }
    }

    public static bool IsOver => GuideCount == Over;

    /// <summary>Ends the tutorial for good and reports it.</summary>
    public static void GuideOver()
    {
        GuideCount = Over;
        PluginManager.Instance.UMEvent(AnalyticsIds.TutorialOver);
        InternalSDK.SendTovanCustomEvent(AnalyticsIds.Guide, new KeyValuePair<string, object>[] { new(AnalyticsIds.GuideId, "11999") });
    }

    /// <summary>Forgets the value in memory so the next read loads it again (a new launch, tests).</summary>
    public static void ResetCache() => _guideCount = NotLoaded;
}
