using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Boosts;

/// <summary>Sets up the pages the main page opens with a parameter: the speed-up kind, the shop's section.</summary>
public static class BoostWiring
{
    public static void OpenedFromMainPage(UIBase page, string what)
    {
        switch (page)
        {
            case SpeedPlane speed:
                if (SpeedUp.TryParse(what, out var type)) speed.Init(type);
                else CocoaWorks.Engine.Debug.LogError($"[Boosts] no speed-up kind {what}");
                break;
            case Shop.MallPage mall:
                mall.ShowSection(what);
                break;
        }
    }
}
