using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using EngineInput = CocoaWorks.Engine.Input.Input;

namespace CocoaWorks.Game.Pages;

/// <summary>
/// The game scene's UI root: loads the production values and opens the main page when the
/// scene starts, drives the order logic every frame, and closes the front page on Back/Escape.
/// </summary>
public sealed class UIRoot : MonoBehaviour
{
    public UIManager? uiManager;

    protected override void Start()
    {
        PageHooks.Run(PageHooks.LoadAllValues, "loading the production values");
        uiManager = UIManager.Instance;
        uiManager.PushPanel(UIType.MainPage);
        uiManager.mainPage = uiManager.GetPanel(UIType.MainPage);
    }

    protected override void Update()
    {
        PageHooks.Run(PageHooks.OrderUpdate, "the order update");
        if (EngineInput.GetKeyDown(KeyCode.Escape) || EngineInput.GetKeyDown(KeyCode.Backspace)) (uiManager ?? UIManager.Instance).Back();
    }
}
