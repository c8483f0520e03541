using CocoaWorks.Engine;
using CocoaWorks.Game.Art.UI;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// The map scenes "Map0" to "Map3", each with the pages' canvases and UI root. A build that
/// throws is logged once and remembered, so the map change can take the player back to the map
/// they came from instead of leaving them in a half-built scene.
/// </summary>
public static class MapScenes
{
    /// <summary>The builders of maps 1 to 3 (map 0 keeps its own scene).</summary>
    public static readonly Dictionary<int, Action<Scene>> Builders = new()
    {
        [1] = Map0Scene.Build,
        [2] = Map0Scene.Build,
        [3] = Map0Scene.Build,
    };

    /// <summary>The name of the last map scene whose build failed, cleared when one succeeds.</summary>
    public static string? FailedScene { get; private set; }

    public static void Register()
    {
        SceneManager.RegisterScene(Map0Scene.Name, Guard(Map0Scene.Name, Map0Scene.Build));
        foreach (var (map, build) in Builders)
        {
            var name = "Map" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SceneManager.RegisterScene(name, Guard(name, build));
        }
    }

    /// <summary>A map scene's builder with its UI, reporting a failure instead of throwing.</summary>
    public static Action<Scene> Guard(string name, Action<Scene> build) => scene =>
    {
        try
        {
            build(scene);
            UIArt.BuildSceneUI();
            FailedScene = null;
        }
        catch (Exception e)
        {
            FailedScene = name;
            Debug.LogError($"[Maps] the scene {name} could not be built ({e.GetType().Name}: {e.Message}); a map change goes back to the map it came from");
        }
    };
}
