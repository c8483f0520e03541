namespace CocoaWorks.Game.Localization;

/// <summary>One row of the text table: an id and its text in each shipped language.</summary>
public sealed class LocalizationVO
{
    public string id = "";
    /// <summary>Also the fallback of every other language.</summary>
    public string English = "";
    /// <summary>Used for plain, simplified and traditional Chinese.</summary>
    public string ChineseSimplified = "";
    public string German = "";
    public string French = "";
    public string Portuguese = "";
    public string Spanish = "";
}
