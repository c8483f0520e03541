/*
 * Puts a short message on the canvas and removes it again. Show builds the object from its
 * template, fills in the text and starts Animate, which plays one tween sequence and destroys the
 * object when that completes. Tips share no state, so a caller may ignore the returned one.
 */
using System.Collections;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Presentation.Feedback;

/// <summary>
/// A floating message over the pages: it pops in above the centre, rises, fades and goes.
/// Several may be on screen at once; each runs on its own.
/// </summary>
public sealed class GlobalGameTip : MonoBehaviour
{
    public const string TemplatePath = "Global/GlobalGameTip";
    public const string ParentPath = "/Canvas";

    public Text? txtInfo;
    public CanvasGroup? group;

    /// <summary>Shows a tip with a text; null (logged) when there is no canvas or template.</summary>
    public static GlobalGameTip? Show(string info)
    {
        info ??= "";
        var loc = LocalizationControl.Instance;
        // The notice sound is chosen by comparing the finished text, so callers must pass exactly
        // the localized string. The length test keeps an empty message from matching an empty
        // lookup.
        if (info.Length > 0 && (info == loc.GetString("notice_needmorediamonds") || info == loc.GetString("notice_ordertoomuchtime")))
            AudioManager.Instance.PlaySoundEffect(GameSounds.Notice);

        var parent = GameObject.Find(ParentPath.TrimStart('/'));
        if (parent == null)
        {
            Debug.LogWarning($"[GlobalGameTip] no \"{ParentPath}\" to show \"{info}\" on");
            return null;
        }
        var go = Object.Instantiate(Resources.Load<Prefab>(TemplatePath), parent.transform);
        var tip = go?.GetComponent<GlobalGameTip>();
        if (tip == null)
        {
            // Without the component nothing would ever animate or remove this object, so it goes
            // at once.
            if (go != null) Destroy(go);
            return null;
        }
        go!.transform.localScale = Vector3.One;
        go.transform.localPosition = new Vector3(0f, 200f, 0f);
        if (tip.txtInfo != null) tip.txtInfo.text = info;
        tip.StartCoroutine(tip.Animate());
        return tip;
    }

    private IEnumerator Animate()
    {
        var rt = (RectTransform)transform;
        // Shrunk before the one-frame wait, so the tip does not sit there at full size first.
        rt.localScale = Vector3.Zero;
        yield return null;
        var rise = rt.anchoredPosition.Y + 200f;
        var seq = Tweens.Sequence()
            .Append(rt.DOScale(1f, 0.3f).SetEase(Ease.OutBack))
            .Append(Tweens.To(() => rt.anchoredPosition.Y, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y), rise, 1.5f).SetEase(Ease.OutQuart));
        // Both branches last 0.34 s, so a tip lives 0.3 + 1.5 + 0.34 = 2.14 s after the first
        // frame, with or without a group.
        if (group != null)
        {
            var g = group;
            seq.Append(Tweens.To(() => g.alpha, a => g.alpha = a, 0f, 0.34f));
        }
        else seq.AppendInterval(0.34f);
        var go = gameObject;
        seq.SetTarget(rt).SetUpdate(true).OnComplete(() => Destroy(go));
    }
}
