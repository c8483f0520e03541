/*
 * Builds the cocoa trees in three stages of picking, each as a single cached mesh. Register maps
 * resource paths to Tree, which puts the stage's mesh under a root, enlarges it and adds a ground
 * shadow. The stage meshes share the Trunk, Canopy and Pod helpers, which append geometry to the
 * builder they are given. The stages differ only in canopy colour and size and in how many entries
 * of the Pods table they use.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>
/// Cocoa trees, about 3.6 units tall: a trunk, a canopy of three or four balls, and ripe pods
/// hanging from the trunk and under the canopy. A half-picked tree keeps a few pods; a picked
/// tree has none and a paler canopy while it regrows.
/// </summary>
public static class PlantModels
{
    /// <summary>
    /// Final path segments, counting down as the tree is emptied. Register puts the folder and map
    /// prefix in front.
    /// </summary>
    public const string Complete = "tree_3";
    public const string Half = "tree_2";
    public const string Empty = "tree_1";

    /// <summary>Trees are modelled 3.6 tall and shown this much larger, so the plantation reads as a lush grove.</summary>
    public const float TreeScale = 1.3f;

    public static void Register()
    {
        // The same three trees are registered under four prefixes, twelve paths in all, such as
        // "FBX/Tree/2/tree_3". The meshes are cached, so the extra paths cost no extra geometry.
        foreach (var map in new[] { "", "1/", "2/", "3/" })
        {
            ModelKit.Register("FBX/Tree/" + map + Complete, p => Tree("tree_full", p, TreeFull));
            ModelKit.Register("FBX/Tree/" + map + Half, p => Tree("tree_half", p, TreeHalf));
            ModelKit.Register("FBX/Tree/" + map + Empty, p => Tree("tree_picked", p, TreePicked));
        }
    }

    /// <summary>
    /// The 1.7 tall trunk is centred at 0.85, putting its foot at y = 0, so scaling the tree keeps
    /// it on the ground.
    /// </summary>
    private static void Trunk(MeshBuilder b)
    {
        b.AddFrustum(0.36f, 0.24f, 1.7f, 8, Palette.Trunk, ModelKit.At(0, 0.85f, 0));
        b.AddBox(new Vector3(0.16f, 0.7f, 0.16f), Palette.Trunk, ModelKit.TRS(new Vector3(0.32f, 1.7f, 0.05f), new Vector3(0, 0, -38), Vector3.One));
        b.AddBox(new Vector3(0.16f, 0.7f, 0.16f), Palette.Trunk, ModelKit.TRS(new Vector3(-0.3f, 1.75f, -0.1f), new Vector3(10, 0, 40), Vector3.One));
    }

    /// <summary>
    /// Scale shrinks the radii and sideways offsets but not the heights, so a smaller canopy draws
    /// in around the trunk top instead of sliding down it.
    /// </summary>
    private static void Canopy(MeshBuilder b, Color dark, Color light, float scale)
    {
        b.AddSphere(1.15f * scale, 10, 7, dark, ModelKit.TRS(new Vector3(0, 2.55f, 0), Vector3.Zero, new Vector3(1.1f, 0.85f, 1.1f)));
        b.AddSphere(0.85f * scale, 9, 6, light, ModelKit.At(0.7f * scale, 2.75f, 0.35f * scale));
        b.AddSphere(0.8f * scale, 9, 6, light, ModelKit.At(-0.6f * scale, 2.8f, -0.45f * scale));
        b.AddSphere(0.75f * scale, 9, 6, dark, ModelKit.At(-0.2f * scale, 3.25f, 0.3f * scale));
    }

    private static void Pod(MeshBuilder b, Vector3 at, float yaw, float tilt)
    {
        var m = ModelKit.TRS(at, new Vector3(tilt, yaw, 0), new Vector3(0.19f, 0.34f, 0.19f));
        b.AddSphere(1f, 8, 6, Palette.PodRipe, m);
        // Multiplying by m last places the tip in the pod's own space, so it follows the pod's
        // stretch, tilt and position. It reaches 0.55 + 0.62 * 0.85 = 1.077 down, just past the
        // pod's radius of 1, and so shows at the bottom.
        b.AddSphere(0.62f, 6, 4, Palette.PodDeep, ModelKit.TRS(new Vector3(0, -0.55f, 0), Vector3.Zero, new Vector3(0.85f)) * m);
    }

    /// <summary>
    /// Order matters: the half-picked tree takes entries by index, so reordering changes which pods
    /// it keeps.
    /// </summary>
    private static readonly (Vector3 at, float yaw, float tilt)[] Pods =
    {
        (new Vector3(0.3f, 0.9f, 0.2f), 30, 12),
        (new Vector3(-0.3f, 1.2f, 0.18f), -40, -10),
        (new Vector3(0.05f, 1.45f, 0.33f), 0, 8),
        (new Vector3(0.9f, 1.95f, 0.5f), 20, 10),
        (new Vector3(-0.85f, 1.9f, 0.55f), -10, -12),
        (new Vector3(0.2f, 1.85f, 1.0f), 60, 15),
        (new Vector3(-0.3f, 0.6f, -0.25f), 200, 10),
        (new Vector3(0.75f, 1.95f, -0.6f), 150, -10),
        (new Vector3(-0.9f, 2.2f, -0.6f), 230, 12),
        (new Vector3(-0.45f, 1.75f, -0.95f), 200, -8),
    };

    private static Mesh TreeFull => ModelKit.Mesh("tree.full", b =>
    {
        Trunk(b);
        Canopy(b, Palette.Canopy, Palette.CanopyLight, 1f);
        foreach (var p in Pods) Pod(b, p.at, p.yaw, p.tilt);
    });

    private static Mesh TreeHalf => ModelKit.Mesh("tree.half", b =>
    {
        Trunk(b);
        Canopy(b, Palette.Canopy, Palette.CanopyLight, 1f);
        // Takes entries 1, 3 and 5, so the table needs at least six. They sit where the full tree
        // has them, and picking appears to remove the others.
        for (var i = 0; i < 3; i++) Pod(b, Pods[i * 2 + 1].at, Pods[i * 2 + 1].yaw, Pods[i * 2 + 1].tilt);
    });

    private static Mesh TreePicked => ModelKit.Mesh("tree.picked", b =>
    {
        Trunk(b);
        Canopy(b, Color.Lerp(Palette.Canopy, Palette.CanopyPale, 0.6f), Palette.CanopyPale, 0.86f);
    });

    /// <summary>
    /// Scale goes on the part, leaving the root at its own scale: 3.6 modelled becomes about 4.7
    /// shown.
    /// </summary>
    private static GameObject Tree(string name, Transform? parent, Mesh mesh)
    {
        var root = ModelKit.Root(name, parent);
        var part = ModelKit.Part("Tree", root.transform, mesh, Vector3.Zero, scale: new Vector3(TreeScale));
        ModelKit.Shadow(part, 1.3f, 1.3f);
        return root;
    }
}
