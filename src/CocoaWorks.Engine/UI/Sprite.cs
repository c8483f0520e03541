using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// A region of a texture. <see cref="rect"/> is in texture pixels with the origin at the texture's
/// top-left (rows top to bottom, like the texture). <see cref="border"/> holds the nine-slice
/// insets in texture pixels (left, bottom, right, top) for sliced images.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.name = name ?? texture.name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), default, name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector4 border = default, string? name = null) =>
        new(texture, rect, border, name);

    public readonly Texture2D texture;
    public readonly Rect rect;
    public readonly Vector4 border;
    public string name;

    public Vector2 size => rect.size;
}
