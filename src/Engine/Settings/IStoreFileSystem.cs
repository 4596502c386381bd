namespace Piper.Engine.Settings;

/// <summary>
/// The few file operations the settings store performs, so tests can make any one of them fail.
/// Failures surface as IOException or UnauthorizedAccessException, as System.IO reports them.
/// </summary>
internal interface IStoreFileSystem
{
    bool FileExists(string path);

    /// <summary>Throws FileNotFoundException or DirectoryNotFoundException when there is no file.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates the folder and its parents; nothing happens when it exists.</summary>
    void CreateDirectory(string path);

    /// <summary>Creates or truncates a file and opens it for writing.</summary>
    IStoreFile CreateTemp(string path);

    /// <summary>Renames source onto destination, replacing destination in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames source to destination; fails when destination exists.</summary>
    void MoveAside(string source, string destination);

    void Delete(string path);
}

internal interface IStoreFile : IDisposable
{
    void Write(byte[] bytes);

    /// <summary>Returns once the written bytes are on the storage device, not just in a cache.</summary>
    void FlushToDevice();
}

internal sealed class RealStoreFileSystem : IStoreFileSystem
{
    public static readonly RealStoreFileSystem instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IStoreFile CreateTemp(string path) =>
        new RealFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None));

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    private sealed class RealFile(FileStream stream) : IStoreFile
    {
        public void Write(byte[] bytes) => stream.Write(bytes);

        public void FlushToDevice() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }
}
