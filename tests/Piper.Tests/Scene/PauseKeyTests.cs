/*
 * Presses Escape or P in a running solo match: one press must pause it and hold the match clock
 * still for 30 frames, and a second must resume it, each press being followed by a step before the
 * state is read.
 */
using Piper.Engine.Input;
using Piper.Game.Core;

namespace Piper.Tests.Scene;

public class PauseKeyTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_key_pauses_a_running_match_and_resumes_it(Key key)
    {
        var f = new SceneFixture(setup: new() { startMode = MatchMode.Solo });
        f.Step(3);
        var stats = GameStatManager.InstanceIn(f.rt);
        Assert.Equal(MatchState.Playing, stats.matchState);
        f.rt.Input.Press(key);
        f.Step();
        Assert.Equal(MatchState.Paused, stats.matchState);
        var clock = GameManager.InstanceIn(f.rt).secondsLeft;
        f.Step(30);
        Assert.Equal(clock, GameManager.InstanceIn(f.rt).secondsLeft);
        f.rt.Input.Press(key);
        f.Step();
        Assert.Equal(MatchState.Playing, stats.matchState);
    }
}
