/*
 * Pins down what callers may rely on from the two settings stores, and what the file-backed one
 * leaves on disk. Theories fed by StoreKinds run the same steps against the in-memory and the file
 * store, so the two can't drift apart in typing, null handling or refused floats. The remaining
 * tests work on the file store: they save through one instance, then open a second on the same
 * path, because only a fresh instance proves that the values reached the file. Log callbacks
 * either fail the test at once or collect lines to be counted.
 */
using System.Text;
using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case gets its own
    /// empty folder and may reuse the name settings.txt.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string> StoreKinds => new() { "memory", "file" };

    /// <summary>
    /// The file store's log callback fails the test, so a case passes only if loading and saving
    /// raise no warning.
    /// </summary>
    private ISettingsStore NewStore(string kind) => kind == "memory"
        ? new InMemorySettingsStore()
        : new FileSettingsStore(temp.File("settings.txt"), line => Assert.Fail($"unexpected log: {line}"));

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void A_key_holds_one_typed_value_and_other_types_read_as_the_default(string kind)
    {
        var store = NewStore(kind);
        Assert.False(store.HasKey("coins"));
        Assert.Equal(7, store.GetInt("coins", 7));

        store.SetInt("coins", 120);
        Assert.True(store.HasKey("coins"));
        Assert.Equal(120, store.GetInt("coins", 0));
        // No conversion between types: the stored 120 is not read as 120f, the caller's default
        // comes back instead.
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal("none", store.GetString("coins", "none"));

        // Writing another type replaces the value rather than keeping both.
        store.SetString("coins", "many");
        Assert.Equal("many", store.GetString("coins", ""));
        Assert.Equal(0, store.GetInt("coins", 0));

        store.SetFloat("coins", 2.5f);
        Assert.Equal(2.5f, store.GetFloat("coins", 0f));
        Assert.Equal("", store.GetString("coins", ""));

        // Keys are exact: no case folding, no trimming.
        Assert.False(store.HasKey("Coins"));
        Assert.False(store.HasKey("coins "));
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Null_keys_and_texts_are_refused_and_change_nothing(string kind)
    {
        var store = NewStore(kind);
        store.SetString("name", "Анна");
        // Assert.Throws accepts the exact exception type only, so a different argument exception
        // would fail here.
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("name", null!));
        Assert.Equal("Анна", store.GetString("name", ""));
    }

    /// <summary>
    /// Each text strains some part of the format: tabs separate fields, newlines end records, the
    /// backslash starts an escape, and several entries imitate the header, a record or the closing
    /// line. Lone surrogates have no valid UTF-8 form, so they survive only if escaped.
    /// </summary>
    public static readonly string[] AwkwardTexts =
    [
        "",
        "Привет, мир! Ёжик",
        "tab\there",
        "line one\nline two\r\nline three\r",
        @"back\slash \t \n \\ \u0041",
        "\\",
        "  spaced  ",
        "\u0001\u001f\u007f\u0085 controls",
        "😀 pair and lone \ud800 high and \udc00 low",
        "end",
        "piper-settings 1",
        "int\tkey\t5\nend\n",
        "\ufeffmark",
    ];

    /// <summary>
    /// Values where short or rounded printing would lose bits: 1e-40f is subnormal, float.Epsilon
    /// is the smallest positive value, and 16777217f is already rounded to 16777216 because a float
    /// holds 24 significant bits.
    /// </summary>
    public static readonly float[] AwkwardFloats =
    [
        0f, -0f, 0.1f, -1.5f, 1f / 3f, float.Epsilon, 1e-40f, float.MaxValue, float.MinValue, 16777217f, 3.1415927f,
    ];

    public static readonly int[] AwkwardInts = [0, -1, 1, int.MinValue, int.MaxValue, 1_000_000];

    [Fact]
    public void Every_value_and_key_survives_a_reload_exactly()
    {
        var path = temp.File("settings.txt");
        var logs = new List<string>();
        var store = new FileSettingsStore(path, logs.Add);
        for (var i = 0; i < AwkwardTexts.Length; i++)
        {
            store.SetString("text " + i, AwkwardTexts[i]);
            // The prefix keeps these keys apart from the "text 0" series, and the loop index as
            // value shows which key was mixed up if two collide.
            store.SetInt("key:" + AwkwardTexts[i], i); // the awkward strings as keys too
        }
        for (var i = 0; i < AwkwardFloats.Length; i++) store.SetFloat("float " + i, AwkwardFloats[i]);
        for (var i = 0; i < AwkwardInts.Length; i++) store.SetInt("int " + i, AwkwardInts[i]);

        var reloaded = new FileSettingsStore(path, logs.Add);
        // Both stores log to this list, so one check covers the saves and the reload.
        Assert.Empty(logs);
        for (var i = 0; i < AwkwardTexts.Length; i++)
        {
            // The default is not among the awkward texts, so a lost key can't pass as a match, not
            // even for the empty text.
            Assert.Equal(AwkwardTexts[i], reloaded.GetString("text " + i, "missing"));
            Assert.Equal(i, reloaded.GetInt("key:" + AwkwardTexts[i], -1));
        }
        for (var i = 0; i < AwkwardFloats.Length; i++)
        {
            // Bit-exact: -0 stays -0, subnormals keep their last bit.
            Assert.Equal(BitConverter.SingleToInt32Bits(AwkwardFloats[i]),
                BitConverter.SingleToInt32Bits(reloaded.GetFloat("float " + i, 99f)));
        }
        for (var i = 0; i < AwkwardInts.Length; i++) Assert.Equal(AwkwardInts[i], reloaded.GetInt("int " + i, 99));
        // The loops above would miss an extra key; comparing whole snapshots does not.
        Assert.Equal(Snapshot.Of(store), Snapshot.Of(reloaded));
    }

    [Fact]
    public void The_file_is_plain_text_a_person_can_read()
    {
        var path = temp.File("settings.txt");
        var store = new FileSettingsStore(path, line => Assert.Fail(line));
        store.SetString("name", "Анна\tи\nБорис\\");
        store.SetFloat("volume", 0.8f);
        store.SetInt("coins", -120);

        // Records come out in key order (coins, name, volume), not in the order they were set. The
        // tab, newline and backslash inside the name become two-character escapes, so the record
        // stays on one line.
        var expected = "piper-settings 1\n" +
                       "int\tcoins\t-120\n" +
                       "text\tname\tАнна\\tи\\nБорис\\\\\n" +
                       "float\tvolume\t0.8\n" +
                       "end\n";
        // The strict decoder throws on bytes that are not UTF-8 instead of quietly putting in
        // replacement characters.
        Assert.Equal(expected, File.ReadAllText(path, new UTF8Encoding(false, true)));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_hand_edited_file_with_windows_line_endings_and_a_byte_order_mark_loads()
    {
        var path = temp.File("settings.txt");
        // UTF8Encoding(true) writes the byte order mark. The leading plus and the exponent are
        // number forms a person may type, and the reader has to take them too.
        File.WriteAllText(path, "piper-settings 1\r\nint\tcoins\t+7\r\nfloat\tvolume\t1e-3\r\nend\r\n", new UTF8Encoding(true));
        var store = new FileSettingsStore(path, line => Assert.Fail(line));
        Assert.Equal(7, store.GetInt("coins", 0));
        Assert.Equal(0.001f, store.GetFloat("volume", 0f));
    }

    [Fact]
    public void The_folder_is_created_on_the_first_save()
    {
        var path = Path.Combine(temp.Path, "deep", "er", "settings.txt");
        var store = new FileSettingsStore(path, line => Assert.Fail(line));
        // Opening a store must leave the disk alone; the two missing folder levels appear only
        // with the first set.
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "deep")));
        store.SetInt("level", 3);
        Assert.Equal(3, new FileSettingsStore(path, line => Assert.Fail(line)).GetInt("level", 0));
    }

    [Fact]
    public void Setting_the_value_a_key_already_holds_writes_nothing_but_minus_zero_is_a_change()
    {
        var fs = new FaultyFileSystem();
        var store = new FileSettingsStore(Path.Combine(temp.Path, "settings.txt"), line => Assert.Fail(line), fs, FixedClock.LeapDay);
        store.SetFloat("volume", 0f);
        var afterFirst = fs.operations;
        store.SetFloat("volume", 0f);
        Assert.Equal(afterFirst, fs.operations);
        // 0f == -0f is true in C#, so comparing with == would skip this write and lose the sign on
        // the next load.
        store.SetFloat("volume", -0f);
        Assert.True(fs.operations > afterFirst);
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Floats_the_file_could_not_hold_are_refused_and_change_nothing(string kind)
    {
        // Written, NaN or infinity would make the next start find a damaged file.
        var store = NewStore(kind);
        store.SetFloat("volume", 0.5f);
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("volume", bad));
        Assert.Equal(0.5f, store.GetFloat("volume", 0f));
        // A count of 1 shows that the three refused calls were not recorded as writes. For the
        // file store, a second instance on the path NewStore used shows that the disk still holds
        // 0.5.
        if (store is InMemorySettingsStore memory) Assert.Equal(1, memory.WriteCount);
        else Assert.Equal(0.5f, new FileSettingsStore(temp.File("settings.txt"), line => Assert.Fail(line)).GetFloat("volume", 0f));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_warns_once_and_saves_again_once_it_is_fixed()
    {
        // A file where the folder should be defeats even root, unlike permission bits.
        var blocker = temp.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "settings.txt");
        var logs = new List<string>();
        var store = new FileSettingsStore(path, logs.Add);

        store.SetInt("coins", 5);
        store.SetString("name", "Анна");
        store.SetInt("coins", 6);

        Assert.Equal(6, store.GetInt("coins", 0));
        Assert.Equal("Анна", store.GetString("name", ""));
        // Three saves failed but one line was logged, so a game that saves often doesn't flood its
        // log.
        var line = Assert.Single(logs);
        Assert.Contains("kept only in memory", line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        File.Delete(blocker);
        // One successful save must write the whole set, not just the changed key: the name was set
        // while saving was impossible, yet the reload below finds it.
        store.SetInt("coins", 7);
        var reloaded = new FileSettingsStore(path, logs.Add);
        Assert.Equal(7, reloaded.GetInt("coins", 0));
        Assert.Equal("Анна", reloaded.GetString("name", ""));
        // Still the single early warning: neither the recovery nor the reload added a line.
        Assert.Single(logs);
    }

    [Fact]
    public void A_path_that_names_a_folder_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new FileSettingsStore("", _ => { }));
        // A trailing separator leaves no file name to write to, so it is refused at construction
        // rather than at the first save.
        Assert.Throws<ArgumentException>(() => new FileSettingsStore(temp.Path + Path.DirectorySeparatorChar, _ => { }));
        Assert.Throws<ArgumentNullException>(() => new FileSettingsStore(temp.File("s.txt"), null!));
    }
}
