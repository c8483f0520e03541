using System.Collections;
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Net;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation.Time;

namespace CocoaWorks.Game.Services;

/// <summary>
/// The game's front to the services around it: analytics through the native layer, the world
/// clock every timer reads "now" from, device tuning at launch, the per-physics-step and
/// app-paused hooks, the upload when the app goes to the background, and rewarded-video
/// preloading (videos are never shown: <see cref="VideoGate"/> grants at once). One persistent
/// instance, on the scene object "[PluginManager]", created on first use.
/// </summary>
public sealed class PluginManager : MonoBehaviour
{
    public const string ObjectName = "[PluginManager]";
    public const string LocalTimeLog = "本地时间:";
    public const string NetworkTimeLog = "网络时间:";
    public const float TimeRequestTimeout = 5f;
    public const int MaxRetryExponent = 6;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static PluginManager? _instance;

    /// <summary>The device's local date and time (tests move it).</summary>
    public static Func<DateTime> DeviceClock = static () => DateTime.Now;

    /// <summary>The device's memory in MB.</summary>
    public static Func<long> DeviceMemoryMb = static () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public bool isDebug;
    public bool isHighDevice = true;
    public readonly CallbackList fixedUpdateEvent = new(ObjectName);
    public readonly CallbackList onAppPausedEvent = new(ObjectName);
    public string adUnitId = "";

    /// <summary>The rendering settings chosen by <see cref="PerformanceOptimize"/>; the backend applies them.</summary>
    public PerformancePlan performance = new(true, -1, -1, 1f, 0, 0);

    private DateTime _todayDate;
    private int _unixTimeFrom1970;
    private double _realtimeSinceStartup;
    private int _timeErrorCount;
    private bool _timeIsOK;
    private int _retryAttempt;
    private IAdMediation? _ads;
    private string? _refusedSource;

    public static PluginManager Instance
    {
        get
        {
            if (!IsAlive(_instance)) new GameObject(ObjectName).AddComponent<PluginManager>();
            return _instance!;
        }
    }

    public static bool HasInstance => IsAlive(_instance);

    /// <summary>The date of the clock's base, "yyyy-MM-dd"; it does not roll over at midnight.</summary>
    public string TodayDateString { get; private set; } = "";

    /// <summary>Whether the clock is based on a time source's answer (otherwise on the device clock).</summary>
    public bool IsNetworkTime => _timeIsOK;

    /// <summary>Which time source is asked next (0 or 1).</summary>
    public int TimeSourceIndex => _timeErrorCount;

    /// <summary>Consecutive failed rewarded-video loads.</summary>
    public int RetryAttempt => _retryAttempt;

    /// <summary>
    /// Now, in whole seconds from 1970-01-01 00:00:00, counted in local wall-clock time (the time-zone
    /// offset is included). Follows real elapsed time from the clock's base, so moving the device
    /// clock or changing the time scale does not move it.
    /// </summary>
    public int UnixTimeFrom1970
    {
        get
        {
            var elapsed = Time.realtimeSinceStartupAsDouble - _realtimeSinceStartup;
            var now = (long)_unixTimeFrom1970 + (long)Math.Truncate(elapsed);
            return (int)Math.Clamp(now, int.MinValue, int.MaxValue);
        }
    }

    protected override void Awake()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        gameObject.name = ObjectName;
        _instance = this;
        DontDestroyOnLoad(gameObject);
        InitWorldTime();
        isDebug = InternalSDK.IsNativeDebug();
        adUnitId = ServicesSettings.Current.AdUnitId;
    }

    protected override void FixedUpdate() => fixedUpdateEvent.Invoke();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        onAppPausedEvent.Invoke();
        // On the desktop the window going to the background is what the native layer reports.
        OnEnterBackground();
    }

    protected override void OnDestroy()
    {
        if (_ads != null)
        {
            _ads.RewardedAdLoaded -= OnRewardedAdLoaded;
            _ads.RewardedAdLoadFailed -= OnRewardedAdLoadFailed;
            _ads = null;
        }
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- world clock --------------------------------------------------------------------------

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to a wall-clock time, fraction dropped.</summary>
    public static long SecondsFrom1970(DateTime wallClock) =>
        (long)Math.Truncate((DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified) - Epoch).TotalSeconds);

    /// <summary>Bases the clock on the device's local time.</summary>
    public void InitWorldTime()
    {
        SetBase(DeviceClock());
        Debug.Log(LocalTimeLog + _todayDate.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "  " + _unixTimeFrom1970.ToString(CultureInfo.InvariantCulture));
    }

    private void SetBase(DateTime local)
    {
        _todayDate = local;
        _realtimeSinceStartup = Time.realtimeSinceStartupAsDouble;
        _unixTimeFrom1970 = (int)Math.Clamp(SecondsFrom1970(local), int.MinValue, int.MaxValue);
        TodayDateString = local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Asks the next time source once for its "Date" header. The callback learns whether the clock is
    /// now network-based. A failure switches the next call to the other source; there is no retry.
    /// </summary>
    public void UpdateWorldTime(Action<bool>? callback = null)
    {
        if (_timeIsOK)
        {
            callback?.Invoke(true);
            return;
        }
        // Nothing to ask: a request that cannot succeed would only cost a request every 30 s.
        if (ServicesSettings.Current.NoNetwork)
        {
            callback?.Invoke(false);
            return;
        }
        StartCoroutine(AskTimeSource(callback));
    }

    private IEnumerator AskTimeSource(Action<bool>? callback)
    {
        var sources = ServicesSettings.Current.TimeSources();
        var url = sources[Math.Clamp(_timeErrorCount, 0, sources.Length - 1)];
        var ok = false;
        var refusal = ServerAddress.Refusal(url);
        if (refusal != null)
        {
            if (_refusedSource != url)
            {
                _refusedSource = url;
                Debug.LogError($"[PluginManager] time source {_timeErrorCount + 1} refused: {refusal}");
            }
            NextSource();
        }
        else
        {
            var request = HttpRequest.Head(url!);
            request.timeout = TimeRequestTimeout;
            yield return request.Send();
            if (request.isNetworkError || request.isHttpError) NextSource();
            else ok = ReadDate(request.response!);
            request.Dispose();
        }
        callback?.Invoke(ok);
    }

    private void NextSource()
    {
        _timeErrorCount++;
        if (_timeErrorCount >= 2) _timeErrorCount = 0;
    }

    private bool ReadDate(HttpResponse response)
    {
        foreach (var header in response.headers)
        {
            if (!string.Equals(header.Key, "Date", StringComparison.Ordinal)) continue;
            if (!DateTimeOffset.TryParse(header.Value, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var date))
            {
                Debug.LogWarning("[PluginManager] the time source's Date header could not be read; the clock stays as it is");
                return false;
            }
            if (!TrustedClock.Confirm(date.ToUnixTimeSeconds())) return false;
            SetBase(date.LocalDateTime);
            Debug.Log(NetworkTimeLog + _todayDate.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "  " + _unixTimeFrom1970.ToString(CultureInfo.InvariantCulture));
            _timeIsOK = true;
            return true;
        }
        return false;
    }

    // ---- device tuning ----------------------------------------------------------------------

    /// <summary>Device tuning, once at launch: keeps media scanners out of the data folder and lowers rendering on small devices.</summary>
    public void PerformanceOptimize()
    {
        isHighDevice = true;
        try
        {
            var marker = Path.Combine(Application.persistentDataPath, ".nomedia");
            if (!File.Exists(marker))
            {
                Directory.CreateDirectory(Application.persistentDataPath);
                File.WriteAllBytes(marker, Array.Empty<byte>());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[PluginManager] could not create the .nomedia file: {e.Message}");
        }
        performance = PerformancePlan.For(DeviceMemoryMb(), Screen.width, Screen.height);
        isHighDevice = performance.IsHighDevice;
    }

    // ---- analytics --------------------------------------------------------------------------

    /// <summary>A counted event, carrying "scene_id" = the current map number.</summary>
    public void UMEvent(string eventId)
    {
        var values = new[] { new KeyValuePair<string, string>(AnalyticsIds.SceneIdKey, GameData.Map.ToString(CultureInfo.InvariantCulture)) };
        InternalSDK.SendUMEvent(eventId, values);
    }

    /// <summary>Accepted and not forwarded: custom events go through <see cref="InternalSDK.SendTovanCustomEvent"/>.</summary>
    public void CustomEvent(string eventName, IEnumerable<KeyValuePair<string, object>>? values = null) { }

    /// <summary>The app went to the background: upload the save.</summary>
    public void OnEnterBackground() => TovanGame.Instance.UploadDataToServer();

    // ---- rewarded videos --------------------------------------------------------------------

    /// <summary>Starts preloading rewarded videos (the placement is not used). Returns at once.</summary>
    public void InitializeRewardedAds(string placement)
    {
        if (isDebug) adUnitId = ServicesSettings.Current.AdUnitIdDebug;
        var ads = AdMediation.Current;
        if (!ReferenceEquals(_ads, ads))
        {
            if (_ads != null)
            {
                _ads.RewardedAdLoaded -= OnRewardedAdLoaded;
                _ads.RewardedAdLoadFailed -= OnRewardedAdLoadFailed;
            }
            _ads = ads;
            ads.RewardedAdLoaded += OnRewardedAdLoaded;
            ads.RewardedAdLoadFailed += OnRewardedAdLoadFailed;
        }
        LoadRewardedAd();
    }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> consecutive failures: 2, 4, 8, ... 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(MaxRetryExponent, Math.Max(0, attempt)));

    private void LoadRewardedAd()
    {
        try { _ads?.LoadRewardedAd(adUnitId); }
        catch (Exception e) { Debug.LogError($"[PluginManager] requesting a rewarded video failed: {e.Message}"); }
    }

    private void OnRewardedAdLoaded(string unit)
    {
        if (unit == adUnitId) _retryAttempt = 0;
    }

    private void OnRewardedAdLoadFailed(string unit, string error)
    {
        if (unit != adUnitId || !IsAlive(this)) return;
        _retryAttempt++;
        Invoke(nameof(LoadRewardedAd), LoadRewardedAd, RetryDelay(_retryAttempt));
    }
}
