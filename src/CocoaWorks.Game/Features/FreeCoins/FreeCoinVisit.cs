namespace CocoaWorks.Game.Features.FreeCoins;

/// <summary>Where the free-coin car is in its run.</summary>
public enum CarStage
{
    /// <summary>Parked off-screen, waiting for the event timer.</summary>
    Away,
    Arriving,
    /// <summary>Parked and tappable.</summary>
    Waiting,
    /// <summary>Its page is open: neither the car nor the main page's button can open another.</summary>
    Offering,
    Leaving,
}

/// <summary>
/// The free-coin car's run as a small state machine: one arrival opens one page, and one page
/// pays at most once. Every open and every grant names the arrival it belongs to, so a second
/// tap, the main page's button after the car, or a second page of the same arrival get nothing.
/// </summary>
public sealed class FreeCoinVisit
{
    public CarStage Stage { get; private set; } = CarStage.Away;

    /// <summary>Counts arrivals; 0 before the first.</summary>
    public int Arrival { get; private set; }

    private int _grantedArrival;
    private int _openedArrival;

    public int Arrivals => Arrival;
    public int Grants { get; private set; }

    /// <summary>The car is parked and waits for a tap (the main page's button shows then).</summary>
    public bool IsFree => Stage == CarStage.Waiting;

    /// <summary>The event timer fired: the car starts driving in. False unless it was away.</summary>
    public bool BeginArrival()
    {
        if (Stage != CarStage.Away) return false;
        Stage = CarStage.Arriving;
        Arrival++;
        return true;
    }

    public void Arrived()
    {
        if (Stage == CarStage.Arriving) Stage = CarStage.Waiting;
    }

    /// <summary>Opens the offer of this arrival: once, and only while the car waits.</summary>
    public bool TryOpen(out int arrival)
    {
        arrival = Arrival;
        if (Stage != CarStage.Waiting || _openedArrival == Arrival) return false;
        _openedArrival = Arrival;
        Stage = CarStage.Offering;
        return true;
    }

    /// <summary>The grant of <paramref name="arrival"/>: true once, while its page is the open one.</summary>
    public bool TryGrant(int arrival)
    {
        if (Stage != CarStage.Offering || arrival != Arrival || _grantedArrival == arrival) return false;
        _grantedArrival = arrival;
        Grants++;
        return true;
    }

    /// <summary>The page of <paramref name="arrival"/> closed (with or without a grant): the car leaves.</summary>
    public bool BeginLeaving(int arrival)
    {
        if (arrival != Arrival || Stage is not (CarStage.Offering or CarStage.Waiting)) return false;
        Stage = CarStage.Leaving;
        return true;
    }

    /// <summary>The car is off-screen again; the event timer may start over.</summary>
    public bool Left()
    {
        if (Stage != CarStage.Leaving) return false;
        Stage = CarStage.Away;
        return true;
    }
}
