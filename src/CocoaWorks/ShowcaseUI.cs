namespace CocoaWorks;

/// <summary>The showcase's widgets (filled in once the UI widgets exist).</summary>
internal static class ShowcaseUI
{
    public static void Build(int widgetCount)
    {
        _ = widgetCount;
    }
}
