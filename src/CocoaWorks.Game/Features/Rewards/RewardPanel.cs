using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Rewards;

/// <summary>
/// The page that opens a chest and shows its rewards one card at a time (a tap brings the next
/// card; a tap during a card's pop finishes it), then closes itself. It shows only rewards that
/// are already booked into the save, so closing or killing the game while it shows loses
/// nothing. Features open it through <see cref="OpenChest"/> and <see cref="ShowGiven"/>.
/// </summary>
public sealed class RewardPanel : UIBase
{
    /// <summary>The mission message of a chest opened (a given list does not count).</summary>
    public const string ChestMission = "OpenChest";

    /// <summary>After the last card: closing is allowed after this long, and the panel closes itself this much later again.</summary>
    public const float FinalDisplaySeconds = GameData.RewardPanelFnalDisplayTime;
    public const float AutoCloseSeconds = 2f;

    // Widgets (set by the template).
    public Button? touchBtn;
    public GameObject? tapHint;
    public RectTransform? chest, chestLid, cardLayer;
    public Text? leftText;
    public Image? cardGlow;

    /// <summary>The panel shows a given list (not drawn from a chest).</summary>
    public bool IsShowReward;

    private readonly List<BookedReward> _rewards = new();
    private readonly List<Action> _onClosed = new();
    private RewardItem? _current;
    private bool _started, _canClose, _closed;
    private Action? _allowClose, _autoClose;
    private Vector2? _lidRest;

    /// <summary>Rewards still to show, the current card not counted.</summary>
    public IReadOnlyList<BookedReward> Pending => _rewards;

    /// <summary>The card on show, or null.</summary>
    public RewardItem? Current => _current;

    public bool CanClose => _canClose;

    // ---- what features call ---------------------------------------------------------------

    /// <summary>
    /// Opens a chest: draws its content and books it, together with <paramref name="pay"/>
    /// (diamonds, a free chest, an order's state; see <see cref="RewardBooking.Book"/>), in one
    /// save; then counts the "OpenChest" mission and shows the cards. Returns the booked rewards,
    /// or null with nothing changed when the chest is unknown or the payment refuses.
    /// </summary>
    public static List<BookedReward>? OpenChest(int chestID, string? source, Func<bool>? pay = null, Action? onClosed = null)
    {
        var model = ChestModel.Instance;
        if (!model.chestDic.ContainsKey(chestID))
        {
            model.GetChestByChestID(chestID);
            return null;
        }
        var drawn = model.GetChestReward(chestID);
        var booked = RewardBooking.Book(drawn, source, given: false, pay);
        if (booked == null) return null;
        PageHooks.Run(PageHooks.MissionMessage, ChestMission, "the open-chest mission");
        Show(booked, given: false, onClosed);
        return booked;
    }

    /// <summary>
    /// Books a given reward list (orders, missions, the battle pass), together with
    /// <paramref name="pay"/> when given, in one save; then shows it. Returns the booked rewards,
    /// or null with nothing changed when the payment refuses.
    /// </summary>
    public static List<BookedReward>? ShowGiven(IReadOnlyList<RewardChestItem> rewards, string? source, Func<bool>? pay = null, Action? onClosed = null)
    {
        var booked = RewardBooking.Book(rewards, source, given: true, pay);
        if (booked == null) return null;
        Show(booked, given: true, onClosed);
        return booked;
    }

    /// <summary>Shows a list some feature has already booked itself (nothing is booked again).</summary>
    public static RewardPanel? ShowAlreadyBooked(IReadOnlyList<RewardChestItem> rewards, Action? onClosed = null) =>
        Show(RewardBooking.Describe(rewards), given: true, onClosed);

    /// <summary>
    /// Shows rewards that are already booked. A panel already open takes them after its own;
    /// without a page to show them on (no window) they stay booked and <paramref name="onClosed"/>
    /// runs at once.
    /// </summary>
    public static RewardPanel? Show(IReadOnlyList<BookedReward> booked, bool given, Action? onClosed = null)
    {
        var ui = UIManager.Instance;
        RewardPanel? panel = null;
        if (ui.HasTemplate(UIType.RewardPanel) && ui.CanvasTransform() != null)
            panel = ui.PushPanel(UIType.RewardPanel)?.GetComponent<RewardPanel>();
        if (panel == null)
        {
            RunClosed(onClosed);
            return null;
        }
        panel.RewardInit(booked, given, onClosed);
        return panel;
    }

    /// <summary>Takes booked rewards to show after those already waiting.</summary>
    public void RewardInit(IReadOnlyList<BookedReward> booked, bool given, Action? onClosed)
    {
        IsShowReward = given;
        if (onClosed != null) _onClosed.Add(onClosed);
        foreach (var b in booked)
            if (b != null) _rewards.Add(b);
        if (_rewards.Count == 0 && _current == null)
        {
            // Nothing to show: the panel goes as it came.
            _canClose = true;
            Close();
            return;
        }
        // More to show: the panel stays until the new cards were seen.
        CancelInvoke(nameof(AllowClose));
        CancelInvoke(nameof(AutoClose));
        _canClose = false;
        if (_started && (_current == null || !_current.IsPopping)) OnTap();
    }

    // ---- page ------------------------------------------------------------------------------

    public override void OnEnter()
    {
        AudioManager.Instance.PlaySoundEffect(GameSounds.Open);
        AddEvent();
    }

    protected override void Start()
    {
        _started = true;
        if (tapHint != null) tapHint.SetActive(false);
        if (_rewards.Count > 0) OnTap();
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public override void OnExit()
    {
        RemoveEvent();
        CancelInvoke();
        Destroy(gameObject);
        RunClosedAll();
    }

    // The panel cannot be closed by Back before its last card; after that Back closes it.
    public override void OnBackPressed()
    {
        if (_canClose) Close();
        else OnTap();
    }

    public override void AddEvent() => touchBtn?.onClick.AddListener(OnTap);

    public override void RemoveEvent() => touchBtn?.onClick.RemoveListener(OnTap);

    // ---- taps ------------------------------------------------------------------------------

    /// <summary>A tap anywhere: finish the card's pop, or show the next card, or close once allowed.</summary>
    public void OnTap()
    {
        if (_closed) return;
        if (_rewards.Count == 0)
        {
            if (_current != null && _current.IsPopping)
            {
                _current.FinishPop();
                return;
            }
            if (_canClose) Close();
            return;
        }
        // The card still counting up its cards takes no tap.
        if (_current != null && !_current.IsPopping && _current.PendingCards > 0) return;
        AudioManager.Instance.PlaySoundEffect(GameSounds.ChestOpening);
        if (_current != null && _current.IsPopping)
        {
            _current.FinishPop();
            if (tapHint != null) tapHint.SetActive(true);
            return;
        }
        ShowNext();
    }

    private void ShowNext()
    {
        if (_current != null) Destroy(_current.gameObject);
        _current = null;
        if (tapHint != null) tapHint.SetActive(false);
        PlayBoxOpen();

        var next = _rewards[0];
        _rewards.RemoveAt(0);
        var parent = cardLayer != null ? cardLayer : (RectTransform)transform;
        var go = Instantiate(Resources.Load<Prefab>(RewardItem.TemplatePath), parent);
        _current = go?.GetComponent<RewardItem>();
        var from = (chest != null ? chest.anchoredPosition : Vector2.Zero) + new Vector2(0f, RewardTemplates.MouthY);
        if (_current != null)
        {
            if (cardGlow != null)
            {
                cardGlow.gameObject.SetActive(false);
                cardGlow.rectTransform.anchoredPosition = from + new Vector2(0f, GameData.RewardItemPopHeight);
                _current.light = cardGlow;
            }
            _current.InitRewardItem(next, from, next.given);
        }
        UpdateLeft();

        if (_rewards.Count == 0)
        {
            Invoke(nameof(AllowClose), _allowClose ??= AllowClose, FinalDisplaySeconds);
            Invoke(nameof(AutoClose), _autoClose ??= AutoClose, FinalDisplaySeconds + AutoCloseSeconds);
        }
    }

    private void AllowClose()
    {
        _canClose = true;
        if (tapHint != null) tapHint.SetActive(true);
    }

    private void AutoClose()
    {
        _canClose = true;
        Close();
    }

    private void UpdateLeft()
    {
        if (leftText == null) return;
        leftText.gameObject.SetActive(_rewards.Count > 0);
        leftText.text = "x" + _rewards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // The chest shakes and its lid flips open; each new card opens it again.
    private void PlayBoxOpen()
    {
        if (chest != null)
        {
            chest.DOKill(complete: true);
            chest.localScale = Vector3.One;
            chest.DOPunchScale(new Vector3(0.12f, -0.1f, 0f), 0.3f, 6).SetUpdate(true);
        }
        if (chestLid != null)
        {
            var lid = chestLid;
            lid.DOKill();
            lid.localRotation = Quaternion.Identity;
            lid.anchoredPosition = _lidRest ??= lid.anchoredPosition;
            var rest = _lidRest.Value;
            Tweens.Sequence()
                .Append(Tweens.To(() => lid.anchoredPosition, v => lid.anchoredPosition = v, rest + new Vector2(0f, 70f), 0.12f).SetEase(Ease.OutBack))
                .Join(lid.DOLocalRotate(new Vector3(0f, 0f, -8f), 0.12f))
                .Append(Tweens.To(() => lid.anchoredPosition, v => lid.anchoredPosition = v, rest + new Vector2(0f, 40f), 0.25f).SetEase(Ease.OutSine))
                .SetUpdate(true).SetTarget(lid);
        }
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        var ui = UIManager.Instance;
        // Only ever pop this panel, never a page someone opened over it.
        if (ui.TopPanel == this) ui.PopPanel();
        else
        {
            CancelInvoke();
            Destroy(gameObject);
            RunClosedAll();
        }
    }

    private void RunClosedAll()
    {
        var list = _onClosed.ToArray();
        _onClosed.Clear();
        foreach (var a in list) RunClosed(a);
    }

    private static void RunClosed(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogError($"[Rewards] the panel's closing call failed: {e}"); }
    }

    protected override void OnDestroy() => RemoveEvent();
}
