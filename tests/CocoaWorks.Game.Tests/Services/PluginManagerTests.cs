using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Tests.Services;

public sealed class PluginManagerTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly TinyHttpServer _web = new();

    public void Dispose()
    {
        _web.Dispose();
        Screen.Reset();
        _f.Dispose();
    }

    private bool AskTime(PluginManager pm)
    {
        bool? result = null;
        pm.UpdateWorldTime(ok => result = ok);
        Assert.True(_f.PumpUntil(() => result.HasValue), "the time source never answered");
        return result!.Value;
    }

    [Fact]
    public void A_second_instance_destroys_itself_and_leaves_the_singleton()
    {
        var first = PluginManager.Instance;
        var duplicate = new GameObject("another").AddComponent<PluginManager>();
        Assert.False(Engine.Object.IsAlive(duplicate));
        Assert.Same(first, PluginManager.Instance);
        Assert.Equal(PluginManager.ObjectName, first.gameObject.name);
        Assert.Same(first.gameObject, GameObject.Find(PluginManager.ObjectName));
    }

    [Fact]
    public void The_clock_counts_real_seconds_whatever_the_device_clock_and_time_scale_do()
    {
        var device = new DateTime(2026, 5, 6, 7, 8, 9);
        PluginManager.DeviceClock = () => device;
        var pm = PluginManager.Instance;
        var start = PluginManager.SecondsFrom1970(device);
        Assert.Equal(start, pm.UnixTimeFrom1970);
        Assert.Equal("2026-05-06", pm.TodayDateString);
        Assert.True(_f.Log.Contains("本地时间:2026-05-06 07:08:09  " + start.ToString(CultureInfo.InvariantCulture)));

        Time.timeScale = 0.5f;
        _f.AdvanceBy(10.5f);
        device = device.AddDays(-1).AddHours(3);
        Assert.Equal(start + 10, pm.UnixTimeFrom1970);
        Assert.Equal("2026-05-06", pm.TodayDateString);
        Assert.False(pm.IsNetworkTime);
    }

    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 0, 0L)]
    [InlineData(1970, 1, 2, 0, 0, 1, 86401L)]
    [InlineData(2026, 5, 6, 7, 8, 9, 1778051289L)]
    public void Seconds_are_counted_from_1970_in_wall_clock_time(int y, int mo, int d, int h, int mi, int s, long expected)
    {
        Assert.Equal(expected, PluginManager.SecondsFrom1970(new DateTime(y, mo, d, h, mi, s, 999, DateTimeKind.Local)));
        Assert.Equal(expected, PluginManager.SecondsFrom1970(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc)));
    }

    [Fact]
    public void An_unreachable_first_source_reports_false_and_the_next_call_asks_the_second()
    {
        _web.ResponseHeaders.Add("Date: Tue, 15 Nov 1994 08:12:31 GMT");
        _f.Settings = _f.Settings with
        {
            TimeSource1 = $"http://127.0.0.1:{TinyHttpServer.ClosedPort()}/",
            TimeSource2 = _web.Root + "/",
        };
        var pm = PluginManager.Instance;
        var deviceBased = pm.UnixTimeFrom1970;

        Assert.False(AskTime(pm));
        Assert.Equal(1, pm.TimeSourceIndex);
        Assert.Equal(deviceBased, pm.UnixTimeFrom1970);

        Assert.True(AskTime(pm));
        var served = DateTimeOffset.Parse("Tue, 15 Nov 1994 08:12:31 GMT", CultureInfo.InvariantCulture).LocalDateTime;
        Assert.Equal(PluginManager.SecondsFrom1970(served), pm.UnixTimeFrom1970);
        Assert.Equal(served.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), pm.TodayDateString);
        Assert.True(pm.IsNetworkTime);
        Assert.True(_f.Log.Contains("网络时间:" + served.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
        Assert.Equal("HEAD", _web.Requests.Single().Method);

        // Once network-based, no source is asked again.
        Assert.True(AskTime(pm));
        Assert.Single(_web.Requests);
    }

    [Fact]
    public void A_run_without_network_asks_no_source_and_keeps_the_device_clock()
    {
        _web.ResponseHeaders.Add("Date: Tue, 15 Nov 1994 08:12:31 GMT");
        _f.Settings = _f.Settings with { TimeSource1 = _web.Root + "/", TimeSource2 = _web.Root + "/", NoNetwork = true };
        var pm = PluginManager.Instance;
        var deviceBased = pm.UnixTimeFrom1970;
        bool? result = null;
        Action<bool> answer = ok => result = ok;
        var before = GC.GetAllocatedBytesForCurrentThread();
        pm.UpdateWorldTime(answer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(result);
        _f.AdvanceBy(1f);
        Assert.Empty(_web.Requests);
        Assert.False(pm.IsNetworkTime);
        Assert.Equal(deviceBased, pm.UnixTimeFrom1970);
        Assert.Equal(0, pm.TimeSourceIndex);
        // The unconfirmed clock's retry runs every 30 s for the whole run: it must not start a request.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_answer_without_a_date_header_reports_false_and_keeps_the_source()
    {
        _f.Settings = _f.Settings with { TimeSource1 = _web.Root + "/", TimeSource2 = _web.Root + "/" };
        var pm = PluginManager.Instance;
        var before = pm.TodayDateString;
        Assert.False(AskTime(pm));
        Assert.Equal(0, pm.TimeSourceIndex);
        Assert.False(pm.IsNetworkTime);
        Assert.Equal(before, pm.TodayDateString);
    }

    [Theory]
    [InlineData(500, "http://{web}/")]
    [InlineData(200, "http://time.example.com/")]
    public void An_error_or_a_refused_source_switches_to_the_other_source(int status, string source)
    {
        _web.Status = status;
        _web.ResponseHeaders.Add("Date: Tue, 15 Nov 1994 08:12:31 GMT");
        _f.Settings = _f.Settings with { TimeSource1 = source.Replace("http://{web}", _web.Root), TimeSource2 = _web.Root + "/" };
        var pm = PluginManager.Instance;
        Assert.False(AskTime(pm));
        Assert.Equal(1, pm.TimeSourceIndex);
        Assert.False(pm.IsNetworkTime);
        if (status == 200) Assert.True(_f.Log.Contains("plain http is allowed only to loopback"));
    }

    [Theory]
    [InlineData(4607L, 1080, 1920, false, 0.8f, 864, 1536)]
    [InlineData(4608L, 1080, 1920, true, 1f, 1080, 1920)]
    [InlineData(2048L, 1000, 2000, false, 0.85f, 850, 1700)]
    [InlineData(2048L, 1001, 2000, false, 0.8f, 800, 1600)]
    public void Rendering_is_reduced_on_devices_with_little_memory(long memory, int w, int h, bool high, float scale, int rw, int rh)
    {
        var plan = PerformancePlan.For(memory, w, h);
        Assert.Equal(high, plan.IsHighDevice);
        Assert.Equal(scale, plan.Scale);
        Assert.Equal((rw, rh), (plan.Width, plan.Height));
        if (!high) Assert.Equal((0, 1), (plan.AntiAliasing, plan.QualityLevel));
    }

    [Fact]
    public void Performance_tuning_marks_the_data_folder_and_reads_the_device()
    {
        PluginManager.DeviceMemoryMb = () => 3000;
        Screen.SetSize(1080, 1920);
        var pm = PluginManager.Instance;
        pm.PerformanceOptimize();
        Assert.True(File.Exists(Path.Combine(_f.Folder, ".nomedia")));
        Assert.False(pm.isHighDevice);
        Assert.Equal(0.8f, pm.performance.Scale);
    }

    [Theory]
    [InlineData(0, "{\"scene_id\":\"0\"}")]
    [InlineData(2, "{\"scene_id\":\"2\"}")]
    public void Counted_events_carry_the_current_map(int map, string values)
    {
        GameData.Map = map;
        PluginManager.Instance.UMEvent("dot_13001");
        var e = Assert.Single(_f.Native.Events);
        Assert.Equal((NativeChannels.Counted, "dot_13001", values), (e.Channel, e.Name, e.Values));
    }

    [Fact]
    public void Physics_step_callbacks_run_every_step_and_joining_or_leaving_does_not_disturb_a_call()
    {
        var pm = PluginManager.Instance;
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action b = () => calls.Add("b");
        Action a = () =>
        {
            calls.Add("a");
            pm.fixedUpdateEvent.Add(late);
            pm.fixedUpdateEvent.Remove(b);
        };
        pm.fixedUpdateEvent.Add(a);
        pm.fixedUpdateEvent.Add(b);
        _f.Host.Advance(0.02f);
        Assert.Equal(["a", "b"], calls);
        calls.Clear();
        pm.fixedUpdateEvent.Remove(a);
        _f.Host.Advance(0.02f);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void Paused_callbacks_run_when_the_app_pauses_not_when_it_resumes()
    {
        var pm = PluginManager.Instance;
        var paused = 0;
        pm.onAppPausedEvent.Add(() => paused++);
        _f.Host.SetPaused(true);
        _f.Host.SetPaused(false);
        Assert.Equal(1, paused);
        Assert.True(_f.Log.Contains("upload skipped: not logged in"), "going to the background asks for an upload");
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void Failed_video_loads_wait_longer_each_time_up_to_64_seconds(int attempt, float seconds) =>
        Assert.Equal(seconds, PluginManager.RetryDelay(attempt));

    [Fact]
    public void Rewarded_videos_are_requested_again_after_failures_and_the_count_resets_on_a_load()
    {
        var ads = new ScriptedAds { FailuresLeft = 2 };
        AdMediation.Current = ads;
        _f.Native.Debug = true;
        var pm = PluginManager.Instance;
        pm.InitializeRewardedAds("default");
        Assert.Equal(1, pm.RetryAttempt);

        _f.AdvanceBy(1.98f);
        Assert.Single(ads.Requests);
        _f.AdvanceBy(0.04f);
        Assert.Equal(2, ads.Requests.Count); // after 2 s
        Assert.Equal(2, pm.RetryAttempt);
        _f.AdvanceBy(3.9f);
        Assert.Equal(2, ads.Requests.Count);
        _f.AdvanceBy(0.2f);
        Assert.Equal(3, ads.Requests.Count); // 4 s after the second, and this one loads
        Assert.Equal(0, pm.RetryAttempt);
        _f.AdvanceBy(70f);
        Assert.Equal(3, ads.Requests.Count);
        Assert.All(ads.Requests, unit => Assert.Equal(new ServicesSettings().AdUnitIdDebug, unit));
    }

    [Fact]
    public void Confirmed_rewards_are_granted_at_once_and_a_failing_reward_is_contained()
    {
        var granted = 0;
        VideoGate.Confirm(() => granted++);
        Assert.Equal(1, granted);
        VideoGate.Confirm(() => throw new InvalidOperationException("page gone"));
        Assert.True(_f.Log.Contains("[VideoGate]"));
        Assert.Equal(0, GameData.GameTickets);
    }

    private sealed class ScriptedAds : IAdMediation
    {
        public int FailuresLeft;
        public readonly List<string> Requests = new();
        public bool IsInitialized => true;
        public event Action<string>? RewardedAdLoaded;
        public event Action<string, string>? RewardedAdLoadFailed;
        public void Initialize(string sdkKey, string userId, Action<AdSdkConfiguration> onInitialized) => onInitialized(new(false));
        public void ShowConsentDialog() { }

        public void LoadRewardedAd(string adUnitId)
        {
            Requests.Add(adUnitId);
            if (FailuresLeft-- > 0) RewardedAdLoadFailed?.Invoke(adUnitId, "no fill");
            else RewardedAdLoaded?.Invoke(adUnitId);
        }
    }
}
