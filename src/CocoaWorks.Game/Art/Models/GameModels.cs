/*
 * Calls the Register of each model class in turn.
 */
namespace CocoaWorks.Game.Art.Models;

/// <summary>Registers every code-built model under its "FBX/..." path (once per process).</summary>
public static class GameModels
{
    private static bool _done;
    private static readonly object Gate = new();

    public static void Register()
    {
        lock (Gate)
        {
            if (_done) return;
            // Set before the calls below run, so a second caller returns at once, even while the
            // first is still registering.
            _done = true;
        }
        PlantModels.Register();
        PeopleModels.Register();
        VehicleModels.Register();
        ItemModels.Register();
        PopModelArt.Register();
        BuildingModels.Register();
        MilkModels.Register();
    }
}
