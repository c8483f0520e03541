using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Features.Rewards;

/// <summary>
/// One card of the reward panel. It shows a reward that is already in the player data (see
/// <see cref="RewardBooking"/>): the picture, the amount, and for a manager the rarity frame,
/// the level and the cards towards the next level. On its first showing it pops out of the chest.
/// </summary>
public sealed class RewardItem : MonoBehaviour
{
    public const string TemplatePath = "UI/RewardItem";
    public const float PopSeconds = 0.3f;

    // Widgets (set by the template).
    public Image? frame, icon, light, barFill;
    public Text? countText, barText, rarityText;
    public LocalizationText? nameText, levelText;
    public GameObject? barGroup, rarityBand, newBadge;

    /// <summary>What this card shows.</summary>
    public BookedReward? reward;

    /// <summary>Where the card stands once its pop is over.</summary>
    public Vector2 finalPosition;

    private Tween _scale, _rise;

    /// <summary>The card is still on its way out of the chest.</summary>
    public bool IsPopping { get; private set; }

    /// <summary>Cards of a given list still counting up on this card (they are booked already; only the showing waits).</summary>
    public int PendingCards { get; private set; }

    public const float CardPulseSeconds = 0.25f;

    private int _shownCards;
    private Action? _pulse;

    /// <summary>The frame colour of a reward: by rarity for managers, by currency otherwise.</summary>
    public static Color FrameColour(BookedReward r) => r.type switch
    {
        Enums.RewardType.Manager => r.rarity switch
        {
            3 => Color.Hex("#FF9800"),
            2 => Color.Hex("#8E44AD"),
            _ => Color.Hex("#78909C"),
        },
        Enums.RewardType.Money => Color.Hex("#E0A800"),
        Enums.RewardType.Contract => Color.Hex("#5C9BD6"),
        _ => Color.Hex("#00ACC1"),
    };

    /// <summary>The count text of a reward as the card writes it.</summary>
    public static string CountText(BookedReward r)
    {
        var inv = CultureInfo.InvariantCulture;
        return r.type switch
        {
            Enums.RewardType.Manager => "X" + Math.Max(1, (int)r.amount).ToString(inv),
            Enums.RewardType.Money => NumUtil.NumToString(r.amount),
            _ => "x" + ((long)r.amount).ToString(inv),
        };
    }

    /// <summary>Fills the card for a booked reward and pops it from <paramref name="from"/> up by the pop height.</summary>
    public void InitRewardItem(BookedReward r, Vector2 from, bool given = false)
    {
        reward = r;
        Fill(r);
        // A given list's cards of one manager count up one per pulse once the card stands.
        PendingCards = given && r.type == Enums.RewardType.Manager && !r.newlyHired ? Math.Max(0, (int)r.amount - 1) : 0;
        _shownCards = r.cards - PendingCards;
        if (PendingCards > 0) ShowCards(_shownCards);
        var rt = (RectTransform)transform;
        finalPosition = from + new Vector2(0f, GameData.RewardItemPopHeight);
        rt.anchoredPosition = from;
        rt.localScale = new Vector3(0.1f);
        if (light != null) light.gameObject.SetActive(false);
        IsPopping = true;
        _scale = rt.DOScale(1f, PopSeconds).SetEase(Ease.OutQuart).SetUpdate(true).OnComplete(FinishPop);
        _rise = Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, finalPosition, PopSeconds)
            .SetEase(Ease.OutQuart).SetUpdate(true).SetTarget(rt);
    }

    /// <summary>Ends the pop at once (a tap during it): full size, final height, the light behind it.</summary>
    public void FinishPop()
    {
        if (!IsPopping) return;
        IsPopping = false;
        _scale.Kill();
        _rise.Kill();
        _scale = _rise = default;
        var rt = (RectTransform)transform;
        rt.localScale = Vector3.One;
        rt.anchoredPosition = finalPosition;
        if (PendingCards > 0) Invoke(nameof(Pulse), _pulse ??= Pulse, 0.1f);
        if (light != null)
        {
            light.gameObject.SetActive(true);
            light.transform.DOKill();
            light.transform.localScale = new Vector3(0.8f);
            light.transform.DOScale(1f, 0.4f).SetEase(Ease.OutBack).SetUpdate(true);
        }
    }

    private void Fill(BookedReward r)
    {
        if (frame != null) frame.outlineColor = FrameColour(r);
        if (rarityBand != null)
        {
            var img = rarityBand.GetComponent<Image>();
            if (img != null) img.color = FrameColour(r);
        }
        if (countText != null) countText.text = CountText(r);
        var isCard = r.type == Enums.RewardType.Manager;
        if (barGroup != null) barGroup.SetActive(isCard);
        if (levelText != null) levelText.gameObject.SetActive(isCard);
        if (newBadge != null) newBadge.SetActive(isCard && r.newlyHired);
        if (rarityText != null)
        {
            var rarity = isCard || r.convertedToDiamonds ? RarityName(r.rarity) : "";
            rarityText.text = rarity;
        }

        string picture, name;
        switch (r.type)
        {
            case Enums.RewardType.Manager:
                {
                    var vo = FindManager(r.id);
                    picture = vo != null && GameIcons.Has(vo.ManagerCardPic) ? vo.ManagerCardPic : GameIcons.Manager;
                    name = vo?.ManagerName ?? "general_cards";
                    levelText?.Set("general_level", r.level.ToString(CultureInfo.InvariantCulture));
                    FillBar(r);
                    break;
                }
            case Enums.RewardType.Money: picture = GameIcons.Coin; name = "general_coins"; break;
            case Enums.RewardType.Contract: picture = GameIcons.Contract; name = "general_contracts"; break;
            default: picture = GameIcons.Diamond; name = "general_diamonds"; break;
        }
        if (icon != null) icon.sprite = GameIcons.Get(picture);
        nameText?.Set(name);
    }

    private void FillBar(BookedReward r)
    {
        // A manager hired by this very card starts from nothing: "0/0" and an empty bar.
        var inv = CultureInfo.InvariantCulture;
        var cards = r.newlyHired && r.amount <= 1 ? 0 : r.cards;
        var cost = r.newlyHired && r.amount <= 1 ? 0 : r.cardCost;
        if (barFill != null) barFill.fillAmount = Fraction(cards, cost);
        if (barText != null) barText.text = cards.ToString(inv) + "/" + cost.ToString(inv);
    }

    private void Pulse()
    {
        if (PendingCards <= 0 || reward == null) return;
        PendingCards--;
        ShowCards(++_shownCards);
        if (barGroup != null)
        {
            var t = barGroup.transform;
            t.DOKill();
            t.localScale = Vector3.One;
            Tweens.Sequence().Append(t.DOScale(1.3f, 0.15f)).Append(t.DOScale(1f, 0.1f)).SetUpdate(true).SetTarget(t);
        }
        if (PendingCards > 0) Invoke(nameof(Pulse), _pulse ??= Pulse, CardPulseSeconds);
    }

    private void ShowCards(int cards)
    {
        if (reward == null) return;
        var inv = CultureInfo.InvariantCulture;
        if (barFill != null) barFill.fillAmount = Fraction(cards, reward.cardCost);
        if (barText != null) barText.text = cards.ToString(inv) + "/" + reward.cardCost.ToString(inv);
    }

    /// <summary>Cards over the cards a level costs, 0 to 1; nothing to pay for shows an empty bar.</summary>
    public static float Fraction(double have, double need)
    {
        if (!(need > 0) || !double.IsFinite(have) || !double.IsFinite(need)) return 0f;
        return (float)Math.Clamp(have / need, 0d, 1d);
    }

    private static string RarityName(int rarity) =>
        rarity is 2 or 3 ? Pages.UIManager.Instance.GetRariyString(rarity) : "";

    private static ManagerVO? FindManager(int id)
    {
        foreach (var m in ManagerModel.Instance.GetManagerArr())
            if (m.CardID == id) return m;
        return null;
    }

    protected override void OnDestroy()
    {
        _scale.Kill();
        _rise.Kill();
        if (barGroup != null) barGroup.transform.DOKill();
    }
}
