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
    private byte[]? _pixels;
    private Action<byte[]>? _paint;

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

    /// <summary>
    /// A texture whose pixels are painted the first time anything reads them (a renderer's upload, a
    /// pixel read): a run with no window paints none of its code-drawn icons.
    /// </summary>
    public static Texture2D Painted(int width, int height, Action<byte[]> paint, string name = "")
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture2D(width, height, name, paint);
    }

    private Texture2D(int width, int height, string name, Action<byte[]> paint)
    {
        this.width = Math.Clamp(width, 1, 8192);
        this.height = Math.Clamp(height, 1, 8192);
        this.name = name;
        _paint = paint;
        id = Interlocked.Increment(ref _nextId);
        version = 1;
    }

    private static readonly object PaintGate = new();

    /// <summary>Whether the pixels exist yet (a painted texture makes them on first read).</summary>
    public bool HasPixels => _pixels != null;

    public string name;
    public int width { get; }
    public int height { get; }
    public int id { get; }
    public int version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; false for nearest (pixel art).</summary>
    public bool filterSmooth = true;

    /// <summary>Pixels as R, G, B, A bytes (straight alpha), row by row from the top-left.</summary>
    public byte[] pixels => _pixels ?? PaintNow();

    private byte[] PaintNow()
    {
        lock (PaintGate)
        {
            if (_pixels != null) return _pixels;
            var bytes = new byte[width * height * 4];
            _paint?.Invoke(bytes);
            _paint = null;
            _pixels = bytes;
            return bytes;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var i = (y * width + x) * 4;
        var px = pixels;
        px[i] = c.R8;
        px[i + 1] = c.G8;
        px[i + 2] = c.B8;
        px[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        var i = (y * width + x) * 4;
        var px = pixels;
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;
}
