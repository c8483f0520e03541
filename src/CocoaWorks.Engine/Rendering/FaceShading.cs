using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>
/// The game's fixed light, baked into vertex colours: one directional light from the upper left
/// of the usual view plus ambient. Tops keep their full colour, the side facing the light
/// <see cref="LitSide"/>, the side away from it <see cref="ShadedSide"/>, undersides
/// <see cref="Bottom"/>; normals in between blend smoothly.
/// </summary>
public static class FaceShading
{
    public const float Top = 1f;
    public const float LitSide = 0.85f;
    public const float ShadedSide = 0.65f;
    public const float Bottom = 0.55f;

    private static Vector3 _towardLight = Vector3.Normalize(new Vector3(-1f, 0f, 1f));

    /// <summary>
    /// Horizontal direction towards the light (y is ignored). The default (−1, 0, 1) lights the −X
    /// faces and shades the −Z faces, which suits a camera turned 45° about Y looking down +X+Z.
    /// </summary>
    public static Vector3 lightDirection
    {
        get => _towardLight;
        set
        {
            var h = VectorMath.SafeNormalize(new Vector3(value.X, 0f, value.Z));
            if (h != Vector3.Zero) _towardLight = h;
        }
    }

    /// <summary>The brightness factor for a face with the given (unit) normal.</summary>
    public static float Factor(Vector3 normal)
    {
        var n = VectorMath.SafeNormalize(normal);
        if (n == Vector3.Zero) return Top;
        var h = new Vector3(n.X, 0f, n.Z);
        var hl = h.Length();
        var side = (LitSide + ShadedSide) * 0.5f;
        if (hl > 1e-6f)
        {
            // The two faces of a box seen by the usual camera sit 45° either side of the light.
            var d = Mathf.Clamp(Vector3.Dot(h / hl, _towardLight) * MathF.Sqrt(2f), -1f, 1f);
            side += (LitSide - ShadedSide) * 0.5f * d;
        }
        return n.Y >= 0f ? Mathf.LerpUnclamped(side, Top, n.Y) : Mathf.LerpUnclamped(side, Bottom, -n.Y);
    }

    /// <summary>The colour a face of <paramref name="baseColor"/> with that normal shows.</summary>
    public static Color Shade(Color baseColor, Vector3 normal) => baseColor.Shade(Factor(normal));
}
