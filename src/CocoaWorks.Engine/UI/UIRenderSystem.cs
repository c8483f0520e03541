using CocoaWorks.Engine.Input;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// Builds the frame's <see cref="UIDrawList"/> after every LateUpdate: root canvases in order
/// (lowest sorting order first), each tree depth-first in child order, canvas-group alpha
/// multiplied down, masks as clip push/pop, graphics outside the clip left out. The backend
/// draws <see cref="drawList"/> after the 3D pass.
/// </summary>
public sealed class UIRenderSystem : EngineSystem
{
    public const int SystemOrder = 10000;

    private readonly List<Canvas> _roots = new();

    public override int Order => SystemOrder;

    /// <summary>The current host's UI draw system, or null.</summary>
    public static UIRenderSystem? current => EngineHost.HasCurrent ? EngineHost.Current.GetSystem<UIRenderSystem>() : null;

    /// <summary>This frame's commands (rebuilt each frame; valid until the next build).</summary>
    public UIDrawList drawList { get; } = new();

    public override void LateUpdate()
    {
        if (!host.Unseen) Build();
    }

    /// <summary>Rebuilds the list now (tests, screenshots).</summary>
    public UIDrawList Build()
    {
        var screen = host.GetOrAddSystem<InputSystem>().screenSize;
        UICanvasUpdate.RunOnce(screen, 1);
        var list = drawList;
        list.Clear(screen);
        Canvas.GetRootCanvases(_roots);
        for (var i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            var ctx = new UIDrawContext(1f, c.scaleFactor, screen.Y, default, false);
            Walk(c.rectTransform, list, ctx);
        }
        return list;
    }

    private static void Walk(RectTransform rt, UIDrawList list, UIDrawContext ctx)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var info = UINodeInfo.Of(go);
        if (info.hiddenByCanvas) return;
        var alpha = ctx.alpha;
        if (info.group != null) alpha = info.group.ignoreParentGroups ? info.group.alpha : alpha * info.group.alpha;
        if (alpha != ctx.alpha) ctx = new UIDrawContext(alpha, ctx.canvasScale, ctx.screenHeight, ctx.clip, ctx.hasClip);

        var g = info.graphic;
        if (g != null && g.enabled && !g.canvasRenderer.cull && alpha > 0f && !(info.mask is Mask { showMaskGraphic: false }))
        {
            try { g.OnPopulate(list, ctx); }
            catch (Exception e) { Debug.LogError($"[UI] drawing '{go.name}' failed: {e.Message}"); }
        }

        var kids = rt.children;
        if (kids.Count == 0) return;
        var clipped = false;
        if (info.mask != null)
        {
            var clip = list.PushClip(rt.GetWorldRect());
            ctx = new UIDrawContext(ctx.alpha, ctx.canvasScale, ctx.screenHeight, clip, true);
            clipped = true;
        }
        for (var i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform c) Walk(c, list, ctx);
        if (clipped) list.PopClip();
    }
}
