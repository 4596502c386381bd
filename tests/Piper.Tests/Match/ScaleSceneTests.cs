/*
 * Runs a simulated versus match of at most 20 seconds with scale 3, sampling the crowd in a
 * callback and checking the collected figures afterwards.
 */
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;

namespace Piper.Tests.Match;

public class ScaleSceneTests
{
    [Fact]
    public void The_scale_scene_starts_every_team_with_n_times_ten_members_and_never_fills_past_its_total()
    {
        const int n = 3;
        var setup = new GameSetup { scale = n };
        var teams = setup.tuning.botCount + 1;
        var steady = n * setup.tuning.versusPopulation + n * GameSetup.ScaleMembers * teams;
        var most = 0;
        var startSizes = new List<int>();
        MatchSimulator.Play(5, MatchMode.Versus, setup, rt =>
        {
            var manager = rt.FindObjectOfType<NPCManager>()!;
            // Taken once, at the first sample that sees Playing, before recruiting can change the
            // sizes.
            if (startSizes.Count == 0 && GameStatManager.InstanceIn(rt).matchState == MatchState.Playing)
                startSizes.AddRange(manager.Teams.Select(t => t.GetMemberCount()));
            Assert.Equal(steady, manager.steadyPeople);
            // Leaders are in allPeople but not in the steady total, so they are subtracted.
            most = Math.Max(most, manager.allPeople.Count - manager.Teams.Count);
        }, maxSeconds: 20);

        Assert.Equal(Enumerable.Repeat(n * GameSetup.ScaleMembers, teams), startSizes);
        Assert.InRange(most, steady - n * setup.tuning.versusPopulation / 2, steady); // it fills, and stops at the total
    }
}
