using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>
/// Orders as a steady player plays them (the game's order rules): the first offer is taken as
/// soon as offers come, it asks for its seconds of the production the game's figure shows at that
/// moment, it is done when the trucks have sold that much of its kind, it pays price × amount ×
/// its multiple when collected (at once), and the next offers come after the order wait. A
/// failed order is let go. Offers are drawn by weight with a fixed seed per map (no milk rows
/// before the milk line, no VIP row before the first accepted order), so the tables stay the
/// same from run to run.
/// </summary>
public sealed class OrderPlayer
{
    private readonly Random _random;
    private bool _running, _anyAccepted;
    private double _wait;
    private Content.OrderRule? _order;
    private double _target, _done, _left, _reward;

    public OrderPlayer(int map) => _random = new Random(7919 * (map + 1));

    /// <summary>When each order was collected (seconds).</summary>
    public List<double> Collected { get; } = new();

    public double CoinsPaid { get; private set; }

    /// <summary>Seconds until the next thing happens to the order at the current rates.</summary>
    public double NextEvent(Progression p)
    {
        if (!_running) return Math.Max(0, _wait);
        var rate = p.SoldPerSecond(_order!.Milk);
        var finish = rate > 0 ? Math.Max(0, (_target - _done) / rate) : double.PositiveInfinity;
        return Math.Min(finish, Math.Max(0, _left));
    }

    public void Progress(Progression p, double dt)
    {
        if (!_running)
        {
            _wait -= dt;
            return;
        }
        _done += p.SoldPerSecond(_order!.Milk) * dt;
        _left -= dt;
    }

    /// <summary>Takes, finishes or lets go of orders due now; returns the coins collected.</summary>
    public double Settle(Progression p)
    {
        double paid = 0;
        for (var i = 0; i < 4; i++)
        {
            if (!_running)
            {
                if (_wait > 1e-9) break;
                Accept(p);
                continue;
            }
            if (_done >= _target * (1 - 1e-9))
            {
                paid += _reward;
                CoinsPaid += _reward;
                Collected.Add(p.Time);
                _running = false;
                _wait = Globals.OrderWaitSeconds;
                continue;
            }
            if (_left <= 1e-9)
            {
                _running = false;
                _wait = Globals.OrderWaitSeconds;
                continue;
            }
            break;
        }
        return paid;
    }

    private void Accept(Progression p)
    {
        _order = Draw(p.MilkUnlocked);
        _anyAccepted = true;
        _running = true;
        _target = p.ShownPerSecond(_order.Milk) * _order.Seconds;
        _reward = _order.Vip ? 0 : p.UnitPrice(_order.Milk) * _target * _order.CoinsMultiple;
        _done = 0;
        _left = _order.TimeLimit;
        if (_target <= 0) _target = double.Epsilon;
    }

    private Content.OrderRule Draw(bool milk)
    {
        double sum = 0;
        foreach (var o in Content.Orders) if (Eligible(o, milk)) sum += o.Weight;
        var x = _random.NextDouble() * sum;
        Content.OrderRule? pick = null;
        foreach (var o in Content.Orders)
        {
            if (!Eligible(o, milk)) continue;
            pick = o;
            x -= o.Weight;
            if (x < 0) break;
        }
        return pick!;
    }

    private bool Eligible(Content.OrderRule o, bool milk) => (milk || !o.Milk) && (!o.Vip || _anyAccepted);
}
