/*
 * Builds the small flat displays that float over actors, with their faces towards +Y. Register
 * ties each PopModels path to a method that makes a root and hangs cached meshes under it. Layers
 * are told apart by height: whatever must be seen on top has a slightly higher upper face, which
 * also avoids surfaces fighting for the same depth. Moving pieces get their own node, so that
 * animation and placement of the root don't overwrite each other.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Art.Models;

/// <summary>
/// The displays over actors, built lying flat and facing up with their top towards +Z (they are
/// turned to the camera each frame): the picking progress bar, the waiting bubble, the tap hint
/// and the coin that rises over a paid truck.
/// </summary>
public static class PopModelArt
{
    public static void Register()
    {
        ModelKit.Register(PopModels.PickCD, PickCD);
        ModelKit.Register(PopModels.Emoj, Emoj);
        ModelKit.Register(PopModels.ClickMe, ClickMe);
        ModelKit.Register(PopModels.GetCoinText, CoinText);
    }

    /// <summary>
    /// The trough's top is at 0.035 and the frame's at 0.02, so the frame shows only as a 0.05 wide
    /// border.
    /// </summary>
    private static Mesh BarBack => ModelKit.Mesh("pop.bar.back", b =>
    {
        b.AddBox(new Vector3(1.3f, 0.04f, 0.34f), Palette.Text);
        b.AddBox(new Vector3(1.2f, 0.05f, 0.24f), Palette.Panel.Shade(0.8f), ModelKit.At(0, 0.01f, 0));
    });

    /// <summary>A unit bar from x = 0 to 1 (scaled along x by the fill amount).</summary>
    private static Mesh BarFill => ModelKit.Mesh("pop.bar.fill", b => b.AddBox(new Vector3(1f, 0.06f, 0.22f), Palette.Go, ModelKit.At(0.5f, 0, 0)));

    private static GameObject PickCD(Transform? parent)
    {
        var root = ModelKit.Root("PickCD", parent);
        ModelKit.Part("Back", root.transform, BarBack, Vector3.Zero);
        // The node sits at the bar's left end, so scaling its x fills from the left. The bar is
        // 1.18 long and spans -0.59 to 0.59, just inside the 1.2 trough; an x scale of 0.5 ends it
        // at 0.
        var fill = ModelKit.Node("Fill", root.transform, new Vector3(-0.59f, 0.03f, 0));
        ModelKit.Part("Bar", fill.transform, BarFill, Vector3.Zero, scale: new Vector3(1.18f, 1f, 1f));
        return root;
    }

    /// <summary>
    /// The white disc is smaller but its top is higher (0.05 against 0.03), leaving the dark one as
    /// an outline.
    /// </summary>
    private static Mesh Bubble => ModelKit.Mesh("pop.bubble", b =>
    {
        b.AddCylinder(0.62f, 0.06f, 18, Palette.Text, ModelKit.TRS(Vector3.Zero, Vector3.Zero, new Vector3(1.25f, 1f, 0.95f)));
        b.AddCylinder(0.56f, 0.08f, 18, Palette.White, ModelKit.TRS(new Vector3(0, 0.01f, 0), Vector3.Zero, new Vector3(1.25f, 1f, 0.95f)));
        // A three-sided cone makes the triangular tail. Scale applies before rotation, so the 0.15
        // on z becomes its thickness once it is laid flat.
        b.AddCone(0.2f, 0.5f, 3, Palette.White, ModelKit.TRS(new Vector3(-0.15f, 0.01f, -0.6f), new Vector3(-90, 0, 0), new Vector3(1f, 1f, 0.15f)));
        // Dots at x = -0.32, 0 and 0.32, raised to 0.09 so they stand clear of the white.
        for (var i = 0; i < 3; i++)
            b.AddCylinder(0.1f, 0.1f, 8, Palette.Text, ModelKit.At(-0.32f + 0.32f * i, 0.04f, 0));
    });

    private static GameObject Emoj(Transform? parent)
    {
        var root = ModelKit.Root("Emoj", parent);
        ModelKit.Part("Bubble", root.transform, Bubble, Vector3.Zero);
        return root;
    }

    /// <summary>
    /// The rim box is wider than the shaft but its top is lower (0.005 against 0.03), so it reads
    /// as a border.
    /// </summary>
    private static Mesh Arrow => ModelKit.Mesh("pop.arrow", b =>
    {
        b.AddBox(new Vector3(0.34f, 0.06f, 0.6f), Palette.Gold, ModelKit.At(0, 0, 0.45f));
        b.AddCone(0.42f, 0.5f, 3, Palette.Gold, ModelKit.TRS(new Vector3(0, 0, -0.05f), new Vector3(-90, 0, 0), new Vector3(1f, 1f, 0.15f)));
        b.AddBox(new Vector3(0.4f, 0.05f, 0.66f), Palette.GoldRim, ModelKit.At(0, -0.02f, 0.45f));
    });

    private static GameObject ClickMe(Transform? parent)
    {
        var root = ModelKit.Root("ClickMe", parent);
        // The tween drives this node rather than the root, whose position stays free for whoever
        // places the hint.
        var bob = ModelKit.Node("Bob", root.transform, Vector3.Zero);
        ModelKit.Part("Arrow", bob.transform, Arrow, new Vector3(0, 0, 0.4f));
        // Slides 0.35 along z in 0.45 and back again, repeating without end from the moment the
        // hint is built.
        bob.transform.DOLocalMove(new Vector3(0, 0, 0.35f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return root;
    }

    /// <summary>
    /// Rim, face and centre bar have tops at 0.05, 0.06 and 0.08, so each shows above the one
    /// before.
    /// </summary>
    private static Mesh Coin => ModelKit.Mesh("pop.coin", b =>
    {
        b.AddCylinder(0.6f, 0.1f, 18, Palette.GoldRim);
        b.AddCylinder(0.48f, 0.12f, 18, Palette.Gold);
        b.AddBox(new Vector3(0.16f, 0.14f, 0.5f), Palette.GoldRim, ModelKit.At(0, 0.01f, 0));
    });

    /// <summary>
    /// Only the coin part is enlarged, to a radius of 0.96; the root, which carries the StoreLabel,
    /// keeps its own scale.
    /// </summary>
    private static GameObject CoinText(Transform? parent)
    {
        var root = ModelKit.Root("GetCoinText", parent);
        ModelKit.Part("Coin", root.transform, Coin, Vector3.Zero, scale: new Vector3(1.6f));
        root.AddComponent<StoreLabel>();
        return root;
    }
}
