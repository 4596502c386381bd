/*
 * Drives the match HUD through a complete game scene and reads back what the player would see:
 * leaderboard rows, kill strip, loading bar and panels. Launch leaves the match in the menu; a
 * test then calls Play, clicks a menu button or stays there. Input comes from button clicks,
 * direct UI calls or a vehicle contact, and shows only after frames are stepped wherever a timer
 * is involved. StepSeconds rounds up to whole frames of 1/60 s, so the time checks leave a few
 * frames of slack.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.UI;

namespace Piper.Tests.Match;

public class HudTests
{
    [Fact]
    public void The_leaderboard_shows_count_and_name_in_team_colour_largest_first_and_grey_dead_rows_in_every_state()
    {
        var w = MatchWorld.Launch(botCount: 2);
        w.player.teamName = "Me";
        w.player.teamColor = new Color4(1, 0, 0, 1);
        w.bots[0].teamColor = new Color4(0, 1, 0, 1);
        w.Members(w.player, 2);
        w.Members(w.bots[0], 5);
        w.StepSeconds(0.1f); // the refresh runs in the menu too

        // The manager's own list is sorted too, not just the rows. Counts leave out the leader: 5
        // and 2 members give " 5 " and " 2 ", and a lone leader shows " 0 ".
        Assert.Equal(new[] { w.bots[0], w.player, w.bots[1] }, w.manager.teams);
        Assert.Equal(" 5 " + w.bots[0].teamName, w.rows[0].text);
        Assert.Equal(w.bots[0].teamColor, w.rows[0].color);
        Assert.Equal((" 2 Me", new Color4(1, 0, 0, 1)), (w.rows[1].text, w.rows[1].color));
        Assert.Equal(" 0 " + w.bots[1].teamName, w.rows[2].text);
        // Three teams fill rows 0 to 2, so rows 3 to 7 have no team and must read as knocked out.
        for (var i = 3; i < MatchWorld.LeaderboardRows; i++)
            Assert.Equal((" Knocked out", new Color4(0.5f, 0.5f, 0.5f, 1)), (w.rows[i].text, w.rows[i].color));

        w.Play();
        // The lone bot stands last in the order, so knocking it out turns row 2 grey without
        // moving another team up.
        w.vehicle.OnContact(w.bots[1].gameObject, Vector3.Zero);
        w.StepSeconds(0.1f);
        Assert.Equal(" Knocked out", w.rows[2].text);
    }

    [Fact]
    public void Two_quick_kill_messages_are_hidden_2_s_of_real_time_after_the_first()
    {
        var w = MatchWorld.Launch();
        w.rt.Time.timeScale = 0; // frozen game time does not hold the hide back
        w.ui.ShowKillMessage("Big", "Small", new Color4(0, 0, 1, 1));
        Assert.True(w.killStrip.GetBool("Show"));
        Assert.Equal("Big knocked out", w.killerText.text);
        Assert.Equal(("Small", new Color4(0, 0, 1, 1)), (w.victimText.text, w.victimText.color));

        w.StepSeconds(1.5f);
        w.ui.ShowKillMessage("Car", "Other", new Color4(1, 1, 0, 1));
        Assert.Equal("Car knocked out", w.killerText.text);
        // Brings the total to 1.95 s after the first message, still shown; the next step reaches
        // 2.05 s. A hide timer restarted by the second message would keep the strip up until 3.5 s
        // and fail the check there.
        w.StepSeconds(0.45f);
        Assert.True(w.killStrip.GetBool("Show"));
        w.StepSeconds(0.1f);
        Assert.False(w.killStrip.GetBool("Show"));
        Assert.Equal("Other", w.victimText.text);

        // The second message's own hide comes later and finds it hidden already.
        w.StepSeconds(2);
        Assert.False(w.killStrip.GetBool("Show"));
    }

    [Fact]
    public void A_versus_start_fills_the_loading_bar_in_about_3_3_s_then_starts_the_match_once_and_places_the_teams()
    {
        var w = MatchWorld.Launch(botCount: 2);
        var started = new List<double>();
        w.f.events.MatchStarted.AddListener(() => started.Add(w.rt.Time.Time));
        var start = w.manager.startPoints[0].transform.Position;
        w.f.menu.playButton!.Click(); // the menu hands over to the HUD

        Assert.True(w.loadingPanel.ActiveSelf);
        Assert.Equal(0f, w.loadingBar.fillAmount);
        Assert.False(w.ui.menuPanel!.ActiveSelf);
        w.StepSeconds(1.5f);
        // With a fill time of about 3.3 s, 1.5 s gives 1.5 / 3.3 = 0.45.
        Assert.InRange(w.loadingBar.fillAmount, 0.44f, 0.46f);
        // 90 + 105 frames make 3.25 s, just short of the start; the nine frames after that reach
        // 3.4 s, past the upper bound on the recorded time.
        w.StepSeconds(1.75f);
        Assert.Empty(started);
        Assert.Equal(MatchState.InMenu, w.stats.matchState);

        w.StepSeconds(0.15f);
        Assert.Single(started);
        Assert.InRange(started[0], 3.3, 3.38);
        Assert.Equal(MatchState.Playing, w.stats.matchState);
        Assert.True(w.ui.hudPanel!.ActiveSelf);
        Assert.False(w.loadingPanel.ActiveSelf);
        Assert.Equal(1f, w.loadingBar.fillAmount);
        // The start point is at (100, 0, -100), so the player lands at (112, 0, -88). The solo
        // start uses an offset of 2 instead of 12.
        Assert.Equal(new Vector3(start.X + 12, 0, start.Z + 12), w.player.transform.Position);
        Assert.Equal(3, w.manager.teams.Count);

        w.StepSeconds(2);
        Assert.Single(started);
    }

    [Fact]
    public void A_solo_start_skips_the_loading_bar_and_leaves_the_player_alone_at_the_start_point()
    {
        var w = MatchWorld.Launch(botCount: 2);
        var started = 0;
        w.f.events.MatchStarted.AddListener(() => started++);
        // A marker value: a loading run would overwrite it, so finding 0.5 after the click shows
        // that the bar was never touched.
        w.loadingBar.fillAmount = 0.5f;
        w.f.menu.soloPlayButton!.Click(); // the menu hands over to the HUD

        // Checked before any frame is stepped, so a solo start has to happen within the click
        // itself.
        Assert.Equal(1, started);
        Assert.Equal(MatchState.Playing, w.stats.matchState);
        Assert.False(w.loadingPanel.ActiveSelf);
        Assert.Equal(0.5f, w.loadingBar.fillAmount);
        Assert.True(w.ui.hudPanel!.ActiveSelf);
        Assert.Equal(new[] { w.player }, w.manager.teams);
        Assert.All(w.bots, b => Assert.True(b.IsDestroyed));
        var start = w.manager.startPoints[0].transform.Position;
        Assert.Equal(start + new Vector3(2, 0, 2), w.player.transform.Position);
        Assert.Equal(80, w.manager.targetPopulation);
        w.Step(10);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Pausing_shows_the_pause_panel_and_freezes_the_rules_until_resumed()
    {
        var w = MatchWorld.Launch().Play();
        w.Step();
        var person = w.Neutral(new Vector3(1, 0, 0));
        person.GetComponent<NavAgent>()!.AgentEnabled = false; // flight goes on in the pause; keep it in reach
        w.pauseButton.Click();

        Assert.Equal(MatchState.Paused, w.stats.matchState);
        Assert.True(w.ui.pausePanel!.ActiveSelf);
        Assert.True(w.ui.pausePanel.GetComponent<Animator>()!.IsTriggerSet("Show"));
        Assert.False(w.ui.hudPanel!.ActiveSelf);
        // Several contest passes would fit into this half second, and the person stands one unit
        // from the leader, so only the pause keeps the team empty.
        w.StepSeconds(0.5f);
        Assert.Empty(w.player.members);

        w.ui.ResumeFromPause();
        Assert.Equal(MatchState.Playing, w.stats.matchState);
        Assert.True(w.ui.hudPanel.ActiveSelf);
        Assert.False(w.ui.pausePanel.ActiveSelf);
        // Nine frames, enough for one pass of the ten-a-second contest timer to recruit the
        // person.
        w.StepSeconds(0.15f);
        Assert.Equal(new[] { person }, w.player.members);
    }
}
