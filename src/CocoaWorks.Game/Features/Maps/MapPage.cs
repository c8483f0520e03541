using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>
/// The map page: every map with its picture, name and description, and what the player can do
/// there — go (open and not the current map), the orders still needed (locked), or the mark of
/// the current map. The go button moves the player through the loading screen.
/// </summary>
public sealed class MapPage : UIBase
{
    public const float EntryPitch = 215f;
    public const float FadeInDelay = 0.1f, FadeInSeconds = 0.3f, FadeOutDelay = 0.1f, FadeOutSeconds = 0.25f;
    public const string UnlockEvent = "scene_unlock";

    /// <summary>"scene_unlock" and other custom analytics events.</summary>
    public static Action<string, (string Key, string Value)[]> CustomEvent = static (_, _) => { };

    // Widgets (set by the template).
    public Text? coinText, diamText, contractText;
    public RectTransform? listContainer;
    /// <summary>The entry template ("UI/MapItem"), copied once per map row.</summary>
    public Prefab? entryTemplate;
    public Button? closeBtn;
    public CanvasGroup? group;
    /// <summary>Stops taps while the page fades in or out.</summary>
    public GameObject? blocker;

    /// <summary>The pictures of the maps, in table order.</summary>
    public Sprite[] mapPictures = Array.Empty<Sprite>();

    private readonly List<MapEntry> _entries = new();

    /// <summary>The entries as last filled, one per map row.</summary>
    public IReadOnlyList<MapEntry> entries => _entries;

    public override void OnEnter()
    {
        if (UIManager.HaveNotch() && listContainer != null)
            listContainer.anchoredPosition += new Vector2(0f, -70f);
        Fill();
        AudioManager.Instance.PlaySoundEffect(GameSounds.Open);
        AddEvent();
        SetBlocker(true);
        if (group == null)
        {
            SetBlocker(false);
            return;
        }
        var g = group;
        g.alpha = 0f;
        Tweens.DOFade(() => g.alpha, a => g.alpha = a, 1f, FadeInSeconds).SetDelay(FadeInDelay).SetUpdate(true).SetTarget(this)
            .OnComplete(() => SetBlocker(false));
    }

    public override void OnPause() { }

    public override void OnResume() => Fill();

    public override void OnExit()
    {
        RemoveEvent();
        AudioManager.Instance.PlaySoundEffect(GameSounds.Close);
        var go = gameObject;
        if (group == null)
        {
            Destroy(go);
            return;
        }
        var g = group;
        Tweens.DOFade(() => g.alpha, a => g.alpha = a, 0f, FadeOutSeconds).SetDelay(FadeOutDelay).SetUpdate(true).SetTarget(this)
            .OnComplete(() => Destroy(go));
    }

    public override void AddEvent()
    {
        MessageCenter.Instance.Register(MessageName.WalletChanged, OnWallet);
        if (closeBtn != null)
        {
            closeBtn.onClick.RemoveListener(Close);
            closeBtn.onClick.AddListener(Close);
        }
    }

    public override void RemoveEvent()
    {
        MessageCenter.Instance.Remove(MessageName.WalletChanged, OnWallet);
        closeBtn?.onClick.RemoveListener(Close);
    }

    private void OnWallet() => WriteWallet();

    /// <summary>Shows the blocker and closes the page.</summary>
    public void Close()
    {
        SetBlocker(true);
        if (UIManager.Instance.TopPanel == this) UIManager.Instance.PopPanel();
    }

    private void SetBlocker(bool on)
    {
        if (blocker != null && blocker.activeSelf != on) blocker.SetActive(on);
    }

    private void WriteWallet()
    {
        coinText?.SetText(NumUtil.NumToString(GameData.GameCoin));
        diamText?.SetText(NumUtil.NumToString(GameData.GameDiam));
        contractText?.SetText(NumUtil.NumToString(GameData.GameContract));
    }

    /// <summary>Writes the wallet and one entry per map row.</summary>
    public void Fill()
    {
        WriteWallet();
        var collected = GameData.OrderCompletedCountGlobal;
        var maps = MapModel.Instance.Maps;
        if (listContainer == null || entryTemplate == null) return;
        for (var i = 0; i < maps.Count; i++)
        {
            MapEntry? entry = i < _entries.Count ? _entries[i] : null;
            if (entry == null)
            {
                var go = Instantiate(entryTemplate, listContainer);
                entry = go?.GetComponent<MapEntry>();
                if (entry == null) continue;
                _entries.Add(entry);
            }
            entry.gameObject.SetActive(true);
            ((RectTransform)entry.transform).anchoredPosition = new Vector2(0f, -EntryPitch * i);
            entry.Show(maps[i], MapPictures.For(mapPictures, i), collected, this);
        }
        for (var i = maps.Count; i < _entries.Count; i++) _entries[i].gameObject.SetActive(false);
        listContainer.sizeDelta = new Vector2(listContainer.sizeDelta.X, EntryPitch * maps.Count + 24f);
    }

    /// <summary>
    /// The go button of a map: checks again, at the tap, that the map is there to enter; sends
    /// "scene_unlock" on the first visit; starts the change (a change already running ignores it).
    /// </summary>
    public void Go(int mapID)
    {
        if (ChangeMapLoading.IsChanging) return;
        if (!MapSwitch.CanGo(mapID, out var why))
        {
            Debug.LogWarning($"[Maps] the go button of map {mapID} does nothing: {why}");
            Fill();
            return;
        }
        if (!MapModel.Instance.IsEnteredMap(mapID))
        {
            try { CustomEvent(UnlockEvent, new[] { ("scene_id", mapID.ToString(CultureInfo.InvariantCulture)) }); }
            catch (Exception e) { Debug.LogError($"[Maps] the scene_unlock event failed: {e.Message}"); }
        }
        if (ChangeMapLoading.LoadScene(mapID) != null) SetBlocker(true);
    }

#if DEBUG
    /// <summary>Development only: moves to any other map at once, orders or not.</summary>
    public void DebugGo(int mapID)
    {
        if (ChangeMapLoading.IsChanging || mapID == GameData.Map) return;
        if (ChangeMapLoading.LoadScene(mapID, checkOrders: false) != null) SetBlocker(true);
    }
#endif
}
