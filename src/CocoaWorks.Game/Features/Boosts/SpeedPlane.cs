using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using SpeedType = CocoaWorks.Game.Data.Tables.Enums.SpeedType;

namespace CocoaWorks.Game.Features.Boosts;

/// <summary>
/// The speed-up offer for one kind of vehicle. Taking it adds 100 seconds of double speed to
/// that kind on both lines; closing it, taken or not, hides the main page's offer for a while.
/// </summary>
public sealed class SpeedPlane : UIBase
{
    public Image? Icon, doubleicon;
    public LocalizationText? titleText, desText;
    public Text? ticketsCountText;
    public Button? closeBtn, yesBtn, backdropBtn;

    public SpeedType _speedType;
    private bool _initialised, _taken;

    /// <summary>Whether the offer was taken on this page (it can be taken once).</summary>
    public bool Taken => _taken;

    /// <summary>Sets the page up for a kind: icon and text by whether the milk line is unlocked, ticket or video icon.</summary>
    public void Init(SpeedType type)
    {
        _speedType = type;
        _initialised = true;
        titleText?.Set("ui_speedup_title");
        var look = SpeedUp.Look(type, GameData.IsUnlockMilk);
        if (Icon != null) Icon.sprite = GameIcons.Get(look.Icon);
        desText?.Set(look.Description);
        var tickets = GameData.GameTickets;
        if (tickets <= 0)
        {
            SpeedUp.Counted(look.NoTicketEvent);
            if (ticketsCountText != null) ticketsCountText.gameObject.SetActive(false);
            if (doubleicon != null) doubleicon.sprite = GameIcons.Get(GameIcons.Video);
        }
        else
        {
            if (ticketsCountText != null)
            {
                ticketsCountText.gameObject.SetActive(true);
                ticketsCountText.text = tickets.ToString(CultureInfo.InvariantCulture);
            }
            if (doubleicon != null) doubleicon.sprite = GameIcons.Get(GameIcons.Ticket);
        }
    }

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public override void OnExit()
    {
        RemoveEvent();
        if (_initialised) SpeedUp.HideOffer(_speedType);
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        closeBtn?.onClick.AddListener(OnCloseClicked);
        backdropBtn?.onClick.AddListener(OnCloseClicked);
        yesBtn?.onClick.AddListener(OnYesClicked);
    }

    public override void RemoveEvent()
    {
        closeBtn?.onClick.RemoveListener(OnCloseClicked);
        backdropBtn?.onClick.RemoveListener(OnCloseClicked);
        yesBtn?.onClick.RemoveListener(OnYesClicked);
    }

    protected override void OnDestroy() => RemoveEvent();

    /// <summary>Takes the boost (granted at once, as the video gate does) and closes; a second tap adds nothing.</summary>
    public void OnYesClicked()
    {
        if (isClosing || _taken || !_initialised || UIManager.Instance.TopPanel != this) return;
        _taken = true;
        SpeedUp.Grant(_speedType);
        UIManager.Instance.PopPanel();
    }

    public void OnCloseClicked()
    {
        if (isClosing || UIManager.Instance.TopPanel != this) return;
        UIManager.Instance.PopPanel();
    }
}
