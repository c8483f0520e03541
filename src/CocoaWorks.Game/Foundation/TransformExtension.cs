/*
 * Each setter reads the transform's whole local vector, changes one component and assigns the
 * vector back, so every call writes all the components.
 */
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation;

/// <summary>One-axis setters that replace one component and keep the others.</summary>
public static class TransformExtension
{
    public static void SetLocalPosY(this Transform t, float y)
    {
        var p = t.localPosition;
        p.Y = y;
        t.localPosition = p;
    }

    public static void SetLocalPosZ(this Transform t, float z)
    {
        var p = t.localPosition;
        p.Z = z;
        t.localPosition = p;
    }

    /// <summary>
    /// Replaces the scale rather than multiplying it: with X at 2, passing 3 gives 3, not 6.
    /// </summary>
    public static void SetLocalScaleX(this Transform t, float x)
    {
        var s = t.localScale;
        s.X = x;
        t.localScale = s;
    }

    public static void SetLocalScaleY(this Transform t, float y)
    {
        var s = t.localScale;
        s.Y = y;
        t.localScale = s;
    }
}
