using System.Diagnostics;
using System.Globalization;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.World;
using Piper.Game.Scene;

namespace Piper.Game.Autoplay;

/// <summary>One simulated match's outcome.</summary>
public sealed record MatchResult(int seed, MatchMode mode, MatchState result, float length, int score, int teamsLeft, int peopleAlive)
{
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"seed {seed} {mode} {result} {length:0.0}s score {score} teams {teamsLeft} people {peopleAlive}");
}

/// <summary>
/// Plays whole matches with no window, the autopilot at the controls, as fast as the CPU
/// allows. Frames are a fixed 1/60 s, so a seed gives the same match every time.
/// </summary>
public static class MatchSimulator
{
    public const float FrameSeconds = 1 / 60f;

    /// <summary>Longest match simulated before giving up (the clock ends one well before).</summary>
    public const float MaxSeconds = 900f;

    public static MatchResult Play(int seed, MatchMode mode, GameSetup? setup = null, Action<Runtime>? everyFrame = null, float maxSeconds = MaxSeconds)
    {
        setup ??= new GameSetup();
        setup.startMode = mode;
        var store = new InMemorySettingsStore();
        var rt = new Runtime(seed, new HeadlessDevice()) { Settings = store };
        GameScene.Register(rt, setup);
        rt.LoadScene(GameScene.Name);
        var surface = NavAgent.Surface(rt) as GridNavSurface;
        var autopilot = new Autopilot(rt, surface is null ? null : surface.NextStep);
        double? startedAt = null;
        var endedFrames = 0;
        while (rt.Time.Time < maxSeconds)
        {
            autopilot.Drive();
            rt.Step(FrameSeconds);
            rt.Input.EndFrame();
            everyFrame?.Invoke(rt);
            var state = GameStatManager.InstanceIn(rt).matchState;
            if (state == MatchState.Playing && startedAt is null) startedAt = rt.Time.Time;
            if (state is MatchState.Won or MatchState.Lost or MatchState.TimeUp)
            {
                // A few more frames let delayed end events (the 0.4 s and 0.6 s losses) land.
                if (++endedFrames > 60) break;
            }
        }
        var stats = GameStatManager.InstanceIn(rt);
        var manager = rt.FindObjectOfType<NPCManager>();
        var player = GameManager.InstanceIn(rt).playerTeam;
        var length = (float)(rt.Time.Time - (startedAt ?? 0) - endedFrames * FrameSeconds);
        return new MatchResult(seed, mode, stats.matchState, length,
            player.IsPresent() ? player.GetMemberCount() : 0,
            manager?.Teams.Count ?? 0,
            manager?.allPeople.Count(p => p.IsPresent()) ?? 0);
    }

    /// <summary>
    /// Runs <paramref name="count"/> matches from <paramref name="firstSeed"/>, several side by side
    /// (one per processor unless <paramref name="threads"/> says otherwise), and writes one line
    /// each in seed order, then a summary. Matches share nothing, so the lines do not depend on
    /// how many run at once. Matches still running after <paramref name="maxSeconds"/> are cut off.
    /// </summary>
    public static int Run(int count, int firstSeed, MatchMode mode, int? population, TextWriter output, int? threads = null,
        float maxSeconds = MaxSeconds, TextWriter? speedOutput = null)
    {
        var results = new MatchResult?[Math.Max(0, count)];
        var workers = Math.Clamp(threads ?? Environment.ProcessorCount, 1, Math.Max(1, count));
        var printed = 0;
        var gate = new object();
        var watch = Stopwatch.StartNew();
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            var r = Play(unchecked(firstSeed + i), mode, new GameSetup { population = population }, maxSeconds: maxSeconds);
            lock (gate)
            {
                results[i] = r;
                // Lines go out as soon as every match before them is done, so a long run shows progress.
                while (printed < results.Length && results[printed] is { } done)
                {
                    output.WriteLine(done.Line);
                    printed++;
                }
            }
        });
        var wall = watch.Elapsed.TotalSeconds;
        var all = results.Select(r => r!).ToList();
        var simulated = all.Sum(r => (double)r.length);
        var kinds = string.Join(", ", all.GroupBy(r => r.result).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: {count} matches, {kinds}; mean length {(all.Count > 0 ? all.Average(r => r.length) : 0):0.0}s"));
        // Speed goes to the error stream: it varies run to run, the lines above must not.
        (speedOutput ?? Console.Error).WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulated {simulated:0} game seconds in {wall:0.0} s: {(wall > 0 ? simulated / wall : 0):0.0} game seconds per second ({workers} at a time)"));
        return 0;
    }
}
