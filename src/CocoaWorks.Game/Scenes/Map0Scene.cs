/*
 * Turns the constants of the line's layout (L) into a tree of game objects, either for map 0 or,
 * given a MapLayout, for another map that reuses the same line in a different place and direction.
 * Build first registers models and loads values, then runs one builder per area and hands each the
 * LineFrame f. Layout points are in the line's own coordinates: f.Put places an area's root, f.P
 * turns a single point into a world position, and children of a placed root take local offsets.
 * Components find each other through references set here, so the objects they refer to are made
 * first, and a component with such fields is filled before it is attached.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Art.Models;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;
using L = CocoaWorks.Game.Scenes.Map0Layout;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Builds map 0: the island with its plantation, submit points, forklift roads and dock, the
/// factory with its conveyors, packing lines and goods stores, the truck road with its bays and
/// toll gate, and the camera. The actors come from their parents once the scene starts.
/// </summary>
public static class Map0Scene
{
    public const string Name = "Map0";

    /// <summary>
    /// Whether building the scene loads the production values from the tables (its actors are
    /// made from them at once; tests set the values themselves instead).
    /// </summary>
    public static bool LoadValuesOnBuild = true;

    /// <summary>Registers the models and the scene "Map0".</summary>
    public static int Register()
    {
        // Build registers the models again at its start, so this call has to stay repeatable.
        GameModels.Register();
        return SceneManager.RegisterScene(Name, Build);
    }

    /// <summary>
    /// The null layout selects the identity frame, Map0Environment, L.CameraStart and Palette.Water
    /// in the overload below.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>The scene with another map's land, scenery and trees and its own placing of the line (null: map 0's own).</summary>
    public static void Build(Scene scene, MapLayout? layout)
    {
        // Registration comes before the builders because they fetch their prefabs by path while
        // they run; another map's trees are registered next for the same reason.
        GameModels.Register();
        layout?.RegisterTrees();
        if (LoadValuesOnBuild) GameValue.LoadValue();
        new GameObject(PopDisplay.CanvasName);
        new GameObject("[StagePool]").AddComponent<StagePoolManager>();
        // One frame carries the line's position and turn to the builders. Identity leaves map 0's
        // layout as written, while Map1Layout and Map2Layout pass frames turned by 1 and 3
        // quarters, so the same constants serve them too.
        var f = layout?.Line ?? LineFrame.Identity;
        // A layout's CameraStart is in line coordinates and needs f.P. Map 0's is used as it is,
        // which comes to the same under the identity frame.
        BuildCamera(layout != null ? f.P(layout.CameraStart) : L.CameraStart, layout?.Water ?? Palette.Water, layout);
        if (layout != null) layout.BuildEnvironment();
        else Map0Environment.Build();
        BuildPlantation(f);
        BuildForklifts(f);
        BuildFactory(f);
        BuildTrucks(f);
        // The milk area takes two frames, its own and the main line's. Without a layout both are
        // f.
        Map0MilkArea.Build(layout?.Milk ?? f, f);
        Map0Office.Build(f);
        Features.Managers.ManagerWiring.BuildScene();
        BuildOrderBubble(f);
    }

    // The running order's bubble floats over the toll, where the sales that count are made.
    private static void BuildOrderBubble(LineFrame f)
    {
        // Has to come before Load, which would otherwise find nothing at ModelPath and fall back
        // to an empty object.
        Features.Orders.OrderCountDown3D.Register();
        var bubble = Object.Instantiate(Load(Features.Orders.OrderCountDown3D.ModelPath));
        if (bubble == null) return;
        // The 7 units are added after f.P has mapped the toll, so they lift the bubble straight up
        // in world space whatever the line's turn.
        bubble.transform.position = f.P(L.Toll) + new Vector3(0f, 7f, 0f);
        bubble.transform.localScale = new Vector3(2.2f);
    }

    // ---- camera ---------------------------------------------------------------------------------

    private static void BuildCamera(Vector3 start, Color background, MapLayout? layout)
    {
        // The view is split over two objects: the rig holds the ground position and the yaw, its
        // child camera the height and the pitch. Moving the rig therefore shifts the view without
        // changing its angle.
        var rig = new GameObject("CameraRig");
        rig.transform.rotation = VectorMath.Euler(0f, L.CameraYaw, 0f);
        var camGo = new GameObject("Main Camera", rig.transform) { tag = "MainCamera" };
        // Chosen so that the middle of the view meets the ground FocusOffset ahead of the rig:
        // tan(pitch) = height / offset. At a pitch of 45°, for example, the height would equal the
        // offset.
        var height = L.FocusOffset * MathF.Tan(L.CameraPitch * MathF.PI / 180f);
        camGo.transform.localPosition = new Vector3(0f, height, 0f);
        camGo.transform.localRotation = VectorMath.Euler(L.CameraPitch, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        // With an orthographic camera the visible area depends on its size, not its distance, so
        // zooming runs between the controller's minSize and maxSize and the height only matters
        // for clipping.
        cam.orthographic = true;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 400f;
        cam.backgroundColor = background;
        var forward = Vector3.Transform(Vector3.UnitZ, rig.transform.rotation);
        // Backs the rig off by the same FocusOffset used for the height, so that the centre of the
        // view lands on start. The direction comes from the rig, which has yaw only, so the step
        // is level. Changing the offset in one place alone would shift the opening view.
        rig.transform.position = start - forward * L.FocusOffset;
        var controller = new CameraController
        {
            cam = cam,
            minSize = 10f,
            // Zoomed all the way out, the default window shows the whole line: trees, factory, toll.
            maxSize = 62f,
            iphon6Size = 20,
            iphoneXSize = 22,
            ipadSize = 17,
            clickableLayer = LayerMask.Of(ModelKit.ClickableLayer),
        };
        // The markers hang under their own root and not under the rig, so they stay put while the
        // camera moves.
        var edges = new GameObject("Edges");
        // These are world positions already and do not go through the line's frame; a layout
        // supplies its own through Edges().
        var (left, right, up, down) = layout?.Edges() ?? (L.EdgeLeft, L.EdgeRight, L.EdgeUp, L.EdgeDown);
        controller.left = Marker("Left", edges.transform, left);
        controller.right = Marker("Right", edges.transform, right);
        controller.up = Marker("Up", edges.transform, up);
        controller.down = Marker("Down", edges.transform, down);
        // Attached last, when the camera and all four edges are set, so nothing that runs on
        // attaching meets an empty field.
        rig.AddComponent(controller);
    }

    private static Transform Marker(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        return go.transform;
    }

    // ---- plantation -----------------------------------------------------------------------------

    private static void BuildPlantation(LineFrame f)
    {
        var root = new GameObject("Plantation");
        f.Put(root.transform, L.Plantation);
        // The collider's centre is given in line coordinates like the plantation itself, so the
        // root's position is subtracted to make it local.
        ModelKit.Clickable(root, L.PlantationColliderCentre - L.Plantation, L.PlantationColliderSize);
        // Each map's trees live in its own folder.
        var trees = "FBX/Tree/" + Data.GameData.MapPath;
        // The folder comes from the map path current at this moment, so the map has to be chosen
        // before the scene is built. The three prefabs are loaded once and shared by every tree
        // point.
        var complete = Resources.Load<Prefab>(trees + PlantModels.Complete);
        var half = Resources.Load<Prefab>(trees + PlantModels.Half);
        var empty = Resources.Load<Prefab>(trees + PlantModels.Empty);
        for (var i = 0; i < PlantationRules.TreeCount; i++)
        {
            var point = new GameObject("TreePoint_" + i, root.transform);
            var tree = new TreeScript { completeTree = complete, halfTree = half, emptyTree = empty };
            point.AddComponent(tree);
        }
        var parents = new TreeParents();
        // The focus is a root object of its own, so it is placed with f.P instead of a local
        // offset. The upgrade effect hangs on it and plays where the camera is aimed.
        var focus = new GameObject(L.PlantationZoom);
        focus.transform.position = f.P(L.PlantationFocus);
        parents.target = focus.transform;
        parents.par = ModelKit.Effect("UpgradeEffect", focus.transform, new Vector3(0, 4f, 0), Palette.CanopyLight, Palette.Gold, 0.7f, 9f, 1.4f, 60, gravity: -6f);
        parents.par.coneAngle = 70f;
        parents.par.shapeRadius = 8f;
        root.AddComponent(parents);

        var points = new GameObject("SubmitPoints");
        // Putting the root at the line's origin gives it the line's turn; the points below are
        // then set in world space through f.P.
        f.Put(points.transform, Vector3.Zero);
        var prefab = Resources.Load<Prefab>(BuildingModels.SubmitPoint);
        for (var i = 0; i < L.SubmitPoints.Length; i++)
        {
            var p = new GameObject("SubmitPoint_" + i, points.transform);
            p.transform.position = f.P(L.SubmitPoints[i]);
            p.AddComponent<SubmitPointScript>();
            var look = Object.Instantiate(prefab, p.transform);
            // The model is only the look, nudged 0.8 along the point's own z. The point and its
            // script exist even when there is no model.
            if (look != null) look.transform.localPosition = new Vector3(0f, 0f, 0.8f);
        }
        var farmers = new GameObject("Farmers");
        f.Put(farmers.transform, L.Farmers);
        // Farmers get the parent of the submit points, whose children stand in the order of
        // L.SubmitPoints.
        farmers.AddComponent(new FarmerParents { submitPoint = points.transform });
    }

    // ---- forklifts and the dock -----------------------------------------------------------------

    private static void BuildForklifts(LineFrame f)
    {
        var roads = new GameObject("ForkliftRoads");
        f.Put(roads.transform, Vector3.Zero);
        var move = new GameObject("MovePoint", roads.transform);
        PointSet("Near", move.transform, L.NearMove, f);
        PointSet("Far", move.transform, L.FarMove, f);
        var back = new GameObject("BackPoint", roads.transform);
        PointSet("Near", back.transform, L.NearBack, f);
        PointSet("Far", back.transform, L.FarBack, f);
        // The count is fixed, so L.UnloadPoints needs at least three entries, or the loop fails
        // with an index error.
        var unload = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var u = new GameObject("Unload_" + i, roads.transform);
            u.transform.position = f.P(L.UnloadPoints[i]);
            unload[i] = u.transform;
        }

        var dock = new GameObject("Dock");
        f.Put(dock.transform, L.Dock);
        for (var i = 0; i < L.DockSlots.Length; i++)
        {
            var s = new GameObject("Slot_" + i, dock.transform);
            // Dock slots are offsets from the dock and turn with it, unlike the unload points
            // above, which are mapped one by one.
            s.transform.localPosition = L.DockSlots[i];
        }
        // The roads' root sits at the line's origin, so line coordinates can serve as local ones
        // here. The pad lies by the middle unload point.
        var pad = ModelKit.Part("DockPad", roads.transform, BuildingModels.DockPad, L.UnloadPoints[1] + new Vector3(0, 0, 0.6f));
        pad.name = "DockPad";
        var worker = Object.Instantiate(Resources.Load<Prefab>(PeopleModels.DockWorker), null);
        Animator? dockAnim = null;
        if (worker != null)
        {
            worker.transform.position = f.P(L.DockWorker);
            // The worker has no parent to turn it, so the line's yaw is added by hand: a frame yaw
            // of 90° gives −30°.
            worker.transform.rotation = VectorMath.Euler(0f, f.Yaw - 120f, 0f);
            dockAnim = worker.GetComponent<Animator>();
        }
        // Without a worker the animator is null, and the dock script is attached all the same.
        dock.AddComponent(new FactoryWaitScript { anim = dockAnim });

        var forklifts = new GameObject("Forklifts");
        f.Put(forklifts.transform, L.Forklifts);
        forklifts.AddComponent(new ForkliftParents
        {
            unloadPoint = unload,
            movePoint = move.transform,
            backPoint = back.transform,
        });
    }

    /// <summary>
    /// Makes one child per point, in array order, so the order in the layout is the order of the
    /// path. An empty array leaves an empty set.
    /// </summary>
    private static void PointSet(string name, Transform parent, Vector3[] points, LineFrame f)
    {
        var set = new GameObject(name, parent);
        for (var i = 0; i < points.Length; i++)
        {
            var p = new GameObject("P" + i, set.transform);
            p.transform.position = f.P(points[i]);
        }
    }

    // ---- factory --------------------------------------------------------------------------------

    private static void BuildFactory(LineFrame f)
    {
        var root = new GameObject("Factory");
        f.Put(root.transform, L.Factory);
        var t = root.transform;
        // This centre is already relative to the factory's root, so nothing is subtracted as it is
        // for the plantation.
        ModelKit.Clickable(root, L.FactoryColliderCentre, L.FactoryColliderSize);
        ModelKit.Part("Shell", t, BuildingModels.FactoryShell, Vector3.Zero);
        // Lifts the machines onto the factory floor; the sacks and pallets below have the same
        // 0.12 written into their positions.
        var floor = new Vector3(0, 0.12f, 0);
        ModelKit.Part("Splitter", t, BuildingModels.Splitter, L.Splitter + floor);
        ModelKit.Part("Roaster", t, BuildingModels.Roaster, L.Roaster + floor);
        ModelKit.Part("Vat", t, BuildingModels.Vat, L.Vat + floor);
        ModelKit.Part("Tunnel", t, BuildingModels.Tunnel, L.Tunnel + floor);
        ModelKit.Part("Sacks", t, BuildingModels.SackPile, new Vector3(3.8f, 0.12f, 8.4f), new Vector3(0, 20, 0));
        ModelKit.Part("Sacks2", t, BuildingModels.SackPile, new Vector3(10.5f, 0.12f, 8.8f), new Vector3(0, -35, 0));
        ModelKit.Part("Pallets", t, BuildingModels.PalletStack, new Vector3(11.5f, 0.12f, 3.5f), new Vector3(0, 10, 0));

        var pathRoot = new GameObject("PathPoints", t);
        var points = L.ConveyorPoints();
        foreach (var p in points)
        {
            var go = new GameObject("P", pathRoot.transform);
            go.transform.localPosition = p;
        }
        // Range ends are exclusive, so the first section covers points 0–4 and the next 5–8. No
        // belt is drawn between 4 and 5, though the path points include both.
        var belts = ModelKit.Part("Conveyors", t, BuildingModels.Conveyor("b.conveyor.main", new[]
        {
            points[0..5], points[5..9], points[9..17], points[17..19], points[19..21],
        }, 0.2f), Vector3.Zero);
        // The main belts, the three lines' belts and the factory script share this one material,
        // so a change to it shows on all belts at once.
        var mar = new Material(Color.white, false, "Conveyor");
        belts.GetComponent<MeshRenderer>()!.sharedMaterial = mar;

        var cocoaBox = new GameObject("CocoaBox", t);
        cocoaBox.transform.localPosition = L.CocoaBox;

        var vatLevel = new GameObject("LiquorBase", t);
        vatLevel.transform.localPosition = L.Vat + new Vector3(10.36f, 1.0f, 4.22f);
        // The offset cancels the parent's in x and z and leaves 1.0 − 0.8 = 0.2 in height, so the
        // surface starts 0.2 above the vat's position. Change both offsets together.
        var level = ModelKit.Part("LiquidHeight", vatLevel.transform, BuildingModels.LiquorSurface, new Vector3(-10.36f, -0.8f, -4.22f));

        // Created here but attached only at the end of the method; effects, packing lines and
        // camera target are filled in between.
        var factory = new FactoryScript
        {
            pathPoint = pathRoot.transform,
            cocoaBox = cocoaBox.transform,
            Cocoa = new[] { Load(ItemModels.Pod1), Load(ItemModels.Pod2), Load(ItemModels.Pod3) },
            cocoaFruit = Load(ItemModels.Fruit),
            roastFruit = Load(ItemModels.Roast),
            chocolate = Load(ItemModels.Bar),
            chocolatePack = Load(ItemModels.Pack),
            chocolateBox = Load(ItemModels.Box),
            mar = mar,
            LiquidHeight = level.transform,
        };
        factory.par = ModelKit.Effect("SplitDust", t, points[3] + new Vector3(0, 1f, 0), Palette.PodRipe, Palette.Shore, 0.25f, 2.5f, 0.5f, 4);
        // Point 16 is the last of the third belt section (9–16), so the liquor pours from that
        // belt's end.
        factory.LiquidPar = ModelKit.Effect("Pour", t, points[16] + new Vector3(0, -0.2f, 0), Palette.Liquor, Palette.ChocolateDark, 0.3f, 0.6f, 0.6f, 8, gravity: -9f);
        factory.LiquidPar.coneAngle = 15f;
        factory.updataPar = ModelKit.Effect("UpgradeEffect", t, new Vector3(0, 5f, 0), Palette.Gold, Palette.BoxRed, 0.7f, 10f, 1.4f, 60, gravity: -6f);
        factory.updataPar.coneAngle = 60f;
        factory.updataPar.shapeRadius = 6f;

        // The three packing lines: pack belts, baler, box belt, porter and its pad, the store and its label.
        var tags = new[] { Palette.Go, Palette.Shirt, Palette.Manager };
        // Lines are numbered from 1, as L.Porter, L.Store and factory.Line expect; arrays are read
        // with line − 1.
        for (var line = 1; line <= 3; line++)
        {
            var lineRoot = new GameObject("Line_" + line, t);
            var packs = line == 1 ? points[19..21] : line == 2 ? points[21..25] : points[25..29];
            var boxes = points[(29 + 2 * (line - 1))..(31 + 2 * (line - 1))];
            var sorting = ModelKit.Part("Sorting", lineRoot.transform, BuildingModels.Conveyor("b.conveyor.line" + line, new[] { packs, boxes }, 0.2f), Vector3.Zero);
            sorting.GetComponent<MeshRenderer>()!.sharedMaterial = mar;
            var baler = ModelKit.Part("Baler", lineRoot.transform, BuildingModels.Baler, new Vector3(L.LineX[line - 1], 0.12f, -9.0f));
            var pad = ModelKit.Part("PorterPad", lineRoot.transform, BuildingModels.PorterPad, L.Porter(line));
            var porterObj = new GameObject("Porter", lineRoot.transform);
            porterObj.transform.localPosition = L.Porter(line);
            var porter = Object.Instantiate(Resources.Load<Prefab>(PeopleModels.Porter), porterObj.transform);
            if (porter != null) porter.transform.localRotation = VectorMath.Euler(0f, 200f, 0f);
            var heap = new GameObject("BoxHeap", t);
            heap.transform.localPosition = L.Store(line);
            // The rack goes beside the heap, under the heap's parent, so that the heap's children
            // are the boxes alone, in index order.
            ModelKit.Part("Rack", heap.transform.parent!, BuildingModels.Rack(tags[line - 1]), L.Store(line));
            for (var i = 0; i < FactoryRules.StackBoxes; i++)
            {
                // Boxes fill from the bottom, six to a layer, three across and two deep. Box 10
                // gets layer 1, column 1, row 1 and so stands at (0, 1.13, 0.45).
                var layer = i / 6;
                var col = i % 3;
                var row = (i / 3) % 2;
                ModelKit.Part("Box_" + i, heap.transform, BuildingModels.StoreBox, new Vector3(-1.15f + 1.15f * col, 0.47f + 0.66f * layer, -0.45f + 0.9f * row));
            }
            var label = new GameObject("Label", t);
            label.transform.localPosition = L.StoreLabel(line);
            ModelKit.Part("Board", label.transform, BuildingModels.LabelBoard, Vector3.Zero);
            var fill = ModelKit.Node("Fill", label.transform, new Vector3(-0.7f, 1.75f, -0.08f));
            ModelKit.Part("Bar", fill.transform, BuildingModels.LabelFill, Vector3.Zero, scale: new Vector3(1.4f, 1f, 1f));
            // Added once the board and the fill bar are in place; it gets no reference to them
            // here.
            var text = label.AddComponent<StoreLabel>();
            // Sits over the last point of the line's pack belt. Unlike the other effects here it
            // is given a rate.
            var sparkle = ModelKit.Effect("Boost", lineRoot.transform, packs[^1] + new Vector3(0, 0.6f, 0), Palette.Gold, Palette.White, 0.3f, 1.6f, 0.8f, 0, rate: 14f, gravity: 1f);
            sparkle.shapeRadius = 1.5f;
            // The fields set below reach the factory only because Line returns the factory's own
            // object for that line, not a copy.
            var packing = factory.Line(line);
            packing.porter = porter?.GetComponent<Animator>();
            packing.boxHeap = heap.transform;
            packing.label = text;
            packing.particlePath = sparkle;
            if (line > 1) packing.machinery = new GameObject?[] { sorting, baler, porterObj, pad, label };
        }
        ModelKit.Part("Sorter", t, BuildingModels.Sorter, L.Sorter + floor);

        var manager = Object.Instantiate(Resources.Load<Prefab>(PeopleModels.FactoryManager), t);
        if (manager != null)
        {
            manager.transform.localPosition = L.Manager;
            // This turn is local to the factory, so the line's yaw comes with the parent and is
            // not added as for the dock worker.
            manager.transform.localRotation = VectorMath.Euler(0f, 200f, 0f);
            manager.AddComponent<FactorymanagerSpine>();
        }
        var focus = new GameObject(L.FactoryZoom);
        focus.transform.position = f.P(L.FactoryFocus);
        factory.target = focus.transform;
        root.AddComponent(factory);
        // Runs after the prefab fields are filled, since it prepares items from them.
        PrepareMovers(factory);
    }

    /// <summary>
    /// The conveyor items the line has in flight at its busiest and the path tweens that move
    /// them and the vehicles, made with the scene (a few milliseconds) instead of while the line
    /// first fills up and at the rare new peaks long after. Peaks measured over an hour of play:
    /// about 40 pods of each kind, 134 fruits and 201 roasted beans at once (hardly fewer at
    /// level 1), 10 packs and 2 boxes; 407 path tweens at the biggest levels (136 at level 1),
    /// 15 moves or scalings and 16 tree shakes; the 10 forklifts and 10 trucks all driving at once.
    /// </summary>
    private static void PrepareMovers(FactoryScript factory)
    {
        // Each reserve lies above its measured peak: 480 for 407 path tweens, 64 for 15 moves, 32
        // for 16 shakes, and 24 long paths for the 20 vehicles. Raise these when more can move at
        // once.
        Tweens.Reserve(paths: 480, transforms: 64, shakes: 32, longPaths: 24);
        CoinPop.Prepare(12); // a coin rises for 2 s over each paying truck
        // Item counts follow the same rule: 44 for about 40 pods of each kind, 144 for 134 fruits,
        // 216 for 201 beans, 12 for 10 packs and 4 for 2 boxes.
        foreach (var pod in factory.Cocoa) factory.PrepareItems(pod, 44);
        factory.PrepareItems(factory.cocoaFruit, 144);
        factory.PrepareItems(factory.roastFruit, 216);
        factory.PrepareItems(factory.chocolatePack, 12);
        factory.PrepareItems(factory.chocolateBox, 4);
    }

    /// <summary>
    /// Never returns null: a missing prefab is replaced by one that makes an empty object named
    /// after the path, so the build goes on with nothing to see in that place.
    /// </summary>
    private static Prefab Load(string path) => Resources.Load<Prefab>(path) ?? new Prefab(path, p => new GameObject(path, p));

    // ---- trucks ---------------------------------------------------------------------------------

    private static void BuildTrucks(LineFrame f)
    {
        var tollGo = new GameObject("Toll");
        f.Put(tollGo.transform, L.Toll);
        ModelKit.Part("Booth", tollGo.transform, BuildingModels.TollBooth, Vector3.Zero);
        // Lane positions are in line coordinates, so the toll's z is subtracted to make them local
        // to the booth. The side sets the post 1.4 to the right (+1) or left (−1) along x.
        var come = Barrier(tollGo.transform, new Vector3(0f, 0f, L.EntryLaneZ - L.Toll.Z), 1f, entry: true);
        var back = Barrier(tollGo.transform, new Vector3(0f, 0f, L.ExitLaneZ - L.Toll.Z), -1f, entry: false);
        var toll = new TollScript { comeFence = come, backFence = back, isMilk = false };
        tollGo.AddComponent(toll);

        var roads = new GameObject("BayRoads");
        f.Put(roads.transform, Vector3.Zero);
        for (var bay = 1; bay <= 3; bay++)
        {
            var set = new GameObject("Bay_" + bay, roads.transform);
            foreach (var p in L.BayRoad(bay))
            {
                var go = new GameObject("P", set.transform);
                // Set in world space, in the order BayRoad gives the points; the child order is
                // the route of the bay.
                go.transform.position = f.P(p);
            }
        }
        var wait = new GameObject("TruckWait");
        f.Put(wait.transform, L.TruckQueue);
        for (var i = 0; i < L.TruckSlots; i++)
        {
            var s = new GameObject("Slot_" + i, wait.transform);
            // Slot 0 is the head of the queue and each further slot lies one spacing behind along
            // the parent's −z, so the queue turns with the line.
            s.transform.localPosition = new Vector3(0f, 0f, -L.TruckSlotSpacing * i);
        }
        // Needs the toll and the bay roads, so both are built before it.
        wait.AddComponent(new TruckWaitScript { toll = toll, pathPoint = roads.transform });
        var trucks = new GameObject("Trucks");
        // Trucks wait facing the line's north: the parent turns with the line.
        f.Put(trucks.transform, Vector3.Zero);
        trucks.AddComponent<TruckParents>();
    }

    /// <summary>
    /// A barrier across a lane: a post at the lane's side and an arm over the road. The arm lies
    /// along its pivot's x axis; the gate lifts the entry arm by +90° and the exit arm by −90°
    /// about z, so the exit arm points the other way along x.
    /// </summary>
    private static Transform Barrier(Transform parent, Vector3 lane, float side, bool entry)
    {
        ModelKit.Part("Post", parent, BuildingModels.BarrierPost, lane + new Vector3(side * 1.4f, 0, 0));
        // The pivot stands on top of the post, turned half round. For the entry the post is at
        // +1.4 and the arm's own +x then runs towards −x, back over the lane; the exit has its
        // post at −1.4 and a mirrored mesh, so its arm reaches the other way.
        var pivot = ModelKit.Node(entry ? "ComeFence" : "BackFence", parent, lane + new Vector3(side * 1.4f, 1.25f, 0), new Vector3(0f, 180f, 0f));
        var arm = new GameObject("Arm", pivot.transform);
        ModelKit.Part("Mesh", arm.transform, entry ? BuildingModels.BarrierArm : BuildingModels.BarrierArmLeft, Vector3.Zero, scale: new Vector3(0.7f, 1f, 1f));
        // Returns the arm and not the pivot: the arm has no turn of its own, so the gate can
        // rotate it about z without losing the pivot's half turn. The 0.7 scale is on the mesh
        // below it.
        return arm.transform;
    }
}
