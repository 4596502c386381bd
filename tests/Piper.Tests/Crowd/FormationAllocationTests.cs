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
