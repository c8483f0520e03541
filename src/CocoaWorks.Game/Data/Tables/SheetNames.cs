namespace CocoaWorks.Game.Data.Tables;

/// <summary>The upgrade level tables the production values read (the first 28 mission type names).</summary>
public static class SheetNames
{
    /// <summary>Every sheet, in mission-type order.</summary>
    public static readonly IReadOnlyList<string> All = Build();

    /// <summary>True for one of the 28 sheet names (exact, case-sensitive).</summary>
    public static bool Contains(string? name)
    {
        if (name == null) return false;
        for (var i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i], name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static string[] Build()
    {
        var names = new string[Enums.SheetMissionTypeCount];
        for (var i = 0; i < names.Length; i++) names[i] = ((Enums.MissionType)i).ToString();
        return names;
    }
}
