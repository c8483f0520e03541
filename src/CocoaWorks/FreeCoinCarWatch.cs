using CocoaWorks.Game.Features.FreeCoins;

namespace CocoaWorks;

/// <summary>
/// The simulation's player for the free-coin car: taps it as soon as it waits, then presses
/// collect twice and the main page's button once more (a double tap and a second way in), and
/// counts what each arrival paid.
/// </summary>
internal sealed class FreeCoinCarWatch
{
    private readonly List<double> _arrivals = new();
    private readonly Dictionary<int, int> _grantsByArrival = new();
    private int _extraRefused;
    private double _coins;
    private int _lastArrival;

    public void Step(double elapsed)
    {
        var car = FreeCoinCarScript.Instance;
        if (car == null) return;
        var visit = car.visit;
        if (visit.Arrival != _lastArrival)
        {
            _lastArrival = visit.Arrival;
            _arrivals.Add(Math.Round(elapsed, 1));
        }
        if (!car.isFree) return;
        var page = car.OpenOffer();
        if (page == null) return;
        if (car.OpenOffer() == null) _extraRefused++;
        var before = visit.Grants;
        page.OnYesClicked();
        page.OnYesClicked();
        var paid = visit.Grants - before;
        if (paid > 0) _coins += page.value;
        if (paid <= 1) _extraRefused++;
        _grantsByArrival[visit.Arrival] = _grantsByArrival.GetValueOrDefault(visit.Arrival) + paid;
    }

    public Dictionary<string, object?> Summary()
    {
        var grants = 0;
        var most = 0;
        foreach (var g in _grantsByArrival.Values)
        {
            grants += g;
            most = Math.Max(most, g);
        }
        return new Dictionary<string, object?>
        {
            ["arrivals"] = _arrivals.Count,
            ["arrivalSeconds"] = _arrivals,
            ["grants"] = grants,
            ["mostGrantsInOneArrival"] = most,
            ["extraTapsRefused"] = _extraRefused,
            ["coinsGranted"] = Math.Round(_coins, 2),
        };
    }
}
