/*
 * Builds the main page's whole object tree in code and hands every widget the page drives to a
 * public field of its MainPage component. Build creates the root and a "Lower" container, and each
 * Build method adds one region and fills in its fields, with PageStyle and Ui supplying the shared
 * shapes and placement. Nothing here reacts to play: listeners, texts, fills and most visibility
 * changes come later from MainPage. The two classes are tied by more than fields, since MainPage
 * also finds icons, dots and the map slider by child index and offsets the left column from the
 * free-coin button, so creation order and those positions must change in both places together.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Features.MainPage;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.MainPage;

/// <summary>
/// The main page's template "UI/MainPage": a top bar with the wallet and the settings gear, the
/// income capsule and the running boosts below it, the boost offers down the left side, the map
/// and battle-pass buttons down the right side, and a bottom bar of round feature buttons. The
/// top bar stays when another page opens; the rest (<see cref="MainPage.canvasBox"/>) steps aside.
/// </summary>
internal static class MainPageTemplate
{
    public const string Path = "UI/MainPage";

    /// <summary>
    /// The margin kept from the screen's left and right edges; the wallet's running position also
    /// starts from it.
    /// </summary>
    private const float Side = 24f;
    /// <summary>
    /// These three offsets are distances down from the top of the page, each built on the one
    /// before. The income capsule is 84 tall, so the 96 step leaves a gap of 12 before the boosts;
    /// the boost row is 60 tall, so the 80 step leaves 20 before the left column. Changing one
    /// moves everything below it on the left, and IncomeTop also places the right column.
    /// </summary>
    private const float IncomeTop = PageStyle.TopBar + 18f;
    private const float BoostTop = IncomeTop + 96f;
    private const float ColumnTop = BoostTop + 80f;

    /// <summary>
    /// Adds the MainPage component first, because every builder writes into it. All fields must be
    /// set before the page is entered, since OnEnter attaches the listeners. A button left
    /// unassigned raises no error there: Listen skips null, and the button simply does nothing.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var root = Ui.Create("MainPage", parent);
        Ui.Stretch(root);
        var page = root.gameObject.AddComponent<MainPage>();

        // This container is what MainPage switches off through canvasBox on pause and during the
        // tutorial, so anything that must vanish then belongs under it, and anything that must
        // stay visible belongs under the root.
        var lower = Ui.Create("Lower", root);
        Ui.Stretch(lower);
        page.canvasBox = lower.gameObject;

        BuildBottomBar(page, lower);
        BuildIncome(page, lower);
        BuildBoosts(page, lower);
        BuildLeftColumn(page, lower);
        BuildRightColumn(page, lower);
        // The top bar is built last so it draws over everything else of the page.
        BuildTopBar(page, root);
        return root.gameObject;
    }

    /// <summary>
    /// Lays the wallet boxes from the left and pins the gear to the right. Counting from the left
    /// edge, the last box ends at 900 plus four times PageStyle.Grid, while the gear takes the last
    /// 128 units on the right, so widening a box eats into the space between them.
    /// </summary>
    private static void BuildTopBar(MainPage page, RectTransform root)
    {
        var bar = Ui.CreateImage("TopBar", root, new Color(0.32f, 0.19f, 0.09f, 0.88f), Vector2.Zero);
        PageStyle.TopStrip(bar.rectTransform, 0f, PageStyle.TopBar);
        bar.shadowOffset = new Vector2(0f, -6f);
        bar.shadowColor = PageStyle.Shadow;

        // A running left position: Currency reads it, places its box and moves it on for the next
        // call, so the order of the three calls is the order on screen.
        var x = Side;
        (page.coinBox, page.coinText, page.coinBoxBtn) = Currency("CoinBox", bar.rectTransform, GameIcons.Coin, 336f, ref x);
        (page.diamBox, page.diamText, page.diamBoxBtn) = Currency("DiamBox", bar.rectTransform, GameIcons.Diamond, 240f, ref x);
        (page.contractBox, page.contractText, page.contractBoxBtn) = Currency("ContractBox", bar.rectTransform, GameIcons.Contract, 240f, ref x);

        var gear = Ui.CreateImage("SetBtn", bar.transform, PageStyle.Panel, new Vector2(104f, 104f), 52f);
        gear.outlineWidth = 5f;
        gear.outlineColor = PageStyle.PanelEdge;
        // The offset is the margin plus half the gear's 104 width, which leaves its right edge
        // exactly Side from the end of the bar.
        PageStyle.At(gear.rectTransform, 1f, 0.5f, -Side - 52f, 0f, 104f, 104f);
        var gearBtn = gear.gameObject.AddComponent<Button>();
        gearBtn.targetGraphic = gear;
        gearBtn.pressScale = 0.92f;
        var icon = PageStyle.Icon("Icon", gear.transform, GameIcons.Gear, 84f);
        Ui.Place(icon.rectTransform, Vector2.Zero, new Vector2(84f, 84f));
        page.setBtn = gearBtn;
    }

    /// <summary>
    /// Places one wallet box and advances x past it. The box starts 20 to the right of x, and its
    /// position is given by its centre: with x at 24 and a width of 336, the centre is 24 + 20 +
    /// 168 = 212 and the box covers 44 to 380. Then x becomes 380 plus two grid steps.
    /// </summary>
    private static (RectTransform, Text, Button) Currency(string name, RectTransform bar, string icon, float width, ref float x)
    {
        var (box, amount) = PageStyle.Capsule(name, bar, icon, new Vector2(width, 80f));
        PageStyle.At(box.rectTransform, 0f, 0.5f, x + 20f + width / 2f, 0f, width, 80f);
        x += width + 20f + PageStyle.Grid * 2f;
        var btn = box.gameObject.AddComponent<Button>();
        btn.targetGraphic = box;
        btn.pressScale = 0.95f;
        // A small plus says the box leads to the shop.
        var plus = Ui.CreateImage("Plus", box.transform, PageStyle.Go, new Vector2(40f, 40f), 20f);
        plus.outlineWidth = 3f;
        plus.outlineColor = Color.white;
        // The plus is decoration on top of a button, so it takes no taps itself and leaves them to
        // the box. It overhangs the box by 14 on the right and 6 at the bottom.
        plus.raycastTarget = false;
        PageStyle.At(plus.rectTransform, 1f, 0.5f, -6f, -26f, 40f, 40f);
        var plusIcon = PageStyle.Icon("Icon", plus.transform, GameIcons.Plus, 30f);
        Ui.Place(plusIcon.rectTransform, Vector2.Zero, new Vector2(30f, 30f));
        return (box.rectTransform, amount, btn);
    }

    /// <summary>
    /// The parts share a capsule 420 wide: the portrait covers -10 to 90, the text 100 to 330 and
    /// the ratio icon 338 to 414. A wider text would run into the ratio icon, which is why the
    /// label is also fitted to its box.
    /// </summary>
    private static void BuildIncome(MainPage page, RectTransform lower)
    {
        var box = Ui.CreateImage("Income", lower, new Color(0.16f, 0.09f, 0.04f, 0.62f), new Vector2(420f, 84f), 42f);
        PageStyle.At(box.rectTransform, 0f, 1f, Side, -IncomeTop, 420f, 84f, 0f, 1f);
        // Drawn over the world, so it takes the tap even though it does nothing with it.
        var head = PageStyle.Icon("Ceo", box.transform, GameIcons.Ceo, 100f);
        PageStyle.At(head.rectTransform, 0f, 0.5f, 40f, 0f, 100f, 100f);
        page.incomeHead = head.gameObject;
        // Starts empty and as a plain label: MainPage.UpdateText attaches the localization
        // component on its first run and writes the formatted income through it.
        var text = PageStyle.Label("IncomeText", box.transform, "", 40f, Color.white, new Vector2(230f, 80f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.OnColour(text);
        PageStyle.Fit(text, 40f);
        PageStyle.At(text.rectTransform, 0f, 0.5f, 100f, 0f, 230f, 80f, 0f, 0.5f);
        page.incomeText = text;
        // Only a starting picture. MainPage.Update compares the current ratio with a remembered
        // value that starts at -1, so its first frame normally replaces this sprite.
        var ratio = PageStyle.Icon("Ratio", box.transform, "Ratio_2", 76f);
        PageStyle.At(ratio.rectTransform, 1f, 0.5f, -44f, 0f, 76f, 76f);
        page.incomeicon = ratio;
    }

    /// <summary>
    /// Four chips of 160 take 640 of the row's 700, leaving 60 for the three gaps when all of them
    /// run at once. The chips are created in display order, with double income first.
    /// </summary>
    private static void BuildBoosts(MainPage page, RectTransform lower)
    {
        var row = Ui.Create("Boosts", lower);
        PageStyle.At(row, 0f, 1f, Side, -BoostTop, 700f, 60f, 0f, 1f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = PageStyle.Grid;
        layout.childAlignment = TextAnchor.MiddleLeft;
        (page.doubleBox, page.doubleText) = BoostChip(row, "DoubleBox", GameIcons.Double);
        (page.truckSpeedBox, page.truckSpeedText) = BoostChip(row, "TruckSpeedBox", "TruckSpeedAdd");
        (page.workerSpeedBox, page.workerSpeedText) = BoostChip(row, "WorkerSpeedBox", "WorkerSpeedAdd");
        (page.forkliftSpeedBox, page.forkliftSpeedText) = BoostChip(row, "ForkliftSpeedBox", "ForkliftSpeedAdd");
    }

    /// <summary>
    /// Inside the 160 wide chip the icon covers -2 to 58 and the time 58 to 154, so they meet
    /// without overlapping. The chip starts hidden, and MainPage.Boost shows it while its remaining
    /// time is above zero and writes the time.
    /// </summary>
    private static (GameObject, Text) BoostChip(RectTransform row, string name, string icon)
    {
        var chip = Ui.CreateImage(name, row, new Color(0.16f, 0.09f, 0.04f, 0.62f), new Vector2(160f, 56f), 28f);
        var pic = PageStyle.Icon("Icon", chip.transform, icon, 60f);
        PageStyle.At(pic.rectTransform, 0f, 0.5f, 28f, 0f, 60f, 60f);
        var time = PageStyle.Label("Time", chip.transform, "0:00", PageStyle.Small, Color.white, new Vector2(96f, 50f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(time);
        PageStyle.At(time.rectTransform, 1f, 0.5f, -54f, 0f, 96f, 50f);
        chip.gameObject.SetActive(false);
        return (chip.gameObject, time);
    }

    private static void BuildLeftColumn(MainPage page, RectTransform lower)
    {
        // The free-coin button's anchored height is its bottom edge: the boost column hangs 65 below it.
        var free = PageStyle.RoundButton("FreeCoinPop", lower, GameIcons.FreeCoin, "ui_main_freecoins", PageStyle.Go);
        var rt = (RectTransform)free.transform;
        // The pivot at the bottom centre is what makes the anchored height the bottom edge.
        // Lowering it by a full button height puts the top edge at ColumnTop.
        PageStyle.At(rt, 0f, 1f, Side + 60f + 6f, -ColumnTop - PageStyle.FeatureButton, PageStyle.FeatureButton, PageStyle.FeatureButton, 0.5f, 0f);
        free.gameObject.SetActive(false);
        page.freeCoinPop = free;

        var box = Ui.Create("BtnBox", lower);
        // The top pivot makes this height the column's top edge. The extra 20 matches what
        // MainPage.Update uses while no free-coin offer waits, which is also how the button
        // starts, so the column does not jump on the first frame. When an offer waits, Update uses
        // -65 instead, moving the column down by 85. Both numbers live in two places and must
        // agree.
        PageStyle.At(box, 0f, 1f, Side + 66f, rt.anchoredPosition.Y + 20f, 132f, 560f, 0.5f, 1f);
        var layout = box.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = PageStyle.Grid * 2f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.padding = new RectOffset(0, 0, 6, 0);
        page.btnBox = box;

        // The double-income button sits in a slot tall enough for its label.
        var slot = Ui.Create("DoubleSlot", box);
        slot.sizeDelta = new Vector2(132f, PageStyle.FeatureButton + 48f);
        var dbl = PageStyle.RoundButton("DoubleBtn", slot, GameIcons.Double, "ui_main_double", PageStyle.Deal);
        PageStyle.At((RectTransform)dbl.transform, 0.5f, 1f, 0f, 0f, PageStyle.FeatureButton, PageStyle.FeatureButton, 0.5f, 1f);
        page.doubleBtn = dbl;
        page.truckSpeedBtn = SpeedButton(box, "TruckSpeedBtn", "TruckSpeedAdd");
        page.workerSpeedBtn = SpeedButton(box, "WorkerSpeedBtn", "WorkerSpeedAdd");
        page.forkliftSpeedBtn = SpeedButton(box, "ForkliftSpeedBtn", "ForkliftSpeedAdd");
    }

    /// <summary>
    /// Builds one round boost offer, hidden until MainPage.Update sees the matching flag for the
    /// current map. A corner radius of 54, half of 108, makes the square a circle.
    /// </summary>
    private static Button SpeedButton(RectTransform box, string name, string icon)
    {
        var circle = Ui.CreateImage(name, box, Color.white, new Vector2(108f, 108f), 54f);
        circle.outlineWidth = PageStyle.Edge;
        circle.outlineColor = PageStyle.Buy;
        circle.shadowOffset = new Vector2(0f, -6f);
        circle.shadowColor = PageStyle.Shadow;
        var btn = circle.gameObject.AddComponent<Button>();
        btn.targetGraphic = circle;
        btn.pressScale = 0.92f;
        // Must remain the first child: MainPage.SetIcon and SpeedSpriteName look for the picture
        // at child 0, and SetIcon swaps it there for the "Mc_" variant once milk is unlocked.
        var pic = PageStyle.Icon("Icon", circle.transform, icon, 84f);
        Ui.Place(pic.rectTransform, Vector2.Zero, new Vector2(84f, 84f));
        circle.gameObject.AddComponent<Presentation.Feedback.BtnAnim>();
        circle.gameObject.SetActive(false);
        return btn;
    }

    private static void BuildRightColumn(MainPage page, RectTransform lower)
    {
        // The map button: icon, then the new-map dot (second child), then the progress slider (third child, its text the slider's third child).
        var map = Ui.CreateImage("BtnMap", lower, Color.white, new Vector2(PageStyle.FeatureButton, PageStyle.FeatureButton), PageStyle.FeatureButton / 2f);
        map.outlineWidth = PageStyle.Edge;
        map.outlineColor = PageStyle.Danger;
        map.shadowOffset = new Vector2(0f, -6f);
        map.shadowColor = PageStyle.Shadow;
        // The centre lies Side + 90 from the right edge, half the width of the 180 wide progress
        // slider below the button, so it is the slider, not the circle, that meets the margin.
        PageStyle.At(map.rectTransform, 1f, 1f, -Side - 90f, -IncomeTop - 60f, PageStyle.FeatureButton, PageStyle.FeatureButton);
        var mapBtn = map.gameObject.AddComponent<Button>();
        mapBtn.targetGraphic = map;
        mapBtn.pressScale = 0.92f;
        var pin = PageStyle.Icon("Icon", map.transform, GameIcons.MapPin, 86f);
        Ui.Place(pin.rectTransform, Vector2.Zero, new Vector2(86f, 86f));
        PageStyle.Dot("NewMapDot", map.transform, PageStyle.FeatureButton);
        var slider = Ui.Create("Progress", map.transform);
        Ui.Place(slider, new Vector2(0f, -PageStyle.FeatureButton / 2f - 28f), new Vector2(180f, 40f));
        var track = Ui.CreateImage("Background", slider, new Color(0.16f, 0.09f, 0.04f, 0.75f), new Vector2(180f, 40f), 20f);
        Ui.Stretch(track.rectTransform);
        var fill = Ui.CreateImage("Fill", slider, PageStyle.Go, new Vector2(180f, 40f), 16f);
        Ui.Stretch(fill.rectTransform, 4f);
        fill.type = ImageType.Filled;
        fill.raycastTarget = false;
        var count = PageStyle.Label("Text", slider, "0/0", 28f, Color.white, new Vector2(180f, 40f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        Ui.Stretch(count.rectTransform);
        // MainPage.UpdateMapProgress looks this component up on the map button's third child and
        // tweens its value; without it the method skips both the bar and its count text.
        var s = slider.gameObject.AddComponent<Slider>();
        s.fillImage = fill;
        page.btnMap = mapBtn;

        // The battle-pass button: icon, then its red dot (second child), then its label.
        var pass = Ui.CreateImage("BtnBattleAction", lower, Color.white, new Vector2(PageStyle.FeatureButton, PageStyle.FeatureButton), PageStyle.FeatureButton / 2f);
        pass.outlineWidth = PageStyle.Edge;
        pass.outlineColor = PageStyle.Coin;
        pass.shadowOffset = new Vector2(0f, -6f);
        pass.shadowColor = PageStyle.Shadow;
        // Sits 216 below the map button. That distance has to hold the lower half of the map
        // circle, its slider, which ends 48 below the circle, and the upper half of this one.
        PageStyle.At(pass.rectTransform, 1f, 1f, -Side - 90f, -IncomeTop - 60f - 216f, PageStyle.FeatureButton, PageStyle.FeatureButton);
        var passBtn = pass.gameObject.AddComponent<Button>();
        passBtn.targetGraphic = pass;
        passBtn.pressScale = 0.92f;
        var star = PageStyle.Icon("Icon", pass.transform, GameIcons.Pass, 90f);
        Ui.Place(star.rectTransform, Vector2.Zero, new Vector2(90f, 90f));
        PageStyle.Dot("RedDot", pass.transform, PageStyle.FeatureButton);
        var label = PageStyle.Localized("Label", pass.transform, "ui_main_battlepass", PageStyle.Small, Color.white, new Vector2(196f, 40f), TextAnchor.MiddleCenter, bold: true);
        // The label hangs below the circle, so it is made a tap target of its own to extend the
        // touch area beyond the round image.
        label.raycastTarget = true;
        PageStyle.OnColour(label);
        Ui.Place(label.rectTransform, new Vector2(0f, -PageStyle.FeatureButton / 2f - 26f), new Vector2(196f, 40f));
        page.btnBattleAction = passBtn;
    }

    private static void BuildBottomBar(MainPage page, RectTransform lower)
    {
        var bar = Ui.CreateImage("BottomBar", lower, new Color(0.32f, 0.19f, 0.09f, 0.9f), Vector2.Zero, 0f);
        PageStyle.BottomStrip(bar.rectTransform, 0f, PageStyle.BottomBar);
        bar.shadowOffset = new Vector2(0f, 6f);
        bar.shadowColor = PageStyle.Shadow;

        // The order of the rows sets both the place on screen and the index used after the loop to
        // hand out the buttons, so moving or inserting a row means updating those assignments too.
        var slots = new (string Name, string Icon, string Label, Color Ring)[]
        {
            ("MallBtn", GameIcons.Chest, "ui_main_shop", PageStyle.Buy),
            ("ManagerBtn", GameIcons.Manager, "ui_main_managers", Color.Hex("#8E44AD")),
            ("OrderBtn", GameIcons.Truck, "ui_main_orders", PageStyle.Danger),
            ("MissionBtn", GameIcons.Clipboard, "ui_main_missions", PageStyle.Go),
        };
        var buttons = new Button[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var (name, icon, label, ring) = slots[i];
            var slot = Ui.Create(name + "Slot", bar.transform);
            // Each slot takes an equal share of the bar through its anchors, so the buttons spread
            // with the bar's width. With four rows, the order button at index 2 spans 0.5 to 0.75.
            // The cast to float matters: whole-number division would give 0 for every left edge.
            slot.anchorMin = new Vector2((float)i / slots.Length, 0f);
            slot.anchorMax = new Vector2((float)(i + 1) / slots.Length, 1f);
            // With stretched anchors, a zero size delta means no margin, so the slot fills exactly
            // its share.
            slot.sizeDelta = Vector2.Zero;
            slot.anchoredPosition = Vector2.Zero;
            var b = PageStyle.RoundButton(name, slot, icon, label, ring);
            Ui.Place((RectTransform)b.transform, new Vector2(0f, 22f), new Vector2(PageStyle.FeatureButton, PageStyle.FeatureButton));
            buttons[i] = b;
        }
        page.mallBtn = buttons[0];
        page.managerBtn = buttons[1];
        page.orderBtn = buttons[2];
        page.missionBtn = buttons[3];
        // MainPage.Update switches this dot each frame, showing it once the free chest's time lies
        // behind the clock.
        page.mallRedDot = PageStyle.Dot("RedDot", page.mallBtn.transform, PageStyle.FeatureButton);
        page.ManagerRedDot = PageStyle.Dot("RedDot", page.managerBtn.transform, PageStyle.FeatureButton);
        page.MissionRedDot = PageStyle.Dot("RedDot", page.missionBtn.transform, PageStyle.FeatureButton);
        // Needs orderBtn to be assigned already, as the indicator is built under that button.
        // Being its children, the parts also hide and scale with it in MainPage.CheckOrderBtn.
        BuildOrderIndicator(page, (RectTransform)page.orderBtn.transform);
    }

    /// <summary>
    /// Builds the slider, the new-orders tip, the reward dot and the warning, which
    /// MainPage.ShowIndicator switches as a set for each order state. The slider, tip and warning
    /// start hidden until a state is reported.
    /// </summary>
    private static void BuildOrderIndicator(MainPage page, RectTransform order)
    {
        var slider = Ui.Create("OrderSlider", order);
        Ui.Place(slider, new Vector2(0f, -44f), new Vector2(132f, 30f));
        var back = Ui.CreateImage("Background", slider, new Color(0.16f, 0.09f, 0.04f, 0.85f), new Vector2(132f, 30f), 15f);
        Ui.Stretch(back.rectTransform);
        back.raycastTarget = false;
        // Green and orange fill the same area, and MainPage turns one off when it shows the other:
        // green for a running order, orange with the seconds for the wait. Their radius of 11 is
        // the background's 15 less the inset of 4, which keeps the corners parallel.
        var green = Ui.CreateImage("Green", slider, PageStyle.Go, new Vector2(132f, 30f), 11f);
        Ui.Stretch(green.rectTransform, 4f);
        // The filled type lets MainPage.FillSlider draw progress through fillAmount directly;
        // unlike the map's bar, this one has no Slider component.
        green.type = ImageType.Filled;
        green.raycastTarget = false;
        var orange = Ui.CreateImage("Orange", slider, PageStyle.Buy, new Vector2(132f, 30f), 11f);
        Ui.Stretch(orange.rectTransform, 4f);
        orange.type = ImageType.Filled;
        orange.raycastTarget = false;
        // Created after both bars so that the seconds are drawn on top of them.
        var text = PageStyle.Label("Seconds", slider, "", 24f, Color.white, new Vector2(132f, 30f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(text);
        Ui.Stretch(text.rectTransform);
        slider.gameObject.SetActive(false);
        page.orderSliderObj = slider.gameObject;
        page.orderSliderGreen = green;
        page.orderSliderOrange = orange;
        page.orderSliderText = text;

        var tip = Ui.CreateImage("OrderTip", order, PageStyle.Panel, new Vector2(240f, 64f), 32f);
        tip.outlineWidth = 4f;
        tip.outlineColor = PageStyle.PanelEdge;
        tip.raycastTarget = false;
        Ui.Place(tip.rectTransform, new Vector2(0f, 112f), new Vector2(240f, 64f));
        var tipText = PageStyle.Localized("Text", tip.transform, "ui_main_neworders", 28f, PageStyle.Ink, new Vector2(220f, 56f), TextAnchor.MiddleCenter, bold: true);
        Ui.Stretch(tipText.rectTransform, 8f);
        tip.gameObject.SetActive(false);
        page.OrderTip = tip.gameObject;

        page.orderRedDot = PageStyle.Dot("RedDot", order, PageStyle.FeatureButton);
        // Sits at the upper left of the button and is shown by ShowOrderOverTime, which hides the
        // tip, the reward dot and the slider at the same time.
        var warning = Ui.CreateImage("Warning", order, PageStyle.Danger, new Vector2(40f, 40f), 20f);
        warning.outlineWidth = 4f;
        warning.outlineColor = Color.white;
        warning.raycastTarget = false;
        Ui.Place(warning.rectTransform, new Vector2(-44f, 44f), new Vector2(40f, 40f));
        var mark = PageStyle.Label("Mark", warning.transform, "!", 30f, Color.white, new Vector2(40f, 40f), TextAnchor.MiddleCenter, bold: true);
        Ui.Stretch(mark.rectTransform);
        warning.gameObject.SetActive(false);
        page.warningDot = warning.gameObject;
    }
}
