using System.Numerics;

namespace CocoaWorks.Engine.UI;

public enum UIDrawCommandType : byte
{
    /// <summary>A solid rectangle, maybe rounded and outlined.</summary>
    Rect,
    /// <summary>A region of a texture stretched to the destination, tinted.</summary>
    Sprite,
    /// <summary>One run of text (a part of a line in one colour and size).</summary>
    Text,
    /// <summary>Start clipping to the rectangle (already intersected with any outer clip).</summary>
    PushClip,
    /// <summary>End the innermost clip: restore <c>x, y, width, height</c> when <c>clipActive</c>, else clip nothing.</summary>
    PopClip,
}

/// <summary>
/// One thing for the backend to draw. Geometry is in screen pixels, origin top-left, y down:
/// (<see cref="x"/>, <see cref="y"/>, <see cref="width"/>, <see cref="height"/>) is the
/// unrotated rectangle, then the whole is turned by <see cref="rotation"/> degrees clockwise about
/// (<see cref="pivotX"/>, <see cref="pivotY"/>) — raylib's "Pro" functions take exactly this
/// (destination at the pivot, origin = pivot − top-left). Colours have every canvas-group and
/// renderer alpha multiplied in (straight alpha). Shadows come as their own earlier command.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawCommandType type;
    public float x, y, width, height;
    public float rotation;
    public float pivotX, pivotY;
    public Color color;

    /// <summary>Rect/Sprite: corner radius in pixels (0 = square).</summary>
    public float cornerRadius;
    /// <summary>Rect: outline inside the edge. Text: outline around the glyphs. Pixels; 0 = none.</summary>
    public float outlineWidth;
    public Color outlineColor;

    /// <summary>Sprite: the texture and the source rectangle in texture pixels (origin top-left).</summary>
    public Texture2D? texture;
    public Rect source;

    /// <summary>Rect/Sprite: when <see cref="FillMethod.Radial360"/>, draw only the clock sweep of <see cref="fillAmount"/>. Horizontal and vertical fills arrive already cut.</summary>
    public bool radialFill;
    public float fillAmount;
    /// <summary>0 bottom, 1 right, 2 top, 3 left (where the sweep starts).</summary>
    public int fillOrigin;
    public bool fillClockwise;

    /// <summary>Text: the characters <c>text[textStart .. textStart + textLength]</c>, drawn with the top-left of the line box at (x, y).</summary>
    public string? text;
    /// <summary>Text: the characters when the widget holds them in an array instead of a string (<see cref="text"/> is then null).</summary>
    public char[]? chars;
    public int textStart, textLength;
    /// <summary>Text: font size in pixels (canvas scale applied); the line box is <see cref="height"/> tall.</summary>
    public float fontSize;
    public bool bold;
    /// <summary>Text: font name, or null for the default font.</summary>
    public string? font;

    /// <summary>PopClip: whether an outer clip is still in force (its rectangle is x, y, width, height).</summary>
    public bool clipActive;

    /// <summary>The graphic that produced the command (for debugging and tests).</summary>
    public Graphic? owner;

    public readonly ReadOnlySpan<char> TextSpan => Slice(text != null ? text.AsSpan() : chars, textStart, textLength);

    private static ReadOnlySpan<char> Slice(ReadOnlySpan<char> all, int start, int length)
    {
        var from = Math.Clamp(start, 0, all.Length);
        return all.Slice(from, Math.Clamp(length, 0, all.Length - from));
    }
}

/// <summary>How a graphic sits on the screen: its pivot in screen pixels (y down), its scale and turn.</summary>
public readonly struct UIScreenFrame
{
    public readonly float pivotX, pivotY, scaleX, scaleY, rotation;

    public UIScreenFrame(float pivotX, float pivotY, float scaleX, float scaleY, float rotation)
    {
        this.pivotX = pivotX;
        this.pivotY = pivotY;
        this.scaleX = scaleX;
        this.scaleY = scaleY;
        this.rotation = rotation;
    }

    /// <summary>The frame of a node under a root canvas (whose world space is the y-down screen).</summary>
    public static UIScreenFrame Of(RectTransform rt)
    {
        var m = rt.localToWorldMatrix;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // The canvas flip turns a counter-clockwise (y-up) turn into a negative screen angle,
        // which is what a y-down renderer calls counter-clockwise.
        var angle = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        if (MathF.Abs(angle) < 1e-3f) angle = 0f;
        return new UIScreenFrame(m.M41, m.M42, sx, sy, angle);
    }

    /// <summary>A rectangle in the node's local space (y up) as an unrotated screen rectangle (y down).</summary>
    public Rect ToScreen(Rect local) =>
        new(pivotX + local.xMin * scaleX, pivotY - local.yMax * scaleY, local.width * scaleX, local.height * scaleY);

    public float uniformScale => MathF.Min(scaleX, scaleY);
}

/// <summary>What a graphic needs to know while adding commands.</summary>
public readonly struct UIDrawContext
{
    public UIDrawContext(float alpha, float canvasScale, float screenHeight, Rect clip, bool hasClip)
    {
        this.alpha = alpha;
        this.canvasScale = canvasScale;
        this.screenHeight = screenHeight;
        this.clip = clip;
        this.hasClip = hasClip;
    }

    /// <summary>Product of the canvas-group alphas above the graphic.</summary>
    public readonly float alpha;
    /// <summary>The root canvas's scale factor.</summary>
    public readonly float canvasScale;
    public readonly float screenHeight;
    /// <summary>The clip in force, in screen pixels (y down), when <see cref="hasClip"/>.</summary>
    public readonly Rect clip;
    public readonly bool hasClip;

    /// <summary>Whether an unrotated screen rectangle is entirely clipped away.</summary>
    public bool IsCulled(Rect screenRect, float rotation) =>
        hasClip && rotation == 0f && !clip.Overlaps(screenRect);
}

/// <summary>
/// The flat list of UI draw commands of one frame, in drawing order (back to front). It keeps
/// its arrays between frames, so a steady frame allocates nothing. The backend iterates
/// <see cref="commands"/> after the UI pass built it (see <see cref="UIRenderSystem"/>).
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[256];
    private Rect[] _clips = new Rect[16];
    private int _count;
    private int _clipDepth;

    public int count => _count;
    public Vector2 screenSize { get; private set; }

    public ReadOnlySpan<UIDrawCommand> commands => new(_commands, 0, _count);

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    /// <summary>The command added last (for filling in extra fields).</summary>
    public ref UIDrawCommand Last => ref _commands[Math.Max(_count - 1, 0)];

    /// <summary>The clip in force now (screen pixels, y down), if any.</summary>
    public bool TryGetClip(out Rect clip)
    {
        clip = _clipDepth > 0 ? _clips[_clipDepth - 1] : default;
        return _clipDepth > 0;
    }

    public void Clear(Vector2 screen)
    {
        // Drop references so destroyed widgets' strings and textures can be collected.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _clipDepth = 0;
        screenSize = screen;
    }

    /// <summary>Appends a blank command and returns it for filling in.</summary>
    public ref UIDrawCommand Add(UIDrawCommandType type)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.type = type;
        return ref c;
    }

    public void AddRect(in UIScreenFrame frame, Rect screenRect, Color color, float cornerRadius, Graphic? owner)
    {
        ref var c = ref Add(UIDrawCommandType.Rect);
        Place(ref c, frame, screenRect);
        c.color = color;
        c.cornerRadius = ClampRadius(cornerRadius, screenRect);
        c.owner = owner;
    }

    public void AddSprite(in UIScreenFrame frame, Rect screenRect, Texture2D texture, Rect source, Color tint, Graphic? owner)
    {
        ref var c = ref Add(UIDrawCommandType.Sprite);
        Place(ref c, frame, screenRect);
        c.texture = texture;
        c.source = source;
        c.color = tint;
        c.owner = owner;
    }

    public void AddText(in UIScreenFrame frame, Rect screenRect, string text, int start, int length, float fontSizePx, Color color, Graphic? owner) =>
        AddTextRun(frame, screenRect, start, length, fontSizePx, color, owner).text = text;

    /// <summary>A run of text held in a character array (a widget's reused characters).</summary>
    public void AddText(in UIScreenFrame frame, Rect screenRect, char[] chars, int start, int length, float fontSizePx, Color color, Graphic? owner) =>
        AddTextRun(frame, screenRect, start, length, fontSizePx, color, owner).chars = chars;

    private ref UIDrawCommand AddTextRun(in UIScreenFrame frame, Rect screenRect, int start, int length, float fontSizePx, Color color, Graphic? owner)
    {
        ref var c = ref Add(UIDrawCommandType.Text);
        Place(ref c, frame, screenRect);
        c.textStart = start;
        c.textLength = length;
        c.fontSize = fontSizePx;
        c.color = color;
        c.owner = owner;
        return ref c;
    }

    /// <summary>Starts clipping to a screen rectangle (y down), intersected with the current clip.</summary>
    public Rect PushClip(Rect screenRect)
    {
        var r = _clipDepth > 0 ? Rect.Intersect(_clips[_clipDepth - 1], screenRect) : screenRect;
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = r;
        ref var c = ref Add(UIDrawCommandType.PushClip);
        c.x = r.x; c.y = r.y; c.width = r.width; c.height = r.height;
        return r;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        ref var c = ref Add(UIDrawCommandType.PopClip);
        if (_clipDepth > 0)
        {
            var r = _clips[_clipDepth - 1];
            c.clipActive = true;
            c.x = r.x; c.y = r.y; c.width = r.width; c.height = r.height;
        }
    }

    private static void Place(ref UIDrawCommand c, in UIScreenFrame f, Rect r)
    {
        c.x = r.x;
        c.y = r.y;
        c.width = r.width;
        c.height = r.height;
        c.rotation = f.rotation;
        c.pivotX = f.pivotX;
        c.pivotY = f.pivotY;
    }

    private static float ClampRadius(float radius, Rect r) =>
        radius <= 0f ? 0f : MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
}
