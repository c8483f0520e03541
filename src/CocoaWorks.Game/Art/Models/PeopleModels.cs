/*
 * Builds the worker figures out of cached meshes hung on named bone objects, and defines the
 * motions and state machines that move them. Register ties each resource path to a builder; the
 * builder calls Figure, which assembles the bones, attaches the parts and gives the root an
 * Animator with the controller of that trade. Motions find bones by their string names, so the
 * names in Figure and in the motions must stay equal. The controllers are static and shared by the
 * figures of a trade. Static fields initialise from top to bottom, so each motion must stay above
 * the motions and controllers that use it, or they would receive null.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>
/// The people: plantation workers, the dock worker, the factory's porters and its manager. A
/// figure is about 1.55 units tall: legs, a capsule body, a round head, arms hanging from the
/// shoulders, and a prop by trade (straw hat and crate, vest, apron). Bones are child objects
/// the animator moves: "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Crate".
/// </summary>
public static class PeopleModels
{
    /// <summary>
    /// The path is only the lookup key. The object's own name is the separate lower-case string
    /// given to Figure, which also tests it.
    /// </summary>
    public const string Farmer = "FBX/People/farmer";
    public const string DockWorker = "FBX/People/dock_worker";
    public const string Porter = "FBX/People/porter";
    public const string FactoryManager = "FBX/People/factory_manager";

    /// <summary>
    /// Applied to the inner "Figure" node: 1.55 units modelled becomes 1.86 shown.
    /// </summary>
    public const float FigureScale = 1.2f;

    /// <summary>
    /// Only stores builders; a figure is made when a builder runs. The named argument crate: picks
    /// the Figure overload taking a bool rather than the one taking a mesh.
    /// </summary>
    public static void Register()
    {
        ModelKit.Register(Farmer, p => Figure("farmer", p, Palette.Shirt, hat: true, crate: true, FarmerController));
        ModelKit.Register(DockWorker, p => Figure("dock_worker", p, Palette.Vest, hat: false, crate: false, DockController));
        ModelKit.Register(Porter, p => Figure("porter", p, Palette.Apron, hat: false, crate: true, PorterController));
        ModelKit.Register(FactoryManager, p => Figure("factory_manager", p, Palette.Manager, hat: false, crate: false, ManagerController));
    }

    /// <summary>
    /// The colour is part of the cache name. Without it, the first shirt colour built would be
    /// returned for each later figure, since the builder is skipped on a cache hit.
    /// </summary>
    private static Mesh Torso(Color shirt) => ModelKit.Mesh("person.torso." + shirt, b =>
    {
        b.AddCapsule(0.24f, 0.7f, 10, 6, shirt);
        // A trouser band at the hips. With the torso placed at 0.85 its centre is at 0.57, just
        // above the leg pivots at 0.55, so it covers the joint.
        b.AddBox(new Vector3(0.42f, 0.08f, 0.3f), Palette.Trousers, ModelKit.At(0, -0.28f, 0));
    });

    /// <summary>
    /// Modelled with the shoulder at the origin and everything below it, so rotating the arm bone
    /// swings the arm from the shoulder. The hand sits at -0.44.
    /// </summary>
    private static Mesh Arm(Color sleeve) => ModelKit.Mesh("person.arm." + sleeve, b =>
    {
        b.AddCapsule(0.075f, 0.46f, 6, 4, sleeve, ModelKit.At(0, -0.2f, 0));
        b.AddSphere(0.075f, 6, 4, Palette.Skin, ModelKit.At(0, -0.44f, 0));
    });

    /// <summary>
    /// The origin is the hip, for the same reason as the arm. The shoe's underside is at -0.54, so
    /// with the hip at 0.55 the sole rests about 0.01 above the ground.
    /// </summary>
    private static Mesh Leg => ModelKit.Mesh("person.leg", b =>
    {
        b.AddCapsule(0.09f, 0.5f, 6, 4, Palette.Trousers, ModelKit.At(0, -0.25f, 0));
        b.AddBox(new Vector3(0.16f, 0.08f, 0.24f), Palette.Shoe, ModelKit.At(0, -0.5f, 0.03f));
    });

    private static Mesh Head => ModelKit.Mesh("person.head", b =>
    {
        b.AddSphere(0.2f, 10, 6, Palette.Skin);
        // Hair is a slightly larger ball, flattened and moved up and back. At the front it reaches
        // 0.165 against the skin's 0.2, so the face stays visible while the crown is covered.
        b.AddSphere(0.205f, 10, 6, Palette.Hair, ModelKit.TRS(new Vector3(0, 0.05f, -0.03f), Vector3.Zero, new Vector3(1f, 0.75f, 0.95f)));
        b.AddBox(new Vector3(0.05f, 0.05f, 0.03f), Palette.Shoe, ModelKit.At(-0.07f, 0.02f, 0.19f));
        b.AddBox(new Vector3(0.05f, 0.05f, 0.03f), Palette.Shoe, ModelKit.At(0.07f, 0.02f, 0.19f));
    });

    /// <summary>
    /// The band's radius of 0.205 is just over the crown's 0.2 base; at an equal or smaller radius
    /// the crown could hide it.
    /// </summary>
    private static Mesh Hat => ModelKit.Mesh("person.hat", b =>
    {
        b.AddCylinder(0.36f, 0.04f, 12, Palette.Straw);
        b.AddFrustum(0.2f, 0.12f, 0.16f, 10, Palette.Straw, ModelKit.At(0, 0.09f, 0));
        b.AddCylinder(0.205f, 0.04f, 10, Palette.FactoryRoof, ModelKit.At(0, 0.04f, 0));
    });

    /// <summary>
    /// Cached per colour like the torso. The peak is the box pushed towards +Z, the side the eyes
    /// are on.
    /// </summary>
    private static Mesh Cap(Color c) => ModelKit.Mesh("person.cap." + c, b =>
    {
        b.AddSphere(0.21f, 10, 6, c, ModelKit.TRS(new Vector3(0, 0.08f, 0), Vector3.Zero, new Vector3(1f, 0.55f, 1f)));
        b.AddBox(new Vector3(0.26f, 0.03f, 0.16f), c, ModelKit.At(0, 0.06f, 0.2f));
    });

    /// <summary>The worker's crate of cocoa pods, carried in front.</summary>
    public static Mesh Crate => ModelKit.Mesh("person.crate", b =>
    {
        b.AddBox(new Vector3(0.5f, 0.26f, 0.36f), Palette.Wood);
        b.AddBox(new Vector3(0.52f, 0.05f, 0.38f), Palette.WoodDark, ModelKit.At(0, -0.06f, 0));
        // Three pods lying nearly on their sides, in a zigzag: x is -0.14, 0, 0.14 and z is -0.03,
        // 0.03, -0.03.
        for (var i = 0; i < 3; i++)
            b.AddSphere(0.1f, 7, 5, Palette.PodRipe, ModelKit.TRS(new Vector3(-0.14f + 0.14f * i, 0.15f, (i % 2) * 0.06f - 0.03f), new Vector3(0, 0, 80), new Vector3(0.7f, 1.2f, 0.7f)));
    });

    /// <summary>
    /// Turns the yes/no choice into the standard crate mesh or null, then hands over to the
    /// overload that does the building.
    /// </summary>
    internal static GameObject Figure(string name, Transform? parent, Color shirt, bool hat, bool crate, AnimatorController controller) =>
        Figure(name, parent, shirt, hat, crate ? Crate : null, controller);

    /// <summary>A worker figure carrying <paramref name="carried"/> in front (none: empty-handed).</summary>
    internal static GameObject Figure(string name, Transform? parent, Color shirt, bool hat, Mesh? carried, AnimatorController controller)
    {
        // The root keeps its own scale untouched, because the size increase sits on the child
        // below; callers can place or scale the root without losing it.
        var root = ModelKit.Root(name, parent);
        // The figure is modelled 1.55 tall and shown a fifth larger, so it reads beside the trees.
        var t = ModelKit.Node("Figure", root.transform, Vector3.Zero).transform;
        t.localScale = new Vector3(FigureScale);
        // Head, arms and load hang from Body, while the legs hang from the figure node. Bending or
        // bobbing Body therefore leaves the feet where they are.
        var body = ModelKit.Node("Body", t, Vector3.Zero);
        var torso = ModelKit.Part("Torso", body.transform, Torso(shirt), new Vector3(0, 0.85f, 0));
        // The shadow is set on the torso because Shadow needs a MeshRenderer on the object itself
        // and does nothing on an empty node.
        ModelKit.Shadow(torso, 0.42f, 0.42f);
        // Head is both bone and mesh: the hat or cap is its child, so a head turn carries it
        // along.
        var head = ModelKit.Part("Head", body.transform, Head, new Vector3(0, 1.36f, 0));
        if (hat) ModelKit.Part("Hat", head.transform, PeopleModels.Hat, new Vector3(0, 0.14f, 0), new Vector3(-6, 0, 0));
        else ModelKit.Part("Cap", head.transform, Cap(shirt), new Vector3(0, 0.06f, 0));
        // The bone stands at the shoulder and the mesh is a child at zero, so motions turn the
        // bone and never touch the mesh's own placement.
        var armL = ModelKit.Node("ArmL", body.transform, new Vector3(-0.3f, 1.12f, 0));
        ModelKit.Part("ArmMeshL", armL.transform, Arm(shirt), Vector3.Zero);
        var armR = ModelKit.Node("ArmR", body.transform, new Vector3(0.3f, 1.12f, 0));
        ModelKit.Part("ArmMeshR", armR.transform, Arm(shirt), Vector3.Zero);
        if (carried != null)
        {
            // The bone is called "Crate" whatever mesh is carried, since the motions look it up by
            // that name. It exists only when there is a load, though Idle, Walk and others name it
            // for figures built without one.
            var c = ModelKit.Node("Crate", body.transform, new Vector3(0, 0.88f, 0.36f));
            ModelKit.Part("CrateMesh", c.transform, carried, Vector3.Zero);
        }
        var legL = ModelKit.Node("LegL", t, new Vector3(-0.11f, 0.55f, 0));
        ModelKit.Part("LegMeshL", legL.transform, Leg, Vector3.Zero);
        var legR = ModelKit.Node("LegR", t, new Vector3(0.11f, 0.55f, 0));
        ModelKit.Part("LegMeshR", legR.transform, Leg, Vector3.Zero);
        // Chosen by object name, so passing another name to Figure drops the picking effect. With
        // a burst of 0 and a rate of 6 the emitter loops, and its particle cap is max(16, 4 + 8) =
        // 16. It does not start by itself.
        if (name == "farmer")
        {
            var pick = ModelKit.Effect("PickEffect", t, new Vector3(0, 1.5f, 0.5f), Palette.CanopyLight, Palette.PodRipe, 0.16f, 2.2f, 0.7f, 0, rate: 6f);
            pick.coneAngle = 60f;
        }
        // The two streaks trail behind the figure at negative z and stay hidden until this node is
        // activated.
        var speed = ModelKit.Node("SpeedEffect", t, Vector3.Zero);
        ModelKit.Part("Streak1", speed.transform, Effects.Streak, new Vector3(-0.25f, 0.7f, -0.6f));
        ModelKit.Part("Streak2", speed.transform, Effects.Streak, new Vector3(0.25f, 1.0f, -0.75f));
        speed.SetActive(false);
        // Added once all bones are in place. The controller assigned is the shared static
        // instance, so editing it at run time would affect the other figures using it.
        var anim = root.AddComponent<Animator>();
        root.AddComponent<AnimatorCulling>();
        anim.controller = controller;
        return root;
    }

    // ---- motions ------------------------------------------------------------------------------

    private static readonly StateMotion HideCrate = (rig, _) => rig.Scale("Crate", Vector3.Zero);

    /// <summary>
    /// The legs use the same swing with an offset of 0.5 between them, so they alternate. Body bobs
    /// at twice the frequency, once per step: 2.2 for the legs gives 4.4 for the body.
    /// </summary>
    private static StateMotion LegsWalk(float frequency) => AnimatorMotions.Combine(
        AnimatorMotions.Swing("LegL", Vector3.UnitX, 32f, frequency),
        AnimatorMotions.Swing("LegR", Vector3.UnitX, 32f, frequency, 0.5f),
        AnimatorMotions.Bob("Body", 0.07f, frequency * 2f));

    /// <summary>
    /// HideCrate scales the load to zero, so a figure that owns a crate looks empty-handed in this
    /// pose.
    /// </summary>
    internal static readonly StateMotion Idle = AnimatorMotions.Combine(AnimatorMotions.Sway("Body", 2.5f, 0.4f), HideCrate);

    /// <summary>
    /// ArmL has the 0.5 offset that LegR has, and ArmR none like LegL, so each arm swings with the
    /// opposite leg.
    /// </summary>
    internal static readonly StateMotion Walk = AnimatorMotions.Combine(
        LegsWalk(2.2f),
        AnimatorMotions.Swing("ArmL", Vector3.UnitX, 28f, 2.2f, 0.5f),
        AnimatorMotions.Swing("ArmR", Vector3.UnitX, 28f, 2.2f),
        HideCrate);

    /// <summary>
    /// Leaves HideCrate out on purpose of showing the load; the arms are held up at 75 instead of
    /// swinging.
    /// </summary>
    private static readonly StateMotion Carry = AnimatorMotions.Combine(LegsWalk(2.2f), AnimatorMotions.Lift("ArmL", "ArmR", 75f));

    private static readonly StateMotion Hold = AnimatorMotions.Combine(AnimatorMotions.Lift("ArmL", "ArmR", 75f), AnimatorMotions.Sway("Body", 2f, 0.4f));

    /// <summary>
    /// The body bobs at 3.2, twice the arm frequency of 1.6, giving one dip for each half of the
    /// arm cycle.
    /// </summary>
    private static readonly StateMotion Pick = AnimatorMotions.Combine(
        AnimatorMotions.Pick("ArmL", "ArmR", 130f, 1.6f),
        AnimatorMotions.Bob("Body", 0.04f, 3.2f),
        (rig, t) => rig.Rotate("Head", new Vector3(-18f, 0, 0)),
        HideCrate);

    /// <summary>
    /// The crate shrinks away as it is put down: scale 1 at t = 0, 0.5 at 0.225 and 0 from 0.45 on.
    /// Max stops it going negative, which would turn the mesh inside out. The state lasts 0.6, so
    /// the load is gone before it ends.
    /// </summary>
    private static readonly StateMotion PutDown = AnimatorMotions.Combine(
        AnimatorMotions.Bend("Body", 28f, 0.6f),
        (rig, t) => rig.Scale("Crate", new Vector3(MathF.Max(0f, 1f - t / 0.45f))),
        AnimatorMotions.Lift("ArmL", "ArmR", 50f));

    /// <summary>
    /// The raised arm rocks between 130 and 170 degrees.
    /// </summary>
    internal static readonly StateMotion Wave = AnimatorMotions.Combine(
        (rig, t) => rig.Rotate("ArmR", new Vector3(0, 0, 150f + 20f * MathF.Sin(t * 9f))),
        HideCrate);

    internal static readonly StateMotion Stretch = AnimatorMotions.Combine(
        (rig, t) =>
        {
            // Half a sine wave, so the arms go up and come back: 0 at t = 0, 160 at 0.6, 0 again
            // at 1.2. The clamp holds them down after that. Opposite signs below mirror the two
            // arms.
            var a = 160f * MathF.Sin(Mathf.Clamp01(t / 1.2f) * MathF.PI);
            rig.Rotate("ArmL", new Vector3(0, 0, -a));
            rig.Rotate("ArmR", new Vector3(0, 0, a));
        },
        HideCrate);

    /// <summary>
    /// The head has not returned to centre when a 1.2 long gesture ends (about -18 degrees), so the
    /// blend back to Idle covers the rest.
    /// </summary>
    internal static readonly StateMotion LookAround = AnimatorMotions.Combine(
        (rig, t) => rig.Rotate("Head", new Vector3(0, 40f * MathF.Sin(t * 3f), 0)),
        HideCrate);

    private static readonly StateMotion Tap = AnimatorMotions.Combine(
        AnimatorMotions.Swing("LegR", Vector3.UnitX, 14f, 3f),
        (rig, _) => rig.Rotate("ArmL", new Vector3(0, 0, -20f)),
        HideCrate);

    private static readonly StateMotion Hop = AnimatorMotions.Combine(AnimatorMotions.Bounce("Body", 0.18f, 0.08f, 1.6f), HideCrate);

    private static readonly StateMotion Lifting = AnimatorMotions.Combine(
        AnimatorMotions.Bend("Body", 35f, 1.2f),
        AnimatorMotions.Lift("ArmL", "ArmR", 70f));

    /// <summary>Parameters "IsMove", "IsHaveCocoa", "IsPick" and the trigger "DownAcitve" (putting the load down).</summary>
    public static readonly AnimatorController FarmerController = BuildFarmer();

    /// <summary>
    /// Three bools choose the steady state and the trigger interrupts with Down. IsPick wins over
    /// the other two, because Carry, Walk and Hold all require it to be off.
    /// </summary>
    private static AnimatorController BuildFarmer()
    {
        var c = new AnimatorController("farmer");
        // The trigger's spelling is part of the contract: it must match in the transition below
        // and in any code that fires it.
        c.AddBool("IsMove").AddBool("IsHaveCocoa").AddBool("IsPick").AddTrigger("DownAcitve");
        c.AddState("Idle", Idle, 2.5f);
        // One stride: the length is 1 / 2.2, about 0.45, matching the swing frequency so that the
        // loop closes on a whole cycle. Change both together.
        c.AddState("Walk", Walk, 1f / 2.2f);
        c.AddState("Carry", Carry, 1f / 2.2f);
        c.AddState("Hold", Hold, 2.5f);
        c.AddState("Pick", Pick, 1f / 1.6f);
        c.AddState("Down", PutDown, 0.6f, loop: false);
        c.AddAnyStateTransition("Down").When("DownAcitve").WithDuration(0.1f);
        // Down takes no bool to leave; it plays to its end and then goes to Idle, from which the
        // bools pick the next state.
        c.AddTransition("Down", "Idle").AfterExitTime(1f).WithDuration(0.15f);
        c.AddAnyStateTransition("Pick").When("IsPick").WithDuration(0.15f);
        c.AddAnyStateTransition("Carry").When("IsMove").When("IsHaveCocoa").WhenNot("IsPick");
        c.AddAnyStateTransition("Walk").When("IsMove").WhenNot("IsHaveCocoa").WhenNot("IsPick");
        c.AddAnyStateTransition("Hold").WhenNot("IsMove").When("IsHaveCocoa").WhenNot("IsPick");
        // Idle takes the one combination left over, all three bools off. Of the eight
        // combinations, four go to Pick and one each to Carry, Walk, Hold and Idle. Down is left
        // out because it has its own exit.
        foreach (var from in new[] { "Walk", "Carry", "Hold", "Pick" })
            c.AddTransition(from, "Idle").WhenNot("IsMove").WhenNot("IsHaveCocoa").WhenNot("IsPick").WithDuration(0.2f);
        c.defaultState = "Idle";
        return c;
    }

    /// <summary>The dock worker: gestures on "Idle_1" … "Idle_6", and the state "down" (taking a load).</summary>
    public static readonly AnimatorController DockController = BuildDock();

    /// <summary>
    /// Each gesture is a one-shot that starts from a trigger and falls back to Idle when it has
    /// played through.
    /// </summary>
    private static AnimatorController BuildDock()
    {
        var c = new AnimatorController("dock_worker");
        c.AddState("Idle", Idle, 2.5f);
        // No transition leads here, so the state has to be played by name; afterwards it returns
        // to Idle by itself.
        c.AddState("down", Lifting, 1.2f, loop: false);
        c.AddTransition("down", "Idle").AfterExitTime(1f);
        // Wave fills both the first and last slot. The loop below counts to 6, so the array must
        // keep at least that many entries.
        var gestures = new[] { Wave, Stretch, LookAround, Tap, Hop, Wave };
        for (var i = 0; i < 6; i++)
        {
            // One string serves as both trigger and state name: i = 0 gives "Idle_1", i = 5 gives
            // "Idle_6".
            var trigger = "Idle_" + (i + 1);
            c.AddTrigger(trigger);
            c.AddState(trigger, gestures[i], 1.2f, loop: false);
            c.AddAnyStateTransition(trigger).When(trigger).WithDuration(0.15f);
            c.AddTransition(trigger, "Idle").AfterExitTime(1f).WithDuration(0.2f);
        }
        c.defaultState = "Idle";
        return c;
    }

    /// <summary>A porter: the trigger "Move" carries a box onto the store's stack.</summary>
    public static readonly AnimatorController PorterController = BuildPorter();

    /// <summary>
    /// Idle hides the crate, so it shows only during Move, and there only while t is below 1.1. It
    /// vanishes 0.3 before the 1.4 long state ends, as if set down.
    /// </summary>
    private static AnimatorController BuildPorter()
    {
        var c = new AnimatorController("porter");
        c.AddTrigger("Move");
        c.AddState("Idle", Idle, 2.5f);
        c.AddState("Move", AnimatorMotions.Combine(
            AnimatorMotions.Lift("ArmL", "ArmR", 80f),
            AnimatorMotions.Swing("LegL", Vector3.UnitX, 26f, 2.5f),
            AnimatorMotions.Swing("LegR", Vector3.UnitX, 26f, 2.5f, 0.5f),
            AnimatorMotions.Bob("Body", 0.05f, 5f),
            (rig, t) => rig.Scale("Crate", new Vector3(t < 1.1f ? 1f : 0f))), 1.4f, loop: false);
        c.AddAnyStateTransition("Move").When("Move").WithDuration(0.1f);
        c.AddTransition("Move", "Idle").AfterExitTime(1f);
        c.defaultState = "Idle";
        return c;
    }

    /// <summary>The factory manager's states: arms down, raising, arms up (gesturing), a glance at the glasses, lowering.</summary>
    public static readonly AnimatorController ManagerController = BuildManager();

    /// <summary>
    /// There are no parameters or transitions, so states are played by name and the strings must
    /// not change. The poses join up: raising ends at 120 degrees, the gesture starts at 120, and
    /// lowering starts at 120 and ends at 0.
    /// </summary>
    private static AnimatorController BuildManager()
    {
        var c = new AnimatorController("factory_manager");
        c.AddState("fangshouxunhuan", Idle, 2.5f);
        c.AddState("taishou", (rig, t) =>
        {
            var a = 120f * Mathf.Clamp01(t);
            rig.Rotate("ArmL", new Vector3(0, 0, -a));
            rig.Rotate("ArmR", new Vector3(0, 0, a));
        }, 1f, loop: false);
        c.AddState("taishouxunhuan", (rig, t) =>
        {
            // Swings between 105 and 135 degrees around the raised pose.
            var a = 120f + 15f * MathF.Sin(t * 6f);
            rig.Rotate("ArmL", new Vector3(0, 0, -a));
            rig.Rotate("ArmR", new Vector3(0, 0, a));
        }, 1f);
        c.AddState("qiaodimoyanjing", (rig, t) =>
        {
            rig.Rotate("ArmR", new Vector3(-150f, 0, 20f));
            rig.Rotate("Head", new Vector3(8f * MathF.Sin(t * 4f), 0, 0));
        }, 1f);
        c.AddState("fangshou", (rig, t) =>
        {
            // The raising formula run backwards; the clamp keeps the arms at 0 if t passes 1.
            var a = 120f * (1f - Mathf.Clamp01(t));
            rig.Rotate("ArmL", new Vector3(0, 0, -a));
            rig.Rotate("ArmR", new Vector3(0, 0, a));
        }, 1f, loop: false);
        c.defaultState = "fangshouxunhuan";
        return c;
    }
}
