/*
 * Holds one pending question at a time, with the waiting callback as its whole state. Build
 * creates the overlay and attaches the component, and Awake wires the buttons and hides it. Ask
 * then stores a callback and shows the box; Yes or No clears that callback and hides the box
 * again, and Yes also runs it.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Localization;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Popups;

/// <summary>
/// A yes / no question over a page: nothing happens until the player says yes, and yes acts once
/// per question. Used before anything is wiped or replaced.
/// </summary>
public sealed class ConfirmBox : MonoBehaviour
{
    public LocalizationText? question;
    public Button? yesBtn, noBtn;

    private Action? _onYes;
    private Action? _yes, _no;

    /// <summary>
    /// Follows the callback, not visibility, so it is already false while the confirmed action
    /// runs, unless that action asks again.
    /// </summary>
    public bool IsAsking => _onYes != null;

    protected override void Awake()
    {
        yesBtn?.onClick.AddListener(_yes = Yes);
        noBtn?.onClick.AddListener(_no = No);
        gameObject.SetActive(false);
    }

    public void Ask(string questionId, Action onYes, params string[] args)
    {
        // Asking while a question is open replaces its callback, and the earlier action is dropped
        // without running.
        _onYes = onYes;
        question?.Set(questionId, args);
        gameObject.SetActive(true);
    }

    public void Yes()
    {
        // Clearing and hiding come before the call, so a repeated press finds null, and an action
        // that calls Ask keeps its new question on screen.
        var act = _onYes;
        _onYes = null;
        gameObject.SetActive(false);
        if (act == null) return;
        // A throwing action is only logged; the question stays closed, so a retry needs a new Ask.
        try { act(); }
        catch (Exception e) { Debug.LogError($"[ConfirmBox] the confirmed action failed: {e}"); }
    }

    public void No()
    {
        _onYes = null;
        gameObject.SetActive(false);
    }

    /// <summary>A dimmed overlay over <paramref name="parent"/> with the question and the two buttons.</summary>
    public static ConfirmBox Build(RectTransform parent)
    {
        var root = Ui.Create("Confirm", parent);
        Ui.Stretch(root);
        var dim = Ui.CreateImage("Dim", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var panel = PageStyle.PanelImage("Box", root, new Vector2(820f, 460f));
        Ui.Place(panel.rectTransform, Vector2.Zero, new Vector2(820f, 460f));
        var q = PageStyle.Localized("Question", panel.transform, "", PageStyle.Body, PageStyle.Ink, new Vector2(740f, 240f), TextAnchor.MiddleCenter, bold: true);
        Ui.Place(q.rectTransform, new Vector2(0f, 70f), new Vector2(740f, 240f));
        var yes = PageStyle.PillButton("YesBtn", panel.transform, PageStyle.Danger, new Vector2(320f, 110f), "general_ok", 40f);
        Ui.Place((RectTransform)yes.transform, new Vector2(180f, -140f), new Vector2(320f, 110f));
        var no = PageStyle.PillButton("NoBtn", panel.transform, PageStyle.Muted, new Vector2(320f, 110f), "general_cancel", 40f);
        // Offsets of 180 and -180 with widths of 320 leave a gap of 360 - 320 = 40 between the
        // buttons.
        Ui.Place((RectTransform)no.transform, new Vector2(-180f, -140f), new Vector2(320f, 110f));
        // The initializer fills the fields before attaching, because Awake needs the buttons to
        // add its listeners.
        return (ConfirmBox)root.gameObject.AddComponent(new ConfirmBox { question = q.gameObject.GetComponent<LocalizationText>(), yesBtn = yes, noBtn = no });
    }
}
