using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The two bubbles over a vehicle: the waiting face (<see cref="emoj"/>) and, until the player
/// first taps a vehicle of that kind, the "tap me" hint (<see cref="clickMe"/>). Forklifts and
/// trucks (and their milk twins) share it; each vehicle says when the hint must hide.
/// </summary>
public sealed class VehicleBubbles
{
    public PopDisplay? emoj;
    public bool emojIsShow;
    public PopDisplay? clickMe;
    public bool clickMeIsShow;

    /// <summary>Makes the face, and the hint when it is still wanted.</summary>
    public void Create(CocoaWorks.Engine.Transform owner, bool withClickMe)
    {
        emoj ??= PopDisplay.Create(PopModels.Emoj, owner);
        if (withClickMe && clickMe == null) clickMe = PopDisplay.Create(PopModels.ClickMe, owner);
    }

    /// <summary>Keeps the bubbles over the vehicle; the hint shows only while the face doesn't and nothing else hides it.</summary>
    /// <summary>With no window there is no screen to keep the bubbles on (callers skip working out where they go).</summary>
    public static bool OnScreen => !EngineHost.Current.Unseen;

    public void Follow(Vector3 position, float height, bool hideClickMe, bool clickMeAllowed)
    {
        if (!OnScreen) return;
        if (emoj != null && emoj.visible) emoj.Place(position, height);
        if (clickMe == null) return;
        if (hideClickMe || (emoj != null && emoj.visible)) HideClickMe();
        else ShowClickMe(clickMeAllowed);
        if (clickMe.visible) clickMe.Place(position, height);
    }

    public void ShowEmoj(Vector3 position, float height)
    {
        if (emoj == null || emoj.visible) return;
        emojIsShow = true;
        emoj.Show(0.25f, Ease.OutSine);
        emoj.Place(position, height);
    }

    public void HideEmoj()
    {
        if (emoj == null || !emoj.visible || !emojIsShow) return;
        emojIsShow = false;
        emoj.Hide(0.2f, Ease.InSine);
    }

    public void ShowClickMe(bool allowed)
    {
        if (!allowed || clickMe == null || clickMeIsShow) return;
        clickMeIsShow = true;
        clickMe.Show(0.25f, Ease.OutSine);
    }

    public void HideClickMe()
    {
        if (clickMe == null || !clickMeIsShow) return;
        clickMeIsShow = false;
        clickMe.Hide(0.2f, Ease.InSine);
    }

    /// <summary>
    /// The player tapped the vehicle: the tap mission hears of it (unless the vehicle's line has none), the tap sound plays and the hint
    /// goes for good. True when there was a hint to remove (the vehicle remembers it in its save key).
    /// </summary>
    public bool Tapped(bool mission)
    {
        if (mission) ProductionHooks.Run(ProductionHooks.MissionMessage, "TapCarToSpeedUp", "the tap mission");
        ProductionHooks.Run(ProductionHooks.PlaySound, "Audio/ui_upgrade", "the tap sound");
        return DropClickMe();
    }

    /// <summary>The player tapped: the hint goes for good. True when there was one to remove.</summary>
    public bool DropClickMe()
    {
        if (clickMe == null) return false;
        clickMeIsShow = false;
        clickMe.Destroy();
        clickMe = null;
        return true;
    }

    public void Destroy()
    {
        emoj?.Destroy();
        clickMe?.Destroy();
    }
}
