/*
 * Tests the battle pass by invoking button clicks in a scene opened by the map fixture, then
 * checking balances, the claim key and the open panels. The constructor confirms the clock before
 * it opens the scene, and OpenPage goes through the main page's button. The reached level follows
 * from the model's XP, so a test that needs a higher row sets the XP before opening the page. A
 * claim is saved as row ID, free side and pass side, so 1|1|0 is row 1 with only its free reward
 * taken.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.BattlePass;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Scenes;
using CocoaWorks.Game.Tests.Maps;

namespace CocoaWorks.Game.Tests.BattlePass;

public sealed class BattlePassPageTests : IDisposable
{
    private readonly MapFixture _f = new();

    public BattlePassPageTests()
    {
        TrustedClock.Confirm(_f.Now);
        _f.Open(Map0Scene.Name);
    }

    public void Dispose()
    {
        // The confirmed clock is static, so without this reset it would carry over into the next
        // test.
        TrustedClock.ResetForTests();
        _f.Dispose();
    }

    private Features.MainPage.MainPage Main => (Features.MainPage.MainPage)UIManager.Instance.mainPage!;

    private BattleActionPage OpenPage()
    {
        Main.btnBattleAction!.onClick.Invoke();
        // The click needs simulated time before the page can be looked up; a panel of another type
        // casts to null and fails the assert.
        _f.Seconds(1f);
        var page = UIManager.Instance.panelDict[UIType.BattleActionPage] as BattleActionPage;
        Assert.NotNull(page);
        return page!;
    }

    [Fact]
    public void A_coin_reward_pays_the_income_of_when_the_page_opened()
    {
        var rows = BattleActionModel.Instance.BattleActions;
        Assert.Equal(BattleActionVO.Money, rows[0].FreeRewardType);
        PageHooks.IncomePerSecond = static () => 2d;
        var page = OpenPage();
        var coins = GameData.GameCoin;

        // Income rises from 2 to 10 only after the page is open. The expected pay is 2 times the
        // reward number, so a factor of 10 would mean a late read and a factor of 4 a double
        // claim.
        PageHooks.IncomePerSecond = static () => 10d;
        page.items[0].free.button!.onClick.Invoke();
        page.items[0].free.button!.onClick.Invoke();
        _f.Seconds(0.5f);

        Assert.Equal(coins + 2d * rows[0].FreeRewardNum, GameData.GameCoin);
        Assert.True(page.items[0].free.collected!.activeSelf);
        Assert.False(page.items[0].free.button!.interactable);
        Assert.Equal("1|1|0", SaveKeys.BattleCollected.Get());
    }

    [Fact]
    public void A_manager_card_reward_is_booked_once_with_its_claim_and_shown_in_the_reward_panel()
    {
        var row = BattleActionModel.Instance.BattleActions.First(r => r.PassRewardType == BattleActionVO.Manager);
        BattleActionModel.Instance.XP = row.Xp;
        var page = OpenPage();
        // Count and level are added together, so the reward is found whether it lands as cards or
        // as a level.
        var before = GameData.GetCardCount(row.ManagerID) + GameData.GetManagerLevel(row.ManagerID);

        // IDs start at 1 and the items follow their order, so the row with ID 3 is items[2].
        page.items[row.ID - 1].pass.button!.onClick.Invoke();
        page.items[row.ID - 1].pass.button!.onClick.Invoke();
        _f.Seconds(0.5f);

        Assert.Equal(before + row.PassRewardNum, GameData.GetCardCount(row.ManagerID) + GameData.GetManagerLevel(row.ManagerID));
        Assert.Equal(row.ID + "|0|1", SaveKeys.BattleCollected.Get());
        Assert.True(UIManager.Instance.IsOpen(UIType.RewardPanel));
    }

    [Fact]
    public void Rows_above_the_reached_level_do_not_react_and_pay_nothing()
    {
        var page = OpenPage();
        var diamonds = GameData.GameDiam;
        var locked = page.items[5];

        locked.pass.button!.onClick.Invoke();
        // Calling the handler directly goes round the disabled button, so the handler itself has
        // to refuse a locked row.
        locked.OnPassClicked();

        Assert.False(locked.pass.button.interactable);
        Assert.Equal(diamonds, GameData.GameDiam);
        Assert.Equal("", SaveKeys.BattleCollected.Get());
        Assert.Equal(BattleActionModel.Instance.BattleActions.Count, page.items.Count);
    }

    [Fact]
    public void The_pass_button_shows_while_the_season_runs_with_its_dot_while_a_reward_waits()
    {
        var dot = Main.btnBattleAction!.transform.GetChild(1).gameObject;
        Assert.True(Main.btnBattleAction.gameObject.activeSelf);
        Assert.True(dot.activeSelf); // level 1 is reached from the start

        var rows = BattleActionModel.Instance.BattleActions;
        var claimed = string.Join(",", rows.Where(r => r.Xp == 0).Select(r => r.ID + "|1|1"));
        SaveKeys.BattleCollected.Set(claimed);
        // The model is dropped so that the next access works from the claims just written to the
        // key.
        BattleActionModel.ResetInstance();
        Main.UpdateBattleAction();
        Assert.False(dot.activeSelf);

        // The clock counts seconds, so this moves it 30 days, or 2,592,000 seconds, past the end
        // of the season.
        _f.Now += 30L * 86400;
        Main.UpdateBattleAction();
        Assert.False(Main.btnBattleAction.gameObject.activeSelf);
    }
}
