using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Where the production line reaches features built elsewhere: the running order, missions,
/// the upgrades page, sounds, the tutorial and the milk factory. Each starts as a harmless
/// default; the owning feature installs its reaction. A failing hook is logged and the line
/// goes on.
/// </summary>
public static class ProductionHooks
{
    /// <summary>Goods sold by a truck (amount, milk line?): the running order counts them.</summary>
    public static Action<float, bool> ChocolateSold = static (_, _) => { };

    /// <summary>A mission message such as "TapCarToSpeedUp".</summary>
    public static Action<string> MissionMessage = static _ => { };

    /// <summary>Opens the upgrades page for an area ("Plantation", "Production").</summary>
    public static Action<string> OpenUpgradePage = static _ => { };

    /// <summary>Plays a sound ("Audio/ui_upgrade").</summary>
    public static Action<string> PlaySound = DefaultSound;

    /// <summary>Starts looping music ("Audio/bgm").</summary>
    public static Action<string> PlayMusic = DefaultMusic;

    private static void DefaultSound(string path) => CocoaWorks.Game.Foundation.AudioManager.Instance.PlaySoundEffect(path);

    private static void DefaultMusic(string path) => CocoaWorks.Game.Foundation.AudioManager.Instance.PlayBgMusic(path);

    /// <summary>The tutorial step; −1 once the tutorial is over (picks complete and tap hints show only then).</summary>
    public static Func<int> GuideCount = DefaultGuideCount;

    private static int DefaultGuideCount() => CocoaWorks.Game.Data.SaveKeys.GuideCount.Get();

    /// <summary>Opens the milk line's unlock page (a tap on a lock sign).</summary>
    public static Action OpenMilkUnlock = static () => { };

    /// <summary>Whether the milk line is bought on this map.</summary>
    public static Func<bool> IsUnlockMilk = static () => CocoaWorks.Game.Data.GameData.IsUnlockMilk;

    public static void Reset()
    {
        ChocolateSold = static (_, _) => { };
        MissionMessage = static _ => { };
        OpenUpgradePage = static _ => { };
        PlaySound = DefaultSound;
        PlayMusic = DefaultMusic;
        GuideCount = DefaultGuideCount;
        OpenMilkUnlock = static () => { };
        IsUnlockMilk = static () => CocoaWorks.Game.Data.GameData.IsUnlockMilk;
    }

    internal static bool TutorialOver()
    {
        try { return GuideCount() == -1; }
        catch (Exception e)
        {
            Debug.LogError($"[Production] reading the tutorial step failed: {e.Message}");
            return true;
        }
    }

    internal static void Run(Action<string> hook, string arg, string what)
    {
        try { hook(arg); }
        catch (Exception e) { Debug.LogError($"[Production] {what} failed: {e}"); }
    }

    internal static void Run(Action<float> hook, float arg, string what)
    {
        try { hook(arg); }
        catch (Exception e) { Debug.LogError($"[Production] {what} failed: {e}"); }
    }

    internal static void Sold(float value, bool milk)
    {
        try { ChocolateSold(value, milk); }
        catch (Exception e) { Debug.LogError($"[Production] counting sold goods for the order failed: {e}"); }
    }

    internal static bool MilkOpen()
    {
        try { return IsUnlockMilk(); }
        catch (Exception e)
        {
            Debug.LogError($"[Production] reading the milk line's state failed: {e.Message}");
            return false;
        }
    }
}

/// <summary>The global numbers the line reads, each with the value used when the table has no row.</summary>
public static class LineConfig
{
    public static float Get(GlobalNum key, float fallback)
    {
        var row = GloBalModel.Instance.Dic.TryGetValue(key, out var r) ? r : null;
        if (row == null)
        {
            Debug.LogWarning($"[Production] the global table has no {key}; using {fallback}");
            return fallback;
        }
        return row.Config;
    }

    public static float WorkerSpeed => Get(GlobalNum.BasicMoveSpeed_Worker, 8f);
    public static float ForkliftSpeed => Get(GlobalNum.BasicMoveSpeed__Froklift, 10f);
    public static float TruckSpeed => Get(GlobalNum.BasicMoveSpeed__Truck, 12f);
    public static float ClickSpeedUpValue => Get(GlobalNum.ClickSpeedUpValue, 1f);
    public static float ClickSpeedUpTime => Get(GlobalNum.ClickSpeedUpTime, 5f);
    public static float ChocolateLiquorGenerateRate => Get(GlobalNum.ChocolateLiquorGenerateRate, 0.5f);
}
