using System.Globalization;

namespace Piper.Engine.Settings;

/// <summary>
/// Settings kept in memory and saved to one text file after every change. A save writes the
/// whole store to a temporary file beside the real one, flushes it to the device and renames
/// it over the old file, so a crash at any moment leaves either the old or the new file.
/// A file that cannot be used is kept aside, never deleted, and the store starts empty;
/// a file that cannot be written costs only persistence, never the game. Both are reported
/// through the log callback with one plain line. Not thread-safe: use it from one thread.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private readonly SettingsTable table = new();
    private readonly IStoreFileSystem fileSystem;
    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private readonly string folder;
    private readonly string tempPath;

    // The file on disk could neither be read nor moved aside; overwriting it would lose it.
    private bool leaveFileAlone;
    private bool unsaved;
    private bool warnedAboutSaving;

    public string FilePath { get; }

    /// <param name="path">The settings file; its folder is created on the first save.</param>
    /// <param name="log">Receives one plain line per problem worth telling the player or a log file.</param>
    public FileSettingsStore(string path, Action<string> log)
        : this(path, log, RealStoreFileSystem.instance, TimeProvider.System)
    {
    }

    internal FileSettingsStore(string path, Action<string> log, IStoreFileSystem fileSystem, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
            throw new ArgumentException($"settings path \"{path}\" names a folder, not a file", nameof(path));

        FilePath = path;
        this.log = log;
        this.fileSystem = fileSystem;
        this.clock = clock;
        folder = Path.GetDirectoryName(path) ?? "";
        tempPath = path + ".tmp";
        Load();
    }

    internal IEnumerable<KeyValuePair<string, SettingValue>> Entries => table.Entries;

    public bool HasKey(string key) => table.HasKey(key);
    public int GetInt(string key, int defaultValue) => table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => table.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, SettingValue.Int(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Float(value));
    public void SetString(string key, string value) => Set(key, SettingValue.Text(value));

    private void Set(string key, SettingValue value)
    {
        // Setting the value a key already holds costs no disk write, unless an earlier save failed.
        if (!table.Set(key, value) && !unsaved) return;
        unsaved = true;
        Save();
    }

    private void Load()
    {
        byte[] bytes;
        string problem;
        try
        {
            bytes = fileSystem.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // first run
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read: {e.Message}");
            return;
        }

        if (!SettingsFileFormat.TryDecode(bytes, out var entries, out problem))
        {
            SetAside(problem);
            return;
        }
        foreach (var (key, value) in entries) table.Set(key, value);
    }

    private void SetAside(string problem)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; fileSystem.FileExists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";

        try
        {
            fileSystem.MoveAside(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leaveFileAlone = true;
            warnedAboutSaving = true;
            log($"Settings file {FilePath} is unusable ({problem}) and could not be moved aside ({e.Message}); " +
                "starting with default settings, and progress will not be saved so the file stays as it is.");
            return;
        }
        log($"Settings file {FilePath} is unusable ({problem}); kept it as {aside} and started with default settings.");
    }

    private void Save()
    {
        if (leaveFileAlone) return;
        var bytes = SettingsFileFormat.Encode(table.Entries);
        try
        {
            if (folder.Length > 0) fileSystem.CreateDirectory(folder);
            using (var file = fileSystem.CreateTemp(tempPath))
            {
                file.Write(bytes);
                file.FlushToDevice();
            }
            fileSystem.Replace(tempPath, FilePath);
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemp();
            if (warnedAboutSaving) return;
            warnedAboutSaving = true;
            log($"Could not save settings to {FilePath} ({e.Message}); progress will not be saved.");
        }
    }

    private void TryDeleteTemp()
    {
        try
        {
            fileSystem.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }
}
