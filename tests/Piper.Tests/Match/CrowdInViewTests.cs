using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Tests.Core;

namespace Piper.Tests.Match;

public class CrowdInViewTests
{
    [Fact]
    public void The_measuring_crowd_is_set_down_inside_the_settled_view_once_the_match_is_played()
    {
        const int n = 400;
        var f = new MatchFixture(botCount: 3);
        f.setup.city = true;
        f.setup.startMode = MatchMode.Versus;
        f.setup.crowdInView = n;
        f.Launch();
        var counts = new List<(MatchState state, int inView)>();
        for (var second = 0; second < 10; second++)
        {
            f.Step(60);
            var camera = Camera.Main(f.rt)!;
            var inView = f.rt.FindObjectsOfType<SkinnedMeshRenderer>().Count(p =>
            {
                var v = camera.WorldToViewportPoint(p.transform.Position);
                return v.Z > 0 && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
            });
            counts.Add((f.stats.matchState, inView));
        }
        var played = counts.SkipWhile(c => c.state != MatchState.Playing).Skip(1).ToList();
        Assert.True(played.Count >= 3, string.Join(" ", counts));
        // Nobody steers the player and cars pass through them: the view and the crowd stay put
        // (leaders and neutral people may walk in besides).
        Assert.All(played, c => Assert.True(c.inView >= n, $"{c.inView} in view"));
    }
}
