using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Features.Popups;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Settings;

/// <summary>The settings page's look: one row per choice, a label on the left and its control on the right.</summary>
internal static class SettingPageTemplate
{
    private const float Width = 960f;
#if DEBUG
    private const float Height = 1390f;
#else
    private const float Height = 1110f;
#endif
    private const float RowH = 110f;

    public static GameObject Build(Transform? parent)
    {
        var frame = PopupKit.Build<SettingPage>("SettingPage", parent, Width, Height, "ui_setting_title", closeButton: true, out var page);
        var panel = frame.Panel;
        page.closeBtn = frame.Close;

        var sound = Row(panel, "Sound", "ui_setting_sound", 150f);
        var track = PageStyle.PillButton("SoundToggle", sound, PageStyle.Go, new Vector2(220f, 88f));
        PageStyle.At((RectTransform)track.transform, 1f, 0.5f, -10f, 0f, 220f, 88f, 1f, 0.5f);
        var knob = Ui.CreateImage("Image", track.transform, Color.white, new Vector2(76f, 76f), 38f);
        knob.raycastTarget = false;
        Ui.Place(knob.rectTransform, new Vector2(SettingPage.ToggleHalfWidth, 0f), new Vector2(76f, 76f));
        var on = PageStyle.OnColour(PageStyle.Localized("TextOn", track.transform, "ui_setting_on", PageStyle.Small, Color.white, new Vector2(110f, 60f), TextAnchor.MiddleCenter, bold: true));
        Ui.Place(on.rectTransform, new Vector2(-40f, 0f), new Vector2(110f, 60f));
        var off = PageStyle.OnColour(PageStyle.Localized("TextOff", track.transform, "ui_setting_off", PageStyle.Small, Color.white, new Vector2(110f, 60f), TextAnchor.MiddleCenter, bold: true));
        Ui.Place(off.rectTransform, new Vector2(40f, 0f), new Vector2(110f, 60f));
        PageStyle.LabelOf(track).gameObject.SetActive(false);
        page.soundToggle = track;
        page.knob = knob.rectTransform;
        page.textOn = on.gameObject;
        page.textOff = off.gameObject;

        var lang = Row(panel, "Language", "ui_setting_language", 150f + RowH);
        var box = Ui.CreateImage("LanguageDropdown", lang, PageStyle.Well, new Vector2(400f, 88f), 24f);
        box.outlineWidth = 4f;
        box.outlineColor = PageStyle.PanelEdge;
        PageStyle.At(box.rectTransform, 1f, 0.5f, -10f, 0f, 400f, 88f, 1f, 0.5f);
        var caption = PageStyle.Label("Label", box.transform, "", PageStyle.Body, PageStyle.Ink, new Vector2(340f, 80f), TextAnchor.MiddleCenter, bold: true);
        Ui.Place(caption.rectTransform, new Vector2(-16f, 0f), new Vector2(340f, 80f));
        var arrow = PageStyle.Label("Arrow", box.transform, "▼", PageStyle.Small, PageStyle.Muted, new Vector2(40f, 60f), TextAnchor.MiddleCenter);
        Ui.Place(arrow.rectTransform, new Vector2(170f, 0f), new Vector2(40f, 60f));
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = box;
        dropdown.captionText = caption;
        page.localizationDropdown = dropdown;

        var full = Row(panel, "FullScreen", "ui_setting_fullscreen", 150f + 2 * RowH);
        var fullBtn = PageStyle.PillButton("FullScreenBtn", full, PageStyle.Buy, new Vector2(220f, 88f), null, PageStyle.Small);
        PageStyle.At((RectTransform)fullBtn.transform, 1f, 0.5f, -10f, 0f, 220f, 88f, 1f, 0.5f);
        page.fullScreenBtn = fullBtn;
        page.fullScreenText = PageStyle.LabelOf(fullBtn);

        var scale = Row(panel, "UiScale", "ui_setting_uiscale", 150f + 3 * RowH);
        var up = PageStyle.PillButton("ScaleUpBtn", scale, PageStyle.Buy, new Vector2(88f, 88f), null, PageStyle.Title);
        PageStyle.At((RectTransform)up.transform, 1f, 0.5f, -10f, 0f, 88f, 88f, 1f, 0.5f);
        PageStyle.LabelOf(up).text = "+";
        var pct = PageStyle.Label("ScaleText", scale, "100%", PageStyle.Body, PageStyle.Ink, new Vector2(150f, 80f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(pct.rectTransform, 1f, 0.5f, -110f, 0f, 150f, 80f, 1f, 0.5f);
        var down = PageStyle.PillButton("ScaleDownBtn", scale, PageStyle.Buy, new Vector2(88f, 88f), null, PageStyle.Title);
        PageStyle.At((RectTransform)down.transform, 1f, 0.5f, -272f, 0f, 88f, 88f, 1f, 0.5f);
        PageStyle.LabelOf(down).text = "−";
        page.scaleUpBtn = up;
        page.scaleDownBtn = down;
        page.scaleText = pct;

        var restore = PageStyle.PillButton("RestoreSavesBtn", panel, PageStyle.Premium, new Vector2(Width - 2 * PopupKit.Pad, 104f), "ui_setting_restore", PageStyle.Body);
        PageStyle.TopStrip((RectTransform)restore.transform, 150f + 4 * RowH + 20f, 104f, PopupKit.Pad);
        page.restoreBtn = restore;

        var privacy = PageStyle.PillButton("PrivacyBtn", panel, PageStyle.Muted, new Vector2(Width - 2 * PopupKit.Pad, 96f), "ui_setting_privacy", PageStyle.Body);
        PageStyle.TopStrip((RectTransform)privacy.transform, 150f + 5 * RowH + 40f, 96f, PopupKit.Pad);
        page.privacyBtn = privacy;

        var links = new Button[SettingPage.Links.Length];
        var half = (Width - 2 * PopupKit.Pad - PageStyle.Grid) / 2f;
        for (var i = 0; i < links.Length; i++)
        {
            var b = PageStyle.PillButton("Link" + i, panel, PageStyle.Header, new Vector2(half, 90f), SettingPage.Links[i].LabelId, PageStyle.Small);
            PageStyle.At((RectTransform)b.transform, 0f, 1f, PopupKit.Pad + i * (half + PageStyle.Grid), -(150f + 6 * RowH + 50f), half, 90f, 0f, 1f);
            links[i] = b;
        }
        page.linkBtns = links;

        var id = PageStyle.Label("UserId", panel, "", PageStyle.Small, PageStyle.Muted, Vector2.Zero, TextAnchor.MiddleCenter);
        PageStyle.TopStrip(id.rectTransform, 150f + 7 * RowH + 60f, 60f, PopupKit.Pad);
        page.txtUserId = id;

#if DEBUG
        BuildDebugPanel(page, panel, 150f + 8 * RowH + 60f);
#endif
        // The question goes over the list of saves.
        page.restorePanel = RestorePanel.Build(frame.Root, null);
        page.confirm = ConfirmBox.Build(frame.Root);
        page.restorePanel.confirm = page.confirm;
        return frame.Root.gameObject;
    }

    private static RectTransform Row(RectTransform panel, string name, string labelId, float top)
    {
        var row = Ui.CreateImage(name, panel, PageStyle.Well, Vector2.Zero, 24f);
        row.raycastTarget = false;
        PageStyle.TopStrip(row.rectTransform, top, RowH - PageStyle.Grid, PopupKit.Pad);
        var label = PageStyle.Localized("Label", row.transform, labelId, PageStyle.Body, PageStyle.Ink, new Vector2(420f, 80f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(label.rectTransform, 0f, 0.5f, 24f, 0f, 420f, 80f, 0f, 0.5f);
        return row.rectTransform;
    }

#if DEBUG
    // Development shortcuts: compiled into Debug builds only.
    private static void BuildDebugPanel(SettingPage page, RectTransform panel, float top)
    {
        var box = Ui.CreateImage("DebugSetting", panel, Color.Hex("#FFE0E0"), Vector2.Zero, 24f);
        PageStyle.TopStrip(box.rectTransform, top, 260f, PopupKit.Pad);
        page.debugSetting = box.gameObject;
        var title = PageStyle.Label("Title", box.transform, "Debug", PageStyle.Small, PageStyle.Danger, new Vector2(300f, 50f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(title.rectTransform, 0f, 1f, 20f, -8f, 300f, 50f, 0f, 1f);
        var actions = new (string Name, string Text, Action<SettingPage> Act)[]
        {
            ("AddCoin", "+100M coins", p => p.AddCoin()),
            ("AddDiamond", "+1M diamonds", p => p.AddDiamond()),
            ("AddContract", "+10K contracts", p => p.AddContract()),
            ("ClearServerData", "Wipe all data", p => p.ClearServerData()),
        };
        var w = (Width - 2 * PopupKit.Pad - 3 * PageStyle.Grid - 40f) / 2f;
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, text, act) = actions[i];
            var b = PageStyle.PillButton(name, box.transform, i == 3 ? PageStyle.Danger : PageStyle.Premium, new Vector2(w, 84f), null, PageStyle.Small);
            PageStyle.LabelOf(b).text = text;
            PageStyle.At((RectTransform)b.transform, 0f, 1f, 20f + (i % 2) * (w + PageStyle.Grid), -64f - (i / 2) * 96f, w, 84f, 0f, 1f);
            b.onClick.AddListener(() => act(page));
        }
    }
#endif
}
