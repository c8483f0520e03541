using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The battle-pass table "Doc/BattlePass" (the same for every map) and the level reached for an
/// amount of experience. (Experience, season end and collected rewards build on the save store
/// and are added beside this table part.)
/// </summary>
public sealed partial class BattleActionModel : Singleton<BattleActionModel>
{
    public const string TablePath = "Doc/BattlePass";

    /// <summary>Season length in days.</summary>
    public const int _day = 30;

    /// <summary>The rows, each Xp turned into the total experience of its level.</summary>
    public readonly List<BattleActionVO> BattleActions;

    /// <summary>The highest row reached, or null while none is.</summary>
    public BattleActionVO? CurrentLevel;

    /// <summary>The row after <see cref="CurrentLevel"/>, or null at the top.</summary>
    public BattleActionVO? NextLevel;

    public BattleActionModel()
    {
        BattleActions = TableLoader.LoadRows<BattleActionVO>(TablePath, "list");
        // Level 1 must be reached from the start; a table that says otherwise is refused whole.
        if (BattleActions.Count > 0 && BattleActions[0].Xp != 0)
        {
            Debug.LogError($"[BattlePass] {TablePath} is refused: its first level needs {BattleActions[0].Xp} experience, not 0");
            BattleActions.Clear();
        }
        var sum = 0;
        foreach (var row in BattleActions)
        {
            sum += row.Xp;
            row.Xp = sum;
        }
        LoadSaved();
    }

    /// <summary>Row ID − 1, or null when there is no such row.</summary>
    public BattleActionVO? GetBattleVO(int ID) =>
        ID >= 1 && ID <= BattleActions.Count ? BattleActions[ID - 1] : null;

    /// <summary>Recomputes <see cref="CurrentLevel"/> and <see cref="NextLevel"/> for an amount of experience.</summary>
    public void LoadLevel(int xp)
    {
        CurrentLevel = null;
        NextLevel = null;
        for (var i = BattleActions.Count - 1; i >= 0; i--)
        {
            if (BattleActions[i].Xp <= xp)
            {
                CurrentLevel = BattleActions[i];
                NextLevel = i + 1 < BattleActions.Count ? BattleActions[i + 1] : null;
                return;
            }
        }
        // Below the first threshold (a table whose first Xp is not 0): nothing reached yet.
        if (BattleActions.Count > 0) NextLevel = BattleActions[0];
    }
}
