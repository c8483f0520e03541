/*
 * Builds in code the scene objects of the floating tip and of the flying pieces, each under the
 * parent it is given. Neither takes taps, so the page beneath stays usable while they are on
 * screen.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Presentation.Feedback;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Presentation.Feedback;

/// <summary>The floating tip "Global/GlobalGameTip" and the pieces that fly to the counters ("Effect/...").</summary>
internal static class FeedbackTemplates
{
    public static GameObject BuildTip(Transform? parent)
    {
        var root = Ui.Create("GlobalGameTip", parent);
        root.sizeDelta = new Vector2(880f, 112f);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // Covers the whole tip, including the label, whose own raycast setting is not changed
        // here.
        group.blocksRaycasts = false;
        var back = Ui.CreateImage("Back", root, PageStyle.TipBack, new Vector2(880f, 112f), 56f);
        Ui.Stretch(back.rectTransform);
        back.raycastTarget = false;
        var text = PageStyle.Label("Text", root, "", PageStyle.Body, Color.white, new Vector2(840f, 100f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.Fit(text, PageStyle.Body);
        Ui.Stretch(text.rectTransform, 16f);
        var tip = root.gameObject.AddComponent<GlobalGameTip>();
        // GlobalGameTip writes its message and fades itself through these two references; without
        // the group it waits out the fade time at full opacity.
        tip.txtInfo = text;
        tip.group = group;
        return root.gameObject;
    }

    public static GameObject BuildPiece(Transform? parent, string icon)
    {
        var img = Ui.CreateImage("Piece", parent!, Color.white, new Vector2(76f, 76f), 0f, GameIcons.Get(icon));
        img.raycastTarget = false;
        // An icon that is not square keeps its proportions inside the 76 by 76 box.
        img.preserveAspect = true;
        return img.gameObject;
    }
}
