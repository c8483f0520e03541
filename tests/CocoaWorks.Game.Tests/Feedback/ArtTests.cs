/*
 * Checks the game's sounds for length, loudness and loop timing, and its icons for presence,
 * reuse, size and colour. Sound tests call GameSounds.Register before they load a clip by path
 * through Resources, while icons are asked of GameIcons directly. The sound and sheet cases are
 * built from GameSounds.All and the shipped tables, so a new entry there is tested without a new
 * case here.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Feedback;

public sealed class ArtTests
{
    public static readonly TheoryData<string> Sounds = new(GameSounds.All.Select(s => s.Path));

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_made_and_audible(string path)
    {
        GameSounds.Register();
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.InRange(clip!.length, 0.1f, 60f);
        var peak = 0;
        // Widening to int first matters for a sample of -32768: it becomes 32768 and fails the
        // upper bound below, where Math.Abs on a short would throw.
        foreach (var s in clip.data) peak = Math.Max(peak, Math.Abs((int)s));
        Assert.InRange(peak, 2000, 32767);
    }

    [Fact]
    public void The_music_loops_on_whole_bars()
    {
        GameSounds.Register();
        var clip = Resources.Load<AudioClip>(GameSounds.Bgm)!;
        // 16 bars of 4 beats at 90 beats per minute.
        Assert.Equal(16 * 4 * 60f / 90f, clip.length, 2);
    }

    [Theory]
    [MemberData(nameof(ShippedSheets))]
    public void Every_upgrade_sheet_of_every_map_has_its_own_icon(string sheet)
    {
        Assert.True(GameIcons.Has(sheet), sheet);
        var a = GameIcons.Get(sheet);
        Assert.Same(a, GameIcons.Get(sheet));
        Assert.Equal(GameIcons.Size, a.texture.width);
    }

    public static TheoryData<string> ShippedSheets()
    {
        // Maps can share sheet names; the set keeps one case for each, in an order that does not
        // depend on culture.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        for (var map = 0; map < ShippedTables.MapCount; map++)
        {
            using var tables = new ShippedTables(map);
            // The names are copied out while this map's tables are still open, since the next pass
            // replaces them.
            foreach (var row in AreaModel.Instance.Rows) names.Add(row.SheetName);
        }
        return new TheoryData<string>(names);
    }

    [Fact]
    public void A_coin_is_gold_in_the_middle_and_clear_in_the_corners()
    {
        var tex = GameIcons.Get(GameIcons.Coin).texture;
        // Pixels lie row by row with four bytes each, and channel 3 is alpha. In a texture 100
        // wide, the alpha of pixel (1, 1) is at (100 + 1) * 4 + 3 = 407.
        int At(int x, int y, int c) => tex.pixels[(y * tex.width + x) * 4 + c];
        Assert.Equal(0, At(1, 1, 3));
        var mid = tex.width / 2;
        Assert.True(At(mid - 20, mid, 0) > 200 && At(mid - 20, mid, 1) > 150 && At(mid - 20, mid, 2) < 120, "gold");
        Assert.Equal(255, At(mid - 20, mid, 3));
    }

    [Theory]
    [InlineData("Ratio_2", true)]
    [InlineData("Ratio_16", true)]
    [InlineData("Ratio_0", false)]
    [InlineData("Ratio_x", false)]
    [InlineData("nothing", false)]
    public void Earnings_badges_are_made_for_any_ratio(string name, bool known) => Assert.Equal(known, GameIcons.Has(name));
}
