namespace CocoaWorks.Game.Services;

/// <summary>
/// Rendering settings for the device: devices above 4607 MB of memory keep everything; smaller
/// ones lose anti-aliasing, drop to quality level 1 and render at 0.8 (screens wider than 1000
/// pixels) or 0.85 of the screen size.
/// </summary>
public readonly record struct PerformancePlan(bool IsHighDevice, int AntiAliasing, int QualityLevel, float Scale, int Width, int Height)
{
    public const long HighMemoryMb = 4607;

    public static PerformancePlan For(long memoryMb, int screenWidth, int screenHeight)
    {
        if (memoryMb > HighMemoryMb) return new PerformancePlan(true, -1, -1, 1f, screenWidth, screenHeight);
        var factor = screenWidth > 1000 ? 0.8f : 0.85f;
        return new PerformancePlan(false, 0, 1, factor, (int)MathF.Floor(screenWidth * factor), (int)MathF.Floor(screenHeight * factor));
    }
}
