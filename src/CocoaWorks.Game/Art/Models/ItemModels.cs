/*
 * Builds eight conveyor goods from coloured spheres and boxes, each as one GameObject with one
 * MeshRenderer. Register ties a path to a lambda, and the mesh is asked for only when that lambda
 * runs with a parent. Item makes the object and hands it the shared material; Pod calls Item and
 * then adds a script. Shapes are centred on the origin, so whoever places one on a belt must lift
 * it by half its height.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>The goods on the factory's conveyors: pods, split fruit, roasted fruit, bars, packs and boxes.</summary>
public static class ItemModels
{
    public const string Pod1 = "FBX/Factory/pod_1";
    public const string Pod2 = "FBX/Factory/pod_2";
    public const string Pod3 = "FBX/Factory/pod_3";
    public const string Fruit = "FBX/Factory/fruit";
    public const string Roast = "FBX/Factory/roast";
    public const string Bar = "FBX/Factory/bar";
    public const string Pack = "FBX/Factory/pack";
    public const string Box = "FBX/Factory/box";

    public static void Register()
    {
        ModelKit.Register(Pod1, p => Pod("pod_1", p, PodMesh(Palette.PodRipe, 1f)));
        ModelKit.Register(Pod2, p => Pod("pod_2", p, PodMesh(Palette.PodDeep, 0.9f)));
        // A third variant by colour and size alone: ripe blended 35% towards Go, and 5% larger.
        ModelKit.Register(Pod3, p => Pod("pod_3", p, PodMesh(Color.Lerp(Palette.PodRipe, Palette.Go, 0.35f), 1.05f)));
        ModelKit.Register(Fruit, p => Item("fruit", p, FruitMesh));
        ModelKit.Register(Roast, p => Item("roast", p, RoastMesh));
        ModelKit.Register(Bar, p => Item("bar", p, BarMesh));
        ModelKit.Register(Pack, p => Item("pack", p, PackMesh));
        ModelKit.Register(Box, p => Item("box", p, BoxMesh));
    }

    /// <summary>
    /// Colour and size are both part of the key, so the three variants get different keys. The
    /// sphere is squeezed to 0.75 sideways and stretched to 1.3 in height.
    /// </summary>
    private static Mesh PodMesh(Color c, float size) => ModelKit.Mesh("item.pod." + c + size, b =>
        b.AddSphere(0.22f * size, 8, 6, c, ModelKit.TRS(Vector3.Zero, Vector3.Zero, new Vector3(0.75f, 1.3f, 0.75f))));

    private static Mesh FruitMesh => ModelKit.Mesh("item.fruit", b =>
    {
        b.AddSphere(0.18f, 8, 5, Palette.White, ModelKit.TRS(Vector3.Zero, Vector3.Zero, new Vector3(1f, 0.55f, 1f)));
        b.AddSphere(0.07f, 5, 4, Palette.Bean, ModelKit.At(0.05f, 0.07f, 0f));
        b.AddSphere(0.07f, 5, 4, Palette.Bean, ModelKit.At(-0.06f, 0.07f, 0.04f));
    });

    private static Mesh RoastMesh => ModelKit.Mesh("item.roast", b =>
        b.AddSphere(0.17f, 7, 5, Palette.ChocolateDark, ModelKit.TRS(Vector3.Zero, Vector3.Zero, new Vector3(1.2f, 0.7f, 0.9f))));

    private static Mesh BarMesh => ModelKit.Mesh("item.bar", b =>
    {
        b.AddBox(new Vector3(0.8f, 0.12f, 0.4f), Palette.ChocolateDark);
        // Centres fall at x -0.3, -0.1, 0.1 and 0.3; pieces 0.17 wide leave grooves of 0.03
        // between them.
        for (var i = 0; i < 4; i++)
            b.AddBox(new Vector3(0.17f, 0.05f, 0.32f), Palette.Liquor, ModelKit.At(-0.3f + 0.2f * i, 0.08f, 0));
    });

    private static Mesh PackMesh => ModelKit.Mesh("item.pack", b =>
    {
        b.AddBox(new Vector3(0.7f, 0.2f, 0.42f), Palette.Gold);
        // Slightly larger than the pack and raised 0.005, so the band shows on top and sides while
        // the undersides stay level.
        b.AddBox(new Vector3(0.3f, 0.21f, 0.43f), Palette.BoxRed, ModelKit.At(0, 0.005f, 0));
    });

    private static Mesh BoxMesh => ModelKit.Mesh("item.box", b =>
    {
        b.AddBox(new Vector3(0.9f, 0.6f, 0.9f), Palette.BoxRed);
        b.AddBox(new Vector3(0.92f, 0.14f, 0.92f), Palette.Gold, ModelKit.At(0, 0.1f, 0));
    });

    /// <summary>
    /// Only pods carry CocoaScript; the other goods come straight from Item.
    /// </summary>
    private static GameObject Pod(string name, Transform? parent, Mesh mesh)
    {
        var go = Item(name, parent, mesh);
        go.AddComponent<CocoaWorks.Game.Production.CocoaScript>();
        return go;
    }

    /// <summary>One object drawing its mesh: items move every frame, so they carry no children.</summary>
    private static GameObject Item(string name, Transform? parent, Mesh mesh)
    {
        var root = ModelKit.Root(name, parent);
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = ModelKit.Shared;
        return root;
    }
}
