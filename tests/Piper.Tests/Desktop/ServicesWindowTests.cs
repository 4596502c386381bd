/*
 * Runs the built game as a child process on a virtual display and judges it by its exit code, its
 * two output streams and the files it leaves. Each test makes a temporary folder, points
 * --settings into it, caps the run with --frames and deletes the folder in a finally block, even
 * when an assertion throws. The analytics file is looked for beside the settings file, so one
 * folder keeps both apart from other runs.
 */
namespace Piper.Tests.Desktop;

/// <summary>The services in the real window: a first launch waits for the player, and a broken advert service costs one line.</summary>
[Collection("Window")]
public class ServicesWindowTests
{
    /// <summary>
    /// The caller's arguments come after Piper.dll, so they reach the game and not xvfb-run; -a
    /// picks a free display number.
    /// </summary>
    private static string[] UnderXvfb(params string[] args) =>
        [WindowTests.XvfbRun()!, "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Piper.dll"), "--mute", .. args];

    [WindowFact]
    public void A_first_launch_waits_at_the_consent_stores_no_answer_for_the_player_and_records_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("piper-window-");
        try
        {
            var settings = Path.Combine(folder.FullName, "settings.txt");
            // No settings file is written beforehand, which makes this a first launch; --start
            // asks for a match that consent must hold back.
            var (code, output, error) = WindowTests.Run(UnderXvfb("--frames", "300", "--settings", settings, "--start", "versus", "--measure"));
            Assert.True(code == 0, $"exit code {code}: {error}");
            Assert.Equal("", error);
            Assert.Contains("The match did not start.", output);
            // A missing settings file counts as no stored answer.
            Assert.DoesNotContain("PrivacyPolicyOnStart", File.Exists(settings) ? File.ReadAllText(settings) : "");
            Assert.False(File.Exists(Path.Combine(folder.FullName, "analytics.txt")), "analytics were written without consent");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void An_advert_service_that_throws_costs_one_line_and_the_match_plays()
    {
        var folder = Directory.CreateTempSubdirectory("piper-window-");
        try
        {
            var settings = Path.Combine(folder.FullName, "settings.txt");
            // Stored consent gets this run past the stop that the first test expects.
            File.WriteAllText(settings, $"piper-settings 1\nint\tPrivacyPolicyOnStart\t1\nint\tSaveDay\t{DateTime.Now.Day}\nend\n");
            var (code, output, error) = WindowTests.Run(UnderXvfb("--frames", "400", "--settings", settings, "--ad-fault", "throw", "--measure", "--start", "versus", "--autopilot"));
            Assert.True(code == 0, $"exit code {code}: {error}");
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The whole error output is compared, so a second logged failure would break the test.
            Assert.Equal(new[] { "Piper error: advert service failed (the advert service is out of order (fault mode throw)); the game plays on, and further failures of it are not logged" }, lines);
            Assert.Contains("frames per second", output);
            // The window times the game step as a headless run does, over the frames the match was played.
            var step = Assert.Single(output.Split('\n'), l => l.StartsWith("Game step over ", StringComparison.Ordinal));
            // Split at spaces, "Game step over 380 ..." has its frame count at index 3; it cannot
            // exceed the 400 frames run.
            Assert.InRange(int.Parse(step.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture), 1, 400);
            Assert.Contains("launch ", File.ReadAllText(Path.Combine(folder.FullName, "analytics.txt")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
