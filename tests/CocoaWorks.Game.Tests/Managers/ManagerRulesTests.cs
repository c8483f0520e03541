using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Managers;

namespace CocoaWorks.Game.Tests.Managers;

/// <summary>The pure rules: card bars, red dots, the top-up price and the skill text.</summary>
public sealed class ManagerRulesTests
{
    [Theory]
    [InlineData(0, 4, 0f)]
    [InlineData(1, 4, 0.25f)]
    [InlineData(4, 4, 1f)]
    [InlineData(9, 4, 1f)]
    [InlineData(-3, 4, 0f)]
    // Nothing to collect (the top level's row, or a bad row) is a full bar, never a division by zero.
    [InlineData(0, 0, 1f)]
    [InlineData(5, -2, 1f)]
    public void The_card_bar_fills_by_cards_over_target(int cards, int target, float fill)
    {
        var f = ManagerRules.CardFill(cards, target);
        Assert.True(float.IsFinite(f));
        Assert.Equal(fill, f, 4);
    }

    [Theory]
    // level, cards, card target, contracts, contract target, page opened → list dot
    [InlineData(1, 2, 2, 5, 5, true, true)]     // exactly enough
    [InlineData(1, 1, 2, 5, 5, true, false)]
    [InlineData(1, 2, 2, 4, 5, true, false)]
    [InlineData(3, 0, 4, 0, 10, false, true)]   // never looked at
    [InlineData(0, 9, 0, 99, 0, false, false)]  // not hired
    [InlineData(10, 9, 0, 99, 0, false, false)] // at the top
    public void The_list_dot_shows_an_upgradeable_or_unseen_manager(int level, int cards, int target, int contracts, int contractTarget, bool opened, bool dot) =>
        Assert.Equal(dot, ManagerRules.ListRedDot(level, cards, target, contracts, contractTarget, opened));

    [Theory]
    [InlineData(1, 2, 2, 5, 5, false)] // exactly enough is not "strictly more"
    [InlineData(1, 3, 2, 6, 5, true)]
    [InlineData(10, 3, 0, 6, 0, false)]
    [InlineData(0, 3, 1, 6, 0, false)]
    public void The_upgrades_page_dot_needs_strictly_more(int level, int cards, int cost, int contracts, int contractCost, bool dot) =>
        Assert.Equal(dot, ManagerRules.UpgradeCardRedDot(level, cards, cost, contracts, contractCost));

    [Theory]
    // card cost, contract cost, cards, contracts → missing cards, missing contracts, spent cards, spent contracts, diamonds (10 a card, 2 a contract)
    [InlineData(4, 10, 4, 3, 0, 7, 4, 3, 14)]   // only contracts missing
    [InlineData(4, 10, 9, 3, 0, 7, 4, 3, 14)]   // surplus cards do not lower the price
    [InlineData(4, 10, 1, 10, 3, 0, 1, 10, 30)] // only cards missing
    [InlineData(4, 10, 0, 0, 4, 10, 0, 0, 60)]
    [InlineData(4, 10, 4, 10, 0, 0, 4, 10, 0)]
    [InlineData(-1, -5, 2, 2, 0, 0, 0, 0, 0)]   // a bad row costs nothing
    [InlineData(4, 10, -7, -2, 4, 10, 0, 0, 60)] // a negative stock counts as none
    public void The_top_up_uses_what_is_held_and_charges_the_shortfall(int cardCost, int contractCost, int cards, int contracts,
        int missingCards, int missingContracts, int spendCards, int spendContracts, int diamonds) =>
        Assert.Equal(new TopUpQuote(missingCards, missingContracts, spendCards, spendContracts, diamonds),
            ManagerRules.Quote(cardCost, contractCost, cards, contracts, 10, 2));

    [Theory]
    // per card, per contract, cards held → priced
    [InlineData(0, 2, 0, false)]   // cards missing and unpriced: never a free level
    [InlineData(10, 0, 4, false)]  // contracts missing and unpriced
    [InlineData(0, 2, 4, true)]    // the unpriced cards are not missing
    [InlineData(-3, 2, 4, true)]
    [InlineData(10, 2, 0, true)]
    public void A_shortfall_without_a_price_is_no_top_up(int perCard, int perContract, int cards, bool priced) =>
        Assert.Equal(priced, ManagerRules.Quote(4, 10, cards, 0, perCard, perContract).Priced);

    [Fact]
    public void A_huge_shortfall_saturates_instead_of_wrapping() =>
        Assert.Equal(int.MaxValue, ManagerRules.Quote(int.MaxValue, int.MaxValue, 0, 0, int.MaxValue, int.MaxValue).Diamonds);

    [Fact]
    public void The_skill_text_shows_percentages_and_the_next_levels_gains_in_green()
    {
        var now = new ManagerUpgradeVO { SkillParam1 = 30, SkillParam2 = 0.5f, SkillParam3 = 0.3f, SkillParam4 = 8 };
        var next = new ManagerUpgradeVO { SkillParam1 = 28, SkillParam2 = 0.61f, SkillParam3 = 0.3f, SkillParam4 = 9.33f };
        const string format = "Every {0}s: +{1}% pick, +{2}% walk for {3}s";

        Assert.Equal("Every 30<color=#45b713>(28)</color>s: +50<color=#45b713>(61)</color>% pick, +30% walk for 8<color=#45b713>(9.33)</color>s",
            ManagerRules.SkillText(format, now, next));
        // At the top there is no next level: no gains.
        Assert.Equal("Every 30s: +50% pick, +30% walk for 8s", ManagerRules.SkillText(format, now, null));
        Assert.Equal("Every 30s: +50% pick, +30% walk for 8s", ManagerRules.SkillText(format, now, now));
    }
}
