using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Bench;

/// <summary>
/// The game step of the default versus match (in the city, the autopilot at the controls)
/// once peacetime is over, so the contests run too. <see cref="Frame"/> is one frame;
/// <see cref="PassPeriod"/> is six frames, one 0.1 s period, of which exactly one runs the
/// repeating passes. The mean per frame hides the pass frame: <see cref="FrameCostRun"/> (the
/// bench's "frames" command) times every frame of whole matches and prints the worst.
/// </summary>
[MemoryDiagnoser]
public class FrameCostBenchmarks
{
    private const int Frames = 600;

    private Runtime rt = null!;
    private Autopilot autopilot = null!;

    [IterationSetup]
    public void Build()
    {
        (rt, autopilot) = MatchSimulator.Start(3, new GameSetup { startMode = MatchMode.Versus });
        // Past peacetime (60 s after the 3.3 s loading bar): every pass is live.
        while (rt.Time.Time < 70) MatchSimulator.Drive(rt, autopilot);
    }

    [Benchmark]
    [InvocationCount(Frames)]
    public void Frame() => MatchSimulator.Drive(rt, autopilot);

    [Benchmark]
    [InvocationCount(Frames / 6)]
    public void PassPeriod()
    {
        for (var i = 0; i < 6; i++) MatchSimulator.Drive(rt, autopilot);
    }
}

/// <summary>
/// Plays whole matches the way the simulator does and times each frame's step alone (the
/// autopilot, which stands in for the player's hands, is timed apart): mean, median, 99th
/// percentile, 99.9th and worst, over the frames of the match being played. Run as
/// <c>Piper.Bench frames [matches] [first seed] [cold]</c>; "cold" keeps the JIT's first
/// compilations in the measure instead of playing an unmeasured match first.
/// </summary>
public static class FrameCostRun
{
    public static int Run(string[] args, TextWriter output)
    {
        var matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var firstSeed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // A first match unmeasured: the JIT's work is not the step's cost (unless "cold" asks for it).
        if (!(args.Length > 2 && args[2] == "cold")) Play(firstSeed + 1000, null, null);
        var steps = new List<double>();
        var drives = new List<double>();
        long allocated = 0;
        var allocFrames = 0;
        for (var m = 0; m < matches; m++)
        {
            var (bytes, frames) = Play(firstSeed + m, steps, drives);
            allocated += bytes;
            allocFrames += frames;
        }
        steps.Sort();
        double P(double q) => steps[Math.Min(steps.Count - 1, (int)(q * steps.Count))];
        var mean = steps.Average();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step over {steps.Count} frames of {matches} matches: mean {mean * 1000:0.0} µs, median {P(0.5) * 1000:0.0} µs, p99 {P(0.99) * 1000:0.0} µs, p99.9 {P(0.999) * 1000:0.0} µs, worst {steps[^1] * 1000:0.0} µs "
            + $"({steps[^1] / 16.667 * 100:0.00}% of a 60 fps frame); autopilot mean {drives.Average() * 1000:0.0} µs; {(double)allocated / Math.Max(1, allocFrames):0} bytes allocated a frame while playing"));
        return 0;
    }

    /// <summary>Milliseconds of each playing frame's step into <paramref name="steps"/>; returns the bytes the playing frames allocated and their count.</summary>
    private static (long bytes, int frames) Play(int seed, List<double>? steps, List<double>? drives)
    {
        var (rt, autopilot) = MatchSimulator.Start(seed, new GameSetup { startMode = MatchMode.Versus });
        var stats = GameStatManager.InstanceIn(rt);
        var watch = new Stopwatch();
        long bytes = 0;
        var frames = 0;
        while (rt.Time.Time < MatchSimulator.MaxSeconds)
        {
            var playing = stats.matchState == MatchState.Playing;
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            autopilot.Drive();
            var drove = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            rt.Step(MatchSimulator.FrameSeconds);
            var stepped = watch.Elapsed.TotalMilliseconds;
            rt.Input.EndFrame();
            if (playing && stats.matchState == MatchState.Playing)
            {
                steps?.Add(stepped);
                drives?.Add(drove);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            if (stats.matchState is MatchState.Won or MatchState.Lost or MatchState.TimeUp) break;
        }
        return (bytes, frames);
    }
}
