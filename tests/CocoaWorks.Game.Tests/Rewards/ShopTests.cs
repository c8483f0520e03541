using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Rewards;
using CocoaWorks.Game.Features.Shop;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Rewards;

public sealed class ShopTests : IDisposable
{
    private const long Start = 1_800_000_000;   // 2027-01-15 08:00 UTC
    private readonly RewardFixture _r = new();
    private double _mono = 50;
    private long _device = Start;

    public ShopTests()
    {
        TrustedClock.ResetForTests();
        TrustedClock.Monotonic = () => _mono;
        TrustedClock.LocalUtc = () => _device;
        TrustedClock.Confirm(Start);
    }

    public void Dispose()
    {
        TrustedClock.ResetForTests();
        _r.Dispose();
    }

    private MallPage Open()
    {
        var page = Assert.IsType<MallPage>(UIManager.Instance.PushPanel(UIType.MallPage)!.GetComponent<UIBase>());
        _r.Pages.Seconds(0.3f);
        return page;
    }

    private void CloseRewardPanel()
    {
        if (UIManager.Instance.TopPanel is RewardPanel) UIManager.Instance.PopPanel();
        _r.Pages.Seconds(0.3f);
    }

    [Fact]
    public void The_rare_chest_costs_50_the_first_time_then_100_and_the_exact_price_leaves_nothing()
    {
        GameData.GameDiam = 150;
        Assert.Equal(ShopRules.FirstRarePrice, ShopRules.RareChestPrice);
        Assert.Equal(ShopResult.Bought, ShopRules.BuyChest(ShopRules.RareChest));
        Assert.Equal(100, GameData.GameDiam);
        Assert.Equal(ShopRules.RarePrice, ShopRules.RareChestPrice);
        CloseRewardPanel();
        Assert.Equal(ShopResult.Bought, ShopRules.BuyChest(ShopRules.RareChest));
        Assert.Equal(0, GameData.GameDiam);
        CloseRewardPanel();
        Assert.Equal(ShopResult.NotEnoughDiamonds, ShopRules.BuyChest(ShopRules.ClassChest));
        Assert.Equal(0, GameData.GameDiam);
        Assert.Equal(2, _r.Pages.Missions.Count(m => m == RewardPanel.ChestMission));
    }

    [Fact]
    public void A_paid_chest_shows_its_odds_first_and_a_double_tap_on_buy_buys_once()
    {
        GameData.GameDiam = 1000;
        var page = Open();
        page.OnClassClicked();
        Assert.True(page.oddsSheet!.activeSelf);
        Assert.Equal(1000, GameData.GameDiam);     // looking costs nothing
        Assert.Contains("100%", page.oddsText!.text);

        page.OnOddsBuyClicked();
        page.OnOddsBuyClicked();
        page.OnClassClicked();                     // the reward panel is in front now
        Assert.Equal(1000 - ShopRules.ClassChestPrice, GameData.GameDiam);
        Assert.IsType<RewardPanel>(UIManager.Instance.TopPanel);
        Assert.Equal(1, _r.Pages.Missions.Count(m => m == RewardPanel.ChestMission));
    }

    [Fact]
    public void Free_chests_follow_the_allowance_and_the_pause_on_the_trusted_clock()
    {
        GameData.FreeChestCount = 3;
        GameData.FreeChestTime = 0;
        var pause = (long)ShopRules.FreeChestPause();

        Assert.Equal(ShopResult.Bought, ShopRules.TakeFreeChest());
        Assert.Equal(2, GameData.FreeChestCount);
        Assert.Equal(Start + pause, GameData.FreeChestTime);
        CloseRewardPanel();

        _device += 10 * 86400;                      // the device clock moved: nothing changes
        Assert.Equal(ShopResult.CoolingDown, ShopRules.TakeFreeChest());
        _mono += pause;                             // exactly at the time: still waiting
        Assert.Equal(ShopResult.CoolingDown, ShopRules.TakeFreeChest());
        _mono += 1;
        Assert.Equal(ShopResult.Bought, ShopRules.TakeFreeChest());
        CloseRewardPanel();
        _mono += pause + 1;
        Assert.Equal(ShopResult.Bought, ShopRules.TakeFreeChest());

        Assert.Equal(0, GameData.FreeChestCount);
        TrustedClock.TryGetConfirmedNow(out var now);
        Assert.Equal(now + ShopRules.NextDaySeconds, GameData.FreeChestTime);
        Assert.Equal(TrustedClock.DayOf(now), GameData.FreeChestDay);
        CloseRewardPanel();
        Assert.Equal(ShopResult.NoneLeft, ShopRules.TakeFreeChest());
        Assert.Equal(3, _r.Pages.Missions.Count(m => m == RewardPanel.ChestMission));
    }

    [Fact]
    public void Without_a_confirmed_clock_no_free_chest_is_given()
    {
        GameData.FreeChestCount = 3;
        GameData.FreeChestTime = 0;
        TrustedClock.ResetForTests();
        Assert.Equal(ShopResult.ClockUnconfirmed, ShopRules.TakeFreeChest());
        Assert.Equal(3, GameData.FreeChestCount);
        Assert.Equal(0, GameData.GameContract);
    }

    [Fact]
    public void A_next_free_time_more_than_a_day_ahead_is_brought_back_to_a_day()
    {
        GameData.FreeChestCount = 1;
        GameData.FreeChestTime = (int)(Start + 30 * 86400);
        Assert.Equal(ShopResult.CoolingDown, ShopRules.TakeFreeChest());
        Assert.Equal(Start + ShopRules.NextDaySeconds, GameData.FreeChestTime);
    }

    [Theory]
    [InlineData(0d)]
    [InlineData(-3d)]
    [InlineData(double.NaN)]
    public void A_coin_pack_worth_nothing_is_not_offered_or_sold(double income)
    {
        PageHooks.IncomePerSecond = () => income;
        GameData.GameDiam = 500;
        var coins = GameData.GameCoin;
        var page = Open();
        Assert.False(page.packRows[0].buyBtn!.interactable);

        page.OnPackClicked(page.packRows[0]);
        Assert.Equal(ShopResult.NotOffered, ShopRules.BuyCoinPack(ShopRules.Packs[2], out _));
        Assert.Equal(500, GameData.GameDiam);
        Assert.Equal(coins, GameData.GameCoin);
    }

    [Fact]
    public void A_coin_pack_pays_the_amount_it_shows_and_follows_the_income()
    {
        var income = 12.5;
        PageHooks.IncomePerSecond = () => income;
        GameData.GameDiam = 500;
        GameData.GameCoin = 0;
        var page = Open();
        var row = page.packRows[1];
        Assert.Equal(NumUtil.NumToString(12.5 * row.pack.Minutes * 60), row.amountText!.text);

        income = 40;
        _r.Pages.Frames(1);
        var shown = row.amountText.text;
        page.OnPackClicked(row);
        Assert.Equal(shown, NumUtil.NumToString(GameData.GameCoin));
        Assert.Equal(40d * row.pack.Minutes * 60, GameData.GameCoin);
        Assert.Equal(500 - row.pack.Price, GameData.GameDiam);
        Assert.Equal(1, SaveKeys.BuyCash.GetInt(row.pack.Number));
    }

    [Fact]
    public void A_double_tap_on_a_coin_pack_buys_it_once()
    {
        PageHooks.IncomePerSecond = () => 10;
        GameData.GameDiam = 100;
        var page = Open();
        var row = page.packRows[0];
        page.OnPackClicked(row);
        page.OnPackClicked(row);
        Assert.Equal(100 - row.pack.Price, GameData.GameDiam);
        _r.Pages.Seconds(MallPage.PackRestSeconds + 0.1f);
        page.OnPackClicked(row);                    // a later tap is a new purchase
        Assert.Equal(100 - 2 * row.pack.Price, GameData.GameDiam);
    }

    [Fact]
    public void A_saved_count_above_the_daily_allowance_gives_no_more_than_the_allowance()
    {
        GameData.FreeChestCount = 5;                // the key's default before the first refill
        GameData.FreeChestTime = 0;
        Assert.Equal(ShopResult.Bought, ShopRules.TakeFreeChest());
        Assert.Equal(GameData.MaxFreeChest - 1, GameData.FreeChestCount);
    }

    [Fact]
    public void The_odds_shown_are_the_odds_the_draw_gives()
    {
        // The shipped chest table, with the milk line locked and unlocked.
        File.Copy(Path.Combine(ShippedTables.DocFolder, "Chest.json"), Path.Combine(_r.Pages.Root, "Doc", "Chest.json"), overwrite: true);
        CocoaWorks.Engine.Resources.ClearCache();
        ChestModel.ResetInstance();
        foreach (var milk in new[] { false, true })
            foreach (var chest in new[] { ShopRules.FreeChest, ShopRules.RareChest, ShopRules.ClassChest })
            {
                var odds = ChestOdds.Of(chest, milk)!;
                var random = new Random(chest + (milk ? 1 : 0));
                var cards = new Dictionary<int, int>();
                int draws = 4000, cardTotal = 0, coinRewards = 0, slotTotal = 0, minCards = int.MaxValue, maxCards = 0;
                for (var i = 0; i < draws; i++)
                {
                    var list = ChestModel.Instance.GetChestReward(chest, milk, random);
                    var n = list.Count(r => r.rewardType == Enums.RewardType.Manager);
                    minCards = Math.Min(minCards, n);
                    maxCards = Math.Max(maxCards, n);
                    foreach (var r in list.Where(r => r.rewardType == Enums.RewardType.Manager)) cards[r.rewardId] = cards.GetValueOrDefault(r.rewardId) + 1;
                    cardTotal += n;
                    coinRewards += list.Count(r => r.rewardType == Enums.RewardType.Money);
                    slotTotal += list.Count(r => r.rewardType != Enums.RewardType.Manager);
                    Assert.All(list.Where(r => r.rewardType == Enums.RewardType.Money), r => Assert.InRange(r.rewardNum, odds.CoinMin, odds.CoinMax));
                    Assert.All(list.Where(r => r.rewardType == Enums.RewardType.Contract), r => Assert.InRange(r.rewardNum, odds.ContractMin, odds.ContractMax));
                }
                Assert.Equal((odds.CardsMin, odds.CardsMax), (minCards, maxCards));
                Assert.Equal(odds.Slots * draws, slotTotal);
                Assert.InRange((double)coinRewards / slotTotal, odds.CoinChance - 0.03, odds.CoinChance + 0.03);
                Assert.Equal(odds.Cards.Select(c => c.CardId).OrderBy(x => x), cards.Keys.OrderBy(x => x));
                foreach (var (id, chance) in odds.Cards)
                    Assert.InRange((double)cards[id] / cardTotal, chance - 0.03, chance + 0.03);
                Assert.Equal(1d, odds.Cards.Sum(c => c.Chance), 6);
                if (!milk) Assert.DoesNotContain(odds.Cards, c => c.CardId >= ChestModel.FirstMilkCardId);
            }
    }
}

public sealed class MainPageShopButtonTests : IDisposable
{
    private readonly RewardFixture _r = new();

    public MainPageShopButtonTests() => PageHooks.OpenedFromMainPage = Features.Boosts.BoostWiring.OpenedFromMainPage;

    public void Dispose() => _r.Dispose();

    public static TheoryData<string, ShopTab> Boxes => new()
    {
        { "mallBtn", ShopTab.Free },
        { "coinBoxBtn", ShopTab.Coins },
        { "diamBoxBtn", ShopTab.Chests },
        { "contractBoxBtn", ShopTab.Chests },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_shop_button_and_the_top_bar_boxes_open_the_shop_at_their_section(string button, ShopTab tab)
    {
        var main = _r.Pages.Main;
        var b = (Engine.UI.Button)typeof(Features.MainPage.MainPage).GetField(button)!.GetValue(main)!;
        _r.Pages.Click(b);
        var shop = Assert.IsType<MallPage>(UIManager.Instance.TopPanel);
        Assert.Equal(tab, shop.tab);
        Assert.True(shop.sections[(int)tab].activeSelf);
        Assert.Single(shop.sections, s => s.activeSelf);
    }

    [Fact]
    public void The_double_button_opens_the_double_income_page()
    {
        _r.Pages.Click(_r.Pages.Main.doubleBtn!);
        Assert.IsType<Features.Boosts.DoublePage>(UIManager.Instance.TopPanel);
    }
}
