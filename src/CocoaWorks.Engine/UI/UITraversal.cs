/*
 * Walks the UI tree for pointer hits and keeps the root canvases scaled and laid out.
 * UINodeInfo.Of scans one object's components, and both UIRaycaster.Walk and UIRenderSystem.Walk
 * act on its answer, so the two must read it alike or hits will part from what is drawn.
 * RaycastAll does not refresh the layout itself: UICanvasUpdate has to have run first for the
 * rectangles it tests to be current. The root lists and last-run marks are static, so callers
 * share them.
 */
using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>What one node of the UI tree carries, found by one scan of its components.</summary>
internal struct UINodeInfo
{
    public Graphic? graphic;
    public CanvasGroup? group;
    public RectMask2D? mask;
    public bool hiddenByCanvas;

    public static UINodeInfo Of(GameObject go)
    {
        var info = default(UINodeInfo);
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            switch (c)
            {
                // The first live component of a kind wins. A disabled graphic is still reported
                // and callers test its enabled flag, while a disabled group or mask counts as
                // absent.
                case Graphic g when info.graphic is null: info.graphic = g; break;
                case CanvasGroup cg when cg.enabled && info.group is null: info.group = cg; break;
                case RectMask2D m when m.enabled && info.mask is null: info.mask = m; break;
                // One disabled canvas is enough to hide the object with its whole subtree, as both
                // walks return on this flag.
                case Canvas cv when !cv.enabled: info.hiddenByCanvas = true; break;
            }
        }
        return info;
    }
}

/// <summary>Pointer hit tests over every root canvas, in drawing order, collected topmost-first.</summary>
internal static class UIRaycaster
{
    private static readonly List<Canvas> Roots = new();

    public static void RaycastAll(Vector2 point, List<RaycastResult> results)
    {
        results.Clear();
        Canvas.GetRootCanvases(Roots);
        var depth = 0;
        for (var i = 0; i < Roots.Count; i++)
        {
            var canvas = Roots[i];
            Walk(canvas.rectTransform, canvas, point, blocks: true, hasClip: false, default, ref depth, results);
        }
        // Collected back to front: turn around so the topmost hit comes first.
        results.Reverse();
    }

    private static void Walk(RectTransform rt, Canvas canvas, Vector2 point, bool blocks, bool hasClip, Rect clip, ref int depth, List<RaycastResult> results)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var info = UINodeInfo.Of(go);
        if (info.hiddenByCanvas) return;
        // A group that ignores its parents starts afresh and can take hits below a parent that
        // lets none through; otherwise one false on the way down holds for the nodes below.
        if (info.group != null)
            blocks = info.group.ignoreParentGroups ? info.group.blocksRaycasts : blocks && info.group.blocksRaycasts;

        var g = info.graphic;
        if (g != null)
        {
            // Missed graphics count too, so depth follows drawing order, and it runs on from one
            // root canvas to the next.
            depth++;
            if (blocks && g.enabled && g.raycastTarget && (!hasClip || clip.Contains(point)) && g.Raycast(point))
            {
                results.Add(new RaycastResult
                {
                    gameObject = go,
                    graphic = g,
                    canvas = canvas,
                    screenPosition = point,
                    sortingOrder = canvas.sortingOrder,
                    depth = depth,
                });
            }
        }
        if (info.mask != null)
        {
            // The node's own graphic was tested against the parent's clip; the narrowed clip binds
            // only its children, and a point outside it skips them.
            var r = rt.GetWorldRect();
            clip = hasClip ? Rect.Intersect(clip, r) : r;
            hasClip = true;
            if (!ContainsInclusive(clip, point)) return;
        }
        var kids = rt.children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform c) Walk(c, canvas, point, blocks, hasClip, clip, ref depth, results);
    }

    private static bool ContainsInclusive(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}

/// <summary>Per-frame canvas upkeep shared by the event and drawing systems: scale to the screen, then layout.</summary>
internal static class UICanvasUpdate
{
    private static readonly List<Canvas> Roots = new();
    private static int _lastFrame = -1;
    private static int _lastPhase = -1;
    private static EngineHost? _lastHost;

    /// <summary>Fits the root canvases to the screen and runs the layout controllers.</summary>
    public static void Run(Vector2 screen)
    {
        Canvas.GetRootCanvases(Roots);
        for (var i = 0; i < Roots.Count; i++) Roots[i].UpdateScale(screen);
        UILayoutRegistry.Run();
    }

    /// <summary>Runs at most once per frame and phase (0 = before events, 1 = before drawing).</summary>
    public static void RunOnce(Vector2 screen, int phase)
    {
        var host = EngineHost.HasCurrent ? EngineHost.Current : null;
        // The host is compared as well, because a new host may reach the same frame number. A
        // repeat call returns here even if its screen size differs.
        if (_lastFrame == Time.frameCount && _lastPhase == phase && ReferenceEquals(_lastHost, host)) return;
        _lastFrame = Time.frameCount;
        _lastPhase = phase;
        _lastHost = host;
        Run(screen);
    }
}
