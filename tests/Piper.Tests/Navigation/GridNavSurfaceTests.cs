using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Navigation;

namespace Piper.Tests.Navigation;

public class GridNavSurfaceTests
{
    private static NavAgent Agent(Runtime rt, Vector3 at)
    {
        var o = new GameObject(rt, "walker");
        o.transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    [Fact]
    public void A_destroyed_agents_motor_goes_to_the_next_agent_as_new_and_the_dead_one_lets_go_of_it()
    {
        var rt = new Runtime();
        var surface = new GridNavSurface(NavCities.Grid(NavCities.Blocks()));
        NavAgent.SetSurface(rt, surface);
        var gone = Agent(rt, new Vector3(-98, 0, -98));
        gone.Destination = new Vector3(98, 0, 98);
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        var motor = gone.motor;
        Assert.NotNull(motor);
        Assert.True(motor.HasPath);

        gone.gameObject.Destroy();
        rt.Step(1f / 60f);
        surface.Prune();
        var next = Agent(rt, new Vector3(10, 0, -30));
        next.Destination = new Vector3(-70, 0, 80);

        Assert.Same(motor, next.motor);
        Assert.Equal(0, motor.SearchCount);    // nothing is carried over: a search waits
        Assert.True(motor.PathPending);
        Assert.Null(gone.motor);
        // A late order to the dead agent must not steer the living one.
        gone.Destination = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(-70, 0, 80), motor.Destination);
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        Assert.Equal(1, motor.SearchCount);
    }
}
