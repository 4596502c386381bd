using System.Diagnostics;
using System.Globalization;
using System.Text;
using Piper.Desktop.Rendering;
using Piper.Engine.Core;
using Piper.Game.Core;

namespace Piper.Desktop.Host;

/// <summary>
/// Where a window frame's time goes, summed over the measured frames, and over the match's
/// frames on their own. Software GL rasterises when the frame is presented, so "present" is
/// mostly the drawing of the frame's pixels.
/// </summary>
public sealed class FramePhases
{
    public const int Game = 0, Walk = 1, World = 2, Ui = 3, Present = 4;
    private static readonly string[] Names = { "game", "scene walk", "world submit", "ui", "present" };

    private readonly long[] ticks = new long[Names.Length];
    private readonly long[] matchTicks = new long[Names.Length];
    private long last;
    private int frames;
    private int matchFrames;
    private TimeSpan processorAtReset;
    private TimeSpan processorInMatch;
    private TimeSpan processorAtMatchFrame;

    /// <summary>Whether the frames from now on are the match's and go into its own sums too.</summary>
    public bool InMatch { get; private set; }

    public void Begin() => last = Stopwatch.GetTimestamp();

    public void Mark(int phase)
    {
        var now = Stopwatch.GetTimestamp();
        ticks[phase] += now - last;
        if (InMatch) matchTicks[phase] += now - last;
        last = now;
        if (phase != Present) return;
        frames++;
        if (InMatch) matchFrames++;
    }

    public void Reset()
    {
        Array.Clear(ticks);
        frames = 0;
        processorAtReset = ProcessorTime();
    }

    /// <summary>Counts the coming frames as the match's, or stops counting them.</summary>
    public void CountMatch(bool counting)
    {
        if (counting == InMatch) return;
        InMatch = counting;
        if (counting) processorAtMatchFrame = ProcessorTime();
        else processorInMatch += ProcessorTime() - processorAtMatchFrame;
    }

    // Every thread's, the rasteriser's included: the work a frame costs, whatever else the machine runs.
    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Milliseconds per frame of each phase, e.g. "game 0.61 ms, scene walk 0.20 ms, …", and of processor time.</summary>
    public string Report() => Report("Per frame:", ticks, frames, ProcessorTime() - processorAtReset);

    /// <summary>The same for the match's frames alone.</summary>
    public string MatchReport() =>
        Report("Per frame in the match:", matchTicks, matchFrames, processorInMatch + (InMatch ? ProcessorTime() - processorAtMatchFrame : TimeSpan.Zero));

    private static string Report(string title, long[] sums, int count, TimeSpan processor)
    {
        var text = new StringBuilder(title);
        for (var i = 0; i < Names.Length; i++)
        {
            var ms = count > 0 ? sums[i] * 1000.0 / Stopwatch.Frequency / count : 0;
            text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{Names[i]} {ms:0.00} ms");
        }
        var cpu = count > 0 ? processor.TotalMilliseconds / count : 0;
        return text.Append(CultureInfo.InvariantCulture, $"; processor time {cpu:0.00} ms over all threads.").ToString();
    }
}

/// <summary>
/// The frame rate of the match alone: the loading screen and the start screen draw far faster
/// than a match, so a whole run's average flatters it. Counting starts once the match has been
/// played for <see cref="SettleSeconds"/> (the camera flies in from the start screen, and the
/// first frames set crowds down and upload their meshes) and pauses whenever the match is not
/// being played; what a frame draws is averaged over the same frames.
/// </summary>
public sealed class MatchMeasure
{
    public const double SettleSeconds = 2;

    private readonly Stopwatch settling = new();
    // Counting people in view walks every person; once in so many frames is enough for a mean.
    private const int InViewEvery = 20;

    private readonly Stopwatch clock = new();
    private int frames;
    private long triangles;
    private long drawCalls;
    private long inViewSum;
    private int inViewSamples;
    private int inViewFewest = int.MaxValue;

    public void Frame(Runtime rt, in FrameStats stats, FramePhases phases)
    {
        var playing = GameStatManager.InstanceIn(rt).matchState == MatchState.Playing;
        if (!playing)
        {
            clock.Stop();
            settling.Stop();
            phases.CountMatch(false);
            return;
        }
        settling.Start();
        if (settling.Elapsed.TotalSeconds < SettleSeconds) return;
        if (!clock.IsRunning)
        {
            clock.Start();
            phases.CountMatch(true);
            return;
        }
        frames++;
        triangles += stats.triangles;
        drawCalls += stats.drawCalls;
        if (frames % InViewEvery != 1) return;
        var inView = GameHost.PeopleInView(rt, rt.FindObjectsOfType<Piper.Engine.Rendering.SkinnedMeshRenderer>());
        inViewSum += inView;
        inViewSamples++;
        inViewFewest = Math.Min(inViewFewest, inView);
    }

    public string Report(int width, int height)
    {
        if (frames == 0) return string.Create(CultureInfo.InvariantCulture, $"In the match: no frame was counted (counting starts {SettleSeconds:0} s into play).");
        var seconds = clock.Elapsed.TotalSeconds;
        var fps = seconds > 0 ? frames / seconds : 0;
        var inView = inViewSamples > 0 ? (double)inViewSum / inViewSamples : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"In the match from {SettleSeconds:0} s into play: {frames} frames in {seconds:0.00} s: {fps:0.0} frames per second at {width}x{height}, with on average {inView:0} people in view (fewest {(inViewSamples > 0 ? inViewFewest : 0)}), {(double)drawCalls / frames:0} draw calls and {(double)triangles / frames:0} triangles a frame.");
    }
}
