namespace CocoaWorks.Engine.UI;

// Stand-in until the rendering texture type lands on main; the merge replaces this file with
// a using of the rendering namespace. Keep the members the same: width, height, RGBA pixels,
// id, version, Apply.

/// <summary>
/// An RGBA8 image in memory that the backend uploads to the GPU. Rows run top to bottom.
/// <see cref="id"/> is unique per texture; <see cref="version"/> grows on each <see cref="Apply"/>
/// so the backend knows when to upload again.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        this.width = width;
        this.height = height;
        this.name = name;
        var bytes = width * height * 4;
        if (pixels != null && pixels.Length != bytes) throw new ArgumentException($"expected {bytes} bytes of RGBA", nameof(pixels));
        this.pixels = pixels ?? new byte[bytes];
        id = Interlocked.Increment(ref _nextId);
        version = 1;
    }

    public readonly int width;
    public readonly int height;
    public string name;

    /// <summary>RGBA bytes, row-major, top row first (straight, not premultiplied, alpha).</summary>
    public readonly byte[] pixels;

    public readonly int id;
    public int version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for pixel-art nearest sampling.</summary>
    public bool filterSmooth = true;

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => version++;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        var i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var i = (y * width + x) * 4;
        pixels[i] = c.R8;
        pixels[i + 1] = c.G8;
        pixels[i + 2] = c.B8;
        pixels[i + 3] = c.A8;
    }
}
