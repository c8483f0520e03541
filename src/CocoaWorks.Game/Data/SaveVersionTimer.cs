using CocoaWorks.Engine;

namespace CocoaWorks.Game.Data;

/// <summary>Counts the save version once per physics step and saves the file when the app goes to the background.</summary>
public sealed class SaveVersionTimer : MonoBehaviour
{
    protected override void FixedUpdate() => PlayerPrefsSQL.OnPhysicsStep(Time.deltaTime);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerPrefsSQL.Save(true);
    }
}
