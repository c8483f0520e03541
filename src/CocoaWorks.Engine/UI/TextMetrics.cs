using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// Measures text for layout. The backend supplies one that reads its loaded font; the headless
/// default approximates so that tests and simulations lay out deterministically.
/// Sizes are in the same unit as <c>fontSize</c> (pixels when called with pixel sizes).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a font size.</summary>
    float GetAdvance(char c, float fontSize);

    /// <summary>Distance from one line's top to the next line's top at a font size (before line spacing).</summary>
    float GetLineHeight(float fontSize);

    /// <summary>Width of the widest line and the total height of a plain (unwrapped) string.</summary>
    Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float widest = 0f, line = 0f;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0f; lines++; continue; }
            line += GetAdvance(c, fontSize);
        }
        return new Vector2(MathF.Max(widest, line), lines * GetLineHeight(fontSize));
    }

    /// <summary>Width of a slice of a string.</summary>
    float MeasureRun(ReadOnlySpan<char> run, float fontSize)
    {
        var w = 0f;
        foreach (var c in run) w += GetAdvance(c, fontSize);
        return w;
    }
}

/// <summary>
/// A font-free approximation: Latin and other narrow characters 0.55 em, CJK and full-width
/// characters 1 em, line height 1.2 em.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float NarrowEm = 0.55f;
    public const float WideEm = 1f;
    public const float LineEm = 1.2f;

    public float GetAdvance(char c, float fontSize)
    {
        if (c == '\n' || c == '\r' || char.IsLowSurrogate(c)) return 0f;
        return (TextMetrics.IsWide(c) || char.IsHighSurrogate(c) ? WideEm : NarrowEm) * fontSize;
    }

    public float GetLineHeight(float fontSize) => LineEm * fontSize;
}

/// <summary>The measurer in use; the backend replaces the headless default at start-up.</summary>
public static class TextMetrics
{
    private static ITextMeasurer _measurer = new HeadlessTextMeasurer();
    private static int _version;

    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? new HeadlessTextMeasurer();
            _version++;
        }
    }

    /// <summary>Grows when the measurer changes (text layout caches compare it).</summary>
    public static int version => _version;

    /// <summary>CJK ideographs, kana, hangul and full-width forms: wide, and a line may break around each.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
        or >= '\u2E80' and <= '\uA4CF'
        or >= '\uAC00' and <= '\uD7A3'
        or >= '\uF900' and <= '\uFAFF'
        or >= '\uFE30' and <= '\uFE4F'
        or >= '\uFF00' and <= '\uFF60'
        or >= '\uFFE0' and <= '\uFFE6';
}
