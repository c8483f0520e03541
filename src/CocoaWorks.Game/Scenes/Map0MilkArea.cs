/*
 * Turns the layout's coordinates into scene objects and hands them to the scripts that run the
 * milk line. Build passes its manager two prefabs as callbacks, BuildLocked and BuildLine, and
 * keeps the hay and the lock signs outside both, as objects the manager holds by reference.
 * BuildLine runs one helper after another under a common root. Two ways of placing are mixed:
 * below a root set with f.Put, local positions are plain layout coordinates, while
 * transform.position takes a point already converted by f.P. Routes reach the scripts as a parent
 * transform with one child per point, in layout order.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;
using L = CocoaWorks.Game.Scenes.Map0Layout;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Map 0's milk line. While it is locked: a building site where the milk factory will stand, a
/// fenced empty meadow and two turning lock signs. Once bought (<see cref="MCMangager"/>), the
/// line itself: the pasture with its cows and milk submit points, the pickups' lanes and dock,
/// the milk factory with its tanks, belts, porter and store, the liquor pipe from the dark
/// factory, and the milk trucks' queue, bay and gate.
/// </summary>
public static class Map0MilkArea
{
    public const string LinePath = "Scene/Map0/MilkLine";
    public const string LockedPath = "Scene/Map0/MilkLocked";

    /// <summary>
    /// Base height of the road surfaces. The dirt path and the return lane are offset from it so
    /// that they do not share a plane with the strip beside them, which would flicker.
    /// </summary>
    private const float RoadTop = 0.06f;

    /// <summary>The milk line's area, placed in its own frame <paramref name="f"/>; the liquor pipe reaches the dark factory in <paramref name="line"/>'s.</summary>
    public static void Build(LineFrame f, LineFrame line)
    {
        var area = new GameObject("MilkArea");
        f.Put(area.transform, L.MilkArea);
        // The manager gets both states as callbacks, so it decides when either is built. They
        // capture the frames given here, so these are the ones used however late that happens.
        var manager = new MCMangager
        {
            decoration = new Prefab(LockedPath, p => BuildLocked(p, f)),
            areas = new Prefab(LinePath, p => BuildLine(p, f, line)),
        };

        // The meadow's hay waits for the cows (gone once the line is bought).
        var hay = new GameObject("WaitingHay");
        f.Put(hay.transform, Vector3.Zero);
        // The bales zigzag around L.Pasture: i = 0 to 3 gives x offsets -5, -1.5, 2 and 5.5, z
        // offsets -4, -1, -4 and -1, and yaws of 0, 25, 50 and 75 degrees.
        for (var i = 0; i < 4; i++)
            ModelKit.Part("Hay_" + i, hay.transform, MilkModels.HayBale, L.Pasture + new Vector3(-5f + 3.5f * i, 0f, (i % 2) * 3f - 4f), new Vector3(0, 25 * i, 0));
        manager.decoration_2 = hay;

        (manager.lockGO, manager.lockNull, manager.lockUP, manager.lockClick) = LockSign("FactoryLock", f.P(L.FactoryLock), f);
        (manager.cowLockGO, manager.cowLockNull, manager.cowLockUP, manager.cowLockClick) = LockSign("PastureLock", f.P(L.PastureLock), f);
        // Attached last, once the prefabs, the hay and both signs are set, so nothing that runs on
        // attaching can find the manager half filled.
        area.AddComponent(manager);
    }

    /// <summary>
    /// Builds a post with its boards and tap box and returns the parts the manager needs. The
    /// element called sign is the whole post, not the board node, so hiding it takes the boards and
    /// the tap box along.
    /// </summary>
    private static (GameObject sign, GameObject notYet, GameObject affordable, GameObject click) LockSign(string name, Vector3 at, LineFrame f)
    {
        var post = new GameObject(name + "Post");
        post.transform.position = at;
        // The boards and the tap box are children of the post, so this one rotation turns them all
        // with the frame.
        if (!f.IsIdentity) post.transform.rotation = f.Rotation;
        ModelKit.Part("Post", post.transform, MilkModels.LockPost, Vector3.Zero, scale: new Vector3(1.2f, 1f, 1.2f));
        var sign = ModelKit.Node(name, post.transform, new Vector3(0, 4.9f, 0));
        sign.transform.localScale = new Vector3(1.5f);
        // Both boards hang at the same spot under one scaled node, so the affordable one starts
        // hidden; whoever shows it has to hide this one.
        var notYet = ModelKit.Part("Null", sign.transform, MilkModels.LockBoard(Palette.Stone, Palette.MachineDark), Vector3.Zero);
        var affordable = ModelKit.Part("Up", sign.transform, MilkModels.LockBoard(Palette.Gold, Palette.Go), Vector3.Zero);
        affordable.SetActive(false);
        var click = new GameObject(name + "Click", post.transform);
        // The box is centred 3 above the post's foot and is 6.5 high, so it runs from -0.25 to
        // 6.25 and takes in the sign's node at 4.9.
        ModelKit.Clickable(click, new Vector3(0, 3f, 0), new Vector3(4f, 6.5f, 4f));
        // The post goes with the sign when the line is bought.
        click.transform.SetParent(post.transform, true);
        return (post, notYet, affordable, click);
    }

    // ---- locked -------------------------------------------------------------------------------

    private static GameObject BuildLocked(Transform? parent, LineFrame f)
    {
        var root = ModelKit.Root("MilkLocked", parent);
        // Only the root carries the frame's origin and turn, so the site and the fence must stay
        // below it to land in the right place.
        f.Put(root.transform, Vector3.Zero);
        ModelKit.Part("Site", root.transform, MilkModels.BuildingSite, L.MilkFactory);
        Fence(root.transform);
        return root;
    }

    /// <summary>
    /// Rings the pasture with pieces 3 apart, each centred 1.5 into its stretch. It serves both the
    /// locked meadow and the bought line, and uses layout coordinates as local positions, so the
    /// parent must stand in the milk frame without an offset of its own.
    /// </summary>
    private static void Fence(Transform parent)
    {
        // The 0.5 margin drops a last piece that would cover half a unit or less. A side 18.4 long
        // gets 6 pieces, starting at 0 to 15, since 18 < 17.9 fails; a side 20 long gets 7, the
        // last reaching 1 past the corner.
        for (var x = L.PastureWest; x < L.PastureEast - 0.5f; x += 3f)
        {
            ModelKit.Part("Fence", parent, BuildingModels.FencePiece, new Vector3(x + 1.5f, 0, L.PastureNorth), new Vector3(0, 90, 0));
            ModelKit.Part("Fence", parent, BuildingModels.FencePiece, new Vector3(x + 1.5f, 0, L.PastureSouth), new Vector3(0, 90, 0));
        }
        // These sides run along Z, so the pieces keep their model's own direction, where the north
        // and south ones needed 90 degrees.
        for (var z = L.PastureSouth; z < L.PastureNorth - 0.5f; z += 3f)
        {
            ModelKit.Part("Fence", parent, BuildingModels.FencePiece, new Vector3(L.PastureWest, 0, z + 1.5f), Vector3.Zero);
            ModelKit.Part("Fence", parent, BuildingModels.FencePiece, new Vector3(L.PastureEast, 0, z + 1.5f), Vector3.Zero);
        }
    }

    // ---- the line -----------------------------------------------------------------------------

    private static GameObject BuildLine(Transform? parent, LineFrame f, LineFrame line)
    {
        var root = ModelKit.Root("MilkLine", parent);
        f.Put(root.transform, Vector3.Zero);
        var t = root.transform;
        // The ground and pipe meshes are already made in the milk line's coordinates, so both
        // parts sit at zero under the root.
        ModelKit.Part("Ground", t, Ground, Vector3.Zero);
        ModelKit.Part("LiquorPipe", t, LiquorPipe(f, line), Vector3.Zero);
        BuildPasture(t, f);
        var points = BuildSubmitPoints(t, f);
        BuildPickups(t, points, f);
        BuildFactory(t, f);
        BuildTrucks(t, f);
        CoinPop.Prepare(16); // milk trucks pay too
        return root;
    }

    /// <summary>
    /// The liquor pipe, in the milk line's coordinates: map 0's straight run (longer where the milk
    /// line stands further south), or, where the milk line is turned, out of the dark factory's
    /// south wall, along the yard, round the milk factory's west side to its inlet.
    /// </summary>
    private static Mesh LiquorPipe(LineFrame f, LineFrame line)
    {
        // Both lines share one frame, so the layout's own run fits without any conversion.
        if (f.Turns == line.Turns && f.Origin == line.Origin) return MilkModels.LiquorPipe("milk.pipe.map0", L.LiquorPipe);
        // The pipe starts in the dark factory's frame and ends in the milk line's. line.P takes
        // the start to the world and f.Local brings it into f, so both ends can be compared and
        // joined in one space.
        var from = f.Local(line.P(L.LiquorPipe[0]));
        var to = L.LiquorPipe[^1];
        // With equal turns and the ends within 0.01 in X, a straight run is enough. An unturned
        // line that is shifted sideways fails this test and takes the bent route below. The
        // start's Z in the mesh name keeps runs of different length apart.
        if (f.Turns == line.Turns && MathF.Abs(from.X - to.X) < 0.01f)
            return MilkModels.LiquorPipe("milk.pipe.z" + from.Z, new[] { from, (from + to) * 0.5f, to });
        // The step of 6.4 towards -Z is added in the dark factory's coordinates before the
        // conversion, so the pipe leaves the wall squarely however the milk line is turned.
        var outOfYard = f.Local(line.P(L.LiquorPipe[0] + new Vector3(0f, 0f, -6.4f)));
        var name = "milk.pipe." + f.Turns + "." + f.Origin.X + "." + f.Origin.Z;
        // This is 4 beyond the west edge of the factory's tap box, which is 20 wide and so reaches
        // 10 to each side. The pipe goes along this side, turns in 2 north of the inlet and ends
        // in it along Z.
        var side = L.MilkFactory.X - 14f;
        return MilkModels.LiquorPipe(name, new[]
        {
            from, outOfYard, new Vector3(side, to.Y, outOfYard.Z), new Vector3(side, to.Y, to.Z + 2f), new Vector3(to.X, to.Y, to.Z + 2f), to,
        });
    }

    /// <summary>
    /// One mesh for the whole floor, in layout coordinates. This property hides the drawing class
    /// of the same name, hence the qualified Art.Models.Ground in the body.
    /// </summary>
    private static Mesh Ground => ModelKit.Mesh("map0.milk.ground", b =>
    {
        // The pasture's grass, a little greener than the island's.
        Art.Models.Ground.Tiles(b, L.PastureWest, L.PastureSouth, L.PastureEast, L.PastureNorth, 4f, Palette.CanopyLight, Palette.Grass, 0.03f);
        // The pickups' lanes and the yard before the milk dock.
        Art.Models.Ground.Ribbon(b, new Vector2[] { new(46f, -64f), new(46f, -94f), new(43f, -97f), new(38f, -96f) }, 2.8f, Palette.Gravel, RoadTop);
        Art.Models.Ground.Ribbon(b, new Vector2[] { new(49.2f, -64f), new(49.2f, -92f), new(47f, -96.5f) }, 2.6f, Palette.Gravel, RoadTop);
        // The lane at x = 49.2 is 2.6 wide and reaches 50.5, while this path at x = 52 is 3.4 wide
        // and starts at 50.3. Lying 0.01 lower, it lets the gravel win where they overlap.
        Art.Models.Ground.Ribbon(b, new Vector2[] { new(52f, -66f), new(52f, -81f) }, 3.4f, Palette.DirtPath, RoadTop - 0.01f);
        // The milk trucks' roads: the queue, the lanes past the gate, the bay, the return lane.
        Art.Models.Ground.Ribbon(b, new Vector2[] { new(10f, -64.5f), new(10f, -112f), new(12f, -121f), new(17f, L.MilkEntryLaneZ), new(33f, L.MilkEntryLaneZ) }, 3.6f, Palette.Road, RoadTop);
        // The queue's road and this return lane run 3 apart, at x = 10 and 7, but are 3.6 wide, so
        // they overlap from 8.2 to 8.8. The extra 0.005 puts the return lane on top.
        Art.Models.Ground.Ribbon(b, new Vector2[] { new(26f, -113f), new(26f, -121f), new(24.5f, -126f), new(20f, L.MilkExitLaneZ), new(9f, L.MilkExitLaneZ), new(7f, -124f), new(7f, -64.5f) }, 3.6f, Palette.Road, RoadTop + 0.005f);
        // Dashes lie 0.02 up, which clears the return lane's 0.005 as well.
        Art.Models.Ground.Dashes(b, new Vector2[] { new(10f, -66f), new(10f, -110f) }, 3f, 1.2f, 0.14f, Palette.LaneMark, RoadTop + 0.02f);
        Art.Models.Ground.Dashes(b, new Vector2[] { new(7f, -66f), new(7f, -122f) }, 3f, 1.2f, 0.14f, Palette.LaneMark, RoadTop + 0.02f);
        // The bay's lines.
        b.AddBox(new Vector3(0.25f, 0.02f, 6f), Palette.LaneMark, ModelKit.At(L.MilkBay.X - 2.4f, RoadTop + 0.03f, L.MilkBay.Z - 0.5f));
        b.AddBox(new Vector3(0.25f, 0.02f, 6f), Palette.LaneMark, ModelKit.At(L.MilkBay.X + 2.4f, RoadTop + 0.03f, L.MilkBay.Z - 0.5f));
    });

    private static void BuildPasture(Transform t, LineFrame f)
    {
        var fence = new GameObject("PastureFence", t);
        Fence(fence.transform);
        ModelKit.Part("Barn", t, MilkModels.BarnMesh, L.Barn);
        ModelKit.Part("Trough", t, MilkModels.Trough, new Vector3(L.PastureEast - 2.5f, 0, L.PastureNorth - 2.5f), new Vector3(0, 90, 0));
        ModelKit.Part("Hay", t, MilkModels.HayBale, new Vector3(L.PastureEast + 2.5f, 0, L.PastureSouth + 3f), new Vector3(0, 30, 0));
        ModelKit.Part("Hay", t, MilkModels.HayBale, new Vector3(L.PastureEast + 2.5f, 0, L.PastureSouth + 5.5f), new Vector3(0, -20, 0));

        var pasture = new GameObject("Pasture", t);
        pasture.transform.position = f.P(L.Pasture);
        // The tap box takes its size from the fence limits but is centred on L.Pasture, so that
        // point has to stay the middle of those limits for the box to match the fence.
        ModelKit.Clickable(pasture, Vector3.Zero + new Vector3(0, 1.5f, 0), new Vector3(L.PastureEast - L.PastureWest, 3f, L.PastureNorth - L.PastureSouth));
        for (var i = 0; i < L.Cows; i++)
        {
            var cowGo = new GameObject("Cow_" + i, pasture.transform);
            cowGo.transform.position = f.P(L.CowHome(i));
            // Each cow carries both looks, the full one shown and the empty one hidden at first,
            // and CowScript gets both.
            var full = ModelKit.Part("Full", cowGo.transform, MilkModels.CowFull, Vector3.Zero);
            ModelKit.Shadow(full, 0.9f, 1.3f);
            var empty = ModelKit.Part("Empty", cowGo.transform, MilkModels.CowEmpty, Vector3.Zero);
            ModelKit.Shadow(empty, 0.9f, 1.3f);
            empty.SetActive(false);
            var cow = new CowScript { completeCow = full, emptyCow = empty };
            // The index makes each cow's seed different, and the fixed base gives the same cow the
            // same seed on every build.
            cow.Seed(100 + i);
            cowGo.AddComponent(cow);
        }
        var focus = new GameObject(L.PastureZoom);
        focus.transform.position = f.P(L.PastureFocus);
        // The focus got its world position before it had a parent; passing true keeps that place
        // instead of reading it as an offset from t.
        focus.transform.SetParent(t, true);
        var parents = new CowParents { target = focus.transform, scopeX = L.CowScopeX, scopeY = L.CowScopeZ };
        parents.par = ModelKit.Effect("UpgradeEffect", pasture.transform, new Vector3(0, 4f, 0), MilkModels.Milk, Palette.CanopyLight, 0.7f, 9f, 1.4f, 60, gravity: -6f);
        parents.par.coneAngle = 70f;
        parents.par.shapeRadius = 7f;
        // CowParents sits on the cows' own parent and is added when the cows, the focus and the
        // effect are in place.
        pasture.AddComponent(parents);
    }

    /// <summary>
    /// Makes one object per layout point and returns their parent. The script sits on the exact
    /// point, while the look is a child moved 0.4 in X and turned by -90 degrees, so the model's
    /// origin is not the submit position.
    /// </summary>
    private static Transform BuildSubmitPoints(Transform t, LineFrame f)
    {
        var points = new GameObject("MilkSubmitPoints", t);
        for (var i = 0; i < L.MilkSubmitPoints.Length; i++)
        {
            var p = new GameObject("MilkSubmitPoint_" + i, points.transform);
            p.transform.position = f.P(L.MilkSubmitPoints[i]);
            p.AddComponent<SubmitPointScript>();
            ModelKit.Part("Look", p.transform, MilkModels.SubmitPoint, new Vector3(0.4f, 0f, 0f), new Vector3(0, -90, 0));
        }
        var workers = new GameObject("MilkWorkers", t);
        workers.transform.position = f.P(L.Pasture);
        workers.AddComponent(new McFarmerParents { submitPoint = points.transform });
        return points.transform;
    }

    private static void BuildPickups(Transform t, Transform points, LineFrame f)
    {
        var roads = new GameObject("PickupRoads", t);
        // Each route has three levels: MovePoint or BackPoint, then Road, then the points.
        // PointSet makes the lower two and the script gets the top one.
        var move = new GameObject("MovePoint", roads.transform);
        PointSet("Road", move.transform, L.PickupMove, f);
        var back = new GameObject("BackPoint", roads.transform);
        PointSet("Road", back.transform, L.PickupBack, f);
        // The unload places go over as an array, so index i stays tied to L.MilkUnload[i].
        var unload = new Transform[L.MilkUnload.Length];
        for (var i = 0; i < unload.Length; i++)
        {
            var u = new GameObject("Unload_" + i, roads.transform);
            u.transform.position = f.P(L.MilkUnload[i]);
            unload[i] = u.transform;
        }
        var dock = new GameObject("MilkDock", t);
        dock.transform.position = f.P(L.MilkDock);
        foreach (var s in L.MilkDockSlots)
        {
            var slot = new GameObject("Slot", dock.transform);
            slot.transform.position = f.P(s);
        }
        // Added after the slots, so the script has them as children from the start.
        dock.AddComponent<McFactoryWaitScript>();
        var pickups = new GameObject("Pickups", t);
        // Reads the first point of the way in, so L.PickupMove must not be empty.
        pickups.transform.position = f.P(L.PickupMove[0]);
        pickups.AddComponent(new McPkParents { unloadPoint = unload, movePoint = move.transform, backPoint = back.transform });
    }

    /// <summary>
    /// Here f is the factory's own transform and the LineFrame is called frame. Tanks, mixer,
    /// belts, porter and store are offsets from the factory, while L.MilkFactory and
    /// L.MilkFactoryFocus are layout points and go through frame.P.
    /// </summary>
    private static void BuildFactory(Transform t, LineFrame frame)
    {
        var root = new GameObject("MilkFactory", t);
        root.transform.position = frame.P(L.MilkFactory);
        var f = root.transform;
        ModelKit.Clickable(root, new Vector3(0, 2f, 0), new Vector3(20f, 4f, 16f));
        ModelKit.Part("Shell", f, MilkModels.FactoryShell, Vector3.Zero);
        var floor = new Vector3(0, 0.12f, 0);
        ModelKit.Part("LiquorTankShell", f, MilkModels.Tank(Palette.Liquor), L.LiquorTank + floor);
        ModelKit.Part("MilkTankShell", f, MilkModels.Tank(MilkModels.Sky), L.MilkTank + floor);
        var liquor = ModelKit.Part("LiquorLevel", f, MilkModels.TankFill(Palette.Liquor), L.LiquorTank + floor + new Vector3(0, 0.3f, 0));
        var milk = ModelKit.Part("MilkLevel", f, MilkModels.TankFill(MilkModels.Milk), L.MilkTank + floor + new Vector3(0, 0.3f, 0));
        // Both levels start at a hundredth of their height: as good as empty, but not flattened to
        // zero. The script gets them as milkH and chocolateH, the latter being the liquor.
        liquor.transform.localScale = milk.transform.localScale = new Vector3(1f, 0.01f, 1f);
        ModelKit.Part("Mixer", f, MilkModels.Mixer, L.Mixer + floor);
        ModelKit.Part("Baler", f, BuildingModels.Baler, L.MilkBaler);

        var pathRoot = new GameObject("PathPoints", f);
        foreach (var p in L.MilkBelts)
        {
            var go = new GameObject("P", pathRoot.transform);
            go.transform.localPosition = p;
        }
        // The path points above form one route, but the mesh draws two belts, from point 0 to 1
        // and from 2 to 3, with none between 1 and 2. The slices need at least four points and
        // throw on fewer.
        var belts = ModelKit.Part("Belts", f, BuildingModels.Conveyor("milk.belts", new[] { L.MilkBelts[0..2], L.MilkBelts[2..4] }, 0.2f), Vector3.Zero);
        // The belts get a material of their own, and the same instance goes to the factory script,
        // so a change made through mar shows on these belts without touching models that share
        // another material.
        var mar = new Material(Color.white, false, "MilkConveyor");
        belts.GetComponent<MeshRenderer>()!.sharedMaterial = mar;
        var items = new GameObject("Items", f);

        var porterObj = new GameObject("Porter", f);
        porterObj.transform.localPosition = L.MilkPorter;
        ModelKit.Part("PorterPad", f, BuildingModels.PorterPad, L.MilkPorter);
        // If no figure comes back, the pad stays empty and the factory's line gets a null porter
        // further down; the checks on porter keep the rest of the build going.
        var porter = Object.Instantiate(Resources.Load<Prefab>(PeopleModels.Porter), porterObj.transform);
        if (porter != null) porter.transform.localRotation = VectorMath.Euler(0f, 200f, 0f);

        var heap = new GameObject("BoxHeap", f);
        heap.transform.localPosition = L.MilkStore;
        ModelKit.Part("Rack", f, BuildingModels.Rack(MilkModels.Sky), L.MilkStore);
        // Boxes fill layers of six, three across and two deep, from the bottom up. Box 10 has
        // layer 1, column 1 and row 1, which puts it at (0, 1.13, 0.45).
        for (var i = 0; i < FactoryRules.StackBoxes; i++)
        {
            var layer = i / 6;
            var col = i % 3;
            var row = (i / 3) % 2;
            ModelKit.Part("Box_" + i, heap.transform, MilkModels.StoreBox, new Vector3(-1.15f + 1.15f * col, 0.47f + 0.66f * layer, -0.45f + 0.9f * row));
        }
        var label = new GameObject("Label", f);
        label.transform.localPosition = L.MilkStoreLabel;
        ModelKit.Part("Board", label.transform, BuildingModels.LabelBoard, Vector3.Zero);
        // The bar's own scale of 1.4 sits on a child, so the Fill node can be scaled from 0 to 1
        // without losing the bar's full width.
        var fill = ModelKit.Node("Fill", label.transform, new Vector3(-0.7f, 1.75f, -0.08f));
        ModelKit.Part("Bar", fill.transform, BuildingModels.LabelFill, Vector3.Zero, scale: new Vector3(1.4f, 1f, 1f));
        var text = label.AddComponent<StoreLabel>();

        var focus = new GameObject(L.MilkFactoryZoom);
        focus.transform.position = frame.P(L.MilkFactoryFocus);
        focus.transform.SetParent(t, true);
        var factory = new McFactoryScript
        {
            target = focus.transform,
            milkH = milk.transform,
            chocolateH = liquor.transform,
            chocolatePack = Load(MilkModels.Pack),
            chocolateBox = Load(MilkModels.Box),
            cocoaBox = items.transform,
            pathPoint = pathRoot.transform,
            mar = mar,
        };
        // The factory script brings its own line object; its parts are filled in here, after
        // construction but before the component is attached.
        factory.line.porter = porter?.GetComponent<Animator>();
        factory.line.boxHeap = heap.transform;
        factory.line.label = text;
        var sparkle = ModelKit.Effect("Boost", f, L.MilkBelts[1] + new Vector3(0, 0.6f, 0), Palette.Gold, Palette.White, 0.3f, 1.6f, 0.8f, 0, rate: 14f, gravity: 1f);
        sparkle.shapeRadius = 1.5f;
        factory.line.particlePath = sparkle;
        factory.updataPar = ModelKit.Effect("UpgradeEffect", f, new Vector3(0, 5f, 0), MilkModels.Milk, Palette.MilkChocolate, 0.7f, 10f, 1.4f, 60, gravity: -6f);
        factory.updataPar.coneAngle = 60f;
        factory.updataPar.shapeRadius = 6f;
        root.AddComponent(factory);
    }

    private static void BuildTrucks(Transform t, LineFrame f)
    {
        var tollGo = new GameObject("MilkToll", t);
        tollGo.transform.position = f.P(L.MilkToll);
        ModelKit.Part("Booth", tollGo.transform, BuildingModels.TollBooth, Vector3.Zero);
        // The barriers are children of the toll, so taking its Z from each lane's Z gives their
        // offsets. The sides 1 and -1 set the posts 1.4 towards +X for the entry and 1.4 towards
        // -X for the exit.
        var come = Barrier(tollGo.transform, new Vector3(0f, 0f, L.MilkEntryLaneZ - L.MilkToll.Z), 1f, entry: true);
        var back = Barrier(tollGo.transform, new Vector3(0f, 0f, L.MilkExitLaneZ - L.MilkToll.Z), -1f, entry: false);
        var toll = new TollScript { comeFence = come, backFence = back, isMilk = true };
        tollGo.AddComponent(toll);

        var roads = new GameObject("MilkBayRoad", t);
        // The points lie one level down, under Bay, and the waiting script gets the object above
        // it as pathPoint.
        var set = new GameObject("Bay", roads.transform);
        foreach (var p in L.MilkBayRoad())
        {
            var go = new GameObject("P", set.transform);
            go.transform.position = f.P(p);
        }
        var wait = new GameObject("MilkTruckWait", t);
        wait.transform.position = f.P(L.MilkTruckQueue);
        for (var i = 0; i < L.MilkTruckSlots; i++)
        {
            var s = new GameObject("Slot_" + i, wait.transform);
            // Slot 0 stands on the queue point itself and each next one a spacing further along
            // the local Z.
            s.transform.localPosition = new Vector3(0f, 0f, L.MilkTruckSlotSpacing * i);
        }
        // Takes the toll made above, so the gate has to be built before the queue.
        wait.AddComponent(new McTruckWaitScript { toll = toll, pathPoint = roads.transform, slotYaw = L.MilkTruckSlotYaw });
        // The arrival point is a plain world position worked out now, not a transform, so moving
        // the scene objects later does not change it.
        new GameObject("MilkTrucks", t).AddComponent(new McTruckParents { arrivalPoint = f.P(L.MilkTruckArrival) });
    }

    /// <summary>
    /// A barrier across a lane (as the dark gate's): the entry arm rests turned by 90° under a pivot
    /// turned back by 90°, which is where the milk gate lets its entry arm down.
    /// </summary>
    private static Transform Barrier(Transform parent, Vector3 lane, float side, bool entry)
    {
        ModelKit.Part("Post", parent, BuildingModels.BarrierPost, lane + new Vector3(side * 1.4f, 0, 0));
        // The entry has 90 degrees on the pivot and 90 on the arm, the exit 180 and 0, so both
        // arms start at 180 under the toll. The arm, not the pivot, is returned, and its own
        // rotation therefore starts at 90 or at 0.
        var pivot = ModelKit.Node(entry ? "ComeFence" : "BackFence", parent, lane + new Vector3(side * 1.4f, 1.25f, 0), new Vector3(0f, entry ? 90f : 180f, 0f));
        var arm = new GameObject("Arm", pivot.transform);
        if (entry) arm.transform.localRotation = VectorMath.Euler(0f, 90f, 0f);
        ModelKit.Part("Mesh", arm.transform, entry ? BuildingModels.BarrierArm : BuildingModels.BarrierArmLeft, Vector3.Zero, scale: new Vector3(0.7f, 1f, 1f));
        return arm.transform;
    }

    /// <summary>
    /// Converts each point to a world position by itself, so where the parent stands does not shift
    /// the route.
    /// </summary>
    private static void PointSet(string name, Transform parent, Vector3[] points, LineFrame f)
    {
        var set = new GameObject(name, parent);
        foreach (var p in points)
        {
            var go = new GameObject("P", set.transform);
            go.transform.position = f.P(p);
        }
    }

    /// <summary>
    /// When nothing is found under the path, this gives a prefab that makes an empty object named
    /// after it, so the factory still gets something to instantiate, though nothing is seen.
    /// </summary>
    private static Prefab Load(string path) => Resources.Load<Prefab>(path) ?? new Prefab(path, p => new GameObject(path, p));
}
