using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Features.Settings;

/// <summary>
/// The desktop window as the player left it: its size, full screen (F11 toggles it) and the UI
/// scale, saved and applied again at the next start. A saved value out of range is ignored.
/// </summary>
public static class DisplaySettings
{
    public const int MinScale = 80, MaxScale = 125, ScaleStep = 5;
    public const int MinWidth = 270, MinHeight = 480, MaxSide = 8192;

    /// <summary>Set for review runs (screenshots, scripts, benches): the saved window and UI scale are not applied then.</summary>
    public static bool SizeGivenAtStart;

    public static int ScalePercent => Math.Clamp(SaveKeys.UiScale.Get(), MinScale, MaxScale);

    /// <summary>Applies the saved choices (once, when the game scene starts).</summary>
    public static void Apply()
    {
        if (SizeGivenAtStart) return;
        Canvas.userScale = ScalePercent / 100f;
        var w = SaveKeys.WindowWidth.Get();
        var h = SaveKeys.WindowHeight.Get();
        if (w >= MinWidth && h >= MinHeight && w <= MaxSide && h <= MaxSide) Screen.requestedSize = (w, h);
        if (SaveKeys.FullScreen.Get() == 1) Screen.requestedFullScreen = true;
    }

    public static void SetFullScreen(bool on)
    {
        SaveKeys.FullScreen.Set(on ? 1 : 0);
        Screen.requestedFullScreen = on;
    }

    public static void ToggleFullScreen() => SetFullScreen(!(Screen.requestedFullScreen ?? Screen.fullScreen));

    /// <summary>Moves the UI scale by <paramref name="steps"/> steps within its range; returns the new percent.</summary>
    public static int StepScale(int steps)
    {
        var next = Math.Clamp(ScalePercent + steps * ScaleStep, MinScale, MaxScale);
        SaveKeys.UiScale.Set(next);
        Canvas.userScale = next / 100f;
        return next;
    }

    /// <summary>Keeps the window size the player dragged to (not while full screen).</summary>
    public static void RememberWindowSize(int width, int height)
    {
        if (Screen.fullScreen || width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide) return;
        if (SaveKeys.WindowWidth.Get() == width && SaveKeys.WindowHeight.Get() == height) return;
        SaveKeys.WindowWidth.Set(width, flush: false);
        SaveKeys.WindowHeight.Set(height);
    }
}

/// <summary>Per scene: F11 toggles full screen; a resized window is remembered once it has settled for a second.</summary>
public sealed class DisplayKeeper : MonoBehaviour
{
    private int _version = -1;
    private float _settle;

    protected override void Start()
    {
        DisplaySettings.Apply();
        _version = Screen.version;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F11)) DisplaySettings.ToggleFullScreen();
        if (Application.isHeadless || DisplaySettings.SizeGivenAtStart) return;
        if (Screen.version != _version)
        {
            _version = Screen.version;
            _settle = 1f;
            return;
        }
        if (_settle <= 0f) return;
        _settle -= Time.unscaledDeltaTime;
        if (_settle <= 0f) DisplaySettings.RememberWindowSize(Screen.width, Screen.height);
    }
}
