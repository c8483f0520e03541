using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Timing;

/// <summary>
/// Clock-driven housekeeping. Every physics step it counts down the current map's boosts and
/// sets the production ratios, records the time last seen playing every 3 seconds and times the
/// free-coin car; when the main page opens or the app comes back from the background it looks
/// for an absence long enough for offline earnings. Everything that grants (the absence, the
/// time last seen, the daily refill) reads <see cref="TrustedClock"/>; an unconfirmed clock grants
/// nothing and the absence is looked at again once it is confirmed.
/// Created on first request, it survives scene loads; a map change destroys it.
/// </summary>
public sealed class TimeManager : MangeSingleton<TimeManager>
{
    /// <summary>How often the time last seen playing is recorded.</summary>
    public const float SaveInterval = 3f;

    /// <summary>After <see cref="InitTimer"/> the three speed-up offers appear one after another.</summary>
    public const float WorkSpeedOfferDelay = 10f;
    public const float ForkliftSpeedOfferDelay = 18f;
    public const float TruckSpeedOfferDelay = 26f;

    /// <summary>The per-step timers run (set by <see cref="InitTimer"/>).</summary>
    public bool isBegin;

    /// <summary>The free-coin car may be sent.</summary>
    public bool isEvent;

    /// <summary>The CEO is in service; the game always has one.</summary>
    public bool isCeo = true;

    /// <summary>Seconds since the time last seen playing was recorded.</summary>
    public float saveTimer;

    /// <summary>Seconds since the free-coin car was last available.</summary>
    public float eventTimer;

    // The car comes when the timer has passed both intervals; read when the timers start.
    private float _freeCoinInterval = float.PositiveInfinity;

    private Action? _showWork, _showForklift, _showTruck;

    public float SaveTimer
    {
        get => saveTimer;
        set
        {
            saveTimer = value;
            if (saveTimer < SaveInterval) return;
            RecordLastSeen();
            saveTimer = 0f;
        }
    }

    public float EventTimer
    {
        get => eventTimer;
        set
        {
            eventTimer = value;
            if (!isEvent || eventTimer < _freeCoinInterval) return;
            TimeHooks.Run(TimeHooks.SendFreeCoinCar, "sending the free-coin car");
            isEvent = false;
            eventTimer = 0f;
        }
    }

    /// <summary>Starts the timers: the main page calls this each time it is entered.</summary>
    public void InitTimer()
    {
        saveTimer = 0f;
        _freeCoinInterval = FreeCoinInterval();
        EventTimer = 0f;
        isEvent = true;
        CloseWorkSpeed(WorkSpeedOfferDelay);
        CloseForkliftSpeed(ForkliftSpeedOfferDelay);
        CloseTruckSpeed(TruckSpeedOfferDelay);
        isBegin = true;
        isCeo = true;

        RefillDailyChests();

        // A first start has no record yet, so there is no absence to pay for.
        if (TimeHooks.IsTutorialOver()) CheckAbsence();
    }

    /// <summary>The free-coin car finished its run: the interval starts again.</summary>
    public void StartEventTimer()
    {
        eventTimer = 0f;
        isEvent = true;
    }

    // ---- speed-up offers -------------------------------------------------------------------

    /// <summary>Hides the worker speed-up offer now and shows it again after <paramref name="seconds"/>.</summary>
    public void CloseWorkSpeed(float seconds)
    {
        GameData.isWorkSpeed[GameData.Map] = false;
        Schedule(nameof(ShowWorkSpeed), _showWork ??= ShowWorkSpeed, seconds);
    }

    public void CloseForkliftSpeed(float seconds)
    {
        GameData.isForkliftSpeed[GameData.Map] = false;
        Schedule(nameof(ShowForkliftSpeed), _showForklift ??= ShowForkliftSpeed, seconds);
    }

    public void CloseTruckSpeed(float seconds)
    {
        GameData.isTruckSpeed[GameData.Map] = false;
        Schedule(nameof(ShowTruckSpeed), _showTruck ??= ShowTruckSpeed, seconds);
    }

    public void ShowWorkSpeed() => GameData.isWorkSpeed[GameData.Map] = true;

    public void ShowForkliftSpeed() => GameData.isForkliftSpeed[GameData.Map] = true;

    public void ShowTruckSpeed() => GameData.isTruckSpeed[GameData.Map] = true;

    // A new hide replaces a pending show, so the offer stays hidden for the whole new delay.
    private void Schedule(string name, Action show, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Debug.LogWarning($"[TimeManager] {name} after {seconds} s: shown at once");
            seconds = 0f;
        }
        CancelInvoke(name);
        Invoke(name, show, seconds);
    }

    // ---- engine callbacks ------------------------------------------------------------------

    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    protected override void OnApplicationPause(bool paused)
    {
        if (!TimeHooks.IsTutorialOver()) return;
        if (paused) RecordLastSeen();
        else CheckAbsence();
    }

    private void Step(float step)
    {
        if (!TrustedClock.IsConfirmed) AskClockNowAndThen(step);
        if (isBegin)
        {
            SaveTimer += step;
            EventTimer += step;
        }
        var m = GameData.Map;
        GameValue.ForkliftSpeedRatio = CountDown(ref GameData.DoubleForkliftTime[m], step);
        GameValue.TruckSpeeRatio = CountDown(ref GameData.DoubleTruckTime[m], step);
        GameValue.WorkSpeeRatio = CountDown(ref GameData.DoubleWorkTime[m], step);
        var doubleIncome = GameData.DoubleEarningsTime;
        var was = doubleIncome;
        var doubleRatio = CountDown(ref doubleIncome, step);
        // Every physics step: a clock at rest is not written again.
        if (doubleIncome != was) GameData.DoubleEarningsTime = doubleIncome;
        GameValue.MC_PKSpeedRatio = CountDown(ref GameData.DoublePKTime[m], step);
        GameValue.MC_TruckSpeeRatio = CountDown(ref GameData.DoubleMcTruckTime[m], step);
        GameValue.MC_WorkSpeeRatio = CountDown(ref GameData.DoubleMcWorkTime[m], step);
        GameValue.EarningsRatio = GameValue.EarningsRatioOf(doubleRatio, isCeo);
    }

    /// <summary>One step of a boost: with time left it loses a step and runs at double speed; otherwise it rests at 0.</summary>
    internal static float CountDown(ref float remaining, float step)
    {
        if (remaining > 0f)
        {
            remaining -= step;
            return GameValue.BoostedRatio;
        }
        remaining = 0f;
        return GameValue.PlainRatio;
    }

    /// <summary>Only for a later confirmed day than the saved one: a changed or earlier date refills nothing.</summary>
    private static void RefillDailyChests()
    {
        if (!TrustedClock.IsLaterDay(GameData.FreeChestDay)) return;
        GameData.FreeChestDay = TrustedClock.ConfirmedTodayUtc();
        GameData.FreeChestCount = GameData.MaxFreeChest;
    }

    /// <summary>The time last seen playing, saved only from the confirmed clock and never moved back.</summary>
    private static void RecordLastSeen()
    {
        if (TrustedClock.TryAdvanceLastSeen(SaveKeys.GameOnlineTime.Get(), out var now))
            SaveKeys.GameOnlineTime.Set(ToSavedSeconds(now));
    }

    /// <summary>
    /// Opens the offline page when the confirmed time since the last record passes the minimum
    /// absence, with the absence clamped to the longest one paid. Unconfirmed, it waits for the
    /// clock. A record in the future (a damaged or edited save) pays nothing and is replaced by now,
    /// so later absences count from the true time.
    /// </summary>
    private void CheckAbsence()
    {
        var last = SaveKeys.GameOnlineTime.Get();
        if (last == 0) return;
        if (!TrustedClock.TryGetConfirmedNow(out var now))
        {
            WaitForClock();
            return;
        }
        if (now < last)
        {
            Debug.LogWarning($"[TimeManager] the time last seen is {last - now} s in the future: no offline earnings, recorded as now");
            SaveKeys.GameOnlineTime.Set(ToSavedSeconds(now));
            return;
        }
        var away = now - last;
        if (away <= OfflineMinTime()) return;
        SaveKeys.GameOnlineTime.Set(ToSavedSeconds(now));
        var paid = TrustedClock.ClampAbsence(now, last);
        TimeHooks.Run(TimeHooks.OpenOfflinePage, (int)paid, "opening the offline page");
    }

    private bool _waitingForClock;
    private Action? _onConfirmed;
    private float _askTimer;

    /// <summary>Seconds between asks for the time while the clock stays unconfirmed.</summary>
    public const float ClockAskInterval = 30f;

    private void WaitForClock()
    {
        if (_waitingForClock) return;
        _waitingForClock = true;
        TrustedClock.Confirmed += _onConfirmed ??= OnClockConfirmed;
    }

    private void OnClockConfirmed()
    {
        TrustedClock.Confirmed -= _onConfirmed;
        if (!_waitingForClock) return;
        _waitingForClock = false;
        if (!IsAlive(this) || !TimeHooks.IsTutorialOver()) return;
        CheckAbsence();
    }

    private void AskClockNowAndThen(float step)
    {
        _askTimer += step;
        if (_askTimer < ClockAskInterval) return;
        _askTimer = 0f;
        TimeHooks.Run(TimeHooks.AskTimeSource, "asking for the time");
    }

    protected override void OnDestroy()
    {
        if (_onConfirmed != null) TrustedClock.Confirmed -= _onConfirmed;
        _waitingForClock = false;
        base.OnDestroy();
    }

    private static float OfflineMinTime()
    {
        // Without the number no absence counts: paying for every short pause would be worse.
        return GlobalOrNever(GlobalNum.OfflineReward_MinTime);
    }

    private static float FreeCoinInterval() =>
        MathF.Max(GlobalOrNever(GlobalNum.ADCoins_CDTime), GlobalOrNever(GlobalNum.Noads_ADCoins_CDTime));

    private static float GlobalOrNever(GlobalNum key)
    {
        var row = GloBalModel.Instance.GetGlobalVoByType(key);
        if (row != null && float.IsFinite(row.Config)) return row.Config;
        Debug.LogError($"[TimeManager] no usable {key} in the global table");
        return float.PositiveInfinity;
    }

    private static int ToSavedSeconds(long seconds) => (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
}
