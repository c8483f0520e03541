using System.Globalization;
using System.Text;
using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Tests.Data;
using CocoaWorks.Game.Tests.Tables;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>
/// A fresh host, an in-memory save store and a throw-away table folder per test, with the
/// production values, the time hooks and the income warnings back at their defaults.
/// </summary>
public sealed class ProductionFixture : IDisposable
{
    private readonly SaveFixture _save = new();
    private readonly TableFixture _tables = new();

    public ProductionFixture()
    {
        GameValue.Reset();
        GameRoot.ResetHooks();
        TrustedClock.ResetForTests();
        IncomeModel.ResetWarnings();
    }

    public EngineHost Host => _save.Host;

    public MemoryLogSink Log => _save.Log;

    /// <summary>A level table whose row i (level i) holds <paramref name="values"/>[i].</summary>
    public void WriteSheet(string sheet, params float[] values)
    {
        var json = new StringBuilder("[");
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"ID\":{i + 1},\"Level\":{i},\"Value\":{values[i].ToString("R", CultureInfo.InvariantCulture)}}}");
        }
        _tables.Write(sheet, json.Append(']').ToString());
    }

    /// <summary>The global table of the current map, from name/value pairs.</summary>
    public void WriteGlobal(params (string Name, float Value)[] rows)
    {
        var json = new StringBuilder("[");
        for (var i = 0; i < rows.Length; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $"{{\"GlobalParamName\":\"{rows[i].Name}\",\"Config\":{rows[i].Value.ToString("R", CultureInfo.InvariantCulture)}}}");
        }
        _tables.Write("Global", json.Append(']').ToString());
        TableFixture.ResetModels();
    }

    public void Dispose()
    {
        GameValue.Reset();
        GameRoot.ResetHooks();
        TrustedClock.ResetForTests();
        IncomeModel.ResetWarnings();
        _tables.Dispose();
        _save.Dispose();
    }
}
