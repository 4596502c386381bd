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
        // The quietest of a few rounds counts: the JIT's tier-up work can land on this thread.
        var allocated = long.MaxValue;
        for (var round = 0; round < 4 && allocated != 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                w.player.UpdateFormation();
                w.bots[0].UpdateFormation();
                w.player.FaceLabelToCamera();
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
    }
}
