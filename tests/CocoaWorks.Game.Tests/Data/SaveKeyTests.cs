/*
 * Pins down the save layout: the name, type, map scope and default of the keys that players' data
 * is stored under. One table lists fixed keys, which are read and written through the open store
 * on maps 0 and 2; the other lists key families, whose names are built from a number or a word. A
 * final test covers finding a key's type from its name alone. A changed row means that existing
 * saves would be read differently.
 */
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Tests.Data;

public sealed class SaveKeyTests : IDisposable
{
    /// <summary>
    /// Read and Write never mention the fixture, yet they depend on it: its constructor opens the
    /// store that the keys use and resets the static game state.
    /// </summary>
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    // The save layout: key, type, scoped to the map, default read for a missing key.
    public static TheoryData<string, SaveType, bool, object> Keys => new()
    {
        { "GameCoinDouble", SaveType.Double, true, 300d },
        { "GameCoin", SaveType.Float, true, 0f },
        { "GameDiam", SaveType.Int, false, 0 },
        { "GameContract", SaveType.Int, false, 0 },
        { "GameTickets", SaveType.Int, false, 0 },
        { "DoubleEarningsTime", SaveType.Float, true, 0f },
        { "IsUnlockMilk", SaveType.Int, true, 0 },
        { "FreeChestCount", SaveType.Int, false, 5 },
        { "FreeChestTime", SaveType.Int, false, 0 },
        { "FreeChestDay", SaveType.String, false, "" },
        { "OrderCompletedCountGlobal", SaveType.Int, false, 0 },
        { "OrderAcceptCountGlobal", SaveType.Int, false, 0 },
        { "GameOnlineTime", SaveType.Int, true, 0 },
        { "DoubleRewardsExtra_Video_Count", SaveType.Int, true, 0 },
        { "DoubleRewardsExtra_CD_Time", SaveType.Int, true, 0 },
        { "GuideCount", SaveType.Int, false, 0 },
        { "IsClickForklift", SaveType.Int, false, 0 },
        { "IsClickTruck", SaveType.Int, false, 0 },
        { "SoundEnable", SaveType.Int, false, 1 },
        { "BoughtRareChest", SaveType.Int, false, 0 },
        { "IsMissionFinished", SaveType.Int, true, 0 },
        { "CurrentMissionIndex", SaveType.Int, true, 0 },
        { "OrderChoosed", SaveType.Int, true, 0 },
        { "OrderCurrentState", SaveType.Int, true, 0 },
        { "accept_order_time", SaveType.Int, true, 0 },
        { "RecordChocolateNum", SaveType.Float, true, 0f },
        { "TargetChocolateNum", SaveType.Float, true, 0f },
        { "OrderChocolateType", SaveType.Int, true, 0 },
        { "OrderIDInProgress", SaveType.Int, true, 0 },
        { "OrderCDFinishTime", SaveType.Int, true, 0 },
        { "OrderFinishTime", SaveType.Int, true, 0 },
        { "SetOrderCDTotalFinishTime", SaveType.Int, true, 0 },
        { "OrderFinishedTimes", SaveType.Int, true, 0 },
        { "OrderFinishMoney", SaveType.Float, true, 0f },
        { "OrderRedotShow", SaveType.Int, true, 0 },
        { "RefusedOrder", SaveType.Int, true, 0 },
        { "IsDoubleOrderReward", SaveType.Int, true, 1 },
        { "OrderReady", SaveType.String, true, "" },
        { "battleExpiredTime", SaveType.Int, false, 0 },
        { "battle_xp", SaveType.Int, false, 0 },
        { "battle_collected", SaveType.String, false, "" },
        { "CreateRoleTime", SaveType.Int, false, 0 },
        { "TovanGameTodayTime", SaveType.String, false, "" },
    };

    /// <summary>
    /// For GameCoinDouble, map 2 first reads 300, then 307.25 is written under M2GameCoinDouble,
    /// and map 0 still reads 300. For the unscoped FreeChestCount, the 12 written on map 2 is also
    /// what map 0 reads.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_has_its_type_scope_and_default_and_is_written_under_the_map_tag(string name, SaveType type, bool scoped, object defaultValue)
    {
        // Single fails on a missing name and on a duplicate, so each listed name must belong to
        // exactly one key.
        var key = Assert.Single(SaveKeys.All, k => k.Name == name);
        Assert.Equal(type, key.Type);
        Assert.Equal(scoped, key.MapScoped);

        GameData.Map = 0;
        // Values are compared as boxed objects, and a boxed 0 does not equal a boxed 0f. The
        // default in a row must therefore have the key's own type.
        Assert.Equal(defaultValue, Read(key));

        GameData.Map = 2;
        Assert.Equal(defaultValue, Read(key));
        Write(key);
        var onMap2 = scoped ? "M2" + name : name;
        // FullKey follows GameData.Map at the moment of the call: the same key object gives the
        // tagged name here and the plain one once the map is 0 again.
        Assert.Equal(onMap2, key.FullKey);
        Assert.True(_f.Store.HasKey(onMap2));
        Assert.NotEqual(defaultValue, Read(key));

        // Back on map 0 a scoped key does not see map 2's value; an unscoped one does.
        GameData.Map = 0;
        Assert.Equal(name, key.FullKey);
        if (scoped)
        {
            // This must come before the second write. It shows that neither the write on map 2 nor
            // the earlier reads of the default created the plain key.
            Assert.False(_f.Store.HasKey(name));
            Assert.Equal(defaultValue, Read(key));
            Write(key);
            Assert.True(_f.Store.HasKey(name));
        }
        else Assert.NotEqual(defaultValue, Read(key));
    }

    /// <summary>
    /// The string arm leaves the switch without a common type, so each result is boxed as its own
    /// type. With only the numeric arms, ints and floats would widen to double and the comparisons
    /// with the defaults would fail. A key type without an arm throws.
    /// </summary>
    private static object Read(SaveKey key) => key switch
    {
        IntKey k => k.Get(),
        FloatKey k => k.Get(),
        StringKey k => k.Get(),
        DoubleKey k => k.Get(),
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// Values are offset from the key's default, so they differ from it whatever it is: SoundEnable
    /// goes from 1 to 8. The fractions .5 and .25 are exact in binary. Strings rely on no listed
    /// default being "x".
    /// </summary>
    private static void Write(SaveKey key)
    {
        switch (key)
        {
            case IntKey k: k.Set(k.Default + 7); break;
            case FloatKey k: k.Set(k.Default + 7.5f); break;
            case StringKey k: k.Set("x"); break;
            case DoubleKey k: k.Set(k.Default + 7.25); break;
        }
    }

    /// <summary>
    /// The variable part may stand last, first (2001unlocked) or before a suffix
    /// (EfficiencyOfWorkers_Level). OrderRedotShow2 defaults to 1, although the plain key
    /// OrderRedotShow defaults to 0.
    /// </summary>
    public static TheoryData<string, object, string, SaveType, bool, object> FamilyRows => new()
    {
        { nameof(SaveKeys.HeapCapacity), 3, "HeapCapacity3", SaveType.Float, true, 0f },
        { nameof(SaveKeys.Level), "EfficiencyOfWorkers", "EfficiencyOfWorkers_Level", SaveType.Int, true, 0 },
        { nameof(SaveKeys.ManagerLevel), 2001, "ManagerLevel2001", SaveType.Int, true, 0 },
        { nameof(SaveKeys.CardCount), 2304, "CardCount2304", SaveType.Int, true, 0 },
        { nameof(SaveKeys.BuyCash), 2, "buy_cash2", SaveType.Int, false, 0 },
        { nameof(SaveKeys.EnterMap), 3, "Enter_Map_3", SaveType.Int, false, 0 },
        { nameof(SaveKeys.ManagerUnlocked), 2001, "2001unlocked", SaveType.Int, true, 0 },
        { nameof(SaveKeys.Mission), 1, "Mission1", SaveType.String, true, "" },
        { nameof(SaveKeys.MissionCurrentLevel), "NumberOfWorkers", "MissionCurrentLevel_NumberOfWorkers", SaveType.Int, true, 0 },
        { nameof(SaveKeys.OrderRedotShowIcon), 2, "OrderRedotShow2", SaveType.Int, true, 1 },
    };

    [Theory]
    [MemberData(nameof(FamilyRows))]
    public void Key_families_build_their_names_and_scope_them(string field, object part, string expected, SaveType type, bool scoped, object defaultValue)
    {
        // Rows carry the field's name, and reflection fetches the family. GetField finds only
        // public fields here, so turning one into a property would make this line fail.
        var family = (SaveKeyFamily)typeof(SaveKeys).GetField(field)!.GetValue(null)!;
        var name = part is int i ? family.NameFor(i) : family.NameFor((string)part);
        Assert.Equal(expected, name);
        Assert.Equal(type, family.Type);
        Assert.Equal(scoped, family.MapScoped);
        Assert.Equal(defaultValue, family.DefaultValue);
        Assert.Equal(type, SaveKeys.TypeOfKey(expected));
        // The map tag is stripped for unscoped families too, so M2buy_cash2 is still recognised as
        // an int.
        Assert.Equal(type, SaveKeys.TypeOfKey("M2" + expected));
    }

    [Fact]
    public void Coins_are_known_as_a_double_whatever_the_map_and_store_only_keys_are_known()
    {
        Assert.Equal(SaveType.Double, SaveKeys.TypeOfKey("GameCoinDouble"));
        Assert.Equal(SaveType.Double, SaveKeys.TypeOfKey("M3GameCoinDouble"));
        Assert.Equal(SaveType.String, SaveKeys.TypeOfKey("Mission0")); // "M" + letters is not a map tag
        // An unknown name gives null and not a fallback type, so callers have to handle that case.
        Assert.Null(SaveKeys.TypeOfKey("SomethingElse"));
        Assert.True(SaveKeys.IsStoreOnly("__version__"));
        Assert.True(SaveKeys.IsStoreOnly("_LOCALIZATION_"));
        Assert.False(SaveKeys.IsStoreOnly("GameDiam"));
    }
}
