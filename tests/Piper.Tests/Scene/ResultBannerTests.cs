/*
 * Raises each match-ending event by hand, without playing a match out, and checks the banner's
 * title and then the scene that its again button loads. A step follows both the event and the
 * click before their effects are read.
 */
using Piper.Engine.Core;
using Piper.Game.Core;
using Piper.Game.UI;

namespace Piper.Tests.Scene;

public class ResultBannerTests
{
    public static TheoryData<string, string> Endings => new()
    {
        { nameof(GameManager.PlayerWon), "You won!" },
        { nameof(GameManager.PlayerLost), "Knocked out" },
        { nameof(GameManager.TimeRanOut), "Time's up!" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_shows_its_banner_and_play_again_loads_a_fresh_match(string ending, string title)
    {
        var f = new SceneFixture();
        f.Step(2);
        var banner = f.rt.FindObjectOfType<ResultBanner>(includeInactive: true)!;
        Assert.False(banner.panel!.ActiveSelf);
        var game = GameManager.InstanceIn(f.rt);
        // The discard arm stands for TimeRanOut, so an ending added to the data without its own
        // arm here would raise that event and be checked against the wrong title.
        var e = ending switch
        {
            nameof(GameManager.PlayerWon) => game.PlayerWon,
            nameof(GameManager.PlayerLost) => game.PlayerLost,
            _ => game.TimeRanOut,
        };
        e.Invoke();
        f.Step();
        Assert.True(banner.panel.ActiveInHierarchy);
        Assert.Equal(title, banner.title!.text);

        banner.againButton!.Click();
        f.Step();
        Assert.False(game.IsPresent());
        var fresh = GameManager.InstanceIn(f.rt);
        Assert.NotSame(game, fresh);
        // The new match is on its way in again: mode chosen, loading bar filling, no banner.
        var stats = GameStatManager.InstanceIn(f.rt);
        Assert.Equal((MatchMode.Versus, MatchState.InMenu), (stats.matchMode, stats.matchState));
        Assert.False(f.rt.FindObjectOfType<ResultBanner>(includeInactive: true)!.panel!.ActiveSelf);
    }
}
