using System.Globalization;
using System.Security.Cryptography;
using Piper.Engine.Core;

namespace Piper.Engine.Settings;

/// <summary>
/// Settings kept in memory and saved to one text file after every change. A save writes the
/// whole store to a new temporary file beside the real one (a fresh random name, created
/// exclusively, so nothing planted there is ever followed), flushes it to the device, renames it
/// over the old file and flushes the folder, so a crash or a power cut at any moment leaves
/// either the old or the new file. A settings path that is a link is written through to the file
/// it leads to; a read-only file is read and never written. A file that is damaged is kept aside,
/// never deleted, and the store starts empty; anything that is not a plain file, or cannot be
/// read, is left as it is. A file that cannot be written costs only persistence, never the game.
/// Problems are reported through the log callback, one plain line each. Not thread-safe, and it
/// does not lock the file: <see cref="SettingsFile"/> does that for a game's whole run.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    /// <summary>A settings file is a few hundred bytes; anything past this is not one, and is not read whole.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string TempSuffix = ".tmp";
    private const int TempNameDigits = 16;
    private const int TempAttempts = 5;

    private readonly SettingsTable table = new();
    private readonly IStoreFileSystem fileSystem;
    private readonly TimeProvider clock;
    private readonly Action<string> log;

    // The file on disk must stay as it is: read-only, not a plain file, unreadable, or damaged
    // and impossible to move aside. Overwriting it would lose it or override the owner's choice.
    private bool leaveFileAlone;
    private bool unsaved;
    private bool warnedAboutSaving;
    private UnixFileMode? keepMode;

    public string FilePath { get; }

    /// <summary>Where the bytes go: the settings path itself, or the file it leads to when it is a link.</summary>
    public string TargetPath { get; private set; }

    /// <summary>False once the store has decided never to write its file (said in the log when decided).</summary>
    public bool SavesProgress => !leaveFileAlone;

    /// <param name="path">The settings file; its folder is created on the first save.</param>
    /// <param name="log">Receives one plain line per problem worth telling the player or a log file.</param>
    public FileSettingsStore(string path, Action<string> log)
        : this(path, log, RealStoreFileSystem.Instance, TimeProvider.System)
    {
    }

    /// <param name="mayWrite">False: load only, and never write or move the file (the caller has said why).</param>
    internal FileSettingsStore(string path, Action<string> log, IStoreFileSystem fileSystem, TimeProvider clock, bool mayWrite = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        if (SettingsFile.EndsInSeparator(path))
            throw new ArgumentException($"settings path \"{Printable.Of(path)}\" names a folder, not a file", nameof(path));

        FilePath = path;
        TargetPath = path;
        this.log = log;
        this.fileSystem = fileSystem;
        this.clock = clock;
        if (!mayWrite)
        {
            leaveFileAlone = true;
            warnedAboutSaving = true;
        }
        Load();
    }

    internal IEnumerable<KeyValuePair<string, SettingValue>> Entries => table.Entries;

    private string Shown => Printable.Of(FilePath, 200);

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
        var facts = fileSystem.Inspect(FilePath, out var target);
        TargetPath = target;
        switch (facts.Kind)
        {
            case PathKind.Missing:
                return; // first run (through a link, the file it names is made on the first save)
            case PathKind.File:
                break;
            case PathKind.Link:
                LeaveAlone("is a link that leads nowhere Piper can follow (a loop?)");
                return;
            case PathKind.Folder:
                LeaveAlone("is a folder, not a file");
                return;
            default:
                LeaveAlone($"is {FileFacts.Describe(facts.Kind)}, not a plain file");
                return;
        }

        if (facts.Mode != 0) keepMode = facts.Mode;
        if (facts.ReadOnly && !leaveFileAlone)
        {
            // The owner took the write right away; a rename would override that, so never write.
            leaveFileAlone = true;
            warnedAboutSaving = true;
            LoadReadOnly(facts);
            return;
        }

        switch (Read(facts, out var bytes, out var problem))
        {
            case ReadOutcome.Gone:
                return;
            case ReadOutcome.Unreadable:
                LeaveAlone(problem);
                return;
            case ReadOutcome.TooLarge:
                SetAside(problem);
                return;
        }
        if (!SettingsFileFormat.TryDecode(bytes, out var entries, out problem))
        {
            SetAside(problem);
            return;
        }
        foreach (var (key, value) in entries) table.Set(key, value);
    }

    private void LoadReadOnly(FileFacts facts)
    {
        var outcome = Read(facts, out var bytes, out var problem);
        if (outcome == ReadOutcome.Gone) return;
        if (outcome == ReadOutcome.Read && SettingsFileFormat.TryDecode(bytes, out var entries, out problem))
        {
            foreach (var (key, value) in entries) table.Set(key, value);
            log($"Settings file {Shown} is read-only, so progress will not be saved.");
            return;
        }
        log($"Settings file {Shown} is read-only and unusable ({problem}), so it stays as it is; " +
            "starting with default settings, and progress will not be saved.");
    }

    private enum ReadOutcome
    {
        Read,
        /// <summary>Gone since it was looked at: a first run after all.</summary>
        Gone,
        Unreadable,
        TooLarge,
    }

    private ReadOutcome Read(FileFacts facts, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = $"it is larger than {MaxFileBytes >> 20} MB, far more than settings take";
        if (facts.Size > MaxFileBytes) return ReadOutcome.TooLarge;
        try
        {
            bytes = fileSystem.ReadStart(TargetPath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadOutcome.Gone;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({Reason(e)})";
            return ReadOutcome.Unreadable;
        }
        // It may have grown since it was looked at.
        return bytes.Length > MaxFileBytes ? ReadOutcome.TooLarge : ReadOutcome.Read;
    }

    private void LeaveAlone(string what)
    {
        var alreadyQuiet = leaveFileAlone;
        leaveFileAlone = true;
        warnedAboutSaving = true;
        log(alreadyQuiet
            ? $"Settings file {Shown} {what}; starting with default settings."
            : $"Settings file {Shown} {what}; starting with default settings, and progress will not be saved so it stays as it is.");
    }

    private void SetAside(string problem)
    {
        if (leaveFileAlone)
        {
            log($"Settings file {Shown} is unusable ({problem}); starting with default settings.");
            return;
        }
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{TargetPath}.corrupt-{stamp}";
        for (var n = 2; fileSystem.Exists(aside); n++) aside = $"{TargetPath}.corrupt-{stamp}-{n}";

        try
        {
            fileSystem.MoveAside(TargetPath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leaveFileAlone = true;
            warnedAboutSaving = true;
            log($"Settings file {Shown} is unusable ({problem}) and could not be moved aside ({Reason(e)}); " +
                "starting with default settings, and progress will not be saved so the file stays as it is.");
            return;
        }
        log($"Settings file {Shown} is unusable ({problem}); kept it as {Printable.Of(aside, 200)} and started with default settings.");
    }

    private void Save()
    {
        if (leaveFileAlone) return;
        var bytes = SettingsFileFormat.Encode(table.Entries);
        var folder = Path.GetDirectoryName(TargetPath) ?? "";
        string? temp = null;
        try
        {
            if (folder.Length > 0) fileSystem.CreateDirectory(folder);
            using (var file = CreateTemp(out temp))
            {
                file.Write(bytes);
                file.FlushToDevice();
            }
            fileSystem.Replace(temp, TargetPath);
            temp = null;
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp is not null) TryDelete(temp);
            if (warnedAboutSaving) return;
            warnedAboutSaving = true;
            log($"Could not save settings to {Shown} ({Reason(e)}); until a save works, progress is kept only in memory.");
            return;
        }
        try
        {
            // Without this the rename itself may not survive a power cut on some file systems.
            fileSystem.FlushFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Where a folder cannot be flushed there is nothing more to do; the file itself is whole.
        }
    }

    private IStoreFile CreateTemp(out string temp)
    {
        for (var attempt = 1; ; attempt++)
        {
            temp = $"{TargetPath}.{RandomNumberGenerator.GetHexString(TempNameDigits, lowercase: true)}{TempSuffix}";
            try
            {
                return fileSystem.CreateNew(temp, keepMode);
            }
            catch (IOException) when (attempt < TempAttempts && fileSystem.Exists(temp))
            {
                // Taken (by chance or by someone planting it): never reuse it, draw another name.
            }
        }
    }

    /// <summary>
    /// Removes temporary files earlier runs left behind when they were killed mid-save (and the
    /// single fixed-name one older versions used). Only safe while holding the settings lock.
    /// </summary>
    internal void RemoveStaleTemporaryFiles()
    {
        var folder = Path.GetDirectoryName(TargetPath) ?? "";
        var name = Path.GetFileName(TargetPath);
        IEnumerable<string> entries;
        try
        {
            entries = fileSystem.EntriesStartingWith(folder, name + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var entry in entries)
        {
            if (IsTempName(Path.GetFileName(entry), name)) TryDelete(entry);
        }
    }

    internal static bool IsTempName(string entry, string fileName)
    {
        if (entry == fileName + TempSuffix) return true; // the one fixed name older versions used
        var prefix = fileName + ".";
        if (entry.Length != prefix.Length + TempNameDigits + TempSuffix.Length
            || !entry.StartsWith(prefix, StringComparison.Ordinal)
            || !entry.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        foreach (var c in entry.AsSpan(prefix.Length, TempNameDigits))
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private void TryDelete(string path)
    {
        try
        {
            // Deleting a link removes the link, never what it points at.
            fileSystem.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: its name is never used again.
        }
    }

    /// <summary>A short reason for a message; the system's own text names paths we already show.</summary>
    internal static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "its folder does not exist",
        FileNotFoundException => "the file does not exist",
        _ => Printable.Of(e.Message, 120),
    };
}
