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
        var setup = new GameSetup { startMode = MatchMode.Solo, debugCrowd = 1500 };
        setup.tuning.vehicleCount = 0; // cars would thin the crowd and keep reshuffling its rings
        var f = new SceneFixture(setup: setup);
        f.Step(2);
        var player = (Team)GameManager.InstanceIn(f.rt).playerTeam!;
        Assert.Equal(1500, player.GetMemberCount());
        var grid = ((GridNavSurface)NavAgent.Surface(f.rt)!).Grid;
        // Close to a corner of the wall and running into it, so the rings reach well past it.
        var corner = GameScene.Map.Playable;
        player.transform.Position = new System.Numerics.Vector3(corner.MaxX - 12, 0, corner.MaxZ - 12);
        f.rt.Input.SetAxis("Horizontal", 1f);
        f.rt.Input.SetAxis("Vertical", 1f);
        for (var second = 0; second < 14; second++)
        {
            if (second == 4)
            {
                f.rt.Input.SetAxis("Horizontal", 0f);
                f.rt.Input.SetAxis("Vertical", 0f);
            }
            f.Step(60);
            // On the way a member may cut a building's corner, but never stands in or past the wall.
            var beyond = player.members.Where(m => !grid.TryGetCell(m.transform.Position, out _, out _)).ToList();
            Assert.True(beyond.Count == 0, $"after {second + 1} s {beyond.Count} members stand beyond the wall, e.g. {beyond.FirstOrDefault()?.transform.Position}");
        }
        var offSlots = player.slots.Take(player.members.Count).Where(q => !grid.IsWalkable(q)).ToList();
        Assert.True(offSlots.Count == 0, $"{offSlots.Count} slots lie off the walkable ground, e.g. {offSlots.FirstOrDefault()}");
        var off = player.members.Select(m => m.transform.Position).Where(q => !grid.IsWalkable(q)).ToList();
        Assert.True(off.Count == 0, $"{off.Count} settled members stand off the walkable ground, e.g. {off.FirstOrDefault()}");
        var p = player.transform.Position;
        Assert.False(grid.IsWalkable(p + new System.Numerics.Vector3(8, 0, 8)), $"the leader at {p} never reached the wall");
    }
}
