using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Features.Upgrades;

/// <summary>
/// The upgrades page of one building: a row per upgradable item, the area's completion, its two
/// managers, and the button that raises the area's own level once every item is at the top of
/// the current stage. A building opens it with <see cref="Open"/>.
/// </summary>
public sealed class UpgradePage : UIBase
{
    public const float RowPitch = 195f;
    public const float ListPadding = 50f;

    // Widgets (set by the template).
    public LocalizationText? titleText, levelText;
    public Image? completionFill;
    public Text? completionText;
    public RectTransform? itemContainer;
    public ScrollRect? scroll;
    public Button? advanceBtn, advanceDisabledBtn, closeBtn, backdropBtn;
    public RectTransform? rewardBadge;
    public UpgradeManagerCard? managerCard1, managerCard2;
    /// <summary>The line that says what the area upgrade waits for (shown while it waits).</summary>
    public GameObject? hint;

    // State.
    public string type = "";
    public int level;
    public List<AreaVO> sheetNameList = new();
    public Vector2 upgradeRewardPos;
    private bool _rewardPosTaken;
    private readonly List<UpgradeItem> _items = new();

    /// <summary>The rows as built for the current area.</summary>
    public IReadOnlyList<UpgradeItem> items => _items;

    /// <summary>Opens the upgrades page of an area ("Plantation", "Production", "Office", "Pasture", "MCProduction").</summary>
    public static UpgradePage? Open(string area)
    {
        if (AreaModel.TopLevel(area) == 0)
        {
            Debug.LogWarning($"[UpgradePage] no upgrade area named {area}");
            return null;
        }
        var page = UIManager.Instance.PushPanel(UIType.UpgradePage)?.GetComponent<UpgradePage>();
        page?.Init(area);
        return page;
    }

    /// <summary>Builds the page for an area.</summary>
    public void Init(string pageType)
    {
        type = pageType ?? "";
        if (rewardBadge != null && !_rewardPosTaken)
        {
            upgradeRewardPos = rewardBadge.anchoredPosition;
            _rewardPosTaken = true;
        }
        if (scroll != null) scroll.vertical = PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step") == -1;

        if (GameData.GetLevelValue(type) == 0) GameData.SetLevelValue(type, 1);
        level = UpgradePurchase.AreaLevel(type);
        sheetNameList = AreaModel.Instance.GetValueByName(type);

        titleText?.Set(type);
        levelText?.Set("general_level", level.ToString(CultureInfo.InvariantCulture));

        var managers = ManagerModel.Instance.GetValueByArea(type);
        managerCard1?.Show(managers.Count > 0 ? managers[0] : null);
        managerCard2?.Show(managers.Count > 1 ? managers[1] : null);

        BuildRows();
        UpdataLevel();
        if (itemContainer != null)
            itemContainer.sizeDelta = new Vector2(itemContainer.sizeDelta.X, RowPitch * itemContainer.childCount + ListPadding);
        if (PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step") != -1)
            Tweens.Sequence().AppendInterval(GuideDelay).AppendCallback(GuideRows).SetTarget(this);
    }

    /// <summary>How long after the page is built the tutorial points at a row (the page has popped in).</summary>
    public const float GuideDelay = 0.3f;

    // The tutorial waits for one row of this page: bring it into view and let the tutorial point at its button.
    private void GuideRows()
    {
        if (!gameObject.activeInHierarchy) return;
        foreach (var item in _items)
        {
            if (!item.gameObject.activeSelf || item.upgradeBtn == null) continue;
            ScrollIntoView((RectTransform)item.transform);
            if (PageHooks.Ask(() => PageHooks.GuideRowBuilt(item._sheetName, (RectTransform)item.upgradeBtn.transform), false, "the tutorial's row")) return;
        }
    }

    private void ScrollIntoView(RectTransform row)
    {
        if (itemContainer == null || scroll == null) return;
        var view = scroll.viewRect.rect.height;
        var bottom = -row.anchoredPosition.Y + RowPitch;
        var y = itemContainer.anchoredPosition.Y;
        if (bottom - y > view) itemContainer.anchoredPosition = new Vector2(itemContainer.anchoredPosition.X, bottom - view);
    }

    private void BuildRows()
    {
        _items.Clear();
        if (itemContainer == null) return;
        var sums = (levels: 0, maxima: 0);
        for (var i = 0; i < sheetNameList.Count; i++)
        {
            UpgradeItem? item = null;
            if (i < itemContainer.childCount) item = itemContainer.GetChild(i).gameObject.GetComponent<UpgradeItem>();
            if (item == null)
            {
                var go = Instantiate(Resources.Load<Prefab>(UpgradeItem.TemplatePath), itemContainer);
                item = go?.GetComponent<UpgradeItem>();
                if (item == null) continue;
            }
            var rt = (RectTransform)item.transform;
            rt.anchoredPosition = new Vector2(0f, -ListPadding / 2f - RowPitch * i);
            item.gameObject.SetActive(true);
            var row = sheetNameList[i];
            item.gameObject.name = "Item_" + row.SheetName; // scripts tap a row by its sheet
            var v = item.InitItem(row.SheetName, type, row.Percentage == 1);
            sums.levels += v[0];
            sums.maxima += v[1];
            _items.Add(item);
        }
        // Rows left over from an area with more items are not part of this one.
        for (var i = sheetNameList.Count; i < itemContainer.childCount; i++) itemContainer.GetChild(i).gameObject.SetActive(false);
        SetCompletion(sums.levels, sums.maxima);
    }

    private void SetCompletion(int levels, int maxima)
    {
        var (fill, percent) = UpgradeRules.Completion(levels, maxima);
        if (completionFill != null) completionFill.fillAmount = fill;
        if (completionText != null) completionText.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Redraws every row and the completion bar; true when every row is at the top of its shown stage.</summary>
    public bool UpdataItem()
    {
        var states = new List<ItemState>(_items.Count);
        int levels = 0, maxima = 0;
        foreach (var item in _items)
        {
            var v = item.InitItem();
            levels += v[0];
            maxima += v[1];
            if (item.state != null) states.Add(item.state);
        }
        SetCompletion(levels, maxima);
        return UpgradeRules.AllAtStageTop(states);
    }

    /// <summary>Decides the area-upgrade button (on every "UpGrade_Item" and after every build).</summary>
    public void UpdataLevel()
    {
        var ready = UpdataItem();
        var atTop = level >= AreaModel.TopLevel(type);
        if (rewardBadge != null) rewardBadge.gameObject.SetActive(!atTop);
        if (atTop) ready = false;
        if (advanceBtn != null) advanceBtn.gameObject.SetActive(ready);
        if (advanceDisabledBtn != null) advanceDisabledBtn.gameObject.SetActive(!ready);
        if (hint != null) hint.SetActive(!ready && !atTop);
        if (rewardBadge != null)
        {
            var parent = ready && advanceBtn != null ? advanceBtn.transform : advanceBtn?.transform.parent;
            if (parent != null && rewardBadge.parent != parent) rewardBadge.SetParent(parent, false);
            rewardBadge.anchoredPosition = upgradeRewardPos;
        }
    }

    /// <summary>The area-upgrade button: raises the area when it is ready and pays its diamonds once.</summary>
    public void OnAdvanceClicked()
    {
        var result = UpgradePurchase.UpgradeArea(type);
        if (result != AreaResult.Raised)
        {
            UpdataLevel();
            return;
        }
        PageHooks.Run(PageHooks.PlayAreaEffect, type, "the area's upgrade effect");
        AudioManager.Instance.PlaySoundEffect(GameSounds.BuildingUpgrade);
        level = UpgradePurchase.AreaLevel(type);
        levelText?.Set("general_level", level.ToString(CultureInfo.InvariantCulture));
        UpdataLevel();
        PageHooks.Run(PageHooks.AreaLevelRaised, type, "rebuilding the office");
        var from = rewardBadge != null && rewardBadge.childCount > 0 ? rewardBadge.GetChild(0).position : transform.position;
        CollectEffect.CollectDiam(from, UpgradePurchase.AreaRewardDiamonds);
        PageHooks.Run(PageHooks.CustomEvent, "build_upgrade", new[]
        {
            ("build_id", type),
            ("build_level", level.ToString(CultureInfo.InvariantCulture)),
            ("scene_id", GameData.Map.ToString(CultureInfo.InvariantCulture)),
        }, "the building event");
    }

    public void OnCloseClicked()
    {
        UIManager.Instance.PopPanel();
        PageHooks.Run(PageHooks.GuideUpgradePageClosed, "the tutorial's close");
    }

    // Back closes the page the same way, so the tutorial hears of it.
    public override void OnBackPressed() => OnCloseClicked();

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
    }

    public override void OnPause() { }

    public override void OnResume() => Init(type);

    public override void OnExit()
    {
        RemoveEvent();
        // The building tap zoomed onto the building: give the player back the view they had.
        if (CameraController.Instance is { } cam && cam != null) cam.ReturnFromFocus();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        MessageCenter.Instance.Register(MessageName.UpGrade_Item, UpdataLevel);
        advanceBtn?.onClick.AddListener(OnAdvanceClicked);
        closeBtn?.onClick.AddListener(OnCloseClicked);
        backdropBtn?.onClick.AddListener(OnCloseClicked);
    }

    public override void RemoveEvent()
    {
        MessageCenter.Instance.Remove(MessageName.UpGrade_Item, UpdataLevel);
        advanceBtn?.onClick.RemoveListener(OnAdvanceClicked);
        closeBtn?.onClick.RemoveListener(OnCloseClicked);
        backdropBtn?.onClick.RemoveListener(OnCloseClicked);
    }

    protected override void OnDestroy() => RemoveEvent();
}
