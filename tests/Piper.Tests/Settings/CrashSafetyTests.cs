/*
 * Checks that a save happens whole or not at all, by running one list of writes against the
 * in-memory FaultyFileSystem once per file operation. A clean run counts the operations; the main
 * test then repeats it with operation 1, 2, 3 and so on failing, restarts the file system and
 * opens a new store on what is left. The result is compared with an InMemorySettingsStore given
 * the same writes. The last test finds and fails just the move of a damaged file.
 */
using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

/// <summary>
/// For every file operation of a run, fail exactly that one (an IO error, the process dying,
/// or the power going) and check what a fresh start finds on disk.
/// </summary>
public class CrashSafetyTests
{
    private static readonly string StorePath = Path.Combine(Path.GetTempPath(), "never-touched", "piper", "settings.txt");

    /// <summary>
    /// The model replays a prefix of this list, so order matters. score is written twice as an int
    /// and then as a text, so a save must replace the old entry; a second entry under the same key
    /// would make the file unreadable at the next start.
    /// </summary>
    private static readonly Action<ISettingsStore>[] Writes =
    [
        s => s.SetInt("score", 10),
        s => s.SetString("name", "Анна\tи\nБорис"),
        s => s.SetFloat("volume", 0.25f),
        s => s.SetInt("score", 11),
        s => s.SetString("score", "now a text"),
        s => s.SetString("empty", ""),
        s => s.SetFloat("volume", -0f),
    ];

    /// <summary>
    /// No write touches kept, so it shows whether values that did not change are still carried into
    /// each new file.
    /// </summary>
    private static InMemorySettingsStore SeedValues()
    {
        var seed = new InMemorySettingsStore();
        seed.SetInt("score", 1);
        seed.SetString("name", "old");
        seed.SetFloat("kept", 2.5f);
        return seed;
    }

    private static readonly byte[] SeedFile = SettingsFileFormat.Encode(SeedValues().Entries);

    private static List<string> Expected(bool seeded, int writeCount)
    {
        var model = seeded ? SeedValues() : new InMemorySettingsStore();
        foreach (var write in Writes.Take(writeCount)) write(model);
        return Snapshot.Of(model);
    }

    private static int OperationsInACleanRun()
    {
        var fs = new FaultyFileSystem();
        fs.Seed(StorePath, SeedFile);
        var store = new FileSettingsStore(StorePath, line => Assert.Fail(line), fs, FixedClock.LeapDay);
        foreach (var write in Writes) write(store);
        // Read before the next line opens a second store, whose own operations would inflate the
        // count.
        var total = fs.operations;
        Assert.Equal(Expected(true, Writes.Length), Snapshot.Of(new FileSettingsStore(StorePath, line => Assert.Fail(line), fs, FixedClock.LeapDay)));
        return total;
    }

    [Theory]
    [InlineData(Fault.IoError)]
    [InlineData(Fault.Crash)]
    [InlineData(Fault.PowerCut)]
    public void Failing_any_single_file_operation_leaves_a_whole_file(Fault fault)
    {
        var total = OperationsInACleanRun();
        // With 7 writes this asks for at least 29 operations, so the loop below cannot pass by
        // testing next to nothing.
        Assert.True(total > Writes.Length * 4, "each save should take several operations");

        for (var k = 1; k <= total; k++)
        {
            var fs = new FaultyFileSystem { failAt = k, fault = fault };
            fs.Seed(StorePath, SeedFile);
            var logs = new List<string>();
            var completed = 0;
            var failedInWrite = -1;
            try
            {
                var store = new FileSettingsStore(StorePath, logs.Add, fs, FixedClock.LeapDay);
                foreach (var write in Writes)
                {
                    // Operation k still lies ahead, so it may fall in this write; the last index
                    // stored is the write it hit. It stays -1 when the fault struck while the
                    // store was being opened.
                    if (fs.operations < k) failedInWrite = completed;
                    write(store);
                    completed++;
                }
            }
            catch (ProcessDied)
            {
                // The process is gone; only what reached the file system counts.
            }
            var failed = fs.trace[k - 1];
            // Turns the fault off and, after a power cut, drops what was not flushed. Without it a
            // dead file system would throw at the new store's first operation.
            fs.Restart();

            var freshLogs = new List<string>();
            var fresh = new FileSettingsStore(StorePath, freshLogs.Add, fs, FixedClock.LeapDay);
            Assert.True(freshLogs.Count == 0, $"failing op {k} ({failed}) with {fault} left a bad file: {string.Join(" | ", freshLogs)}");
            var actual = Snapshot.Of(fresh);

            var aside = fs.Paths.Where(p => p.Contains(".corrupt-")).ToList();
            if (fault == Fault.IoError)
            {
                Assert.Equal(Writes.Length, completed);
                Assert.Empty(aside);
                Assert.DoesNotContain(fs.Paths, p => p.EndsWith(".tmp", StringComparison.Ordinal));
                if (failedInWrite < 0)
                {
                    // The file could not be looked at or read: it is left exactly as it was, and
                    // nothing is written over it, since it might hold progress we could not see.
                    Assert.True(logs.Count == 1, $"op {k} ({failed}): expected one log line, got {logs.Count}");
                    Assert.Equal(SeedFile, fs.Contents(StorePath));
                    Assert.Equal(Expected(true, 0), actual);
                }
                else if (failed.StartsWith("flush-folder ", StringComparison.Ordinal))
                {
                    // Where a folder cannot be flushed the save has still happened: nothing to say.
                    Assert.Empty(logs);
                    Assert.Equal(Expected(true, Writes.Length), actual);
                }
                else
                {
                    // The program carried on: a later save catches the file up with memory, so only
                    // a failure in the very last save leaves that one write out of the file.
                    var caughtUp = failedInWrite == Writes.Length - 1 ? Writes.Length - 1 : Writes.Length;
                    Assert.True(logs.Count == 1, $"op {k} ({failed}): expected one log line, got {logs.Count}");
                    Assert.Equal(Expected(true, caughtUp), actual);
                }
            }
            else
            {
                Assert.Empty(aside);
                // Dying in the third write leaves completed at 2, so the file may hold 2 writes or
                // 3, depending on how far the save had got. Fewer would mean that a finished write
                // was lost.
                var before = Expected(true, completed);
                var with = Expected(true, Math.Min(completed + 1, Writes.Length));
                Assert.True(actual.SequenceEqual(before) || actual.SequenceEqual(with),
                    $"op {k} ({failed}) with {fault} after {completed} completed writes left:\n{string.Join("\n", actual)}");
            }
        }
    }

    [Fact]
    public void A_file_that_cannot_be_set_aside_is_never_overwritten()
    {
        var probe = new FaultyFileSystem();
        var broken = "piper-settings 1\nint\tscore\tlots\nend\n"u8.ToArray();
        probe.Seed(StorePath, broken);
        _ = new FileSettingsStore(StorePath, _ => { }, probe, FixedClock.LeapDay);
        // FindIndex counts from 0 and failAt from 1. Both runs open the same file in the same way,
        // so the move has the same number in each; with no move the result is 0 and the next check
        // fails.
        var moveAt = probe.trace.FindIndex(op => op.StartsWith("move ")) + 1;
        Assert.True(moveAt > 0);

        var fs = new FaultyFileSystem { failAt = moveAt, fault = Fault.IoError };
        fs.Seed(StorePath, broken);
        var logs = new List<string>();
        var store = new FileSettingsStore(StorePath, logs.Add, fs, FixedClock.LeapDay);
        store.SetInt("score", 3);
        store.SetInt("score", 4);

        Assert.Equal(4, store.GetInt("score", 0));
        // One line covers the opening and both SetInt calls: a store that has given up saving does
        // not complain again at each write.
        var line = Assert.Single(logs);
        Assert.Contains("lots", line);
        Assert.Contains("will not be saved", line);
        Assert.Equal(broken, fs.Contents(StorePath));
        Assert.Equal([StorePath], fs.Paths);
    }
}
