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
/// so a power cut can drop whatever was never flushed. Renames are taken as durable.
/// </summary>
internal sealed class FaultyFileSystem : IStoreFileSystem
{
    private sealed class Node
    {
        public byte[] bytes = [];
        public byte[] durable = [];
    }

    private readonly Dictionary<string, Node> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> folders = new(StringComparer.Ordinal);

    public int operations;
    public int failAt;
    public Fault fault;
    public bool dead;
    public readonly List<string> trace = new();

    /// <summary>Puts a file in place as if it had been there, flushed, before the run.</summary>
    public void Seed(string path, byte[] bytes)
    {
        AddFolder(Path.GetDirectoryName(path)!);
        files[path] = new Node { bytes = bytes.ToArray(), durable = bytes.ToArray() };
    }

    public byte[]? Contents(string path) => files.TryGetValue(path, out var node) ? node.bytes : null;

    public IEnumerable<string> Paths => files.Keys;

    /// <summary>After a crash: the machine comes back (after a power cut, only flushed bytes survive).</summary>
    public void Restart()
    {
        if (dead && fault == Fault.PowerCut)
            foreach (var node in files.Values) node.bytes = node.durable.ToArray();
        dead = false;
        failAt = 0;
    }

    public bool FileExists(string path)
    {
        // File.Exists answers false rather than throwing, so an injected error looks like that too.
        if (Hit("exists " + path)) return false;
        return files.ContainsKey(path);
    }

    public byte[] ReadAllBytes(string path)
    {
        if (Hit("read " + path)) throw new IOException("injected read error");
        if (!folders.Contains(Path.GetDirectoryName(path)!)) throw new DirectoryNotFoundException(path);
        if (!files.TryGetValue(path, out var node)) throw new FileNotFoundException(path);
        return node.bytes.ToArray();
    }

    public void CreateDirectory(string path)
    {
        if (Hit("mkdir " + path)) throw new IOException("injected mkdir error");
        AddFolder(path);
    }

    public IStoreFile CreateTemp(string path)
    {
        if (Hit("create " + path)) throw new IOException("injected create error");
        RequireFolder(path);
        if (!files.TryGetValue(path, out var node)) files[path] = node = new Node();
        node.bytes = [];
        return new File(this, path, node);
    }

    public void Replace(string source, string destination)
    {
        if (Hit($"replace {source} -> {destination}")) throw new IOException("injected rename error");
        if (!files.Remove(source, out var node)) throw new FileNotFoundException(source);
        RequireFolder(destination);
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
