using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

/// <summary>Thrown when the simulated process dies; the store must not catch it.</summary>
internal sealed class ProcessDied(string where) : Exception($"process died during {where}");

public enum Fault
{
    /// <summary>The operation throws IOException and the program carries on.</summary>
    IoError,
    /// <summary>The process dies during the operation; nothing runs afterwards.</summary>
    Crash,
    /// <summary>The machine loses power during the operation: bytes not yet flushed are lost too.</summary>
    PowerCut,
}

/// <summary>
/// An in-memory file system that counts operations and fails the chosen one. Each file
/// remembers what has reached the device (flushed) apart from what the process has written,
/// and the folders remember which names have reached it: a new name, a rename or a deletion
/// is durable only once its folder is flushed, as on the file systems that need the flush.
/// A power cut drops whatever was never flushed, names and bytes alike.
/// </summary>
internal sealed class FaultyFileSystem : IStoreFileSystem
{
    private sealed class Node
    {
        public byte[] bytes = [];
        public byte[] durable = [];
        public bool readOnly;
    }

    private readonly Dictionary<string, Node> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> durableNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> folders = new(StringComparer.Ordinal);

    public int operations;
    public int failAt;
    public Fault fault;
    public bool dead;
    public readonly List<string> trace = new();

    /// <summary>Puts a file in place as if it had been there, flushed, before the run.</summary>
    public void Seed(string path, byte[] bytes, bool readOnly = false)
    {
        AddFolder(Path.GetDirectoryName(path)!);
        var node = new Node { bytes = bytes.ToArray(), durable = bytes.ToArray(), readOnly = readOnly };
        files[path] = node;
        durableNames[path] = node;
    }

    public byte[]? Contents(string path) => files.TryGetValue(path, out var node) ? node.bytes : null;

    public IEnumerable<string> Paths => files.Keys;

    /// <summary>After a crash: the machine comes back (after a power cut, only flushed names and bytes survive).</summary>
    public void Restart()
    {
        if (dead && fault == Fault.PowerCut)
        {
            files.Clear();
            foreach (var (path, node) in durableNames)
            {
                node.bytes = node.durable.ToArray();
                files[path] = node;
            }
        }
        dead = false;
        failAt = 0;
    }

    public bool Exists(string path)
    {
        // An injected error looks like "nothing there", as a failed look-up does.
        if (Hit("exists " + path)) return false;
        return files.ContainsKey(path) || folders.Contains(path);
    }

    public FileFacts Inspect(string path, out string target)
    {
        target = path;
        if (Hit("inspect " + path)) return new FileFacts(PathKind.Unknown, 0, false, 0, null);
        if (folders.Contains(path)) return new FileFacts(PathKind.Folder, 0, false, 0, null);
        return files.TryGetValue(path, out var node)
            ? new FileFacts(PathKind.File, node.bytes.Length, node.readOnly, 0, null)
            : default;
    }

    public byte[] ReadStart(string path, int limit)
    {
        if (Hit("read " + path)) throw new IOException("injected read error");
        if (!folders.Contains(Path.GetDirectoryName(path)!)) throw new DirectoryNotFoundException(path);
        if (!files.TryGetValue(path, out var node)) throw new FileNotFoundException(path);
        return node.bytes.Take(limit + 1).ToArray();
    }

    public void CreateDirectory(string path)
    {
        if (Hit("mkdir " + path)) throw new IOException("injected mkdir error");
        AddFolder(path);
    }

    public IStoreFile CreateNew(string path, UnixFileMode? mode)
    {
        if (Hit("create " + path)) throw new IOException("injected create error");
        RequireFolder(path);
        if (files.ContainsKey(path)) throw new IOException($"{path} exists");
        var node = new Node();
        files[path] = node;
        return new File(this, path, node);
    }

    public void Replace(string source, string destination)
    {
        if (Hit($"replace {source} -> {destination}")) throw new IOException("injected rename error");
        if (!files.Remove(source, out var node)) throw new FileNotFoundException(source);
        files[destination] = node;
    }

    public void MoveAside(string source, string destination)
    {
        if (Hit($"move {source} -> {destination}")) throw new IOException("injected move error");
        if (files.ContainsKey(destination)) throw new IOException($"{destination} exists");
        if (!files.Remove(source, out var node)) throw new FileNotFoundException(source);
        files[destination] = node;
    }

    public void Delete(string path)
    {
        if (Hit("delete " + path)) throw new IOException("injected delete error");
        files.Remove(path);
    }

    public void FlushFolder(string path)
    {
        if (Hit("flush-folder " + path)) throw new IOException("injected folder flush error");
        foreach (var name in durableNames.Keys.Where(p => Path.GetDirectoryName(p) == path).ToList()) durableNames.Remove(name);
        foreach (var (name, node) in files.Where(f => Path.GetDirectoryName(f.Key) == path)) durableNames[name] = node;
    }

    public IEnumerable<string> EntriesStartingWith(string folder, string prefix) =>
        files.Keys.Where(p => Path.GetDirectoryName(p) == folder && Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>Counts one operation; true when it is the one that should fail with an IO error.</summary>
    private bool Hit(string what)
    {
        if (dead) throw new InvalidOperationException($"a dead process ran {what}");
        operations++;
        trace.Add(what);
        if (operations != failAt) return false;
        if (fault == Fault.IoError) return true;
        dead = true;
        throw new ProcessDied(what);
    }

    private void AddFolder(string path)
    {
        for (var p = path; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p)) folders.Add(p);
    }

    private void RequireFolder(string path)
    {
        if (!folders.Contains(Path.GetDirectoryName(path)!)) throw new DirectoryNotFoundException(path);
    }

    private sealed class File(FaultyFileSystem fs, string path, Node node) : IStoreFile
    {
        public void Write(byte[] bytes)
        {
            var fail = false;
            try
            {
                fail = fs.Hit("write " + path);
            }
            catch (ProcessDied)
            {
                // Died part-way: the first half made it into the OS.
                node.bytes = [.. node.bytes, .. bytes.AsSpan(0, bytes.Length / 2)];
                throw;
            }
            if (fail)
            {
                node.bytes = [.. node.bytes, .. bytes.AsSpan(0, bytes.Length / 2)];
                throw new IOException("injected write error (disk full)");
            }
            node.bytes = [.. node.bytes, .. bytes];
        }

        public void FlushToDevice()
        {
            if (fs.Hit("flush " + path)) throw new IOException("injected flush error");
            node.durable = node.bytes.ToArray();
        }

        public void Dispose()
        {
            // The runtime closes handles of a dying process; closing itself is not a fault point here.
            if (fs.dead) return;
            if (fs.Hit("close " + path)) throw new IOException("injected close error");
        }
    }
}
