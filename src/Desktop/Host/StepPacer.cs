namespace Piper.Desktop.Host;

/// <summary>
/// Holds headless steps to a window's rate: each step is due a period after the last one was.
/// A sleep that wakes a little early (the system's sleeps are in whole milliseconds) leaves the
/// next step due on time, so the rate holds; a step that starts late starts the next period from
/// itself, as a window's frame cap does, so lost time is never made up by steps back to back.
/// </summary>
public sealed class StepPacer(double periodSeconds, Func<double> seconds, Action<TimeSpan> sleep)
{
    private double? due;

    public void Wait()
    {
        var now = seconds();
        if (due is { } at && now < at) sleep(TimeSpan.FromSeconds(at - now));
        else due = now;
        due += periodSeconds;
    }
}
