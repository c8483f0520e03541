/*
 * Builds the scenery models in code from boxes, spheres, cylinders and cones, and gives ModelKit a
 * builder for each model name. Register is the entry point: it ties the five office looks, the
 * visitor, the manager figures and the car to their builders, and a static flag makes repeat calls
 * do nothing. The people share one StrollController, whose "isMove" and "idle_1" to "idle_3"
 * parameters NpcScript and ManagerWalker drive by name. NpcParents takes its model names, manager
 * ids and path indexes from the same constants and table, so a renamed model stays in step on both
 * sides. The arrow and the flower bed are not registered but exposed as mesh properties.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;

namespace CocoaWorks.Game.Features.Office;

/// <summary>
/// The models around the line: the office in its five looks (one more storey and more trim every
/// two levels), the two visitors, a figure per manager, the free-coin car and the flower bed the
/// decoration repeats.
/// </summary>
public static class AmbientModels
{
    public const string OfficeLook = "FBX/Office/office_L"; // + 1..5
    public const string Visitor = "FBX/People/npc";
    public const string FreeCoinCar = "FBX/Car/free_coin_car";

    /// <summary>Manager card id, figure model, path index (0-based into the scene's paths), and its shirt.</summary>
    public static readonly (int Id, string Model, int Path)[] ManagerFigures =
    {
        (2002, "FBX/People/manager_forklift", 3),
        (2101, "FBX/People/manager_hr", 4),
        (2102, "FBX/People/manager_order", 5),
        (2003, "FBX/People/manager_production", 6),
        (2004, "FBX/People/manager_truck", 7),
        (2001, "FBX/People/manager_worker", 8),
        (2302, "FBX/People/manager_pickup_milk", 9),
        (2303, "FBX/People/manager_production_milk", 10),
        (2304, "FBX/People/manager_truck_milk", 11),
        (2301, "FBX/People/manager_milk", 12),
    };

    private static bool _registered;

    public static void Register()
    {
        // The flag is set before any registration, so a second call returns here without touching
        // ModelKit.
        if (_registered) return;
        _registered = true;
        for (var look = 1; look <= 5; look++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, and a builder run
            // after the loop would read look as 6.
            var l = look;
            ModelKit.Register(OfficeLook + l, p => OfficeBuilding(l, p));
        }
        ModelKit.Register(Visitor, p => PeopleModels.Figure("npc", p, Palette.Flower2, hat: true, crate: false, StrollController));
        // Paired by position with ManagerFigures: entry 0 dresses 2002 and entry 9 dresses 2301. A
        // new figure needs a shirt at the same position, or shirts[i] throws.
        var shirts = new[] { Palette.Forklift, Palette.Flower1, Palette.Flower3, Palette.Machine, Palette.TruckCab, Palette.Shirt, Palette.MilkChocolate, Palette.Steel, Palette.BoxRed, Palette.White };
        for (var i = 0; i < ManagerFigures.Length; i++)
        {
            var shirt = shirts[i];
            // Cuts the 11-character folder prefix, so "FBX/People/manager_hr" becomes
            // "manager_hr". Each row's model must therefore start with that folder.
            var name = ManagerFigures[i].Model["FBX/People/".Length..];
            ModelKit.Register(ManagerFigures[i].Model, p => PeopleModels.Figure(name, p, shirt, hat: false, crate: false, StrollController));
        }
        ModelKit.Register(FreeCoinCar, Car);
    }

    /// <summary>Bool "isMove" and the triggers "idle_1" … "idle_3" (a wave, a stretch, a look around).</summary>
    public static readonly AnimatorController StrollController = BuildStroll();

    /// <summary>
    /// Idle is the hub: gestures start from it and return to it, while walking can start from any
    /// state.
    /// </summary>
    private static AnimatorController BuildStroll()
    {
        var c = new AnimatorController("stroll");
        c.AddBool("isMove").AddTrigger("idle_1").AddTrigger("idle_2").AddTrigger("idle_3");
        c.AddState("Idle", PeopleModels.Idle, 2.5f);
        c.AddState("Walk", PeopleModels.Walk, 1f / 2.2f);
        c.AddState("Wave", PeopleModels.Wave, 1.2f, loop: false);
        c.AddState("Stretch", PeopleModels.Stretch, 1.2f, loop: false);
        c.AddState("Look", PeopleModels.LookAround, 2f, loop: false);
        // Leaving from any state lets a stroll cut a gesture short, since NpcScript.StartMove does
        // not wait for one to end.
        c.AddAnyStateTransition("Walk").When("isMove").WithDuration(0.15f);
        c.AddTransition("Walk", "Idle").WhenNot("isMove").WithDuration(0.2f);
        foreach (var (trigger, state) in new[] { ("idle_1", "Wave"), ("idle_2", "Stretch"), ("idle_3", "Look") })
        {
            c.AddTransition("Idle", state).When(trigger).WithDuration(0.1f);
            // Gestures do not loop and have no parameter to end them, so the exit time is what
            // brings the figure back to Idle.
            c.AddTransition(state, "Idle").AfterExitTime(1f).WithDuration(0.15f);
        }
        c.defaultState = "Idle";
        return c;
    }

    /// <summary>
    /// The office: 7 × 6 units like the factory's own, one storey at level look 1, a storey more at
    /// looks 2 and 4, a gold band from look 3, a flag from look 5. The sign stands on the roof.
    /// </summary>
    public static Mesh OfficeMesh(int look) => ModelKit.Mesh("b.office.L" + look, b =>
    {
        // Any look outside 1 to 3 gets three storeys. Heights come to 2.3, 4.6 and 6.9.
        var storeys = look switch { 1 => 1, 2 or 3 => 2, _ => 3 };
        const float storey = 2.3f;
        var wall = look >= 4 ? Palette.HouseWall : Palette.FactoryWall;
        var height = storeys * storey;
        // Boxes are placed by their centre, so half the height puts the base on the ground. The
        // roof slab then fills height to height + 0.5.
        b.AddBox(new Vector3(7f, height, 6f), wall, ModelKit.At(0, height / 2f, 0));
        b.AddBox(new Vector3(7.6f, 0.5f, 6.6f), Palette.FactoryRoof, ModelKit.At(0, height + 0.25f, 0));
        for (var s = 0; s < storeys; s++)
        {
            // Window centres sit 1.3 above each storey's floor: 1.3, 3.6 and 5.9.
            var y = s * storey + 1.3f;
            // Panes at x -2.2, 0 and 2.2. The wall face is at z = -3 and the panes reach -3.07,
            // which keeps the two surfaces from coinciding.
            for (var i = 0; i < 3; i++)
                b.AddBox(new Vector3(1.2f, 1.0f, 0.1f), Palette.Glass, ModelKit.At(-2.2f + 2.2f * i, y, -3.02f));
            for (var i = 0; i < 2; i++)
                b.AddBox(new Vector3(0.1f, 1.0f, 1.2f), Palette.Glass, ModelKit.At(-3.52f, y, -1.3f + 2.6f * i));
            // Marks the line between storeys, so the ground floor is skipped: one band at look 3
            // (2.3), two from look 4 (2.3 and 4.6).
            if (look >= 3 && s > 0) b.AddBox(new Vector3(7.1f, 0.18f, 6.1f), Palette.Gold, ModelKit.At(0, s * storey, 0));
        }
        // Its face at z = -3.10 lies just in front of the middle ground-floor pane, which it
        // overlaps.
        b.AddBox(new Vector3(1.3f, 1.7f, 0.12f), Palette.WoodDark, ModelKit.At(0, 0.85f, -3.04f));
        // Upper face of the roof slab, 2.8 at look 1. The sign and flag are measured from it, so
        // they rise with the storeys.
        var top = height + 0.5f;
        b.AddBox(new Vector3(4.6f, 2.2f, 0.5f), Palette.ChocolateDark, ModelKit.At(0, top + 1.3f, 0));
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 2; j++)
                b.AddBox(new Vector3(0.95f, 0.85f, 0.2f), Palette.Liquor, ModelKit.At(-1.65f + 1.1f * i, top + 0.8f + 0.98f * j, -0.3f));
        // Slightly taller and deeper than the board, so it encloses the board's right-hand end;
        // the red band after it is larger again in width and depth.
        b.AddBox(new Vector3(1.9f, 2.3f, 0.56f), look >= 3 ? Palette.GoldRim : Palette.Gold, ModelKit.At(1.5f, top + 1.3f, 0.02f));
        b.AddBox(new Vector3(1.95f, 0.5f, 0.6f), Palette.BoxRed, ModelKit.At(1.5f, top + 1.3f, 0.02f));
        if (look >= 5)
        {
            b.AddCylinder(0.08f, 3f, 6, Palette.Steel, ModelKit.At(-3f, top + 1.5f, 2.5f));
            // The cloth runs from x = -3, the pole's axis, to -1.6, and its upper edge meets the
            // pole's top at top + 3.
            b.AddBox(new Vector3(1.4f, 0.8f, 0.05f), Palette.BoxRed, ModelKit.At(-2.3f, top + 2.6f, 2.5f));
        }
        if (look >= 2)
        {
            // A planter either side of the door.
            b.AddBox(new Vector3(0.8f, 0.5f, 0.8f), Palette.Stone, ModelKit.At(-1.3f, 0.25f, -3.6f));
            b.AddBox(new Vector3(0.8f, 0.5f, 0.8f), Palette.Stone, ModelKit.At(1.3f, 0.25f, -3.6f));
            // The bush bottoms out at 0.35, below the planter's rim at 0.5, so no gap shows.
            b.AddSphere(0.45f, 8, 5, Palette.Canopy, ModelKit.At(-1.3f, 0.8f, -3.6f));
            b.AddSphere(0.45f, 8, 5, Palette.Canopy, ModelKit.At(1.3f, 0.8f, -3.6f));
        }
    });

    private static GameObject OfficeBuilding(int look, Transform? parent)
    {
        var root = ModelKit.Root("office_L" + look, parent);
        var part = ModelKit.Part("Mesh", root.transform, OfficeMesh(look), Vector3.Zero);
        ModelKit.Shadow(part, 4.2f, 3.8f);
        return root;
    }

    /// <summary>
    /// The car faces +Z, with windscreen and headlights on that side. The body spans y 0.4 to 1.1
    /// and the cabin continues from there to 1.8.
    /// </summary>
    private static Mesh CarBody => ModelKit.Mesh("car.freecoin", b =>
    {
        b.AddBox(new Vector3(1.9f, 0.7f, 3.6f), Palette.Gold, ModelKit.At(0, 0.75f, 0));
        b.AddBox(new Vector3(1.7f, 0.7f, 1.8f), Palette.GoldRim, ModelKit.At(0, 1.45f, -0.3f));
        b.AddBox(new Vector3(1.72f, 0.5f, 0.08f), Palette.Glass, ModelKit.At(0, 1.5f, 0.62f));
        b.AddBox(new Vector3(0.08f, 0.45f, 1.4f), Palette.Glass, ModelKit.At(-0.86f, 1.5f, -0.3f));
        b.AddBox(new Vector3(0.08f, 0.45f, 1.4f), Palette.Glass, ModelKit.At(0.86f, 1.5f, -0.3f));
        b.AddBox(new Vector3(0.4f, 0.18f, 0.08f), Palette.White, ModelKit.At(-0.6f, 0.8f, 1.81f));
        b.AddBox(new Vector3(0.4f, 0.18f, 0.08f), Palette.White, ModelKit.At(0.6f, 0.8f, 1.81f));
        // A coin on the roof says what the car brings.
        b.AddCylinder(0.55f, 0.14f, 16, Palette.Gold, ModelKit.TRS(new Vector3(0, 2.35f, -0.3f), new Vector3(90, 0, 0), Vector3.One));
        // Smaller but 0.02 thicker than the coin, so it stands 0.01 proud of both faces; at equal
        // thickness the faces would coincide.
        b.AddCylinder(0.4f, 0.16f, 16, Palette.GoldRim, ModelKit.TRS(new Vector3(0, 2.35f, -0.3f), new Vector3(90, 0, 0), Vector3.One));
        b.AddBox(new Vector3(0.12f, 0.5f, 0.12f), Palette.Steel, ModelKit.At(0, 1.95f, -0.3f));
        // The turn about Z lays each wheel's axis across the car, and a centre height equal to the
        // 0.38 radius rests it on the ground.
        foreach (var (x, z) in new[] { (-0.95f, 1.1f), (0.95f, 1.1f), (-0.95f, -1.1f), (0.95f, -1.1f) })
            b.AddCylinder(0.38f, 0.3f, 12, Palette.Tyre, ModelKit.TRS(new Vector3(x, 0.38f, z), new Vector3(0, 0, 90), Vector3.One));
    });

    private static GameObject Car(Transform? parent)
    {
        var root = ModelKit.Root("free_coin_car", parent);
        var body = ModelKit.Part("Body", root.transform, CarBody, Vector3.Zero);
        ModelKit.Shadow(body, 1.3f, 2.1f);
        return root;
    }

    /// <summary>The bottleneck's mark: a gold arrow pointing down with a red rim.</summary>
    public static Mesh MarkerArrow => ModelKit.Mesh("fx.bottleneck.arrow", b =>
    {
        // The half turn about X points the tip down. All three pieces share the 45° turn about Y,
        // so change it on all of them together.
        b.AddCone(1.1f, 1.6f, 4, Palette.Gold, ModelKit.TRS(new Vector3(0, 0.8f, 0), new Vector3(180, 45, 0), Vector3.One));
        // Spans y 1.5 to 2.9, and the rim covers 2.86 to 3.04, overlapping it so the shaft's top
        // is closed.
        b.AddBox(new Vector3(0.8f, 1.4f, 0.8f), Palette.Gold, ModelKit.TRS(new Vector3(0, 2.2f, 0), new Vector3(0, 45, 0), Vector3.One));
        b.AddBox(new Vector3(0.9f, 0.18f, 0.9f), Palette.BoxRed, ModelKit.TRS(new Vector3(0, 2.95f, 0), new Vector3(0, 45, 0), Vector3.One));
    });

    /// <summary>The repeated decoration: a small flower bed.</summary>
    public static Mesh FlowerBed => ModelKit.Mesh("deco.flowerbed", b =>
    {
        b.AddBox(new Vector3(1.2f, 0.25f, 1.2f), Palette.Soil, ModelKit.At(0, 0.12f, 0));
        // Each ball's underside is at 0.18 to 0.20, below the soil's top at 0.245, so the flowers
        // look rooted. Keep that overlap when moving them.
        b.AddSphere(0.22f, 7, 5, Palette.Flower1, ModelKit.At(-0.3f, 0.4f, -0.3f));
        b.AddSphere(0.22f, 7, 5, Palette.Flower2, ModelKit.At(0.3f, 0.4f, -0.25f));
        b.AddSphere(0.22f, 7, 5, Palette.Flower3, ModelKit.At(0f, 0.42f, 0.3f));
        b.AddSphere(0.18f, 7, 5, Palette.CanopyLight, ModelKit.At(0.32f, 0.36f, 0.3f));
    });
}
