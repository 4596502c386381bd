/*
 * Checks what the player sees and what gets stored when a match ends by a win, a loss or time
 * running out. Tests set up names, crowds or counters, then raise the game's end event or call
 * ShowWinPanel directly, and read the panels, texts and store. State that the panels draw on, such
 * as savedLeaders, killedByCar and playerKiller, has to be set before the event is raised. Store
 * reads pass -1 as the default, which tells a key that was not written from a stored 0.
 */
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Services;
using Piper.Game.UI;

namespace Piper.Tests.Match;

public class EndPanelTests
{
    /// <summary>
    /// Expected colour of the "Knocked out" rows and of the name line when no crowd is to blame.
    /// </summary>
    private static readonly Color4 Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Returns the text on the first child of each row, in child order, so the index is the place
    /// on the board. A row without children makes it throw.
    /// </summary>
    private static List<UIText> Rows(GameObject board) =>
        board.transform.Children.Select(r => r.Children[0].gameObject.GetComponent<UIText>()!).ToList();

    [Fact]
    public void A_win_shows_the_win_panel_with_the_podium_and_the_score_and_counts_once_even_when_the_state_holder_ran_first()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        w.player.teamName = "Me";
        w.Members(w.player, 4);
        w.game.savedLeaders[0].saveName = "Second";
        w.game.savedLeaders[0].saveColor = new Color4(0, 1, 0, 1);
        w.game.savedLeaders[1].saveName = "Third";
        w.manager.teams.RemoveAll(t => t.isBot); // the bots are out: only the player's team is left
        // The match is already marked Won when the event arrives, so counting the win can't depend
        // on the state still being Playing. The second Invoke then checks the opposite risk, that
        // one match counts twice.
        w.stats.OnPlayerWon(); // as if the state holder's listener had come first
        w.game.PlayerWon.Invoke();
        w.game.PlayerWon.Invoke(); // a second win in the same match counts nothing

        Assert.True(w.ui.winPanel!.ActiveSelf);
        Assert.Equal(1, w.game.GetWinsCount());
        Assert.Equal(1, w.f.store.GetInt("CountWinGames", -1));
        Assert.Equal("Score: 4", w.ui.winScoreText!.text);
        var rows = Rows(w.ui.winRows!);
        Assert.Equal(8, rows.Count);
        Assert.Equal(("Me", w.player.teamColor), (rows[0].text, rows[0].color));
        Assert.Equal(("Second", new Color4(0, 1, 0, 1)), (rows[1].text, rows[1].color));
        Assert.Equal("Third", rows[2].text);
        // The player and the two saved leaders fill three of the eight rows, which leaves five to
        // read as knocked out.
        Assert.All(rows.Skip(3), r => Assert.Equal(("Knocked out", Grey), (r.text, r.color)));
    }

    [Fact]
    public void The_third_counted_win_opens_the_rate_panel_in_place_of_the_win_panel_stores_0_and_closing_it_goes_back_to_the_win_panel()
    {
        // Two wins are already stored, so this one is the third and brings up the rate panel. The
        // stored count goes back to 0, which starts the cycle of three again.
        var w = MatchWorld.Launch(configure: m => m.f.store.SetInt("CountWinGames", 2)).Play();
        w.game.PlayerWon.Invoke();
        Assert.True(w.ui.ratePanel!.ActiveSelf);
        Assert.False(w.ui.winPanel!.ActiveSelf);
        Assert.Equal(0, w.f.store.GetInt("CountWinGames", -1));

        w.Step(); // the prompt wires its buttons when first active
        w.ui.ratePanel.GetComponent<Rate>()!.closeButton!.Click();
        Assert.False(w.ui.ratePanel.ActiveSelf);
        Assert.True(w.ui.winPanel.ActiveSelf);
    }

    /// <summary>
    /// The two limits reset different things. Past 120 s both the games and the seconds return to
    /// 0; when just the three games are reached, the games are cleared but the timer keeps its 50
    /// s. The row with 2 games and 50 s meets neither limit and must leave both as they were.
    /// </summary>
    public static TheoryData<float, int, bool, int, float> Pacing => new()
    {
        // seconds since the last interstitial, games started; advert shown, games and seconds after
        { 130f, 0, true, 0, 0f },
        { 130f, 5, true, 0, 0f },
        { 50f, 2, false, 2, 50f },
        { 50f, 3, true, 0, 50f },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void A_win_asks_for_an_interstitial_after_120_s_or_after_three_games(float seconds, int games, bool advert, int gamesAfter, float secondsAfter)
    {
        var w = MatchWorld.Launch().Play();
        var ads = AdServiceBackground.InstanceIn(w.rt);
        var timer = AdsTimer.InstanceIn(w.rt)!;
        timer.elapsed = seconds;
        w.game.SetGamesCount(games);
        // The sequence from before the call is kept, because one that was already running would
        // otherwise pass for a newly requested advert.
        var before = ads.interstitialSequence;
        w.ui.ShowWinPanel();
        // An asked-for interstitial is one the adapter starts waiting for.
        Assert.Equal(advert, ads.interstitialSequence is { IsRunning: true } && ads.interstitialSequence != before);
        Assert.Equal(gamesAfter, w.game.GetGamesCount());
        // The stored count has to match the one in memory whether or not an advert was due.
        Assert.Equal(gamesAfter, w.f.store.GetInt("CountGames", -1));
        Assert.Equal(secondsAfter, timer.elapsed);
    }

    [Fact]
    public void A_due_advert_resets_the_counters_and_the_win_panel_still_shows()
    {
        var w = MatchWorld.Launch().Play();
        AdsTimer.InstanceIn(w.rt)!.elapsed = 500;
        w.ui.ShowWinPanel();
        Assert.True(w.ui.winPanel!.ActiveSelf);
        Assert.Equal(0, w.game.GetGamesCount());
    }

    [Fact]
    public void The_ad_timer_counts_game_time_across_scene_loads_and_a_reload_keeps_the_first_one()
    {
        var w = MatchWorld.Launch();
        var timer = AdsTimer.InstanceIn(w.rt)!;
        w.StepSeconds(1);
        Assert.InRange(timer.elapsed, 0.95f, 1.05f);
        // Loading the same scene again must not restart the timer or leave a second one. A fresh
        // timer would read about 1 after the next second, while the surviving one reads about 2.
        w.rt.LoadScene(w.rt.SceneName!);
        w.StepSeconds(1);
        Assert.Same(timer, AdsTimer.InstanceIn(w.rt));
        Assert.InRange(timer.elapsed, 1.95f, 2.1f);
        Assert.Single(w.rt.FindObjectsOfType<AdsTimer>());
    }

    [Fact]
    public void Knocked_out_by_a_car_the_reason_reads_hit_by_a_car_and_the_name_line_is_empty_and_grey_even_once_the_panel_shows()
    {
        var w = MatchWorld.Launch().Play();
        w.game.killedByCar = true;
        w.game.PlayerLost.Invoke();
        // Two frames pass before the checks, so that whatever runs as the panel turns active has
        // had its chance to overwrite the texts.
        w.Step(2);
        Assert.True(w.ui.losePanel!.ActiveSelf);
        Assert.Equal("Hit by a car", w.ui.loseReasonText!.text);
        Assert.Equal(("", Grey), (w.ui.killerNameText!.text, w.ui.killerNameText.color));
    }

    [Fact]
    public void Knocked_out_by_a_crowd_its_name_shows_in_its_colour_under_the_scene_reason()
    {
        var w = MatchWorld.Launch(botCount: 1).Play();
        w.bots[0].teamName = "Bully";
        w.bots[0].teamColor = new Color4(0, 0, 1, 1);
        // Here the killer is a team, so its name and colour fill the line that a car accident
        // leaves grey.
        w.game.playerKiller = w.bots[0];
        w.game.PlayerLost.Invoke();
        w.Step(2);
        Assert.Equal(("Bully", new Color4(0, 0, 1, 1)), (w.ui.killerNameText!.text, w.ui.killerNameText.color));
        Assert.Equal("Knocked out by", w.ui.loseReasonText!.text);
    }

    [Fact]
    public void Time_up_in_versus_ranks_the_live_teams_largest_first_and_the_rest_read_dead_without_a_leading_space()
    {
        // Four bots and the player make five live teams, which fill rows 0 to 4; the dead rows
        // start at index 5.
        var w = MatchWorld.Launch(botCount: 4);
        w.f.menu.playButton!.Click();
        w.f.ui.hudPanel!.SetActive(true);
        w.f.events.MatchStarted.Invoke();
        w.player.teamName = "Me";
        w.Members(w.player, 3);
        w.Members(w.bots[2], 7);
        w.game.TimeRanOut.Invoke();

        Assert.True(w.ui.timeUpPanel!.ActiveSelf);
        var rows = Rows(w.ui.timeUpRows!);
        Assert.Equal($"1 - {w.bots[2].teamName} : 7", rows[0].text);
        Assert.Equal(("2 - Me : 3", w.player.teamColor), (rows[1].text, rows[1].color));
        // Only the start of this row is checked, because the three remaining bots were given no
        // members and the test does not settle their order.
        Assert.StartsWith("3 - ", rows[2].text);
        Assert.All(rows.Skip(5), r => Assert.Equal(("Knocked out", Grey), (r.text, r.color)));
    }

    [Fact]
    public void Time_up_in_solo_shows_the_solo_panel_with_the_crowd_size_in_the_team_colour()
    {
        var w = MatchWorld.Launch(botCount: 1);
        // Starting through the solo button is what leads time running out to the solo panel
        // instead of the ranking.
        w.f.menu.soloPlayButton!.Click();
        w.Members(w.player, 12);
        w.game.TimeRanOut.Invoke();
        Assert.True(w.ui.soloResultPanel!.ActiveSelf);
        Assert.False(w.ui.timeUpPanel!.ActiveSelf);
        Assert.Equal(("12", w.player.teamColor), (w.ui.soloCountText!.text, w.ui.soloCountText.color));
        Assert.Equal(12, w.f.store.GetInt("SoloBestScore", -1));
        // The -1 shows that a solo result leaves the other best score unwritten.
        Assert.Equal(-1, w.f.store.GetInt("BestScore", -1));
    }

    [Fact]
    public void The_free_spin_button_stores_the_spin_and_the_reloaded_scene_opens_the_wheel()
    {
        var w = MatchWorld.Launch().Play();
        w.game.PlayerWon.Invoke();
        w.Step();
        // The current UI is kept for comparison, since the reload replaces it with a new instance.
        var old = w.ui;
        old.freeSpinButton!.Click();
        // This must be read before the next frames run: the reloaded scene uses the stored spin
        // up, setting it to 0 as it opens the wheel and writes AcceptRoulete.
        Assert.Equal(1, w.f.store.GetInt("FreeSpin", -1));
        w.Step(2);
        var ui = UIManager.InstanceIn(w.rt);
        Assert.NotSame(old, ui);
        Assert.True(ui.wheelPanel!.ActiveSelf);
        Assert.Equal(0, w.f.store.GetInt("FreeSpin", -1));
        Assert.Equal(1, w.f.store.GetInt("AcceptRoulete", -1));
    }
}
