using System.Numerics;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Where everything stands on map 0, in world units (+X east, +Z north, the ground at y = 0).
/// The camera looks north-east, so the plantation reads as a long band across the top, the
/// factory sits below it and the truck road runs down to the south-west.
/// </summary>
public static class Map0Layout
{
    // ---- island ---------------------------------------------------------------------------------
    public const float IslandWest = -34f, IslandEast = 86f, IslandSouth = -146f, IslandNorth = 36f;
    public const float ShoreWidth = 4f;

    // ---- plantation -----------------------------------------------------------------------------
    /// <summary>The plantation's own object; tree points are laid out from here (x 0..70, z 0..24).</summary>
    public static readonly Vector3 Plantation = Vector3.Zero;
    public static readonly Vector3 PlantationFocus = new(35f, 0f, 10f);
    public const string PlantationZoom = "16";
    public static readonly Vector3 PlantationColliderCentre = new(35f, 1.5f, 12f);
    public static readonly Vector3 PlantationColliderSize = new(76f, 3f, 30f);

    /// <summary>The workers' parent: near workers start here, far workers 80 units east.</summary>
    public static readonly Vector3 Farmers = new(-5f, 0f, -5f);

    public static readonly Vector3[] SubmitPoints =
    {
        new(2f, 0f, -6f), new(8f, 0f, -6f), new(14f, 0f, -6f), new(20f, 0f, -6f),
        new(50f, 0f, -6f), new(56f, 0f, -6f), new(62f, 0f, -6f), new(68f, 0f, -6f),
    };

    // ---- forklifts and the dock -----------------------------------------------------------------
    /// <summary>The forklifts' parent; forklifts added by an upgrade start 25 units east of it.</summary>
    public static readonly Vector3 Forklifts = new(10f, 0f, -10f);

    /// <summary>The forklift road along the submit points.</summary>
    public static readonly Vector2[] ForkliftRoad = { new(-5f, -10f), new(75f, -10f) };
    public const float ForkliftRoadWidth = 5.4f;

    /// <summary>Slot 0 of the near queue (the dock's own place).</summary>
    public static readonly Vector3 Dock = new(30f, 0f, -15f);

    /// <summary>The dock's children as offsets: 0–2 near slots 1–3, 3 spare, 4 far slot 0, 5–9 far slots 1–5.</summary>
    public static readonly Vector3[] DockSlots =
    {
        new(-4.5f, 0, 0), new(-9f, 0, 0), new(-13.5f, 0, 0), new(-18f, 0, 0),
        new(10f, 0, 0), new(14.5f, 0, 0), new(19f, 0, 0), new(23.5f, 0, 0), new(28f, 0, 0), new(32.5f, 0, 0),
    };

    /// <summary>[0] the near bay entry, [1] the unloading spot (facing the factory door), [2] the far bay entry.</summary>
    public static readonly Vector3[] UnloadPoints = { new(32.5f, 0f, -17.5f), new(35f, 0f, -20.6f), new(37.5f, 0f, -17.5f) };

    public static readonly Vector3[] NearMove = { new(-1.5f, 0f, -9.6f), new(-4f, 0f, -12.6f), new(0f, 0f, -15.4f), new(8f, 0f, -15f) };
    public static readonly Vector3[] FarMove = { new(71.5f, 0f, -9.6f), new(74f, 0f, -12.6f), new(70f, 0f, -15.4f), new(62f, 0f, -15f) };
    public static readonly Vector3[] NearBack = { new(33.5f, 0f, -13f), new(30.5f, 0f, -10.4f), new(22f, 0f, -9.8f) };
    public static readonly Vector3[] FarBack = { new(36.5f, 0f, -13f), new(39.5f, 0f, -10.4f), new(48f, 0f, -9.8f) };

    public static readonly Vector3 DockWorker = new(38.2f, 0f, -21.2f);

    // ---- factory ----------------------------------------------------------------------------------
    /// <summary>The factory's own object; everything below is local to it (the hall spans x −9..14, z ±11).</summary>
    public static readonly Vector3 Factory = new(35f, 0f, -34f);
    public const float HallWest = -9f, HallEast = 14f, HallSouth = -11f, HallNorth = 11f;
    public static readonly Vector3 FactoryFocus = new(37f, 0f, -36f);
    public const string FactoryZoom = "15";
    public static readonly Vector3 FactoryColliderCentre = new((HallWest + HallEast) * 0.5f, 2f, 0f);
    public static readonly Vector3 FactoryColliderSize = new(HallEast - HallWest, 4f, HallNorth - HallSouth);

    /// <summary>Where the pods pour in (the conveyor items' parent), local.</summary>
    public static readonly Vector3 CocoaBox = new(0f, 1.8f, 11.4f);

    /// <summary>The packing lines' x (local): line 1, 2, 3.</summary>
    public static readonly float[] LineX = { 0.5f, 6f, 11.5f };

    /// <summary>The machines (local): splitter, roaster, vat, cooling tunnel, sorter.</summary>
    public static readonly Vector3 Splitter = new(-4.4f, 0f, 8.3f);
    public static readonly Vector3 Roaster = new(-3.2f, 0f, 1.2f);
    public static readonly Vector3 Vat = new(-5.8f, 0f, -1.6f);
    public static readonly Vector3 Tunnel = new(-0.6f, 0f, -3.4f);
    public static readonly Vector3 Sorter = new(3.6f, 0f, -3.4f);

    /// <summary>The 35 conveyor points (local), in the order the factory reads them.</summary>
    public static Vector3[] ConveyorPoints()
    {
        var p = new List<Vector3>(35)
        {
            // 0–4 pods: in at the door, along to the splitter (point 3), out of it.
            new(0f, 1.3f, 9.8f), new(-1.2f, 1.2f, 8.7f), new(-2.8f, 1.2f, 8.3f), new(-4.4f, 1.2f, 8.3f), new(-5.7f, 1.2f, 7.4f),
            // 5–8 split fruit: down the west side.
            new(-6.3f, 2.4f, 6.2f), new(-6.3f, 1.2f, 5f), new(-6.3f, 1.2f, 3.4f), new(-6.3f, 1.2f, 2.5f),
            // 9–16 roasted fruit: through the roaster and up over the vat.
            new(-6.3f, 1.2f, 2.1f), new(-5.3f, 1.2f, 1.2f), new(-4f, 1.25f, 1.2f), new(-2.3f, 1.25f, 1.2f),
            new(-1.3f, 1.2f, 0.2f), new(-2.4f, 1.3f, -0.7f), new(-4.3f, 1.9f, -1.4f), new(-5.8f, 2.5f, -1.6f),
            // 17–18 bars on carriers: from the vat through the cooling tunnel to the sorter.
            new(-4.2f, 1.15f, -3.4f), new(3f, 1.15f, -3.4f),
        };
        var s = new Vector3(3.6f, 1.15f, -3.8f);
        // 19–20 line 1, 21–24 line 2, 25–28 line 3: packs from the sorter to the balers.
        p.Add(s); p.Add(new Vector3(LineX[0], 1.15f, -9.0f));
        p.Add(s); p.Add(new Vector3(4.8f, 1.15f, -4.6f)); p.Add(new Vector3(LineX[1], 1.15f, -6.2f)); p.Add(new Vector3(LineX[1], 1.15f, -9.0f));
        p.Add(s); p.Add(new Vector3(7.6f, 1.15f, -4.2f)); p.Add(new Vector3(LineX[2], 1.15f, -6.2f)); p.Add(new Vector3(LineX[2], 1.15f, -9.0f));
        // 29–34 boxes: out of each baler, through the wall hatch to the porter.
        for (var i = 0; i < 3; i++)
        {
            p.Add(new Vector3(LineX[i], 1.05f, -9.6f));
            p.Add(new Vector3(LineX[i], 0.75f, -11.6f));
        }
        return p.ToArray();
    }

    /// <summary>Goods store N's rack (local).</summary>
    public static Vector3 Store(int line) => new(LineX[line - 1], 0f, -14f);

    public static Vector3 Porter(int line) => new(LineX[line - 1] + 1.5f, 0f, -12.1f);

    public static Vector3 StoreLabel(int line) => new(LineX[line - 1] - 2.45f, 0f, -13.3f);

    public static readonly Vector3 Manager = new(6.8f, 0.15f, 1.5f);

    // ---- trucks -------------------------------------------------------------------------------------
    /// <summary>Queue slot 0 (trucks wait facing north); slot i is 7 units further south.</summary>
    public static readonly Vector3 TruckQueue = new(0f, 0f, -66f);
    public const float TruckSlotSpacing = 7f;
    public const int TruckSlots = 10;

    public const float EntryLaneZ = -58f;
    public const float ExitLaneZ = -62.5f;
    public const float ExitRoadX = -5.5f;
    public const float TollX = 12f;

    /// <summary>The toll booth, between the two lanes.</summary>
    public static readonly Vector3 Toll = new(TollX, 0f, (EntryLaneZ + ExitLaneZ) * 0.5f);

    /// <summary>Where a truck in bay N parks (world), facing south with its back to the store.</summary>
    public static Vector3 Bay(int bay) => Factory + new Vector3(LineX[bay - 1], 0f, -18.5f);

    /// <summary>The 27 road points of bay N: 8 to the bay, 5 reversing in, 10 out through the toll (the toll is point 7), 4 back to the queue.</summary>
    public static Vector3[] BayRoad(int bay)
    {
        var x = Bay(bay).X;
        var z = Bay(bay).Z;
        var e = EntryLaneZ;
        var o = ExitLaneZ;
        return new[]
        {
            // to the bay: out of the queue, through the entry barrier, along the entry lane past the bay
            new Vector3(0.4f, 0, -61.5f), new Vector3(1.8f, 0, -59.2f), new Vector3(5f, 0, e), new Vector3(TollX, 0, e),
            new Vector3(18f, 0, e), new Vector3(26f, 0, e), new Vector3(x + 2.5f, 0, e), new Vector3(x + 7f, 0, e),
            // reversing into the bay
            new Vector3(x + 4.8f, 0, e + 0.6f), new Vector3(x + 2.6f, 0, e + 1.9f), new Vector3(x + 0.9f, 0, z - 2.6f), new Vector3(x, 0, z - 1.1f), new Vector3(x, 0, z),
            // out: pull forward, swing onto the exit lane westward, pay at the exit barrier (point 7)
            new Vector3(x, 0, z - 2.6f), new Vector3(x - 1.4f, 0, o + 3.6f), new Vector3(x - 4.6f, 0, o), new Vector3(29.5f, 0, o),
            new Vector3(24f, 0, o), new Vector3(19.5f, 0, o), new Vector3(15.5f, 0, o), new Vector3(TollX, 0, o),
            new Vector3(6f, 0, o), new Vector3(-1.5f, 0, o - 1.2f),
            // back: down the exit road and round into the queue road from the south
            new Vector3(ExitRoadX, 0, -72f), new Vector3(ExitRoadX, 0, -128f), new Vector3(-3.5f, 0, -136f), new Vector3(0f, 0, -139f),
        };
    }

    /// <summary>The truck road's centre lines (for drawing).</summary>
    public static readonly Vector2[] QueueRoad = { new(0f, -60f), new(0f, -212f) };
    public static readonly Vector2[] ExitRoad = { new(ExitRoadX, -63f), new(ExitRoadX, -140f) };

    // ---- camera ---------------------------------------------------------------------------------------
    public static readonly Vector3 CameraStart = new(13f, 0f, 0f);
    public const float CameraPitch = 50f;
    public const float CameraYaw = 45f;
    public const float FocusOffset = 37f;

    /// <summary>The edge markers (only their screen-x or screen-y counts).</summary>
    public static readonly Vector3 EdgeLeft = new(-22f, 0f, 22f);
    public static readonly Vector3 EdgeRight = new(78f, 0f, -78f);
    public static readonly Vector3 EdgeUp = new(58f, 0f, 58f);
    public static readonly Vector3 EdgeDown = new(-74f, 0f, -74f);

    // ---- the milk line (bought later) ---------------------------------------------------------------
    // It lies along the map's south-east edge, inside what the camera can reach: the pasture east of
    // the dark line's yard, the milk factory south of it, the milk trucks' queue beside the dark
    // truck road.
    public static readonly Vector3 MilkArea = new(48f, 0f, -104f);

    /// <summary>The pasture's fence (world x and z).</summary>
    public const float PastureWest = 57f, PastureEast = 73f, PastureSouth = -81f, PastureNorth = -64f;
    public static readonly Vector3 Pasture = new(65f, 0f, -72.5f);
    public static readonly Vector3 PastureFocus = new(62f, 0f, -74f);
    public const string PastureZoom = "14";
    public static readonly Vector3 Barn = new(68f, 0f, -59.5f);

    /// <summary>Cow homes (world): four rows of four (each cow gives half a pickup load, so 16 cows give the pasture's eight loads per regrowth).</summary>
    public static Vector3 CowHome(int i) => new(59.5f + 4f * (i % 4), 0f, -67.5f - 4f * (i / 4));
    public const int Cows = 16;
    public const float CowScopeX = 1.2f, CowScopeZ = 1.2f;

    /// <summary>The four milk submit points along the pasture's west fence.</summary>
    public static readonly Vector3[] MilkSubmitPoints = { new(55f, 0f, -67.5f), new(55f, 0f, -71.5f), new(55f, 0f, -75.5f), new(55f, 0f, -79.5f) };

    /// <summary>The pickups' lanes: down to the milk dock at x 46, back up at x 49.</summary>
    public static readonly Vector3[] PickupMove = { new(50f, 0f, -82.5f), new(46.5f, 0f, -86f), new(46f, 0f, -89f) };
    public static readonly Vector3[] PickupBack = { new(47f, 0f, -96f), new(49f, 0f, -90f), new(49.5f, 0f, -83f) };

    /// <summary>The milk dock: slot 0 (the bay entry) and the queue behind it up the down lane.</summary>
    public static readonly Vector3 MilkDock = new(43f, 0f, -97f);
    public static readonly Vector3[] MilkDockSlots = { new(46f, 0f, -93f), new(46f, 0f, -88.5f), new(46f, 0f, -84f) };

    /// <summary>The pickup's way in: [0] the bay entry, [1]..[4] reversing to the milk tank's inlet.</summary>
    public static readonly Vector3[] MilkUnload = { new(43f, 0f, -97f), new(41.5f, 0f, -96.5f), new(40.2f, 0f, -96f), new(39f, 0f, -95.7f), new(37.8f, 0f, -95.5f) };

    /// <summary>The milk factory's hall (x −10..10, z −8..8 around it).</summary>
    public static readonly Vector3 MilkFactory = new(26f, 0f, -100f);
    public static readonly Vector3 MilkFactoryFocus = new(26f, 0f, -104f);
    public const string MilkFactoryZoom = "14";

    /// <summary>Inside the hall (local): the tanks, the mixer, the belts, the porter, the store.</summary>
    public static readonly Vector3 LiquorTank = new(-6f, 0f, 4.3f);
    public static readonly Vector3 MilkTank = new(6f, 0f, 4.3f);
    public static readonly Vector3 Mixer = new(0f, 0f, 4.6f);
    public static readonly Vector3[] MilkBelts = { new(0f, 1.15f, 3.1f), new(0f, 1.15f, -3.8f), new(0f, 1.05f, -4.8f), new(0f, 0.75f, -7.6f) };
    public static readonly Vector3 MilkBaler = new(0f, 0.12f, -4.3f);
    public static readonly Vector3 MilkPorter = new(1.7f, 0f, -9f);
    public static readonly Vector3 MilkStore = new(0f, 0f, -10.8f);
    public static readonly Vector3 MilkStoreLabel = new(-2.7f, 0f, -10.2f);

    /// <summary>The liquor pipe from the dark factory to the milk factory (world, on posts).</summary>
    public static readonly Vector3[] LiquorPipe = { new(27f, 4.4f, -45.6f), new(27f, 4.4f, -70f), new(27f, 4.4f, -91.6f) };

    /// <summary>The milk trucks' queue: slot 0 at its south end, the others north of it; trucks wait facing south.</summary>
    public static readonly Vector3 MilkTruckQueue = new(10f, 0f, -104f);
    public const float MilkTruckSlotSpacing = 5.8f;
    public const int MilkTruckSlots = 7;
    public const float MilkTruckSlotYaw = 180f;

    public const float MilkEntryLaneZ = -123f, MilkExitLaneZ = -128f, MilkReturnLaneX = 7f, MilkTollX = 16f;
    public static readonly Vector3 MilkToll = new(MilkTollX, 0f, (MilkEntryLaneZ + MilkExitLaneZ) * 0.5f);

    /// <summary>Where a milk truck loads (world), facing south with its back to the store.</summary>
    public static readonly Vector3 MilkBay = new(26f, 0f, -117f);

    /// <summary>Milk trucks added by an upgrade come up the return lane from here.</summary>
    public static readonly Vector3 MilkTruckArrival = new(7f, 0f, -132f);

    /// <summary>The 25 road points of the milk bay: 4 to the bay, 8 reversing in, 6 out past the gate (the gate is point 4), 7 back to the queue.</summary>
    public static Vector3[] MilkBayRoad()
    {
        var x = MilkBay.X;
        var z = MilkBay.Z;
        var e = MilkEntryLaneZ;
        var o = MilkExitLaneZ;
        return new[]
        {
            new Vector3(10f, 0, -112.5f), new Vector3(11.8f, 0, -120.5f), new Vector3(17f, 0, e), new Vector3(x + 5f, 0, e),
            new Vector3(x + 4f, 0, e + 0.3f), new Vector3(x + 3f, 0, e + 0.8f), new Vector3(x + 2.1f, 0, e + 1.5f), new Vector3(x + 1.2f, 0, e + 2.4f),
            new Vector3(x + 0.6f, 0, z - 2.6f), new Vector3(x + 0.2f, 0, z - 1.6f), new Vector3(x, 0, z - 0.8f), new Vector3(x, 0, z),
            new Vector3(x, 0, z - 2.5f), new Vector3(x - 0.4f, 0, o + 4.5f), new Vector3(x - 2f, 0, o + 1.5f), new Vector3(x - 6f, 0, o),
            new Vector3(MilkTollX, 0, o), new Vector3(11f, 0, o),
            new Vector3(8f, 0, -126f), new Vector3(MilkReturnLaneX, 0, -118f), new Vector3(MilkReturnLaneX, 0, -105f), new Vector3(MilkReturnLaneX, 0, -90f),
            new Vector3(MilkReturnLaneX, 0, -76f), new Vector3(7.6f, 0, -68.5f), new Vector3(9.5f, 0, -65.8f),
        };
    }

    /// <summary>Where the two lock signs stand: at the milk factory's plot and in the pasture.</summary>
    public static readonly Vector3 FactoryLock = new(26f, 0f, -100f);
    public static readonly Vector3 PastureLock = new(65f, 0f, -72.5f);
}
