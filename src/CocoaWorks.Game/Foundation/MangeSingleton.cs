using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation;

/// <summary>
/// Base of a component that must survive scene loads and is created on demand (the time
/// manager). Every such component lives on one shared root object, "MonoSingletionRoot",
/// which is found by name or created and kept across scene loads.
/// </summary>
public abstract class MangeSingleton<T> : MonoBehaviour where T : MangeSingleton<T>, new()
{
    public static readonly string MonoSingletionName = "MonoSingletionRoot";
    public static GameObject? MonoSingletionRoot;
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (!IsAlive(MonoSingletionRoot))
            {
                var found = GameObject.Find(MonoSingletionName);
                if (found == null)
                {
                    found = new GameObject(MonoSingletionName);
                    DontDestroyOnLoad(found);
                }
                MonoSingletionRoot = found;
                instance = null;
            }
            if (!IsAlive(instance))
                instance = MonoSingletionRoot!.GetComponent<T>() ?? MonoSingletionRoot.AddComponent<T>();
            return instance!;
        }
    }
}
