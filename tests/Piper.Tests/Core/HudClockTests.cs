/*
 * Checks what the HUD writes when UpdateTimerText and UpdatePeacetime are called: the clock text,
 * its colour, the banner and the timer animator. Each test launches a MatchFixture, which leaves
 * the game at the menu, sets the clock fields by hand and calls the update method directly, so no
 * frame passes between setting a value and reading the result.
 */
using Piper.Engine.Assets;
using Piper.Game.Core;

namespace Piper.Tests.Core;

public class HudClockTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 9.7 reads 09 and 30.5 reads 30. Times below zero must
    /// read 00:00, without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.7f, "00:09")]
    [InlineData(1f, 5f, "01:05")]
    [InlineData(12f, 30.5f, "12:30")]
    [InlineData(0f, -0.01f, "00:00")]
    [InlineData(0f, -1.5f, "00:00")]
    public void The_clock_reads_truncated_zero_padded_minutes_and_seconds(float minutes, float seconds, string expected)
    {
        var f = new MatchFixture().Launch();
        f.game.minutesLeft = minutes;
        f.game.secondsLeft = seconds;
        f.ui.UpdateTimerText();
        Assert.Equal(expected, f.ui.timerText!.text);
    }

    [Theory]
    [InlineData(0f, 21f, false)]
    [InlineData(0f, 20f, true)]
    [InlineData(1f, 10f, false)]
    public void The_clock_turns_red_in_the_last_20_seconds_of_the_last_minute(float minutes, float seconds, bool red)
    {
        var f = new MatchFixture().Launch();
        var sceneColor = new Color4(0.2f, 0.9f, 0.2f);
        f.ui.timerText!.color = sceneColor;
        f.game.minutesLeft = minutes;
        f.game.secondsLeft = seconds;
        f.ui.UpdateTimerText();
        Assert.Equal(red ? new Color4(1, 0, 0) : sceneColor, f.ui.timerText.color);
        Assert.Equal(red, f.ui.timerAnimator!.GetBool("Show"));
    }

    [Fact]
    public void The_red_turn_happens_once_per_match()
    {
        // Both calls fall in the red range, at 15 and then 10 seconds, so the blue survives only
        // if the second call leaves the colour alone.
        var f = new MatchFixture().Launch();
        f.game.minutesLeft = 0;
        f.game.secondsLeft = 15;
        f.ui.UpdateTimerText();
        var repainted = new Color4(0, 0, 1);
        f.ui.timerText!.color = repainted;
        f.game.secondsLeft = 10;
        f.ui.UpdateTimerText();
        Assert.Equal(repainted, f.ui.timerText.color);
    }

    [Fact]
    public void The_banner_stays_put_once_peacetime_is_over_or_in_a_solo_match()
    {
        var f = new MatchFixture().Launch();
        f.ui.peacetimeText!.text = "scene";
        f.stats.matchMode = MatchMode.Solo;
        f.ui.UpdatePeacetime();
        f.stats.matchMode = MatchMode.Versus;
        f.game.peacetimeActive = false;
        f.ui.UpdatePeacetime();
        Assert.Equal("scene", f.ui.peacetimeText.text);
        Assert.False(f.ui.timerAnimator!.IsTriggerSet("ShowTimer"));
    }

    [Fact]
    public void A_missing_clock_text_is_named_in_the_failure()
    {
        // The text is taken away in configure, after the fixture has found its managers and before
        // the first step.
        var f = new MatchFixture { configure = m => m.ui.timerText = null }.Launch();
        var e = Assert.Throws<InvalidOperationException>(f.ui.UpdateTimerText);
        Assert.Contains("timerText", e.Message);
    }
}
