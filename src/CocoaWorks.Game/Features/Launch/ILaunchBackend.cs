using CocoaWorks.Game.Data;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Features.Launch;

/// <summary>What the launch needs from the server client and the save store (tests script it to control timing).</summary>
public interface ILaunchBackend
{
    /// <summary>The install's user code; empty while the native layer does not know it.</summary>
    string GetCodeId();

    /// <summary>Whether a login has failed and is being retried.</summary>
    bool IsRetryingLogin { get; }

    /// <summary>Logs in; <paramref name="onSuccess"/> runs once, after the login has succeeded (retries are the backend's).</summary>
    void Login(Action onSuccess);

    void Download(Action<string> onSuccess, Action onFail);

    void Upload();

    /// <summary>Adopts the server copy when it is newer; false keeps the local save.</summary>
    bool CheckServerData(string text);

    void StartVersionTimer();

    /// <summary>True when there is no server to log in to this run: the launch plays on the local save.</summary>
    bool NoServer => false;

    /// <summary>Whether the copy just checked was refused as damaged though newer than the local save.</summary>
    bool NewerServerCopyRefused => false;

    /// <summary>Puts the local save in place of a damaged server copy that would otherwise hide it.</summary>
    void ReplaceServerCopy() => Upload();
}

/// <summary>The real backend: the game server client and the save store.</summary>
public sealed class TovanLaunchBackend : ILaunchBackend
{
    public string GetCodeId() => TovanGame.Instance.GetCodeId();

    public bool IsRetryingLogin => TovanGame.HasInstance && !TovanGame.Instance.IsLoggedIn && TovanGame.Instance.LoginFailures > 0;

    public void Login(Action onSuccess)
    {
        var client = TovanGame.Instance;
        client.onLoginServerSuccess = onSuccess;
        client.LoginServer();
    }

    public void Download(Action<string> onSuccess, Action onFail) => TovanGame.Instance.DownloadDataFromServer(onSuccess, onFail);

    public void Upload() => TovanGame.Instance.UploadDataToServer();

    public bool CheckServerData(string text) => PlayerPrefsSQL.CheckServerData(text);

    public void StartVersionTimer() => PlayerPrefsSQL.StartVersionTimer();

    public bool NoServer => ServicesSettings.Current.NoServer;

    public bool NewerServerCopyRefused => PlayerPrefsSQL.NewerServerCopyRefused;

    public void ReplaceServerCopy() => TovanGame.Instance.ReplaceServerData();
}
