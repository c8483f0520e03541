namespace CocoaWorks.Game.Production;

/// <summary>
/// A production value that the scene must follow after an upgrade reloaded it: a count of
/// actors or the size of a goods store. Each member is named after its level table and says
/// which part of the scene reacts.
/// </summary>
public enum ProductionChange
{
    /// <summary>The factory re-applies its store-1 amount so display and cap follow the new size.</summary>
    GoodsCapacity1 = 0,

    /// <summary>The factory re-applies its store-2 amount, then re-initialises its goods lines.</summary>
    GoodsCapacity2 = 1,

    /// <summary>The factory re-applies its store-3 amount, then re-initialises its goods lines.</summary>
    GoodsCapacity3 = 2,

    /// <summary>The milk-chocolate factory re-applies its store amount.</summary>
    MC_GoodsCapacity = 3,

    /// <summary>The worker group adds the missing workers.</summary>
    NumberOfWorkers = 4,

    /// <summary>The forklift group adds the missing forklifts.</summary>
    NumberOfFroklifts = 5,

    /// <summary>The truck group adds the missing trucks.</summary>
    NumberOfTrucks = 6,

    /// <summary>The milk-worker group adds the missing workers.</summary>
    MC_NumberOfWorkers = 7,

    /// <summary>The pickup group adds the missing pickups.</summary>
    MC_NumberOfPickups = 8,

    /// <summary>The milk-truck group adds the missing trucks.</summary>
    MC_NumberOfTrucks = 9,
}
