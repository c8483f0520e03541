using System.Numerics;
using System.Text;
using CocoaWorks.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CocoaWorks.Engine.Raylib;

/// <summary>
/// The game font, loaded with only the glyphs the texts use. Texts with glyphs not loaded yet are
/// noted when measured or drawn; the atlas is rebuilt with them before the next frame, so any
/// translated text shows. Two atlas sizes keep small and large text crisp.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    private static readonly int[] AtlasSizes = { 36, 72 };
    private readonly string _fontPath;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _missing = new();
    private Font[] _fonts = Array.Empty<Font>();
    private bool _loaded;

    public RaylibFonts(string fontPath)
    {
        _fontPath = fontPath;
        // Printable ASCII and Latin-1, Latin Extended-A, common punctuation and symbols.
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) _codepoints.Add(c);
        foreach (var c in "…–—‘’“”•·×÷€™←→↑↓★☆✓✔✕✖♥♪") _codepoints.Add(c);
        for (var c = 0x3000; c <= 0x3011; c++) _codepoints.Add(c); // CJK punctuation
        for (var c = 0xFF01; c <= 0xFF1F; c++) _codepoints.Add(c); // full-width punctuation
    }

    public bool IsLoaded => _loaded;
    public int GlyphCount => _codepoints.Count;
    public int BaseSize => _fonts.Length > 0 ? _fonts[^1].BaseSize : 0;

    /// <summary>Adds every glyph of the texts up front (for example the whole text table), one rebuild.</summary>
    public void Preload(IEnumerable<string> texts)
    {
        foreach (var t in texts) Note(t);
        Rebuild();
    }

    /// <summary>Rebuilds the atlas if texts asked for glyphs it lacks. Call between frames.</summary>
    public void Refresh()
    {
        if (_missing.Count == 0 && _loaded) return;
        Rebuild();
    }

    private void Note(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            if (v < 32) continue;
            if (_codepoints.Add(v)) _missing.Add(v);
        }
    }

    private void Rebuild()
    {
        var cps = _codepoints.ToArray();
        var next = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var f = File.Exists(_fontPath)
                ? Raylib_cs.Raylib.LoadFontEx(_fontPath, AtlasSizes[i], cps, cps.Length)
                : Raylib_cs.Raylib.GetFontDefault();
            if (f.BaseSize != AtlasSizes[i])
                Debug.LogWarning($"[Fonts] could not load '{_fontPath}' at {AtlasSizes[i]} px; using the built-in font");
            else Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            next[i] = f;
        }
        Unload();
        _fonts = next;
        _missing.Clear();
        _loaded = true;
    }

    private Font Pick(float size)
    {
        if (_fonts.Length == 0) Rebuild();
        foreach (var f in _fonts)
            if (f.BaseSize >= size * 0.9f) return f;
        return _fonts[^1];
    }

    public Vector2 Measure(string text, float size, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        CheckGlyphs(text.AsSpan());
        return Raylib_cs.Raylib.MeasureTextEx(Pick(size), text, size, spacing);
    }

    public void Draw(string text, Vector2 position, float size, RColor color, float spacing = 0f) =>
        Draw(text.AsSpan(), position, size, color, spacing);

    /// <summary>Draws a run of text with no managed allocation (UTF-8 on the stack).</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RColor color, float spacing = 0f)
    {
        if (text.IsEmpty) return;
        CheckGlyphs(text);
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = max <= 2048 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer)
            Raylib_cs.Raylib.DrawTextEx(Pick(size), (sbyte*)p, position, size, spacing, color);
    }

    /// <summary>Horizontal advance of one character at a size, from the loaded glyph (or an estimate while it loads).</summary>
    public float Advance(char c, float size)
    {
        if (c < 32) return 0f;
        if (char.IsSurrogate(c)) return char.IsHighSurrogate(c) ? size : 0f;
        var font = Pick(size);
        if (!_codepoints.Contains(c))
        {
            _codepoints.Add(c);
            _missing.Add(c);
        }
        var scale = size / Math.Max(1, font.BaseSize);
        var info = Raylib_cs.Raylib.GetGlyphInfo(font, c);
        if (info.Value != c) return (c >= 0x2E80 ? 1f : 0.55f) * size; // not in the atlas yet
        var adv = info.AdvanceX != 0 ? info.AdvanceX : Raylib_cs.Raylib.GetGlyphAtlasRec(font, c).Width;
        return adv * scale;
    }

    private void CheckGlyphs(ReadOnlySpan<char> text)
    {
        // Cheap for ASCII: only texts with other characters are looked at glyph by glyph.
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch < 127 || char.IsSurrogate(ch)) continue;
            if (_codepoints.Add(ch)) _missing.Add(ch);
        }
    }

    private void Unload()
    {
        foreach (var f in _fonts)
            if (f.BaseSize != Raylib_cs.Raylib.GetFontDefault().BaseSize || f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
                Raylib_cs.Raylib.UnloadFont(f);
        _fonts = Array.Empty<Font>();
    }

    public void Dispose() => Unload();
}
