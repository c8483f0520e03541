using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>One simulated purchase: when, what, its price, and the shown figure and the sales before and after.</summary>
public sealed record Purchase(double Time, string Item, double Cost, double ShownBefore, double ShownAfter, double SalesBefore, double SalesAfter)
{
    /// <summary>The income figure the main page shows went up at once (by at least <see cref="Economy.VisibleRaise"/>).</summary>
    public bool Raised => ShownAfter > ShownBefore * (1 + Economy.VisibleRaise);

    public const string MilkLine = "milk line";
}

/// <summary>
/// A steady active player. Coins come from truck sales (at the game's earnings ratio: the CEO
/// doubles every sale) and, unless turned off, from orders taken and collected as soon as they
/// come; no offers, boosts, chests or managers. Sales start at the line's first-sale time. Each
/// purchase is the cheapest upgrade that raises the income figure the main page shows; when none
/// does, the cheapest upgrade. The milk line is saved for once its price is within a few minutes
/// of earnings. Areas go up as soon as their page allows; the upgrade rules are the upgrades
/// page's (stages, closed stores, the milk line's locked rows).
/// </summary>
public sealed class Progression
{
    private readonly Dictionary<string, List<ValueVO>> _sheets;
    private readonly Calibration _calibration;
    private readonly double _earningsRatio;
    private readonly Dictionary<string, int> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _areaLevels = new(StringComparer.Ordinal);
    private readonly SheetValue _value;
    private readonly OrderPlayer? _orders;
    private readonly int _map;

    /// <param name="earningsRatio">coins per unit sold as a multiple of the price: the game's earnings ratio (2 with the CEO, 4 with double income too)</param>
    /// <param name="withOrders">whether the player takes and collects orders</param>
    public Progression(Dictionary<string, List<ValueVO>> sheets, Calibration calibration, double milkUnlockCost,
        double earningsRatio = Economy.EarningsRatio, bool withOrders = true, int map = 0)
    {
        _sheets = sheets;
        _calibration = calibration;
        _earningsRatio = earningsRatio;
        MilkUnlockCost = milkUnlockCost;
        _value = ValueOf;
        _map = map;
        Coins = CocoaWorks.Game.Data.GameData.StartCoins(map);
        if (withOrders) _orders = new OrderPlayer(map);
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

    /// <summary>When the first truck is paid (null until the first wait for coins).</summary>
    public double? FirstSaleTime { get; private set; }

    /// <summary>Orders collected so far, and when each was collected.</summary>
    public List<double> OrderTimes => _orders?.Collected ?? new List<double>();

    /// <summary>Coins paid by orders so far.</summary>
    public double OrderCoins => _orders?.CoinsPaid ?? 0;

    public List<Purchase> Bought { get; } = new();

    public int Purchases => Bought.Count;

    /// <summary>Purchases that raised the shown income at once.</summary>
    public int GainfulPurchases => Bought.Count(b => b.Raised);

    /// <summary>Milestones in time order: (seconds, text).</summary>
    public List<(double Time, string Text)> Events { get; } = new();

    /// <summary>When each area reached each level (seconds).</summary>
    public Dictionary<(string Area, int Level), double> AreaTimes { get; } = new();

    /// <summary>The shown income at a past moment (from the purchase history).</summary>
    public double IncomeAt(double seconds)
    {
        var income = IncomeHistory.Count > 0 ? IncomeHistory[0].Income : Shown();
        foreach (var h in IncomeHistory)
        {
            if (h.Time > seconds) break;
            income = h.Income;
        }
        return income;
    }

    /// <summary>The shown income (coins per second at earnings ratio 1) after each purchase: (seconds, income).</summary>
    public List<(double Time, double Income)> IncomeHistory { get; } = new();

    /// <summary>The dark line: (seconds, modelled sales, the game's own figure) at each purchase.</summary>
    public List<(double Time, double Sales, double Shown)> DarkHistory { get; } = new();

    /// <summary>When each sheet level was first reached (seconds); levels held from the start at 0.</summary>
    public Dictionary<(string Sheet, int Level), double> LevelTimes { get; } = new();

    public int Level(string sheet) => _levels[sheet];
    public int AreaLevel(string area) => _areaLevels[area];

    public float ValueOf(string sheet) => _sheets[sheet][_levels[sheet]].Value;

    public LineModel.DarkRates DarkRates() => LineModel.Dark(_value, _areaLevels["Plantation"], _calibration);

    /// <summary>Coins per second the lines really sell at earnings ratio 1 (the line model).</summary>
    public double Income() => IncomeWith(_value, MilkUnlocked, _areaLevels["Plantation"]);

    /// <summary>The income figure the main page shows (the game's own formula), coins per second.</summary>
    public double Shown() => ShownIncome.Total(_value, _areaLevels["Plantation"], MilkUnlocked, _calibration);

    /// <summary>The dark line's income as the game itself computes it (main page, offline earnings).</summary>
    public double ShownDarkIncome() => ShownIncome.Dark(_value, _areaLevels["Plantation"], _calibration);

    public double DarkIncome() => IncomeWith(_value, false, _areaLevels["Plantation"]);

    /// <summary>Coins per second from sales as the trucks pay them now (0 before the first sale).</summary>
    public double SalesCoinsPerSecond() => FirstSaleTime is { } t && Time >= t ? Income() * _earningsRatio : 0;

    /// <summary>Plays until <paramref name="stop"/> holds, everything is bought, or the time runs out.</summary>
    public void Run(Func<Progression, bool> stop, double maxSeconds = 72 * 3600)
    {
        if (Environment.GetEnvironmentVariable("TABLEGEN_TRACE") == "1") Console.Error.WriteLine($"== play of map {_map}{(_orders == null ? " (no orders)" : "")}, milk line at {MilkUnlockCost:G4}");
        AdvanceAreas();
        while (!stop(this) && Time < maxSeconds)
        {
            if (!Step()) break;
        }
    }

    /// <summary>Waits for and makes the next purchase; false when nothing is left to buy.</summary>
    public bool Step()
    {
        var shown = Shown();
        string? raising = null, cheapest = null;
        double raisingCost = double.MaxValue, cheapestCost = double.MaxValue;
        foreach (var rule in Economy.Sheets)
        {
            if (!CanUpgrade(rule.Name, out var cost)) continue;
            if (cost < cheapestCost) { cheapest = rule.Name; cheapestCost = cost; }
            if (cost < raisingCost && ShownWithNextLevel(rule.Name) > shown * (1 + Economy.VisibleRaise)) { raising = rule.Name; raisingCost = cost; }
        }
        // The milk line is the big goal: once its price is within a few minutes of earnings the
        // player stops upgrading and saves for it.
        var rate = Math.Max(Income() * _earningsRatio, 1e-9);
        var buyMilk = !MilkUnlocked && (MilkUnlockCost <= Economy.MilkSaveMinutes * 60 * rate || cheapest == null);
        var sheet = buyMilk ? null : raising ?? cheapest;
        if (!buyMilk && sheet == null) return false;
        var price = buyMilk ? MilkUnlockCost : sheet == raising ? raisingCost : cheapestCost;
        if (!double.IsFinite(price)) return false;

        if (!WaitFor(price)) return false;
        var salesBefore = Income();
        Coins -= price;
        if (buyMilk) UnlockMilk();
        else
        {
            _levels[sheet!]++;
            LevelTimes[(sheet!, _levels[sheet!])] = Time;
        }
        AdvanceAreas();
        Bought.Add(new Purchase(Time, buyMilk ? Purchase.MilkLine : sheet!, price, shown, Shown(), salesBefore, Income()));
        IncomeHistory.Add((Time, Shown()));
        DarkHistory.Add((Time, DarkIncome(), ShownDarkIncome()));
        if (Environment.GetEnvironmentVariable("TABLEGEN_TRACE") == "1")
        {
            // The figure's own stages, as the main page weighs them.
            var d = ShownIncome.DarkRates(_value, _areaLevels["Plantation"], _calibration);
            var b = Bought[^1];
            Console.Error.WriteLine($"{Time / 60:0.00}m bought {b.Item} for {price:G4}{(b.Raised ? " +" : "  ")} shown {b.ShownAfter:G4} sales {b.SalesAfter:G4}; trees {d.Trees:G3} workers {d.Workers:G3} forklifts {d.Forklifts:G3} loading {d.Loading:G3} halves {d.Groups:G3} factory {d.Factory:G3} trucks {d.Trucks:G3}{MilkTrace()}");
        }
        return true;
    }

    private string MilkTrace()
    {
        if (!MilkUnlocked) return "";
        var m = ShownIncome.MilkRates(_value, _areaLevels["Plantation"], _calibration);
        return $"; milk cows {m.Cows:G3} workers {m.Workers:G3} pickups {m.Pickups:G3} loading {m.Loading:G3} dock {m.Dock:G3} tank {m.Tank:G3} liquor {m.Liquor:G3} factory {m.Factory:G3} trucks {m.Trucks:G3}";
    }

    /// <summary>Plays on (sales, orders) until the coins reach <paramref name="price"/>; false if they never can.</summary>
    private bool WaitFor(double price)
    {
        if (Coins >= price) return true;
        // The first truck is paid once the first load has gone the whole way round; the levels
        // bought from the start coins before it count.
        FirstSaleTime ??= Math.Max(Time, LineModel.FirstSaleSeconds(_value, _calibration));
        for (var guard = 0; Coins < price; guard++)
        {
            if (guard > 100_000) return false;
            if (Time < FirstSaleTime)
            {
                var untilSale = FirstSaleTime.Value - Time;
                var next = _orders?.NextEvent(this) ?? double.PositiveInfinity;
                var dt = Math.Min(untilSale, next);
                Advance(dt, 0);
                continue;
            }
            var rate = Income() * _earningsRatio;
            var needed = rate > 0 ? (price - Coins) / rate : double.PositiveInfinity;
            var orderEvent = _orders?.NextEvent(this) ?? double.PositiveInfinity;
            if (double.IsInfinity(needed) && double.IsInfinity(orderEvent)) return false;
            if (orderEvent < needed) Advance(orderEvent, rate);
            else
            {
                Advance(needed, rate);
                Coins = Math.Max(Coins, price);
            }
        }
        return true;
    }

    private void Advance(double dt, double rate)
    {
        if (dt <= 0 || !double.IsFinite(dt)) dt = 0;
        _orders?.Progress(this, dt);
        Time += dt;
        Coins += rate * dt;
        Earned += rate * dt;
        if (_orders != null)
        {
            var paid = _orders.Settle(this);
            Coins += paid;
            Earned += paid;
        }
        if (EarnedHistory.Count == 0 || EarnedHistory[^1].Time < Time) EarnedHistory.Add((Time, Earned));
        else EarnedHistory[^1] = (Time, Earned);
    }

    /// <summary>Coins earned so far from sales and orders.</summary>
    public double Earned { get; private set; }

    /// <summary>Coins earned by each moment: (seconds, coins); sales grow linearly in between.</summary>
    public List<(double Time, double Earned)> EarnedHistory { get; } = new() { (0, 0) };

    public double EarnedAt(double seconds)
    {
        var h = EarnedHistory;
        if (seconds <= 0 || h.Count == 0) return 0;
        var i = h.BinarySearch((seconds, double.MaxValue), Comparer<(double Time, double Earned)>.Create((a, b) => a.Time.CompareTo(b.Time)));
        if (i < 0) i = ~i;
        if (i >= h.Count) return h[^1].Earned;
        if (i == 0) return h[0].Earned;
        var (t0, e0) = h[i - 1];
        var (t1, e1) = h[i];
        // Linear in between: an order's coins spread over the stretch before they were paid, a
        // small error in the twenty-minute windows this is read over.
        return e0 + (e1 - e0) * (seconds - t0) / Math.Max(1e-9, t1 - t0);
    }

    private void UnlockMilk()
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

    /// <summary>Units per second the dark (or milk) line sells now, as the trucks count them for an order.</summary>
    public double SoldPerSecond(bool milk)
    {
        if (FirstSaleTime is not { } t || Time < t) return 0;
        var dark = DarkRates();
        return milk ? (MilkUnlocked ? LineModel.Milk(_value, dark, _calibration).Output : 0) : dark.Output;
    }

    /// <summary>Units per second the game's figure says the line makes (what an order asks for).</summary>
    public double ShownPerSecond(bool milk)
    {
        if (milk) return MilkUnlocked ? ShownIncome.MilkRates(_value, _areaLevels["Plantation"], _calibration).Output : 0;
        return ShownIncome.DarkRates(_value, _areaLevels["Plantation"], _calibration).Output;
    }

    public double UnitPrice(bool milk) => milk ? ValueOf("MC_ChocolateUnitPrice") : ValueOf("ChocolateUnitPrice");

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
        return income;
    }

    private double ShownWithNextLevel(string sheet)
    {
        _levels[sheet]++;
        // A purchase that completes an area's stage does not raise the area by itself: the area
        // goes up on its page, and the plantation's far half counts from then on.
        var shown = Shown();
        _levels[sheet]--;
        return shown;
    }

    private static bool MilkWaitsForUnlock(string sheet) =>
        sheet is "MC_ChocolateUnitPrice" or "MC_WorkerSpeed" or "MC_PickupSpeed" or "MC_TruckSpeed";

    /// <summary>The upgrades page's rule (the game's own): the row can be bought now, and what it costs.</summary>
    public bool CanUpgrade(string sheet, out double cost)
    {
        cost = 0;
        var rule = Economy.Sheet(sheet);
        if (Economy.IsMilkArea(rule.Area) && !MilkUnlocked) return false;
        var state = Evaluate(rule);
        if (state.face != ItemFace.Upgradable || state.next == null) return false;
        cost = state.row!.Cost;
        return true;
    }

    private ItemState Evaluate(SheetRule rule) =>
        UpgradeRules.Evaluate(rule.Name, _levels[rule.Name], _areaLevels[rule.Area], MilkUnlocked, _sheets[rule.Name]);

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

    /// <summary>Nothing left to buy at the area's level: the page lets the area go up (the game's own rule).</summary>
    private bool AreaReady(string area)
    {
        var items = new List<ItemState>();
        foreach (var rule in Economy.Sheets)
        {
            if (rule.Area == area) items.Add(Evaluate(rule));
        }
        return UpgradeRules.AllAtStageTop(items);
    }
}
