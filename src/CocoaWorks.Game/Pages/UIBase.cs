using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Pages;

/// <summary>
/// Base of every page. The manager calls the six operations as pages are pushed and popped;
/// a page attaches its handlers in <see cref="OnEnter"/> (after the manager has called
/// <see cref="RemoveEvent"/>, so a re-entered page never holds them twice). The helpers below
/// give pages the shared look: a scale-in with "Audio/ui_open", a scale-out with
/// "Audio/ui_close" that destroys the page when it ends.
/// </summary>
public abstract class UIBase : MonoBehaviour
{
    public const float OpenSeconds = 0.2f;
    public const float CloseSeconds = 0.2f;

    /// <summary>The sounds of a page opening and closing (the art registers their clips under these paths).</summary>
    public const string OpenSound = "Audio/ui_open", CloseSound = "Audio/ui_close";

    /// <summary>The part of the page that scales in and out (the whole page when not set).</summary>
    public RectTransform? panel;

    /// <summary>The page type it was opened as (set by the manager).</summary>
    public string pageType = "";

    /// <summary>True once the page has been popped: it is on its way out and is never pushed again.</summary>
    public bool isClosing { get; internal set; }

    /// <summary>The page was pushed.</summary>
    public abstract void OnEnter();

    /// <summary>Another page was pushed over this one.</summary>
    public abstract void OnPause();

    /// <summary>The page above this one was popped.</summary>
    public abstract void OnResume();

    /// <summary>The page was popped.</summary>
    public abstract void OnExit();

    /// <summary>Attaches the page's button handlers and message listeners.</summary>
    public abstract void AddEvent();

    /// <summary>Detaches everything <see cref="AddEvent"/> attached.</summary>
    public abstract void RemoveEvent();

    /// <summary>Back or Escape while this page is in front; closing it is the usual answer.</summary>
    public virtual void OnBackPressed() => UIManager.Instance.PopPanel();

    private RectTransform Animated => panel != null ? panel : (RectTransform)transform;

    /// <summary>Plays the opening sound and scales the panel from 0 to 1 (out-back).</summary>
    protected void PlayOpen()
    {
        AudioManager.Instance.PlaySoundEffect(OpenSound);
        var t = Animated;
        t.DOKill();
        t.localScale = Vector3.Zero;
        t.DOScale(1f, OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>
    /// Plays the closing sound, stops input to the page and scales the panel to 0 (in-back),
    /// destroying the page's object when that ends.
    /// </summary>
    protected void PlayCloseAndDestroy(float seconds = CloseSeconds)
    {
        AudioManager.Instance.PlaySoundEffect(CloseSound);
        BlockInput();
        var t = Animated;
        t.DOKill();
        var go = gameObject;
        t.DOScale(0f, seconds).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => Destroy(go));
    }

    /// <summary>Makes the page ignore the pointer (it is on its way out).</summary>
    protected void BlockInput()
    {
        var group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        group.blocksRaycasts = false;
    }
}
