using System.Globalization;
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;
using Piper.Engine.Core;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

public class SimulationTests
{
    [Theory]
    [InlineData(3, MatchMode.Versus)]
    [InlineData(4, MatchMode.Solo)]
    public void The_same_seed_plays_the_same_match(int seed, MatchMode mode)
    {
        // Not just the result line: where every crowd stands twice a second, so a match that
        // parts and happens to end alike still shows.
        var first = new List<string>();
        var second = new List<string>();
        var a = MatchSimulator.Play(seed, mode, maxSeconds: 60, everyFrame: rt => Fingerprint(rt, first));
        var b = MatchSimulator.Play(seed, mode, maxSeconds: 60, everyFrame: rt => Fingerprint(rt, second));
        Assert.Equal(a.Line, b.Line);
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"the matches part at sample {i}:\n{first[i]}\n{second[i]}");
    }

    [Fact]
    public void Simulator_lines_come_in_seed_order_however_many_matches_run_at_once()
    {
        static string Run(int threads)
        {
            var output = new StringWriter();
            SimulationRun.Run(3, 21, seed => MatchSimulator.Play(seed, MatchMode.Versus, maxSeconds: 30), output, TextWriter.Null, threads);
            return output.ToString();
        }
        var alone = Run(1);
        Assert.Equal(alone, Run(3));
        var seeds = alone.Split('\n').Where(l => l.StartsWith("seed ")).Select(l => int.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture));
        Assert.Equal(new[] { 21, 22, 23 }, seeds);
    }

    /// <summary>Where every leader and member stands, twice a second.</summary>
    private static void Fingerprint(Runtime rt, List<string> into)
    {
        if (rt.Time.FrameCount % 30 != 0) return;
        var manager = rt.FindObjectOfType<NPCManager>();
        if (manager is null) return;
        var parts = new List<string> { rt.Time.Time.ToString("0.000", CultureInfo.InvariantCulture), manager.neutrals.Count.ToString(CultureInfo.InvariantCulture) };
        foreach (var p in manager.TeamPeople)
            if (p.IsPresent()) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{p.name}:{p.transform.Position.X:0.###},{p.transform.Position.Z:0.###}"));
        into.Add(string.Join(' ', parts));
    }
}
