namespace CocoaWorks.Engine.UI;

/// <summary>Clips the children to this rectangle (axis-aligned screen bounds); the own graphic still draws.</summary>
public class RectMask2D : UIBehaviour
{
}

/// <summary>
/// Clips the children to this object's rectangle, like <see cref="RectMask2D"/>; when
/// <see cref="showMaskGraphic"/> is false the object's own graphic is not drawn (it still shapes the clip).
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}
