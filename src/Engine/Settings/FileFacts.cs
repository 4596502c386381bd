using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Piper.Engine.Settings;

public enum PathKind
{
    Missing,
    File,
    Folder,
    Link,
    Pipe,
    Socket,
    Device,
    /// <summary>Something is there but it could not be looked at (no search right on a parent, say).</summary>
    Unknown,
}

/// <summary>
/// What is at a path, found without opening it: opening a FIFO waits for a writer, reading a
/// device may never end, so the kind must be known before anything is opened.
/// </summary>
public readonly record struct FileFacts(PathKind Kind, long Size, bool ReadOnly, UnixFileMode Mode, uint? Owner)
{
    public bool Exists => Kind != PathKind.Missing;

    /// <summary>The path itself, a final link not followed (lstat).</summary>
    public static FileFacts Of(string path) => Native.Available ? Native.Look(path, followLinks: false) : Managed(path, followLinks: false);

    /// <summary>What a link at the path leads to, or the path itself when it is no link (stat).</summary>
    public static FileFacts Through(string path) => Native.Available ? Native.Look(path, followLinks: true) : Managed(path, followLinks: true);

    /// <summary>"a folder", "a named pipe (FIFO)": what the kind is called in a message.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.File => "a file",
        PathKind.Folder => "a folder",
        PathKind.Link => "a link",
        PathKind.Pipe => "a named pipe (FIFO)",
        PathKind.Socket => "a socket",
        PathKind.Device => "a device",
        PathKind.Missing => "missing",
        _ => "something that cannot be looked at",
    };

    /// <summary>The effective user id on Unix-likes; null where there is none (Windows) or it cannot be had.</summary>
    public static uint? CurrentUser => Native.Available ? Native.EffectiveUser() : null;

    private static FileFacts Managed(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (!info.Exists) return info.LinkTarget is not null && !followLinks ? new FileFacts(PathKind.Link, 0, false, 0, null) : default;
            if (!followLinks && info.LinkTarget is not null) return new FileFacts(PathKind.Link, 0, false, 0, null);
            if (info is DirectoryInfo) return new FileFacts(PathKind.Folder, 0, false, 0, null);
            var file = (FileInfo)info;
            return new FileFacts(PathKind.File, file.Length, file.IsReadOnly, 0, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileFacts(PathKind.Unknown, 0, false, 0, null);
        }
    }

    /// <summary>
    /// The runtime's own portable layer (System.Native): the same file-status layout and constants
    /// on every Unix-like and processor, where the C library's struct stat differs on each.
    /// </summary>
    internal static class Native
    {
        private const string Library = "libSystem.Native";

        public static readonly bool Available = !OperatingSystem.IsWindows() && Probe();

        // Error numbers as the portable layer reports them after ConvertErrorPlatformToPal.
        public const int AccessDenied = 0x10002;
        public const int WouldBlock = 0x10006;
        public const int DiskFull = 0x10034;
        public const int NotPermitted = 0x10042;
        public const int ReadOnlyDisk = 0x10048;
        public const int Exists = 0x10014;
        public const int Loop = 0x10020;
        public const int NoEntry = 0x1002D;
        public const int NotFolder = 0x10039;

        private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Directory = 0x4000,
            BlockDevice = 0x6000, Regular = 0x8000, SymLink = 0xA000, UnixSocket = 0xC000;

        // Open flags of the portable layer; its header fixes these values for good.
        public const int ReadOnly = 0x0, ReadWrite = 0x2, CloseOnExec = 0x10, Create = 0x20, NoFollow = 0x200;
        public const int LockExclusive = 2, LockNoWait = 4;

        // Only the leading members are read; the size leaves room for those the runtime adds at the end.
        [StructLayout(LayoutKind.Sequential, Size = 512)]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Named as the runtime's native status record names them.")]
        private struct Status
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
        }

        [DllImport(Library, EntryPoint = "SystemNative_Stat", SetLastError = true)]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

        [DllImport(Library, EntryPoint = "SystemNative_LStat", SetLastError = true)]
        private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

        [DllImport(Library, EntryPoint = "SystemNative_FStat", SetLastError = true)]
        private static extern int FStat(SafeFileHandle file, out Status status);

        [DllImport(Library, EntryPoint = "SystemNative_Open", SetLastError = true)]
        private static extern nint OpenRaw([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport(Library, EntryPoint = "SystemNative_FSync", SetLastError = true)]
        private static extern int FSync(SafeFileHandle file);

        [DllImport(Library, EntryPoint = "SystemNative_FLock", SetLastError = true)]
        private static extern int FLock(SafeFileHandle file, int operation);

        [DllImport(Library, EntryPoint = "SystemNative_GetEUid")]
        private static extern uint GetEUid();

        [DllImport(Library, EntryPoint = "SystemNative_ConvertErrorPlatformToPal")]
        private static extern int ToPortable(int platformError);

        private static bool Probe()
        {
            try
            {
                return LStat("/", out var root) == 0 && (root.Mode & TypeMask) == Directory;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return false;
            }
        }

        public static int LastError() => ToPortable(Marshal.GetLastPInvokeError());

        public static uint EffectiveUser() => GetEUid();

        public static FileFacts Look(string path, bool followLinks)
        {
            var result = followLinks ? Stat(path, out var status) : LStat(path, out status);
            if (result != 0)
                return LastError() is NoEntry or NotFolder ? default : new FileFacts(PathKind.Unknown, 0, false, 0, null);
            return FromStatus(status);
        }

        public static FileFacts Look(SafeFileHandle file) =>
            FStat(file, out var status) == 0 ? FromStatus(status) : new FileFacts(PathKind.Unknown, 0, false, 0, null);

        private static FileFacts FromStatus(in Status status)
        {
            var kind = (status.Mode & TypeMask) switch
            {
                Regular => PathKind.File,
                Directory => PathKind.Folder,
                SymLink => PathKind.Link,
                Fifo => PathKind.Pipe,
                UnixSocket => PathKind.Socket,
                CharDevice or BlockDevice => PathKind.Device,
                _ => PathKind.Unknown,
            };
            var mode = (UnixFileMode)(status.Mode & 0xFFF);
            return new FileFacts(kind, status.Size, (mode & UnixFileMode.UserWrite) == 0, mode, status.Uid);
        }

        /// <summary>Opens with the portable layer's flags; an invalid handle and the error number on failure.</summary>
        public static SafeFileHandle Open(string path, int flags, UnixFileMode mode, out int error)
        {
            var fd = OpenRaw(path, flags | CloseOnExec, (int)mode);
            error = fd < 0 ? LastError() : 0;
            return new SafeFileHandle(fd, ownsHandle: fd >= 0);
        }

        /// <summary>0, or the error number: WouldBlock when another holder has it.</summary>
        public static int LockExclusiveNow(SafeFileHandle file) => FLock(file, LockExclusive | LockNoWait) == 0 ? 0 : LastError();

        /// <summary>Makes a rename or a new name in the folder durable; false where the system cannot.</summary>
        public static bool FlushFolder(string folder)
        {
            using var handle = Open(folder, ReadOnly, 0, out _);
            return !handle.IsInvalid && FSync(handle) == 0;
        }
    }
}
