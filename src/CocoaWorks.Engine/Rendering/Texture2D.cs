using System.Threading;

namespace CocoaWorks.Engine;

/// <summary>
/// An image made by code: RGBA, 8 bits per channel, rows from the top. The backend uploads it
/// once per <see cref="id"/> and again when <see cref="version"/> changes (call <see cref="Apply"/>
/// after writing pixels).
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;
    private readonly byte[] _pixels;

    /// <summary>
    /// A texture of the given size (clamped to 1..8192 per side), blank or from RGBA bytes; bytes that do
    /// not fill the image exactly are rejected.
    /// </summary>
    public Texture2D(int width, int height, byte[]? pixels = null, string name = "")
    {
        this.width = Math.Clamp(width, 1, 8192);
        this.height = Math.Clamp(height, 1, 8192);
        this.name = name;
        var bytes = this.width * this.height * 4;
        if (pixels != null && pixels.Length != bytes) throw new ArgumentException($"expected {bytes} bytes of RGBA", nameof(pixels));
        _pixels = pixels ?? new byte[bytes];
        id = Interlocked.Increment(ref _nextId);
        version = 1;
    }

    public string name;
    public int width { get; }
    public int height { get; }
    public int id { get; }
    public int version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for nearest (pixel art).</summary>
    public bool filterSmooth = true;

    /// <summary>Pixels as R, G, B, A bytes (straight alpha), row by row from the top-left.</summary>
    public byte[] pixels => _pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var i = (y * width + x) * 4;
        _pixels[i] = c.R8;
        _pixels[i + 1] = c.G8;
        _pixels[i + 2] = c.B8;
        _pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        var i = (y * width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;
}
