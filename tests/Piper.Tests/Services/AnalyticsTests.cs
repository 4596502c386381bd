/*
 * Runs LocalAnalytics against a real file in a temporary folder, mostly installed in a launched
 * scene and once on its own. The test framework makes a new instance of the class for each case,
 * so folder and error list are not shared; the constructor creates the folder and Dispose deletes
 * it. Service wires up the path, consent, fixed clock and error sink, and Launch installs the
 * result before the scene starts. The tests call Shutdown themselves, which writes the exit line,
 * and then read the file back.
 */
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Tests.Core;

namespace Piper.Tests.Services;

/// <summary>The desktop's analytics file: only with consent, bounded, crash-safe, and never in the game's way.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "piper-analytics-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the service's own error callback, apart from the device's errorLines where the
    /// game logs.
    /// </summary>
    private readonly List<string> errors = new();
    /// <summary>
    /// The clock stands still so that lines can be compared as whole strings.
    /// </summary>
    private readonly DateTime now = new(2026, 3, 5, 10, 0, 0, DateTimeKind.Local);

    public AnalyticsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The underscore matters: a property called File would hide System.IO.File inside this class.
    /// </summary>
    private string File_ => Path.Combine(folder, "analytics.txt");

    /// <summary>
    /// The default consent reads the stored setting whenever the service asks, so an acceptance
    /// during the run is seen; a missing key reads as 0, which is a refusal.
    /// </summary>
    private LocalAnalytics Service(Func<bool>? consent = null, string? path = null, Func<string, Stream>? open = null) =>
        new(path ?? File_, consent ?? (() => SaveManager.ReadInt(SaveManager.Keys.PrivacyPolicyOnStart, 0) != 0), () => now, errors.Add, open);

    private static MatchFixture Launch(LocalAnalytics analytics, InMemorySettingsStore? store = null)
    {
        var f = new MatchFixture(store);
        // Installed before Launch, so that the service is already in place when the scene first
        // loads.
        AnalyticsPlatform.Install(f.rt, analytics);
        return f.Launch();
    }

    [Fact]
    public void With_consent_a_launch_is_recorded_once_however_often_the_scene_loads_and_the_exit_with_the_play_time()
    {
        var analytics = Service();
        var f = Launch(analytics);
        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step();
        // The play time is written in whole seconds: 125.4 becomes 125s.
        analytics.Shutdown(125.4);
        Assert.Equal(new[] { "launch 2026-03-05T10:00:00", "exit 2026-03-05T10:00:00 played 125s" }, LocalAnalytics.ReadLines(File_));
        Assert.Empty(errors);
    }

    [Fact]
    public void Without_consent_nothing_is_written_and_a_consent_given_during_the_run_records_that_run()
    {
        var store = new InMemorySettingsStore();
        var refused = Service();
        Launch(refused, store).Step(60);
        refused.Shutdown(10);
        Assert.False(File.Exists(File_));

        var analytics = Service();
        // The same store is used again and still holds no consent, so this run also starts without
        // a file.
        var f = Launch(analytics, store);
        Assert.False(File.Exists(File_));
        f.rt.FindObjectOfType<Piper.Game.Services.PrivacyPolicyOnStart>()!.acceptButton!.Click();
        f.Step(60);
        analytics.Shutdown(20);
        Assert.Equal(new[] { "launch 2026-03-05T10:00:00", "exit 2026-03-05T10:00:00 played 20s" }, LocalAnalytics.ReadLines(File_));
    }

    [Fact]
    public void The_file_stays_small_keeps_the_newest_lines_and_a_torn_line_never_spoils_the_next()
    {
        // Each pass writes about 65 bytes, so 2000 passes come to roughly 129,000 before any
        // trimming.
        for (var i = 0; i < 2000; i++)
        {
            var s = Service(consent: () => true);
            s.Initialize();
            s.Shutdown(i);
            // The torn text has no line end. A launch written straight after it would read "exit
            // 2026-03-0launch ...", which the anchored pattern below does not match.
            if (i == 1000) File.AppendAllText(File_, "exit 2026-03-0"); // a crash mid-line
        }
        Assert.InRange(new FileInfo(File_).Length, 1, LocalAnalytics.MaxBytes);
        var lines = LocalAnalytics.ReadLines(File_);
        Assert.All(lines, l => Assert.Matches(@"^(launch 2026-03-05T10:00:00|exit 2026-03-05T10:00:00 played \d+s)$", l));
        Assert.Equal("exit 2026-03-05T10:00:00 played 1999s", lines[^1]);
        Assert.Empty(errors);
        Assert.Single(Directory.GetFiles(folder)); // no temp file left beside it
    }

    /// <summary>
    /// Each name is matched by a case in the switch below; a name without one would run with no
    /// failure set up and stop at the check for a single error.
    /// </summary>
    public static TheoryData<string> Failures => new() { "unwritable folder", "full disk", "consent throws", "link" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_logged_once_and_never_reaches_the_game(string failure)
    {
        var path = File_;
        Func<string, Stream>? open = null;
        Func<bool>? consent = () => true;
        switch (failure)
        {
            case "unwritable folder":
                // A plain file where a folder is needed makes the path impossible whatever rights
                // the user has.
                File.WriteAllText(Path.Combine(folder, "not-a-folder"), "");
                path = Path.Combine(folder, "not-a-folder", "analytics.txt");
                break;
            case "full disk":
                open = _ => new FullDisk();
                break;
            case "consent throws":
                consent = () => throw new InvalidOperationException("no store");
                break;
            case "link":
                File.WriteAllText(Path.Combine(folder, "elsewhere.txt"), "");
                File.CreateSymbolicLink(path, Path.Combine(folder, "elsewhere.txt"));
                break;
        }
        var analytics = Service(consent, path, open);
        var f = Launch(analytics);
        // The second load and the Shutdown give the failure more chances to be logged, yet one
        // error is allowed.
        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step(60);
        analytics.Shutdown(5);
        Assert.Single(errors);
        Assert.Equal(MatchState.InMenu, f.stats.matchState);
        if (failure == "link") Assert.Equal("", File.ReadAllText(Path.Combine(folder, "elsewhere.txt")));
    }

    [Fact]
    public void A_throwing_analytics_package_is_logged_once_by_the_game_and_play_goes_on()
    {
        var f = new MatchFixture();
        AnalyticsPlatform.Install(f.rt, new Throwing());
        f.Launch();
        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step(10);
        Assert.Single(f.device.errorLines, l => l.StartsWith("analytics failed", StringComparison.Ordinal));
    }

    private sealed class Throwing : IAnalytics
    {
        public void Initialize() => throw new InvalidOperationException("package broken");
    }

    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Only the span overload throws; bytes written through MemoryStream's array overload would
        /// be stored without an error.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
