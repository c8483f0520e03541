namespace CocoaWorks.Engine;

/// <summary>
/// The window's drawable size in pixels, set by the backend (540 × 960 when headless).
/// Screen coordinates everywhere in the engine (cameras, UI, input) are pixels with the origin
/// at the top-left corner, x to the right and y downwards.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static int _width = DefaultWidth;
    private static int _height = DefaultHeight;

    public static int width => _width;
    public static int height => _height;

    public static System.Numerics.Vector2 size => new(_width, _height);

    /// <summary>Pixels per inch the backend reports (96 when unknown).</summary>
    public static float dpi { get; set; } = 96f;

    /// <summary>Bumped on every size change (layouts cache on it).</summary>
    public static int version { get; private set; }

    /// <summary>Sets the size; values below 1 become 1 (a minimised window must not divide by zero).</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        version++;
    }

    /// <summary>Whether the window fills the display (set by the backend).</summary>
    public static bool fullScreen { get; set; }

    /// <summary>A window size the game asks for; the backend applies it at the next frame and clears it.</summary>
    public static (int Width, int Height)? requestedSize { get; set; }

    /// <summary>Full screen on or off as the game asks; the backend applies it at the next frame and clears it.</summary>
    public static bool? requestedFullScreen { get; set; }

    /// <summary>Back to the headless default (tests).</summary>
    public static void Reset()
    {
        SetSize(DefaultWidth, DefaultHeight);
        fullScreen = false;
        requestedSize = null;
        requestedFullScreen = null;
    }
}
