/*
 * Runs HUD updates repeatedly under AllocationProbe and expects zero allocation while the shown
 * values stand still, then changes one value to prove that the text still follows. Each test
 * updates once before measuring, so building the first text is not counted.
 */
using Piper.Engine.UI;
using Piper.Game.Crowd;

namespace Piper.Tests.Core;

/// <summary>The HUD writes its clock every frame and its leaderboard ten times a second; it builds a text only when what it shows changes.</summary>
public class HudGarbageTests
{
    [Fact]
    public void The_clock_makes_no_garbage_while_it_shows_the_same_second_and_changes_with_it()
    {
        var f = new MatchFixture().Launch();
        f.game.minutesLeft = 2;
        f.game.secondsLeft = 30.9f;
        f.ui.UpdateTimerText();
        Assert.Equal("02:30", f.ui.timerText!.text);
        Assert.Equal(0, AllocationProbe.Quietest(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                // The last pass reaches 30.9 - 0.49 = 30.41, so the time changes on each pass
                // after the first while the shown second stays 30.
                f.game.secondsLeft = 30.9f - i * 0.01f;
                f.ui.UpdateTimerText();
            }
        }));
        Assert.Equal("02:30", f.ui.timerText.text);
        f.game.secondsLeft = 29.99f;
        f.ui.UpdateTimerText();
        Assert.Equal("02:29", f.ui.timerText.text);
        // Only the minute changes here, so comparing seconds alone would leave the old text
        // standing.
        f.game.minutesLeft = 1;
        f.ui.UpdateTimerText();
        Assert.Equal("01:29", f.ui.timerText.text);
    }

    [Fact]
    public void The_leaderboard_makes_no_garbage_while_nothing_changes_and_follows_counts_and_names()
    {
        var f = new MatchFixture(botCount: 2).Launch();
        f.StartMatch();
        f.Step();
        var manager = f.rt.FindObjectOfType<NPCManager>()!;
        f.ui.RefreshLeaderboard();
        var rows = f.ui.leaderboard!.transform.Children;
        string Row(int i) => rows[i].Children[0].gameObject.GetComponent<UIText>()!.text;
        var before = Row(0);
        Assert.Equal(0, AllocationProbe.Quietest(() =>
        {
            for (var i = 0; i < 20; i++) f.ui.RefreshLeaderboard();
        }));
        Assert.Equal(before, Row(0));
        // The top-ranked team is the one in row 0. Its name changes and its member count does not,
        // so the row must be rebuilt for the name alone.
        var first = manager.RankTeams()[0];
        first.teamName = "Renamed";
        f.ui.RefreshLeaderboard();
        Assert.Equal(" " + first.GetMemberCount() + " Renamed", Row(0));
    }
}
