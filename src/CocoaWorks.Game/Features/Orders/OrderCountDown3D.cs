/*
 * Keeps a 3D bubble and a flat screen label in step with the order held by Order.Instance.
 * Upgrade3DCountDown chooses what is visible for the current state, at Start and through Refresh,
 * while Update only advances a running countdown, turns the bubble and moves the label. Both
 * routes fill timeText and numText, which PlaceLabel copies to the label. A change of state must
 * therefore be followed by Refresh, or the bars and visibility stay as they were. Build assembles
 * the model whose child names Awake looks up.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Models;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Timing;
using OrderState = CocoaWorks.Game.Data.Tables.Enums.OrderState;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>
/// The running order's bubble over the toll: a card with a progress bar (white while it runs,
/// red once it failed, full when done) and a box of chocolate; hidden while no order runs.
/// Its time and amount texts are kept as characters for whoever draws or reads them.
/// </summary>
public sealed class OrderCountDown3D : MonoBehaviour
{
    public const string ModelPath = "FBX/Pop/OrderCountDown";

    public static OrderCountDown3D? Instance;

    public GameObject? container;
    public GameObject? InProgressImg, fullImg, whiteBar, redBar;
    public Transform? fillRoot;
    public readonly TextBuffer timeText = new(16), numText = new(48);
    public float fill;

    /// <summary>
    /// The second and count Tick last wrote; -1 means nothing written yet, since a shown second is
    /// never below 0.
    /// </summary>
    private int _shownSecond = -1;
    private float _shownCount = -1f;

    /// <summary>The time and amount drawn over the bubble on the main page (the world draws no text).</summary>
    public RectTransform? label;
    public Text? labelTime, labelNum;

    protected override void Awake()
    {
        Instance = this;
        // A reference that is already set is kept; a missing child stays null, which the later
        // code checks for.
        container ??= transform.Find("Container")?.gameObject;
        var c = container?.transform;
        InProgressImg ??= c?.Find("InProgressImg")?.gameObject;
        fullImg ??= c?.Find("FullImg")?.gameObject;
        fillRoot ??= c?.Find("Fill");
        whiteBar ??= fillRoot?.Find("White")?.gameObject;
        redBar ??= fillRoot?.Find("Red")?.gameObject;
    }

    protected override void Start() => Upgrade3DCountDown();

    protected override void OnDestroy()
    {
        // Another bubble may have taken Instance since, so only its present holder clears it.
        if (Instance == this) Instance = null;
        // The label hangs under the main page, not under this object, so it would outlive the
        // bubble.
        if (label != null && label.gameObject != null) Destroy(label.gameObject);
    }

    /// <summary>Redraws the bubble of the scene, when it has one.</summary>
    public static void Refresh()
    {
        var i = Instance;
        if (i != null && i.gameObject != null) i.Upgrade3DCountDown();
    }

    public void Upgrade3DCountDown()
    {
        var o = Order.Instance;
        var state = o.CurrentState;
        var shown = state is OrderState.OrderInProgress or OrderState.OrderOverTime or OrderState.OrderFinished;
        if (container != null && container.activeSelf != shown) container.SetActive(shown);
        if (!shown) return;
        InProgressImg?.SetActive(true);
        fullImg?.SetActive(false);
        whiteBar?.SetActive(state != OrderState.OrderOverTime);
        redBar?.SetActive(state == OrderState.OrderOverTime);
        // Clears Tick's memory, so an order that starts with the same second or count as the last
        // one still gets its texts and fill rewritten.
        _shownSecond = -1;
        _shownCount = -1f;
        switch (state)
        {
            case OrderState.OrderInProgress:
                Tick(o);
                break;
            case OrderState.OrderOverTime:
                timeText.Set(GameTimer.FormatTime2(0));
                // A failed order keeps the fill and amount it had reached.
                SetFill(Data.Tables.OrderRules.Fraction(o.tempCurNum, o.tempTargetNum));
                SetAmount(o.tempCurNum, o.tempTargetNum);
                break;
            // Only OrderFinished arrives here, because states without a bubble returned above; the
            // bar is full whatever was counted.
            default:
                timeText.Set(GameTimer.FormatTime2(0));
                SetFill(1f);
                SetAmount(o.tempTargetNum, o.tempTargetNum);
                break;
        }
    }

    protected override void Update()
    {
        var o = Order.Instance;
        if (o.CurrentState == OrderState.OrderInProgress) Tick(o);
        var shown = container != null && container.activeSelf;
        if (shown) container!.transform.rotation = PopDisplay.Billboard();
        PlaceLabel(shown);
    }

    // The label follows the bubble on screen, under the main page's lower part (hidden when a page covers it).
    private void PlaceLabel(bool shown)
    {
        var main = Pages.UIManager.Instance.mainPage as MainPage.MainPage;
        if (main == null || main.gameObject == null) return;
        if (label == null)
        {
            // The label is built only once there is a bubble to follow and a main page to hold it.
            if (!shown) return;
            BuildLabel(main);
        }
        // Vector2.Zero stands for "no place on screen" and hides the label; otherwise it sits over
        // a point 4.5 units above the container.
        var at = shown ? main.UIPosSetMainCanvas(container!.transform.position + new Vector3(0f, 4.5f, 0f), false) : Vector2.Zero;
        var visible = shown && at != Vector2.Zero;
        if (label!.gameObject.activeSelf != visible) label.gameObject.SetActive(visible);
        if (!visible) return;
        label.anchoredPosition = at;
        labelTime?.SetText(timeText.Span);
        labelNum?.SetText(numText.Span);
    }

    private void BuildLabel(MainPage.MainPage main)
    {
        var parent = main.canvasBox != null ? main.canvasBox.transform : main.transform;
        var box = Engine.UI.UI.CreateImage("OrderBubbleLabel", parent, new Color(0.16f, 0.09f, 0.04f, 0.7f), new Vector2(220f, 96f), 24f);
        // Lets presses reach whatever lies behind the label.
        box.raycastTarget = false;
        var rt = box.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.SetAsFirstSibling();
        labelTime = Art.UI.PageStyle.OnColour(Art.UI.PageStyle.Label("Time", rt, "", 34f, Color.white, new Vector2(210f, 44f), TextAnchor.MiddleCenter, bold: true));
        Engine.UI.UI.Place(labelTime.rectTransform, new Vector2(0f, 22f), new Vector2(210f, 44f));
        labelNum = Art.UI.PageStyle.OnColour(Art.UI.PageStyle.Label("Amount", rt, "", 30f, Color.white, new Vector2(210f, 40f), TextAnchor.MiddleCenter, bold: true));
        Engine.UI.UI.Place(labelNum.rectTransform, new Vector2(0f, -22f), new Vector2(210f, 40f));
        label = rt;
    }

    // Only a new second or a new count makes new characters.
    private void Tick(Order o)
    {
        // Rounds up, so 0.2 seconds left still shows 1 and 0 appears only when the time has run
        // out; negative time counts as 0.
        var second = (int)Math.Ceiling(Math.Max(0, o.coutDown));
        if (second != _shownSecond)
        {
            _shownSecond = second;
            Span<char> time = stackalloc char[8];
            // FormatTime2 fills the buffer first and returns the length used for the slice, so its
            // text must fit in 8 characters.
            timeText.Set(time[..GameTimer.FormatTime2(second, time)]);
        }
        // Only the count is compared: a changed target alone shows up with the next count or after
        // Upgrade3DCountDown.
        if (o.tempCurNum != _shownCount)
        {
            _shownCount = o.tempCurNum;
            SetAmount(o.tempCurNum, o.tempTargetNum);
            SetFill(Data.Tables.OrderRules.Fraction(o.tempCurNum, o.tempTargetNum));
        }
    }

    /// <summary>
    /// Rounds the count down and the target up, so 99.7 of 100.2 becomes 99 and 101 and an unmet
    /// target never looks met. Parts of 2 and 3 characters make 6 in all, with the slash at index
    /// 2.
    /// </summary>
    private void SetAmount(float counted, float target)
    {
        Span<char> a = stackalloc char[NumUtil.MaxShortLength];
        Span<char> b = stackalloc char[NumUtil.MaxShortLength];
        var la = NumUtil.Format(Math.Floor(Safe(counted)), a);
        var lb = NumUtil.Format(Math.Ceiling(Safe(target)), b);
        Span<char> all = stackalloc char[la + lb + 1];
        a[..la].CopyTo(all);
        all[la] = '/';
        b[..lb].CopyTo(all[(la + 1)..]);
        numText.Set(all);
    }

    /// <summary>
    /// NaN, infinities and negative values become 0 before formatting.
    /// </summary>
    private static double Safe(float f) => float.IsFinite(f) && f > 0f ? f : 0d;

    private void SetFill(float f)
    {
        fill = Math.Clamp(f, 0f, 1f);
        // The scale stops at 0.001 so the bar never collapses to zero width, while the fill field
        // keeps the true 0.
        if (fillRoot != null) fillRoot.localScale = new Vector3(MathF.Max(0.001f, fill), 1f, 1f);
    }

    // ---- model -------------------------------------------------------------------------------

    public static void Register() => ModelKit.Register(ModelPath, Build);

    private static Mesh Card => ModelKit.Mesh("order.bubble.card", b =>
    {
        b.AddBox(new Vector3(2.3f, 0.05f, 1.2f), Palette.Text);
        // Smaller but thicker than the box before it, which leaves a 0.05 rim and keeps the two
        // top faces apart.
        b.AddBox(new Vector3(2.2f, 0.07f, 1.1f), Palette.Panel);
        b.AddCone(0.25f, 0.5f, 3, Palette.Panel, ModelKit.TRS(new Vector3(0f, 0.01f, -0.7f), new Vector3(-90, 0, 0), new Vector3(1f, 1f, 0.15f)));
        b.AddBox(new Vector3(1.5f, 0.08f, 0.3f), Palette.Panel.Shade(0.75f), ModelKit.At(0.25f, 0.01f, -0.25f));
    });

    private static Mesh Box => ModelKit.Mesh("order.bubble.box", b =>
    {
        b.AddBox(new Vector3(0.5f, 0.12f, 0.5f), Palette.BoxRed);
        b.AddBox(new Vector3(0.52f, 0.13f, 0.1f), Palette.Gold);
    });

    /// <summary>
    /// Shifted by half its length so it starts at the pivot: scaling Fill moves only the right end.
    /// With the part scale of 1.46, a fill of 0.5 reaches 0.73.
    /// </summary>
    private static Mesh Bar(string name, Color c) => ModelKit.Mesh(name, b => b.AddBox(new Vector3(1f, 0.09f, 0.24f), c, ModelKit.At(0.5f, 0f, 0f)));

    private static GameObject Build(Transform? parent)
    {
        var root = ModelKit.Root("OrderCountDown", parent);
        var c = ModelKit.Node("Container", root.transform, Vector3.Zero);
        ModelKit.Part("Card", c.transform, Card, Vector3.Zero);
        ModelKit.Part("InProgressImg", c.transform, Box, new Vector3(-0.75f, 0.03f, 0.15f));
        ModelKit.Part("FullImg", c.transform, Box, new Vector3(-0.75f, 0.03f, 0.15f), scale: new Vector3(1.2f));
        var fill = ModelKit.Node("Fill", c.transform, new Vector3(-0.48f, 0.03f, -0.25f));
        ModelKit.Part("White", fill.transform, Bar("order.bubble.white", Palette.Go), Vector3.Zero, scale: new Vector3(1.46f, 1f, 1f));
        ModelKit.Part("Red", fill.transform, Bar("order.bubble.red", Color.Hex("#E53935")), Vector3.Zero, scale: new Vector3(1.46f, 1f, 1f));
        // Added last, so the children exist when Awake searches for them by name.
        root.AddComponent<OrderCountDown3D>();
        return root;
    }
}
