using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation.Launch;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Every scene of the game in build order: the launch first (index 0), then the maps (the first
/// map is index 1, which the launch loads), then the empty scene a map change passes through.
/// </summary>
public static class GameScenes
{
    public const string Empty = "EmptyScene";

    public static void RegisterAll()
    {
        LaunchScene.Register();
        Map0Scene.Register();
        SceneManager.RegisterScene(Empty, _ => { });
    }
}
