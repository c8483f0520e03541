using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;

namespace CocoaWorks.Game.Features.Launch;

/// <summary>
/// The launch scene: the first scene registered (build index 0). One canvas drawn above
/// everything carries <see cref="LaunchCtr"/>, its fade group and the launch screen, so the
/// whole screen survives the load of the first map and fades out over it.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";
    public const int SortingOrder = 1000;

    /// <summary>Registers the scene; register it before the maps so that the first map gets build index 1.</summary>
    public static int Register() => SceneManager.RegisterScene(Name, Build);

    public static void Build(Scene scene) => Create();

    /// <summary>Creates the launch screen and its controller; returns the controller.</summary>
    public static LaunchCtr Create()
    {
        var canvas = UI.CreateCanvas("LaunchCanvas", SortingOrder);
        var launch = canvas.gameObject.AddComponent<LaunchCtr>();
        launch.canvasGroup = new CanvasGroupFade(canvas.gameObject.AddComponent<CanvasGroup>());
        LaunchView.Build(canvas, launch);
        return launch;
    }
}
