using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.BattlePass;

/// <summary>
/// The battle-pass page: the season's time left, the next level's bar, and every level in a
/// scrolling list with its free and pass rewards. The list opens centred on the current level
/// and the level line grows up to it; the rows react once that is done.
/// </summary>
public sealed class BattleActionPage : UIBase
{
    public const float startY = -250f;
    public const float itemHeight = 220f;
    public const float LineGrowSeconds = 0.5f;

    // Widgets (set by the template).
    public LocalizationText? seasonText;
    public Text? levelText;
    public Image? nextBarFill;
    public Text? nextBarText;
    public ScrollRect? scroll;
    public RectTransform? content;
    public RectTransform? levelProgressBar, levelTrack;
    public Button? backBtn;
    public GameObject? blocker;

    private readonly List<BattleActionItem> _items = new();
    private bool _listening;
    private Camera? _worldCamera;

    public IReadOnlyList<BattleActionItem> items => _items;

    /// <summary>Seconds left shown as whole days and the remaining whole hours; negative counts as 0.</summary>
    public static (long Days, long Hours) SeasonLeft(long seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / BattleActionModel.DaySeconds, seconds % BattleActionModel.DaySeconds / 3600);
    }

    /// <summary>The next-level bar: fill and text for the model's levels and experience.</summary>
    public static (float Fill, string Text) NextBar(BattleActionModel model, int xp)
    {
        var cur = model.CurrentLevel;
        var next = model.NextLevel;
        if (next == null) return (1f, "");
        var from = cur?.Xp ?? 0;
        var span = Math.Max(1, next.Xp - from);
        var have = Math.Clamp(xp - from, 0, span);
        return ((float)have / span, have.ToString(CultureInfo.InvariantCulture) + "/" + span.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnEnter()
    {
        AudioManager.Instance.PlaySoundEffect(GameSounds.Open);
        _worldCamera = Camera.main;
        if (_worldCamera != null) _worldCamera.enabled = false;
        SetBlocker(true);
        var model = BattleActionModel.Instance;
        model.LoadLevel();
        var (days, hours) = SeasonLeft(model.RestTime());
        seasonText?.Set("ui_battlepass_seasontime", days.ToString(CultureInfo.InvariantCulture), hours.ToString(CultureInfo.InvariantCulture));
        Build(model);
    }

    public override void OnPause() { }

    public override void OnResume()
    {
        foreach (var item in _items) item.Refresh();
    }

    public override void OnExit()
    {
        RemoveEvent();
        if (_worldCamera != null) _worldCamera.enabled = true;
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        if (_listening) return;
        _listening = true;
        backBtn?.onClick.AddListener(Back);
    }

    public override void RemoveEvent()
    {
        _listening = false;
        backBtn?.onClick.RemoveListener(Back);
    }

    private void Back()
    {
        if (UIManager.Instance.TopPanel == this) UIManager.Instance.PopPanel();
    }

    private void SetBlocker(bool on)
    {
        if (blocker != null && blocker.activeSelf != on) blocker.SetActive(on);
    }

    private void Build(BattleActionModel model)
    {
        var rows = model.BattleActions;
        if (content != null)
        {
            var template = Resources.IsRegistered(BattleActionItem.TemplatePath) ? Resources.Load<Prefab>(BattleActionItem.TemplatePath) : null;
            for (var i = 0; i < rows.Count; i++)
            {
                var go = template != null ? Instantiate(template, content) : null;
                var item = go?.GetComponent<BattleActionItem>();
                if (item == null) break;
                ((RectTransform)item.transform).anchoredPosition = new Vector2(0f, startY - itemHeight * i);
                item.Init(rows[i], this);
                _items.Add(item);
            }
            content.sizeDelta = new Vector2(content.sizeDelta.X, itemHeight * rows.Count - startY - itemHeight / 2f + 40f);
            if (levelTrack != null) levelTrack.sizeDelta = new Vector2(30f, LineHeight(rows.Count));
        }
        WriteNextLevel(model);
        CentreOnCurrent(model);
        GrowLine(model);
    }

    private void WriteNextLevel(BattleActionModel model)
    {
        var shown = model.NextLevel ?? model.CurrentLevel;
        if (levelText != null) levelText.text = shown != null ? shown.Level.ToString(CultureInfo.InvariantCulture) : "";
        var (fill, text) = NextBar(model, model.XP);
        if (nextBarText != null) nextBarText.text = text;
        if (nextBarFill != null)
        {
            var bar = nextBarFill;
            bar.fillAmount = 0f;
            Tweens.To(() => bar.fillAmount, v => bar.fillAmount = v, fill, 0.2f).SetUpdate(true).SetTarget(bar);
        }
    }

    // The row of the current level sits in the middle of the view (as far as the list allows).
    private void CentreOnCurrent(BattleActionModel model)
    {
        if (scroll == null || content == null || scroll.viewport == null) return;
        var index = model.CurrentLevel != null ? model.CurrentLevel.ID - 1 : 0;
        var rowY = startY - itemHeight * index;
        var view = scroll.viewport.rect.height;
        var max = MathF.Max(0f, content.sizeDelta.Y - view);
        var y = Math.Clamp(-(view * 0.5f + rowY), 0f, max);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }

    // The level line runs from the first row down to the current level's row.
    private void GrowLine(BattleActionModel model)
    {
        var height = LineHeight(model.CurrentLevel?.ID ?? 0);
        if (levelProgressBar == null)
        {
            Ready();
            return;
        }
        var line = levelProgressBar;
        line.sizeDelta = new Vector2(30f, 0f);
        Tweens.To(() => line.sizeDelta, v => line.sizeDelta = v, new Vector2(30f, height), LineGrowSeconds)
            .SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(line).OnComplete(Ready);
    }

    /// <summary>The level line's length for the current level's row ID (0 with none reached).</summary>
    public static float LineHeight(int currentId) => MathF.Max(0f, itemHeight * (currentId - 1));

    private void Ready()
    {
        SetBlocker(false);
        AddEvent();
    }

    /// <summary>A row collected a reward: the bar and the other rows follow.</summary>
    public void OnClaimed()
    {
        var model = BattleActionModel.Instance;
        WriteNextLevel(model);
        (UIManager.Instance.mainPage as MainPage.MainPage)?.UpdateBattleAction();
    }
}
