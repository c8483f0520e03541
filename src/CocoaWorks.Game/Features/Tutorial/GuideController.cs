using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Features.FreeCoins;
using CocoaWorks.Game.Features.Office;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Services;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Tutorial;

/// <summary>
/// The overlay that takes every touch except those inside its hole (in the overlay's own space,
/// centred on the hole's position; a touch on the edge is the overlay's).
/// </summary>
public sealed class GuideMask : Image
{
    /// <summary>The hole: centre and size in the overlay's local space (size 0: no hole).</summary>
    public Vector2 holeCentre = new(-2000f, 0f), holeSize;

    public bool InHole(Vector2 local) =>
        MathF.Abs(local.X - holeCentre.X) < holeSize.X / 2f && MathF.Abs(local.Y - holeCentre.Y) < holeSize.Y / 2f;

    /// <summary>How dark the frame around the hole is (0: clear, the page shows untouched).</summary>
    public float dim = 0.5f;

    /// <summary>The dark frame: four bands around the hole (the whole rectangle with no hole).</summary>
    protected override void OnPopulate(UIDrawList list, in UIDrawContext context)
    {
        var a = dim * context.alpha;
        if (a <= 0f) return;
        var r = rectTransform.rect;
        var frame = UIScreenFrame.Of(rectTransform);
        var colour = new Color(0f, 0f, 0f, a);
        if (holeSize.X <= 0f || holeSize.Y <= 0f)
        {
            list.AddRect(frame, frame.ToScreen(r), colour, 0f, this);
            return;
        }
        float l = Math.Clamp(holeCentre.X - holeSize.X / 2f, r.xMin, r.xMax), rr = Math.Clamp(holeCentre.X + holeSize.X / 2f, r.xMin, r.xMax);
        float b = Math.Clamp(holeCentre.Y - holeSize.Y / 2f, r.yMin, r.yMax), t = Math.Clamp(holeCentre.Y + holeSize.Y / 2f, r.yMin, r.yMax);
        Band(list, frame, colour, r.xMin, t, r.xMax, r.yMax);
        Band(list, frame, colour, r.xMin, r.yMin, r.xMax, b);
        Band(list, frame, colour, r.xMin, b, l, t);
        Band(list, frame, colour, rr, b, r.xMax, t);
    }

    private void Band(UIDrawList list, in UIScreenFrame frame, Color colour, float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        list.AddRect(frame, frame.ToScreen(Rect.MinMax(x0, y0, x1, y1)), colour, 0f, this);
    }

    public override bool Raycast(Vector2 screenPoint)
    {
        if (!Ui.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out var local)) return true;
        return !InHole(local);
    }
}

/// <summary>
/// Shows the first-run tutorial's steps: the overlay with its hole, the dialog, the pointer and
/// the camera moves. Pages report the player's actions through <see cref="GuideWiring"/>.
/// </summary>
public sealed class GuideController : MonoBehaviour
{
    public const string CanvasName = "GuideCanvas";
    public const int CanvasOrder = 50;
    public static readonly Color DimColour = new(0f, 0f, 0f, 0.5f);

    public static GuideController? Instance { get; private set; }

    public GuideMask? guideMask;
    public RectTransform? dialogTran, chickImage;
    public Text? dialogText;

    /// <summary>The widget the hole follows, and where the pointer sits from its centre.</summary>
    public RectTransform? srcUI;
    private Vector2 _clickOffset;
    private readonly DialogTimer _timer = new();
    private float _handOverIn = -1f;
    private float _bob;

    public DialogTimer Timer => _timer;

    /// <summary>Whether a dialog is up and waiting for a press (or its time).</summary>
    public bool DialogShowing => _timer.Running && dialogTran != null && dialogTran.gameObject.activeSelf;

    /// <summary>The hole's centre on the screen (pixels), null while there is none: where the player is asked to tap.</summary>
    public Vector2? TargetScreenPoint
    {
        get
        {
            if (guideMask == null || guideMask.holeSize.X <= 0f || !gameObject.activeSelf) return null;
            var p = guideMask.rectTransform.TransformPoint(new Vector3(guideMask.holeCentre, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Builds the overlay on its own canvas above the pages.</summary>
    public static GuideController Create()
    {
        if (Instance != null) return Instance;
        var canvas = Ui.CreateCanvas(CanvasName, CanvasOrder);
        var c = canvas.gameObject.AddComponent<GuideController>();
        var maskRt = Ui.Create("GuideMask", canvas.transform);
        Ui.Stretch(maskRt);
        var mask = maskRt.gameObject.AddComponent<GuideMask>();
        mask.color = new Color(0f, 0f, 0f, 0f);
        c.guideMask = mask;

        var dialog = PageStyle.PanelImage("Dialog", maskRt, new Vector2(960f, 300f));
        dialog.raycastTarget = false;
        PageStyle.At(dialog.rectTransform, 0.5f, 0f, 0f, 260f, 960f, 300f, 0.5f, 0f);
        var icon = PageStyle.Icon("DialogIcon", dialog.transform, GameIcons.Ceo, 200f);
        Ui.Place(icon.rectTransform, new Vector2(-360f, 0f), new Vector2(200f, 200f));
        var text = PageStyle.Localized("DialogText", dialog.transform, "tutorial_des_1", PageStyle.Body, PageStyle.Ink, new Vector2(640f, 250f));
        Ui.Place(text.rectTransform, new Vector2(110f, 0f), new Vector2(640f, 250f));
        c.dialogTran = dialog.rectTransform;
        c.dialogText = text;

        var hand = PageStyle.Icon("Pointer", maskRt, GameIcons.Arrow, 130f);
        // The arrow icon points up; turned half round it points down at the hole.
        hand.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        c.chickImage = hand.rectTransform;
        Instance = c;
        c.ResetGuide();
        c.CloseDialog();
        return c;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Drops the instance of a scene that is gone (tests, a new host).</summary>
    internal static void Forget() => Instance = null;

    /// <summary>Ends the overlay for good (tutorial over).</summary>
    public static void DestroyGuide()
    {
        if (Instance == null) return;
        var go = Instance.gameObject;
        Instance = null;
        Destroy(go);
    }

    // ---- pieces ------------------------------------------------------------------------------

    /// <summary>No hole (every touch is taken), no pointer, nothing followed; dimmed.</summary>
    public void ResetGuide()
    {
        srcUI = null;
        _worldTarget = null;
        if (chickImage != null) chickImage.gameObject.SetActive(false);
        SetHole(new Vector2(-2000f, 0f), Vector2.Zero);
        SetDim(DimColour.a);
    }

    public void GuideDialog(string textId)
    {
        if (dialogTran == null) return;
        dialogTran.gameObject.SetActive(true);
        dialogTran.localScale = Vector3.Zero;
        dialogTran.DOKill();
        dialogTran.DOScale(Vector3.One, 0.4f).SetEase(Ease.OutBack).SetTarget(dialogTran);
        dialogText?.gameObject.GetComponent<LocalizationText>()?.Set(textId);
    }

    public void CloseDialog()
    {
        if (dialogTran != null) dialogTran.gameObject.SetActive(false);
    }

    /// <summary>
    /// A hole over a world object the player is to tap (it follows the object on screen); in the
    /// middle of the screen when the object is missing or no point of it can be hit.
    /// </summary>
    public void TapPrompt(float size, GameObject? target = null)
    {
        CloseDialog();
        srcUI = null;
        _worldTarget = target;
        _holeSide = size;
        SetDim(DimColour.a);
        FollowWorld();
    }

    private GameObject? _worldTarget;
    private float _holeSide;

    private void FollowWorld()
    {
        if (guideMask == null) return;
        var at = Vector2.Zero;
        if (_worldTarget != null && TapPoint(_worldTarget) is { } screen
            && Ui.ScreenPointToLocalPointInRectangle(guideMask.rectTransform, screen, out var local)) at = local;
        SetHole(at, new Vector2(_holeSide, _holeSide));
        ShowPointer(at, _holeSide);
    }

    /// <summary>
    /// A screen point where a tap really reaches the object: of the points on top of its collider
    /// that a ray from the camera hits first, the one nearest the middle of the screen.
    /// </summary>
    public static Vector2? TapPoint(GameObject go)
    {
        var cam = Camera.main;
        var collider = go.GetComponent<Collider>() ?? go.GetComponentInChildren<Collider>();
        if (cam == null || collider == null) return null;
        var b = collider.bounds;
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        Vector2? best = null;
        const int n = 10;
        for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n; j++)
            {
                var p = new Vector3(b.min.X + b.size.X * i / n, b.max.Y, b.min.Z + b.size.Z * j / n);
                var s3 = cam.WorldToScreenPoint(p);
                var s = new Vector2(s3.X, s3.Y);
                // Clear of the top bar and the bottom of the screen, where the dialog sits.
                if (s3.Z < 0 || s.X < 40 || s.X > Screen.width - 40 || s.Y < Screen.height * 0.14f || s.Y > Screen.height * 0.8f) continue;
                if (!Physics.Raycast(cam.ScreenPointToRay(new Vector3(s, 0f)), out var hit, 1000f) || hit.collider != collider) continue;
                if (best == null || Vector2.Distance(s, middle) < Vector2.Distance(best.Value, middle)) best = s;
            }
        return best;
    }

    /// <summary>Highlights a widget: the hole over it (following it), dimmed around; with a click offset, undimmed and the pointer there.</summary>
    public void GuideClick(RectTransform ui, Vector2? clickOffset = null)
    {
        CloseDialog();
        _worldTarget = null;
        srcUI = ui;
        _clickOffset = clickOffset ?? Vector2.Zero;
        SetDim(clickOffset == null ? DimColour.a : 0f);
        FollowSource();
    }

    public void StartTimer() => _timer.Start(Time.frameCount);

    /// <summary>The hand-over after the end: a second later the camera shows the factory.</summary>
    public void HandOverLater(float seconds) => _handOverIn = seconds;

    private void FollowSource()
    {
        if (srcUI == null || guideMask == null) return;
        if (!srcUI.gameObject.activeInHierarchy)
        {
            SetHole(new Vector2(-2000f, 0f), Vector2.Zero);
            return;
        }
        var r = srcUI.GetWorldRect();
        var mrt = guideMask.rectTransform;
        if (!Ui.ScreenPointToLocalPointInRectangle(mrt, new Vector2(r.xMin, r.yMin), out var a)
            || !Ui.ScreenPointToLocalPointInRectangle(mrt, new Vector2(r.xMax, r.yMax), out var b)) return;
        var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (size.X <= 0f || size.Y <= 0f) size = new Vector2(142f, 172f);
        var centre = (a + b) / 2f;
        SetHole(centre, size);
        ShowPointer(centre + _clickOffset, size.Y);
    }

    private void ShowPointer(Vector2 at, float holeHeight)
    {
        if (chickImage == null) return;
        chickImage.gameObject.SetActive(true);
        chickImage.anchoredPosition = at + new Vector2(0f, holeHeight / 2f + 70f + 14f * MathF.Sin(_bob * 6f));
    }

    private void SetHole(Vector2 centre, Vector2 size)
    {
        if (guideMask == null) return;
        guideMask.holeCentre = centre;
        guideMask.holeSize = size;
    }

    private void SetDim(float alpha)
    {
        if (guideMask != null) guideMask.dim = alpha;
    }

    protected override void Update()
    {
        _bob += Time.deltaTime;
        if (srcUI != null) FollowSource();
        else if (_worldTarget != null) FollowWorld();
        else if (chickImage != null && chickImage.gameObject.activeSelf && guideMask != null)
            ShowPointer(guideMask.holeCentre, guideMask.holeSize.Y);

        if (_timer.Tick(Time.frameCount, Time.deltaTime, Input.GetMouseButtonDown(0)))
        {
            GuideData.GuideCount = GuideData.GuideCount + 1;
            GuideWiring.ShowGuide();
        }
        if (_handOverIn >= 0f)
        {
            _handOverIn -= Time.deltaTime;
            if (_handOverIn < 0f) GuideWiring.HandOver(this);
        }
    }

    // ---- camera ------------------------------------------------------------------------------

    /// <summary>Where the camera goes for a focus step; null when that part of the scene is missing.</summary>
    public static Vector3? FocusPoint(GuideFocus focus) => focus switch
    {
        GuideFocus.Plantation when TreeParents.Instance?.target is { } t => t.position + new Vector3(20f, 0f, 20f),
        GuideFocus.Factory when FactoryScript.Instance?.target is { } t => t.position,
        GuideFocus.Office when OfficeScript.Instance?.target is { } t => t.position + new Vector3(0f, 15f, 0f),
        GuideFocus.Car when FreeCoinCarScript.Instance is { } car => car.transform.position - new Vector3(0f, 13f, 0f),
        _ => null,
    };

    /// <summary>The object a tap prompt asks the player to tap.</summary>
    public static GameObject? TapTarget(GuideFocus focus) => focus switch
    {
        GuideFocus.Plantation => TreeParents.Instance?.gameObject,
        GuideFocus.Factory => FactoryScript.Instance?.gameObject,
        GuideFocus.Office => OfficeScript.Instance?.gameObject,
        GuideFocus.Car => FreeCoinCarScript.Instance?.gameObject,
        _ => null,
    };

    public static float FocusOffset(GuideFocus focus) => focus == GuideFocus.Factory ? 15f : 37f;

    /// <summary>Moves the camera, then runs <paramref name="then"/>; without a camera or target it runs at once.</summary>
    public static void Focus(GuideFocus focus, float seconds, Action then)
    {
        var cam = CameraController.Instance;
        if (cam == null || FocusPoint(focus) is not { } at)
        {
            then();
            return;
        }
        cam.Focus(at, 25f, FocusOffset(focus), then, seconds);
    }

    internal static void SendStep(int id)
    {
        if (id <= 0) return;
        PluginManager.Instance.UMEvent(AnalyticsIds.Dot(id));
        InternalSDK.SendTovanCustomEvent(AnalyticsIds.Guide, new KeyValuePair<string, object>[] { new(AnalyticsIds.GuideId, id.ToString(System.Globalization.CultureInfo.InvariantCulture)) });
    }
}
