/*
 * Builds the forklift, the truck and the forklift's load from boxes, cylinders, spheres and
 * capsules, and describes how the two vehicles move. Register files one builder per name; each
 * builder makes a root, hangs named nodes and mesh parts under it, then attaches a click area and
 * an Animator with a controller held in a static field. The controllers find their moving pieces
 * by node name ("Body", "Lift", "Door"), so those strings must stay equal in builder and motion.
 * Positions are in the vehicle's own space, with y = 0 at the wheels' foot and +Z forward.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Art.Models;

/// <summary>Small shared meshes of effects.</summary>
public static class Effects
{
    /// <summary>A white streak trailing a boosted actor.</summary>
    public static Mesh Streak => ModelKit.Mesh("fx.streak", b => b.AddBox(new Vector3(0.06f, 0.06f, 0.9f), Palette.White));
}

/// <summary>
/// The forklift and the truck (before their parents scale them by 0.7) and the forklift's load
/// looks. Both face +Z. A forklift carries sacks of cocoa on its forks ("BoxPoint"): none, a
/// few, a full stack. A truck's cargo box is open at the top, so a loaded truck shows its boxes.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// Both strings serve here only as the keys a builder is registered under; this class opens no
    /// file at these paths.
    /// </summary>
    public const string Forklift = "FBX/Car/forklift";
    public const string Truck = "FBX/Car/truck";

    /// <summary>
    /// Hands over builders without running them, so a model is put together only when ModelKit
    /// calls its delegate with a parent. Run it before the names are asked for.
    /// </summary>
    public static void Register()
    {
        ModelKit.Register(Forklift, BuildForklift);
        ModelKit.Register(Truck, BuildTruck);
        // The last argument is the number of worker loads, which picks how many sacks Load adds: 0
        // gives a bare root, 1 gives two sacks, 2 gives five sacks and a pile of pods.
        ModelKit.Register(VehicleLoads.ForkliftEmpty, p => Load("load_empty", p, 0));
        ModelKit.Register(VehicleLoads.ForkliftHalf, p => Load("load_half", p, 1));
        ModelKit.Register(VehicleLoads.ForkliftFull, p => Load("load_full", p, 2));
    }

    /// <summary>Every vehicle's wheel.</summary>
    public static Mesh Wheel => ModelKit.Mesh("car.wheel", b =>
    {
        // The 90 degree turn about Z lays the cylinder's axis along X, the axle direction. The
        // radius of 0.42 is also the height at which the forklift mounts its wheels, which puts
        // their lowest point at y = 0.
        b.AddCylinder(0.42f, 0.34f, 12, Palette.Tyre, ModelKit.TRS(Vector3.Zero, new Vector3(0, 0, 90), Vector3.One));
        // The hub is 0.36 long against the tyre's 0.34, so it stands 0.01 out on either side and
        // shows from both; one mesh therefore serves left and right wheels without mirroring.
        b.AddCylinder(0.2f, 0.36f, 8, Palette.Steel, ModelKit.TRS(Vector3.Zero, new Vector3(0, 0, 90), Vector3.One));
    });

    private static Mesh ForkliftBody => ModelKit.Mesh("forklift.body", b =>
    {
        // Chassis and the heavy counterweight at the back.
        b.AddBox(new Vector3(1.9f, 0.7f, 2.6f), Palette.Forklift, ModelKit.At(0, 0.75f, -0.1f));
        // Slightly wider than the 1.9 chassis and reaching back to z = -1.5 where the chassis ends
        // at -1.4, so no side or rear faces share a plane and flicker.
        b.AddBox(new Vector3(1.95f, 0.85f, 0.7f), Palette.ForkliftDark, ModelKit.At(0, 0.85f, -1.15f));
        b.AddBox(new Vector3(2.0f, 0.12f, 2.7f), Palette.MachineDark, ModelKit.At(0, 0.42f, -0.1f));
        // Seat and the overhead guard on four posts.
        b.AddBox(new Vector3(0.8f, 0.25f, 0.7f), Palette.MachineDark, ModelKit.At(0, 1.22f, -0.45f));
        b.AddBox(new Vector3(0.8f, 0.6f, 0.16f), Palette.MachineDark, ModelKit.At(0, 1.5f, -0.8f));
        // Posts are 1.6 tall around y = 1.9, so they run from the chassis top at 1.1 to 2.7 and
        // end inside the roof slab, which spans 2.67 to 2.77. Move the roof and the post height
        // has to follow.
        foreach (var (x, z) in new[] { (-0.85f, 0.55f), (0.85f, 0.55f), (-0.85f, -0.95f), (0.85f, -0.95f) })
            b.AddBox(new Vector3(0.1f, 1.6f, 0.1f), Palette.MachineDark, ModelKit.At(x, 1.9f, z));
        b.AddBox(new Vector3(1.85f, 0.1f, 1.65f), Palette.ForkliftDark, ModelKit.At(0, 2.72f, -0.2f));
        // Steering wheel and lamp.
        b.AddCylinder(0.2f, 0.05f, 10, Palette.Tyre, ModelKit.TRS(new Vector3(0, 1.55f, 0.2f), new Vector3(-40, 0, 0), Vector3.One));
        // The chassis front is at z = 1.2, so each lamp is half sunk and shows 0.05 of its depth.
        b.AddBox(new Vector3(0.22f, 0.16f, 0.1f), Palette.Gold, ModelKit.At(0.6f, 1.15f, 1.2f));
        b.AddBox(new Vector3(0.22f, 0.16f, 0.1f), Palette.Gold, ModelKit.At(-0.6f, 1.15f, 1.2f));
    });

    private static Mesh Mast => ModelKit.Mesh("forklift.mast", b =>
    {
        // Uprights are 2.6 tall around 1.3, which puts the mesh origin at the mast's foot;
        // BuildForklift can then place it by where it stands.
        b.AddBox(new Vector3(0.14f, 2.6f, 0.14f), Palette.MachineDark, ModelKit.At(-0.6f, 1.3f, 0));
        b.AddBox(new Vector3(0.14f, 2.6f, 0.14f), Palette.MachineDark, ModelKit.At(0.6f, 1.3f, 0));
        b.AddBox(new Vector3(1.34f, 0.12f, 0.12f), Palette.MachineDark, ModelKit.At(0, 2.55f, 0));
        b.AddBox(new Vector3(1.34f, 0.12f, 0.12f), Palette.MachineDark, ModelKit.At(0, 1.2f, 0));
    });

    private static Mesh Forks => ModelKit.Mesh("forklift.forks", b =>
    {
        // The origin is the foot of the back plate, and the tines run forward from it to z = 1.5.
        // Raising the "Lift" node therefore carries plate, tines and pallet together.
        b.AddBox(new Vector3(1.3f, 0.6f, 0.1f), Palette.Steel, ModelKit.At(0, 0.3f, 0));
        b.AddBox(new Vector3(0.16f, 0.08f, 1.5f), Palette.Steel, ModelKit.At(-0.4f, 0.04f, 0.75f));
        b.AddBox(new Vector3(0.16f, 0.08f, 1.5f), Palette.Steel, ModelKit.At(0.4f, 0.04f, 0.75f));
        // The pallet spans y 0.08 to 0.18: its underside meets the top of the tines and its top is
        // the height given to "BoxPoint". Change its thickness and that node must move too, or the
        // load floats or sinks.
        b.AddBox(new Vector3(1.3f, 0.1f, 1.4f), Palette.Wood, ModelKit.At(0, 0.13f, 0.8f));
    });

    private static Mesh DriverBody => ModelKit.Mesh("forklift.driver", b =>
    {
        b.AddCapsule(0.24f, 0.62f, 10, 6, Palette.Vest);
        b.AddSphere(0.2f, 10, 6, Palette.Skin, ModelKit.At(0, 0.52f, 0));
        // The helmet is a sphere squashed to 0.6 of its height. Its top reaches 0.6 + 0.21 * 0.6 =
        // 0.726, just over the head's 0.72, so the skin does not poke through.
        b.AddSphere(0.21f, 10, 6, Palette.HazardYellow, ModelKit.TRS(new Vector3(0, 0.6f, 0), Vector3.Zero, new Vector3(1f, 0.6f, 1f)));
    });

    private static GameObject BuildForklift(Transform? parent)
    {
        var root = ModelKit.Root("forklift", parent);
        var t = root.transform;
        // Everything that should bounce hangs under "Body", while the wheels and the streaks hang
        // directly under the root. The drive motion moves "Body" alone, so the wheels keep to the
        // road.
        var body = ModelKit.Node("Body", t, Vector3.Zero);
        var chassis = ModelKit.Part("Chassis", body.transform, ForkliftBody, Vector3.Zero);
        ModelKit.Shadow(chassis, 1.5f, 2.1f);
        ModelKit.Part("Driver", body.transform, DriverBody, new Vector3(0, 1.72f, -0.35f));
        ModelKit.Part("Mast", body.transform, Mast, new Vector3(0, 0.3f, 1.32f));
        // "Lift" is a child of "Body", so raised forks still take part in the bounce. "BoxPoint"
        // is in turn a child of "Lift", so whatever is parented to it rises with the forks.
        var lift = ModelKit.Node("Lift", body.transform, new Vector3(0, 0.28f, 1.45f));
        ModelKit.Part("Forks", lift.transform, Forks, Vector3.Zero);
        ModelKit.Node("BoxPoint", lift.transform, new Vector3(0, 0.18f, 0.8f));
        // Front is +Z and the L wheels are at negative x. The height of 0.42 equals the wheel's
        // radius.
        foreach (var (n, x, z) in new[] { ("WheelFL", -0.95f, 0.8f), ("WheelFR", 0.95f, 0.8f), ("WheelBL", -0.95f, -0.95f), ("WheelBR", 0.95f, -0.95f) })
            ModelKit.Part(n, t, Wheel, new Vector3(x, 0.42f, z));
        // The streaks start behind the counterweight, the nearest reaching forward to z = -1.65.
        // The node is switched off below, so a new forklift shows no streaks until other code
        // activates it.
        var speed = ModelKit.Node("SpeedEffect", t, Vector3.Zero);
        ModelKit.Part("Streak1", speed.transform, Effects.Streak, new Vector3(-0.7f, 0.9f, -2.1f));
        ModelKit.Part("Streak2", speed.transform, Effects.Streak, new Vector3(0.7f, 1.3f, -2.3f));
        ModelKit.Part("Streak3", speed.transform, Effects.Streak, new Vector3(0f, 0.6f, -2.5f));
        speed.SetActive(false);
        // Larger than the forklift itself: at the default zoom a tap anywhere in a 44-pixel square over it takes.
        ModelKit.Clickable(root, new Vector3(0, 1.4f, 0.2f), new Vector3(3.4f, 3.2f, 4.4f));
        var anim = root.AddComponent<Animator>();
        root.AddComponent<AnimatorCulling>();
        anim.controller = ForkliftController;
        return root;
    }

    private static Mesh Sack => ModelKit.Mesh("load.sack", b =>
    {
        // The sack is centred on its origin and 0.36 high, which is why the bottom layer in Load
        // sits at y = 0.18: its underside then rests on the load's own zero.
        b.AddBox(new Vector3(0.58f, 0.36f, 0.62f), Palette.Sack);
        b.AddBox(new Vector3(0.5f, 0.1f, 0.5f), Palette.Sack, ModelKit.At(0, 0.22f, 0));
        b.AddBox(new Vector3(0.12f, 0.1f, 0.12f), Palette.SackTie, ModelKit.At(0, 0.3f, 0));
        // A thin stripe on the +Z side, half sunk into the face at z = 0.31 so that it stays
        // visible.
        b.AddBox(new Vector3(0.3f, 0.02f, 0.02f), Palette.PodDeep, ModelKit.At(0, 0.05f, 0.32f));
    });

    private static Mesh PodPile => ModelKit.Mesh("load.pods", b =>
    {
        // Five pods stand on a circle of radius 0.25, 1.3 radians apart, which takes the last one
        // to 5.2, short of a full turn (6.28). The fifth is lifted by 0.16 to give the pile a top.
        // Each sphere is stretched along Y and then tipped 75 degrees, so the pods lie nearly
        // flat.
        for (var i = 0; i < 5; i++)
        {
            var a = i * 1.3f;
            b.AddSphere(0.16f, 7, 5, i % 2 == 0 ? Palette.PodRipe : Palette.PodDeep,
                ModelKit.TRS(new Vector3(MathF.Cos(a) * 0.25f, 0.1f + (i == 4 ? 0.16f : 0f), MathF.Sin(a) * 0.25f), new Vector3(0, i * 40, 75), new Vector3(0.75f, 1.25f, 0.75f)));
        }
    });

    /// <summary>The forks' load: <paramref name="loads"/> worker loads (0, 1 or 2).</summary>
    private static GameObject Load(string name, Transform? parent, int loads)
    {
        // The root is made before the count is looked at, so an empty load is still a real object
        // that can be attached and removed like the others.
        var root = ModelKit.Root(name, parent);
        var t = root.transform;
        if (loads >= 1)
        {
            ModelKit.Part("Sack1", t, Sack, new Vector3(-0.32f, 0.18f, 0.05f));
            ModelKit.Part("Sack2", t, Sack, new Vector3(0.32f, 0.18f, 0.05f), new Vector3(0, 8, 0));
        }
        // The steps add up: a full load keeps the first two sacks and adds a second row in front,
        // one sack across the middle and the pods on top.
        if (loads >= 2)
        {
            ModelKit.Part("Sack3", t, Sack, new Vector3(-0.3f, 0.18f, 0.72f), new Vector3(0, -6, 0));
            ModelKit.Part("Sack4", t, Sack, new Vector3(0.3f, 0.18f, 0.72f));
            // The underside of this sack is at 0.58 - 0.18 = 0.4, a little below the 0.45
            // shoulders of the sacks beneath, so it looks settled into them.
            ModelKit.Part("Sack5", t, Sack, new Vector3(0f, 0.58f, 0.38f), new Vector3(0, 90, 0));
            ModelKit.Part("Pods", t, PodPile, new Vector3(0f, 0.95f, 0.38f));
        }
        return root;
    }

    /// <summary>Bools "IsMove" (a little bounce on the road) and "IsFull" (the forks ride high).</summary>
    public static readonly AnimatorController ForkliftController = BuildForkliftController();

    /// <summary>
    /// Two bools give four combinations, and each has its own state and one any-state transition
    /// that tests both bools. Just one transition matches at any moment, so the state follows the
    /// bools whichever state came before.
    /// </summary>
    private static AnimatorController BuildForkliftController()
    {
        var c = new AnimatorController("forklift");
        c.AddBool("IsMove").AddBool("IsFull");
        // The pose ignores time and is a constant 0.45 raise, so any gradual rise has to come from
        // the transition's 0.4 duration.
        StateMotion forksUp = (rig, _) => rig.Move("Lift", new Vector3(0, 0.45f, 0));
        // The absolute value keeps the body from dipping below its rest height: it goes from 0 to
        // 0.035 and back each time t grows by pi / 9, about 0.35.
        StateMotion bounce = (rig, t) => rig.Move("Body", new Vector3(0, 0.035f * MathF.Abs(MathF.Sin(t * 9f)), 0));
        c.AddState("Idle", null, 1f);
        c.AddState("Drive", bounce, 1f);
        c.AddState("IdleFull", forksUp, 1f);
        // The two motions can be combined because they write to different nodes, "Body" and
        // "Lift".
        c.AddState("DriveFull", AnimatorMotions.Combine(bounce, forksUp), 1f);
        c.AddAnyStateTransition("Idle").WhenNot("IsMove").WhenNot("IsFull").WithDuration(0.3f);
        c.AddAnyStateTransition("Drive").When("IsMove").WhenNot("IsFull").WithDuration(0.3f);
        c.AddAnyStateTransition("IdleFull").WhenNot("IsMove").When("IsFull").WithDuration(0.4f);
        c.AddAnyStateTransition("DriveFull").When("IsMove").When("IsFull").WithDuration(0.4f);
        c.defaultState = "Idle";
        return c;
    }

    // ---- truck ---------------------------------------------------------------------------------

    /// <summary>What tells one line's truck from the other's: its colours, the badge on each side of its bed and the cases it carries.</summary>
    public readonly record struct TruckLook(string MeshKey, Color Cab, Color Roof, Color Rim, Color Case, Color CaseLid, Action<MeshBuilder, float> SideBadge);

    /// <summary>The chocolate truck: a red cab, gold plates on its sides, red cases with gold lids.</summary>
    private static readonly TruckLook ChocolateTruck = new("truck", Palette.TruckCab, Palette.TruckCab, Palette.TruckCab, Palette.BoxRed, Palette.Gold,
        (b, x) => b.AddBox(new Vector3(0.2f, 0.3f, 0.5f), Palette.Gold, ModelKit.At(x, 1.65f, -1.2f)));

    /// <summary>
    /// The mesh key is built from look.MeshKey and the colours are not part of it, so two looks
    /// with different colours need different keys if meshes are to be shared by key.
    /// </summary>
    private static Mesh TruckCab(in TruckLook look)
    {
        // An "in" parameter cannot be captured by a lambda, so the colours are copied to locals
        // first; the bed, tailgate and cargo meshes do the same.
        var (cab, roof) = (look.Cab, look.Roof);
        return ModelKit.Mesh(look.MeshKey + ".cab", b =>
        {
            b.AddBox(new Vector3(3.0f, 0.5f, 7.8f), Palette.MachineDark, ModelKit.At(0, 0.75f, 0));
            b.AddBox(new Vector3(3.1f, 2.2f, 2.3f), cab, ModelKit.At(0, 2.0f, 2.6f));
            // One slab through the whole cab makes both side windows: it is 3.12 wide against the
            // cab's 3.1 and shows 0.01 on each side.
            b.AddBox(new Vector3(3.12f, 0.9f, 1.2f), Palette.Glass, ModelKit.At(0, 2.55f, 3.25f));
            b.AddBox(new Vector3(2.7f, 0.85f, 0.1f), Palette.Glass, ModelKit.At(0, 2.5f, 3.78f));
            b.AddBox(new Vector3(3.15f, 0.5f, 0.3f), Palette.Steel, ModelKit.At(0, 1.05f, 3.85f));
            b.AddBox(new Vector3(0.45f, 0.3f, 0.08f), Palette.Gold, ModelKit.At(-1.1f, 1.45f, 3.8f));
            b.AddBox(new Vector3(0.45f, 0.3f, 0.08f), Palette.Gold, ModelKit.At(1.1f, 1.45f, 3.8f));
            b.AddBox(new Vector3(3.2f, 0.2f, 2.4f), roof, ModelKit.At(0, 3.15f, 2.55f));
        });
    }

    private static Mesh CargoBed(in TruckLook look)
    {
        var (rim, badge) = (look.Rim, look.SideBadge);
        return ModelKit.Mesh(look.MeshKey + ".bed", b =>
        {
            // An open-topped cargo box: floor, two sides, the front wall; the tailgate is its own part.
            b.AddBox(new Vector3(3.0f, 0.2f, 5.2f), Palette.TruckBox, ModelKit.At(0, 1.1f, -1.2f));
            // The side walls stand on the floor's top at y = 1.2 and end flush with its edge at x
            // = 1.5. The back is left open for the tailgate.
            b.AddBox(new Vector3(0.18f, 1.7f, 5.2f), Palette.TruckBox, ModelKit.At(-1.41f, 2.05f, -1.2f));
            b.AddBox(new Vector3(0.18f, 1.7f, 5.2f), Palette.TruckBox, ModelKit.At(1.41f, 2.05f, -1.2f));
            b.AddBox(new Vector3(3.0f, 1.7f, 0.18f), Palette.TruckBox, ModelKit.At(0, 2.05f, 1.31f));
            b.AddBox(new Vector3(0.2f, 0.35f, 5.22f), rim, ModelKit.At(-1.42f, 2.45f, -1.2f));
            b.AddBox(new Vector3(0.2f, 0.35f, 5.22f), rim, ModelKit.At(1.42f, 2.45f, -1.2f));
            // The badge painter runs once per side, and the sign of x tells it which. 1.52 is the
            // outer face of the rim, so a shape centred there is partly sunk in the wall and
            // partly proud of it.
            badge(b, -1.52f);
            badge(b, 1.52f);
        });
    }

    private static Mesh Tailgate(in TruckLook look)
    {
        var rim = look.Rim;
        return ModelKit.Mesh(look.MeshKey + ".tailgate", b =>
        {
            // The gate is 1.7 tall around 0.85, which puts the origin on its lower edge. That edge
            // is the hinge: the "Door" node rotates about it.
            b.AddBox(new Vector3(3.0f, 1.7f, 0.16f), Palette.TruckBox, ModelKit.At(0, 0.85f, 0));
            b.AddBox(new Vector3(3.02f, 0.3f, 0.18f), rim, ModelKit.At(0, 1.45f, 0));
        });
    }

    /// <summary>Cases stacked in the cargo box.</summary>
    private static Mesh Cargo(in TruckLook look)
    {
        var (box, lid) = (look.Case, look.CaseLid);
        return ModelKit.Mesh(look.MeshKey + ".cargo", b =>
        {
            for (var row = 0; row < 3; row++)
                for (var col = 0; col < 2; col++)
                    for (var layer = 0; layer < 2; layer++)
                    {
                        // Twelve cases: 3 rows, 2 columns, 2 layers, with small gaps because each
                        // step is larger than the case. The upper layer ends at 0.45 + 0.82 + 0.39
                        // = 1.66 above the floor, just under the 1.7 walls. Larger cases or steps
                        // would show through the sides or top.
                        var p = new Vector3(-0.65f + 1.3f * col, 0.45f + 0.82f * layer, -1.55f + 1.45f * row);
                        b.AddBox(new Vector3(1.2f, 0.78f, 1.3f), box, ModelKit.At(p));
                        // The lid colour is a band round the case, from 0.04 to 0.2 above its
                        // centre and 0.01 proud, and not a cover over its top.
                        b.AddBox(new Vector3(1.22f, 0.16f, 1.32f), lid, ModelKit.At(p + new Vector3(0, 0.12f, 0)));
                    }
        });
    }

    /// <summary>
    /// This overload has the one-parameter shape that ModelKit.Register is given; it fixes the name
    /// and the look and leaves the work to the public one.
    /// </summary>
    private static GameObject BuildTruck(Transform? parent) => BuildTruck("truck", parent, ChocolateTruck);

    /// <summary>A truck in <paramref name="look"/>: cab, open bed with its cases, a tailgate that swings open, six wheels, the coin burst and the boost streaks.</summary>
    public static GameObject BuildTruck(string name, Transform? parent, in TruckLook look)
    {
        var root = ModelKit.Root(name, parent);
        var t = root.transform;
        var body = ModelKit.Node("Body", t, Vector3.Zero);
        var cab = ModelKit.Part("Cab", body.transform, TruckCab(look), Vector3.Zero);
        ModelKit.Shadow(cab, 2.3f, 4.6f);
        ModelKit.Part("Bed", body.transform, CargoBed(look), Vector3.Zero);
        // The hinge sits on the rear edge of the bed's floor (z = -1.2 - 2.6 = -3.8, top at 1.2).
        // The tailgate hangs under this node with no offset, so turning "Door" swings it about its
        // lower edge.
        var door = ModelKit.Node("Door", body.transform, new Vector3(0, 1.2f, -3.8f));
        ModelKit.Part("Tailgate", door.transform, Tailgate(look), Vector3.Zero);
        var cargo = ModelKit.Node("Cargo", body.transform, new Vector3(0, 1.2f, -1.2f));
        ModelKit.Part("Cases", cargo.transform, Cargo(look), Vector3.Zero);
        // The shared wheel is scaled by 1.2 to a radius of 0.504, hence the mounting height of
        // 0.5. There is one front axle and two close together at the back.
        foreach (var (n, x, z) in new[] { ("WheelFL", -1.35f, 2.6f), ("WheelFR", 1.35f, 2.6f), ("WheelBL", -1.35f, -2.2f), ("WheelBR", 1.35f, -2.2f), ("WheelCL", -1.35f, -1.2f), ("WheelCR", 1.35f, -1.2f) })
            ModelKit.Part(n, t, Wheel, new Vector3(x, 0.5f, z), scale: new Vector3(1.2f));
        var burst = ModelKit.Effect("CoinBurst", t, new Vector3(0, 3.5f, 0), Palette.Gold, Palette.GoldRim, 0.5f, 7f, 0.9f, 18, gravity: -14f);
        burst.coneAngle = 35f;
        var speed = ModelKit.Node("SpeedEffect", t, Vector3.Zero);
        // Scaled by 1.5 the streak is 1.35 long, so from z = -4.6 it reaches forward to -3.925,
        // just behind the chassis end at -3.9.
        ModelKit.Part("Streak1", speed.transform, Effects.Streak, new Vector3(-1.2f, 1.4f, -4.6f), scale: new Vector3(1.5f));
        ModelKit.Part("Streak2", speed.transform, Effects.Streak, new Vector3(1.2f, 2.2f, -4.9f), scale: new Vector3(1.5f));
        ModelKit.Part("Streak3", speed.transform, Effects.Streak, new Vector3(0f, 1.0f, -5.2f), scale: new Vector3(1.5f));
        speed.SetActive(false);
        // The click box covers the truck from the ground to 3.6, and from z = -4.1 to 4.1 around a
        // body that ends at -3.9 and 4.0.
        ModelKit.Clickable(root, new Vector3(0, 1.8f, 0), new Vector3(3.4f, 3.6f, 8.2f));
        var anim = root.AddComponent<Animator>();
        root.AddComponent<AnimatorCulling>();
        anim.controller = TruckController;
        return root;
    }

    /// <summary>Triggers "isOpen" and "isClose" swing the tailgate down and up.</summary>
    public static readonly AnimatorController TruckController = BuildTruckController();

    /// <summary>
    /// The gate cycles Closed, Open, Closing, Closed. The blends take no time because the poses
    /// meet: Open ends at -100 degrees where Closing starts, and Closing ends at 0, the resting
    /// pose of Closed.
    /// </summary>
    private static AnimatorController BuildTruckController()
    {
        var c = new AnimatorController("truck");
        c.AddTrigger("isOpen").AddTrigger("isClose");
        c.AddState("Closed", null, 1f);
        // The angle runs from 0 to -100 degrees in 0.6, for example -50 at t = 0.3. The clamp and
        // loop: false hold the gate open afterwards, until "isClose" comes.
        c.AddState("Open", (rig, t) => rig.Rotate("Door", new Vector3(-100f * Mathf.Clamp01(t / 0.6f), 0, 0)), 0.6f, loop: false);
        c.AddState("Closing", (rig, t) => rig.Rotate("Door", new Vector3(-100f * (1f - Mathf.Clamp01(t / 0.6f)), 0, 0)), 0.6f, loop: false);
        c.AddTransition("Closed", "Open").When("isOpen").WithDuration(0f);
        c.AddTransition("Open", "Closing").When("isClose").WithDuration(0f);
        // This step needs no trigger: it waits for the closing motion to play through once.
        // "isOpen" can still interrupt it by way of the next transition.
        c.AddTransition("Closing", "Closed").AfterExitTime(1f).WithDuration(0f);
        c.AddTransition("Closing", "Open").When("isOpen").WithDuration(0f);
        c.defaultState = "Closed";
        return c;
    }
}
