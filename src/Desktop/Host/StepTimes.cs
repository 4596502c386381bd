using System.Diagnostics;
using System.Globalization;

namespace Piper.Desktop.Host;

/// <summary>
/// The game step's own time in a headless run with --measure: mean, 99th percentile and the
/// worst frames, from the frame the match starts to the end of the run, whatever the match
/// does meanwhile (the loading screen before it steps almost nothing and would flatter the mean).
/// </summary>
internal sealed class StepTimes(int capacity)
{
    private readonly List<double> times = new(capacity);
    private int firstFrame = -1;
    private int frame;

    public void Add(TimeSpan step, bool matchStarted)
    {
        if (matchStarted && firstFrame < 0) firstFrame = frame;
        if (firstFrame >= 0) times.Add(step.TotalMilliseconds);
        frame++;
    }

    public string Summary()
    {
        if (times.Count == 0) return "Step times: the match never started.";
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)];
        var over = sorted.Count(ms => ms > 33.3);
        var worst = Enumerable.Range(0, times.Count).OrderByDescending(i => times[i]).Take(3)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"{times[i]:0.0} ms at frame {firstFrame + i}"));
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
        return string.Create(CultureInfo.InvariantCulture,
            $"Step times over {sorted.Length} frames from the match start (frame {firstFrame}): mean {sorted.Average():0.000} ms, p99 {p99:0.000} ms, {over} over 33.3 ms, worst {string.Join(", ", worst)}; peak memory {peak} MB.");
    }
}
