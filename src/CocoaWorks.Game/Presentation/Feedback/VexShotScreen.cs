using System.Collections;
using System.Globalization;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Presentation.Feedback;

/// <summary>
/// A development tool that saves the screen as a PNG in the data folder's "Screenshots" folder.
/// It exists only in Debug builds: a Release build compiles it out of use, and anywhere else the
/// component removes itself.
/// </summary>
public sealed class VexShotScreen : MonoBehaviour
{
    public const string FolderName = "Screenshots";

    /// <summary>The backend's capture: file path and whether the pages are included.</summary>
    public static Action<string, bool>? Capture;

    /// <summary>Where the last shot was asked to go (null before the first).</summary>
    public string? lastPath { get; private set; }

    protected override void Awake()
    {
        if (!DevelopmentOn()) Destroy(this);
    }

    /// <summary>Adds the tool to an object, only in a development build; null otherwise.</summary>
    public static VexShotScreen? AttachIfDevelopment(GameObject go) =>
        DevelopmentOn() ? go.AddComponent<VexShotScreen>() : null;

    private static bool DevelopmentOn()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    /// <summary>The world without the pages.</summary>
    public void ShotScreen() => StartCoroutine(Shot(false));

    /// <summary>The world with the pages.</summary>
    public void ShotScreenUI() => StartCoroutine(Shot(true));

    private IEnumerator Shot(bool withUI)
    {
        // Let the frame finish drawing first (one more for the pages).
        yield return null;
        if (withUI) yield return null;
        var path = ScreenshotPath(Application.persistentDataPath, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        if (path == null) yield break;
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[VexShotScreen] cannot make the screenshot folder: {e.Message}");
            yield break;
        }
        lastPath = path;
        if (Capture == null)
        {
            Debug.LogWarning("[VexShotScreen] no screen capture is available");
            yield break;
        }
        try { Capture(path, withUI); }
        catch (Exception e) { Debug.LogError($"[VexShotScreen] the capture failed: {e.Message}"); }
    }

    /// <summary>
    /// The file of a shot taken at <paramref name="unixSeconds"/>: inside the data folder's
    /// screenshot folder, named by the seconds since 1970 with their fraction. Null (logged)
    /// without a data folder.
    /// </summary>
    public static string? ScreenshotPath(string? dataFolder, double unixSeconds)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
        {
            Debug.LogError("[VexShotScreen] there is no data folder to save a screenshot in");
            return null;
        }
        if (!double.IsFinite(unixSeconds) || unixSeconds < 0) unixSeconds = 0;
        var file = unixSeconds.ToString("0.000", CultureInfo.InvariantCulture) + ".png";
        return Path.Join(dataFolder, FolderName, file);
    }
}
