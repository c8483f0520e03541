/*
 * Holds a colour as four floats and converts it from hex text and to bytes. Hex builds a colour
 * from text, and the operators, Lerp, Shade and WithAlpha return new values because the struct is
 * immutable. Results outside 0..1 can arise from the operators; R8 to A8 clamp them on the way
 * out.
 */
using System.Globalization;

namespace CocoaWorks.Engine;

/// <summary>A linear RGBA colour with components in 0..1 (values are authored as sRGB hex and used as-is).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; anything else gives magenta so a typo shows.</summary>
    public static Color Hex(string hex, float alpha = 1f)
    {
        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length == 6 || s.Length == 8) &&
            uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // Six digits gain an opaque alpha byte so both lengths unpack alike: "#FF8000" becomes
            // 0xFF8000FF, giving r 1, g 128/255, b 0. The alpha argument then multiplies the
            // parsed alpha.
            if (s.Length == 6) v = (v << 8) | 0xFF;
            return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f,
                ((v & 0xFF) / 255f) * alpha);
        }
        return new Color(1, 0, 1, alpha);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>The same hue scaled in brightness (face shading).</summary>
    public Color Shade(float factor) => new(Mathf.Clamp01(r * factor), Mathf.Clamp01(g * factor), Mathf.Clamp01(b * factor), a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha too and does not clamp, unlike Shade, which keeps alpha.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);

    /// <summary>
    /// Clamping comes first because a value outside 0..255 would not survive the byte cast; 0.5
    /// gives 127.5, which rounds to 128.
    /// </summary>
    public byte R8 => (byte)MathF.Round(Mathf.Clamp01(r) * 255f);
    public byte G8 => (byte)MathF.Round(Mathf.Clamp01(g) * 255f);
    public byte B8 => (byte)MathF.Round(Mathf.Clamp01(b) * 255f);
    public byte A8 => (byte)MathF.Round(Mathf.Clamp01(a) * 255f);
}
