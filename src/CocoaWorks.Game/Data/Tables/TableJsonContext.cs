using System.Text.Json.Serialization;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The table rows' readers, written by the JSON source generator at build time: a start reads
/// its tables without reflection or emitted code. The rules (names, numbers, defaults) are the
/// engine's, from <see cref="CocoaWorks.Engine.Json.JsonUtil.OptionsWith"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Dictionary<string, List<ValueVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<GlobalVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<MapVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<AreaVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<BattleActionVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<ChestVo>>))]
[JsonSerializable(typeof(Dictionary<string, List<ManagerVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<ManagerUpgradeVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<MissionsVO>>))]
[JsonSerializable(typeof(Dictionary<string, List<OrderVo>>))]
[JsonSerializable(typeof(UIInfoList))]
internal sealed partial class TableJsonContext : JsonSerializerContext;
