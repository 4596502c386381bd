/*
 * Starts the built game as a child process and judges it by its exit code, its two output streams
 * and the picture it saves. The attributes decide, when a test is discovered, whether it is
 * skipped; they share the tool lookups in WindowTests. A test then builds a command line, usually
 * wrapped in xvfb-run so that the game gets a virtual screen, passes it to Run and asserts on the
 * returned tuple. The settings path is a fresh one per run, so one run's settings cannot change
 * the next.
 */
using System.Diagnostics;
using Piper.Tests.Settings;
using Raylib_cs;

namespace Piper.Tests.Desktop;

/// <summary>Window runs share one display server and the CPU; they run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>A test that needs a window; skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that text; left null, the test
    /// runs. Tests under this attribute can therefore use XvfbRun()! without a null check of their
    /// own.
    /// </summary>
    public WindowFactAttribute()
    {
        if (WindowTests.XvfbRun() is null) Skip = "xvfb-run is not installed, so no window can be opened here.";
    }
}

/// <summary>A window test that also resizes the window from outside, which takes xdotool.</summary>
public sealed class ResizedWindowFactAttribute : FactAttribute
{
    public ResizedWindowFactAttribute()
    {
        // The checks run in order, so where both tools are missing the message names xvfb-run.
        if (WindowTests.XvfbRun() is null) Skip = "xvfb-run is not installed, so no window can be opened here.";
        else if (WindowTests.OnPath("xdotool") is null) Skip = "xdotool is not installed, so the window cannot be resized from outside.";
    }
}

/// <summary>
/// Needs neither xvfb-run nor xdotool, because the test that carries it takes the display away
/// instead of supplying one.
/// </summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The display check applies to Linux only.";
    }
}

/// <summary>
/// On Linux, when Ctrl+C reaches this process: a background job of a non-interactive shell
/// ignores it, every child inherits that, and a game started from here could not be stopped by it.
/// </summary>
public sealed class InterruptibleFactAttribute : FactAttribute
{
    public InterruptibleFactAttribute()
    {
        // The system check comes first because InterruptIgnored reads /proc, which is a Linux
        // interface.
        if (!OperatingSystem.IsLinux()) Skip = "Sending Ctrl+C to a child is tried on Linux only.";
        else if (InterruptIgnored()) Skip = "Ctrl+C is ignored in this process (started as a background job), so the game it starts would ignore it too.";
    }

    /// <summary>
    /// SigIgn is a hexadecimal mask in which signal n has bit n - 1. A mask ending in 2 has bit 1
    /// set, so SIGINT is ignored and the result is true; one ending in 1 stands for signal 1 and
    /// gives false. A missing line, text that does not parse or a failed read also gives false, so
    /// the test is run rather than skipped.
    /// </summary>
    private static bool InterruptIgnored()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line is not null
                && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
                && (mask & (1UL << (2 - 1))) != 0; // signal 2 is SIGINT
        }
        catch (IOException)
        {
            return false;
        }
    }
}

/// <summary>
/// The string must match the CollectionDefinition above. With another name the class would fall
/// into an ordinary collection and could run beside other tests.
/// </summary>
[Collection("Window")]
public class WindowTests
{
    /// <summary>
    /// The game's assembly is expected beside the test assembly in the build output, and is started
    /// through the dotnet host.
    /// </summary>
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Piper.dll");

    internal static string? XvfbRun() => OperatingSystem.IsLinux() ? OnPath("xvfb-run") : null;

    /// <summary>
    /// Walks the PATH folders in order and returns the first full path at which the file exists, or
    /// null. The colon is the Unix separator, which suits the Linux tools looked up here.
    /// </summary>
    internal static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The first item of the command is the program and the rest are its arguments. They go through
    /// ArgumentList one by one, so a path with spaces or a whole shell script needs no quoting. The
    /// environment entries are laid over the inherited variables.
    /// </summary>
    internal static (int exitCode, string output, string error) Run(IEnumerable<string> command, IDictionary<string, string?>? environment = null)
    {
        var list = command.ToList();
        var info = new ProcessStartInfo(list[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in list.Skip(1)) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                // A null value removes the inherited variable, which a child can tell apart from
                // one set to empty text. The test without a display relies on this for DISPLAY.
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        using var process = Process.Start(info)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block on
        // its next write, and the wait would then run into the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The program started is often xvfb-run, with the display server and the game beneath
            // it, so the whole tree has to go. Assert.Fail throws, so the return below is reached
            // after a normal exit.
            process.Kill(entireProcessTree: true);
            Assert.Fail("Piper did not finish within two minutes.");
        }
        // Result blocks until a stream has ended, so text still in the pipe when the process exits
        // is not lost.
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// The -a option picks a free display number, and -s hands its text to the server: one screen
    /// of 1280 by 720 at 24 bits. What follows is the game's own command line.
    /// </summary>
    private static string[] UnderXvfb(string xvfb, params string[] args) =>
        [xvfb, "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll, .. args];

    [WindowFact]
    public void The_demo_draws_a_picture_that_is_not_a_flat_colour()
    {
        var xvfb = XvfbRun();
        using var folder = new TempFolder();
        // The test names the nested folder but does not make it, so the picture can appear only if
        // the game creates the folder itself.
        var shot = Path.Combine(folder.Path, "nested", "shot.png");
        var settings = folder.File("settings.txt");
        var (code, output, error) = Run(UnderXvfb(xvfb!, "--debug-crowd", "40", "--frames", "8", "--capture", shot, "--measure", "--mute", "--settings", settings));
        // Assert.True is used for its message: the child's error text then shows up in the test
        // report.
        Assert.True(code == 0, $"exit code {code}: {error}");
        Assert.Contains("frames per second", output);
        // An empty error stream is part of the claim, so a single stray warning fails the test
        // even when the picture is good.
        Assert.Equal("", error);
        Assert.True(File.Exists(shot), "no picture was written");
        AssertNotFlat(shot);
    }

    [WindowFact]
    public void Without_an_audio_device_the_game_runs_silent_and_says_so_in_one_line()
    {
        // A pcm entry marks a playback or capture device. With one present the test returns early
        // and counts as passed, not skipped.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
            return; // this machine has a sound card: nothing to show here
        var xvfb = XvfbRun();
        using var folder = new TempFolder();
        var settings = folder.File("settings.txt");
        // No sound server either: an empty runtime folder and no server address.
        var quiet = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = folder.Path, ["PULSE_SERVER"] = null };
        // No --mute here, unlike the other runs under the virtual screen: the game has to try for
        // a sound device to find that there is none.
        var (code, output, error) = Run(UnderXvfb(xvfb!, "--start", "versus", "--frames", "90", "--measure", "--settings", settings), quiet);
        Assert.True(code == 0, $"exit code {code}: {error}");
        Assert.Contains("frames per second", output);
        // Compares the whole list of lines, so a second line fails as surely as a wrong one. The
        // wording comes from the game's own constant and follows it when it changes.
        Assert.Equal([$"Piper note: {Piper.Desktop.Host.RaylibAudio.NoDeviceLine}"], error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [WindowFact]
    public void An_unwritable_capture_folder_and_a_missing_font_each_cost_one_line_not_the_run()
    {
        var xvfb = XvfbRun();
        using var folder = new TempFolder();
        // A file where the folder should be: nothing can be created beneath it, even as root.
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "");
        var shot = Path.Combine(blocker, "shot.png");
        var settings = folder.File("settings.txt");
        var (code, _, error) = Run(UnderXvfb(xvfb!, "--debug-crowd", "5", "--frames", "3", "--capture", shot, "--font", "/no/such/font.ttf", "--mute", "--settings", settings));
        Assert.Equal(0, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly two lines: a stack trace or a repeated warning would raise the count. The checks
        // below search both lines, so their order does not matter.
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.Contains("/no/such/font.ttf given with --font does not exist"));
        Assert.Contains(lines, l => l.Contains($"Could not save the picture to {shot}"));
    }

    [WindowFact]
    public void A_font_file_cut_short_costs_one_line_not_the_run()
    {
        var xvfb = XvfbRun();
        using var folder = new TempFolder();
        // Cut short, a font's tables point past its end: the rasteriser read there and crashed.
        var font = folder.File("cut.ttf");
        // The first 300 bytes still hold enough for the reader to learn where a table should end,
        // and that end lies past the cut. This is the reason quoted in the expected warning.
        File.WriteAllBytes(font, TestFont.Build().Bytes[..300]);
        var settings = folder.File("settings.txt");
        var (code, _, error) = Run(UnderXvfb(xvfb!, "--frames", "3", "--font", font, "--mute", "--settings", settings));
        Assert.True(code == 0, $"exit code {code}: {error}");
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Piper warning: The font {font} could not be read (a table runs past the end of the file); using the built-in font, which shows Latin letters only.", line);
    }

    /// <summary>
    /// The script starts the game in the background, keeps its process id and waits until xdotool
    /// finds its window. The sleeps give the game time to draw at one size before the next, and the
    /// resizes must land before the game quits by itself. The final wait makes the game's exit code
    /// the script's own, which Run then returns.
    /// </summary>
    [ResizedWindowFact]
    public void A_window_squeezed_to_a_sliver_and_to_a_single_pixel_keeps_drawing()
    {
        // No window manager runs under Xvfb, so nothing holds the window to its minimum size.
        const string script = """
            dotnet "$1" --debug-crowd 60 --quit-after 7 --measure --mute --settings "$2" &
            Piper=$!
            window=$(xdotool search --sync --pid $Piper | head -n 1)
            sleep 2; xdotool windowsize $window 320 200
            sleep 1; xdotool windowsize $window 1 1
            sleep 1; xdotool windowsize $window 900 500
            wait $Piper
            """;
        using var folder = new TempFolder();
        var settings = folder.File("settings.txt");
        // After -c and the script, sh takes "resize" as $0, so the game's path is $1 and the
        // settings path $2.
        var (code, output, error) = Run([XvfbRun()!, "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script, "resize", GameDll, settings]);
        Assert.True(code == 0, $"exit code {code}: {error}");
        Assert.Equal("", error);
        // The reported size is that of the last resize, which shows that the game followed the
        // window back up from one pixel.
        Assert.Matches(@"frames per second at 900x500", output);
    }

    [LinuxFact]
    public void Without_a_display_the_game_says_so_in_one_sentence_and_exits_3()
    {
        // Removing both variables makes the test hold on a desktop machine too, where the child
        // would otherwise inherit a working display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // The path is built but no folder is made for it; the GUID keeps it apart from other runs.
        var settings = Path.Combine(Path.GetTempPath(), "piper-tests", Guid.NewGuid().ToString("N"), "settings.txt");
        var (code, output, error) = Run(["dotnet", GameDll, "--frames", "1", "--settings", settings], env);
        Assert.Equal(3, code);
        Assert.Equal("", output);
        Assert.Equal("Piper needs a graphical display and none was found (DISPLAY is not set); run it from a desktop session, or use --headless." + Environment.NewLine, error);
    }

    /// <summary>
    /// Samples a grid of pixels, packs red, green and blue into one integer and counts the
    /// different values. At 1280 by 720 the steps of 17 and 13 give 76 by 56 samples. A flat
    /// picture yields one colour and fails, as more than 20 are needed.
    /// </summary>
    private static void AssertNotFlat(string png)
    {
        // Keeps raylib's informational lines about loading the picture out of the test output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(png);
        try
        {
            // A picture that fails to load comes back with zero size. Without this check the loops
            // would not run and the failure would read as too few colours.
            Assert.True(image.Width > 0 && image.Height > 0, "the picture could not be read back");
            var distinct = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 13)
            for (var x = 0; x < image.Width; x += 17)
            {
                var c = Raylib.GetImageColor(image, x, y);
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
            }
            Assert.True(distinct.Count > 20, $"only {distinct.Count} colours in the picture");
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector does not free, so they
            // are released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
