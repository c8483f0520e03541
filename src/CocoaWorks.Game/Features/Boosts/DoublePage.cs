using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Boosts;

/// <summary>
/// The double-income page: activate to store more double-income time, see how much is stored,
/// and claim the extra chest after five activations (then a cool-down runs). The page stays open
/// after an activation; claiming the chest closes it and opens the reward panel.
/// </summary>
public sealed class DoublePage : UIBase
{
    public Button? closeBtn, yesBtn, extraRewardButton, backdropBtn;
    public Image? valueProgress, doubleicon;
    public Text? valueTime, extraCDText, ticketsCountText;
    public Image[] extraMarks = Array.Empty<Image>();
    public GameObject? extraMarksGroup, extraCD, sepcialTip;
    public Button? debugCdButton;

    public static readonly Color ExtraGray = Color.Hex("#BDBDBD"), ExtraGreen = Color.Hex("#4CAF50");

    private long _shownSeconds = -1, _shownCd = -1;
    private ExtraState _shownState = (ExtraState)(-1);
    private int _shownCount = -1;

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
#if DEBUG
        if (debugCdButton != null) debugCdButton.gameObject.SetActive(true);
#else
        if (debugCdButton != null) debugCdButton.gameObject.SetActive(false);
#endif
        UpdateExtraProgress();
        ShowPage();
    }

    public override void OnPause() { }

    public override void OnResume() => ShowPage();

    public override void OnExit()
    {
        RemoveEvent();
        if (extraRewardButton != null) extraRewardButton.transform.DOKill();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        closeBtn?.onClick.AddListener(OnCloseClicked);
        backdropBtn?.onClick.AddListener(OnCloseClicked);
        yesBtn?.onClick.AddListener(OnYesClicked);
        extraRewardButton?.onClick.AddListener(OnGetExtraReward);
#if DEBUG
        debugCdButton?.onClick.AddListener(OnDebugCDClick);
#endif
    }

    public override void RemoveEvent()
    {
        closeBtn?.onClick.RemoveListener(OnCloseClicked);
        backdropBtn?.onClick.RemoveListener(OnCloseClicked);
        yesBtn?.onClick.RemoveListener(OnYesClicked);
        extraRewardButton?.onClick.RemoveListener(OnGetExtraReward);
#if DEBUG
        debugCdButton?.onClick.RemoveListener(OnDebugCDClick);
#endif
    }

    protected override void OnDestroy() => RemoveEvent();

    // ---- handlers --------------------------------------------------------------------------

    public void OnCloseClicked()
    {
        if (isClosing || UIManager.Instance.TopPanel != this) return;
        UIManager.Instance.PopPanel();
    }

    /// <summary>Stores one activation's time and counts it (granted at once, as the video gate does).</summary>
    public void OnYesClicked()
    {
        if (isClosing || UIManager.Instance.TopPanel != this) return;
        DoubleIncome.Activate();
        UpdateExtraProgress();
        ShowPage();
    }

    /// <summary>Claims the extra chest when it is ready now; the page closes and the reward panel opens.</summary>
    public void OnGetExtraReward()
    {
        if (isClosing || UIManager.Instance.TopPanel != this) return;
        if (DoubleIncome.State() != ExtraState.Ready)
        {
            UpdateExtraProgress();
            return;
        }
        // Closing plays the page's closing sound; the chest opens over the main page.
        UIManager.Instance.PopPanel();
        DoubleIncome.ClaimExtra();
    }

#if DEBUG
    public void OnDebugCDClick()
    {
        DoubleIncome.EndCoolDownNow();
        UpdateExtraProgress();
    }
#endif

    // ---- drawing ---------------------------------------------------------------------------

    /// <summary>The activate button's ticket count.</summary>
    public void ShowPage()
    {
        if (ticketsCountText != null) ticketsCountText.text = GameData.GameTickets.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Marks, extra-reward button, cool-down and hint from the saved state now.</summary>
    public void UpdateExtraProgress()
    {
        var state = DoubleIncome.State();
        var count = DoubleIncome.Count;
        var ready = state == ExtraState.Ready;
        var cooling = state == ExtraState.CoolingDown;
        if (extraRewardButton != null)
        {
            extraRewardButton.interactable = ready;
            var t = extraRewardButton.transform;
            if (state != _shownState)
            {
                t.DOKill();
                t.localScale = Vector3.One;
                if (ready) t.DOScale(1.12f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            }
        }
        if (sepcialTip != null && sepcialTip.activeSelf != ready) sepcialTip.SetActive(ready);
        for (var i = 0; i < extraMarks.Length; i++)
            if (extraMarks[i] != null) extraMarks[i].color = i < count ? ExtraGreen : ExtraGray;
        if (extraMarksGroup != null && extraMarksGroup.activeSelf == cooling) extraMarksGroup.SetActive(!cooling);
        if (extraCD != null && extraCD.activeSelf != cooling) extraCD.SetActive(cooling);
        _shownState = state;
        _shownCount = count;
        _shownCd = -1;
    }

    protected override void Update()
    {
        var stored = GameData.DoubleEarningsTime;
        if (valueProgress != null) valueProgress.fillAmount = DoubleIncome.Fill(stored, DoubleIncome.MaxSeconds);
        var whole = float.IsFinite(stored) && stored > 0f ? (long)stored : 0L;
        if (valueTime != null && whole != _shownSeconds)
        {
            _shownSeconds = whole;
            valueTime.text = DoubleIncome.FormatStored(stored);
        }
        if (DoubleIncome.State() != _shownState || DoubleIncome.Count != _shownCount) UpdateExtraProgress();
        if (_shownState == ExtraState.CoolingDown && extraCDText != null)
        {
            var left = DoubleIncome.CoolDownLeft();
            if (left != _shownCd)
            {
                _shownCd = left;
                extraCDText.text = Timing.GameTimer.FormatTime(left);
            }
        }
    }
}
