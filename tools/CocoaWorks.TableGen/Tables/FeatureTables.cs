/*
 * Turns the rosters in Content, the sheet rules in Economy and the page types into lists of table
 * rows, ready to be written out. The builders keep no state between calls and do not call one
 * another, so they can run in any order. Rows follow the order of their source list, and several
 * IDs are plain row numbers, so reordering a roster renumbers them. The mission builder alone
 * depends on a simulation: it reads level times and past income from a Progression that must
 * already have been played.
 */
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.TableGen.Rules;
using CocoaWorks.TableGen.Simulation;

namespace CocoaWorks.TableGen.Tables;

/// <summary>Builds the feature tables from the rosters in <see cref="Content"/>.</summary>
public static class FeatureTables
{
    /// <summary>
    /// Gives one row per sheet rule, not per area, so an area with several sheets appears several
    /// times.
    /// </summary>
    public static List<AreaVO> Areas()
    {
        var rows = new List<AreaVO>();
        foreach (var rule in Economy.Sheets)
        {
            // The count is read before the row is added, so IDs run 1, 2, 3 without gaps. A rule
            // inserted in the middle of Economy.Sheets shifts the ID of every later row.
            rows.Add(new AreaVO
            {
                Area = rule.Area,
                ID = rows.Count + 1,
                NameCN = rule.Area + ": " + rule.Name,
                SheetName = rule.Name,
                UnlockStage = rule.FirstStage,
                Percentage = rule.Percentage ? 1 : 0,
            });
        }
        return rows;
    }

    /// <summary>
    /// The picture names and text keys are built from CardID and Category, so changing either
    /// points the row at other assets and texts. ID is only the row number; CardID is what the
    /// upgrade rows and the chest lists use.
    /// </summary>
    public static List<ManagerVO> Managers()
    {
        var rows = new List<ManagerVO>();
        foreach (var m in Content.Managers)
        {
            rows.Add(new ManagerVO
            {
                CardID = m.CardID,
                ID = rows.Count + 1,
                ManagerCardPic = "ManagerCard_" + m.CardID,
                ManagerPortrait = "ManagerPortrait_" + m.CardID,
                ManagerCategory = "manager_category_" + m.Category,
                ManagerCategoryIcon = "ManagerCategory_" + m.Category,
                ManagerName = "manager_" + m.CardID + "_name",
                Rarity = m.Rarity,
                Area = m.Area,
                ManagerDiamonds = Content.ManagerDiamonds(m.Rarity),
            });
        }
        return rows;
    }

    /// <summary>
    /// Each manager takes eleven consecutive rows, levels 0 to 10, so the second manager's level 0
    /// has ID 12.
    /// </summary>
    public static List<ManagerUpgradeVO> ManagerUpgrades()
    {
        var rows = new List<ManagerUpgradeVO>();
        foreach (var m in Content.Managers)
        {
            var skill = Content.Skill(m.CardID);
            // The level indexes both cost arrays directly, so each needs at least eleven entries
            // or the build throws.
            for (var level = 0; level <= 10; level++)
            {
                // Level 0 (not hired) shows what level 1 will do.
                var t = (Math.Max(level, 1) - 1) / 9.0;
                // Here t is 0 at levels 0 and 1 and reaches 1 at level 10. Level 4 gives 3 / 9, so
                // a parameter going from 10 to 40 stands at 20.
                rows.Add(new ManagerUpgradeVO
                {
                    ID = rows.Count + 1,
                    CardID = m.CardID,
                    CardLevel = level,
                    LevelupCardCost = Content.LevelUpCards[level],
                    LevelupContractCost = Content.LevelUpContracts[level],
                    SkillDes = "manager_" + m.CardID + "_skill",
                    SkillParam1 = Lerp(skill.P1From, skill.P1To, t),
                    SkillParam2 = Lerp(skill.P2From, skill.P2To, t),
                    SkillParam3 = Lerp(skill.P3From, skill.P3To, t),
                    SkillParam4 = Lerp(skill.P4From, skill.P4To, t),
                });
            }
        }
        return rows;
    }

    /// <summary>
    /// Works in double and rounds to two decimals before narrowing to float. A range narrower than
    /// 0.09 therefore repeats some values over the nine steps: from 1 to 1.04 there are only five
    /// different ones.
    /// </summary>
    private static float Lerp(float from, float to, double t) => (float)Math.Round(from + (to - from) * t, 2);

    public static List<OrderVo> Orders()
    {
        var rows = new List<OrderVo>();
        foreach (var o in Content.Orders)
        {
            // The demanded quantity is the roster's Seconds figure, not a count of units. Orders
            // that are not for milk get commodity type 1.
            rows.Add(new OrderVo
            {
                ID = rows.Count + 1,
                NameCN = o.Note,
                CustomerPortrait = "",
                VIPOrder = o.Vip,
                CommodityType = o.Milk ? OrderVo.MilkCommodity : 1,
                OrderQuantityDemanded = o.Seconds,
                OrderTimeLimit = o.TimeLimit,
                CoinsRewardMultiple = o.CoinsMultiple,
                ContractReward = o.Contracts,
                CostPerformance = Content.CostPerformance(o),
                Weight = o.Weight,
            });
        }
        return rows;
    }

    /// <summary>
    /// Each chest becomes three rows: manager cards, coins and contracts. Chest 4 gets IDs 41, 42
    /// and 43, which stay unique as long as the chest IDs are.
    /// </summary>
    public static List<ChestVo> Chests(bool oldVariant)
    {
        var rows = new List<ChestVo>();
        foreach (var rule in Content.Chests)
        {
            var c = oldVariant ? Content.OldVariant(rule) : rule;
            // In the card row DrawTimes holds a range, from and to, and Num is empty. The other
            // two rows have a single draw count and keep their range in Num.
            rows.Add(new ChestVo
            {
                ID = c.ChestID * 10 + 1,
                ChestID = c.ChestID,
                NameCN = c.Note + ": manager cards",
                DrawType = ChestVo.ManagerDraw,
                DrawTimes = new[] { c.CardsFrom, c.CardsTo },
                ItemsID = ChestCards(c.TopCardWeight),
                Num = Array.Empty<int>(),
                Weight = 1,
            });
            rows.Add(new ChestVo
            {
                ID = c.ChestID * 10 + 2,
                ChestID = c.ChestID,
                NameCN = c.Note + ": coins, seconds of sales",
                DrawType = ChestVo.MoneyDraw,
                DrawTimes = new[] { c.Draws },
                ItemsID = Array.Empty<int>(),
                Num = new[] { c.CoinsFrom, c.CoinsTo },
                Weight = 1,
            });
            rows.Add(new ChestVo
            {
                ID = c.ChestID * 10 + 3,
                ChestID = c.ChestID,
                NameCN = c.Note + ": contracts",
                DrawType = ChestVo.ContractDraw,
                DrawTimes = new[] { c.Draws },
                ItemsID = Array.Empty<int>(),
                Num = new[] { c.ContractsFrom, c.ContractsTo },
                Weight = 1,
            });
        }
        return rows;
    }

    // Senior cards are listed twice, top cards topWeight times: an id listed twice is drawn twice as often.
    private static int[] ChestCards(int topWeight)
    {
        var ids = new List<int>();
        foreach (var m in Content.Managers)
        {
            // Rarity 3 and up counts as top. A weight of 2 puts top cards level with the rest, 1
            // makes them half as frequent, and 0 leaves them out.
            var copies = m.Rarity >= 3 ? topWeight : 2;
            for (var i = 0; i < copies; i++) ids.Add(m.CardID);
        }
        return ids.ToArray();
    }

    public static List<MapVO> Maps()
    {
        var rows = new List<MapVO>();
        // The length of the requirement array decides how many maps there are. IDs start at 0
        // here, because the map number is also the array index.
        for (var map = 0; map < Content.MapOrderRequirement.Length; map++)
        {
            rows.Add(new MapVO
            {
                ID = map,
                Name = "map_" + map + "_name",
                Des = "map_" + map + "_des",
                OrderRequirement = Content.MapOrderRequirement[map],
                Available = true,
            });
        }
        return rows;
    }

    public static List<BattleActionVO> BattlePass()
    {
        var rows = new List<BattleActionVO>();
        var managerIndex = 0;
        for (var level = 1; level <= Content.PassLevels; level++)
        {
            var row = new BattleActionVO { ID = level, Level = level, Xp = Content.PassXp(level) };
            // Free track: coins, diamonds, contracts in turn; coins are seconds of income.
            switch (level % 3)
            {
                // Level 1 pays 330 and level 4 pays 420.
                case 1: row.FreeRewardType = BattleActionVO.Money; row.FreeRewardNum = 300 + 30 * level; break;
                // The division drops the remainder, so level 2 pays 5 and level 5 pays 6.
                case 2: row.FreeRewardType = BattleActionVO.Diamond; row.FreeRewardNum = 5 + level / 3; break;
                // Level 3 pays 6 and level 6 pays 8.
                default: row.FreeRewardType = BattleActionVO.Contracts; row.FreeRewardNum = 5 + level / 2; break;
            }
            // Pass track: a manager every third level, otherwise twice the free track's kind of reward.
            if (level % 3 == 0)
            {
                row.PassRewardType = BattleActionVO.Manager;
                // The index moves on only at manager levels and wraps round, so a long pass starts
                // the manager list again. An empty list would divide by zero.
                row.ManagerID = Content.PassManagers[managerIndex++ % Content.PassManagers.Length];
                // One copy up to level 9, two at levels 12 to 18, four at level 30.
                row.PassRewardNum = 1 + level / 10;
            }
            else
            {
                // Copies the free reward, so the switch above has to run first. Level 1 gives 660
                // against the free 330.
                row.PassRewardType = row.FreeRewardType;
                row.PassRewardNum = row.FreeRewardNum * 2;
            }
            rows.Add(row);
        }
        return rows;
    }

    public static List<UIInfo> Pages()
    {
        var rows = new List<UIInfo>();
        foreach (var type in UIType.All) rows.Add(new UIInfo { panelType = type, path = "UI/" + type });
        return rows;
    }

    /// <summary>The missions of a map; coin rewards pay <see cref="Content.MissionRewardSeconds"/> of the simulated income when due.</summary>
    public static List<MissionsVO> Missions(Progression play)
    {
        var rows = new List<MissionsVO>();
        // Carried from mission to mission and never lowered, so the order of the roster matters.
        // An event mission takes the time of the latest level mission before it, or 0 if there is
        // none.
        var due = 0.0;
        for (var i = 0; i < Content.Missions.Count; i++)
        {
            var m = Content.Missions[i];
            // Missions come in threes: the first three are batch 1, the next three batch 2. Only
            // diamond rewards depend on it.
            var batch = i / 3 + 1;
            // A level mission is due when the player reaches it; an event mission with its batch.
            if (SheetNames.Contains(m.Type))
                due = Math.Max(due, play.LevelTimes.TryGetValue((m.Type, m.Param), out var t) ? t : play.Time);
            // A level the play never reached counts as due at the end of the play, and so do the
            // missions after it.
            var coins = Rounding.Significant(play.IncomeAt(due) * Content.MissionRewardSeconds, 2);
            // The coins are clamped before the cast, so a tiny income still pays 1 and a huge one
            // stops at the largest int instead of overflowing.
            rows.Add(new MissionsVO
            {
                ID = i + 1,
                Name = "mission_" + m.Type,
                NameCN = m.Type + " " + m.Param,
                Param = m.Param,
                RewardType = m.Diamonds ? "diamond" : MissionsVO.MoneyReward,
                Reward = m.Diamonds ? Content.MissionDiamonds(batch) : (int)Math.Clamp(coins, 1, int.MaxValue),
                Type = m.Type,
            });
        }
        return rows;
    }
}
