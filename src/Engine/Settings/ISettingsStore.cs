namespace Piper.Engine.Settings;

/// <summary>
/// The key-value store the game keeps its progress in. A key holds one value of one type;
/// reading it as another type yields the caller's default. Writes are durable when the
/// call returns (the file store replaces its file atomically).
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
}
