namespace CocoaWorks.Game.Foundation;

/// <summary>Whether a touch or click is meant for the UI, so world input can ignore it.</summary>
public static class InputUtil
{
    public static bool isOnUI = false;

    /// <summary>
    /// Answers "is the pointer over a UI element". The composition root installs the one rule
    /// the game ships (GameRoot.PointerOverUI); with none installed there is no UI to hit.
    /// </summary>
    public static Func<bool>? PointerOverUI;

    /// <summary>Back to the neutral default: no UI to hit.</summary>
    public static void Reset()
    {
        PointerOverUI = null;
        isOnUI = false;
    }

    /// <summary>Whether the current touch or click is over a UI element.</summary>
    public static bool CheckMouseOnUI()
    {
        var probe = PointerOverUI;
        if (probe == null) return false;
        try { return probe(); }
        catch (Exception e)
        {
            CocoaWorks.Engine.Debug.LogError($"[InputUtil] UI hit test failed: {e.Message}");
            return false;
        }
    }
}
