/*
 * Collects a map's global numbers from the shared constants, the plan's calibration and milk
 * price, and a few simulation rules, then lists them as rows. The dictionary only pairs each key
 * with its value and note; the loop over the enum afterwards sets the row order and demands an
 * entry for every key. Entries can therefore be written in any order, but a new key needs both an
 * enum member before End and an entry here.
 */
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Tables;

/// <summary>The global numbers of a map: one row for every key, in key order.</summary>
public static class GlobalTable
{
    /// <summary>
    /// Only the calibration and the milk unlock cost come from the plan, so those are the rows that
    /// can differ between two plans; the others read shared values.
    /// </summary>
    public static List<GlobalVO> Build(MapPlan plan)
    {
        // Loop times, base speeds and income corrections come from here, for the dark and the milk
        // line alike.
        var c = plan.Calibration;
        // Values are held as double so that whole numbers and fractions fit one type, and are
        // narrowed only when the rows are made. Entries are set through the indexer, so writing a
        // key twice keeps the later value without any error.
        var values = new Dictionary<GlobalNum, (double Value, string Note)>
        {
            // The store levels are read from the same sheet rules that fill UnlockStage in the
            // area table, so the two tables agree. The liquor rate is likewise taken straight from
            // the line model. The top level of the milk areas is a plain 7 written here, while the
            // simulation takes its tops from AreaModel.Areas, so a change there has to be repeated
            // by hand.
            [GlobalNum.GoodsCapacity2Unlock] = (Economy.Sheet("GoodsCapacity2").FirstStage, "Production level that opens store 2 (for reference)"),
            [GlobalNum.GoodsCapacity3Unlock] = (Economy.Sheet("GoodsCapacity3").FirstStage, "Production level that opens store 3 (for reference)"),
            [GlobalNum.OfflineReward_MultipleOfTotalOutput] = (Globals.OfflineMultiple, "offline earnings: share of the income paid"),
            [GlobalNum.OfflineReward_MinTime] = (Globals.OfflineMinSeconds, "offline earnings: shortest absence paid (s)"),
            [GlobalNum.OfflineReward_MaxTime] = (Globals.OfflineMaxSeconds, "offline earnings: longest absence paid (s, for reference)"),
            [GlobalNum.ADCoins_MultipleOfAmount] = (Globals.FreeCoinMultiple, "free coins: share of the dearest visible upgrade"),
            [GlobalNum.ADCoins_CDTime] = (Globals.FreeCoinSeconds, "free coins: seconds between vehicles"),
            [GlobalNum.EfficiencyCorrection1] = (c.EfficiencyCorrection1, "income correction, workers (calibrate)"),
            [GlobalNum.EfficiencyCorrection2] = (c.EfficiencyCorrection2, "income correction, forklifts (calibrate)"),
            [GlobalNum.EfficiencyCorrection3] = (c.EfficiencyCorrection3, "income correction, trucks (calibrate)"),
            [GlobalNum.WorkerLoopTime] = (c.WorkerLoopTime, "worker loop time (s, calibrate)"),
            [GlobalNum.FrokliftLoopTime] = (c.FrokliftLoopTime, "forklift loop time (s, calibrate)"),
            [GlobalNum.TruckLoopTime] = (c.TruckLoopTime, "truck loop time (s, calibrate)"),
            [GlobalNum.BasicMoveSpeed_Worker] = (c.BasicMoveSpeed_Worker, "worker base speed (units/s)"),
            [GlobalNum.BasicMoveSpeed__Froklift] = (c.BasicMoveSpeed__Froklift, "forklift base speed (units/s)"),
            [GlobalNum.BasicMoveSpeed__Truck] = (c.BasicMoveSpeed__Truck, "truck base speed (units/s)"),
            [GlobalNum.DoubleOutputTime] = (Globals.DoubleIncomeSeconds, "double income added per activation (s)"),
            [GlobalNum.DoubleOutputMaxTime] = (Globals.DoubleIncomeMaxSeconds, "double income stored at most (s)"),
            [GlobalNum.ClickSpeedUpValue] = (Globals.TapSpeedUp, "speed added by tapping a vehicle"),
            [GlobalNum.ClickSpeedUpTime] = (Globals.TapSpeedUpSeconds, "tap speed-up duration (s)"),
            [GlobalNum.OrderFormCD] = (Globals.OrderWaitSeconds, "wait between orders (s)"),
            [GlobalNum.DoubleOutputTimeSpecialRewardCD] = (Globals.DoubleIncomeChestCooldown, "cool-down of the double-income chest (s)"),
            [GlobalNum.ManagerContractDiamonds] = (Globals.ContractDiamonds, "diamonds per missing contract"),
            [GlobalNum.OrderFormDeadlineDelay] = (Globals.OrderExtraSeconds, "seconds added to a running order"),
            [GlobalNum.OrderFormDeadlineDelayCost] = (Globals.OrderExtraDiamonds, "diamonds for adding order time"),
            [GlobalNum.FreeChestCD] = (Globals.FreeChestSeconds, "pause between free chests (s)"),
            [GlobalNum.OfflineCashx3DiamondsCost] = (Globals.OfflineTripleDiamonds, "diamonds for triple offline earnings"),
            [GlobalNum.OrderFormGetVIPOrderDiamondsCost] = (Globals.VipOrderDiamonds, "diamonds for a VIP order"),
            [GlobalNum.OrderFormRefreshDiamonds] = (Globals.OrderSkipDiamondsPer10s, "diamonds per 10 s of order wait skipped"),
            [GlobalNum.UnlockMilkChocolateProductionLineCost] = (plan.MilkUnlockCost, "coins to unlock the milk line"),
            [GlobalNum.PastureAndMilkProductionMaxStage] = (7, "top level of the milk areas (for reference)"),
            [GlobalNum.ChocolateLiquorGenerateRate] = (Simulation.LineModel.LiquorRate, "liquor per unit of cocoa"),
            [GlobalNum.EfficiencyCorrection4] = (c.EfficiencyCorrection4, "income correction, milk workers (calibrate)"),
            [GlobalNum.EfficiencyCorrection5] = (c.EfficiencyCorrection5, "income correction, pickups (calibrate)"),
            [GlobalNum.EfficiencyCorrection6] = (c.EfficiencyCorrection6, "income correction, milk trucks (calibrate)"),
            [GlobalNum.MCWorkerLoopTime] = (c.MCWorkerLoopTime, "milk worker loop time (s, calibrate)"),
            [GlobalNum.MCPickupLoopTime] = (c.MCPickupLoopTime, "pickup loop time (s, calibrate)"),
            [GlobalNum.MCTruckLoopTime] = (c.MCTruckLoopTime, "milk truck loop time (s, calibrate)"),
            [GlobalNum.BasicMoveSpeed_MCWorker] = (c.BasicMoveSpeed_MCWorker, "milk worker base speed (units/s)"),
            [GlobalNum.BasicMoveSpeed_MCPickup] = (c.BasicMoveSpeed_MCPickup, "pickup base speed (units/s)"),
            [GlobalNum.BasicMoveSpeed_MCTruck] = (c.BasicMoveSpeed_MCTruck, "milk truck base speed (units/s)"),
            [GlobalNum.NoadsBuffCdTime] = (Globals.SpeedUpOfferPause, "speed-up offer hidden after its page closes (s)"),
            [GlobalNum.Noads_ADCoins_CDTime] = (Globals.FreeCoinMinSeconds, "free coins: shortest interval between vehicles (s)"),
        };
        var rows = new List<GlobalVO>();
        // Counts up from 0 to just before End, so the enum values must run without gaps. A key at
        // or past End would get no row even if it had an entry.
        for (var key = (GlobalNum)0; key < GlobalNum.End; key++)
        {
            // A key without an entry throws here, so a forgotten number stops the build instead of
            // leaving a hole in the table.
            var (value, note) = values[key];
            // The parameter name is the enum member's own name, odd spellings included, so
            // renaming a member renames its row. A float keeps about seven digits, which matters
            // most for the milk price: 16,777,217 would be stored as 16,777,216.
            rows.Add(new GlobalVO { Config = (float)value, GlobalParamName = key.ToString(), NameCN = note });
        }
        return rows;
    }
}
