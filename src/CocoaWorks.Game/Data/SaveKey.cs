namespace CocoaWorks.Game.Data;

/// <summary>How a saved value is typed (and which section of the save document holds it).</summary>
public enum SaveType { Int, Float, String, Long, Double }

/// <summary>
/// One persistent key: its name, type, default and whether it is scoped to the current map.
/// The typed subclasses read and write through <see cref="PlayerPrefsSQL"/>; their setters
/// flush the store unless told not to.
/// </summary>
public abstract class SaveKey
{
    protected SaveKey(string name, SaveType type, bool mapScoped)
    {
        Name = name;
        Type = type;
        MapScoped = mapScoped;
    }

    public string Name { get; }
    public SaveType Type { get; }
    public bool MapScoped { get; }

    /// <summary>The key as written to the store for the current map.</summary>
    public string FullKey => PlayerPrefsSQL.ScopedKey(Name, MapScoped);

    public bool Exists => PlayerPrefsSQL.HasKey(Name, MapScoped);

    public void Delete() => PlayerPrefsSQL.DeleteKey(Name, Type, MapScoped);

    public override string ToString() => $"{Name} ({Type}{(MapScoped ? ", per map" : "")})";
}

public sealed class IntKey(string name, int defaultValue, bool mapScoped) : SaveKey(name, SaveType.Int, mapScoped)
{
    public int Default { get; } = defaultValue;
    public int Get() => PlayerPrefsSQL.GetInt(Name, Default, MapScoped);
    /// <summary>Reads with a caller-chosen default (keys whose default is "now").</summary>
    public int Get(int fallback) => PlayerPrefsSQL.GetInt(Name, fallback, MapScoped);
    public void Set(int value, bool flush = true)
    {
        PlayerPrefsSQL.SetInt(Name, value, MapScoped);
        if (flush) PlayerPrefsSQL.Save(false);
    }
}

public sealed class FloatKey(string name, float defaultValue, bool mapScoped) : SaveKey(name, SaveType.Float, mapScoped)
{
    public float Default { get; } = defaultValue;
    public float Get() => PlayerPrefsSQL.GetFloat(Name, Default, MapScoped);
    public void Set(float value, bool flush = true)
    {
        PlayerPrefsSQL.SetFloat(Name, value, MapScoped);
        if (flush) PlayerPrefsSQL.Save(false);
    }
}

public sealed class StringKey(string name, string defaultValue, bool mapScoped) : SaveKey(name, SaveType.String, mapScoped)
{
    public string Default { get; } = defaultValue;
    public string Get() => PlayerPrefsSQL.GetString(Name, Default, MapScoped);
    public void Set(string value, bool flush = true)
    {
        PlayerPrefsSQL.SetString(Name, value, MapScoped);
        if (flush) PlayerPrefsSQL.Save(false);
    }
}

public sealed class DoubleKey(string name, double defaultValue, bool mapScoped, Func<double>? mapDefault = null) : SaveKey(name, SaveType.Double, mapScoped)
{
    public double Default { get; } = defaultValue;

    /// <summary>What the game takes for this key on the current map while the save lacks it (the maps' start coins differ).</summary>
    public double Fallback => mapDefault?.Invoke() ?? Default;

    public double Get() => PlayerPrefsSQL.GetDouble(Name, Default, MapScoped);
    public void Set(double value, bool flush = true)
    {
        PlayerPrefsSQL.SetDouble(Name, value, MapScoped);
        if (flush) PlayerPrefsSQL.Save(false);
    }
}

/// <summary>
/// A family of keys made of a fixed prefix, a variable part (an id, an index, a sheet name)
/// and a fixed suffix, such as "ManagerLevel" + id or sheet + "_Level".
/// </summary>
public sealed class SaveKeyFamily
{
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _numbered = new();

    public SaveKeyFamily(string prefix, string suffix, SaveType type, bool mapScoped, object defaultValue)
    {
        Prefix = prefix;
        Suffix = suffix;
        Type = type;
        MapScoped = mapScoped;
        DefaultValue = defaultValue;
    }

    public string Prefix { get; }
    public string Suffix { get; }
    public SaveType Type { get; }
    public bool MapScoped { get; }
    public object DefaultValue { get; }

    /// <summary>The unscoped key for a part; cached, so hot paths do not build strings.</summary>
    public string NameFor(string part)
    {
        if (!_names.TryGetValue(part, out var name))
        {
            name = Prefix + part + Suffix;
            _names[part] = name;
        }
        return name;
    }

    public string NameFor(int part)
    {
        if (!_numbered.TryGetValue(part, out var name))
        {
            name = Prefix + part.ToString(System.Globalization.CultureInfo.InvariantCulture) + Suffix;
            _numbered[part] = name;
        }
        return name;
    }

    /// <summary>Whether an unscoped key belongs to this family.</summary>
    public bool Matches(string name) =>
        name.Length > Prefix.Length + Suffix.Length
        && name.StartsWith(Prefix, StringComparison.Ordinal)
        && name.EndsWith(Suffix, StringComparison.Ordinal);

    public int GetInt(int part) => PlayerPrefsSQL.GetInt(NameFor(part), (int)DefaultValue, MapScoped);
    public int GetInt(string part) => PlayerPrefsSQL.GetInt(NameFor(part), (int)DefaultValue, MapScoped);
    public void SetInt(int part, int value, bool flush = true) => SetIntNamed(NameFor(part), value, flush);
    public void SetInt(string part, int value, bool flush = true) => SetIntNamed(NameFor(part), value, flush);

    public float GetFloat(int part) => PlayerPrefsSQL.GetFloat(NameFor(part), (float)DefaultValue, MapScoped);
    public void SetFloat(int part, float value, bool flush = true)
    {
        PlayerPrefsSQL.SetFloat(NameFor(part), value, MapScoped);
        if (flush) PlayerPrefsSQL.Save(false);
    }

    public string GetString(int part) => PlayerPrefsSQL.GetString(NameFor(part), (string)DefaultValue, MapScoped);
    public string GetString(string part) => PlayerPrefsSQL.GetString(NameFor(part), (string)DefaultValue, MapScoped);
    public void SetString(int part, string value, bool flush = true) => SetStringNamed(NameFor(part), value, flush);
    public void SetString(string part, string value, bool flush = true) => SetStringNamed(NameFor(part), value, flush);

    private void SetIntNamed(string name, int value, bool flush)
    {
        PlayerPrefsSQL.SetInt(name, value, MapScoped);
        if (flush) PlayerPrefsSQL.Save(false);
    }

    private void SetStringNamed(string name, string value, bool flush)
    {
        PlayerPrefsSQL.SetString(name, value, MapScoped);
        if (flush) PlayerPrefsSQL.Save(false);
    }
}
