/*
 * Checks how FontLocator picks a font file on each platform, and what it notes when it has to
 * settle for another. FakeMachine stands in for the file system, the environment and the fc-match
 * tool: a test lists the files that exist and the tool's answer, calls Locate, then looks at the
 * chosen path and at the recorded tool runs. The last two tests leave the fake aside and check
 * GameFont's character set and the real process runner in FontLookups.
 */
using Piper.Desktop.Fonts;

namespace Piper.Tests.Desktop;

public class FontLocatorTests
{
    /// <summary>A pretend machine: a set of files and what fc-match would print (null: not installed).</summary>
    private sealed class FakeMachine(HostPlatform platform, string? fcMatch, params string[] files)
    {
        /// <summary>
        /// Tool runs are recorded across all Locate calls on one machine, so a test can check the
        /// exact arguments or that no tool was started.
        /// </summary>
        public readonly List<(string tool, IReadOnlyList<string> args, TimeSpan timeout)> runs = new();
        public readonly Dictionary<string, string> environment = new() { ["HOME"] = "/home/ann" };

        /// <summary>
        /// Built anew on each access, but the delegates reach the same runs and environment, so a
        /// variable set after construction is still seen. Folder listing is a prefix match that
        /// goes into subfolders; the added separator keeps /usr/share/fonts from matching
        /// /usr/share/fonts-old/a.ttf. An unset variable reads as null.
        /// </summary>
        public FontLookups Lookups => new(
            platform,
            files.Contains,
            folder => files.Where(f => f.StartsWith(folder.TrimEnd('/', '\\') + (platform == HostPlatform.Windows ? "\\" : "/"), StringComparison.Ordinal)),
            (tool, args, timeout) =>
            {
                runs.Add((tool, args, timeout));
                return fcMatch;
            },
            name => environment.GetValueOrDefault(name));

        public FontChoice Locate(string? overridePath = null) => new FontLocator(Lookups).Locate(overridePath);
    }

    [Fact]
    public void Linux_asks_fontconfig_for_a_russian_sans_with_an_argument_list_and_a_short_timeout()
    {
        // The tool's answer ends in a newline while the expected path does not, so the locator has
        // to trim it before looking for the file.
        var machine = new FakeMachine(HostPlatform.Linux, "/usr/share/fonts/noto/NotoSans-Regular.ttf\n", "/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf");
        Assert.Equal(new FontChoice("/usr/share/fonts/noto/NotoSans-Regular.ttf", null), machine.Locate());
        var (tool, args, timeout) = Assert.Single(machine.runs);
        Assert.Equal("fc-match", tool);
        Assert.Equal(["-f", "%{file}", "sans-serif:lang=ru:fontformat=TrueType"], args);
        Assert.InRange(timeout, TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(5));
    }

    [Theory]
    [InlineData(null)]                                        // fc-match missing or timed out
    [InlineData("")]
    [InlineData("/usr/share/fonts/gone/Vanished.ttf")]        // names a file that is not there
    [InlineData("/usr/share/fonts/cjk/NotoSansCJK.ttc")]      // a collection raylib cannot read
    public void Linux_falls_back_to_scanning_for_known_names_in_preference_order(string? fcMatch)
    {
        // The .ttc file does exist here, so in the last row it is passed over for its kind, not
        // for being absent. LiberationSans is listed after FreeSans yet must win, so taking the
        // first usable file found would fail.
        var machine = new FakeMachine(HostPlatform.Linux, fcMatch,
            "/usr/share/fonts/cjk/NotoSansCJK.ttc",
            "/usr/share/fonts/truetype/free/FreeSans.ttf",
            "/home/ann/.fonts/LiberationSans-Regular.ttf",
            "/usr/share/fonts/x/Comic.ttf");
        Assert.Equal("/home/ann/.fonts/LiberationSans-Regular.ttf", machine.Locate().Path);
    }

    [Fact]
    public void The_user_font_folder_is_scanned_too()
    {
        var machine = new FakeMachine(HostPlatform.Linux, null, "/home/ann/.local/share/fonts/DejaVuSans.ttf");
        Assert.Equal("/home/ann/.local/share/fonts/DejaVuSans.ttf", machine.Locate().Path);
    }

    /// <summary>
    /// In the rows with two files the loser comes first, so the result cannot depend on listing
    /// order.
    /// </summary>
    [Theory]
    [InlineData(HostPlatform.Windows, @"D:\Win\Fonts\arial.ttf", new[] { @"D:\Win\Fonts\arial.ttf" })]
    [InlineData(HostPlatform.Windows, @"D:\Win\Fonts\segoeui.ttf", new[] { @"D:\Win\Fonts\arial.ttf", @"D:\Win\Fonts\segoeui.ttf" })]
    [InlineData(HostPlatform.MacOS, "/Library/Fonts/Arial Unicode.ttf", new[] { "/Library/Fonts/Arial Unicode.ttf" })]
    [InlineData(HostPlatform.MacOS, "/Library/Fonts/Arial Unicode.ttf", new[] { "/System/Library/Fonts/Helvetica.ttf", "/Library/Fonts/Arial Unicode.ttf" })]
    [InlineData(HostPlatform.MacOS, "/System/Library/Fonts/Helvetica.ttf", new[] { "/System/Library/Fonts/Helvetica.ttf" })]
    public void Windows_and_macOS_look_in_their_font_folders(HostPlatform platform, string expected, string[] files)
    {
        var machine = new FakeMachine(platform, "/should/not/be/used.ttf", files);
        // A drive other than C: shows that the Windows font folder is taken from WINDIR and not
        // from a fixed path.
        machine.environment["WINDIR"] = @"D:\Win";
        Assert.Equal(expected, machine.Locate().Path);
        Assert.Empty(machine.runs);
    }

    [Fact]
    public void No_font_anywhere_means_the_built_in_font_with_one_line_saying_so()
    {
        // Comic.ttf lies in a scanned folder, but an unknown name is not picked just because it is
        // there.
        var choice = new FakeMachine(HostPlatform.Linux, null, "/usr/share/fonts/x/Comic.ttf").Locate();
        Assert.Null(choice.Path);
        Assert.Contains("built-in font", choice.Note);
        Assert.DoesNotContain('\n', choice.Note!);
    }

    [Fact]
    public void The_font_option_wins_when_its_file_exists_and_falls_back_with_a_note_when_not()
    {
        var machine = new FakeMachine(HostPlatform.Linux, null, "/usr/share/fonts/d/DejaVuSans.ttf", "/tmp/mine.ttf");
        Assert.Equal(new FontChoice("/tmp/mine.ttf", null), machine.Locate("/tmp/mine.ttf"));
        // Checked before the next Locate, since runs is shared and the fallback search below may
        // add to it.
        Assert.Empty(machine.runs);

        var missing = machine.Locate("/tmp/typo.ttf");
        Assert.Equal("/usr/share/fonts/d/DejaVuSans.ttf", missing.Path);
        Assert.Equal("The font /tmp/typo.ttf given with --font does not exist; using /usr/share/fonts/d/DejaVuSans.ttf instead.", missing.Note);
    }

    [Fact]
    public void The_glyph_set_covers_latin_cyrillic_and_russian_punctuation()
    {
        var set = GameFont.Codepoints().ToHashSet();
        foreach (var c in "Aa~ÿ ЁёЖжЯяЀӿ№«»—…•") Assert.Contains((int)c, set);
        // The set drops duplicates, so equal counts prove that no codepoint is listed twice.
        Assert.Equal(set.Count, GameFont.Codepoints().Length);
    }

    [Fact]
    public void A_tool_that_is_missing_or_hangs_gives_null_instead_of_an_exception()
    {
        Assert.Null(FontLookups.RunToolWithTimeout("piper-no-such-tool", [], TimeSpan.FromSeconds(1)));
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(FontLookups.RunToolWithTimeout("sleep", ["5"], TimeSpan.FromMilliseconds(200)));
        // echo ends its output with a newline, hence the Trim; the ?. turns a null result into a
        // failed comparison instead of an exception.
        Assert.Equal("a b", FontLookups.RunToolWithTimeout("echo", ["a b"], TimeSpan.FromSeconds(5))?.Trim());
    }
}
