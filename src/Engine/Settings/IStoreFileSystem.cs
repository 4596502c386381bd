namespace Piper.Engine.Settings;

/// <summary>
/// The few file operations the settings store performs, so tests can make any one of them fail.
/// Failures surface as IOException or UnauthorizedAccessException, as System.IO reports them.
/// </summary>
internal interface IStoreFileSystem
{
    /// <summary>True when anything is at the path, a link included, even one that leads nowhere.</summary>
    bool Exists(string path);

    /// <summary>
    /// What the path leads to, looked at without opening it, and that final path: the path itself,
    /// or the file a link (or a chain of them) ends at. A link that leads nowhere it can be
    /// followed (a loop) is reported as <see cref="PathKind.Link"/>.
    /// </summary>
    FileFacts Inspect(string path, out string target);

    /// <summary>
    /// Up to limit + 1 bytes from the start of a plain file, so a caller can tell "larger than
    /// limit" without reading it all. Throws FileNotFoundException or DirectoryNotFoundException when there is no file.
    /// </summary>
    byte[] ReadStart(string path, int limit);

    /// <summary>Creates the folder and its parents; nothing happens when it exists.</summary>
    void CreateDirectory(string path);

    /// <summary>
    /// Creates a file that was not there and opens it for writing; fails when anything is at the
    /// path, a planted link included, so a link is never followed. Mode, when given, is applied to it.
    /// </summary>
    IStoreFile CreateNew(string path, UnixFileMode? mode);

    /// <summary>Renames source onto destination, replacing destination in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames source to destination; fails when destination exists.</summary>
    void MoveAside(string source, string destination);

    void Delete(string path);

    /// <summary>Makes the folder's entries (a rename just done) durable, where the system allows it.</summary>
    void FlushFolder(string path);

    /// <summary>Paths of the entries of a folder whose names start with prefix.</summary>
    IEnumerable<string> EntriesStartingWith(string folder, string prefix);
}

internal interface IStoreFile : IDisposable
{
    void Write(byte[] bytes);

    /// <summary>Returns once the written bytes are on the storage device, not just in a cache.</summary>
    void FlushToDevice();
}

internal sealed class RealStoreFileSystem : IStoreFileSystem
{
    public static readonly RealStoreFileSystem Instance = new();

    public bool Exists(string path) => FileFacts.Of(path).Exists;

    public FileFacts Inspect(string path, out string target)
    {
        target = path;
        var facts = FileFacts.Of(path);
        if (facts.Kind != PathKind.Link) return facts;
        FileSystemInfo? final;
        try
        {
            // From the full path: a bare file name would have its link resolved against the root.
            final = File.ResolveLinkTarget(Path.GetFullPath(path), returnFinalTarget: true);
        }
        catch (IOException)
        {
            return facts; // a loop, or too many links in a row
        }
        if (final is null) return facts;
        target = final.FullName;
        return FileFacts.Of(target);
    }

    public byte[] ReadStart(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var buffer = new byte[limit + 1];
        var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return read == buffer.Length ? buffer : buffer[..read];
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IStoreFile CreateNew(string path, UnixFileMode? mode)
    {
        // CreateNew is O_CREAT|O_EXCL: it fails on anything already there, and never follows a link.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            if (mode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, m);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return new RealFile(stream);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void FlushFolder(string path)
    {
        // Windows journals renames itself and has no way to flush a folder; elsewhere it is fsync on the folder.
        if (FileFacts.Native.Available) FileFacts.Native.FlushFolder(path.Length > 0 ? path : ".");
    }

    public IEnumerable<string> EntriesStartingWith(string folder, string prefix) =>
        // Filtered here rather than by a search pattern: a name may hold * or ? itself.
        Directory.EnumerateFileSystemEntries(folder.Length > 0 ? folder : ".")
            .Where(p => Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal))
            .Select(p => folder.Length > 0 ? p : Path.GetFileName(p))
            .ToList();

    private sealed class RealFile(FileStream stream) : IStoreFile
    {
        public void Write(byte[] bytes) => stream.Write(bytes);

        public void FlushToDevice() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }
}
