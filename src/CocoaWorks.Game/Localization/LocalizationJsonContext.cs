using System.Text.Json;
using System.Text.Json.Serialization;
using CocoaWorks.Engine.Json;

namespace CocoaWorks.Game.Localization;

/// <summary>The text table's reader, written by the JSON source generator (see the tables' own in Data).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Dictionary<string, List<LocalizationVO>>))]
internal sealed partial class LocalizationJsonContext : JsonSerializerContext;

internal static class LocalizationJson
{
    /// <summary>The engine's table rules with the text rows read by the generated code.</summary>
    public static readonly JsonSerializerOptions TableOptions = JsonUtil.OptionsWith(LocalizationJsonContext.Default);
}
