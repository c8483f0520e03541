/*
 * Builds the map's static models from coloured primitives. Each mesh member hands ModelKit.Mesh a
 * key and a builder that adds the parts, and Register ties three of these meshes to resource paths
 * through Single, which wraps them in a game object; the others are used directly as meshes. Parts
 * are placed by their centres, so a box of height h stands on the ground at y = h/2. Where parts
 * meet, they mostly overlap or stand slightly proud of each other, because faces in the same plane
 * would flicker; keep those small differences when changing sizes.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>
/// The map's buildings and props: submit points, huts, the goods store racks, the dock pad, the
/// toll gate, the factory's shell and machines, and decoration. Each is one shared mesh (or a
/// few), placed by the map builder.
/// </summary>
public static class BuildingModels
{
    public const string SubmitPoint = "FBX/Building/submit_point";
    public const string Hut = "FBX/Building/hut";
    public const string Barrier = "FBX/Building/barrier";

    /// <summary>
    /// The meshes are read inside the lambdas, so registering builds no geometry; that waits until
    /// a model is asked for.
    /// </summary>
    public static void Register()
    {
        ModelKit.Register(SubmitPoint, p => Single("submit_point", p, SubmitPointMesh));
        ModelKit.Register(Hut, p => Single("hut", p, HutMesh));
        // This path gives the arm alone, with its pivot at the hinge end; the post is the separate
        // BarrierPost mesh.
        ModelKit.Register(Barrier, p => Single("barrier", p, BarrierArm));
    }

    /// <summary>
    /// The mesh sits in a child at zero offset, so the root's position is the mesh's own origin and
    /// callers move only the root.
    /// </summary>
    private static GameObject Single(string name, Transform? parent, Mesh mesh)
    {
        var root = ModelKit.Root(name, parent);
        ModelKit.Part("Mesh", root.transform, mesh, Vector3.Zero);
        return root;
    }

    // ---- plantation ----------------------------------------------------------------------------

    public static Mesh SubmitPointMesh => ModelKit.Mesh("b.submit", b =>
    {
        // Four slats centred at z -0.66, -0.22, 0.22 and 0.66; each is 0.36 deep on a 0.44 step,
        // which leaves gaps of 0.08.
        for (var i = 0; i < 4; i++)
            b.AddBox(new Vector3(1.8f, 0.1f, 0.36f), Palette.Wood, ModelKit.At(0, 0.16f, -0.66f + 0.44f * i));
        // The two runners reach up to 0.12 and the slats start at 0.11, so they overlap by 0.01
        // and no slit shows.
        b.AddBox(new Vector3(0.2f, 0.12f, 1.8f), Palette.WoodDark, ModelKit.At(-0.75f, 0.06f, 0));
        b.AddBox(new Vector3(0.2f, 0.12f, 1.8f), Palette.WoodDark, ModelKit.At(0.75f, 0.06f, 0));
        b.AddBox(new Vector3(0.12f, 1.9f, 0.12f), Palette.WoodDark, ModelKit.At(-1.05f, 0.95f, 0.75f));
        b.AddBox(new Vector3(0.9f, 0.6f, 0.08f), Palette.Go, ModelKit.At(-1.05f, 1.75f, 0.8f));
        // Squashed to 0.4 in depth, the pod is 0.072 thick either way from z 0.85, so its back is
        // sunk in the sign, whose face is at 0.84.
        b.AddSphere(0.18f, 8, 5, Palette.PodRipe, ModelKit.TRS(new Vector3(-1.05f, 1.75f, 0.85f), new Vector3(0, 0, 70), new Vector3(0.8f, 1.4f, 0.4f)));
        b.AddFrustum(0.32f, 0.4f, 0.45f, 10, Palette.Straw, ModelKit.At(0.55f, 0.45f, -0.5f));
        // The pods step diagonally from (0.45, -0.58) to (0.65, -0.42), each turned 40 degrees
        // more. Their centres at 0.72 lie just above the basket's rim at 0.675, which hides their
        // undersides.
        for (var i = 0; i < 3; i++)
            b.AddSphere(0.12f, 7, 4, Palette.PodRipe, ModelKit.TRS(new Vector3(0.45f + 0.1f * i, 0.72f, -0.5f + 0.08f * (i - 1)), new Vector3(0, 40 * i, 75), new Vector3(0.8f, 1.3f, 0.8f)));
    });

    public static Mesh HutMesh => ModelKit.Mesh("b.hut", b =>
    {
        b.AddBox(new Vector3(4f, 2.4f, 3.4f), Palette.HouseWall, ModelKit.At(0, 1.2f, 0));
        // Four sides make the cone a pyramid. It is 2.0 high about y 3.4, so it runs from 2.4, the
        // top of the walls, to 4.4; a change of wall height has to move it too.
        b.AddCone(3.3f, 2.0f, 4, Palette.HouseRoof, ModelKit.TRS(new Vector3(0, 3.4f, 0), new Vector3(0, 45, 0), new Vector3(1f, 1f, 0.85f)));
        // The front wall's face is at z -1.7. Door and windows span -1.77 to -1.67, so they are
        // sunk 0.03 into it and stand out 0.07.
        b.AddBox(new Vector3(0.9f, 1.5f, 0.1f), Palette.WoodDark, ModelKit.At(0, 0.75f, -1.72f));
        b.AddBox(new Vector3(0.8f, 0.7f, 0.1f), Palette.Glass, ModelKit.At(-1.3f, 1.45f, -1.72f));
        b.AddBox(new Vector3(0.8f, 0.7f, 0.1f), Palette.Glass, ModelKit.At(1.3f, 1.45f, -1.72f));
        b.AddBox(new Vector3(0.5f, 1.2f, 0.5f), Palette.Stone, ModelKit.At(1.2f, 3.7f, 0.6f));
    });

    // ---- factory -------------------------------------------------------------------------------

    /// <summary>One box of a goods store's stack.</summary>
    public static Mesh StoreBox => ModelKit.Mesh("b.storebox", b =>
    {
        // The origin is the middle of the box, not its foot: it reaches from y -0.31 to 0.31, so a
        // box set on a floor needs lifting by 0.31.
        b.AddBox(new Vector3(1.05f, 0.62f, 0.8f), Palette.BoxRed);
        // The band is 0.02 wider and deeper than the box, so it stands out 0.01 on each side.
        b.AddBox(new Vector3(1.07f, 0.14f, 0.82f), Palette.Gold, ModelKit.At(0, 0.12f, 0));
    });

    /// <summary>The rack around a goods store: a pallet floor, four posts and a top beam with the line's colour.</summary>
    public static Mesh Rack(Color tag) => ModelKit.Mesh("b.rack." + tag, b =>
    {
        // The colour is part of the mesh key; without it racks of different lines would share one
        // key and so one colour.
        b.AddBox(new Vector3(3.7f, 0.16f, 2.0f), Palette.Wood, ModelKit.At(0, 0.08f, 0));
        foreach (var (x, z) in new[] { (-1.8f, -0.95f), (1.8f, -0.95f), (-1.8f, 0.95f), (1.8f, 0.95f) })
            b.AddBox(new Vector3(0.14f, 2.7f, 0.14f), Palette.MachineDark, ModelKit.At(x, 1.35f, z));
        // Beams span y 2.61 to 2.79 and so straddle the post tops at 2.7. The colour tag starts at
        // 2.775, sunk into the front beam.
        b.AddBox(new Vector3(3.75f, 0.18f, 0.16f), Palette.MachineDark, ModelKit.At(0, 2.7f, 0.95f));
        b.AddBox(new Vector3(3.75f, 0.18f, 0.16f), Palette.MachineDark, ModelKit.At(0, 2.7f, -0.95f));
        b.AddBox(new Vector3(1.1f, 0.55f, 0.1f), tag, ModelKit.At(0, 3.05f, -0.96f));
    });

    /// <summary>The board beside a store; its child "Fill" (a unit bar) shows how full the store is.</summary>
    public static Mesh LabelBoard => ModelKit.Mesh("b.labelboard", b =>
    {
        b.AddBox(new Vector3(0.12f, 1.6f, 0.12f), Palette.MachineDark, ModelKit.At(0, 0.8f, 0));
        b.AddBox(new Vector3(1.5f, 0.5f, 0.1f), Palette.Panel, ModelKit.At(0, 1.75f, 0));
        // Larger than the panel by 0.06 and set behind it, this box shows from the front as a 0.03
        // border and covers the panel's back.
        b.AddBox(new Vector3(1.56f, 0.56f, 0.06f), Palette.Text, ModelKit.At(0, 1.75f, 0.04f));
    });

    /// <summary>
    /// The bar runs from x 0 to 1 rather than about its middle, so scaling x by the fill grows it
    /// from one end: 0.25 covers 0 to 0.25.
    /// </summary>
    public static Mesh LabelFill => ModelKit.Mesh("b.labelfill", b => b.AddBox(new Vector3(1f, 0.3f, 0.06f), Palette.Go, ModelKit.At(0.5f, 0, 0)));

    public static Mesh DockPad => ModelKit.Mesh("b.dock", b =>
    {
        Ground.Slab(b, -3.2f, -2.6f, 3.2f, 2.6f, 0.1f, 0.12f, Palette.Concrete);
        // Six touching stripes run from x -1.5 to 1.5, even ones yellow and odd ones dark. They
        // are 0.02 thick about 0.11, so they lie on the slab's 0.1 level.
        for (var i = 0; i < 6; i++)
            b.AddBox(new Vector3(0.5f, 0.02f, 0.3f), (i & 1) == 0 ? Palette.HazardYellow : Palette.Tyre, ModelKit.At(-1.25f + 0.5f * i, 0.11f, -2.4f));
        b.AddBox(new Vector3(0.3f, 0.4f, 0.3f), Palette.Tyre, ModelKit.At(-1.6f, 0.3f, -2.3f));
        b.AddBox(new Vector3(0.3f, 0.4f, 0.3f), Palette.Tyre, ModelKit.At(1.6f, 0.3f, -2.3f));
    });

    public static Mesh TollBooth => ModelKit.Mesh("b.toll", b =>
    {
        Ground.Slab(b, -1.6f, -1.1f, 1.6f, 1.1f, 0.25f, 0.25f, Palette.Kerb);
        // The body spans y 0.25 to 2.55: it stands on the kerb and meets the roof's underside, so
        // a new height must shift the parts above as well.
        b.AddBox(new Vector3(2.2f, 2.3f, 1.6f), Palette.HouseWall, ModelKit.At(0, 1.4f, 0));
        // The glass is a band around the whole booth, 0.025 proud of each wall, instead of
        // separate windows.
        b.AddBox(new Vector3(2.25f, 0.8f, 1.65f), Palette.Glass, ModelKit.At(0, 1.9f, 0));
        b.AddBox(new Vector3(2.8f, 0.3f, 2.2f), Palette.FactoryRoof, ModelKit.At(0, 2.7f, 0));
        // The coin on the roof says what the gate is for.
        b.AddCylinder(0.95f, 0.2f, 20, Palette.GoldRim, ModelKit.TRS(new Vector3(0, 3.9f, 0), new Vector3(90, 0, 0), Vector3.One));
        // The coin is layered by thickness: rim 0.2, face 0.24, mark 0.28. Each layer stands 0.02
        // out from the last on both sides, and the smaller face leaves a 0.17 ring of rim. The
        // turn of 90 degrees about X stands the disc upright, facing along Z.
        b.AddCylinder(0.78f, 0.24f, 20, Palette.Gold, ModelKit.TRS(new Vector3(0, 3.9f, 0), new Vector3(90, 0, 0), Vector3.One));
        b.AddBox(new Vector3(0.22f, 0.7f, 0.28f), Palette.GoldRim, ModelKit.At(0, 3.9f, 0));
        // The mast runs from 2.6, inside the roof, to 3.5, inside the coin, whose lowest point is
        // 2.95.
        b.AddBox(new Vector3(0.16f, 0.9f, 0.16f), Palette.MachineDark, ModelKit.At(0, 3.05f, 0));
    });

    public static Mesh BarrierPost => ModelKit.Mesh("b.barrierpost", b =>
    {
        b.AddBox(new Vector3(0.5f, 1.2f, 0.5f), Palette.Kerb, ModelKit.At(0, 0.6f, 0));
        b.AddBox(new Vector3(0.3f, 0.2f, 0.3f), Palette.Red, ModelKit.At(0, 1.3f, 0));
    });

    /// <summary>A barrier arm pointing along +X from its pivot, striped red and white.</summary>
    public static Mesh BarrierArm => ModelKit.Mesh("b.barrierarm", b =>
    {
        // Eight pieces centred from x 0.25 to 3.75 make an arm from 0 to 4, so turning the object
        // swings it about its end.
        for (var i = 0; i < 8; i++)
            b.AddBox(new Vector3(0.5f, 0.18f, 0.18f), (i & 1) == 0 ? Palette.Red : Palette.White, ModelKit.At(0.25f + 0.5f * i, 0, 0));
    });

    /// <summary>The same arm pointing along −X.</summary>
    public static Mesh BarrierArmLeft => ModelKit.Mesh("b.barrierarm.left", b =>
    {
        // Only the offsets are negated, which keeps a red piece next to the pivot as on the other
        // arm. A new length or stripe has to be made in both loops.
        for (var i = 0; i < 8; i++)
            b.AddBox(new Vector3(0.5f, 0.18f, 0.18f), (i & 1) == 0 ? Palette.Red : Palette.White, ModelKit.At(-0.25f - 0.5f * i, 0, 0));
    });

    /// <summary>The factory's floor and walls: tall walls at the back (north, east), low ones in front so the hall is seen from above.</summary>
    public static Mesh FactoryShell => ModelKit.Mesh("b.factory.shell", b =>
    {
        const float w = -9f, e = 14f, s = -11f, n = 11f;
        // The hall runs from x -9 to 14, so its middle is 2.5 and not 0. North and south are
        // equally far from 0, which is why the side walls can be centred on z 0; unequal values
        // there would need a middle of their own.
        var mid = (w + e) * 0.5f;
        Ground.Slab(b, w, s, e, n, 0.12f, 0.2f, Palette.Concrete);
        // The tiles lie at 0.125, just over the slab's 0.12, and stop 0.4 short of its edges.
        Ground.Tiles(b, w + 0.4f, s + 0.4f, e - 0.4f, n - 0.4f, 2.7f, Palette.Concrete, Palette.Concrete.Shade(0.94f), 0.125f);
        // North wall with the receiving door (x −2.2 .. 2.2).
        b.AddBox(new Vector3(-2.2f - w, 3.4f, 0.5f), Palette.FactoryWall, ModelKit.At((w - 2.2f) * 0.5f, 1.7f, n - 0.25f));
        // The part east of the door runs from 2.2 to 14, which makes it 11.8 wide and centred at
        // 8.1. Wall centres lie 0.25 inside the edge, so the 0.5 thick walls end flush with the
        // slab.
        b.AddBox(new Vector3(e - 2.2f, 3.4f, 0.5f), Palette.FactoryWall, ModelKit.At((e + 2.2f) * 0.5f, 1.7f, n - 0.25f));
        // The piece over the door spans y 2.5 to 3.4 and closes the wall up to its full height,
        // leaving a doorway 4.4 wide and 2.5 high.
        b.AddBox(new Vector3(4.4f, 0.9f, 0.5f), Palette.FactoryWall, ModelKit.At(0, 2.95f, n - 0.25f));
        b.AddBox(new Vector3(4.6f, 0.25f, 0.6f), Palette.FactoryRoof, ModelKit.At(0, 2.5f, n - 0.25f));
        // East wall (tall), west and south walls (low, with hatches for the three lines).
        b.AddBox(new Vector3(0.5f, 3.4f, n - s), Palette.FactoryWall, ModelKit.At(e - 0.25f, 1.7f, 0));
        b.AddBox(new Vector3(0.5f, 1.1f, n - s), Palette.FactoryWall, ModelKit.At(w + 0.25f, 0.55f, 0));
        // The gaps between these four pieces are the hatches: -0.6 to 1.6, 4.9 to 7.1 and 10.4 to
        // 12.6. Each is 2.2 wide, with centres at 0.5, 6 and 11.5, so they repeat every 5.5.
        foreach (var (x0, x1) in new[] { (w, -0.6f), (1.6f, 4.9f), (7.1f, 10.4f), (12.6f, e) })
            b.AddBox(new Vector3(x1 - x0, 1.1f, 0.5f), Palette.FactoryWall, ModelKit.At((x0 + x1) * 0.5f, 0.55f, s + 0.25f));
        // Wall caps in the roof colour, so the hall reads as one building.
        b.AddBox(new Vector3(e - w + 0.4f, 0.2f, 0.7f), Palette.FactoryRoof, ModelKit.At(mid, 3.5f, n - 0.25f));
        // Caps are 0.7 wide on 0.5 walls, overhanging 0.1 each side, and 0.4 longer, which carries
        // them 0.2 past each end. Their undersides rest on the wall tops at 3.4 and 1.1.
        b.AddBox(new Vector3(0.7f, 0.2f, n - s + 0.4f), Palette.FactoryRoof, ModelKit.At(e - 0.25f, 3.5f, 0));
        b.AddBox(new Vector3(0.7f, 0.16f, n - s + 0.4f), Palette.FactoryRoof, ModelKit.At(w + 0.25f, 1.18f, 0));
        // This cap runs unbroken over the hatches, so their openings end at its underside, y 1.1.
        b.AddBox(new Vector3(e - w + 0.4f, 0.16f, 0.7f), Palette.FactoryRoof, ModelKit.At(mid, 1.18f, s + 0.25f));
        // Pillars along the tall east wall.
        for (var z = -6f; z <= 6f; z += 6f)
            b.AddBox(new Vector3(0.5f, 3.6f, 0.5f), Palette.FactoryWall.Shade(0.9f), ModelKit.At(e - 0.6f, 1.8f, z));
    });

    /// <summary>Sacks of cocoa beans waiting by the door.</summary>
    public static Mesh SackPile => ModelKit.Mesh("b.sackpile", b =>
    {
        // Integer division splits the sacks into rows: 0 to 2 lie on the ground, 3 and 4 on top at
        // y 0.75. The remainder gives each a fixed small turn, -10, 7, 4, 1 and -2 degrees, so the
        // pile looks uneven but builds the same each time.
        for (var i = 0; i < 5; i++)
            b.AddBox(new Vector3(0.9f, 0.5f, 0.6f), Palette.Sack, ModelKit.TRS(new Vector3((i % 3) * 0.95f - 0.95f, 0.25f + (i / 3) * 0.5f, (i / 3) * 0.1f), new Vector3(0, (i * 17) % 20 - 10, 0), Vector3.One));
        b.AddBox(new Vector3(0.9f, 0.5f, 0.6f), Palette.Sack.Shade(0.92f), ModelKit.TRS(new Vector3(0.2f, 0.25f, 0.75f), new Vector3(0, 70, 0), Vector3.One));
    });

    public static Mesh PalletStack => ModelKit.Mesh("b.pallets", b =>
    {
        // Pallets 0.14 thick on a 0.16 step leave slits of 0.02 and end at 0.62. The crate above
        // starts at 0.65, so one more pallet means raising crate and band by 0.16.
        for (var i = 0; i < 4; i++)
            b.AddBox(new Vector3(1.6f, 0.14f, 1.4f), i % 2 == 0 ? Palette.Wood : Palette.WoodDark, ModelKit.At(0, 0.07f + 0.16f * i, 0));
        b.AddBox(new Vector3(1.2f, 0.8f, 1.0f), Palette.BoxRed, ModelKit.At(0, 1.05f, 0));
        b.AddBox(new Vector3(1.22f, 0.16f, 1.02f), Palette.Gold, ModelKit.At(0, 1.2f, 0));
    });

    /// <summary>The office block on the factory's north-east corner, with a big chocolate bar on its roof.</summary>
    public static Mesh FactoryOffice => ModelKit.Mesh("b.factory.office", b =>
    {
        b.AddBox(new Vector3(7f, 4.6f, 6f), Palette.FactoryWall, ModelKit.At(0, 2.3f, 0));
        b.AddBox(new Vector3(7.6f, 0.5f, 6.6f), Palette.FactoryRoof, ModelKit.At(0, 4.85f, 0));
        // Windows sit on the front at z -3 and, in the next loop, on the side at x -3.5; other
        // walls stay plain.
        for (var i = 0; i < 3; i++)
            b.AddBox(new Vector3(1.2f, 1.1f, 0.1f), Palette.Glass, ModelKit.At(-2.2f + 2.2f * i, 2.8f, -3.02f));
        for (var i = 0; i < 2; i++)
            b.AddBox(new Vector3(0.1f, 1.1f, 1.2f), Palette.Glass, ModelKit.At(-3.52f, 2.8f, -1.3f + 2.6f * i));
        // The sign: a chocolate bar standing on the roof.
        b.AddBox(new Vector3(4.6f, 2.2f, 0.5f), Palette.ChocolateDark, ModelKit.TRS(new Vector3(0, 6.3f, 0), new Vector3(0, 0, 0), Vector3.One));
        // A grid of four by two squares stands out 0.15 from the bar's front at z -0.25.
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 2; j++)
                b.AddBox(new Vector3(0.95f, 0.85f, 0.2f), Palette.Liquor, ModelKit.At(-1.65f + 1.1f * i, 5.8f + 0.98f * j, -0.3f));
        // The wrapper covers x 0.55 to 2.45. It is taller than the bar and reaches past its end at
        // 2.3, so it closes around that end; the red band is a little deeper again.
        b.AddBox(new Vector3(1.9f, 2.3f, 0.56f), Palette.Gold, ModelKit.At(1.5f, 6.3f, 0.02f));
        b.AddBox(new Vector3(1.95f, 0.5f, 0.6f), Palette.BoxRed, ModelKit.At(1.5f, 6.3f, 0.02f));
        // The chimney starts at 4.6, hidden in the roof slab, and its cap is centred on its upper
        // end at 7.8.
        b.AddCylinder(0.5f, 3.2f, 10, Palette.StoneLight, ModelKit.At(2.6f, 6.2f, 2.2f));
        b.AddCylinder(0.58f, 0.3f, 10, Palette.FactoryRoof, ModelKit.At(2.6f, 7.8f, 2.2f));
    });

    public static Mesh Splitter => ModelKit.Mesh("b.splitter", b =>
    {
        b.AddBox(new Vector3(2.2f, 1.6f, 2.0f), Palette.Machine, ModelKit.At(0, 0.8f, 0));
        // The first radius is the lower one, so this hopper widens upwards from 0.6 to 1.1,
        // starting on the body's top at 1.6.
        b.AddFrustum(0.6f, 1.1f, 0.9f, 8, Palette.Steel, ModelKit.At(0, 2.05f, 0));
        b.AddBox(new Vector3(2.3f, 0.2f, 0.3f), Palette.HazardYellow, ModelKit.At(0, 1.3f, -1.0f));
        // Turned 90 degrees about Z, the cylinder points along X; it is partly sunk in the side at
        // 1.1 and stands out 0.25.
        b.AddCylinder(0.25f, 0.4f, 10, Palette.Red, ModelKit.TRS(new Vector3(1.15f, 1.1f, 0.3f), new Vector3(0, 0, 90), Vector3.One));
    });

    public static Mesh Roaster => ModelKit.Mesh("b.roaster", b =>
    {
        // The same turn lays the drum along X, 2.6 long. The steel rings at its ends are 0.05
        // larger in radius and reach 0.06 past them.
        b.AddCylinder(0.9f, 2.6f, 14, Palette.MachineDark, ModelKit.TRS(new Vector3(0, 1.9f, 0), new Vector3(0, 0, 90), Vector3.One));
        b.AddCylinder(0.95f, 0.22f, 14, Palette.Steel, ModelKit.TRS(new Vector3(-1.25f, 1.9f, 0), new Vector3(0, 0, 90), Vector3.One));
        b.AddCylinder(0.95f, 0.22f, 14, Palette.Steel, ModelKit.TRS(new Vector3(1.25f, 1.9f, 0), new Vector3(0, 0, 90), Vector3.One));
        b.AddBox(new Vector3(1.9f, 0.4f, 0.6f), Palette.Glow, ModelKit.At(0, 0.85f, 0.7f));
        // At z 0.7 the round drum's underside is at about 1.33, so legs 1.5 high end inside it.
        b.AddBox(new Vector3(0.35f, 1.5f, 0.35f), Palette.Machine, ModelKit.At(-1.0f, 0.75f, 0.7f));
        b.AddBox(new Vector3(0.35f, 1.5f, 0.35f), Palette.Machine, ModelKit.At(1.0f, 0.75f, 0.7f));
        b.AddCylinder(0.22f, 2.0f, 8, Palette.StoneLight, ModelKit.At(0.5f, 3.6f, 0.2f));
    });

    public static Mesh Vat => ModelKit.Mesh("b.vat", b =>
    {
        // LiquorSurface is a separate mesh of radius 1.5 so that it can move; keep that radius
        // below the 1.7 here or it will show through the wall.
        b.AddCylinder(1.7f, 1.5f, 16, Palette.Steel, ModelKit.At(0, 0.75f, 0));
        b.AddCylinder(1.85f, 0.2f, 16, Palette.MachineDark, ModelKit.At(0, 1.55f, 0));
        b.AddCylinder(1.45f, 0.05f, 16, Palette.MachineDark, ModelKit.At(0, 0.2f, 0));
        b.AddBox(new Vector3(0.5f, 0.5f, 1.2f), Palette.Machine, ModelKit.At(1.6f, 0.6f, -1.2f));
    });

    /// <summary>The liquor's surface in the vat (the level moves it up and down).</summary>
    public static Mesh LiquorSurface => ModelKit.Mesh("b.liquor", b => b.AddCylinder(1.5f, 0.08f, 16, Palette.Liquor));

    public static Mesh Tunnel => ModelKit.Mesh("b.tunnel", b =>
    {
        b.AddBox(new Vector3(4.6f, 0.14f, 1.8f), Palette.Glass, ModelKit.At(0, 2.0f, 0));
        // Posts stand at x -2.1, -0.7, 0.7 and 2.1 on both sides. Their inner faces are 1.52
        // apart, wide enough for the 1.12 conveyor frame, and their tops at 2.05 end inside the
        // glass roof.
        for (var i = 0; i < 4; i++)
        {
            b.AddBox(new Vector3(0.18f, 1.2f, 0.18f), Palette.MachineDark, ModelKit.At(-2.1f + 1.4f * i, 1.45f, 0.85f));
            b.AddBox(new Vector3(0.18f, 1.2f, 0.18f), Palette.MachineDark, ModelKit.At(-2.1f + 1.4f * i, 1.45f, -0.85f));
        }
        // The machine's end at x -2.3 meets the end of the roof, so a longer roof would run into
        // it.
        b.AddBox(new Vector3(1.0f, 1.6f, 1.9f), Palette.Machine, ModelKit.At(-2.8f, 1.5f, 0));
    });

    public static Mesh Sorter => ModelKit.Mesh("b.sorter", b =>
    {
        b.AddBox(new Vector3(1.4f, 0.6f, 1.4f), Palette.Machine, ModelKit.At(0, 1.5f, 0));
        b.AddBox(new Vector3(0.3f, 0.9f, 0.3f), Palette.MachineDark, ModelKit.At(0, 0.45f, 0));
        b.AddCylinder(0.2f, 0.2f, 10, Palette.Go, ModelKit.At(0, 1.9f, 0));
    });

    public static Mesh Baler => ModelKit.Mesh("b.baler", b =>
    {
        b.AddBox(new Vector3(1.9f, 1.3f, 1.6f), Palette.Machine, ModelKit.At(0, 0.65f, 0));
        b.AddBox(new Vector3(1.3f, 1.0f, 1.2f), Palette.MachineDark, ModelKit.At(0, 1.8f, 0));
        // The stripe covers the front edge at 1.3 where the lower body ends and the upper one
        // begins.
        b.AddBox(new Vector3(2.0f, 0.16f, 0.2f), Palette.HazardYellow, ModelKit.At(0, 1.32f, -0.82f));
        b.AddCylinder(0.2f, 0.2f, 10, Palette.Red, ModelKit.At(0.6f, 2.4f, 0));
    });

    public static Mesh PorterPad => ModelKit.Mesh("b.porterpad", b =>
    {
        Ground.Slab(b, -1.1f, -1.1f, 1.1f, 1.1f, 0.16f, 0.06f, Palette.HazardYellow);
        // The inner slab is 0.01 higher and 0.2 smaller on each side, which leaves the yellow
        // showing as a border.
        Ground.Slab(b, -0.9f, -0.9f, 0.9f, 0.9f, 0.17f, 0.06f, Palette.Concrete);
    });

    /// <summary>Belts along every straight piece of a conveyor path, with legs, at the items' height minus <paramref name="under"/>.</summary>
    public static Mesh Conveyor(string name, IReadOnlyList<Vector3[]> paths, float under) => ModelKit.Mesh(name, b =>
    {
        foreach (var path in paths)
        {
            // Each pair of neighbouring points makes one piece, so a path with fewer than two
            // points adds nothing.
            for (var i = 0; i + 1 < path.Length; i++)
            {
                // The lowered line is the belt's centre; on a level piece its surface is 0.07
                // above that.
                var a = path[i] - new Vector3(0, under, 0);
                var c = path[i + 1] - new Vector3(0, under, 0);
                var d = c - a;
                var flat = new Vector2(d.X, d.Z);
                var len = d.Length();
                // Points that nearly coincide give no useful direction and would leave a stray
                // belt 0.6 long, because of the length added below.
                if (len < 0.05f) continue;
                // The belt's length lies along Z, so yaw is measured from +Z towards +X: a path
                // along +X gives 90 degrees.
                var yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
                // A positive pitch tips the +Z end down, hence the minus sign: a climb of 1 over a
                // flat run of 1 gives -45. The flat length keeps this independent of the heading.
                var pitch = -MathF.Atan2(d.Y, flat.Length()) * (180f / MathF.PI);
                var mid = (a + c) * 0.5f;
                // The extra 0.6 carries the belt 0.3 past both points, so that pieces overlap
                // where the path bends.
                b.AddBox(new Vector3(1.0f, 0.14f, len + 0.6f), Palette.Conveyor, ModelKit.TRS(mid, new Vector3(pitch, yaw, 0), Vector3.One));
                b.AddBox(new Vector3(1.12f, 0.1f, len + 0.6f), Palette.MachineDark, ModelKit.TRS(mid - new Vector3(0, 0.1f, 0), new Vector3(pitch, yaw, 0), Vector3.One));
                // This counts the spans, not the legs: a length of 6 gives 2 spans and legs at 0,
                // 3 and 6. At least one span is needed, as the count is the divisor below.
                var legs = Math.Max(1, (int)(len / 2.5f));
                for (var k = 0; k <= legs; k++)
                {
                    var p = Vector3.Lerp(a, c, (float)k / legs);
                    // No legs are added where the belt runs this close to the ground, taken as y
                    // 0.
                    if (p.Y < 0.35f) continue;
                    // The leg ends at the middle of the frame, 0.1 below the belt line: at height
                    // 1 it is 0.9 tall and centred at 0.45.
                    b.AddBox(new Vector3(0.14f, p.Y - 0.1f, 0.14f), Palette.MachineDark, ModelKit.At(p.X, (p.Y - 0.1f) * 0.5f, p.Z));
                }
            }
        }
    });

    // ---- decoration ----------------------------------------------------------------------------

    public static Mesh Bush => ModelKit.Mesh("d.bush", b =>
    {
        // The flattened ball reaches 0.14 below the ground, so no gap shows under its curve.
        b.AddSphere(0.8f, 8, 5, Palette.Canopy, ModelKit.TRS(new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(1f, 0.8f, 1f)));
        b.AddSphere(0.55f, 7, 5, Palette.CanopyLight, ModelKit.At(0.55f, 0.45f, 0.2f));
        b.AddSphere(0.5f, 7, 5, Palette.CanopyLight, ModelKit.At(-0.5f, 0.4f, -0.25f));
    });

    public static Mesh Hedge => ModelKit.Mesh("d.hedge", b =>
    {
        b.AddBox(new Vector3(2.1f, 0.7f, 0.9f), Palette.Canopy, ModelKit.At(0, 0.35f, 0));
        b.AddSphere(0.5f, 7, 4, Palette.CanopyLight, ModelKit.At(-0.5f, 0.7f, 0.05f));
        b.AddSphere(0.45f, 7, 4, Palette.CanopyLight, ModelKit.At(0.55f, 0.68f, -0.05f));
    });

    /// <summary>A signboard with a big cocoa pod: the plantation's name board.</summary>
    public static Mesh Signboard => ModelKit.Mesh("d.signboard", b =>
    {
        b.AddBox(new Vector3(0.2f, 2.2f, 0.2f), Palette.WoodDark, ModelKit.At(-1.6f, 1.1f, 0));
        b.AddBox(new Vector3(0.2f, 2.2f, 0.2f), Palette.WoodDark, ModelKit.At(1.6f, 1.1f, 0));
        b.AddBox(new Vector3(3.8f, 1.3f, 0.2f), Palette.Trunk, ModelKit.At(0, 2.0f, 0));
        // The panel is 0.02 thicker than the board and smaller, so it stands out on both faces and
        // leaves the board as a frame.
        b.AddBox(new Vector3(3.5f, 1.05f, 0.22f), Palette.Panel, ModelKit.At(0, 2.0f, 0));
        b.AddSphere(0.5f, 10, 6, Palette.PodRipe, ModelKit.TRS(new Vector3(-1.0f, 2.0f, 0.15f), new Vector3(0, 0, 65), new Vector3(0.7f, 1.2f, 0.4f)));
        // The pod and these three strokes are on the +Z face only, so the board has to be turned
        // with that side to the viewer. The middle stroke is raised by 0.12.
        for (var i = 0; i < 3; i++)
            b.AddBox(new Vector3(0.5f, 0.18f, 0.05f), Palette.ChocolateDark, ModelKit.At(0.1f + 0.65f * i, 2.05f + (i % 2) * 0.12f, 0.13f));
    });

    public static Mesh FlowerBush => ModelKit.Mesh("d.flowerbush", b =>
    {
        b.AddSphere(0.7f, 8, 5, Palette.CanopyLight, ModelKit.TRS(new Vector3(0, 0.45f, 0), Vector3.Zero, new Vector3(1f, 0.75f, 1f)));
        var colors = new[] { Palette.Flower1, Palette.Flower2, Palette.Flower3, Palette.White };
        for (var i = 0; i < 7; i++)
        {
            // Seven steps of 0.9 radians make 6.3, almost a full circle, so the flowers form a
            // nearly even ring.
            var a = i * 0.9f;
            b.AddSphere(0.13f, 5, 3, colors[i % 4], ModelKit.At(MathF.Cos(a) * 0.5f, 0.75f + 0.1f * (i % 2), MathF.Sin(a) * 0.45f));
        }
    });

    public static Mesh Rock => ModelKit.Mesh("d.rock", b =>
    {
        b.AddSphere(0.7f, 6, 4, Palette.Stone, ModelKit.TRS(new Vector3(0, 0.3f, 0), new Vector3(0, 20, 0), new Vector3(1.2f, 0.7f, 1f)));
        b.AddSphere(0.4f, 5, 3, Palette.StoneLight, ModelKit.At(0.6f, 0.2f, 0.3f));
    });

    public static Mesh Palm => ModelKit.Mesh("d.palm", b =>
    {
        // Each trunk piece is 0.9 high on a 0.85 step, overlapping the last, and its lower radius
        // equals the upper one below. The growing shift and tilt bend the trunk towards +X.
        for (var i = 0; i < 5; i++)
            b.AddFrustum(0.28f - 0.03f * i, 0.25f - 0.03f * i, 0.9f, 7, i % 2 == 0 ? Palette.Trunk : Palette.WoodDark, ModelKit.TRS(new Vector3(0.08f * i, 0.45f + 0.85f * i, 0), new Vector3(0, 0, -3 * i), Vector3.One));
        for (var i = 0; i < 6; i++)
        {
            // Leaves point out every 60 degrees, their centres moved 0.9 along their own heading
            // from the trunk's top near x 0.4. The pitch of 22 makes the outer ends droop.
            var yaw = i * 60f;
            b.AddBox(new Vector3(0.5f, 0.08f, 2.2f), i % 2 == 0 ? Palette.Canopy : Palette.CanopyLight,
                ModelKit.TRS(new Vector3(0.4f + MathF.Sin(yaw * MathF.PI / 180f) * 0.9f, 4.4f, MathF.Cos(yaw * MathF.PI / 180f) * 0.9f), new Vector3(22, yaw, 0), Vector3.One));
        }
        b.AddSphere(0.22f, 6, 4, Palette.Bean, ModelKit.At(0.45f, 4.25f, 0.15f));
        b.AddSphere(0.22f, 6, 4, Palette.Bean, ModelKit.At(0.25f, 4.2f, -0.2f));
    });

    public static Mesh RoundTree => ModelKit.Mesh("d.roundtree", b =>
    {
        b.AddFrustum(0.3f, 0.22f, 1.6f, 7, Palette.Trunk, ModelKit.At(0, 0.8f, 0));
        // The crown's lowest point is 1.1, so the trunk, which ends at 1.6, runs well into it.
        b.AddSphere(1.5f, 9, 6, Palette.GrassAlt.Shade(0.8f), ModelKit.At(0, 2.6f, 0));
        b.AddSphere(1.0f, 8, 5, Palette.Canopy, ModelKit.At(0.6f, 3.3f, 0.3f));
    });

    public static Mesh Pine => ModelKit.Mesh("d.pine", b =>
    {
        b.AddCylinder(0.22f, 1.0f, 6, Palette.Trunk, ModelKit.At(0, 0.5f, 0));
        // The cones start at 0.9, 1.95 and 2.9, each below the tip of the part beneath, so the
        // tree has no gaps.
        b.AddCone(1.5f, 2.0f, 8, Palette.Canopy.Shade(0.85f), ModelKit.At(0, 1.9f, 0));
        b.AddCone(1.15f, 1.7f, 8, Palette.Canopy, ModelKit.At(0, 2.8f, 0));
        b.AddCone(0.8f, 1.4f, 8, Palette.CanopyLight, ModelKit.At(0, 3.6f, 0));
    });

    public static Mesh FencePiece => ModelKit.Mesh("d.fence", b =>
    {
        // One post at the origin and rails from z 0 to 3: pieces join in a row every 3 units, and
        // the far end has no post.
        b.AddBox(new Vector3(0.16f, 1.0f, 0.16f), Palette.WoodDark, ModelKit.At(0, 0.5f, 0));
        b.AddBox(new Vector3(0.08f, 0.12f, 3.0f), Palette.Wood, ModelKit.At(0, 0.75f, 1.5f));
        b.AddBox(new Vector3(0.08f, 0.12f, 3.0f), Palette.Wood, ModelKit.At(0, 0.4f, 1.5f));
    });

    public static Mesh Lamp => ModelKit.Mesh("d.lamp", b =>
    {
        b.AddCylinder(0.09f, 3.2f, 6, Palette.MachineDark, ModelKit.At(0, 1.6f, 0));
        b.AddBox(new Vector3(0.9f, 0.1f, 0.14f), Palette.MachineDark, ModelKit.At(0.4f, 3.15f, 0));
        b.AddBox(new Vector3(0.36f, 0.18f, 0.3f), Palette.Gold, ModelKit.At(0.8f, 3.0f, 0));
    });

    public static Mesh CrateStack => ModelKit.Mesh("d.crates", b =>
    {
        b.AddBox(new Vector3(1f, 0.8f, 1f), Palette.Wood, ModelKit.At(0, 0.4f, 0));
        b.AddBox(new Vector3(1f, 0.8f, 1f), Palette.Wood, ModelKit.TRS(new Vector3(1.05f, 0.4f, 0.1f), new Vector3(0, 12, 0), Vector3.One));
        // The upper crate starts at 0.8, the top of the lower two, and sits at x 0.5 so that both
        // carry it.
        b.AddBox(new Vector3(0.9f, 0.7f, 0.9f), Palette.WoodDark, ModelKit.TRS(new Vector3(0.5f, 1.15f, 0.05f), new Vector3(0, -8, 0), Vector3.One));
    });

    public static Mesh Boat => ModelKit.Mesh("d.boat", b =>
    {
        // The hull reaches from y -0.2 to 0.4, so with the origin at water level its bottom is
        // under the surface.
        b.AddBox(new Vector3(1.6f, 0.6f, 4f), Palette.Wood, ModelKit.At(0, 0.1f, 0));
        // The turn about X points the cone along +Z as the bow; it starts at 1.9, just inside the
        // hull's end at 2.
        b.AddCone(0.8f, 1.2f, 4, Palette.Wood, ModelKit.TRS(new Vector3(0, 0.1f, 2.5f), new Vector3(90, 45, 0), new Vector3(1f, 1f, 0.5f)));
        b.AddBox(new Vector3(0.1f, 2.8f, 0.1f), Palette.WoodDark, ModelKit.At(0, 1.8f, 0.3f));
        b.AddBox(new Vector3(0.06f, 1.8f, 1.6f), Palette.White, ModelKit.At(0.08f, 2.1f, -0.5f));
    });
}
