/*
 * Pins down what a user meets on the command line: how CommandLine.Parse fills CommandLineOptions,
 * the exact sentence for many kinds of mistake, the help text, and the exit codes and output of
 * Program.Main. Bad-input cases compare the whole sentence, so a change of wording has to be made
 * here too. Tests of Main swap the console writers for the length of the call and put them back
 * afterwards. DisplayCheckTests covers the separate question of whether a window can be tried.
 */
using Piper.Desktop;
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;

namespace Piper.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Parses arguments that must be accepted and hands back the options; a refusal fails the test
    /// with the parser's own sentence.
    /// </summary>
    private static CommandLineOptions Ok(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.True(result.Ok, result.Error);
        Assert.Null(result.Error);
        return result.Options!;
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Ok();
        // Whole objects are compared by value, so a field added later with a default is covered
        // without naming it.
        Assert.Equal(new CommandLineOptions(), o);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Headless || o.Help || o.Measure || o.NoFrameLimit || o.Fullscreen || o.Autopilot);
        Assert.Null(o.Frames);
        Assert.Null(o.Mode);
    }

    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        // The values are picked to be awkward: a path with a space, a negative seed that begins
        // like an option, and Versus and Off with capitals though the messages write them small.
        // Start and mode get different play modes, so mixing up the two would show.
        var o = Ok("--headless", "--frames", "600", "--settings", "my settings.json", "--quit-after", "2.5",
            "--capture", "out/shot.png", "--font", "/f/a.ttf", "--size", "800x600", "--no-frame-limit", "--fullscreen",
            "--start", "solo", "--autopilot", "--simulate", "3600", "--seed", "-7", "--mode", "Versus",
            "--population", "0", "--debug-crowd", "1500", "--measure", "--pace", "--threads", "3", "--scale", "10", "--crowd-in-view", "1500", "--ads", "Off", "--ad-fault", "never-ready", "--debug-ads");
        // Comparing the complete object also catches an option that sets a field besides its own.
        var expected = new CommandLineOptions
        {
            Headless = true, Frames = 600, SettingsPath = "my settings.json", QuitAfterSeconds = 2.5,
            CapturePath = "out/shot.png", FontPath = "/f/a.ttf", Width = 800, Height = 600, NoFrameLimit = true,
            Fullscreen = true, Start = PlayMode.Solo, Autopilot = true, Simulate = 3600, Seed = -7,
            Mode = PlayMode.Versus, Population = 0, DebugCrowd = 1500, Measure = true, Pace = true, Threads = 3, Scale = 10, CrowdInView = 1500,
            Ads = AdsChoice.Off, AdFault = Piper.Engine.Services.AdFault.NeverReady, DebugAds = true,
        };
        Assert.Equal(expected, o);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign_and_the_last_repeat_wins()
    {
        // Both spellings of --frames set the same value, so 20 replaces 10; the size may use a
        // capital X.
        var o = Ok("--frames=10", "--size=1920X1080", "--frames", "20");
        Assert.Equal(20, o.Frames);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
    }

    /// <summary>
    /// A value that cannot be read as a number gets an example of a good one, while a number out of
    /// range is repeated beside its limits. 99999999999 is too big for an int yet gets the range
    /// message, and a very long number is cut with an ellipsis. NaN counts as unreadable, 1e300 as
    /// too large. An option name after --frames is not taken as its value, so --frames --measure
    /// reports the missing number. Control characters are written as escapes, which keeps the
    /// sentence on one line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number of frames, like --frames 600.")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads needs on, off or test, not maybe.")]
    [InlineData(new[] { "--ads" }, "--ads needs on, off or test, like --ads off.")]
    [InlineData(new[] { "--ad-fault", "crash" }, "--ad-fault needs none, never-ready, fail, skip or throw, not crash.")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of frames, like --frames 600.")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames needs a whole number of frames, like --frames 600.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1 to 10000000, not 0.")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number from 1 to 10000000, not 99999999999.")]
    [InlineData(new[] { "--simulate", "2147483647" }, "--simulate needs a whole number from 1 to 10000, not 2147483647.")]
    [InlineData(new[] { "--population", "6400" }, "--population needs a whole number from 0 to 1000, not 6400.")]
    [InlineData(new[] { "--debug-crowd", "100000" }, "--debug-crowd needs a whole number from 0 to 5000, not 100000.")]
    [InlineData(new[] { "--seed", "2147483648" }, "--seed needs a whole number from -2147483648 to 2147483647, not 2147483648.")]
    [InlineData(new[] { "--seed", "-99999999999999999999999999" }, "--seed needs a whole number from -2147483648 to 2147483647, not -99999999999999999999999….")]
    [InlineData(new[] { "--quit-after", "1e300" }, "--quit-after needs a number of seconds above 0 and at most 86400, not 1e300.")]
    [InlineData(new[] { "--size", "99999x720" }, "--size needs a width from 320 to 16384 and a height from 200 to 16384 pixels, not 99999x720.")]
    [InlineData(new[] { "--settings" }, "--settings needs a file path, like --settings my-settings.txt.")]
    [InlineData(new[] { "--settings", "/some/folder/" }, "--settings /some/folder/ names a folder (it ends in a separator); give the path of the settings file.")]
    [InlineData(new[] { "--font", "fonts/" }, "--font fonts/ names a folder (it ends in a separator); give the path of the font file.")]
    [InlineData(new[] { "--capture", "shot.png/" }, "--capture shot.png/ names a folder (it ends in a separator); give the path of the picture to write.")]
    [InlineData(new[] { "--mode", "\u001b[2J\rsolo\n" }, "--mode needs versus or solo, not \\u001B[2J\\rsolo\\n.")]
    [InlineData(new[] { "--mode", "\u001b]0;x\u0007" }, "--mode needs versus or solo, not \\u001B]0;x\\u0007.")]
    [InlineData(new[] { "--frames", "--measure" }, "--frames needs a whole number of frames, like --frames 600.")]
    [InlineData(new[] { "--size", "1280" }, "--size needs a width and height in pixels, like --size 1280x720, not 1280.")]
    [InlineData(new[] { "--size", "-5x10" }, "--size needs a width and height in pixels, like --size 1280x720, not -5x10.")]
    [InlineData(new[] { "--size", "100x100" }, "--size needs a width from 320 to 16384 and a height from 200 to 16384 pixels, not 100x100.")]
    [InlineData(new[] { "--size" }, "--size needs a width and height in pixels, like --size 1280x720.")]
    [InlineData(new[] { "--quit-after", "soon" }, "--quit-after needs a number of seconds, like --quit-after 10.")]
    [InlineData(new[] { "--quit-after", "0" }, "--quit-after needs a number of seconds above 0 and at most 86400, not 0.")]
    [InlineData(new[] { "--quit-after", "NaN" }, "--quit-after needs a number of seconds, like --quit-after 10.")]
    [InlineData(new[] { "--mode", "coop" }, "--mode needs versus or solo, not coop.")]
    [InlineData(new[] { "--start" }, "--start needs versus or solo, like --start versus.")]
    [InlineData(new[] { "--capture" }, "--capture needs a file path, like --capture shot.png.")]
    [InlineData(new[] { "--capture", "shot.jpg" }, "--capture writes a PNG picture, so its path must end in .png, like --capture shot.png, not shot.jpg.")]
    [InlineData(new[] { "--settings", "" }, "--settings needs the path of the settings file, not an empty one.")]
    [InlineData(new[] { "--population", "-1" }, "--population needs a whole number from 0 to 1000, not -1.")]
    [InlineData(new[] { "--debug-crowd", "lots" }, "--debug-crowd needs a whole number of people, like --debug-crowd 1500.")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number, like --seed 42.")]
    [InlineData(new[] { "--threads", "0" }, "--threads needs a whole number from 1 to 1024, not 0.")]
    [InlineData(new[] { "--scale", "ten" }, "--scale needs a whole number, like --scale 10.")]
    [InlineData(new[] { "--scale", "1000" }, "--scale needs a whole number from 1 to 100, not 1000.")]
    [InlineData(new[] { "--measure=yes" }, "--measure takes no value; write it on its own.")]
    [InlineData(new[] { "--fly" }, "--fly is not an option Piper knows; run Piper --help to see the list.")]
    [InlineData(new[] { "-h" }, "-h is not an option Piper knows; run Piper --help to see the list.")]
    [InlineData(new[] { "versus" }, "Piper does not take a bare argument like \"versus\"; run Piper --help to see the options.")]
    public void Bad_input_gives_one_plain_sentence(string[] args, string message)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.Ok);
        // A failed parse leaves no half-filled options for a caller to use by mistake.
        Assert.Null(result.Options);
        Assert.Equal(message, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void Help_lists_every_option_on_a_line_of_its_own()
    {
        Assert.True(Ok("--help").Help);
        var lines = CommandLine.Usage().Split('\n');
        string[] names =
        {
            "--help", "--headless", "--frames", "--settings", "--quit-after", "--capture", "--font", "--size",
            "--no-frame-limit", "--fullscreen", "--start", "--autopilot", "--simulate", "--seed", "--mode",
            "--population", "--debug-crowd", "--measure", "--pace", "--threads", "--scale", "--crowd-in-view",
        };
        // The space after the name keeps a longer option with the same beginning from matching,
        // and Single rejects a second line for the name.
        foreach (var name in names)
            Assert.Single(lines, l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));

        // Every number has its range written beside it, the range its error names.
        string Line(string name) => lines.Single(l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));
        Assert.Contains("1 to 10000000", Line("--frames"));
        Assert.Contains("at most 86400", Line("--quit-after"));
        Assert.Contains("320x200 to 16384x16384", Line("--size"));
        // The closing bracket ends the number; without it the text would also match a limit of
        // 10000000.
        Assert.Contains("1 to 10000)", Line("--simulate"));
        Assert.Contains("-2147483648 to 2147483647", Line("--seed"));
        Assert.Contains("0 to 1000)", Line("--population"));
        Assert.Contains("0 to 5000", Line("--debug-crowd"));
        Assert.Contains("in memory unless --settings", Line("--headless"));
        Assert.Contains(lines, l => l.StartsWith("Exit codes:") && l.Contains("4 settings file in use"));
    }

    [Fact]
    public void The_program_exits_2_on_bad_input_and_0_on_help()
    {
        var error = new StringWriter();
        var output = new StringWriter();
        // Console writers belong to the whole process, so the old ones are kept and restored even
        // when an assertion fails.
        var (oldError, oldOut) = (Console.Error, Console.Out);
        try
        {
            Console.SetError(error);
            Console.SetOut(output);
            Assert.Equal(2, Program.Main(["--frames", "many"]));
            Assert.Equal(0, Program.Main(["--help"]));
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOut);
        }
        // Both runs shared this writer, so equality also shows that the help wrote nothing to the
        // error stream.
        Assert.Equal("--frames needs a whole number of frames, like --frames 600." + Environment.NewLine, error.ToString());
        Assert.StartsWith("Usage: Piper [options]", output.ToString());
    }

    [Fact]
    public void A_measured_headless_run_reports_the_steps_cost_over_the_match_and_says_so_when_none_was_played()
    {
        var output = new StringWriter();
        var oldOut = Console.Out;
        try
        {
            Console.SetOut(output);
            // Six seconds at 60 frames a second are 360 frames, loading included; the next run has
            // no --start, so it ends without a match.
            Assert.Equal(0, Program.Main(["--headless", "--start", "versus", "--autopilot", "--seed", "3", "--quit-after", "6", "--measure"]));
            Assert.Equal(0, Program.Main(["--headless", "--frames", "5", "--measure"]));
        }
        finally
        {
            Console.SetOut(oldOut);
        }
        // Both runs wrote to the same text. Finding a single Game step line therefore also shows
        // that the second run, without a match, printed none.
        var lines = output.ToString().Split(Environment.NewLine);
        // The loading bar takes the first seconds: the match's own frames are counted, the bar's are not.
        var step = Assert.Single(lines, l => l.StartsWith("Game step over ", StringComparison.Ordinal));
        // Split at spaces, the words are Game, step, over and then the count at index 3.
        var frames = int.Parse(step.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        // The upper limit is 360 - 180 = 180 frames, so at least three of the six seconds must be
        // left out as loading, and at least one second of play must be counted.
        Assert.InRange(frames, 60, 6 * 60 - 60 * 3);
        Assert.Contains("99th percentile", step);
        Assert.Contains("of a 60 fps frame", step);
        Assert.Contains("ran repeating timers", step);
        // The city's far trips are mostly known a frame ahead: some searches are begun between frames.
        var frames2 = Assert.Single(lines, l => l.StartsWith("Steps over ", StringComparison.Ordinal));
        // Group 1 is the searches begun between frames and group 2 the total they are counted
        // against.
        var ahead = System.Text.RegularExpressions.Regex.Match(frames2, @"(\d+) of (\d+) begun between frames");
        Assert.True(ahead.Success, frames2);
        // At least one search must have been begun early, or the run did not exercise that path;
        // the total caps the count.
        Assert.InRange(long.Parse(ahead.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, long.Parse(ahead.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        var again = System.Text.RegularExpressions.Regex.Match(frames2, @"begun between frames, (\d+) found among the last ones");
        Assert.True(again.Success, frames2);
        // Zero is accepted here, unlike the count above: a run need not find an earlier search
        // again.
        Assert.InRange(long.Parse(again.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0, long.Parse(ahead.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("Measured no step: the match never started.", lines);
    }
}

public class DisplayCheckTests
{
    /// <summary>
    /// An empty variable counts as unset, and either of the two is enough. With linux false the
    /// check raises no problem even though neither is named.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_window_is_tried_only_when_a_display_is_named(bool linux, string? display, string? wayland, bool mayOpen)
    {
        // The lookup is passed in, so the cases do not depend on the environment of the machine
        // that runs them.
        var problem = DisplayCheck.Problem(linux, name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Equal(mayOpen, problem is null);
        if (!mayOpen) Assert.Contains("DISPLAY is not set", problem);
    }
}
