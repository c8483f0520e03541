using System.Collections;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Features.Launch;

// The trusted clock's namespace is a sibling; the engine's frame time is meant here.
using Time = CocoaWorks.Engine.Time;

/// <summary>
/// The launch scene's component. Brings the services up in a fixed order (A/B configuration,
/// analytics, the user id, the ad SDK, the guest login, the cloud save, rewarded videos), keeps
/// the launch screen up for at least 3 seconds from the start, then loads the first map and fades
/// the launch screen out over it. It owns no game state: it decides the order and the fallbacks.
/// </summary>
public sealed class LaunchCtr : MonoBehaviour
{
    public const float MinimumSeconds = 3f;
    public const float UserIdPollSeconds = 1f;
    public const float FadeDelay = 0.2f;
    public const float FadeDuration = 0.35f;
    public const int GameSceneIndex = 1;
    public const string ServerDataLog = "服务器数据：";
    public const string RewardedPlacement = "default";

    /// <summary>The launch screen's fade group (set by the scene); faded out at the end.</summary>
    public IFadeGroup? canvasGroup;

    /// <summary>The server client and save store; tests replace it to control timing.</summary>
    public ILaunchBackend backend = new TovanLaunchBackend();

    /// <summary>The ad SDK; the installed one when null.</summary>
    public IAdMediation? ads;

    public int gameSceneIndex = GameSceneIndex;

    /// <summary>
    /// The map scene to open instead of the first map (the player's last map), or null for the
    /// build index; the maps feature installs it and makes that map current.
    /// </summary>
    public static Func<string?> ResumeScene = static () => null;

    public readonly LaunchProgress progress = new();

    private float _time;
    private bool _sdkReady;
    private bool _checkedData;
    private bool _initSdk;
    private bool _loadRequested;

    /// <summary>Real time since app start at which the sequence began.</summary>
    public float StartTime => _time;

    protected override void Start() => StartCoroutine(Launch());

    protected override void Update()
    {
        var retrying = progress.Stage == LaunchStage.LoggingIn && backend.IsRetryingLogin;
        if (retrying != progress.Connecting) progress.Connecting = retrying;
    }

    private IEnumerator Launch()
    {
        // Steps 1–6 run once.
        MagicABTest.LoadConfig();
        var plugin = PluginManager.Instance;
        plugin.UMEvent(AnalyticsIds.LaunchStarted);
        Init("launch", "启动游戏");
        _time = Time.realtimeSinceStartup;
        Application.targetFrameRate = 60;
        DontDestroyOnLoad(gameObject);
        plugin.PerformanceOptimize();
        plugin.UpdateWorldTime();

        progress.Enter(LaunchStage.WaitingForUserId);
        var userId = backend.GetCodeId();
        while (string.IsNullOrEmpty(userId))
        {
            progress.UserIdWaits++;
            yield return new WaitForSeconds(UserIdPollSeconds);
            userId = backend.GetCodeId();
        }

        progress.Enter(LaunchStage.StartingAds);
        Init("start_init_ad_sdk", "开始初始化广告SDK");
        var sdk = ads ?? AdMediation.Current;
        try { sdk.Initialize(ServicesSettings.Current.AdSdkKey, userId, OnSdkInitialized); }
        catch (Exception e)
        {
            // Without a working SDK the launch goes on as if it had started with no consent to ask.
            Debug.LogError($"[LaunchCtr] the ad SDK failed to start: {e.Message}");
            OnSdkInitialized(new AdSdkConfiguration(false));
        }
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        if (_sdkReady) return;
        _sdkReady = true;
        if (configuration.ConsentDialogApplies)
        {
            Init("show_consentdialog", "显示ConsentDialog弹窗");
            try { (ads ?? AdMediation.Current).ShowConsentDialog(); }
            catch (Exception e) { Debug.LogError($"[LaunchCtr] the consent dialog failed: {e.Message}"); }
        }
        LoginTovanServer();
    }

    /// <summary>Starts the guest login; <see cref="CheckData"/> follows its success.</summary>
    public void LoginTovanServer()
    {
        progress.Enter(LaunchStage.LoggingIn);
        PluginManager.Instance.UMEvent(AnalyticsIds.AdSdkReady);
        Init("ad_sdk_init_success", "广告SDK初始化成功");
        Init("start_login_server", "开始游客登录");
        if (backend.NoServer)
        {
            Debug.LogWarning("[LaunchCtr] no game server this run; playing on with the local save");
            InitSDK();
            return;
        }
        backend.Login(CheckData);
    }

    /// <summary>After the login: downloads the cloud save, then <see cref="InitSDK"/>.</summary>
    public void CheckData()
    {
        if (_checkedData) return;
        _checkedData = true;
        progress.Enter(LaunchStage.Downloading);
        Init("login_server_success", "游客登录成功");
        Init("start_download_data", "开始下载玩家数据");
        PluginManager.Instance.UMEvent(AnalyticsIds.LoginSucceeded);
        backend.Download(OnDownloaded, InitSDK);
    }

    private void OnDownloaded(string text)
    {
        // The save holds the player's progress: only its size goes to the log.
        Debug.Log(ServerDataLog + (text?.Length ?? 0) + " chars");
        bool adopted;
        try { adopted = backend.CheckServerData(text ?? ""); }
        catch (Exception e)
        {
            // A copy that cannot be handled is a copy not adopted: the local save stands and goes up.
            Debug.LogError($"[LaunchCtr] the server copy could not be checked: {e.Message}");
            adopted = false;
        }
        if (!adopted && backend.NewerServerCopyRefused) backend.ReplaceServerCopy();
        else if (!adopted) backend.Upload();
        Init("download_data_success", "玩家数据处理完成");
        InitSDK();
    }

    /// <summary>Starts the save version timer and rewarded videos, then the game scene after the minimum time.</summary>
    public void InitSDK()
    {
        if (_initSdk) return;
        _initSdk = true;
        progress.Enter(LaunchStage.Preparing);
        Init("init_other_sdk", "初始化其他SDK");
        backend.StartVersionTimer();
        PluginManager.Instance.InitializeRewardedAds(RewardedPlacement);
        var elapsed = Time.realtimeSinceStartup - _time;
        if (elapsed > MinimumSeconds) LoadGameScene();
        else StartCoroutine(LoadAfter(MinimumSeconds - elapsed));
    }

    private IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        LoadGameScene();
    }

    /// <summary>Loads the first map in place of the launch scene and fades the launch screen out over it.</summary>
    public void LoadGameScene()
    {
        if (_loadRequested) return;
        _loadRequested = true;
        progress.Enter(LaunchStage.LoadingGame);
        progress.SceneRequestedAfter = Time.realtimeSinceStartup - _time;
        Init("load_game_scene", "开始加载游戏场景和资源");
        var resume = ResumedScene();
        if (resume != null && EngineHost.Current.Scenes.IsRegistered(resume)) SceneManager.LoadScene(resume);
        else SceneManager.LoadScene(gameSceneIndex);
        var group = canvasGroup;
        if (group != null)
        {
            Tweens.DOFade(() => group.alpha, a => group.alpha = a, 0f, FadeDuration)
                .SetDelay(FadeDelay)
                .SetTarget(this)
                .OnComplete(Finish);
        }
        else Destroy(gameObject, FadeDelay + FadeDuration);
        Init("enter_game_scene", "进入游戏场景");
    }

    private static string? ResumedScene()
    {
        try { return ResumeScene(); }
        catch (Exception e)
        {
            Debug.LogError($"[LaunchCtr] finding the last map failed: {e.Message}");
            return null;
        }
    }

    private void Finish()
    {
        progress.Enter(LaunchStage.Done);
        if (IsAlive(gameObject)) Destroy(gameObject);
    }

    protected override void OnDestroy() => progress.Enter(LaunchStage.Done);

    private static void Init(string id, string desc) =>
        InternalSDK.SendTovanCustomEvent(AnalyticsIds.Init, new KeyValuePair<string, object>[]
        {
            new(AnalyticsIds.InitId, id),
            new(AnalyticsIds.InitDesc, desc),
        });
}
