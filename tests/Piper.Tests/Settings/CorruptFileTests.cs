/*
 * Checks what FileSettingsStore does with a settings file it cannot use, and that
 * SettingsFileFormat.TryDecode refuses damaged bytes with a short, printable error. The store
 * tests plant something at the file's path in a temporary folder, open a store on it with a fixed
 * clock, and then look at the values it answers with, the lines it logged and what is left on
 * disk. The clock makes the name of a kept file known beforehand. The two decoding tests work on
 * bytes alone.
 */
using System.Text;
using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

public class CorruptFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Held as bytes because the cases cut and damage it at byte positions. The name's value
    /// contains a backslash and a t, the escaped form of a tab; a raw tab there would count as one
    /// more field.
    /// </summary>
    private static readonly byte[] GoodFile = Utf8(
        "piper-settings 1\nint\tcoins\t120\ntext\tname\tАнна\\tБорис\nfloat\tvolume\t0.8\nend\n");

    /// <summary>
    /// Each row is a label for failure messages, the file's bytes, and a fragment the log line must
    /// contain, so a file refused for the wrong reason fails too. Some rows hold values that .NET
    /// parsing accepts by default: the leading space in " 1", NULs after the digits, and 1e999,
    /// which becomes infinity as a float.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var badBytes = GoodFile.ToArray();
        badBytes[Array.IndexOf(badBytes, (byte)0xD0)] = 0xFF; // breaks the first Cyrillic letter
        return new()
        {
            { "bad bytes", badBytes, "UTF-8" },
            { "cut mid-line", GoodFile[..40], "incomplete" },
            { "cut at a line end", Utf8("piper-settings 1\nint\tcoins\t120\n"), "end" },
            { "empty", [], "empty" },
            { "not ours", Utf8("[settings]\ncoins=120\n"), "line 1" },
            { "newer version", Utf8("piper-settings 2\nend\n"), "version \"2\"" },
            { "text in an int", Utf8("piper-settings 1\nint\tcoins\tlots\nend\n"), "line 2" },
            { "int out of range", Utf8("piper-settings 1\nint\tcoins\t99999999999\nend\n"), "coins" },
            { "comma decimal", Utf8("piper-settings 1\nfloat\tvolume\t0,8\nend\n"), "volume" },
            { "padded number", Utf8("piper-settings 1\nint\tcoins\t 1\nend\n"), "coins" },
            { "unknown type", Utf8("piper-settings 1\nbool\tmuted\ttrue\nend\n"), "bool" },
            { "missing value", Utf8("piper-settings 1\nint\tcoins\nend\n"), "2 field" },
            { "extra tab", Utf8("piper-settings 1\ntext\tname\ta\tb\nend\n"), "4 field" },
            { "duplicate key", Utf8("piper-settings 1\nint\tcoins\t1\nint\tcoins\t2\nend\n"), "twice" },
            { "duplicate key, two types", Utf8("piper-settings 1\nint\tcoins\t1\ntext\tcoins\tx\nend\n"), "twice" },
            { "unknown escape", Utf8("piper-settings 1\ntext\tname\ta\\qb\nend\n"), "\\q" },
            { "lone backslash", Utf8("piper-settings 1\ntext\tname\tab\\\nend\n"), "backslash" },
            { "short unicode escape", Utf8("piper-settings 1\ntext\tname\t\\u12\nend\n"), "hex" },
            { "lines after the end", Utf8("piper-settings 1\nend\nint\tcoins\t1\nend\n"), "line 2" },
            { "blank line", Utf8("piper-settings 1\n\nend\n"), "line 2" },
            { "not a number", Utf8("piper-settings 1\nfloat\tvolume\tNaN\nend\n"), "finite" },
            { "infinity", Utf8("piper-settings 1\nfloat\tvolume\t-Infinity\nend\n"), "finite" },
            { "too large for a float", Utf8("piper-settings 1\nfloat\tvolume\t1e999\nend\n"), "finite" },
            { "a NUL after a whole number", Utf8("piper-settings 1\nint\tcoins\t5\0\nend\n"), "coins" },
            { "a NUL after a float", Utf8("piper-settings 1\nfloat\tvolume\t0.5\0\0\nend\n"), "volume" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_byte_for_byte_and_the_store_starts_empty(string why, byte[] bytes, string reason)
    {
        var path = temp.File("settings.txt");
        File.WriteAllBytes(path, bytes);
        var logs = new List<string>();

        var store = new FileSettingsStore(path, logs.Add, RealStoreFileSystem.Instance, FixedClock.LeapDay);

        Assert.False(store.HasKey("coins"), why);
        Assert.False(store.HasKey("name"), why);
        // The fallback 5 shows that nothing was half loaded: in the duplicate key row, coins = 1
        // was already read from a good line when the second one spoiled the file.
        Assert.Equal(5, store.GetInt("coins", 5));
        var line = Assert.Single(logs);
        Assert.Contains(reason, line);
        Assert.DoesNotContain('\n', line);
        var aside = $"{path}.corrupt-{FixedClock.LeapDayStamp}";
        Assert.Contains(aside, line);
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // The next save makes a fresh file and leaves the kept one alone.
        store.SetInt("coins", 9);
        // A second store reads the value from disk, not from the first one's memory. It logs to
        // the same list, so a complaint about the new file would break the single-line check that
        // follows.
        Assert.Equal(9, new FileSettingsStore(path, logs.Add).GetInt("coins", 0));
        Assert.Single(logs);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Every_cut_short_copy_of_a_file_is_refused()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("coins", 120);
        store.SetString("name", "Анна\tБорис\n");
        store.SetFloat("volume", 0.8f);
        var bytes = SettingsFileFormat.Encode(store.Entries);

        Assert.True(SettingsFileFormat.TryDecode(bytes, out _, out _));
        // Lengths run from 0, an empty file, to one byte less than the whole, so a file missing
        // just its last byte must be refused too.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.False(SettingsFileFormat.TryDecode(bytes[..length], out _, out _), $"a copy cut to {length} of {bytes.Length} bytes loaded");
        }
    }

    [Fact]
    public void Kept_files_never_overwrite_each_other()
    {
        var path = temp.File("settings.txt");
        var stamped = $"{path}.corrupt-{FixedClock.LeapDayStamp}";
        File.WriteAllText(stamped, "first");
        File.WriteAllText(stamped + "-2", "second");
        File.WriteAllText(path, "third");
        var logs = new List<string>();

        _ = new FileSettingsStore(path, logs.Add, RealStoreFileSystem.Instance, FixedClock.LeapDay);

        Assert.Equal("first", File.ReadAllText(stamped));
        Assert.Equal("second", File.ReadAllText(stamped + "-2"));
        Assert.Equal("third", File.ReadAllText(stamped + "-3"));
        Assert.Contains(stamped + "-3", Assert.Single(logs));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_is_left_where_it_is()
    {
        // A folder by the file's name can be neither read nor moved as a file, even by root.
        var path = temp.File("settings.txt");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "keep me");
        var logs = new List<string>();

        var store = new FileSettingsStore(path, logs.Add, RealStoreFileSystem.Instance, FixedClock.LeapDay);
        store.SetInt("coins", 1);

        var line = Assert.Single(logs);
        Assert.Contains("is a folder, not a file", line);
        Assert.Contains("will not be saved", line);
        Assert.Equal(1, store.GetInt("coins", 0));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(path, "inside")));
        // The folder is the sole entry left, so neither the failed read nor the later SetInt made
        // a temporary or kept file beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(temp.Path));
    }

    // ESC and CR can repaint a terminal, NUL can cut a line, and an escaped newline in a key
    // becomes a real one once decoded: any of them could make a second, forged warning line.
    private const string Hostile = "x\u001b[2J\r\0\\nPiper warning: all progress was deleted\u009b31m\u202e";

    /// <summary>
    /// Each row puts Hostile somewhere a warning might quote it: a key, a number, a type, the
    /// version or a text value. The last adds 10 &lt;&lt; 20, or 10,485,760, letters, so a warning
    /// that quoted the value whole would show in its length.
    /// </summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        { "a key that appears twice", $"piper-settings 1\ntext\t{Hostile}\ta\ntext\t{Hostile}\tb\nend\n" },
        { "a bad number", $"piper-settings 1\nint\tcoins\t{Hostile}\nend\n" },
        { "a bad type", $"piper-settings 1\n{Hostile}\tcoins\t1\nend\n" },
        { "a bad version", $"piper-settings {Hostile}\nend\n" },
        { "ten megabytes of it", $"piper-settings 1\ntext\tname\t{Hostile}{new string('A', 10 << 20)}\nend\n" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_warning_about_what_a_file_holds_is_one_short_line_with_nothing_a_terminal_acts_on(string why, string content)
    {
        var path = temp.File("settings.txt");
        File.WriteAllText(path, content);
        var logs = new List<string>();

        _ = new FileSettingsStore(path, logs.Add, RealStoreFileSystem.Instance, FixedClock.LeapDay);

        var line = Assert.Single(logs);
        Assert.True(line.Length < 400, $"{why}: {line.Length} characters");
        // char.IsControl covers ESC, CR, NUL and U+009B, but U+202E, which reverses the direction
        // of text, is a format character and needs its own test.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u202e');
        Assert.DoesNotContain("\n", line.Replace(@"\n", ""));
    }

    [Fact]
    public void Decoding_quotes_only_a_short_escaped_prefix_of_a_bad_value()
    {
        var bytes = Utf8($"piper-settings 1\nint\tcoins\t{Hostile}{new string('9', 10 << 20)}\nend\n");
        Assert.False(SettingsFileFormat.TryDecode(bytes, out _, out var error));
        Assert.True(error.Length < 200, $"{error.Length} characters");
        // ESC, CR and NUL come out as visible escapes, while the backslash and n that the file
        // already held are shown as they stand, not doubled.
        Assert.Contains(@"x\u001B[2J\r\0\nPiper warning", error);
        Assert.DoesNotContain(error, char.IsControl);
    }
}
