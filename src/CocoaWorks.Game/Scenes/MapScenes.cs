using CocoaWorks.Engine;

namespace CocoaWorks.Game.Scenes;

/// <summary>The builders of the map scenes after the first, by map number (map 0 keeps its own scene).</summary>
public static class MapScenes
{
    public static readonly IReadOnlyDictionary<int, Action<Scene>> Builders = new Dictionary<int, Action<Scene>>
    {
        [1] = static scene => Map0Scene.Build(scene, Map1Layout.Layout),
        [2] = static scene => Map0Scene.Build(scene, Map2Layout.Layout),
        [3] = static scene => Map0Scene.Build(scene, Map3Layout.Layout),
    };
}
