/*
 * Lists the save versions the server holds for a player and swaps a chosen one in. Show requests
 * the list, OnList parses it and fills the rows, Choose puts the question, and a yes runs Restore,
 * which has the server switch versions, downloads the result and reloads the scene. The calls
 * answer through callbacks, so a request number and a busy flag decide what a late answer may
 * still change. Build creates the rows and leaves the panel hidden until Show.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Popups;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Presentation.Feedback;
using CocoaWorks.Game.Services;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Settings;

/// <summary>One kept save as the server lists it.</summary>
public readonly record struct KeptSave(long Id, DateTimeOffset UploadedAt, double? Coins, bool Current);

/// <summary>
/// The server's kept saves of this player, newest first, each with when it was uploaded and its
/// coins; restoring one asks first, then the server stores it as a new version and the game loads
/// it at once. The copy it replaces stays on the server, so a restore can be undone the same way.
/// </summary>
public sealed class RestorePanel : MonoBehaviour
{
    /// <summary>
    /// Saves beyond this many are not shown; as the list is sorted newest first, the oldest drop
    /// out.
    /// </summary>
    public const int Rows = 6;

    public LocalizationText? status;
    public Button? closeBtn;
    public readonly List<(GameObject Row, LocalizationText Label, Button Button)> rows = new();
    public ConfirmBox? confirm;

    /// <summary>
    /// Saves behind the visible rows, in row order; ShowRows rebuilds it with the rows so that
    /// Choose can look up by row index.
    /// </summary>
    private readonly List<KeptSave> _shown = new();
    /// <summary>
    /// Number of the latest request, raised by Show, Hide and Restore. A callback holding an older
    /// number leaves the rows and the status text alone.
    /// </summary>
    private int _ask;
    /// <summary>
    /// True from the start of a restore until its download answers or a step fails; closing the
    /// panel does not release it.
    /// </summary>
    private bool _busy;

    /// <summary>The server's answer, read; an unreadable answer is no list (null) and changes nothing.</summary>
    public static List<KeptSave>? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // TryGetProperty throws InvalidOperationException on a root that is not an object, and
            // the catch below takes only JsonException, so the kind is tested first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("versions", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            var saves = new List<KeptSave>();
            foreach (var v in list.EnumerateArray())
            {
                // A bad entry is skipped without losing the others: an id of 0, 12.5 or "7" in
                // quotes drops only that save.
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out var n) || n <= 0) continue;
                // A time without an offset is read as UTC, so 10:00 means 10:00 UTC whatever the
                // device's time zone.
                if (!v.TryGetProperty("uploadedAt", out var at) || at.ValueKind != JsonValueKind.String
                    || !DateTimeOffset.TryParse(at.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when)) continue;
                // Missing or non-finite coins become null and the save stays in the list, since
                // the amount is only for display.
                double? coins = v.TryGetProperty("coins", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;
                var current = v.TryGetProperty("current", out var cur) && cur.ValueKind == JsonValueKind.True;
                saves.Add(new KeptSave(n, when, coins, current));
            }
            saves.Sort(static (a, b) => b.UploadedAt.CompareTo(a.UploadedAt));
            return saves;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Local time in a fixed format; the row and the confirm question both use it, so the player
    /// sees the same text twice.
    /// </summary>
    public static string When(KeptSave s) => s.UploadedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public void Show()
    {
        gameObject.SetActive(true);
        closeBtn?.onClick.RemoveListener(Hide);
        closeBtn?.onClick.AddListener(Hide);
        // Clears the rows of an earlier opening, so no old save can be chosen while the new list
        // loads.
        ShowRows(Array.Empty<KeptSave>());
        status?.Set("ui_restore_loading");
        var ask = ++_ask;
        if (!TovanGame.HasInstance)
        {
            status?.Set("ui_restore_failed");
            return;
        }
        TovanGame.Instance.ListSaveVersions(text => { if (ask == _ask) OnList(text); }, () => { if (ask == _ask) status?.Set("ui_restore_failed"); });
    }

    /// <summary>
    /// Raising the number makes a pending list answer stale. A running restore is not cancelled: if
    /// it succeeds, the scene still reloads.
    /// </summary>
    public void Hide()
    {
        _ask++;
        gameObject.SetActive(false);
    }

    /// <summary>Shows the kept saves other than the one in use now.</summary>
    public void OnList(string text)
    {
        var saves = Parse(text);
        if (saves == null)
        {
            status?.Set("ui_restore_failed");
            return;
        }
        // Removed before the rows are filled, so row indexes match and a list holding only the
        // current save counts as empty.
        saves.RemoveAll(static s => s.Current);
        ShowRows(saves);
        if (saves.Count == 0) status?.Set("ui_restore_none");
        else status?.Set("ui_restore_title");
    }

    private void ShowRows(IReadOnlyList<KeptSave> saves)
    {
        _shown.Clear();
        for (var i = 0; i < rows.Count; i++)
        {
            var on = i < saves.Count;
            rows[i].Row.SetActive(on);
            if (!on) continue;
            var s = saves[i];
            _shown.Add(s);
            rows[i].Label.Set("ui_restore_row", When(s), NumUtil.NumToString(s.Coins ?? SaveKeys.GameCoinDouble.Default));
            // A for loop's variable is shared by its lambdas; without this copy each button would
            // pass the final i, rows.Count, and Choose would ignore it.
            var index = i;
            // Rows are reused for each list, so old listeners must go or one click would ask
            // several times.
            rows[i].Button.onClick.RemoveAllListeners();
            rows[i].Button.onClick.AddListener(() => Choose(index));
        }
    }

    /// <summary>A row's restore button: asks first.</summary>
    public void Choose(int index)
    {
        if (_busy || index < 0 || index >= _shown.Count) return;
        // Taken by value now, so the id confirmed is the one asked about even if the list is
        // rebuilt meanwhile.
        var save = _shown[index];
        if (confirm != null) confirm.Ask("ui_restore_confirm", () => Restore(save.Id), When(save));
    }

    private void Restore(long id)
    {
        // Checked again because time passes between the question and the yes.
        if (_busy || !TovanGame.HasInstance) return;
        _busy = true;
        var ask = ++_ask;
        status?.Set("ui_restore_loading");
        // The download runs only after the server has accepted the restore, so it fetches the
        // restored version. Success ignores the request number; only the failure texts depend on
        // it.
        TovanGame.Instance.RestoreSaveVersion(id,
            _ => TovanGame.Instance.DownloadDataFromServer(text =>
            {
                _busy = false;
                if (!PlayerPrefsSQL.CheckServerData(text))
                {
                    if (ask == _ask) status?.Set("ui_restore_failed");
                    return;
                }
                GlobalGameTip.Show("ui_restore_done");
                // Everything on the map reads the restored save again.
                SceneManager.LoadScene(SceneManager.GetActiveScene().name);
            }, () => Failed(ask)),
            () => Failed(ask));
    }

    /// <summary>
    /// Releases the busy flag even for a stale request, otherwise no further restore could start.
    /// </summary>
    private void Failed(int ask)
    {
        _busy = false;
        if (ask == _ask) status?.Set("ui_restore_failed");
    }

    /// <summary>
    /// The confirm box may be null here and assigned later, as SettingPageTemplate does to create
    /// it after this panel; until then Choose does nothing.
    /// </summary>
    public static RestorePanel Build(RectTransform parent, ConfirmBox? confirm)
    {
        var root = Ui.Create("Restore", parent);
        Ui.Stretch(root);
        var dim = Ui.CreateImage("Dim", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        const float w = 900f, h = 1160f;
        var panel = PageStyle.PanelImage("Box", root, new Vector2(w, h));
        Ui.Place(panel.rectTransform, Vector2.Zero, new Vector2(w, h));
        var band = Ui.CreateImage("TitleBand", panel.transform, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, PopupKit.Band);
        var title = PageStyle.OnColour(PageStyle.Localized("Title", band.transform, "ui_setting_restore", PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true));
        Ui.Stretch(title.rectTransform);
        title.rectTransform.offsetMin = new Vector2(120f, 8f);
        title.rectTransform.offsetMax = new Vector2(-120f, -8f);
        var close = PageStyle.PillButton("CloseBtn", band.transform, PageStyle.Danger, new Vector2(96f, 96f));
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -PopupKit.Pad - 40f, 0f, 96f, 96f);
        var x = PageStyle.Icon("Icon", close.transform, Art.Sprites.GameIcons.Close, 64f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        var statusText = PageStyle.Localized("Status", panel.transform, "ui_restore_loading", PageStyle.Small, PageStyle.Muted, Vector2.Zero, TextAnchor.MiddleCenter);
        PageStyle.TopStrip(statusText.rectTransform, PopupKit.Band + 16f, 70f, PopupKit.Pad);

        var panelComp = (RestorePanel)root.gameObject.AddComponent(new RestorePanel
        {
            status = statusText.gameObject.GetComponent<LocalizationText>(),
            closeBtn = close,
            confirm = confirm,
        });
        for (var i = 0; i < Rows; i++)
        {
            var row = Ui.CreateImage("Row" + i, panel.transform, PageStyle.Well, Vector2.Zero, 24f);
            // Rows are 136 high at a step of 150, leaving gaps of 14. The sixth (i = 5) starts at
            // Band + 850 and ends at Band + 986, so more rows need a greater h.
            PageStyle.TopStrip(row.rectTransform, PopupKit.Band + 100f + i * 150f, 136f, PopupKit.Pad);
            var label = PageStyle.Localized("Label", row.transform, "ui_restore_row", PageStyle.Body, PageStyle.Ink, new Vector2(520f, 100f), TextAnchor.MiddleLeft, bold: true, "", "");
            PageStyle.At(label.rectTransform, 0f, 0.5f, 24f, 0f, 520f, 100f, 0f, 0.5f);
            var b = PageStyle.PillButton("RowRestoreBtn", row.transform, PageStyle.Go, new Vector2(240f, 100f), "ui_restore_button", PageStyle.Small);
            PageStyle.At((RectTransform)b.transform, 1f, 0.5f, -16f, 0f, 240f, 100f, 1f, 0.5f);
            row.gameObject.SetActive(false);
            // Added in order of i, so a row's place on screen equals its index in ShowRows.
            panelComp.rows.Add((row.gameObject, label.gameObject.GetComponent<LocalizationText>()!, b));
        }
        root.gameObject.SetActive(false);
        return panelComp;
    }
}
