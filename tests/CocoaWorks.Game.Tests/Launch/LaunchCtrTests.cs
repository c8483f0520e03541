/*
 * Drives LaunchCtr from the Launch scene to a map scene in simulated time. Launch() loads the
 * scene, whose factory adds the controller and gives it a ScriptedBackend and a Fade, then runs
 * one frame; tests advance the host further and read progress, the active scene, the analytics
 * trail and the backend's call list. Scripted answers arrive inside the call that asks for them,
 * except a login held back for CompleteLogin. Switches that shape those first answers must
 * therefore be set before Launch().
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Launch;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Tests.Services;

namespace CocoaWorks.Game.Tests.Launch;

public sealed class LaunchCtrTests : IDisposable
{
    /// <summary>
    /// Length of one frame in seconds. Time bounds below allow one Step of slack, because the
    /// launch moves on only when a frame runs.
    /// </summary>
    private const float Step = 0.01f;
    private readonly ServicesFixture _f = new();
    private readonly ScriptedBackend _backend = new();
    private readonly Fade _fade = new();
    private LaunchCtr? _launch;

    public LaunchCtrTests()
    {
        _f.Host.Scenes.Register("Launch", _ =>
        {
            // backend and canvasGroup are set after AddComponent returns, so the controller can
            // use them from its first frame but not in Awake.
            _launch = new GameObject("LaunchCtr").AddComponent<LaunchCtr>();
            _launch.backend = _backend;
            _launch.canvasGroup = _fade;
        });
        _f.Host.Scenes.Register("Map", _ => new GameObject("MapRoot"));
    }

    public void Dispose() => _f.Dispose();

    private LaunchCtr Launch()
    {
        _f.Host.LoadSceneNow("Launch");
        _f.Host.Advance(Step);
        return _launch!;
    }

    private bool InMap => SceneManager.GetActiveScene().name == "Map";

    /// <summary>The launch's analytics in order: counted ids and the init events' ids.</summary>
    private List<string> Trail()
    {
        // Counted events contribute their name, and other events named init contribute the init_id
        // from their JSON; the rest are dropped. Sharing one list lets tests check the order
        // across the two kinds.
        var list = new List<string>();
        foreach (var e in _f.Native.Events)
        {
            if (e.Channel == NativeChannels.Counted) list.Add(e.Name);
            else if (e.Name == "init") list.Add(System.Text.Json.JsonDocument.Parse(e.Values!).RootElement.GetProperty("init_id").GetString()!);
        }
        return list;
    }

    [Theory]
    [InlineData("Map2", "Map2")]
    [InlineData("NoSuchMap", "Map")]
    [InlineData(null, "Map")]
    public void The_launch_opens_the_map_the_maps_feature_resumes_and_the_first_map_otherwise(string? resume, string expected)
    {
        // NoSuchMap is never registered, so that row shows a resume name without a scene falling
        // back to Map, as null does.
        _f.Host.Scenes.Register("Map2", _ => new GameObject("Map2Root"));
        // Static, so the finally block restores the null answer for later tests.
        LaunchCtr.ResumeScene = () => resume;
        try
        {
            Launch();
            Assert.True(_f.Host.AdvanceUntil(() => SceneManager.GetActiveScene().name != "Launch", 4f, Step));
            Assert.Equal(expected, SceneManager.GetActiveScene().name);
        }
        finally { LaunchCtr.ResumeScene = static () => null; }
    }

    [Fact]
    public void When_everything_answers_at_once_the_game_scene_loads_exactly_3_seconds_after_the_start()
    {
        // Set to 0 first, so the 60 read below must have come from the launch.
        Application.targetFrameRate = 0;
        var launch = Launch();
        Assert.Equal(LaunchStage.Preparing, launch.progress.Stage);
        Assert.Equal(60, Application.targetFrameRate);
        // One frame is enough for these five calls because the scripted answers are synchronous;
        // what remains is the 3 s minimum.
        Assert.Equal(["login", "download", "check", "upload", "timer"], _backend.Calls);
        Assert.Equal(1, _f.Ads.LoadRequests);

        // The sequence began in the frame run by Launch(), so this ends 2.98 s into it, two frames
        // short of the minimum.
        _f.AdvanceBy(2.98f, Step);
        Assert.False(InMap);
        Assert.True(_f.Host.AdvanceUntil(() => InMap, 0.05f, Step));
        // The sequence began in the first frame (at Step); the scene came exactly 3 s later.
        Assert.InRange(Time.realtimeSinceStartup, Step + 3f - 1e-3f, Step + 3f + Step + 1e-3f);
        Assert.InRange(launch.progress.SceneRequestedAfter, 3f - 1e-4f, 3f + Step + 1e-4f);

        Assert.Equal(
        [
            "dot_10001", "launch", "start_init_ad_sdk", "dot_10002", "ad_sdk_init_success", "start_login_server",
            "login_server_success", "start_download_data", "dot_10003", "download_data_success", "init_other_sdk",
            "load_game_scene", "enter_game_scene",
        ], Trail());
        Assert.Contains("{\"init_id\":\"launch\",\"init_desc\":\"启动游戏\"}", _f.Custom("init"));
        Assert.Contains("{\"init_id\":\"enter_game_scene\",\"init_desc\":\"进入游戏场景\"}", _f.Custom("init"));

        // The launch screen survives the load, fades out after 0.2 s over 0.35 s, then goes.
        Assert.True(Engine.Object.IsAlive(launch));
        Assert.Equal(1f, _fade.alpha);
        // 0.4 s is past the 0.2 s delay and 0.2 s into the 0.35 s fade, so alpha lies strictly
        // between its ends. At 0.6 s the fade, due to finish at 0.55 s, has reached 0.
        _f.AdvanceBy(0.4f, Step);
        Assert.InRange(_fade.alpha, 0.01f, 0.99f);
        _f.AdvanceBy(0.2f, Step);
        Assert.Equal(0f, _fade.alpha);
        _f.Host.Advance(Step);
        Assert.False(Engine.Object.IsAlive(launch));
        // The managed object can still be read after the engine object is destroyed, so the final
        // progress is checked through it.
        Assert.Equal(LaunchStage.Done, launch.progress.Stage);
        Assert.Equal(1f, launch.progress.Fraction);
    }

    [Fact]
    public void A_slow_login_adds_no_wait_after_the_minimum_and_shows_connecting_while_retrying()
    {
        _backend.AnswerLogin = false;
        var launch = Launch();
        Assert.Equal(LaunchStage.LoggingIn, launch.progress.Stage);
        Assert.Equal(LaunchProgress.LoadingTextId, launch.progress.StatusTextId);

        // The launch sees this through IsRetryingLogin while the login is pending, so the status
        // text changes without any callback.
        _backend.Retrying = true;
        _f.AdvanceBy(2f, Step);
        Assert.Equal(LaunchProgress.ConnectingTextId, launch.progress.StatusTextId);
        // Five seconds have now passed, beyond the 3 s minimum, so only the missing login holds
        // the scene back.
        _f.AdvanceBy(3f, Step);
        Assert.False(InMap);

        _backend.Retrying = false;
        _backend.CompleteLogin();
        Assert.Equal(LaunchStage.LoadingGame, launch.progress.Stage); // at once, no further wait
        Assert.InRange(launch.progress.SceneRequestedAfter, 5f - Step, 5f + Step);
        Assert.Equal(LaunchProgress.LoadingTextId, launch.progress.StatusTextId);
        // The scene was requested inside CompleteLogin, but the switch shows after the next frame.
        _f.Host.Advance(Step);
        Assert.True(InMap);
    }

    [Theory]
    [InlineData(null, false, 0)]   // the download failed
    [InlineData("{\"__version__\":9}", false, 1)] // server copy not newer: the local save is uploaded
    [InlineData("{\"__version__\":9}", true, 0)]  // server copy adopted
    public void The_cloud_save_is_reconciled_or_skipped_and_the_game_scene_is_always_reached(string? answer, bool adopted, int uploads)
    {
        _backend.DownloadAnswer = answer;
        _backend.Adopt = adopted;
        Launch();
        Assert.True(_f.Host.AdvanceUntil(() => InMap, 3.1f, Step));
        Assert.Equal(uploads, _backend.Uploads);
        Assert.Equal(answer != null, Trail().Contains("download_data_success"));
        // A failed download must not reach the check; a successful one is passed on unchanged.
        Assert.Equal(answer == null ? [] : [answer], _backend.Checked);
        Assert.Contains("init_other_sdk", Trail());
        Assert.Equal(1, _backend.TimerStarts);
        if (answer != null)
        {
            Assert.True(_f.Log.Contains(LaunchCtr.ServerDataLog));
            Assert.False(_f.Log.Contains(answer), "the save's contents stay out of the log");
        }
    }

    [Theory]
    [InlineData("check throws")]
    [InlineData("no server")]
    [InlineData("damaged newer copy")]
    public void The_game_scene_is_reached_when_the_server_copy_breaks_or_there_is_no_server(string fault)
    {
        _backend.DownloadAnswer = "{\"__version__\":9}";
        _backend.CheckThrows = fault == "check throws";
        _backend.RefusedNewer = fault == "damaged newer copy";
        _backend.Offline = fault == "no server";
        // With no server the login is also left unanswered, so a launch that waited for it would
        // never arrive; the expected calls hold the timer alone.
        _backend.AnswerLogin = fault != "no server";

        Launch();

        Assert.True(_f.Host.AdvanceUntil(() => InMap, 3.1f, Step));
        Assert.Equal(1, _backend.TimerStarts);
        // A check that throws is followed by an upload, just like a copy that was not adopted. A
        // refused newer copy also makes the check return false, but NewerServerCopyRefused then
        // leads to replace instead of upload.
        Assert.Equal(fault switch
        {
            "check throws" => ["login", "download", "check", "upload", "timer"],
            "damaged newer copy" => ["login", "download", "check", "replace", "timer"],
            _ => ["timer"],
        }, _backend.Calls);
    }

    [Fact]
    public void A_user_id_that_comes_after_2_seconds_costs_two_one_second_waits_and_steps_1_to_6_run_once()
    {
        _backend.Code = "";
        var launch = Launch();
        _f.AdvanceBy(1.5f, Step);
        Assert.Equal(LaunchStage.WaitingForUserId, launch.progress.Stage);
        // The id is supplied at 1.5 s, between the polls at about 1 s and 2 s. Polls at 0, 1 and 2
        // s make three GetCodeId calls with two waits between them.
        _backend.Code = "late-user-code-0123456789";
        _f.AdvanceBy(0.6f, Step);

        Assert.Equal(2, launch.progress.UserIdWaits);
        Assert.Equal(3, _backend.CodeCalls);
        Assert.Equal("late-user-code-0123456789", _f.Ads.LastUserId);
        var trail = Trail();
        Assert.Single(trail, "dot_10001");
        Assert.Single(trail, "launch");
        Assert.Equal(1, _f.Host.Scenes.persistentScene.GetRootGameObjects().Count(g => g.name == PluginManager.ObjectName));

        // The minimum counts from the start of the sequence, not from the end of the wait.
        Assert.True(_f.Host.AdvanceUntil(() => InMap, 1f, Step));
        Assert.InRange(Time.realtimeSinceStartup, Step + 3f - 1e-3f, Step + 3f + Step + 1e-3f);
    }

    [Fact]
    public void The_consent_dialog_is_shown_when_it_applies_before_the_login_starts()
    {
        var ads = new ConsentAds();
        AdMediation.Current = ads;
        Launch();
        Assert.Equal(1, ads.DialogsShown);
        var trail = Trail();
        Assert.Equal(trail.IndexOf("start_init_ad_sdk") + 1, trail.IndexOf("show_consentdialog"));
        Assert.Equal(trail.IndexOf("show_consentdialog") + 1, trail.IndexOf("dot_10002"));
        Assert.Equal(ServicesSettings.Current.AdSdkKey, ads.Key);
    }

    private sealed class Fade : IFadeGroup
    {
        public float alpha { get; set; } = 1f;
    }

    private sealed class ConsentAds : IAdMediation
    {
        public int DialogsShown;
        public string? Key;
        public bool IsInitialized => true;
        /// <summary>
        /// Empty accessors satisfy the interface: handlers are accepted and dropped, and the event
        /// is never raised.
        /// </summary>
        public event Action<string>? RewardedAdLoaded { add { } remove { } }
        public event Action<string, string>? RewardedAdLoadFailed { add { } remove { } }

        public void Initialize(string sdkKey, string userId, Action<AdSdkConfiguration> onInitialized)
        {
            Key = sdkKey;
            onInitialized(new AdSdkConfiguration(ConsentDialogApplies: true));
        }

        public void ShowConsentDialog() => DialogsShown++;
        public void LoadRewardedAd(string adUnitId) { }
    }
}

/// <summary>The launch's server and save store, answering when the test says.</summary>
internal sealed class ScriptedBackend : ILaunchBackend
{
    public string Code = "scripted-user-code-0001";
    /// <summary>
    /// False parks the success callback in _pendingLogin until CompleteLogin.
    /// </summary>
    public bool AnswerLogin = true;
    public bool Retrying;
    /// <summary>
    /// Null selects the failure callback; a string is delivered as the server's text.
    /// </summary>
    public string? DownloadAnswer = "";
    public bool Adopt;
    public int CodeCalls, Uploads, TimerStarts;
    /// <summary>
    /// Keeps the order of the backend's actions. GetCodeId is left out and counted in CodeCalls
    /// instead.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<string> Checked = new();
    private Action? _pendingLogin;

    public string GetCodeId()
    {
        CodeCalls++;
        return Code;
    }

    public bool IsRetryingLogin => Retrying;

    public void Login(Action onSuccess)
    {
        Calls.Add("login");
        if (AnswerLogin) onSuccess();
        else _pendingLogin = onSuccess;
    }

    public void CompleteLogin()
    {
        var pending = _pendingLogin;
        // Cleared before the call, so a second CompleteLogin does nothing and a login started from
        // within the callback is not overwritten.
        _pendingLogin = null;
        pending?.Invoke();
    }

    public void Download(Action<string> onSuccess, Action onFail)
    {
        Calls.Add("download");
        if (DownloadAnswer == null) onFail();
        else onSuccess(DownloadAnswer);
    }

    public void Upload()
    {
        Calls.Add("upload");
        Uploads++;
    }

    public bool CheckServerData(string text)
    {
        Calls.Add("check");
        Checked.Add(text);
        // Thrown after both records are made, so a failing check still shows in Calls and Checked.
        if (CheckThrows) throw new InvalidOperationException("Cannot read invalid UTF-16 JSON text as string");
        return Adopt;
    }

    public bool CheckThrows;
    public bool Offline;
    public bool NoServer => Offline;
    public bool RefusedNewer;
    public bool NewerServerCopyRefused => RefusedNewer;
    public void ReplaceServerCopy() => Calls.Add("replace");

    public void StartVersionTimer()
    {
        Calls.Add("timer");
        TimerStarts++;
    }
}
