using Piper.Desktop.Host;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Tests.Desktop;

public class MatchStartCollectionTests
{
    // On the real scene: nothing is collected on the start screen, once in the step that begins
    // play, and never again while it goes on.
    [Fact]
    public void The_garbage_is_collected_once_as_the_match_begins()
    {
        var collections = 0;
        var collection = new MatchStartCollection(() => collections++);
        var (rt, autopilot) = MatchSimulator.Start(2, new GameSetup { startMode = MatchMode.Versus });
        var stats = GameStatManager.InstanceIn(rt);
        var frames = 0;
        while (stats.matchState != MatchState.Playing && frames++ < 600)
        {
            Assert.Equal(0, collections);
            MatchSimulator.Drive(rt, autopilot);
            collection.After(rt);
        }
        Assert.Equal(MatchState.Playing, stats.matchState);
        Assert.Equal(1, collections);
        for (var i = 0; i < 300; i++)
        {
            MatchSimulator.Drive(rt, autopilot);
            collection.After(rt);
        }
        Assert.Equal(MatchState.Playing, stats.matchState);
        Assert.Equal(1, collections);
    }
}
