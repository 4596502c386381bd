/*
 * Exercises SettingsFile.TryOpen, which takes hold of a settings file for a run and gives either a
 * file with a working Store or a refusal with a sentence to show. Two helpers carry the tests:
 * Open demands success and hands over the file to be disposed, and Refused demands failure. Around
 * them the tests plant links, change file modes and make special files in a temporary folder, then
 * check what is on disk. UnixFactAttribute skips the facts that need such features on Windows, and
 * SpecialFiles makes the FIFO and the socket.
 */
using System.Text;
using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

/// <summary>A test that plants links and reads file modes, which only Unix-likes have.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Links, FIFOs and file modes are checked on Unix-likes.";
    }
}

/// <summary>Opening the settings file for a run: the lock, planted links, files that are not ours.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // the file-mode checks; the Unix facts skip there
public class SettingsFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private static readonly byte[] Ours = SettingsFileFormat.Encode([new("BestScore", SettingValue.Int(306))]);

    /// <summary>
    /// The caller must dispose the result, since the hold on the file lasts until then. With named
    /// true, a file that is not a settings file is refused; with false it is moved aside.
    /// privateFolder has the file's folder limited to its owner. If opening fails, the refusal and
    /// its sentence become the test's message.
    /// </summary>
    private static SettingsFile Open(string path, List<string> logs, bool named = true, bool privateFolder = false)
    {
        Assert.True(SettingsFile.TryOpen(path, named, privateFolder, logs.Add, out var file, out var refusal, out var sentence), $"{refusal}: {sentence}");
        return file!;
    }

    /// <summary>
    /// The empty log shows that the reason comes back through the returned sentence alone, not as a
    /// warning too.
    /// </summary>
    private static (SettingsRefusal refusal, string sentence) Refused(string path, bool named = true, bool privateFolder = false)
    {
        var logs = new List<string>();
        Assert.False(SettingsFile.TryOpen(path, named, privateFolder, logs.Add, out var file, out var refusal, out var sentence));
        Assert.Null(file);
        Assert.Empty(logs);
        Assert.DoesNotContain('\n', sentence);
        return (refusal, sentence);
    }

    [Fact]
    public void A_second_hold_on_the_same_file_is_refused_while_the_first_keeps_saving()
    {
        var path = temp.File("settings.txt");
        var logs = new List<string>();
        using (var first = Open(path, logs))
        {
            first.Store.SetInt("BestScore", 306);
            // The hold works within one process as well as between two, and the failed try must
            // not disturb the first holder, which goes on to save CountGames.
            var (refusal, sentence) = Refused(path);
            Assert.Equal(SettingsRefusal.InUse, refusal);
            Assert.StartsWith("Another copy of Piper is already using the settings file", sentence);
            first.Store.SetInt("CountGames", 2);
        }
        // Opening works again because the using block above released the hold. The two values show
        // that the saves before and after the refused try both reached the disk.
        using (var again = Open(path, logs))
        {
            Assert.Equal(306, again.Store.GetInt("BestScore", 0));
            Assert.Equal(2, again.Store.GetInt("CountGames", 0));
        }
        Assert.Empty(logs);
        // Another file is another lock.
        using var other = Open(temp.File("other.txt"), logs);
    }

    [UnixFact]
    public void Links_planted_where_a_save_goes_are_never_followed()
    {
        var victim = temp.File("victim");
        File.WriteAllText(victim, "someone else's file");
        var path = temp.File("settings.txt");
        File.WriteAllBytes(path, Ours);

        // The fixed temporary name older versions used: nothing is written through it, and it is cleared.
        File.CreateSymbolicLink(path + ".tmp", victim);
        var logs = new List<string>();
        using (var file = Open(path, logs))
        {
            file.Store.SetInt("BestScore", 400);
            Assert.Equal(400, new FileSettingsStore(path, logs.Add).GetInt("BestScore", 0));
        }
        Assert.Empty(logs);
        // LinkTarget is read from the link itself, so this catches a link left at the name
        // whatever it points to.
        Assert.False(File.Exists(path + ".tmp") || new FileInfo(path + ".tmp").LinkTarget is not null);

        // The lock file (left in place, empty, by the run above): refused in one sentence before anything is read or written.
        Assert.Equal(0, new FileInfo(path + SettingsFile.LockSuffix).Length);
        File.Delete(path + SettingsFile.LockSuffix);
        File.CreateSymbolicLink(path + SettingsFile.LockSuffix, victim);
        var before = File.ReadAllBytes(path);
        var (refusal, sentence) = Refused(path);
        Assert.Equal(SettingsRefusal.BadPath, refusal);
        Assert.Contains("is a link", sentence);
        Assert.Equal(before, File.ReadAllBytes(path));
        File.Delete(path + SettingsFile.LockSuffix);

        // The name a damaged file would be kept under: it takes the next name instead.
        File.WriteAllText(path, "piper-settings 1\nint\tBestScore\tlots\nend\n");
        File.CreateSymbolicLink($"{path}.corrupt-{FixedClock.LeapDayStamp}", victim);
        // The store is made directly because Open takes no clock, and the planted link has to sit
        // at the exact stamped name. logs is still empty here, so the one line found is this
        // warning.
        _ = new FileSettingsStore(path, logs.Add, RealStoreFileSystem.Instance, FixedClock.LeapDay);
        Assert.Contains($"{path}.corrupt-{FixedClock.LeapDayStamp}-2", Assert.Single(logs));

        Assert.Equal("someone else's file", File.ReadAllText(victim));
    }

    [UnixFact]
    public void A_settings_file_that_is_a_link_is_written_through_and_stays_a_link()
    {
        var real = Path.Combine(temp.Path, "dotfiles", "piper-settings.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllBytes(real, Ours);
        var path = temp.File("settings.txt");
        File.CreateSymbolicLink(path, real);

        var logs = new List<string>();
        using (var file = Open(path, logs))
        {
            Assert.Equal(306, file.Store.GetInt("BestScore", 0));
            file.Store.SetInt("BestScore", 307);
        }
        Assert.Empty(logs);
        // Renaming a new file over path would have replaced the link with a plain file, so the
        // save has to go to the link's target.
        Assert.Equal(real, new FileInfo(path).LinkTarget);
        Assert.Equal(307, new FileSettingsStore(real, logs.Add).GetInt("BestScore", 0));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp"));
    }

    [UnixFact]
    public void A_read_only_file_is_read_and_left_exactly_as_it_was()
    {
        var path = temp.File("settings.txt");
        File.WriteAllBytes(path, Ours);
        // Renaming over a file needs write permission on its folder, not on the file, so this mode
        // alone would not stop a save that works by renaming; the store has to look at the mode
        // and decline.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var logs = new List<string>();

        using (var file = Open(path, logs))
        {
            Assert.Equal(306, file.Store.GetInt("BestScore", 0));
            Assert.False(file.Store.SavesProgress);
            file.Store.SetInt("BestScore", 999);
            file.Store.SetInt("CountGames", 1);
            Assert.Equal(999, file.Store.GetInt("BestScore", 0)); // the game plays on with it in memory
        }

        Assert.Equal("Settings file " + path + " is read-only, so progress will not be saved.", Assert.Single(logs));
        Assert.Equal(Ours, File.ReadAllBytes(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }

    [UnixFact]
    public void A_save_keeps_the_file_s_own_rights()
    {
        var path = temp.File("settings.txt");
        File.WriteAllBytes(path, Ours);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A file renamed into place brings its own mode, so the old file's rights, here 0600, have
        // to be given to it or others might become able to read the settings.
        File.SetUnixFileMode(path, ownerOnly);
        using (var file = Open(path, []))
            file.Store.SetInt("BestScore", 1000);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// Each row is a file's content and how the refusal quotes its start. The first is cut to 24
    /// characters and an ellipsis; the second, 21 characters long, is shown whole with its newlines
    /// escaped. The last has the header's word but no version, which is not enough to count as a
    /// settings file.
    /// </summary>
    public static TheoryData<string, string> ForeignFiles => new()
    {
        { "# ~/.bashrc: executed by bash(1) for non-login shells.\nexport PATH=\"$HOME/bin:$PATH\"\n", "# ~/.bashrc: executed by…" },
        { "[settings]\ncoins=120\n", "[settings]\\ncoins=120\\n" },
        { "\u001b]0;pwned\u0007\r\0", "\\u001B]0;pwned\\u0007\\r\\0" },
        { "piper-settings", "piper-settings" },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_named_file_that_is_not_a_settings_file_is_refused_and_left_alone(string content, string shown)
    {
        var path = temp.File("not-settings");
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);

        var (refusal, sentence) = Refused(path);

        Assert.Equal(SettingsRefusal.BadPath, refusal);
        Assert.Equal($"{path} is not a Piper settings file (it begins \"{shown}\"), so Piper leaves it as it is; give a new file or a Piper settings file.", sentence);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The file is alone in its folder, so the refusal left no lock file behind.
        Assert.Equal([path], Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void The_default_file_in_the_game_s_own_folder_is_kept_aside_when_it_is_not_a_settings_file()
    {
        var path = temp.File("settings.txt");
        File.WriteAllText(path, "[settings]\ncoins=120\n");
        var logs = new List<string>();
        using (Open(path, logs, named: false)) { }
        Assert.Contains("kept it as", Assert.Single(logs));
        // Open takes no fixed clock, so the kept file is found by a pattern instead of an exact
        // name.
        Assert.Equal("[settings]\ncoins=120\n", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "settings.txt.corrupt-*"))));
    }

    [UnixFact]
    public void Without_a_home_the_file_goes_to_a_folder_of_this_user_alone_and_a_link_there_is_refused()
    {
        var user = SettingsPaths.CurrentUserTag();
        var folder = temp.File("piper-" + user);
        var path = Path.Combine(folder, SettingsPaths.FileName);
        var logs = new List<string>();

        // The folder does not exist yet, so opening has to make it, with mode 0700.
        using (var file = Open(path, logs, named: false, privateFolder: true))
            file.Store.SetInt("CountGames", 1);
        Assert.Empty(logs);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));

        // Opened up since: closed again before use.
        File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
        // The mode was just set to 0x1FF, which is 0777, all nine permission bits; a second open
        // must bring it back to 0700.
        using (Open(path, logs, named: false, privateFolder: true)) { }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));

        // Another user's trap: the name links to a folder they control.
        Directory.Delete(folder, recursive: true);
        var trap = Directory.CreateDirectory(temp.File("trap")).FullName;
        Directory.CreateSymbolicLink(folder, trap);
        var (refusal, sentence) = Refused(path, named: false, privateFolder: true);
        Assert.Equal(SettingsRefusal.BadPath, refusal);
        Assert.Contains("is a link", sentence);
        // Even an empty lock file in here would mean the link was followed before it was noticed.
        Assert.Empty(Directory.GetFileSystemEntries(trap));
    }

    [UnixFact]
    public void Paths_that_are_not_plain_files_are_refused_without_being_opened()
    {
        var fifo = SpecialFiles.Fifo(temp.File("fifo"));
        using var socket = SpecialFiles.Socket(temp.File("socket"), out var socketPath);
        // Opening some of these could hang the test: a FIFO waits for a writer, and /dev/zero
        // never comes to an end. The first two name the same folder, but the trailing slash gets
        // its own wording.
        var cases = new (string path, string says)[]
        {
            (temp.Path + "/", "names a folder"),
            (temp.Path, "is a folder, not a plain file"),
            (fifo, "is a named pipe (FIFO), not a plain file"),
            (socketPath, "is a socket, not a plain file"),
            ("/dev/zero", "is a device, not a plain file"),
        };
        foreach (var (path, says) in cases)
        {
            var (refusal, sentence) = Refused(path);
            Assert.Equal(SettingsRefusal.BadPath, refusal);
            Assert.Contains(says, sentence);
        }
    }
}

/// <summary>The odd things a path can name, made for a test.</summary>
internal static class SpecialFiles
{
    public static string Fifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
        // On a timeout WaitForExit returns false, and && then skips ExitCode, which throws while
        // the process is still running.
        Assert.True(mkfifo.WaitForExit(TimeSpan.FromSeconds(30)) && mkfifo.ExitCode == 0, "mkfifo failed");
        return path;
    }

    /// <summary>
    /// The caller owns the socket and must dispose it. Binding creates the entry at path, which
    /// must fit the platform's limit for such addresses, roughly 100 bytes.
    /// </summary>
    public static System.Net.Sockets.Socket Socket(string path, out string bound)
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        bound = path;
        return socket;
    }
}
