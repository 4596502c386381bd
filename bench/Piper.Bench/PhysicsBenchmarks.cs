using BenchmarkDotNet.Attributes;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Physics;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Bench;

/// <summary>
/// The physics' end of frame on the scale scene's match, 5 game seconds in: every contact body
/// brought to its object, the leaders' movers checked, and the contacts looked for. Nothing
/// moves between calls, so every call finds the same pairs and tells nobody.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    [Params(1, 10)]
    public int scale;

    private Runtime rt = null!;
    private PhysicsSystem physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        (rt, var autopilot) = MatchSimulator.Start(3, new GameSetup { scale = scale, startMode = MatchMode.Versus });
        for (var i = 0; i < 300; i++) MatchSimulator.Drive(rt, autopilot);
        physics = PhysicsSystem.Of(rt) ?? throw new InvalidOperationException("the scene has no physics");
    }

    [Benchmark]
    public void EndOfFrame() => physics.OnLateFrame();

    [Benchmark]
    public int Contacts() => physics.world.UpdateContacts(withStatics: physics.world.HasOwnedStatics).Count;
}
