using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;

namespace CocoaWorks.Game.Presentation.Feedback;

/// <summary>
/// A button that would carry a video icon. No video is ever watched, so the icons are hidden
/// and the label and pictures move to their centred places.
/// </summary>
public sealed class VideoButton : MonoBehaviour
{
    public GameObject? hideIcon, hideIcon2, hideIcon3;
    public RectTransform? centerText, centerImg, centerImg1;
    public Vector2 textOffset, imgOffset, imgOffset1;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        Hide(hideIcon);
        Hide(hideIcon2);
        Hide(hideIcon3);
        if (centerText != null) centerText.anchoredPosition = textOffset;
        if (centerImg != null) centerImg.anchoredPosition = imgOffset;
        if (centerImg1 != null) centerImg1.anchoredPosition = imgOffset1;
    }

    private static void Hide(GameObject? go)
    {
        if (go != null) go.SetActive(false);
    }
}
