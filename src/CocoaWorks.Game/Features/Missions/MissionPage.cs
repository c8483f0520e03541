/*
 * Shows the current mission slots and turns a tap on a reward button into a payout. Mission owns
 * the slots; MissionPage registers itself there on entry, so that counting a mission message can
 * redraw the open page through FillItems. A tap runs from MissionItem.Clicked to OnRewardClicked
 * and on to Mission.Collect, and only a successful payment flies the reward, redraws the rows and
 * plays the stamp. AddEvent and RemoveEvent attach and detach the rows along with the page's own
 * buttons.
 */
using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;

namespace CocoaWorks.Game.Features.Missions;

/// <summary>The mission page: the three slots of the current batch, each with its progress and its reward button.</summary>
public sealed class MissionPage : UIBase
{
    public Button? closeBtn, backdropBtn;
    public MissionItem[] items = Array.Empty<MissionItem>();
    /// <summary>Shown once every mission of the table is done.</summary>
    public GameObject? allDone;

    private Action? _close;
    /// <summary>
    /// Cached so that RemoveListener is handed the same delegate instance that AddListener
    /// received.
    /// </summary>
    private Action Close => _close ??= () => UIManager.Instance.PopPanel();

    public override void OnEnter()
    {
        PlayOpen();
        Mission.Instance.missionPage = this;
        AddEvent();
        FillItems();
    }

    public override void OnPause() { }
    public override void OnResume() { }

    public override void OnExit()
    {
        RemoveEvent();
        // Clears the link only while it still points here, so another page that has registered
        // since keeps receiving redraws.
        if (Mission.Instance.missionPage == this) Mission.Instance.missionPage = null;
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        // Removing before adding keeps a repeated AddEvent from stacking listeners, which would
        // pop two panels on one tap.
        closeBtn?.onClick.RemoveListener(Close);
        closeBtn?.onClick.AddListener(Close);
        backdropBtn?.onClick.RemoveListener(Close);
        backdropBtn?.onClick.AddListener(Close);
        foreach (var i in items) i.Attach(this);
    }

    public override void RemoveEvent()
    {
        closeBtn?.onClick.RemoveListener(Close);
        backdropBtn?.onClick.RemoveListener(Close);
        foreach (var i in items) i.Detach();
    }

    /// <summary>Redraws the three rows from the slots.</summary>
    public void FillItems()
    {
        var m = Mission.Instance;
        foreach (var i in items) i.Fill(m.GetMissionSave(i.Index));
        if (allDone != null) allDone.SetActive(m.isMissionFinished);
        m.RedDotCheck();
    }

    /// <summary>A row's reward button: pays once (the slot re-checked from the save), flies the reward, stamps the row.</summary>
    public void OnRewardClicked(MissionItem item, Vector3 from)
    {
        // Null means the saved slot is not collectable, for example already paid by an earlier
        // tap; nothing is redrawn then.
        var paid = Mission.Instance.Collect(item.Index);
        if (paid == null) return;
        if (paid.Value.Coins) Features.MainPage.CollectEffect.CollectCoin(from, 5);
        else Features.MainPage.CollectEffect.CollectDiam(from, 5);
        // Redraw first: this turns the stamp on and the button off. If the claim brought in the
        // next batch, the row already shows its new mission and the stamp is hidden.
        FillItems();
        item.StampIn();
    }
}

/// <summary>One mission row: the text, the progress, the coin or diamond button and the done stamp.</summary>
public sealed class MissionItem : MonoBehaviour
{
    /// <summary>
    /// The slot this row stands for: it selects both the save that is drawn and the reward that is
    /// collected.
    /// </summary>
    public int Index;
    public LocalizationText? desText;
    public Image? progressFill;
    public Text? progressText;
    public Button? coinBtn, diamBtn;
    public Text? coinText, diamText;
    public GameObject? stamp;
    public Image? icon;

    public static readonly Color Enabled = Art.UI.PageStyle.Go, DisabledColour = Art.UI.PageStyle.Disabled;

    private MissionPage? _page;
    private Action? _coin, _diam;

    public void Attach(MissionPage page)
    {
        _page = page;
        _coin ??= () => Clicked(coinBtn);
        _diam ??= () => Clicked(diamBtn);
        coinBtn?.onClick.RemoveListener(_coin);
        coinBtn?.onClick.AddListener(_coin);
        diamBtn?.onClick.RemoveListener(_diam);
        diamBtn?.onClick.AddListener(_diam);
    }

    public void Detach()
    {
        // The delegates are null until the first Attach, so there is nothing to remove before
        // then.
        if (_coin != null) coinBtn?.onClick.RemoveListener(_coin);
        if (_diam != null) diamBtn?.onClick.RemoveListener(_diam);
    }

    private void Clicked(Button? b)
    {
        if (_page == null || b == null) return;
        AudioManager.Instance.PlaySoundEffect(GameSounds.CashClaim);
        _page.OnRewardClicked(this, b.transform.position);
    }

    /// <summary>
    /// Draws one slot in one of three states: hidden when empty or without a row, stamped when
    /// collected, otherwise with a single reward button.
    /// </summary>
    public void Fill(MissionSave s)
    {
        var row = s.vo;
        if (s.isEmpty || row == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        // An upgrade mission shows its item's own picture; the others the clipboard.
        if (icon != null) icon.sprite = GameIcons.Get(GameIcons.Has(row.Type) ? row.Type : GameIcons.Clipboard);
        desText?.Set(row.Name, row.Param.ToString(CultureInfo.InvariantCulture));
        if (progressText != null) progressText.text = s.CurrentVal.ToString(CultureInfo.InvariantCulture) + "/" + row.Param.ToString(CultureInfo.InvariantCulture);
        // 3 of 12 fills 0.25. Counting goes on until the reward is collected, so 15 of 12 is
        // possible: the bar stops at 1 while the text reads 15/12. A Param of 0 gives a full bar
        // instead of a division by zero.
        if (progressFill != null) progressFill.fillAmount = row.Param > 0 ? Math.Clamp((float)s.CurrentVal / row.Param, 0f, 1f) : 1f;
        if (s.isFinished)
        {
            stamp?.SetActive(true);
            coinBtn?.gameObject.SetActive(false);
            diamBtn?.gameObject.SetActive(false);
            return;
        }
        stamp?.SetActive(false);
        var reached = s.CurrentVal >= row.Param;
        var shown = row.PaysCoins ? coinBtn : diamBtn;
        coinBtn?.gameObject.SetActive(row.PaysCoins);
        diamBtn?.gameObject.SetActive(!row.PaysCoins);
        // A negative reward shows as 0, matching the amount Collect pays.
        if (coinText != null) coinText.text = NumUtil.NumToString(Math.Max(0, row.Reward));
        if (diamText != null) diamText.text = Math.Max(0, row.Reward).ToString(CultureInfo.InvariantCulture);
        if (shown != null)
        {
            shown.interactable = reached;
            if (shown.targetGraphic is Image img) img.color = reached ? Enabled : DisabledColour;
        }
    }

    /// <summary>The done stamp pops in after the reward has flown.</summary>
    public void StampIn()
    {
        if (stamp == null) return;
        var t = stamp.transform;
        // Stops a tween still running on the stamp, so that two do not drive its scale at once.
        t.DOKill();
        t.localScale = Vector3.Zero;
        t.DOScale(1f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.8f);
    }
}
