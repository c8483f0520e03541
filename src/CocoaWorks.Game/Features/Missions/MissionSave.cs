using System.Globalization;
using System.Text.Json;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Missions;

/// <summary>One of the three mission slots as saved ("Mission" + slot).</summary>
public sealed class MissionSave
{
    public bool isEmpty;
    /// <summary>The reward has been collected.</summary>
    public bool isFinished;
    public int DispalyIndex;
    /// <summary>Progress count or level; not capped at the target.</summary>
    public int CurrentVal;
    public int ID;

    private MissionsVO? _vo;

    /// <summary>The slot's row, looked up once (null for an empty slot or an id the table lacks).</summary>
    public MissionsVO? vo => isEmpty ? null : _vo ??= MissionsModel.Instance.TryGetRow(ID);

    public bool IsReached => !isEmpty && !isFinished && vo != null && CurrentVal >= vo.Param;

    public static MissionSave Empty(int slot) => new() { isEmpty = true, DispalyIndex = slot };

    /// <summary>The saved JSON, members in this order: isEmpty, isFinished, DispalyIndex, CurrentVal, ID.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"isEmpty\":{(isEmpty ? "true" : "false")},\"isFinished\":{(isFinished ? "true" : "false")},\"DispalyIndex\":{DispalyIndex},\"CurrentVal\":{CurrentVal},\"ID\":{ID}}}");

    /// <summary>Reads a saved slot; null when the text is not a whole, well-typed slot.</summary>
    public static MissionSave? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            if (!Bool(r, "isEmpty", out var empty) || !Bool(r, "isFinished", out var finished) ||
                !Int(r, "DispalyIndex", out var slot) || !Int(r, "CurrentVal", out var val) || !Int(r, "ID", out var id))
                return null;
            return new MissionSave { isEmpty = empty, isFinished = finished, DispalyIndex = slot, CurrentVal = val, ID = id };
        }
        catch (JsonException) { return null; }
    }

    private static bool Bool(JsonElement r, string name, out bool value)
    {
        value = false;
        if (!r.TryGetProperty(name, out var p)) return false;
        if (p.ValueKind == JsonValueKind.True) value = true;
        else if (p.ValueKind != JsonValueKind.False) return false;
        return true;
    }

    private static bool Int(JsonElement r, string name, out int value)
    {
        value = 0;
        return r.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }
}
