namespace CocoaWorks.Engine.UI;

/// <summary>Base of UI components: they live on objects whose transform is a <see cref="RectTransform"/>.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    /// <summary>This object's layout node; throws when the object was not created with a RectTransform.</summary>
    public RectTransform rectTransform =>
        transform as RectTransform ?? throw new InvalidOperationException($"'{name}' has no RectTransform: create UI objects with UI.Create");

    /// <summary>True when the object is a UI object (its transform is a RectTransform).</summary>
    public bool hasRectTransform => attached && transform is RectTransform;
}
