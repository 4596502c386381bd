/*
 * Checks Team.UpdateFormation at two sizes of crowd: repeated steps of small teams must allocate
 * nothing once warm, and a crowd of thousands must end up the same whether its members are walked
 * on one core or several. Both tests build their teams through CrowdWorld.
 */
namespace Piper.Tests.Crowd;

public class FormationAllocationTests
{
    [Fact]
    public void A_formation_step_allocates_nothing()
    {
        var w = CrowdWorld.Create(botCount: 1);
        w.Recruit(w.player, 60);
        w.Recruit(w.bots[0], 20);
        w.player.UpdateFormation(); // warm caches (main camera lookup, JIT)
        w.bots[0].UpdateFormation();
        w.player.FaceLabelToCamera();
        Assert.Equal(0, AllocationProbe.Quietest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                w.player.UpdateFormation();
                w.bots[0].UpdateFormation();
                w.player.FaceLabelToCamera();
            }
        }));
    }
}

public class BigFormationTests
{
    [Fact]
    public void A_crowd_of_thousands_walked_on_several_cores_stands_where_one_core_puts_it()
    {
        (Piper.Game.Crowd.Team team, List<string> state) Walk(bool cores)
        {
            var w = CrowdWorld.Create(botCount: 1);
            w.Recruit(w.player, 3000);
            // A threshold that no crowd reaches keeps this run on one core.
            if (!cores) w.player.spreadMembers = int.MaxValue;
            var state = new List<string>();
            for (var frame = 0; frame < 30; frame++)
            {
                // The leader walks off, so members run, turn and slow down into their slots.
                w.player.transform.Position += new System.Numerics.Vector3(0.15f, 0, 0.05f * (frame % 7));
                w.f.Step();
            }
            // Floats print with enough digits to tell neighbours apart, so comparing text is as
            // strict as comparing the values.
            foreach (var m in w.player.members)
                state.Add($"{m.transform.Position} {m.transform.Rotation} {m.GetComponent<Piper.Engine.Animation.Animator>()!.GetBool("Running")}");
            return (w.player, state);
        }
        var one = Walk(cores: false);
        var many = Walk(cores: true);
        // Without this the test could pass with both runs on one core.
        Assert.True(many.team.members.Count >= Piper.Game.Crowd.Team.SpreadMembers);
        Assert.Equal(one.state, many.state);
        Assert.Equal(one.team.slots, many.team.slots);
    }
}
