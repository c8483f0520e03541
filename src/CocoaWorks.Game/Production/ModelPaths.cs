/*
 * Names, as compile-time constants, the resource paths of the forklift's load looks and of the
 * floating displays; PopDisplay.Create loads a prefab by such a path and returns null when none
 * loads.
 */
namespace CocoaWorks.Game.Production;

/// <summary>The forklift's load looks.</summary>
public static class VehicleLoads
{
    public const string ForkliftEmpty = "FBX/Car/load_empty";
    public const string ForkliftHalf = "FBX/Car/load_half";
    public const string ForkliftFull = "FBX/Car/load_full";
}

/// <summary>The displays that float over actors.</summary>
public static class PopModels
{
    /// <summary>
    /// PopDisplay shows progress by scaling a child named "Fill" along X, so a progress model needs
    /// that child.
    /// </summary>
    public const string PickCD = "FBX/Pop/PickCD";
    public const string Emoj = "FBX/Pop/Emoj";
    public const string ClickMe = "FBX/Pop/ClickMe";
    public const string GetCoinText = "FBX/Pop/GetCoinText";
}
