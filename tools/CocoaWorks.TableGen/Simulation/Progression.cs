using CocoaWorks.Game.Data.Tables;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>
/// A player who plays actively and spends well: coins come only from sales (no orders, boosts or
/// offers), and each purchase is the affordable-soonest best return — the upgrade (or the milk
/// line) with the most income gained per coin; when nothing raises the income, the cheapest item
/// that an area still needs before it can go up a level. Areas go up as soon as they can. The
/// milk line is saved for once its price is within a few minutes of income. The
/// upgrade rules are the upgrades page's (stages, locked stores, the milk line's locked rows).
/// </summary>
public sealed class Progression
{
    private readonly Dictionary<string, List<ValueVO>> _sheets;
    private readonly Calibration _calibration;
    private readonly double _incomeFactor;
    private readonly Dictionary<string, int> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _areaLevels = new(StringComparer.Ordinal);
    private readonly SheetValue _value;

    /// <param name="incomeFactor">2 for a player who keeps double income running.</param>
    public Progression(Dictionary<string, List<ValueVO>> sheets, Calibration calibration, double milkUnlockCost, double incomeFactor = 1)
    {
        _sheets = sheets;
        _calibration = calibration;
        _incomeFactor = incomeFactor;
        MilkUnlockCost = milkUnlockCost;
        _value = ValueOf;
        Coins = Economy.StartingCoins;
        foreach (var rule in Economy.Sheets)
        {
            // The start of a map: every sheet at level 1 except the stores not yet bought and the
            // milk line's price and speeds, which wait for the unlock.
            _levels[rule.Name] = rule.OpensByPurchase || MilkWaitsForUnlock(rule.Name) ? 0 : 1;
        }
        foreach (var (area, _) in AreaModel.Areas) _areaLevels[area] = Economy.IsMilkArea(area) ? 0 : 1;
        foreach (var (sheet, level) in _levels)
        {
            for (var l = 0; l <= level; l++) LevelTimes[(sheet, l)] = 0;
        }
    }

    public double Time { get; private set; }
    public double Coins { get; private set; }
    public double MilkUnlockCost { get; }
    public bool MilkUnlocked { get; private set; }
    public double? MilkUnlockTime { get; private set; }
    public int Purchases { get; private set; }

    /// <summary>Purchases that raised the income at once (the rest completed an area's stage).</summary>
    public int GainfulPurchases { get; private set; }

    public Dictionary<string, int> GainBySheet { get; } = new();

    /// <summary>Milestones in time order: (seconds, text).</summary>
    public List<(double Time, string Text)> Events { get; } = new();

    /// <summary>When each area reached each level (seconds).</summary>
    public Dictionary<(string Area, int Level), double> AreaTimes { get; } = new();

    /// <summary>The income at a past moment (from the purchase history).</summary>
    public double IncomeAt(double seconds)
    {
        var income = IncomeHistory.Count > 0 ? IncomeHistory[0].Income : Income();
        foreach (var h in IncomeHistory)
        {
            if (h.Time > seconds) break;
            income = h.Income;
        }
        return income;
    }

    /// <summary>Coins per second at each purchase: (seconds, income).</summary>
    public List<(double Time, double Income)> IncomeHistory { get; } = new();

    /// <summary>The dark line: (seconds, modelled sales, the game's own figure) at each purchase.</summary>
    public List<(double Time, double Sales, double Shown)> DarkHistory { get; } = new();

    /// <summary>When each sheet level was first reached (seconds); levels held from the start at 0.</summary>
    public Dictionary<(string Sheet, int Level), double> LevelTimes { get; } = new();

    public int Level(string sheet) => _levels[sheet];
    public int AreaLevel(string area) => _areaLevels[area];

    public float ValueOf(string sheet) => _sheets[sheet][_levels[sheet]].Value;

    public LineModel.DarkRates DarkRates() => LineModel.Dark(_value, _areaLevels["Plantation"], _calibration);

    public double Income() => IncomeWith(_value, MilkUnlocked, _areaLevels["Plantation"]);

    /// <summary>The dark line's income as the game itself computes it (main page, offline earnings).</summary>
    public double ShownDarkIncome() => ShownIncome.Dark(_value, _areaLevels["Plantation"], _calibration) * _incomeFactor;

    public double DarkIncome() => IncomeWith(_value, false, _areaLevels["Plantation"]);

    /// <summary>Plays until <paramref name="stop"/> holds, everything is bought, or the time runs out.</summary>
    public void Run(Func<Progression, bool> stop, double maxSeconds = 72 * 3600)
    {
        AdvanceAreas();
        while (!stop(this) && Time < maxSeconds)
        {
            if (!Step()) break;
        }
    }

    /// <summary>Waits for and makes the next purchase; false when nothing is left to buy.</summary>
    public bool Step()
    {
        var income = Income();
        var baseIncome = income;
        string? best = null;
        double bestCost = 0, bestScore = 0;
        string? cheapest = null;
        double cheapestCost = double.MaxValue;

        foreach (var rule in Economy.Sheets)
        {
            if (!CanUpgrade(rule.Name, out var cost)) continue;
            var gain = GainOfLevel(rule.Name, baseIncome);
            var score = gain / cost;
            if (score > bestScore) { best = rule.Name; bestScore = score; bestCost = cost; }
            if (cost < cheapestCost) { cheapest = rule.Name; cheapestCost = cost; }
        }
        // The milk line is the big goal: once its price is within a few minutes of income the
        // player stops upgrading and saves for it. When no upgrade raises the income, the player
        // completes the areas' stages, which open better upgrades.
        var buyMilk = !MilkUnlocked && (MilkUnlockCost <= Economy.MilkSaveMinutes * 60 * income || (best == null && cheapest == null));
        string? sheet = buyMilk ? null : best ?? cheapest;
        if (!buyMilk && sheet == null) return false;
        var price = buyMilk ? MilkUnlockCost : sheet == best ? bestCost : cheapestCost;

        if (income <= 0) return false;
        var wait = Math.Max(0, (price - Coins) / income);
        Time += wait;
        Coins += income * wait - price;
        Purchases++;
        if (buyMilk || sheet == best) GainfulPurchases++;
        if (sheet != null) { GainBySheet.TryGetValue(sheet, out var g); GainBySheet[sheet] = g + (sheet == best ? 1 : 0); }

        if (buyMilk)
        {
            MilkUnlocked = true;
            MilkUnlockTime = Time;
            foreach (var rule in Economy.Sheets)
            {
                if (Economy.IsMilkArea(rule.Area) && _levels[rule.Name] == 0)
                {
                    _levels[rule.Name] = 1;
                    LevelTimes[(rule.Name, 1)] = Time;
                }
            }
            _areaLevels["Pasture"] = 1;
            _areaLevels["MCProduction"] = 1;
            AreaTimes[("Pasture", 1)] = Time;
            AreaTimes[("MCProduction", 1)] = Time;
            Events.Add((Time, "milk line unlocked"));
        }
        else
        {
            _levels[sheet!]++;
            LevelTimes[(sheet!, _levels[sheet!])] = Time;
        }
        AdvanceAreas();
        IncomeHistory.Add((Time, Income()));
        DarkHistory.Add((Time, DarkIncome(), ShownDarkIncome()));
        if (Environment.GetEnvironmentVariable("TABLEGEN_TRACE") == "1")
        {
            var d = DarkRates();
            Console.Error.WriteLine($"{Time / 60:0.00}m bought {(buyMilk ? "MILK" : sheet)} for {price:G4}; income {Income():G4}; trees {d.Trees:G3} workers {d.Workers:G3} forklifts {d.Forklifts:G3} factory {d.Factory:G3} trucks {d.Trucks:G3} bays {d.Bays:G3}");
        }
        return true;
    }

    /// <summary>The milk line's income at its first levels, with the liquor the dark line makes now.</summary>
    public double MilkFirstIncome()
    {
        SheetValue first = s => Economy.IsMilkArea(Economy.Sheet(s).Area) ? _sheets[s][1].Value : ValueOf(s);
        return IncomeWith(first, true, _areaLevels["Plantation"]) - IncomeWith(_value, false, _areaLevels["Plantation"]);
    }

    private double IncomeWith(SheetValue v, bool milk, int plantation)
    {
        var dark = LineModel.Dark(v, plantation, _calibration);
        var income = dark.Output * v("ChocolateUnitPrice");
        if (milk) income += LineModel.Milk(v, dark, _calibration).Output * v("MC_ChocolateUnitPrice");
        return income * _incomeFactor;
    }

    private double GainOfLevel(string sheet, double baseIncome)
    {
        _levels[sheet]++;
        var gain = Income() - baseIncome;
        _levels[sheet]--;
        return gain;
    }

    private static bool MilkWaitsForUnlock(string sheet) =>
        sheet is "MC_ChocolateUnitPrice" or "MC_WorkerSpeed" or "MC_PickupSpeed" or "MC_TruckSpeed";

    /// <summary>The upgrades page's rule: the row can be bought now, and what it costs.</summary>
    public bool CanUpgrade(string sheet, out double cost)
    {
        cost = 0;
        var rule = Economy.Sheet(sheet);
        if (Economy.IsMilkArea(rule.Area) && !MilkUnlocked) return false;
        var rows = _sheets[sheet];
        var level = _levels[sheet];
        var row = rows[level];
        var area = _areaLevels[rule.Area];
        if (area < row.Stage) return false; // locked face, or at the top of a stage still ahead
        if (level >= row.StageMaxLevel && row.Stage == area) return false;
        if (level + 1 >= rows.Count) return false;
        cost = row.Cost;
        return true;
    }

    private void AdvanceAreas()
    {
        foreach (var (area, top) in AreaModel.Areas)
        {
            while (_areaLevels[area] > 0 && _areaLevels[area] < top && AreaReady(area))
            {
                _areaLevels[area]++;
                AreaTimes[(area, _areaLevels[area])] = Time;
                Events.Add((Time, $"{area} {_areaLevels[area]}"));
            }
        }
    }

    /// <summary>Every item of the area at the top of the stage it shows (the page's completion bar full).</summary>
    private bool AreaReady(string area)
    {
        long levels = 0, maxima = 0;
        var b = _areaLevels[area];
        foreach (var rule in Economy.Sheets)
        {
            if (rule.Area != area) continue;
            var rows = _sheets[rule.Name];
            var level = _levels[rule.Name];
            var row = rows[level];
            if (b < row.Stage && level == 0) continue; // locked: counts 0 of 0
            var shown = row.Stage == b || b < row.Stage || level + 1 >= rows.Count ? row : rows[level + 1];
            levels += level;
            maxima += shown.StageMaxLevel;
        }
        return levels == maxima;
    }
}
