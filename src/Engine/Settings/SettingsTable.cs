namespace Piper.Engine.Settings;

/// <summary>
/// The typed key-value map both stores share: a key holds one value of one type, a read with
/// another type gives the caller's default, and a write with another type replaces the value.
/// </summary>
internal sealed class SettingsTable
{
    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public IEnumerable<KeyValuePair<string, SettingValue>> Entries => values;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, SettingKind.Int, out var v) ? v.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, SettingKind.Float, out var v) ? v.floatValue : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, SettingKind.Text, out var v) ? v.text! : defaultValue;

    /// <summary>
    /// Stores the value; false when the key already held exactly this value. A float that is not
    /// finite is refused: the file could not hold it, and reading it back would count as damage.
    /// </summary>
    public bool Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value.kind == SettingKind.Text) ArgumentNullException.ThrowIfNull(value.text, "value");
        if (value.kind == SettingKind.Float && !float.IsFinite(value.floatValue))
            throw new ArgumentOutOfRangeException("value", value.floatValue, "settings hold finite floats only");
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return false;
        values[key] = value;
        return true;
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.kind == kind;
    }
}
