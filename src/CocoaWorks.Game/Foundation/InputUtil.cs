namespace CocoaWorks.Game.Foundation;

/// <summary>Whether a touch or click is meant for the UI, so world input can ignore it.</summary>
public static class InputUtil
{
    public static bool isOnUI = false;

    /// <summary>
    /// Answers "is the pointer over a UI element". The UI layer installs it
    /// (<c>() => EventSystem.current != null &amp;&amp; EventSystem.current.IsPointerOverGameObject()</c>);
    /// with none installed there is no UI to hit.
    /// </summary>
    public static Func<bool>? PointerOverUI;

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
