/*
 * Checks that a chest's rewards are already in the save when the player sees them. The first start
 * opens a free chest by script, dumps its state with the reward panel up and is killed there. A
 * second start from the same _game only dumps what it loaded, and the two dumps are then compared.
 * Both starts must share that one _game, since the second has to find what the first left behind.
 */
using System.Text.Json;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>A chest's rewards survive the game being killed while the reward panel shows them.</summary>
public sealed class RewardKillTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    [WindowFact]
    public void Killed_on_the_second_card_of_a_chest_the_restart_has_every_reward_and_the_chest_taken_once()
    {
        string P(string name) => _game.PathIn(name);
        // This script has no quit line, so the process is still running when the kill comes and
        // gets no orderly shutdown in which to save.
        File.WriteAllText(P("open.txt"), $"""
            at 5 tap-ui MallBtn
            after 1 tap-ui FreeBtn
            after 0.6 tap-ui TouchLayer
            after 0.3 dump {P("shown.json")}
            """);
        using (var p = _game.Start("--window", "540x960", "--input-script", P("open.txt")))
        {
            // The dump file is the signal that the panel was reached. The wait also ends when the
            // process exits early or 120 seconds pass, and the assertion after it tells these
            // cases apart.
            var until = DateTime.UtcNow.AddSeconds(120);
            while (!File.Exists(P("shown.json")) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(200);
            // A file exists from the moment it is created, so this pause leaves time for its text
            // to be written before the kill.
            Thread.Sleep(300);
            Assert.True(File.Exists(P("shown.json")), "the reward panel was never reached");
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var shown = Read(P("shown.json"));
        Assert.Equal("RewardPanel", shown.GetProperty("pages").EnumerateArray().Last().GetString());   // front last

        File.WriteAllText(P("again.txt"), $"""
            at 4 dump {P("again.json")}
            after 0.3 quit
            """);
        using (var p = _game.Start("--window", "540x960", "--input-script", P("again.txt")))
        {
            var until = DateTime.UtcNow.AddSeconds(120);
            while (!File.Exists(P("again.json")) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(200);
            Thread.Sleep(300);
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        var again = Read(P("again.json"));

        // Every reward of the chest, those not shown yet included, is in the save after the restart.
        var booked = shown.GetProperty("lastBooked").EnumerateArray().ToList();
        Assert.True(booked.Count >= 3, "the free chest holds a card and two coin-or-contract rewards");
        Assert.True(shown.GetProperty("rewardsWaiting").GetInt32() >= 1, "the kill should come while a card is still to be shown");
        // A type that was not booked sums to 0, so the checks below hold whichever of coins or
        // contracts the chest drew.
        double Sum(string type) => booked.Where(b => b.GetProperty("type").GetString() == type).Sum(b => b.GetProperty("amount").GetDouble());
        Assert.Equal(Sum("Contract"), again.GetProperty("contracts").GetInt32());
        Assert.Equal(300 + Sum("Money"), again.GetProperty("coins").GetDouble(), 3);
        foreach (var card in booked.Where(b => b.GetProperty("type").GetString() == "Manager"))
        {
            var id = card.GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(1, again.GetProperty("managers").GetProperty(id).GetProperty("ManagerLevel" + id).GetInt32());
        }

        // What the panel was showing is what the save holds after the restart: nothing lost, the chest paid once.
        Assert.Equal(shown.GetProperty("contracts").GetInt32(), again.GetProperty("contracts").GetInt32());
        // Compared to whole coins, where the check against the booked rewards keeps three
        // decimals.
        Assert.Equal(shown.GetProperty("coins").GetDouble(), again.GetProperty("coins").GetDouble(), 0);
        // Raw text is compared, so the order of the keys counts as well as their values.
        Assert.Equal(shown.GetProperty("managers").GetRawText(), again.GetProperty("managers").GetRawText());
        var before = shown.GetProperty("rewards");
        var after = again.GetProperty("rewards");
        Assert.Equal(2, after.GetProperty("freeChestsLeft").GetInt32());
        Assert.Equal(before.GetProperty("freeChestNextTime").GetInt64(), after.GetProperty("freeChestNextTime").GetInt64());
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays readable after the document is
    /// gone.
    /// </summary>
    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
}
