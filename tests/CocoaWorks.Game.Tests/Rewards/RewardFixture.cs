using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Tests.Pages;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Rewards;

/// <summary>
/// The page fixture with the shipped manager tables, a small chest table of our own (chest 9001:
/// two cards of manager 2001, three coin-or-contract rewards of 10 seconds / 4 contracts each)
/// and the shipped global table.
/// </summary>
public sealed class RewardFixture : IDisposable
{
    public const int TestChest = 9001;
    public const int ContractsEach = 4, SecondsEach = 10;

    public readonly PageFixture Pages;
    private readonly string _oldData;

    public RewardFixture(bool scene = true)
    {
        Pages = new PageFixture(scene);
        _oldData = Application.persistentDataPath;
        Application.persistentDataPath = Pages.Root;
        foreach (var shipped in new[] { "ManagerUpgrade", "Global" })
            File.Copy(Path.Combine(ShippedTables.DocFolder, shipped + ".json"), Path.Combine(Pages.Root, "Doc", shipped + ".json"), overwrite: true);
        File.WriteAllText(Path.Combine(Pages.Root, "Doc", "Chest.json"), """
            [
              {"ID":1,"ChestID":9001,"DrawType":"manager","DrawTimes":[2,2],"ItemsID":[2001,-1],"Num":[]},
              {"ID":2,"ChestID":9001,"DrawType":"money","DrawTimes":[3],"ItemsID":[],"Num":[10,10]},
              {"ID":3,"ChestID":9001,"DrawType":"constracts","DrawTimes":[3],"ItemsID":[],"Num":[4,4]},
              {"ID":4,"ChestID":6002,"DrawType":"manager","DrawTimes":[1,1],"ItemsID":[2001],"Num":[]},
              {"ID":5,"ChestID":6002,"DrawType":"money","DrawTimes":[1],"ItemsID":[],"Num":[5,5]},
              {"ID":6,"ChestID":6002,"DrawType":"constracts","DrawTimes":[1],"ItemsID":[],"Num":[1,1]},
              {"ID":7,"ChestID":5001,"DrawType":"manager","DrawTimes":[1,1],"ItemsID":[2001],"Num":[]},
              {"ID":8,"ChestID":5001,"DrawType":"money","DrawTimes":[1],"ItemsID":[],"Num":[5,5]},
              {"ID":9,"ChestID":5001,"DrawType":"constracts","DrawTimes":[1],"ItemsID":[],"Num":[1,1]},
              {"ID":10,"ChestID":5002,"DrawType":"manager","DrawTimes":[1,1],"ItemsID":[2001],"Num":[]},
              {"ID":11,"ChestID":5002,"DrawType":"money","DrawTimes":[1],"ItemsID":[],"Num":[5,5]},
              {"ID":12,"ChestID":5002,"DrawType":"constracts","DrawTimes":[1],"ItemsID":[],"Num":[1,1]},
              {"ID":13,"ChestID":5003,"DrawType":"manager","DrawTimes":[1,1],"ItemsID":[2001],"Num":[]},
              {"ID":14,"ChestID":5003,"DrawType":"money","DrawTimes":[1],"ItemsID":[],"Num":[5,5]},
              {"ID":15,"ChestID":5003,"DrawType":"constracts","DrawTimes":[1],"ItemsID":[],"Num":[1,1]}
            ]
            """);
        Resources.ClearCache();
        TableFixture.ResetModels();
    }

    /// <summary>Reopens the save store on a SQLite file in the fixture's folder.</summary>
    public string UseSqliteStore()
    {
        var file = Path.Combine(Pages.Root, "store.sqlite");
        PlayerPrefsSQL.Open(new SqliteKeyValueStore(file));
        return file;
    }

    public void Dispose()
    {
        Application.persistentDataPath = _oldData;
        Pages.Dispose();
    }
}
