using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Piper.Desktop.Host;

/// <summary>
/// Where a window frame's time goes, summed over the measured frames. Software GL rasterises
/// when the frame is presented, so "present" is mostly the drawing of the frame's pixels.
/// </summary>
public sealed class FramePhases
{
    public const int Game = 0, Walk = 1, World = 2, Ui = 3, Present = 4;
    private static readonly string[] Names = { "game", "scene walk", "world submit", "ui", "present" };

    private readonly long[] ticks = new long[Names.Length];
    private long last;
    private int frames;
    private TimeSpan processorAtReset;

    public void Begin() => last = Stopwatch.GetTimestamp();

    public void Mark(int phase)
    {
        var now = Stopwatch.GetTimestamp();
        ticks[phase] += now - last;
        last = now;
        if (phase == Present) frames++;
    }

    public void Reset()
    {
        Array.Clear(ticks);
        frames = 0;
        processorAtReset = ProcessorTime();
    }

    // Every thread's, the rasteriser's included: the work a frame costs, whatever else the machine runs.
    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Milliseconds per frame of each phase, e.g. "game 0.61 ms, scene walk 0.20 ms, …", and of processor time.</summary>
    public string Report()
    {
        var text = new StringBuilder("Per frame:");
        for (var i = 0; i < Names.Length; i++)
        {
            var ms = frames > 0 ? ticks[i] * 1000.0 / Stopwatch.Frequency / frames : 0;
            text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{Names[i]} {ms:0.00} ms");
        }
        var cpu = frames > 0 ? (ProcessorTime() - processorAtReset).TotalMilliseconds / frames : 0;
        return text.Append(CultureInfo.InvariantCulture, $"; processor time {cpu:0.00} ms over all threads.").ToString();
    }
}
