using CocoaWorks.Engine;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>
/// Wraps a map scene's builder: a build that throws is logged once and remembered, so the map
/// change can take the player back to the map they came from instead of leaving them in a
/// half-built scene.
/// </summary>
public static class MapSceneGuard
{
    /// <summary>The name of the last map scene whose build failed, cleared when one succeeds.</summary>
    public static string? FailedScene { get; private set; }

    public static Action<Scene> Guard(string name, Action<Scene> build) => scene =>
    {
        try
        {
            build(scene);
            FailedScene = null;
        }
        catch (Exception e)
        {
            FailedScene = name;
            Debug.LogError($"[Maps] the scene {name} could not be built ({e.GetType().Name}: {e.Message}); a map change goes back to the map it came from");
        }
    };
}
