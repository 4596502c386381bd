using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Piper.Game.Autoplay;
using Piper.Game.Scene;

namespace Piper.Desktop.Host;

/// <summary>
/// Plays whole matches side by side on the machine's cores and prints one line per match in
/// seed order, each as soon as it and every seed before it are done, then a summary. Workers
/// always take the lowest seed nobody has started, so a line waits at most for the matches
/// running beside it, never for a whole share of the run. Stopped early, it prints every match
/// that did finish (those after a gap too, still in seed order) and a summary of them.
/// Matches share nothing, so the lines do not depend on how many run at once.
/// </summary>
public static class SimulationRun
{
    /// <returns>True when every match was played; false when <paramref name="stop"/> ended the run first.</returns>
    public static bool Run(int count, int firstSeed, Func<int, MatchResult> play, TextWriter output, TextWriter speedOutput,
        int? threads = null, CancellationToken stop = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var results = new MatchResult?[count];
        var workers = Math.Clamp(threads ?? Environment.ProcessorCount, 1, Math.Max(1, count));
        var next = -1;
        var done = 0;
        var printed = 0;
        var over = false;
        Exception? failure = null;
        var gate = new object();
        using var allDone = new ManualResetEventSlim(count == 0);
        var compilingBefore = System.Runtime.JitInfo.GetCompilationTime();
        var watch = Stopwatch.StartNew();

        void Work()
        {
            while (!stop.IsCancellationRequested)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= count) return;
                MatchResult result;
                try
                {
                    result = play(unchecked(firstSeed + i));
                }
                catch (Exception e)
                {
                    lock (gate) failure ??= e;
                    allDone.Set();
                    return;
                }
                lock (gate)
                {
                    if (over) return; // the summary is out; nothing may follow it
                    results[i] = result;
                    while (printed < count && results[printed] is { } line)
                    {
                        output.WriteLine(line.Line);
                        printed++;
                    }
                    if (++done == count) allDone.Set();
                }
            }
        }

        // Background threads: a stopped run returns at once instead of waiting for matches under way.
        for (var w = 0; w < workers; w++) new Thread(Work) { IsBackground = true, Name = $"simulated match {w + 1}" }.Start();
        WaitHandle.WaitAny([allDone.WaitHandle, stop.WaitHandle]);

        List<MatchResult> finished;
        lock (gate)
        {
            over = true;
            if (failure is not null) ExceptionDispatchInfo.Throw(failure);
            for (var i = printed; i < count; i++)
                if (results[i] is { } late) output.WriteLine(late.Line);
            finished = results.OfType<MatchResult>().ToList();
        }
        var complete = finished.Count == count;
        var wall = watch.Elapsed.TotalSeconds;
        var simulated = finished.Sum(r => (double)r.length);
        // First calls compile fully optimised code (no tiers); that is start-up, not the game's
        // speed, so one match at a time also shows the speed without it. Matches side by side
        // compile on several threads at once, so there the time would not subtract from the wall.
        var compiling = Math.Min(wall, (System.Runtime.JitInfo.GetCompilationTime() - compilingBefore).TotalSeconds);
        var withoutCompiling = workers == 1 && wall - compiling > 0
            ? string.Create(CultureInfo.InvariantCulture, $"; {compiling:0.0} s of it compiling code on first use, {simulated / (wall - compiling):0.0} without")
            : "";
        var kinds = string.Join(", ", finished.GroupBy(r => r.result).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
        var what = complete ? $"{count} matches" : $"{finished.Count} of {count} matches finished before the run was stopped";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: {what}{(kinds.Length > 0 ? ", " + kinds : "")}; mean length {(finished.Count > 0 ? finished.Average(r => r.length) : 0):0.0}s"));
        // Speed goes to the error stream: it varies run to run, the lines above must not.
        speedOutput.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulated {simulated:0} game seconds in {wall:0.0} s: {(wall > 0 ? simulated / wall : 0):0.0} game seconds per second ({workers} at a time{withoutCompiling}), peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB"));
        return complete;
    }
}
