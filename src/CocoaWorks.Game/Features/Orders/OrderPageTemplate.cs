using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Features.Missions;
using CocoaWorks.Game.Localization;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>
/// The order page "UI/OrderPage": a panel with a title band; the wait group; and the group of the
/// customer, what they need or pay, the lower area and, at the bottom, the button area.
/// </summary>
public static class OrderPageTemplate
{
    public const string Path = "UI/OrderPage";
    public const float Width = 960f;
    private const float Band = 120f, Pad = 32f;

    public static GameObject Build(Transform? parent)
    {
        var root = Ui.Create("OrderPage", parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        var page = root.gameObject.AddComponent<OrderPage>();

        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var dimBtn = dim.gameObject.AddComponent<Button>();
        dimBtn.useColorTint = false;
        page.backdropBtn = dimBtn;

        var panel = PageStyle.PanelImage("Panel", root, new Vector2(Width, OrderPage.SmallHeight));
        Ui.Place(panel.rectTransform, new Vector2(0f, -20f), new Vector2(Width, OrderPage.SmallHeight));
        page.panel = panel.rectTransform;
        var p = panel.rectTransform;

        var band = Ui.CreateImage("TitleBand", p, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, Band);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, "pop_order_title", PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform, 8f);
        page.CloseBtn = MissionPageTemplate.CloseButton(band.transform);

        var wait = Group("WaitOrder", p);
        page.waitOrder = wait.gameObject;
        page.orderWaitArea = BuildWait(wait);

        var other = Group("Other", p);
        page.other = other.gameObject;
        page.orderIconArea = BuildIcon(other);
        page.orderSubArea = BuildSub(other);
        page.orderDownArea = BuildDown(other);
        page.orderBtnArea = BuildBtn(other);

        var block = Ui.CreateImage("Block", root, new Color(0f, 0f, 0f, 0f), Vector2.Zero);
        Ui.Stretch(block.rectTransform);
        block.gameObject.SetActive(false);
        page.block = block.gameObject;
        return root.gameObject;
    }

    private static RectTransform Group(string name, RectTransform panel)
    {
        var g = Ui.Create(name, panel);
        Ui.Stretch(g);
        g.offsetMax = new Vector2(0f, -Band);
        return g;
    }

    private static RectTransform Top(RectTransform parent, string name, float top, float height)
    {
        var r = Ui.Create(name, parent);
        PageStyle.TopStrip(r, top, height, Pad);
        return r;
    }

    private static Text Txt(string name, Transform parent, string text, float size, Color c, float x, float y, float w, float h, TextAnchor a = TextAnchor.MiddleLeft, float ax = 0f, float ay = 1f)
    {
        var t = PageStyle.Label(name, parent, text, size, c, new Vector2(w, h), a, bold: true);
        PageStyle.Fit(t, size);
        PageStyle.At(t.rectTransform, ax, ay, x, y, w, h, ax, ay);
        return t;
    }

    private static Text Loc(string name, Transform parent, string id, float size, Color c, float x, float y, float w, float h, TextAnchor a = TextAnchor.MiddleLeft, float ax = 0f, float ay = 1f)
    {
        var t = PageStyle.Localized(name, parent, id, size, c, new Vector2(w, h), a, bold: true);
        PageStyle.At(t.rectTransform, ax, ay, x, y, w, h, ax, ay);
        return t;
    }

    private static Image Pic(string name, Transform parent, string icon, float size, float x, float y, float ax = 0f, float ay = 1f)
    {
        var i = PageStyle.Icon(name, parent, icon, size);
        PageStyle.At(i.rectTransform, ax, ay, x, y, size, size, ax, ay);
        return i;
    }

    private static Button Pill(string name, Transform parent, Color c, float x, float y, float w, float h, string? labelId, float ax = 0.5f, float ay = 1f)
    {
        var b = PageStyle.PillButton(name, parent, c, new Vector2(w, h), labelId, 40f);
        // Pivot in the middle: a tap at a button's centre lands on it.
        PageStyle.At((RectTransform)b.transform, ax, ay, x + w * (0.5f - ax), y + h * (0.5f - ay), w, h);
        return b;
    }

    /// <summary>A button with an icon at its left and a number as its label.</summary>
    private static Button PriceButton(string name, Transform parent, Color c, string icon, float x, float y, float w, float h, out Text label, float ax = 0.5f)
    {
        var b = Pill(name, parent, c, x, y, w, h, null, ax);
        label = PageStyle.LabelOf(b);
        label.rectTransform.offsetMin = new Vector2(90f, 8f);
        label.rectTransform.offsetMax = new Vector2(-16f, -8f);
        Pic("Icon", b.transform, icon, 70f, 16f, 0f, 0f, 0.5f);
        return b;
    }

    /// <summary>A free button: a label and, at its corner, the ticket count.</summary>
    private static Button FreeButton(string name, Transform parent, string labelId, float x, float y, float w, float h, out Text tickets, float ax = 0.5f)
    {
        var b = Pill(name, parent, PageStyle.Go, x, y, w, h, labelId, ax);
        var chip = Ui.CreateImage("Tickets", b.transform, PageStyle.Panel, new Vector2(120f, 52f), 26f);
        chip.outlineWidth = 4f;
        chip.outlineColor = PageStyle.Go;
        chip.raycastTarget = false;
        PageStyle.At(chip.rectTransform, 1f, 1f, 20f, 24f, 120f, 52f, 1f, 1f);
        Pic("Icon", chip.transform, GameIcons.Ticket, 44f, 6f, 0f, 0f, 0.5f);
        tickets = Txt("Count", chip.transform, "0", 30f, PageStyle.Ink, -8f, 0f, 60f, 44f, TextAnchor.MiddleRight, 1f, 0.5f);
        return b;
    }

    // ---- the wait ---------------------------------------------------------------------------

    private static OrderPageWaitArea BuildWait(RectTransform g)
    {
        var a = g.gameObject.AddComponent<OrderPageWaitArea>();
        var well = Ui.CreateImage("WaitWell", g, PageStyle.Well, new Vector2(260f, 260f), 130f);
        well.raycastTarget = false;
        PageStyle.At(well.rectTransform, 0.5f, 1f, 0f, -60f, 260f, 260f, 0.5f, 1f);
        Pic("WaitingMan", well.transform, GameIcons.Manager, 220f, 0f, 0f, 0.5f, 0.5f);
        var wt = Loc("WaitText", g, "pop_order_neworderscountdown", PageStyle.Title, PageStyle.Ink, 0f, -350f, 880f, 70f, TextAnchor.MiddleCenter, 0.5f);
        a.waitText = wt.gameObject.GetComponent<LocalizationText>();
        Loc("Waiting", g, "pop_order_waiting", PageStyle.Body, PageStyle.Muted, 0f, -430f, 880f, 56f, TextAnchor.MiddleCenter, 0.5f);
        var lie = Ui.CreateImage("Lie", g, PageStyle.Track, new Vector2(6f, 150f), 3f);
        lie.raycastTarget = false;
        PageStyle.At(lie.rectTransform, 0.5f, 1f, 0f, -540f, 6f, 150f, 0.5f, 1f);
        a.lieRect = lie.rectTransform;
        a.freeBtn = FreeButton("FreeBtn", g, "pop_order_skipwait", -220f, -550f, 380f, 130f, out var t);
        a.ticketText = t;
        a.diamBtn = PriceButton("DiamBtn", g, PageStyle.Premium, GameIcons.Diamond, 220f, -550f, 380f, 130f, out var d);
        a.diamText = d;
        return a;
    }

    // ---- the customer -------------------------------------------------------------------------

    private static OrderPageIconArea BuildIcon(RectTransform g)
    {
        var r = Top(g, "IconArea", 30f, 250f);
        var a = r.gameObject.AddComponent<OrderPageIconArea>();
        var well = Ui.CreateImage("PortraitWell", r, PageStyle.Well, new Vector2(240f, 240f), 120f);
        well.raycastTarget = false;
        PageStyle.At(well.rectTransform, 0f, 1f, 0f, 0f, 240f, 240f, 0f, 1f);
        a.portrait = Pic("Portrait", well.transform, OrderIcons.Provider(1), 220f, 0f, 0f, 0.5f, 0.5f);
        a.vipBadge = Chip("VipBadge", r, "pop_order_vip", PageStyle.Coin, PageStyle.Ink, 20f, -200f, 200f);
        a.dealBadge = Chip("DealBadge", r, "pop_order_gooddeal", PageStyle.Deal, Color.white, 20f, -200f, 200f);
        a.refuseBtn = Pill("RefuseBtn", r, PageStyle.Danger, 0f, 0f, 200f, 80f, "pop_order_refuse", 1f);
        return a;
    }

    private static GameObject Chip(string name, RectTransform parent, string id, Color back, Color ink, float x, float y, float w)
    {
        var chip = Ui.CreateImage(name, parent, back, new Vector2(w, 56f), 28f);
        chip.outlineWidth = 4f;
        chip.outlineColor = Color.white;
        chip.raycastTarget = false;
        PageStyle.At(chip.rectTransform, 0f, 1f, x, y, w, 56f, 0f, 1f);
        var t = PageStyle.Localized("Text", chip.transform, id, 30f, ink, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        Ui.Stretch(t.rectTransform, 4f);
        return chip.gameObject;
    }

    // ---- what it needs or pays ------------------------------------------------------------------

    private static OrderPagesubArea BuildSub(RectTransform g)
    {
        var r = Top(g, "SubArea", 30f, 250f);
        r.offsetMin = new Vector2(Pad + 270f, r.offsetMin.Y);
        r.offsetMax = new Vector2(-Pad - 210f, r.offsetMax.Y);
        var a = r.gameObject.AddComponent<OrderPagesubArea>();

        var need = Ui.Create("NeedPanel", r);
        Ui.Stretch(need);
        a.needPanel = need.gameObject;
        Loc("NeedLabel", need, "pop_order_need", PageStyle.Small, PageStyle.Muted, 0f, -10f, 400f, 44f);
        a.chocolateIcon = Pic("Chocolate", need, OrderIcons.DarkChocolate, 80f, 0f, -60f);
        a.needText = Txt("Need", need, "0", 56f, PageStyle.Ink, 96f, -68f, 320f, 64f);
        Loc("TimeLabel", need, "pop_order_timelimit", PageStyle.Small, PageStyle.Muted, 0f, -150f, 400f, 44f);
        a.timeText = Txt("Time", need, "0:00", 44f, PageStyle.Header, 0f, -192f, 320f, 56f);

        var reward = Ui.Create("RewardPanel", r);
        Ui.Stretch(reward);
        a.rewardPanel = reward.gameObject;
        Loc("RewardLabel", reward, "pop_order_reward", PageStyle.Small, PageStyle.Muted, 0f, -10f, 400f, 44f);
        var normal = Ui.Create("Normal", reward);
        Ui.Stretch(normal);
        a.normalRewardPanel = normal.gameObject;
        Pic("Coin", normal, GameIcons.Coin, 72f, 0f, -64f);
        a.coinText = Txt("Coins", normal, "0", 52f, PageStyle.Ink, 84f, -70f, 300f, 60f);
        Pic("Contract", normal, GameIcons.Contract, 72f, 0f, -150f);
        a.contractText = Txt("Contracts", normal, "0", 52f, PageStyle.Ink, 84f, -156f, 300f, 60f);
        a.doubleBadge = Chip("Double", (RectTransform)normal, "pop_order_doublereward", PageStyle.Buy, Color.white, 230f, -10f, 220f);
        var vip = Ui.Create("Vip", reward);
        Ui.Stretch(vip);
        a.vipRewardPanel = vip.gameObject;
        Pic("Chest", vip, GameIcons.Chest, 120f, 0f, -60f);
        Loc("VipDes", vip, "pop_order_vip_des", PageStyle.Small, PageStyle.Ink, 130f, -60f, 280f, 130f, TextAnchor.MiddleLeft);
        return a;
    }

    // ---- the lower area -------------------------------------------------------------------------

    private static OrderPageDownArea BuildDown(RectTransform g)
    {
        var r = Top(g, "DownArea", 310f, 420f);
        var a = r.gameObject.AddComponent<OrderPageDownArea>();
        var card = r.gameObject.AddComponent<Image>();
        card.color = PageStyle.Well;
        card.cornerRadius = 28f;
        card.raycastTarget = false;

        var ready = Panel("ReadyPanel", r);
        a.readyPanel = ready.gameObject;
        var hold = Panel("OnHold", ready);
        a.onHoldPanel = hold.gameObject;
        var normal = Panel("Normal", hold);
        a.normalHold = normal.gameObject;
        Loc("RewardLabel", normal, "pop_order_reward", PageStyle.Small, PageStyle.Muted, 0f, -24f, 800f, 44f, TextAnchor.MiddleCenter, 0.5f);
        Pic("Coin", normal, GameIcons.Coin, 72f, -250f, -80f, 0.5f);
        a.rewardCoinText = Txt("Coins", normal, "0", 52f, PageStyle.Ink, -80f, -86f, 240f, 60f, TextAnchor.MiddleLeft, 0.5f);
        Pic("Contract", normal, GameIcons.Contract, 72f, 110f, -80f, 0.5f);
        a.rewardContractText = Txt("Contracts", normal, "0", 52f, PageStyle.Ink, 240f, -86f, 160f, 60f, TextAnchor.MiddleLeft, 0.5f);
        a.acceptBtn = Pill("AcceptBtn", normal, PageStyle.Go, -210f, -220f, 360f, 130f, "pop_order_accept");
        a.doubleBtn = FreeButton("DoubleBtn", normal, "pop_order_doublereward", 210f, -220f, 360f, 130f, out var tickets);
        ((Image)a.doubleBtn.targetGraphic!).color = PageStyle.Buy;
        a.ticketText = tickets;
        var vip = Panel("Vip", hold);
        a.vipHold = vip.gameObject;
        Loc("VipDes", vip, "pop_order_vip_des", PageStyle.Body, PageStyle.Ink, 0f, -40f, 820f, 110f, TextAnchor.MiddleCenter, 0.5f);
        a.vipFreeBtn = Pill("VipFreeBtn", vip, PageStyle.Go, -210f, -220f, 360f, 130f, "pop_order_accept");
        a.vipDiamBtn = PriceButton("VipDiamBtn", vip, PageStyle.Premium, GameIcons.Diamond, 210f, -220f, 360f, 130f, out var vd);
        a.vipDiamText = vd;
        var refused = Panel("Refused", ready);
        a.refusedPanel = refused.gameObject;
        Loc("Refused", refused, "pop_order_refused", PageStyle.Title, PageStyle.Danger, 0f, -160f, 820f, 80f, TextAnchor.MiddleCenter, 0.5f);

        var progress = Panel("ProgressPanel", r);
        a.progressPanel = progress.gameObject;
        Loc("InProgress", progress, "pop_order_inprogress", PageStyle.Body, PageStyle.Ink, 0f, -30f, 820f, 56f, TextAnchor.MiddleCenter, 0.5f);
        a.progressIcon = Pic("Chocolate", progress, OrderIcons.DarkChocolate, 96f, 30f, -120f);
        a.progressBar = Bar(progress, PageStyle.Go, out a.percentText, out a.amountText);
        a.timeText = Txt("Time", progress, "0:00", 48f, PageStyle.Header, 0f, -310f, 400f, 64f, TextAnchor.MiddleCenter, 0.5f);

        var over = Panel("OverTimePanel", r);
        a.overTimePanel = over.gameObject;
        Loc("Failed", over, "pop_order_failed", PageStyle.Body, PageStyle.Danger, 0f, -30f, 820f, 56f, TextAnchor.MiddleCenter, 0.5f);
        a.overTimeIcon = Pic("Chocolate", over, OrderIcons.DarkChocolate, 96f, 30f, -120f);
        a.overTimeBar = Bar(over, PageStyle.Danger, out a.overPercentText, out a.overAmountText);
        a.overAmountText.color = PageStyle.Danger;

        var finish = Panel("FinishPanel", r);
        a.finishPanel = finish.gameObject;
        Pic("Box", finish, GameIcons.Chest, 150f, 0f, -60f, 0.5f);
        Loc("Finished", finish, "pop_order_finished", PageStyle.Title, PageStyle.Gain, 0f, -230f, 820f, 70f, TextAnchor.MiddleCenter, 0.5f);
        Loc("Claim", finish, "pop_order_claimreward", PageStyle.Body, PageStyle.Muted, 0f, -310f, 820f, 56f, TextAnchor.MiddleCenter, 0.5f);
#if DEBUG
        a.debugFinishBtn = Pill("DebugFinish", progress, PageStyle.Disabled, -330f, -330f, 150f, 60f, null);
        PageStyle.LabelOf(a.debugFinishBtn).text = "done";
        a.debugFailBtn = Pill("DebugFail", progress, PageStyle.Disabled, 330f, -330f, 150f, 60f, null);
        PageStyle.LabelOf(a.debugFailBtn).text = "fail";
#endif
        return a;
    }

    private static RectTransform Panel(string name, RectTransform parent)
    {
        var r = Ui.Create(name, parent);
        Ui.Stretch(r);
        return r;
    }

    private static Image Bar(RectTransform parent, Color c, out Text percent, out Text amount)
    {
        var fill = PageStyle.Bar("Bar", parent, new Vector2(640f, 64f), c, out var track);
        PageStyle.At(track.rectTransform, 0f, 1f, 150f, -136f, 640f, 64f, 0f, 1f);
        percent = Txt("Percent", track.transform, "0%", 36f, Color.white, 0f, 0f, 200f, 56f, TextAnchor.MiddleCenter, 0.5f, 0.5f);
        PageStyle.OnColour(percent);
        amount = Txt("Amount", parent, "0/0", 44f, PageStyle.Ink, 150f, -212f, 640f, 60f, TextAnchor.MiddleCenter);
        return fill;
    }

    // ---- the buttons ----------------------------------------------------------------------------

    private static OrderPageBtnArea BuildBtn(RectTransform g)
    {
        var r = Ui.Create("BtnArea", g);
        PageStyle.BottomStrip(r, 30f, 230f, Pad);
        var a = r.gameObject.AddComponent<OrderPageBtnArea>();

        var ready = Panel("ReadyPanel", r);
        a.readyPanel = ready.gameObject;
        var icons = new IconSelect[3];
        for (var i = 0; i < 3; i++) icons[i] = Customer(ready, i);
        a.icons = icons;

        var progress = Panel("ProgressPanel", r);
        a.progressPanel = progress.gameObject;
        a.addTimeFreeBtn = FreeButton("AddTimeFree", progress, "general_addtime", -210f, -50f, 360f, 130f, out var t);
        a.addTimeFreeText = PageStyle.LabelOf(a.addTimeFreeBtn).gameObject.GetComponent<LocalizationText>();
        a.ticketText = t;
        a.addTimeDiamBtn = PriceButton("AddTimeDiam", progress, PageStyle.Premium, GameIcons.Diamond, 210f, -50f, 360f, 130f, out var cost);
        a.addTimeCostText = cost;
        var sub = Loc("AddTimeLabel", a.addTimeDiamBtn.transform, "general_addtime", 26f, Color.white, 0f, 10f, 300f, 36f, TextAnchor.MiddleCenter, 0.5f, 0f);
        PageStyle.OnColour(sub);
        a.addTimeDiamText = sub.gameObject.GetComponent<LocalizationText>();

        var over = Panel("OverTimePanel", r);
        a.overTimePanel = over.gameObject;
        Loc("Close", over, "general_close", PageStyle.Body, PageStyle.Muted, 0f, -80f, 820f, 60f, TextAnchor.MiddleCenter, 0.5f);

        var finish = Panel("FinishPanel", r);
        a.finishPanel = finish.gameObject;
        a.collectBtn = Pill("CollectBtn", finish, PageStyle.Go, 0f, -40f, 520f, 140f, "general_collect");
        return a;
    }

    private static IconSelect Customer(RectTransform parent, int index)
    {
        const float size = 170f;
        var holder = Ui.Create("Customer" + index, parent);
        PageStyle.At(holder, 0.5f, 0f, (index - 1) * 270f, 20f, size, size, 0.5f, 0f);
        var c = holder.gameObject.AddComponent<IconSelect>();
        c.iconId = index;
        var bg = Ui.CreateImage("SelectBg", holder, PageStyle.Coin, new Vector2(size + 24f, size + 24f), (size + 24f) / 2f);
        bg.raycastTarget = false;
        PageStyle.At(bg.rectTransform, 0.5f, 0f, 0f, -12f, size + 24f, size + 24f, 0.5f, 0f);
        c.selectBg = bg;
        var circle = Ui.CreateImage("Circle", holder, Color.white, new Vector2(size, size), size / 2f);
        circle.outlineWidth = PageStyle.Edge;
        circle.outlineColor = PageStyle.PanelEdge;
        PageStyle.At(circle.rectTransform, 0.5f, 0f, 0f, size / 2f, size, size);
        var b = circle.gameObject.AddComponent<Button>();
        b.targetGraphic = circle;
        b.pressScale = 0.92f;
        c.button = b;
        c.portrait = Pic("Portrait", circle.transform, OrderIcons.Provider(index + 1), size - 20f, 0f, 0f, 0.5f, 0.5f);
        var arrow = PageStyle.Icon("Arrow", holder, GameIcons.Arrow, 56f);
        PageStyle.At(arrow.rectTransform, 0.5f, 1f, 0f, 30f, 56f, 56f, 0.5f, 1f);
        arrow.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        c.arrow = arrow;
        var vip = Ui.CreateImage("VipMark", holder, PageStyle.Coin, new Vector2(90f, 44f), 22f);
        vip.raycastTarget = false;
        PageStyle.At(vip.rectTransform, 0.5f, 0f, 60f, 0f, 90f, 44f, 0.5f, 0f);
        var vt = PageStyle.Label("Text", vip.transform, "VIP", 28f, PageStyle.Ink, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        Ui.Stretch(vt.rectTransform);
        c.vipMark = vip.gameObject;
        return c;
    }
}
