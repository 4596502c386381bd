using System.Collections.Concurrent;
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Tests.Desktop;

public class SimulationRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Matches that end when the test says so, so the order of events is the test's to choose.</summary>
    private sealed class Matches
    {
        private readonly ConcurrentDictionary<int, ManualResetEventSlim> gates = new();

        public readonly ConcurrentQueue<int> started = new();

        public ManualResetEventSlim Gate(int seed) => gates.GetOrAdd(seed, _ => new ManualResetEventSlim());

        public MatchResult Play(int seed)
        {
            started.Enqueue(seed);
            Assert.True(Gate(seed).Wait(Patience), $"seed {seed} was never released");
            return new MatchResult(seed, MatchMode.Versus, MatchState.Won, 100 + seed, seed, 1, 0);
        }
    }

    /// <summary>Collects lines and lets a test wait for the n-th one.</summary>
    private sealed class Lines : TextWriter
    {
        private readonly List<string> lines = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            lock (lines)
            {
                lines.Add(value ?? "");
                Monitor.PulseAll(lines);
            }
        }

        public string[] Snapshot()
        {
            lock (lines) return lines.ToArray();
        }

        public void WaitFor(int count)
        {
            lock (lines)
                while (lines.Count < count)
                    Assert.True(Monitor.Wait(lines, Patience), $"only {lines.Count} of {count} lines came: {string.Join(" | ", lines)}");
        }
    }

    private static string[] Seeds(IEnumerable<string> lines) => lines.Where(l => l.StartsWith("seed ")).Select(l => l.Split(' ')[1]).ToArray();

    [Fact]
    public async Task Each_line_comes_as_soon_as_it_and_every_earlier_seed_are_done()
    {
        var matches = new Matches();
        var output = new Lines();
        var run = Task.Run(() => SimulationRun.Run(4, 10, matches.Play, output, TextWriter.Null, threads: 2));

        // Two at a time: 10 and 11 start. 11 finishing first must wait for 10.
        matches.Gate(11).Set();
        SpinWait.SpinUntil(() => matches.started.Contains(12), Patience);
        Assert.Empty(output.Snapshot());
        matches.Gate(10).Set();
        output.WaitFor(2);
        Assert.Equal(["10", "11"], Seeds(output.Snapshot()));

        // The lowest seed nobody has started goes next, so 13 runs while 12 is still going.
        SpinWait.SpinUntil(() => matches.started.Contains(13), Patience);
        Assert.Equal([10, 11, 12, 13], matches.started.Order().ToArray());
        matches.Gate(12).Set();
        output.WaitFor(3);
        Assert.False(run.IsCompleted);
        matches.Gate(13).Set();

        Assert.True(await run.WaitAsync(Patience));
        var lines = output.Snapshot();
        Assert.Equal(["10", "11", "12", "13"], Seeds(lines));
        Assert.Equal("summary: 4 matches, Won 4; mean length 111.5s", lines[^1]);
    }

    [Fact]
    public async Task A_stopped_run_prints_every_finished_match_and_a_summary_of_them()
    {
        var matches = new Matches();
        var output = new Lines();
        using var stop = new CancellationTokenSource();
        var run = Task.Run(() => SimulationRun.Run(6, 1, matches.Play, output, TextWriter.Null, threads: 3, stop: stop.Token));

        // Seed 1 never ends; 2 and 3 do, so they sit behind the gap until the stop. A worker
        // keeps its result before it starts the next match, so once 4 and 5 have started both
        // results are in (waiting for 4 alone left one of them half done under load).
        matches.Gate(2).Set();
        matches.Gate(3).Set();
        SpinWait.SpinUntil(() => matches.started.Count >= 5, Patience);
        Assert.Empty(output.Snapshot());
        stop.Cancel();

        Assert.False(await run.WaitAsync(Patience));
        var lines = output.Snapshot();
        var finished = Seeds(lines);
        Assert.Contains("2", finished);
        Assert.Contains("3", finished);
        Assert.DoesNotContain("1", finished);
        Assert.Equal(finished.Order().ToArray(), finished);
        Assert.StartsWith($"summary: {finished.Length} of 6 matches finished before the run was stopped, Won {finished.Length}", lines[^1]);
        foreach (var seed in Enumerable.Range(1, 6)) matches.Gate(seed).Set();
    }

    [Fact]
    public void Real_matches_print_the_same_lines_on_one_thread_as_on_several()
    {
        static string Run(int threads)
        {
            var output = new StringWriter();
            SimulationRun.Run(4, 1, seed => MatchSimulator.Play(seed, MatchMode.Versus, new GameSetup(), maxSeconds: 25),
                output, TextWriter.Null, threads);
            return output.ToString();
        }
        var one = Run(1);
        Assert.Equal(5, one.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(one, Run(4));
    }
}
