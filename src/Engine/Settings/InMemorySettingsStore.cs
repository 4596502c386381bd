namespace Piper.Engine.Settings;

/// <summary>A settings store that lives and dies with the process; for tests and tools.</summary>
public sealed class InMemorySettingsStore : ISettingsStore
{
    private readonly SettingsTable table = new();

    internal IEnumerable<KeyValuePair<string, SettingValue>> Entries => table.Entries;

    /// <summary>Set calls so far, so tests can tell "wrote the same value" from "wrote nothing".</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => table.HasKey(key);
    public int GetInt(string key, int defaultValue) => table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => table.GetString(key, defaultValue);
    public void SetInt(string key, int value) { table.Set(key, SettingValue.Int(value)); WriteCount++; }
    public void SetFloat(string key, float value) { table.Set(key, SettingValue.Float(value)); WriteCount++; }
    public void SetString(string key, string value) { table.Set(key, SettingValue.Text(value)); WriteCount++; }
}
