using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Rewards;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Boosts;

/// <summary>Where the double-income page's extra reward stands.</summary>
public enum ExtraState { Collecting, Ready, CoolingDown }

/// <summary>
/// Double income: each activation stores more double-income time (up to the cap) and counts
/// towards the extra chest, which every fifth activation unlocks for one claim per cool-down.
/// Every handler reads the saved count, cool-down and the trusted clock at the moment it acts.
/// </summary>
public static class DoubleIncome
{
    public const int ExtraNeeded = 5;
    public const int ExtraChest = 6002;
    public const string ExtraSource = "from double page";
    public const string Mission = "ActiveDoubleIncome";

    /// <summary>Seconds one activation adds.</summary>
    public static float AddSeconds => Global(GlobalNum.DoubleOutputTime, 600f);

    /// <summary>The most double-income time that can be stored.</summary>
    public static float MaxSeconds => Global(GlobalNum.DoubleOutputMaxTime, 3600f);

    /// <summary>The extra reward's cool-down.</summary>
    public static long CoolDownSeconds => (long)Global(GlobalNum.DoubleOutputTimeSpecialRewardCD, 14400f);

    /// <summary>Activations counted towards the extra reward, 0 to 5.</summary>
    public static int Count => Math.Clamp(SaveKeys.DoubleRewardsExtraVideoCount.Get(), 0, ExtraNeeded);

    /// <summary>Stored double-income time over the cap, 0 to 1 (0 for a missing or zero cap).</summary>
    public static float Fill(float stored, float max) => RewardItem.Fraction(stored, max);

    /// <summary>Stored time as minutes and seconds, with the hours in front from an hour on.</summary>
    public static string FormatStored(float seconds)
    {
        var s = float.IsFinite(seconds) && seconds > 0f ? (long)seconds : 0L;
        var inv = CultureInfo.InvariantCulture;
        return s >= 3600
            ? string.Format(inv, "{0}:{1:00}:{2:00}", s / 3600, s % 3600 / 60, s % 60)
            : string.Format(inv, "{0:00}:{1:00}", s / 60, s % 60);
    }

    /// <summary>Adds one activation's time (capped) and counts it, in one save; sends the mission message.</summary>
    public static void Activate()
    {
        using (PlayerPrefsSQL.HoldFlush())
        {
            GameData.DoubleEarningsTime = Math.Min(GameData.DoubleEarningsTime + AddSeconds, MaxSeconds);
            SaveKeys.DoubleRewardsExtraVideoCount.Set(Math.Min(ExtraNeeded, Count + 1));
        }
        PageHooks.Run(PageHooks.MissionMessage, Mission, "the double-income mission");
    }

    /// <summary>When the running cool-down ends (trusted Unix seconds), or false when none runs.</summary>
    public static bool CoolDownEnd(out long end)
    {
        var key = SaveKeys.DoubleRewardsExtraCDTime;
        end = key.Exists ? key.Get() : 0;
        return key.Exists;
    }

    /// <summary>
    /// Ends a cool-down that is over (the count starts again from 0). A saved end further ahead
    /// than one cool-down (an edited save, a clock that was ahead) is brought back to one
    /// cool-down from now, so the reward can never be locked for good.
    /// </summary>
    public static void CheckCoolDown(long now)
    {
        if (!CoolDownEnd(out var end)) return;
        if (end - now > CoolDownSeconds)
        {
            Debug.LogWarning($"[DoubleIncome] the cool-down ended at {end}, more than one cool-down after {now}; shortened");
            SaveKeys.DoubleRewardsExtraCDTime.Set(ToSaved(now + CoolDownSeconds));
            return;
        }
        if (now < end) return;
        using (PlayerPrefsSQL.HoldFlush())
        {
            SaveKeys.DoubleRewardsExtraVideoCount.Set(0);
            SaveKeys.DoubleRewardsExtraCDTime.Delete();
            PlayerPrefsSQL.Save(false);
        }
    }

    /// <summary>The extra reward's state now (an unconfirmed clock shows a running cool-down as running).</summary>
    public static ExtraState State()
    {
        if (TrustedClock.TryGetConfirmedNow(out var now)) CheckCoolDown(now);
        if (CoolDownEnd(out _)) return ExtraState.CoolingDown;
        return Count >= ExtraNeeded ? ExtraState.Ready : ExtraState.Collecting;
    }

    /// <summary>Seconds the cool-down still runs (for showing), 0 when none runs.</summary>
    public static long CoolDownLeft() =>
        CoolDownEnd(out var end) ? Math.Max(0, end - TrustedClock.NowOrLocal) : 0;

    /// <summary>
    /// Claims the extra chest: only with five activations, no cool-down running and a confirmed
    /// clock, all checked now. The cool-down and the chest's rewards go into one save. Returns
    /// the booked rewards, or null with nothing changed.
    /// </summary>
    public static List<BookedReward>? ClaimExtra(Action? onClosed = null)
    {
        if (!TrustedClock.TryGetConfirmedNow(out var now)) return null;
        CheckCoolDown(now);
        return RewardPanel.OpenChest(ExtraChest, ExtraSource, pay: () =>
        {
            if (Count < ExtraNeeded || CoolDownEnd(out _)) return false;
            SaveKeys.DoubleRewardsExtraCDTime.Set(ToSaved(now + CoolDownSeconds));
            return true;
        }, onClosed);
    }

#if DEBUG
    /// <summary>Development only: ends the running cool-down now.</summary>
    public static void EndCoolDownNow()
    {
        if (!CoolDownEnd(out _)) return;
        SaveKeys.DoubleRewardsExtraCDTime.Set(ToSaved(TrustedClock.NowOrLocal));
        CheckCoolDown(TrustedClock.NowOrLocal);
    }
#endif

    private static int ToSaved(long seconds) => (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);

    private static readonly HashSet<GlobalNum> _reported = new();

    // A table without the row keeps the game's usual number; a nonsense value is refused too.
    // Pages read these every frame, so each missing row is reported once.
    internal static float Global(GlobalNum key, float fallback)
    {
        var row = GloBalModel.Instance.GetGlobalVoByType(key);
        if (row != null && float.IsFinite(row.Config) && row.Config >= 0f) return row.Config;
        if (_reported.Add(key)) Debug.LogError($"[Boosts] no usable {key} in the global table; {fallback} is used");
        return fallback;
    }
}
