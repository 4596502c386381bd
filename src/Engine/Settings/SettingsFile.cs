using System.Text;
using Microsoft.Win32.SafeHandles;
using Piper.Engine.Core;

namespace Piper.Engine.Settings;

/// <summary>Why a settings file was not opened.</summary>
public enum SettingsRefusal
{
    None,
    /// <summary>The path cannot be used as a settings file (a folder, a FIFO, someone else's file…).</summary>
    BadPath,
    /// <summary>Another running copy of the game holds the file's lock.</summary>
    InUse,
}

/// <summary>
/// A game's hold on its settings file for the whole run: the checks before anything is read, an
/// exclusive lock on a lock file beside it (so a second copy of the game on the same file is
/// turned away instead of overwriting the first one's progress), and the store itself.
/// Dispose (or the end of the process) releases the lock; the lock file stays, empty.
/// </summary>
public sealed class SettingsFile : IDisposable
{
    public const string LockSuffix = ".lock";

    private readonly IDisposable? lockHandle;

    private SettingsFile(FileSettingsStore store, IDisposable? lockHandle)
    {
        Store = store;
        this.lockHandle = lockHandle;
    }

    public FileSettingsStore Store { get; }

    public void Dispose() => lockHandle?.Dispose();

    public static bool EndsInSeparator(string path) =>
        path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar);

    /// <summary>
    /// Opens the settings file for a run. False with one plain sentence when the file must not be
    /// used at all; true, possibly after logging a line, when the game can play on (perhaps
    /// without saving). A file the player named that holds something other than settings is
    /// refused; the default file, in the game's own folder, is moved aside instead when damaged.
    /// </summary>
    /// <param name="namedByPlayer">The path came from the player (--settings), not from the default location.</param>
    /// <param name="privateFolder">The file's folder must be a folder of this user's alone (the no-home fallback under the shared temp folder).</param>
    public static bool TryOpen(string path, bool namedByPlayer, bool privateFolder, Action<string> log,
        out SettingsFile? file, out SettingsRefusal refusal, out string sentence)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        file = null;
        refusal = SettingsRefusal.BadPath;
        var shown = Printable.Of(path, 200);

        if (EndsInSeparator(path))
        {
            sentence = $"The settings path {shown} names a folder (it ends in a separator); give the path of a file.";
            return false;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        if (privateFolder && !TryMakePrivateFolder(folder, out sentence)) return false;

        var facts = RealStoreFileSystem.Instance.Inspect(path, out var target);
        switch (facts.Kind)
        {
            case PathKind.Missing or PathKind.File:
                break;
            case PathKind.Link:
                sentence = $"The settings file {shown} is a link that leads nowhere Piper can follow (a loop?); remove it or give another path.";
                return false;
            default:
                sentence = $"The settings file {shown} is {FileFacts.Describe(facts.Kind)}, not a plain file; give the path of a file.";
                return false;
        }
        if (namedByPlayer && facts.Kind == PathKind.File && facts.Size > 0 && !BeginsLikeSettings(target, out var start))
        {
            sentence = start is null
                ? $"The settings file {shown} could not be read, so Piper leaves it as it is; give another path."
                : $"{shown} is not a Piper settings file (it begins \"{Printable.Of(start, 24)}\"), so Piper leaves it as it is; give a new file or a Piper settings file.";
            return false;
        }

        var targetFolder = Path.GetDirectoryName(Path.GetFullPath(target)) ?? "";
        var mayWrite = true;
        IDisposable? held = null;
        try
        {
            Directory.CreateDirectory(targetFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not create the settings folder {Printable.Of(targetFolder, 200)} ({FileSettingsStore.Reason(e)}); progress will not be saved.");
            mayWrite = false;
        }
        if (mayWrite)
        {
            switch (TryLock(target + LockSuffix, out held, out var problem))
            {
                case LockOutcome.Held:
                    break;
                case LockOutcome.InUse:
                    refusal = SettingsRefusal.InUse;
                    sentence = $"Another copy of Piper is already using the settings file {shown}; close it first, or start this one with --settings and another file.";
                    return false;
                case LockOutcome.Refused:
                    sentence = problem;
                    return false;
                case LockOutcome.CannotWrite:
                    log($"Could not lock the settings file {shown} ({problem}); progress will not be saved.");
                    mayWrite = false;
                    break;
                case LockOutcome.Unsupported:
                    // A file system without locks: saving still works, the guard against a second copy does not.
                    log($"The settings file {shown} cannot be locked here ({problem}); a second copy of Piper on it could overwrite this one's progress.");
                    break;
            }
        }

        var store = new FileSettingsStore(path, log, RealStoreFileSystem.Instance, TimeProvider.System, mayWrite);
        if (held is not null) store.RemoveStaleTemporaryFiles();
        file = new SettingsFile(store, held);
        refusal = SettingsRefusal.None;
        sentence = "";
        return true;
    }

    /// <summary>Starts with the header line's first word, after a byte order mark an editor may add.</summary>
    private static bool BeginsLikeSettings(string path, out string? start)
    {
        start = null;
        byte[] head;
        try
        {
            head = RealStoreFileSystem.Instance.ReadStart(path, 63);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var span = head.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        start = Encoding.UTF8.GetString(span);
        return span.StartsWith("piper-settings "u8);
    }

    private enum LockOutcome
    {
        Held,
        InUse,
        /// <summary>Something planted or odd sits at the lock's path: the run must not go on with it.</summary>
        Refused,
        /// <summary>The folder cannot be written (read-only disk, no rights): no saving, but the game plays.</summary>
        CannotWrite,
        Unsupported,
    }

    private static LockOutcome TryLock(string lockPath, out IDisposable? held, out string problem)
    {
        held = null;
        problem = "";
        var shown = Printable.Of(lockPath, 200);
        var facts = FileFacts.Of(lockPath);
        if (facts.Kind == PathKind.Link)
        {
            problem = $"The settings lock file {shown} is a link, and Piper never follows a link there; remove it and start again.";
            return LockOutcome.Refused;
        }
        if (facts.Exists && facts.Kind != PathKind.File)
        {
            problem = $"The settings lock file {shown} is {FileFacts.Describe(facts.Kind)}, not a plain file; remove it and start again.";
            return LockOutcome.Refused;
        }

        if (!FileFacts.Native.Available)
        {
            // Windows: a share mode of none is an exclusive lock for as long as the handle is open.
            try
            {
                held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return LockOutcome.Held;
            }
            catch (UnauthorizedAccessException)
            {
                problem = "permission denied";
                return LockOutcome.CannotWrite;
            }
            catch (IOException)
            {
                return LockOutcome.InUse;
            }
        }

        // Opened without following a link (one planted since the look above fails here too), created owner-only.
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var handle = FileFacts.Native.Open(lockPath, FileFacts.Native.ReadWrite | FileFacts.Native.Create | FileFacts.Native.NoFollow, ownerOnly, out var error);
        if (handle.IsInvalid && facts.Exists && error != FileFacts.Native.Loop)
            handle = FileFacts.Native.Open(lockPath, FileFacts.Native.ReadOnly | FileFacts.Native.NoFollow, 0, out error); // someone else's lock file: reading is enough to lock
        if (handle.IsInvalid)
        {
            if (error == FileFacts.Native.Loop)
            {
                problem = $"The settings lock file {shown} is a link, and Piper never follows a link there; remove it and start again.";
                return LockOutcome.Refused;
            }
            problem = DescribeError(error);
            return LockOutcome.CannotWrite;
        }
        if (FileFacts.Native.Look(handle).Kind != PathKind.File)
        {
            handle.Dispose();
            problem = $"The settings lock file {shown} is not a plain file; remove it and start again.";
            return LockOutcome.Refused;
        }
        var lockError = FileFacts.Native.LockExclusiveNow(handle);
        if (lockError == 0)
        {
            held = handle;
            return LockOutcome.Held;
        }
        handle.Dispose();
        if (lockError == FileFacts.Native.WouldBlock) return LockOutcome.InUse;
        problem = DescribeError(lockError);
        return LockOutcome.Unsupported;
    }

    private static string DescribeError(int portableError) => portableError switch
    {
        FileFacts.Native.AccessDenied or FileFacts.Native.NotPermitted => "permission denied",
        FileFacts.Native.ReadOnlyDisk => "the disk is read-only",
        FileFacts.Native.DiskFull => "the disk is full",
        FileFacts.Native.NoEntry or FileFacts.Native.NotFolder => "its folder does not exist",
        _ => $"system error {portableError - 0x10000}",
    };

    /// <summary>
    /// Creates, or checks, a folder only this user can enter: owned by this user, not a link, no
    /// rights for group or others. In the shared temp folder anyone could have made that name first.
    /// </summary>
    private static bool TryMakePrivateFolder(string folder, out string sentence)
    {
        sentence = "";
        var shown = Printable.Of(folder, 200);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var facts = FileFacts.Of(folder);
        if (!facts.Exists)
        {
            try
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, ownerOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                sentence = $"Piper could not create its settings folder {shown} ({FileSettingsStore.Reason(e)}); set HOME, or start it with --settings PATH.";
                return false;
            }
            facts = FileFacts.Of(folder);
        }
        if (facts.Kind == PathKind.Link)
        {
            sentence = $"Piper's settings folder {shown} is a link, which it never follows in the shared temporary folder; remove it, set HOME, or start Piper with --settings PATH.";
            return false;
        }
        if (facts.Kind != PathKind.Folder)
        {
            sentence = $"Piper's settings folder {shown} is {FileFacts.Describe(facts.Kind)}, not a folder; remove it, set HOME, or start Piper with --settings PATH.";
            return false;
        }
        if (facts.Owner is { } owner && FileFacts.CurrentUser is { } me && owner != me)
        {
            sentence = $"Piper's settings folder {shown} belongs to another user; remove it, set HOME, or start Piper with --settings PATH.";
            return false;
        }
        if (!OperatingSystem.IsWindows() && (facts.Mode & ~ownerOnly) != 0)
        {
            try
            {
                File.SetUnixFileMode(folder, ownerOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                sentence = $"Piper's settings folder {shown} is open to other users and could not be closed ({FileSettingsStore.Reason(e)}); set HOME, or start Piper with --settings PATH.";
                return false;
            }
        }
        return true;
    }
}
