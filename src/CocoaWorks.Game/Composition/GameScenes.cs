using CocoaWorks.Engine;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Features.Launch;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Scenes;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// Every scene of the game in build order: the launch first (index 0), then the maps (the first
/// map is index 1, which the launch loads), then the empty scene a map change passes through.
/// </summary>
public static class GameScenes
{
    public const string Empty = "EmptyScene";

    /// <param name="withPreviews">Also the development scenes that show pages over a plain ground.</param>
    public static void RegisterAll(bool withPreviews = false)
    {
        LaunchScene.Register();
        Map0Scene.Register();
        // A map scene carries its pages: the page canvas, the coin-fly canvas and the UI root.
        RegisterMap(Map0Scene.Name, Map0Scene.Build);
        foreach (var (map, build) in MapScenes.Builders) RegisterMap(MapSwitch.SceneName(map), build);
        SceneManager.RegisterScene(Empty, _ => { });
        if (withPreviews) PagePreview.Register();
    }

    private static void RegisterMap(string name, Action<Scene> build) =>
        SceneManager.RegisterScene(name, MapSceneGuard.Guard(name, scene =>
        {
            build(scene);
            UIArt.BuildSceneUI();
        }));
}
