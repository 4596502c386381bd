using Piper.Desktop.Host;

namespace Piper.Tests.Desktop;

public class StepPacerTests
{
    private const double Period = 1.0 / 60;

    // A clock that moves only when the pacer sleeps or a step is said to take time; sleeps are
    // cut to whole milliseconds, as the system's are.
    private sealed class FakeTime
    {
        public double now = 100;
        public readonly List<double> sleeps = new();

        public StepPacer Pacer() => new(Period, () => now, t =>
        {
            var ms = Math.Floor(t.TotalMilliseconds);
            sleeps.Add(ms);
            now += ms / 1000;
        });
    }

    [Fact]
    public void Steps_are_held_to_the_period_and_early_wakes_do_not_add_up()
    {
        var time = new FakeTime();
        var pacer = time.Pacer();
        var starts = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            pacer.Wait();
            starts.Add(time.now);
            time.now += 0.002;
        }
        Assert.Equal(599, time.sleeps.Count);
        Assert.All(time.sleeps, ms => Assert.InRange(ms, 13, 15));
        // Each wake is at most a millisecond early, never later than due, and the next step is
        // still due on the first one's schedule.
        for (var i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - (starts[0] + i * Period), -0.001, 1e-9);
    }

    [Fact]
    public void A_late_step_starts_the_next_period_instead_of_being_made_up()
    {
        var time = new FakeTime();
        var pacer = time.Pacer();
        pacer.Wait();
        time.now += 0.050; // three periods late
        pacer.Wait();
        Assert.Empty(time.sleeps);
        var late = time.now;
        time.now += 0.001;
        pacer.Wait();
        Assert.Equal(new[] { Math.Floor((Period - 0.001) * 1000) }, time.sleeps);
        Assert.InRange(time.now - late, Period - 0.001, Period);
    }

    // Paced, a headless run's steps are a window's: back to back they fill a frame's spare room.
    [Theory]
    [InlineData(new[] { "--headless" }, true)]
    [InlineData(new[] { "--headless", "--pace" }, false)]
    [InlineData(new string[0], false)]
    public void Only_steps_run_back_to_back_search_ahead(string[] args, bool searchAhead) =>
        Assert.Equal(searchAhead, GameHost.SetupFrom(CommandLine.Parse(args).Options!).searchAhead);
}
