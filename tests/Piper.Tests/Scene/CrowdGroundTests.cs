using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

public class CrowdGroundTests
{
    [Fact]
    public void A_crowd_of_1500_run_into_the_city_wall_stands_on_walkable_ground_only()
    {
        var f = new SceneFixture(setup: new() { startMode = MatchMode.Solo, debugCrowd = 1500 });
        f.Step(2);
        var player = (Team)GameManager.InstanceIn(f.rt).playerTeam!;
        Assert.Equal(1500, player.GetMemberCount());
        var grid = ((GridNavSurface)NavAgent.Surface(f.rt)!).Grid;
        // Close to a corner of the wall and running into it, so the rings reach well past it.
        var corner = GameScene.Map.Playable;
        player.transform.Position = new System.Numerics.Vector3(corner.MaxX - 12, 0, corner.MaxZ - 12);
        f.rt.Input.SetAxis("Horizontal", 1f);
        f.rt.Input.SetAxis("Vertical", 1f);
        for (var second = 0; second < 6; second++)
        {
            f.Step(60);
            var outside = player.members.Where(m => !grid.IsWalkable(m.transform.Position)).Select(m => m.transform.Position).ToList();
            Assert.True(outside.Count == 0, $"after {second + 1} s {outside.Count} members stand off the walkable ground, e.g. {outside.FirstOrDefault()}");
        }
        var p = player.transform.Position;
        Assert.False(grid.IsWalkable(p + new System.Numerics.Vector3(8, 0, 8)), $"the leader at {p} never reached the wall");
    }
}
