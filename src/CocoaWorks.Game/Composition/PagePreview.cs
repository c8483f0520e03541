using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Pages;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// Development scenes that show the pages over a plain ground. "PagePreview" opens the
/// plantation's upgrades page over the main page, "PagePreviewMain" shows the main page alone,
/// "PagePreview" + an area name ("PagePreviewProduction") opens that area, and "PagePreviewMap0"
/// puts the pages over map 0 itself. They show the save as it is and write nothing but what the
/// pages themselves write. The "PagePreviewDemo..." twins first put a demo wallet and levels into
/// the current save (run them with a scratch data folder). The language is the game's own
/// (the command line's --language).
/// </summary>
public static class PagePreview
{
    public const string SceneName = "PagePreview";
    public const string DemoName = "PagePreviewDemo";
    public const string Map0Name = "PagePreviewMap0";

    private static readonly (string Suffix, string? Area)[] Views =
    {
        ("", "Plantation"), ("Main", null), ("Production", "Production"), ("Office", "Office"), ("Pasture", "Pasture"), ("MCProduction", "MCProduction"),
    };

    /// <summary>The names of every preview scene.</summary>
    public static IEnumerable<string> SceneNames()
    {
        foreach (var (view, _) in Views)
        {
            yield return SceneName + view;
            yield return DemoName + view;
        }
        yield return Map0Name;
    }

    /// <summary>Registers the preview scenes.</summary>
    public static void Register()
    {
        foreach (var (view, area) in Views)
        {
            var a = area;
            SceneManager.RegisterScene(SceneName + view, _ => Build(a, demo: false));
            SceneManager.RegisterScene(DemoName + view, _ => Build(a, demo: true));
        }
        SceneManager.RegisterScene(Map0Name, scene =>
        {
            GameRoot.Install();
            Scenes.Map0Scene.Build(scene);
            UIArt.BuildSceneUI();
        });
    }

    private static void Build(string? area, bool demo)
    {
        // Outside the game (no save store yet) the preview keeps everything in memory.
        var scratch = !PlayerPrefsSQL.IsOpen;
        if (scratch) PlayerPrefsSQL.Open(new InMemoryKeyValueStore());
        GameRoot.Install();
        if (demo || scratch) FillWallet();
        BuildGround();
        UIArt.BuildSceneUI();
        if (area != null) new GameObject("PreviewDriver").AddComponent<PreviewDriver>().area = area;
    }

    // A wallet and levels that show every kind of row: affordable, too dear, at the stage top, locked.
    private static void FillWallet()
    {
        GameData.GameCoin = 12_345;
        GameData.GameDiam = 128;
        GameData.GameContract = 36;
        GameData.SetLevelValue("Plantation", 2);
        GameData.SetLevelValue("NumberOfWorkers", 3);
        GameData.SetLevelValue("EfficiencyOfWorkers", 4);
        GameData.SetLevelValue("WorkerSpeed", 6);
        GameData.SetLevelValue("TreeRecovery", 1);
        GameData.SetLevelValue("Production", 2);
        GameData.SetLevelValue("NumberOfFroklifts", 2);
        GameData.SetLevelValue("CapacityOfForklift", 3);
        GameData.SetLevelValue("GoodsCapacity1", 4);
        GameData.SetLevelValue("Office", 1);
        GameData.SetLevelValue("ChocolateUnitPrice", 3);
        GameData.DoubleEarningsTime = 95f;
        GameData.isTruckSpeed[GameData.Map] = true;
    }
    private static void BuildGround()
    {
        var canvas = Ui.CreateCanvas("PreviewGround", -10);
        var grass = Ui.CreateImage("Grass", canvas.transform, Color.Hex("#7CC45A"), Vector2.Zero);
        Ui.Stretch(grass.rectTransform);
        grass.raycastTarget = false;
        for (var i = 0; i < 7; i++)
        {
            var tile = Ui.CreateImage("Tile" + i, canvas.transform, Color.Hex("#6DB34F"), new Vector2(420f, 300f), 60f);
            tile.raycastTarget = false;
            Ui.Place(tile.rectTransform, new Vector2(i % 2 == 0 ? -260f : 280f, 760f - i * 260f), new Vector2(420f, 300f));
        }
        var road = Ui.CreateImage("Road", canvas.transform, Color.Hex("#D9B47A"), new Vector2(120f, 2400f), 60f);
        road.raycastTarget = false;
        Ui.Place(road.rectTransform, new Vector2(20f, 0f), new Vector2(120f, 2400f));
    }

    /// <summary>Opens the upgrades page a moment after the main page is up, as a tap on a building would.</summary>
    private sealed class PreviewDriver : MonoBehaviour
    {
        public string area = "Plantation";

        protected override void Start() => Invoke(nameof(OpenArea), OpenArea, 0.05f);

        private void OpenArea() => UpgradePage.Open(area);
    }
}
