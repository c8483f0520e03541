/*
 * Runs ProfileWriter on a temporary folder and reads back the JSON files it leaves there. The test
 * framework creates a new instance for each case, so each starts with an empty folder, which
 * Dispose removes afterwards.
 */
using System.Text.Json;
using CocoaWorks.TableGen.Simulation;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>The level profiles the income figure is checked against come from the simulated player's purchases.</summary>
public sealed class ProfileWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cocoaworks-profiles-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Dictionary<string, int> Read(string name) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_dir, name)))!;

    [Fact]
    public void Later_profiles_own_at_least_every_level_of_earlier_ones_and_no_milk_levels()
    {
        Assert.Equal(2, ProfileWriter.Write(_dir, "0, 60"));
        var start = Read("played-0min.json");
        var hour = Read("played-60min.json");
        Assert.True(start["NumberOfWorkers"] >= 1);
        // The lookup throws when the later profile lacks a sheet, so this checks that no sheet
        // disappears as well as that no level drops.
        foreach (var (sheet, level) in start) Assert.True(hour[sheet] >= level, sheet);
        Assert.True(hour["ChocolateUnitPrice"] > start["ChocolateUnitPrice"]);
        Assert.DoesNotContain(hour.Keys, k => k.StartsWith("MC_", StringComparison.Ordinal) || k == "Pasture");
    }

    /// <summary>
    /// "5,-1" begins with a usable entry, yet one bad entry must reject the whole list.
    /// </summary>
    [Theory]
    [InlineData("ten")]
    [InlineData("5,-1")]
    public void Bad_minutes_write_nothing(string minutes)
    {
        Assert.Equal(0, ProfileWriter.Write(_dir, minutes));
        Assert.Empty(Directory.EnumerateFiles(_dir));
    }
}
