/*
 * Checks that the restart buttons on the pause panel and the end panels lead back to the start
 * screen. Each test launches a game, brings up a panel by losing window focus or raising an end
 * event, clicks its restart button and steps once so the restart takes effect. State is then read
 * through the fixture again, since the restart replaces the scene's objects.
 */
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Meta;
using Piper.Tests.Core;

namespace Piper.Tests.Meta;

public class RestartTests
{
    /// <summary>
    /// Walks the path one child at a time; each name must exist, as a missing one ends in a null
    /// reference.
    /// </summary>
    private static UIButton Button(GameObject panel, string path)
    {
        Transform t = panel.transform;
        foreach (var name in path.Split('/')) t = t.Find(name)!;
        return t.gameObject.GetComponent<UIButton>()!;
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_running_match_and_the_pause_panel_restarts_to_the_start_screen_with_the_name()
    {
        var f = new MatchFixture().Launch();
        f.menu.nameField!.text = "Ёжик";
        f.StartMatch();
        f.Step();
        f.rt.Input.WindowFocused = false;
        f.Step();
        Assert.Equal(MatchState.Paused, f.stats.matchState);
        Assert.True(f.ui.pausePanel!.ActiveSelf);
        f.rt.Input.WindowFocused = true;
        f.Step();
        Assert.Equal(MatchState.Paused, f.stats.matchState); // coming back does not resume behind the player's back

        var restart = Button(f.ui.pausePanel, "RestartButton");
        Assert.NotNull(restart.gameObject.GetComponent<UtilitieRestart>());
        restart.Click();
        f.Step();
        Assert.Equal(MatchState.InMenu, f.stats.matchState);
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        Assert.Equal("Ёжик", f.menu.nameField!.text);
        Assert.Equal(0, f.store.GetInt("BestScore", 0)); // nothing of the interrupted match is stored
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("timeup")]
    [InlineData("solo")]
    public void Every_end_panel_restarts_to_a_fresh_start_screen(string ending)
    {
        var f = new MatchFixture().Launch();
        f.StartMatch(ending == "solo" ? MatchMode.Solo : MatchMode.Versus);
        // Time-up and solo raise the same event; the mode passed to StartMatch decides which panel
        // appears.
        var (e, panel) = ending switch
        {
            "win" => (f.game.PlayerWon, f.ui.winPanel),
            "lose" => (f.game.PlayerLost, f.ui.losePanel),
            "timeup" => (f.game.TimeRanOut, f.ui.timeUpPanel),
            _ => (f.game.TimeRanOut, f.ui.soloResultPanel),
        };
        e.Invoke();
        f.Step();
        Assert.True(panel!.ActiveSelf);
        // Keeps the old game object, so that its removal can be checked after the restart.
        var game = f.game;
        Button(panel, "Card/RestartButton").Click();
        f.Step();
        Assert.False(game.IsPresent());
        Assert.Equal((MatchMode.None, MatchState.InMenu), (f.stats.matchMode, f.stats.matchState));
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        Assert.False(f.ui.hudPanel!.ActiveSelf);
    }
}
