/*
 * Runs the launch scene end to end against a game server, driving both through ServicesFixture,
 * which owns the host, settings and pumped time. The constructor registers the scenes, then each
 * test loads the launch scene and pumps until the active scene is the map. One test follows a save
 * up to the server and back into an emptied store. The other starts with no server and checks that
 * the launch waits, retries and recovers.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Launch;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Tests.Services;

namespace CocoaWorks.Game.Tests.Launch;

/// <summary>The real launch scene with the real game server client and server.</summary>
public sealed class LaunchWithServerTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public LaunchWithServerTests()
    {
        // Registration order fixes the scene indexes: the launch scene must get 0, and the map
        // registered after it must get LaunchCtr.GameSceneIndex.
        Assert.Equal(0, LaunchScene.Register());
        Assert.Equal(LaunchCtr.GameSceneIndex, _f.Host.Scenes.Register("Map", _ => new GameObject("MapRoot")));
    }

    public void Dispose() => _f.Dispose();

    private bool InMap => SceneManager.GetActiveScene().name == "Map";

    [Fact]
    public void A_first_launch_logs_in_uploads_the_local_save_and_enters_the_game()
    {
        _f.StartServer();
        PlayerPrefsSQL.SetInt("GameDiam", 5);
        _f.Host.LoadSceneNow(LaunchScene.Name);
        Assert.True(_f.PumpUntil(() => InMap, step: 0.02f));

        var client = TovanGame.Instance;
        Assert.True(client.IsLoggedIn);
        Assert.Equal(1, client.UploadsSent); // the server had no copy
        Assert.True(PlayerPrefsSQL.IsVersionTimerRunning);
        Assert.Contains("{\"init_id\":\"download_data_success\",\"init_desc\":\"玩家数据处理完成\"}", _f.Custom("init"));
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 1));

        // A second of play later the copy on the server is newer than any fresh install.
        _f.AdvanceBy(1f);
        client.UploadDataToServer();
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 2));

        // The next launch on another device (fresh store, same account) adopts the uploaded copy.
        var uploaded = File.ReadAllText(PlayerPrefsSQL.Path);
        _f.Relaunch();
        // Emptying the values, closing the store and deleting its file leaves nothing local, so
        // the 5 diamonds read below can only have come from the server.
        PlayerPrefsSQL.Store.DeleteAll();
        PlayerPrefsSQL.Close();
        File.Delete(Path.Combine(_f.Folder, PlayerPrefsSQL.FileName));
        PlayerPrefsSQL.Open(_f.Store);
        LaunchScene.Register();
        _f.Host.Scenes.Register("Map", _ => new GameObject("MapRoot"));
        _f.Host.LoadSceneNow(LaunchScene.Name);
        Assert.True(_f.PumpUntil(() => InMap, step: 0.02f));
        Assert.Equal(5, PlayerPrefsSQL.GetInt("GameDiam"));
        // No upload and an unchanged file show that adopting the server's copy neither sends it
        // back nor alters it.
        Assert.Equal(0, TovanGame.Instance.UploadsSent);
        Assert.Equal(uploaded, File.ReadAllText(PlayerPrefsSQL.Path));
    }

    [Fact]
    public void With_the_server_down_the_launch_waits_and_goes_on_once_it_answers()
    {
        // The address must change before the scene loads, so that even the first login attempt
        // meets a closed port.
        _f.Settings = _f.Settings with { ServerBaseUrl = $"http://127.0.0.1:{TinyHttpServer.ClosedPort()}/gameapi/v1" };
        _f.Host.LoadSceneNow(LaunchScene.Name);
        var launch = Engine.Object.FindObjectOfType<LaunchCtr>()!;
        var view = Engine.Object.FindObjectOfType<LaunchView>()!;
        view.textSource = id => "<" + id + ">";
        // Waiting for three failures proves that login is retried, not given up after the first
        // refusal.
        Assert.True(_f.PumpUntil(() => TovanGame.HasInstance && TovanGame.Instance.LoginFailures >= 3, step: 0.05f));
        Assert.False(InMap);
        Assert.Equal(LaunchStage.LoggingIn, launch.progress.Stage);
        Assert.Equal(LaunchProgress.ConnectingTextId, launch.progress.StatusTextId);
        Assert.Equal(("<launch_title>", "<launch_connecting>"), (view.title!.text, view.status!.text));
        Assert.Equal(launch.progress.Fraction, view.bar!.fillAmount, 3);
        // The bar stays between 0.3 and 0.7 while login is pending, so it neither looks finished
        // nor falls back to empty.
        Assert.InRange(view.bar.fillAmount, 0.3f, 0.7f);
        Assert.All(_f.Custom(AnalyticsIds.Login), v => Assert.EndsWith("\"login_result\":0}", v));

        _f.StartServer();
        Assert.True(_f.PumpUntil(() => InMap, step: 0.05f));
        Assert.Equal(LaunchProgress.LoadingTextId, launch.progress.StatusTextId);
        Assert.Equal("<launch_loading>", view.status.text);

        // The screen fades out over the first map, then goes.
        var group = launch.GetComponent<Engine.UI.CanvasGroup>()!;
        _f.AdvanceBy(0.6f);
        Assert.Equal(0f, group.alpha);
        Assert.False(Engine.Object.IsAlive(launch.gameObject));
        Assert.EndsWith("\"login_result\":1}", _f.Custom(AnalyticsIds.Login)[^1]);
        // The event is counted once, although login was tried at least four times: three failures
        // and one success.
        Assert.Single(_f.Native.Names(NativeChannels.Counted), "dot_10003");
    }
}
