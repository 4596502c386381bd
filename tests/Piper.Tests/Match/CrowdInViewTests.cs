using Piper.Game.Crowd;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Tests.Core;

namespace Piper.Tests.Match;

public class CrowdInViewTests
{
    [Fact]
    public void The_measuring_crowd_is_set_down_inside_the_settled_view_and_stays_there_whoever_joins()
    {
        const int n = 400;
        var f = new MatchFixture(botCount: 3);
        f.setup.city = true;
        f.setup.startMode = MatchMode.Versus;
        f.setup.crowdInView = n;
        f.Launch();
        var counts = new List<(MatchState state, int inView)>();
        var joined = 0;
        for (var second = 0; second < 10; second++)
        {
            f.Step(60);
            // Someone joining the player's crowd once the crowd stands: the zoom steps for a
            // small crowd must not bring the camera in over it.
            if (f.stats.matchState == MatchState.Playing && joined++ is 1 or 3)
                f.rt.FindObjectOfType<NPCManager>()!.GiveMemberTo(GameManager.Instance.playerTeam!.gameObject);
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
        // whoever joins (leaders and neutral people may walk in besides).
        Assert.All(played, c => Assert.True(c.inView >= n, $"{c.inView} in view"));
    }
}
