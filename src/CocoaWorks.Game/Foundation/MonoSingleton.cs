using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation;

/// <summary>
/// Base of a component that exists once per scene (factories, actor parents, the camera).
/// The first one created registers itself as <see cref="Instance"/>; a second one of the same
/// type is destroyed at once together with its whole scene object. <see cref="Instance"/> is
/// never cleared: after a scene change it refers to the destroyed component (which compares
/// equal to null) until the next scene's component registers.
/// </summary>
public abstract class MonoSingleton<T> : MonoBehaviour where T : MonoSingleton<T>
{
    public static T? Instance;

    /// <summary>Registers this component; subclasses that override it call the base first.</summary>
    protected override void Awake()
    {
        if (IsAlive(Instance) && !ReferenceEquals(Instance, this) && IsAlive(Instance!.gameObject))
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = (T)this;
    }
}
