/*
 * Draws one level row of the battle pass and collects its two rewards. Init binds the table row,
 * works out the coin amounts, hooks the buttons and ends in Refresh, which reads the reached level
 * and collected flags from BattleActionModel and has Side paint both tracks. A tap runs Collect,
 * which leaves the claim to BattlePassRewards and, only when a grant comes back, plays the effect,
 * redraws and tells the page. Until Init has set vo, Refresh and Collect return at once. The
 * widget references may be null, and a missing one just skips its part of the drawing.
 */
using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;

namespace CocoaWorks.Game.Features.BattlePass;

/// <summary>
/// One level of the pass: its number, the free reward on the left and the pass reward on the
/// right. A reached level's rewards can be tapped once each; a collected one shows its mark.
/// A coin reward is fixed when the row is made (income per second then × the reward number).
/// </summary>
public sealed class BattleActionItem : MonoBehaviour
{
    public const string TemplatePath = "UI/BattleActionItem";

    /// <summary>One side of the row.</summary>
    public sealed class Track
    {
        public Image? card;
        public Image? icon;
        public Text? amount;
        public Button? button;
        public GameObject? collected;
        public RectTransform? flag;
        /// <summary>
        /// The flag's resting height, which the bob starts from.
        /// </summary>
        internal float flagY;
        /// <summary>
        /// True while the endless bob runs, so that repeated refreshes neither restart nor stack
        /// it.
        /// </summary>
        internal bool flagBobbing;
    }

    public Text? levelText;
    public Image? levelBadge;
    public readonly Track free = new(), pass = new();
    public GameObject? passLock;

    public BattleActionVO? vo;
    public bool isNew;
    /// <summary>The coins a "money" reward pays, fixed when the row was made.</summary>
    public double freeMoney, passMoney;

    /// <summary>
    /// May be null; a claim then still works and only the page's notification is skipped.
    /// </summary>
    private BattleActionPage? _page;
    /// <summary>
    /// Kept so that Init can run again on the same row: the handler is removed before it is added,
    /// so one tap does not collect twice.
    /// </summary>
    private Action? _onFree, _onPass;

    public static readonly Color Reached = Color.white, LockedCard = Color.Hex("#DDD3C4"), TakenCard = Color.Hex("#F1EADF");
    public static readonly Color ReachedBadge = Color.Hex("#FF9800"), LockedBadge = Color.Hex("#BDBDBD");

    public void Init(BattleActionVO row, BattleActionPage? page)
    {
        vo = row;
        _page = page;
        if (levelText != null) levelText.text = row.Level.ToString(CultureInfo.InvariantCulture);
        var income = PageHooks.Ask(PageHooks.IncomePerSecond, 0d, "reading the income");
        // A NaN, infinite or negative income counts as 0, which keeps it out of the coin amounts
        // below.
        if (!double.IsFinite(income) || income < 0) income = 0;
        // With an income of 12.5 per second and a reward number of 600 this is 7500 coins. It is
        // computed for other reward kinds too, but Face shows it only for money.
        freeMoney = income * row.FreeRewardNum;
        passMoney = income * row.PassRewardNum;
        Face(free, row.FreeRewardType, row.FreeRewardNum, freeMoney, 0);
        Face(pass, row.PassRewardType, row.PassRewardNum, passMoney, row.ManagerID);
        // Read before Refresh, because the bob it may start moves this same coordinate.
        if (free.flag != null) free.flagY = free.flag.anchoredPosition.Y;
        if (pass.flag != null) pass.flagY = pass.flag.anchoredPosition.Y;
        _onFree ??= OnFreeClicked;
        _onPass ??= OnPassClicked;
        if (free.button != null) { free.button.onClick.RemoveListener(_onFree); free.button.onClick.AddListener(_onFree); }
        if (pass.button != null) { pass.button.onClick.RemoveListener(_onPass); pass.button.onClick.AddListener(_onPass); }
        Refresh();
    }

    /// <summary>
    /// Sets the icon and amount from the reward kind: money shows the computed coins, a manager
    /// shows a count such as "X2", and other kinds show the plain number. The manager's id does not
    /// change the look.
    /// </summary>
    private static void Face(Track t, string kind, int num, double money, int managerId)
    {
        if (t.icon != null) t.icon.sprite = GameIcons.Get(IconOf(kind));
        if (t.amount == null) return;
        t.amount.text = kind switch
        {
            BattleActionVO.Money => NumUtil.NumToString(money),
            BattleActionVO.Manager => "X" + num.ToString(CultureInfo.InvariantCulture),
            _ => NumUtil.NumToString(num),
        };
        _ = managerId;
    }

    /// <summary>The icon of a reward kind.</summary>
    public static string IconOf(string kind) => kind switch
    {
        BattleActionVO.Money => GameIcons.Coin,
        BattleActionVO.Diamond => GameIcons.Diamond,
        BattleActionVO.Contracts => GameIcons.Contract,
        BattleActionVO.Manager => GameIcons.Manager,
        _ => GameIcons.Star,
    };

    /// <summary>Redraws the row from the model: locked, or reached with each reward to collect or collected.</summary>
    public void Refresh()
    {
        if (vo == null) return;
        var model = BattleActionModel.Instance;
        if (passLock != null) passLock.SetActive(false);
        // With the current level at 4, rows 1 to 4 are reached and row 5 is locked; with no
        // current level, no row is reached.
        var reached = model.CurrentLevel != null && model.CurrentLevel.Level >= vo.Level;
        // A level without an entry gives 0 for both flags, so both rewards read as uncollected and
        // isNew is true.
        isNew = !model.GetClaimedStrById(vo.ID, out var f, out var p);
        if (levelBadge != null) levelBadge.color = reached ? ReachedBadge : LockedBadge;
        Side(free, reached, f == 1);
        Side(pass, reached, p == 1);
    }

    /// <summary>
    /// Paints one of three states: locked (not reached), open (reached, not taken) or collected
    /// (reached and taken). Only the open state has a tappable button and a visible flag.
    /// </summary>
    private void Side(Track t, bool reached, bool taken)
    {
        if (t.card != null) t.card.color = !reached ? LockedCard : taken ? TakenCard : Reached;
        if (t.icon != null) t.icon.color = reached ? Color.white : new Color(1f, 1f, 1f, 0.55f);
        var open = reached && !taken;
        if (t.collected != null) t.collected.SetActive(reached && taken);
        if (t.button != null) t.button.interactable = open;
        // Only Face writes the amount again, so a blanked text stays blank until Init runs.
        if (reached && taken && t.amount != null) t.amount.text = "";
        if (t.flag == null) return;
        t.flag.gameObject.SetActive(open);
        if (open && !t.flagBobbing)
        {
            t.flagBobbing = true;
            var f = t.flag;
            var y = t.flagY;
            f.DOKill();
            // Back to the resting height first, since a stopped bob can leave the flag part-way
            // up.
            f.anchoredPosition = new Vector2(f.anchoredPosition.X, y);
            // Swings between y and y + 10, half a second each way, without end; the target set
            // here is what lets DOKill(f) find and stop it.
            Tweens.To(() => f.anchoredPosition.Y, v => f.anchoredPosition = new Vector2(f.anchoredPosition.X, v), y + 10f, 0.5f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(f);
        }
        else if (!open && t.flagBobbing)
        {
            t.flagBobbing = false;
            t.flag.DOKill();
        }
    }

    public void OnFreeClicked() => Collect(isFree: true);

    public void OnPassClicked() => Collect(isFree: false);

    private void Collect(bool isFree)
    {
        if (vo == null) return;
        AudioManager.Instance.PlaySoundEffect(GameSounds.Close);
        // A null grant means nothing was collected, so the row stays as drawn; the click sound has
        // already played by then.
        var grant = BattlePassRewards.Collect(BattleActionModel.Instance, vo.ID, isFree, isFree ? freeMoney : passMoney);
        if (grant == null) return;
        var side = isFree ? free : pass;
        Fly(side, grant.Value);
        Refresh();
        if (side.collected != null)
        {
            // Runs after Refresh, which has switched the mark on; the mark is shrunk to nothing
            // and pops up to full size after a 0.1 s delay.
            var mark = side.collected.transform;
            mark.DOKill();
            mark.localScale = Vector3.Zero;
            mark.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).SetTarget(mark);
        }
        _page?.OnClaimed();
    }

    private static void Fly(Track t, PassGrant grant)
    {
        if (t.button == null) return;
        var at = t.button.transform.position;
        // Kinds without a case, such as a manager, are granted with no flying effect.
        switch (grant.Kind)
        {
            case BattleActionVO.Money: CollectEffect.CollectCoin(at, 8); break;
            case BattleActionVO.Diamond: CollectEffect.CollectDiam(at, 8); break;
            case BattleActionVO.Contracts: CollectEffect.CollectContract(at, 8); break;
        }
    }
}
