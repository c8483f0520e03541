using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation.Launch;

/// <summary>The launch scene: the first scene registered (build index 0), holding <see cref="LaunchCtr"/>.</summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    /// <summary>Registers the scene; register it before the maps so that the first map gets build index 1.</summary>
    public static int Register() => SceneManager.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        var root = new GameObject("LaunchCtr");
        root.AddComponent<LaunchCtr>();
    }
}
