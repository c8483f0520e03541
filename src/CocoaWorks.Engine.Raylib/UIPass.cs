/*
 * Replays a UI draw list through raylib in list order, so later commands cover earlier ones. Draw
 * handles clips itself, wraps rotated commands in a matrix, and passes the rest to DrawRect,
 * DrawSprite or DrawText. Sprites get their GPU texture from TextureCache, which uploads on first
 * use and again when the version changes; text goes through the shared fonts. The window must be
 * open for drawing and for Dispose, since both work on GPU objects.
 */
using System.Numerics;
using CocoaWorks.Engine.UI;
using Raylib_cs;
using ETexture = CocoaWorks.Engine.Texture2D;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace CocoaWorks.Engine.Raylib;

/// <summary>Draws the UI draw list: rounded panels, sprites, fills, text runs, clips.</summary>
internal sealed class UIPass : IDisposable
{
    private readonly RaylibFonts _fonts;
    private readonly TextureCache _textures = new();
    private readonly Stack<Rectangle> _clips = new();

    public UIPass(RaylibFonts fonts) => _fonts = fonts;

    public int Commands { get; private set; }

    public void Draw(UIDrawList list)
    {
        var commands = list.commands;
        Commands = commands.Length;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.type)
            {
                case UIDrawCommandType.PushClip:
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(c.y), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                    break;
                case UIDrawCommandType.PopClip:
                    // raylib keeps one scissor rectangle, not a stack, so a pop cannot simply end
                    // the inner clip. With clipActive set, the command carries the rectangle to go
                    // back to; otherwise clipping is turned off.
                    if (c.clipActive) Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(c.y), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                    else Raylib_cs.Raylib.EndScissorMode();
                    break;
                default:
                    var rotated = c.rotation != 0f;
                    if (rotated)
                    {
                        // Rotates about the pivot: each matrix call applies before the ones above
                        // it, so vertices are first moved by minus the pivot, then turned, then
                        // moved back. The pop after the command keeps the rotation from reaching
                        // the next one.
                        Rlgl.PushMatrix();
                        Rlgl.Translatef(c.pivotX, c.pivotY, 0f);
                        Rlgl.Rotatef(c.rotation, 0f, 0f, 1f);
                        Rlgl.Translatef(-c.pivotX, -c.pivotY, 0f);
                    }
                    if (c.type == UIDrawCommandType.Rect) DrawRect(in c);
                    else if (c.type == UIDrawCommandType.Sprite) DrawSprite(in c);
                    else if (c.type == UIDrawCommandType.Text) DrawText(in c);
                    if (rotated) Rlgl.PopMatrix();
                    break;
            }
        }
        // Ends clipping even if the list pushed more clips than it popped, so nothing drawn later
        // is cut.
        Raylib_cs.Raylib.EndScissorMode();
    }

    private static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static void DrawRect(in UIDrawCommand c)
    {
        if (c.width <= 0f || c.height <= 0f) return;
        var rect = new Rectangle(c.x, c.y, c.width, c.height);
        // Radial fills leave here, so corner radius and outline have no effect on them.
        if (c.radialFill)
        {
            DrawRadial(in c);
            return;
        }
        var color = ToRaylib(c.color);
        var minSide = MathF.Min(c.width, c.height);
        if (c.cornerRadius > 0.5f && minSide > 1f)
        {
            // raylib takes roundness as a share of half the shorter side, not as pixels: a 200 by
            // 80 panel with radius 20 gives 40 / 80 = 0.5, with 6 segments per corner.
            var roundness = MathF.Min(1f, 2f * c.cornerRadius / minSide);
            var segments = Math.Clamp((int)(c.cornerRadius / 3f), 4, 16);
            if (c.color.a > 0f) Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, segments, color);
            if (c.outlineWidth > 0f && c.outlineColor.a > 0f)
            {
                var w = c.outlineWidth;
                // The outline's rectangle is inset by half its width on each side and the radius
                // shrinks to match: with w = 4, 200 by 80 becomes 196 by 76, radius 20 becomes 18,
                // and the roundness is 36 / 76, about 0.47.
                var inner = new Rectangle(c.x + w * 0.5f, c.y + w * 0.5f, c.width - w, c.height - w);
                var innerRound = MathF.Min(1f, 2f * MathF.Max(0f, c.cornerRadius - w * 0.5f) / MathF.Max(1f, MathF.Min(inner.Width, inner.Height)));
                Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(inner, innerRound, segments, w, ToRaylib(c.outlineColor));
            }
        }
        else
        {
            if (c.color.a > 0f) Raylib_cs.Raylib.DrawRectangleRec(rect, color);
            if (c.outlineWidth > 0f && c.outlineColor.a > 0f)
                Raylib_cs.Raylib.DrawRectangleLinesEx(rect, c.outlineWidth, ToRaylib(c.outlineColor));
        }
    }

    private static void DrawRadial(in UIDrawCommand c)
    {
        // A clock sweep: a pie centred in the rectangle, cut to it with the scissor of the caller.
        var centre = new Vector2(c.x + c.width * 0.5f, c.y + c.height * 0.5f);
        var radius = MathF.Sqrt(c.width * c.width + c.height * c.height) * 0.5f;
        // Degrees where 0 points right and, with y running down, growing angles turn clockwise:
        // the origins are 0 bottom, 1 right, 2 top, others left. Origin 2 at fillAmount 0.25
        // clockwise runs from -90 to 0, the upper right quarter.
        var start = c.fillOrigin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        var sweep = 360f * Mathf.Clamp01(c.fillAmount) * (c.fillClockwise ? 1f : -1f);
        // A counter-clockwise sweep is negative, so the ends are put in ascending order: start -90
        // and sweep -90 give -180 to -90.
        var from = MathF.Min(start, start + sweep);
        var to = MathF.Max(start, start + sweep);
        Raylib_cs.Raylib.DrawCircleSector(centre, MathF.Min(radius, MathF.Min(c.width, c.height) * 0.5f), from, to, 48, ToRaylib(c.color));
    }

    private void DrawSprite(in UIDrawCommand c)
    {
        if (c.texture == null || c.width <= 0f || c.height <= 0f) return;
        var tex = _textures.Get(c.texture);
        // A source without a positive size means the whole texture.
        var src = c.source.width > 0 && c.source.height > 0
            ? new Rectangle(c.source.x, c.source.y, c.source.width, c.source.height)
            : new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, new Rectangle(c.x, c.y, c.width, c.height), Vector2.Zero, 0f, ToRaylib(c.color));
    }

    private void DrawText(in UIDrawCommand c)
    {
        var span = c.TextSpan;
        if (span.IsEmpty || c.fontSize <= 0.5f) return;
        // The glyphs sit in the middle of the line box the layout gave them.
        var pos = new Vector2(c.x, c.y + MathF.Max(0f, (c.height - c.fontSize) * 0.5f));
        if (c.outlineWidth > 0f && c.outlineColor.a > 0f)
        {
            var o = c.outlineWidth;
            var oc = ToRaylib(c.outlineColor);
            // The outline is eight copies of the text, 45 degrees apart at distance o. They are
            // drawn first so that the fill lands on top.
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                _fonts.Draw(span, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), c.fontSize, oc);
            }
        }
        var color = ToRaylib(c.color);
        _fonts.Draw(span, pos, c.fontSize, color);
        // Bold is a second copy shifted right by 1/28 of the font size, at least 1 px: size 56
        // shifts by 2 px.
        if (c.bold) _fonts.Draw(span, pos + new Vector2(MathF.Max(1f, c.fontSize / 28f), 0f), c.fontSize, color);
    }

    public void Dispose() => _textures.Dispose();
}

/// <summary>GPU copies of engine textures, uploaded again when a texture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, (int Version, Raylib_cs.Texture2D Texture)> _map = new();

    public Raylib_cs.Texture2D Get(ETexture t)
    {
        if (_map.TryGetValue(t.id, out var e))
        {
            if (e.Version == t.version) return e.Texture;
            // Overwrites the pixels in the existing GPU texture, which keeps its first size. A
            // texture must therefore keep its width and height for as long as its id is in the
            // map.
            Raylib_cs.Raylib.UpdateTexture(e.Texture, t.pixels);
            _map[t.id] = (t.version, e.Texture);
            return e.Texture;
        }
        var image = new Image
        {
            Width = t.width,
            Height = t.height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib_cs.Texture2D tex;
        unsafe
        {
            // The upload finishes inside LoadTextureFromImage, so the array needs pinning only for
            // this call. The image borrows managed memory and must not be passed to UnloadImage.
            fixed (byte* p = t.pixels)
            {
                image.Data = p;
                tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _map[t.id] = (t.version, tex);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (_, (_, tex)) in _map) Raylib_cs.Raylib.UnloadTexture(tex);
        _map.Clear();
    }
}
