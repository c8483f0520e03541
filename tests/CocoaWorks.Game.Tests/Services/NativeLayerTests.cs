using System.Text.Json;
using System.Text.RegularExpressions;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Json;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Tests.Services;

public sealed partial class NativeLayerTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex Hex128();

    private DesktopNativeBridge Desktop(string? folder = null, ServicesSettings? settings = null) =>
        new(folder ?? _f.Folder, settings ?? new ServicesSettings(), typeof(NativeLayerTests).Assembly,
            () => new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc));

    [Fact]
    public void User_code_is_created_once_and_the_same_on_every_later_launch()
    {
        string first;
        using (var bridge = Desktop()) first = bridge.GetUserId();
        Assert.Matches(Hex128(), first);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_f.Folder, UserCode.FileName)));

        using var later = Desktop();
        Assert.Equal(first, later.GetUserId());
        Assert.Equal(first, later.GetUserId());
        Assert.False(_f.Log.Contains(first), "the user code is a credential and stays out of the log");
    }

    [Fact]
    public void Two_installs_get_different_codes()
    {
        var other = Path.Combine(_f.Folder, "other-install");
        using var a = Desktop();
        using var b = Desktop(other);
        Assert.NotEqual(a.GetUserId(), b.GetUserId());
        Assert.Matches(Hex128(), b.GetUserId());
    }

    [Fact]
    public void A_damaged_code_file_is_moved_aside_and_replaced()
    {
        var path = Path.Combine(_f.Folder, UserCode.FileName);
        File.WriteAllText(path, "not a code!");
        using var bridge = Desktop();
        var code = bridge.GetUserId();
        Assert.Matches(Hex128(), code);
        Assert.Equal("not a code!", File.ReadAllText(path + ".bad"));
        Assert.Equal(code, File.ReadAllText(path));
    }

    [Fact]
    public void Desktop_layer_answers_version_debug_flag_and_ab_configuration_from_its_sources()
    {
        using var bridge = Desktop(settings: new ServicesSettings { Development = true, ABConfig = "{\"isOldVersion\":1}" });
        var expected = DesktopNativeBridge.VersionOf(typeof(NativeLayerTests).Assembly);
        Assert.Equal(expected, bridge.GetGameVersion());
        Assert.DoesNotContain('+', expected);
        Assert.True(bridge.IsDebug());
        Assert.Equal("{\"isOldVersion\":1}", bridge.GetABConfig());
        using var release = Desktop(settings: new ServicesSettings());
        Assert.False(release.IsDebug());
        Assert.Equal("", release.GetABConfig());
    }

    [Fact]
    public void Every_event_is_one_json_line_in_the_analytics_file_and_kept_in_memory()
    {
        using var bridge = Desktop();
        InternalSDK.Install(bridge);
        InternalSDK.SendUMEvent("dot_10001", new KeyValuePair<string, string>[] { new("scene_id", "0") });
        InternalSDK.SendTovanCustomEvent("virtual currency", new KeyValuePair<string, object>[] { new("currency_type", 3), new("num", 12.5), new("pos", "truck income") });
        InternalSDK.SendAppsflyerEvent("af_login");

        var lines = File.ReadAllLines(Path.Combine(_f.Folder, EventJournal.DefaultFileName));
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"channel\":\"sendUMEvent\",\"name\":\"dot_10001\",\"values\":{\"scene_id\":\"0\"},\"time\":\"2026-03-04T05:06:07.890Z\"}", lines[0]);
        using var custom = JsonDocument.Parse(lines[1]);
        Assert.Equal("sendTovanCustomEvent", custom.RootElement.GetProperty("channel").GetString());
        Assert.Equal("virtual_currency", custom.RootElement.GetProperty("name").GetString());
        Assert.Equal("{\"currency_type\":3,\"num\":12.5,\"pos\":\"truck income\"}", custom.RootElement.GetProperty("values").GetRawText());
        using var attribution = JsonDocument.Parse(lines[2]);
        Assert.Equal(JsonValueKind.Null, attribution.RootElement.GetProperty("values").ValueKind);

        var kept = bridge.Events.Recent;
        Assert.Equal(["dot_10001", "virtual_currency", "af_login"], kept.Select(e => e.Name));
        Assert.Null(kept[2].Values);
    }

    [Fact]
    public void A_values_writer_gives_the_same_line_and_kept_event_as_the_list_form()
    {
        using var bridge = Desktop();
        InternalSDK.Install(bridge);
        var values = new JsonObjectWriter().Set("currency_type", 3).Set("pos", "truck income").Set("behaviour", 1).Set("num", 1234.5678);
        InternalSDK.SendTovanCustomEvent("virtual currency", values);
        InternalSDK.SendTovanCustomEvent("virtual currency", new KeyValuePair<string, object>[]
            { new("currency_type", 3), new("pos", "truck income"), new("behaviour", 1), new("num", 1234.5678) });

        var lines = File.ReadAllLines(Path.Combine(_f.Folder, EventJournal.DefaultFileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"channel\":\"sendTovanCustomEvent\",\"name\":\"virtual_currency\",\"values\":" +
                     "{\"currency_type\":3,\"pos\":\"truck income\",\"behaviour\":1,\"num\":1234.5678},\"time\":\"2026-03-04T05:06:07.890Z\"}", lines[0]);
        Assert.Equal(lines[1], lines[0]);
        var kept = bridge.Events.Recent;
        Assert.Equal(kept[1], kept[0]);
        Assert.Equal("{\"currency_type\":3,\"pos\":\"truck income\",\"behaviour\":1,\"num\":1234.5678}", kept[0].Values);
    }

    [Fact]
    public void A_layer_that_takes_text_only_gets_a_values_writer_as_text()
    {
        var test = new TestNativeBridge();
        InternalSDK.Install(test);
        InternalSDK.SendTovanCustomEvent("order task", new JsonObjectWriter().Set("id", 7).Set("name", "Très bien"));
        var e = Assert.Single(test.Events);
        Assert.Equal(NativeChannels.Custom, e.Channel);
        Assert.Equal("order_task", e.Name);
        Assert.Equal("{\"id\":7,\"name\":\"Très bien\"}", e.Values);
    }

    [Fact]
    public void Events_from_a_reused_values_writer_are_written_without_allocating()
    {
        using var bridge = Desktop();
        InternalSDK.Install(bridge);
        var values = new JsonObjectWriter();
        void Send(int i) => InternalSDK.SendTovanCustomEvent("virtual_currency",
            values.Clear().Set("currency_type", 3).Set("pos", "truck income").Set("behaviour", 1).Set("num", i * 1.25));
        for (var i = 0; i < 1100; i++) Send(i); // once round the kept events: every slot has its buffer

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Send(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        var last = File.ReadLines(Path.Combine(_f.Folder, EventJournal.DefaultFileName)).Last();
        Assert.Contains("\"num\":248.75}", last);
        Assert.Equal("{\"currency_type\":3,\"pos\":\"truck income\",\"behaviour\":1,\"num\":248.75}", bridge.Events.Recent[^1].Values);
    }

    [Fact]
    public void A_failed_analytics_write_is_logged_once_and_the_game_goes_on()
    {
        using var bridge = Desktop();
        InternalSDK.Install(bridge);
        var path = Path.Combine(_f.Folder, EventJournal.DefaultFileName);
        Directory.CreateDirectory(path); // a folder where the file should be: every open fails

        for (var i = 0; i < 5; i++) InternalSDK.SendUMEvent("dot_1000" + i);

        Assert.Equal(5, bridge.Events.FailedWrites);
        Assert.Single(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("analytics file"));
        Assert.Equal(5, bridge.Events.Recent.Count);

        Directory.Delete(path);
        InternalSDK.SendUMEvent("dot_10005");
        Assert.Contains("dot_10005", File.ReadAllText(path));
    }

    [Fact]
    public void The_analytics_file_is_moved_aside_when_it_grows_too_large()
    {
        var path = Path.Combine(_f.Folder, "big.jsonl");
        using var journal = new EventJournal(path, keepInMemory: 4, maxFileBytes: 1024);
        for (var i = 0; i < 40; i++) journal.Append(new NativeEvent(NativeChannels.Counted, "dot_" + i, null, DateTime.UtcNow));
        Assert.True(new FileInfo(path).Length <= 1024);
        Assert.True(File.Exists(path + ".1"));
        Assert.Contains("\"dot_39\"", File.ReadAllText(path));
        Assert.Equal(["dot_36", "dot_37", "dot_38", "dot_39"], journal.Recent.Select(e => e.Name));
    }

    [Theory]
    [InlineData(0, 9)]      // a new file: the limit is reached after about a dozen events
    [InlineData(990, 0)]    // an old file already near the limit: the first event moves it aside
    public void The_journal_counts_its_file_from_what_was_there_when_it_opened(int existingBytes, int eventsBeforeMove)
    {
        var path = Path.Combine(_f.Folder, $"kept{existingBytes}.jsonl");
        File.WriteAllText(path, new string('x', existingBytes));
        using var journal = new EventJournal(path, keepInMemory: 4, maxFileBytes: 1024);
        var moved = -1;
        for (var i = 0; i < 40 && moved < 0; i++)
        {
            journal.Append(new NativeEvent(NativeChannels.Counted, "dot_" + i, null, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            if (File.Exists(path + ".1")) moved = i;
            Assert.True(new FileInfo(path).Length <= 1024);
        }
        Assert.InRange(moved, eventsBeforeMove, eventsBeforeMove + 3);
        Assert.Equal(existingBytes == 0 ? "" : new string('x', existingBytes), File.ReadAllText(path + ".1")[..existingBytes]);
    }

    [Theory]
    [InlineData("order task", "order_task")]
    [InlineData(" a  b ", "_a__b_")]
    [InlineData("guide", "guide")]
    public void Custom_and_attribution_names_have_spaces_replaced_counted_ids_do_not(string name, string sent)
    {
        InternalSDK.SendTovanCustomEvent(name);
        InternalSDK.SendAppsflyerEvent(name);
        InternalSDK.SendUMEvent(name);
        Assert.Equal([sent], _f.Native.Names(NativeChannels.Custom));
        Assert.Equal([sent], _f.Native.Names(NativeChannels.Attribution));
        Assert.Equal([name], _f.Native.Names(NativeChannels.Counted));
    }

    [Fact]
    public void An_event_without_values_reaches_the_layer_with_its_name_alone()
    {
        InternalSDK.SendTovanCustomEvent("mc_unlock");
        InternalSDK.SendTovanCustomEvent("empty", Array.Empty<KeyValuePair<string, object>>());
        Assert.Null(_f.Native.Events[0].Values);
        Assert.Equal("{}", _f.Native.Events[1].Values);
    }

    [Fact]
    public void A_failing_native_call_is_logged_and_never_reaches_the_caller()
    {
        _f.Native.FailSends = true;
        InternalSDK.SendUMEvent("dot_10001");
        InternalSDK.SendTovanCustomEvent("init");
        InternalSDK.SendAppsflyerEvent("af_login");
        Assert.Equal(3, _f.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("[InternalSDK]")));
    }

    [Fact]
    public void Settings_never_print_their_values()
    {
        var s = new ServicesSettings { AdSdkKey = "secret-key-value", ServerBaseUrl = "https://private.host/gameapi/v1", AdUnitId = "0123456789abcdef" };
        var text = s.ToString();
        Assert.DoesNotContain("secret-key-value", text);
        Assert.DoesNotContain("private.host", text);
        Assert.DoesNotContain("0123456789abcdef", text);
        Assert.Contains("AdSdkKey", text);
    }

    [Fact]
    public void Default_settings_carry_the_games_identifiers_and_well_formed_ad_keys()
    {
        var s = new ServicesSettings();
        Assert.Equal("tovan_androidhw", s.GameName);
        Assert.Equal("gp", s.Channel);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", s.AdSdkKey);
        Assert.Matches("^[0-9a-f]{16}$", s.AdUnitId);
        Assert.Matches("^[0-9a-f]{16}$", s.AdUnitIdDebug);
        Assert.EndsWith("/gameapi/v1", s.ServerBaseUrl);
        Assert.StartsWith("https://", s.ServerBaseUrl);
        // The first clock source is the game server itself.
        Assert.Equal("http://127.0.0.1:5000/health", (s with { ServerBaseUrl = "http://127.0.0.1:5000/gameapi/v1" }).TimeSources()[0]);
    }

    [Theory]
    [InlineData("https://game.example.com/gameapi/v1", true)]
    [InlineData("http://127.0.0.1:5123/gameapi/v1", true)]
    [InlineData("http://localhost:5123/gameapi/v1", true)]
    [InlineData("http://[::1]:5123/gameapi/v1", true)]
    [InlineData("http://game.example.com/gameapi/v1", false)]
    [InlineData("http://10.0.0.5/gameapi/v1", false)]
    [InlineData("http://127.0.0.1.example.com/gameapi/v1", false)]
    [InlineData("ftp://127.0.0.1/gameapi/v1", false)]
    [InlineData("/gameapi/v1", false)]
    [InlineData("", false)]
    public void Plain_http_is_allowed_only_to_loopback_addresses(string url, bool allowed) =>
        Assert.Equal(allowed, ServerAddress.IsAllowed(url));
}
