using CocoaWorks.Game.Features.Managers;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// The milk line's actors for the milk managers' skills: milk workers, pickups, the milk factory
/// and milk trucks of the built milk line. Before the line is built there is nothing to boost.
/// </summary>
public sealed class MilkLineTargets : ActorTargets
{
    public MilkLineTargets(Random? random = null)
        : base(Workers, Pickups, Factory, Trucks, random) { }

    private static void Workers(List<FarmerScript> into)
    {
        var p = McFarmerParents.Instance;
        if (p != null) p.GetActors(into);
    }

    private static void Pickups(List<ForkliftScript> into)
    {
        var p = McPkParents.Instance;
        if (p != null) p.GetActors(into);
    }

    private static bool Factory(float speedAdd, float seconds)
    {
        var factory = McFactoryScript.Instance;
        if (factory == null) return false;
        factory.GetBuff(speedAdd, seconds);
        return true;
    }

    private static void Trucks(List<TruckScript> into)
    {
        var p = McTruckParents.Instance;
        if (p != null) p.GetActors(into);
    }
}
