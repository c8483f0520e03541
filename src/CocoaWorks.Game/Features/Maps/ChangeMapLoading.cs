using System.Collections;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Timing;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>
/// The loading screen of a map change. It tears the current map down through the empty scene,
/// switches the map number, saves, reloads the per-map tables one every two frames with its
/// progress bar, then loads the next map and fades out. Only one change runs at a time; a map
/// whose scene cannot be built sends the player back to the map they came from.
/// </summary>
public sealed class ChangeMapLoading : MonoBehaviour
{
    public const string TemplatePath = "UI/ChangeMapLoading";
    public const float HoldSeconds = 0.15f, FadeSeconds = 0.15f;

    /// <summary>The bar's fill (0..1) and its group, set by the template.</summary>
    public Image? progressFill;
    public CanvasGroup? group;
    public Text? mapName;
    public Image? picture;

    public int nextMap;
    public string nextScene = "";

    /// <summary>0..1 as the change goes.</summary>
    public float progress;

    /// <summary>Where the change ended: the new map, or the old one when the new could not be built.</summary>
    public int arrivedMap = -1;

    private int _fromMap;
    private static ChangeMapLoading? _running;

    /// <summary>Whether a change is under way.</summary>
    public static bool IsChanging => IsAlive(_running);

    /// <summary>
    /// Starts a change to <paramref name="mapID"/> after checking again that the map can be
    /// entered; ignored while another change runs. Returns the loading screen, or null.
    /// </summary>
    public static ChangeMapLoading? LoadScene(int mapID) => Begin(mapID, checkOrders: true);

#if DEBUG
    /// <summary>Development only: a change that may skip the order requirement.</summary>
    public static ChangeMapLoading? LoadScene(int mapID, bool checkOrders) => Begin(mapID, checkOrders);
#endif

    private static ChangeMapLoading? Begin(int mapID, bool checkOrders)
    {
        if (IsChanging)
        {
            Debug.LogWarning($"[Maps] a map change is already running; map {mapID} is ignored");
            return null;
        }
        if (!MapSwitch.CanGo(mapID, out var why, checkOrders))
        {
            Debug.LogWarning($"[Maps] no change to map {mapID}: {why}");
            return null;
        }
        var prefab = Resources.IsRegistered(TemplatePath) ? Resources.Load<Prefab>(TemplatePath) : null;
        var go = prefab != null ? Object.Instantiate(prefab, null) : null;
        go ??= new GameObject("ChangeMapLoading");
        var loading = go.GetComponent<ChangeMapLoading>() ?? go.AddComponent<ChangeMapLoading>();
        loading.nextMap = mapID;
        loading.nextScene = MapSwitch.SceneName(mapID);
        loading._fromMap = GameData.Map;
        var row = MapSwitch.Row(mapID);
        if (loading.mapName != null && row != null) Localization.LocalizationText.Attach(loading.mapName, row.Name);
        if (loading.picture != null) loading.picture.sprite = MapPictures.For(MapPictures.All, IndexOf(mapID));
        _running = loading;
        // Kept from the start: the scene it is made in goes away on the next step.
        DontDestroyOnLoad(go);
        return loading;
    }

    private static int IndexOf(int mapID)
    {
        var maps = MapModel.Instance.Maps;
        for (var i = 0; i < maps.Count; i++)
            if (maps[i].ID == mapID) return i;
        return -1;
    }

    protected override void Start() => StartCoroutine(Change());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_running, this)) _running = null;
    }

    private void SetProgress(float value)
    {
        progress = Math.Clamp(value, 0f, 1f);
        if (progressFill != null) progressFill.fillAmount = progress;
    }

    private IEnumerator Change()
    {
        // 1. The time services stop stepping while the maps change under them.
        var time = LiveTimeManager();
        if (time != null) time.enabled = false;
        SetProgress(0f);
        yield return null;

        // 2. Down to the empty scene; pages and messages of the old map go with it.
        SceneManager.LoadScene(MapSwitch.EmptyScene);
        if (time != null) Destroy(time);
        UIManager.Instance.Clear();
        MessageCenter.Instance.Clear();
        yield return null;

        // 3. The old map is gone (nothing of it can write under the new map's keys): switch, and
        // the save goes to disk (and the server) before anything of the new map is read.
        MapSwitch.SetCurrent(nextMap);
        PlayerPrefsSQL.Save(true);
        yield return null;

        // 4. What the old map held is let go.
        GC.Collect();
        yield return null;

        // 5. The new map's tables, one every two frames.
        var tables = MapTables.ReloadOrder.Count;
        for (var i = 0; i < tables; i++)
        {
            MapTables.Reload(i);
            SetProgress(progress + 1f / tables);
            yield return null;
            yield return null;
        }

        // 6. The new map, or back to the old one when it cannot be built.
        // Marked before the scene starts, so its main page counts it as entered.
        var wasEntered = MapModel.Instance.IsEnteredMap(nextMap);
        MapModel.Instance.SaveEnterMap(nextMap);
        SceneManager.LoadScene(nextScene);
        yield return null;
        yield return null;
        if (MapSceneGuard.FailedScene == nextScene)
        {
            // A map the player never saw stays new.
            if (!wasEntered) SaveKeys.EnterMap.SetInt(nextMap, 0);
            GoBack();
        }
        else arrivedMap = nextMap;
        SetProgress(1f);
        yield return new WaitForSeconds(HoldSeconds);
        if (group != null)
        {
            var g = group;
            var done = false;
            Tweens.DOFade(() => g.alpha, a => g.alpha = a, 0f, FadeSeconds).SetTarget(this).OnComplete(() => done = true);
            yield return new WaitUntil(() => done);
        }
        Destroy(gameObject);
    }

    // The scene's guard has logged the one line that says why.
    private void GoBack()
    {
        MapSwitch.SetCurrent(_fromMap);
        MapTables.ReloadAll();
        SceneManager.LoadScene(MapSwitch.SceneName(_fromMap));
        arrivedMap = _fromMap;
    }

    private static TimeManager? LiveTimeManager()
    {
        var root = GameObject.Find(TimeManager.MonoSingletionName);
        return root != null ? root.GetComponent<TimeManager>() : null;
    }
}
