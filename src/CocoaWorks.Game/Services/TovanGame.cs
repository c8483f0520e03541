using System.Collections;
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Json;
using CocoaWorks.Engine.Net;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Services;

/// <summary>
/// The client of the game's own server: guest login with the install's user code (retried every
/// 2 seconds until it succeeds), the cloud copy of the save downloaded at launch and uploaded
/// every 90 seconds of play and when the app goes to the background, and the first and daily
/// login records. One persistent instance on the scene object "TovanGame", created on first use.
/// The login token, the user code and save contents never reach the log.
/// </summary>
public sealed class TovanGame : MonoBehaviour
{
    public const string ObjectName = "TovanGame";
    public const string CREATE_ROLE_TIME = "CreateRoleTime";
    public const string TODAY_TIME = "TovanGameTodayTime";
    public const float RequestTimeout = 8f;
    public const float LoginRetryDelay = 2f;
    public const float UploadInterval = 90f;
    public const string UploadLog = "上传数据：";
    public const string NoUserId = "no userid";

    private static TovanGame? _instance;

    private string _code = "";
    private string _gameVersion = "";
    private LoginResult? _loginResult;
    private float _sendTime;
    private bool _loginInFlight;
    private string? _refusedAddress;

    /// <summary>Called once after the next successful login, then cleared (the launch sets it).</summary>
    public Action? onLoginServerSuccess;

    public static TovanGame Instance
    {
        get
        {
            if (!IsAlive(_instance)) new GameObject(ObjectName).AddComponent<TovanGame>();
            return _instance!;
        }
    }

    public static bool HasInstance => IsAlive(_instance);

    /// <summary>The base address; every request address starts with it.</summary>
    public static string SERVER => (ServicesSettings.Current.ServerBaseUrl ?? "").TrimEnd('/');

    public static string GAMENAME => ServicesSettings.Current.GameName;

    public static string CHANNEL => ServicesSettings.Current.Channel;

    public bool IsLoggedIn => _loginResult != null;

    /// <summary>Failed logins since the last success; above 0 while the login is being retried.</summary>
    public int LoginFailures { get; private set; }

    /// <summary>Uploads sent, answered by the server, and failed (diagnostics).</summary>
    public int UploadsSent { get; private set; }
    public int UploadsSucceeded { get; private set; }
    public int UploadsFailed { get; private set; }

    /// <summary>Seconds accumulated toward the next periodic upload.</summary>
    public float SendTime => _sendTime;

    /// <summary>The player's numeric id in decimal, or "no userid" before the first login.</summary>
    public string LoginUser => _loginResult == null ? NoUserId : _loginResult.userId.ToString(CultureInfo.InvariantCulture);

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
        PlayerPrefsSQL.UploadTimer = UpdateSendTime;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        if (ReferenceEquals(PlayerPrefsSQL.UploadTimer?.Target, this)) PlayerPrefsSQL.UploadTimer = null;
    }

    // ---- identity ---------------------------------------------------------------------------

    /// <summary>The install's user code; empty until the native layer knows it (asked again on the next call).</summary>
    public string GetCodeId()
    {
        if (_code.Length == 0) _code = InternalSDK.GetUserId();
        return _code;
    }

    public string GetGameVersion()
    {
        if (_gameVersion.Length == 0) _gameVersion = InternalSDK.GetGameVersion();
        return _gameVersion.Length > 0 ? _gameVersion : Application.version;
    }

    // ---- login ------------------------------------------------------------------------------

    /// <summary>
    /// Logs in as a guest; answers through <see cref="onLoginServerSuccess"/>. A failure (including an
    /// answer that is no usable login) is retried after 2 seconds, without limit. Once logged in, no
    /// further login is made: the callback runs at once.
    /// </summary>
    public void LoginServer()
    {
        if (ServicesSettings.Current.NoServer) return;
        if (_loginResult != null)
        {
            RunLoginCallback();
            return;
        }
        if (_loginInFlight) return;
        CancelInvoke(nameof(LoginServer));
        var code = GetCodeId();
        if (code.Length == 0)
        {
            Debug.LogWarning("[TovanGame] no user code yet; the login waits");
            OnLoginFailed();
            return;
        }
        _loginInFlight = true;
        var headers = TovanProtocol.Headers(true, GAMENAME, GetGameVersion(), CHANNEL, null);
        StartCoroutine(Post(TovanProtocol.LoginApi, headers, TovanProtocol.LoginBody(code), OnLoginAnswer, OnLoginFailed, OnLoginRefused));
    }

    private void OnLoginAnswer(string text)
    {
        var result = JsonUtil.FromJson<LoginResult>(text);
        if (result == null || !result.IsUsable)
        {
            Debug.LogError("[TovanGame] the login answer holds no usable login; trying again");
            OnLoginFailed();
            return;
        }
        _loginInFlight = false;
        LoginFailures = 0;
        _loginResult = result;
        RunLoginCallback();
        AfterLogin();
        SendLoginEvent(1);
        ResendAfterLogin();
    }

    private void OnLoginFailed()
    {
        _loginInFlight = false;
        LoginFailures++;
        SendLoginEvent(0);
        Invoke(nameof(LoginServer), LoginServer, LoginRetryDelay);
    }

    /// <summary>A login the server limits (429, 503) is retried when the server says, not after the usual 2 seconds.</summary>
    private void OnLoginRefused(HttpRequest request)
    {
        if (request.responseCode is not (429 or 503)) return;
        var wait = RetryAfterSeconds(request.GetResponseHeader("Retry-After"));
        CancelInvoke(nameof(LoginServer));
        Invoke(nameof(LoginServer), LoginServer, Math.Max(wait, LoginRetryDelay));
    }

    private void RunLoginCallback()
    {
        var callback = onLoginServerSuccess;
        onLoginServerSuccess = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogError($"[TovanGame] the login callback failed: {e}"); }
    }

    private static void SendLoginEvent(int result) =>
        InternalSDK.SendTovanCustomEvent(AnalyticsIds.Login, new KeyValuePair<string, object>[]
        {
            new(AnalyticsIds.LoginType, AnalyticsIds.GuestLogin),
            new(AnalyticsIds.LoginResult, result),
        });

    /// <summary>Records the first login's time and, on the first login of a day, sends "af_login".</summary>
    private static void AfterLogin()
    {
        var clock = PluginManager.Instance;
        if (!PlayerPrefsSQL.HasKey(CREATE_ROLE_TIME)) SaveKeys.CreateRoleTime.Set(clock.UnixTimeFrom1970);
        var today = clock.TodayDateString;
        if (SaveKeys.TovanGameTodayTime.Get() != today)
        {
            SaveKeys.TovanGameTodayTime.Set(today);
            InternalSDK.SendAppsflyerEvent(AnalyticsIds.DailyLogin);
        }
    }

    // ---- saves ------------------------------------------------------------------------------

    /// <summary>Downloads the cloud copy of the save: its text goes to <paramref name="onSuccess"/>, a failure calls <paramref name="onFail"/>.</summary>
    public void DownloadDataFromServer(Action<string>? onSuccess, Action? onFail)
    {
        if (_loginResult == null)
        {
            Debug.LogWarning("[TovanGame] download skipped: not logged in");
            Safe(onFail, "the download failure callback");
            return;
        }
        var url = TovanProtocol.DownloadUrl(SERVER, _loginResult.userId, GAMENAME);
        var headers = TovanProtocol.Headers(false, GAMENAME, GetGameVersion(), CHANNEL, _loginResult.token);
        StartCoroutine(Http(url, headers,
            text =>
            {
                if (onSuccess == null) return;
                try { onSuccess(text); }
                catch (Exception e)
                {
                    // Whatever broke while handling the copy, the launch goes on as after a failed download.
                    Debug.LogError($"[TovanGame] the download callback failed: {e}");
                    Safe(onFail, "the download failure callback");
                }
            },
            () => Safe(onFail, "the download failure callback")));
    }

    /// <summary>Saves the file and uploads the document; nothing is sent when the save failed.</summary>
    public void UploadDataToServer()
    {
        var json = PlayerPrefsSQL.Save(true);
        if (string.IsNullOrEmpty(json)) return;
        SendData(json);
    }

    /// <summary>Empties the cloud copy ("data": null).</summary>
    public void ClearServerData() => SendData(null);

    /// <summary>
    /// Replaces a damaged cloud copy with the local save: a clear, and once it is answered the upload,
    /// so the server hands out the local save from then on (the damaged copy stays in its history).
    /// </summary>
    public void ReplaceServerData()
    {
        Debug.LogWarning("[TovanGame] the server's copy is damaged; replacing it with the local save");
        SendData(null, UploadDataToServer);
    }

    private void SendData(string? json, Action? then = null)
    {
        if (_loginResult == null)
        {
            // Sent to the background during the launch: there is no token yet; the next upload catches up.
            Debug.Log("[TovanGame] upload skipped: not logged in yet");
            return;
        }
        if (Time.realtimeSinceStartup < _holdUntil)
        {
            // The server asked for a pause; the held upload goes out when it ends.
            _heldClear |= json == null;
            _heldUpload |= json != null || then != null;
            return;
        }
        var headers = TovanProtocol.Headers(true, GAMENAME, GetGameVersion(), CHANNEL, _loginResult.token);
        var body = TovanProtocol.UploadBody(_loginResult.userId, GAMENAME, json);
        UploadsSent++;
        StartCoroutine(Post(TovanProtocol.DataApi, headers, body,
            answer =>
            {
                UploadsSucceeded++;
                _tokenRefusals = 0;
                Debug.Log(UploadLog + answer);
                then?.Invoke();
            },
            () =>
            {
                UploadsFailed++;
                then?.Invoke();
            },
            request => OnUploadRefused(request, json == null, then)));
    }

    /// <summary>Seconds waited when a 429 or 503 names no time of its own.</summary>
    public const float DefaultRetryAfter = 60f;
    public const float MaxRetryAfter = 3600f;
    /// <summary>Token refusals in a row after which the game stops logging in again until an upload gets through.</summary>
    public const int MaxTokenRefusals = 3;

    private float _holdUntil;
    private bool _heldUpload;
    private bool _heldClear;
    private bool _resendAfterLogin;
    private bool _resendClear;
    private Action? _resendThen;
    private int _tokenRefusals;

    /// <summary>Real time until which uploads wait because the server asked (0 when none).</summary>
    public float UploadsHeldUntil => _holdUntil;

    /// <summary>
    /// A refused token (expired, or pushed out by newer logins) means a new login and the upload sent
    /// again; a 429 or 503 means waiting as long as the server says, then sending what is due.
    /// </summary>
    private void OnUploadRefused(HttpRequest request, bool wasClear, Action? then)
    {
        switch (request.responseCode)
        {
            case 401:
                if (++_tokenRefusals > MaxTokenRefusals) return;
                Debug.LogWarning("[TovanGame] the server refused the login token; logging in again to send the save");
                _loginResult = null;
                _resendAfterLogin = true;
                _resendClear |= wasClear;
                _resendThen ??= then;
                LoginServer();
                break;
            case 429 or 503:
                var wait = RetryAfterSeconds(request.GetResponseHeader("Retry-After"));
                _holdUntil = Time.realtimeSinceStartup + wait;
                _heldClear |= wasClear;
                _heldUpload |= !wasClear || then != null;
                Debug.LogWarning($"[TovanGame] the server asked to wait {wait.ToString("0", CultureInfo.InvariantCulture)} s before the next upload");
                CancelInvoke(nameof(SendHeld));
                Invoke(nameof(SendHeld), SendHeld, wait);
                break;
        }
    }

    private void SendHeld()
    {
        _holdUntil = 0f;
        var (upload, clear) = (_heldUpload, _heldClear);
        _heldUpload = _heldClear = false;
        if (clear) ClearServerData();
        if (upload) UploadDataToServer();
    }

    private void ResendAfterLogin()
    {
        if (!_resendAfterLogin) return;
        var (clear, then) = (_resendClear, _resendThen);
        _resendAfterLogin = _resendClear = false;
        _resendThen = null;
        if (clear) SendData(null, then);
        else UploadDataToServer();
    }

    /// <summary>A "Retry-After" value as seconds to wait: delta seconds or an HTTP date; a missing or odd value waits the default.</summary>
    public static float RetryAfterSeconds(string? header)
    {
        if (string.IsNullOrWhiteSpace(header)) return DefaultRetryAfter;
        if (int.TryParse(header.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            return Math.Clamp(seconds, 1, MaxRetryAfter);
        if (DateTimeOffset.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date))
            return (float)Math.Clamp((date - DateTimeOffset.UtcNow).TotalSeconds, 1, MaxRetryAfter);
        return DefaultRetryAfter;
    }

    /// <summary>The save store's per-step hook: uploads after more than 90 seconds of play.</summary>
    public void UpdateSendTime(float deltaTime)
    {
        _sendTime += deltaTime;
        if (_sendTime <= UploadInterval) return;
        _sendTime = 0f;
        UploadDataToServer();
    }

    // ---- earlier saves ------------------------------------------------------------------------

    /// <summary>Asks the server for this player's kept saves; the answer's JSON text goes to <paramref name="onAnswer"/>.</summary>
    public void ListSaveVersions(Action<string> onAnswer, Action onFail)
    {
        if (_loginResult == null)
        {
            Safe(onFail, "the versions failure callback");
            return;
        }
        var url = string.Format(CultureInfo.InvariantCulture, "{0}/data/versions?uuid={1}&appId={2}",
            SERVER, _loginResult.userId, Uri.EscapeDataString(GAMENAME));
        var headers = TovanProtocol.Headers(false, GAMENAME, GetGameVersion(), CHANNEL, _loginResult.token);
        StartCoroutine(Http(url, headers, onAnswer, () => Safe(onFail, "the versions failure callback")));
    }

    /// <summary>
    /// Restores a kept save on the server. It comes back above the version this game has now
    /// (with room for the play since), so the download that follows replaces the local save.
    /// </summary>
    public void RestoreSaveVersion(long id, Action<string> onAnswer, Action onFail)
    {
        if (_loginResult == null)
        {
            Safe(onFail, "the restore failure callback");
            return;
        }
        var atLeast = Math.Min(int.MaxValue - 1L, (long)PlayerPrefsSQL.CurrentVersion + RestoreVersionMargin);
        var body = new JsonObjectWriter()
            .Set("uuid", _loginResult.userId.ToString(CultureInfo.InvariantCulture))
            .Set("appId", GAMENAME)
            .Set("id", id)
            .Set("atLeast", atLeast)
            .ToJson();
        var headers = TovanProtocol.Headers(true, GAMENAME, GetGameVersion(), CHANNEL, _loginResult.token);
        StartCoroutine(Post("/data/restore", headers, body, onAnswer, () => Safe(onFail, "the restore failure callback")));
    }

    /// <summary>Play steps the restored save is put ahead of this game's version (the version counts physics steps).</summary>
    public const long RestoreVersionMargin = 100_000;

    // ---- requests ---------------------------------------------------------------------------

    private IEnumerator Post(string api, List<KeyValuePair<string, string>> headers, string? body, Action<string>? onSuccess, Action? onFail,
        Action<HttpRequest>? onRefused = null)
    {
        var address = SERVER + api;
        if (!CheckAddress(address))
        {
            onFail?.Invoke();
            yield break;
        }
        // The body holds the user code, the token's owner or the whole save: only its size is logged.
        var size = body == null ? 0 : System.Text.Encoding.UTF8.GetByteCount(body);
        Debug.Log(PathOf(address) + "\nbody:" + size.ToString(CultureInfo.InvariantCulture) + " bytes");
        using var request = HttpRequest.Post(address, body);
        yield return Send(request, headers, onSuccess, onFail, onRefused);
    }

    private IEnumerator Http(string url, List<KeyValuePair<string, string>> headers, Action<string>? onSuccess, Action? onFail)
    {
        if (!CheckAddress(url))
        {
            onFail?.Invoke();
            yield break;
        }
        using var request = HttpRequest.Get(url);
        yield return Send(request, headers, onSuccess, onFail);
    }

    private static IEnumerator Send(HttpRequest request, List<KeyValuePair<string, string>> headers, Action<string>? onSuccess, Action? onFail,
        Action<HttpRequest>? onRefused = null)
    {
        request.timeout = RequestTimeout;
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
        yield return request.Send();
        if (request.isNetworkError || request.isHttpError)
        {
            Debug.LogError($"[TovanGame] {PathOf(request.url)}: {request.error}");
            onFail?.Invoke();
            onRefused?.Invoke(request);
        }
        else onSuccess?.Invoke(request.text);
    }

    private bool CheckAddress(string address)
    {
        var refusal = ServerAddress.Refusal(address);
        if (refusal == null) return true;
        // Said once per address, not on every retry.
        if (_refusedAddress != SERVER)
        {
            _refusedAddress = SERVER;
            Debug.LogError($"[TovanGame] refused the game server address: {refusal}");
        }
        return false;
    }

    /// <summary>The address without scheme, host and query: the server's address is a setting and stays out of the log.</summary>
    private static string PathOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.AbsolutePath : "(invalid address)";

    private static void Safe(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogError($"[TovanGame] {what} failed: {e}"); }
    }
}
