/*
 * Plays launches and matches through MatchFixture to check the match clock, peacetime and what the
 * game keeps in its settings store. Clock tests set their times in configure, start with
 * StartMatch or set the state by hand, and advance in frames of 1/60 second, so 60 steps are one
 * second. Storage tests fill the store before Launch, because the first step already reads it, and
 * pass the same store to a second fixture to play the next launch.
 */
using Piper.Engine.Core;
using Piper.Game.Core;

namespace Piper.Tests.Core;

public class RoundFlowTests
{
    /// <summary>
    /// The configure action runs after the scene is built and before the first step, so times set
    /// there replace the fixture's two minutes and ten seconds of peacetime.
    /// </summary>
    private static MatchFixture Launch(Action<MatchFixture>? configure = null)
    {
        var f = new MatchFixture { configure = configure };
        return f.Launch();
    }

    [Fact]
    public void A_one_minute_clock_rolls_over_first_shows_00_58_next_and_runs_out_once_59_seconds_later()
    {
        // The first frame only turns 1:00 into 0:59. The second takes 1/60 off, leaving about
        // 58.98, which is cut to 58, so 00:59 is never shown.
        var f = Launch(m => { m.game.minutesLeft = 1; m.game.secondsLeft = 0; });
        var fired = new List<double>();
        f.game.TimeRanOut.AddListener(() => fired.Add(f.rt.Time.Time));
        f.StartMatch(MatchMode.Solo);
        var start = f.rt.Time.Time;
        var unset = f.ui.timerText!.text;

        f.Step();
        Assert.Equal((0f, 59f), (f.game.minutesLeft, f.game.secondsLeft));
        Assert.Equal(unset, f.ui.timerText.text); // the rollover frame writes nothing
        f.Step();
        Assert.Equal("00:58", f.ui.timerText.text);

        // Seventy seconds go well past the 59 that are left, so an event firing again at zero
        // would be caught by the single-entry check.
        f.Step(70 * 60);
        Assert.Single(fired);
        Assert.InRange(fired[0] - start, 58.9, 59.2);
        Assert.Equal(MatchState.TimeUp, f.stats.matchState);
        Assert.Equal("00:00", f.ui.timerText.text);
    }

    [Fact]
    public void Peacetime_counts_down_on_the_banner_while_the_clock_waits_then_hands_over_to_the_clock()
    {
        var f = Launch(m => { m.game.peacetimeLeft = 3; m.game.minutesLeft = 0; m.game.secondsLeft = 30; });
        f.StartMatch(MatchMode.Versus);
        // Half a second leaves 2.5 of the 3 seconds, which the banner cuts to 2.
        f.Step(30);
        Assert.Equal("Peacetime\n2", f.ui.peacetimeText!.text);
        Assert.Equal(30f, f.game.secondsLeft);

        // With the first 30 this makes 185 frames, about 3.08 seconds, just past the end of
        // peacetime.
        f.Step(2 * 60 + 35);
        Assert.False(f.game.peacetimeActive);
        Assert.True(f.ui.peacetimeAnimator!.GetBool("Hide"));
        Assert.True(f.ui.timerAnimator!.gameObject.ActiveSelf);
        Assert.True(f.ui.timerAnimator.GetComponent<Piper.Engine.UI.UIAnimatedPanel>()!.Scale < 1f); // "ShowTimer" popped it in

        // The clock has had a few frames already, so another second brings it to about 28.9, not
        // exactly 29.
        f.Step(60);
        Assert.InRange(f.game.secondsLeft, 28.8f, 29f);
        Assert.Equal("00:28", f.ui.timerText!.text);
    }

    [Fact]
    public void A_peacetime_configured_as_zero_ends_at_once_instead_of_stopping_the_clock_for_good()
    {
        var f = Launch(m => { m.game.peacetimeLeft = 0; m.game.secondsLeft = 30; m.game.minutesLeft = 0; });
        f.StartMatch(MatchMode.Versus);
        // One frame more than a second: peacetime may use up a frame in ending, and the clock must
        // still lose nearly a full second.
        f.Step(61);
        Assert.False(f.game.peacetimeActive);
        Assert.True(f.game.secondsLeft < 29.1f);
    }

    [Fact]
    public void A_solo_match_skips_peacetime_and_runs_the_clock_from_its_first_frame()
    {
        var f = Launch(m => { m.game.minutesLeft = 0; m.game.secondsLeft = 30; });
        f.ui.peacetimeText!.text = "scene text";
        f.StartMatch(MatchMode.Solo);
        f.Step(60);
        // Still the 10 seconds from the fixture's tuning, so solo leaves the peacetime counter
        // untouched.
        Assert.Equal(10f, f.game.peacetimeLeft);
        Assert.Equal("scene text", f.ui.peacetimeText.text);
        Assert.Equal("00:29", f.ui.timerText!.text);
    }

    [Theory]
    [InlineData(MatchState.InMenu)]
    [InlineData(MatchState.Paused)]
    [InlineData(MatchState.Lost)]
    public void Neither_clock_moves_outside_Playing(MatchState state)
    {
        var f = Launch(m => { m.game.minutesLeft = 0; m.game.secondsLeft = 30; });
        // Mode and state are set directly because StartMatch would put the state to Playing.
        // Versus is chosen so that peacetime would count down too if the state allowed it.
        f.stats.matchMode = MatchMode.Versus;
        f.stats.matchState = state;
        f.Step(120);
        Assert.Equal((10f, 30f), (f.game.peacetimeLeft, f.game.secondsLeft));
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(3, 0, true)]
    public void A_win_count_above_two_is_stored_as_zero_and_opens_the_rate_panel(int n, int stored, bool ratePanel)
    {
        var f = Launch();
        f.game.SetWinsCount(n);
        // The fallback of -1 tells a stored zero from a key that was never written.
        Assert.Equal(stored, f.store.GetInt("CountWinGames", -1));
        Assert.Equal(stored, f.game.GetWinsCount());
        Assert.Equal(ratePanel, f.ui.ratePanel!.ActiveSelf);
        Assert.Equal(!ratePanel, f.ui.menuPanel!.ActiveSelf);
    }

    /// <summary>
    /// Equalling the record is not beating it: 40 against 40 writes nothing, 41 does.
    /// </summary>
    [Theory]
    [InlineData(false, 39, 40, false)]
    [InlineData(false, 40, 40, false)]
    [InlineData(false, 41, 41, true)]
    [InlineData(true, 40, 40, false)]
    [InlineData(true, 55, 55, true)]
    public void A_best_score_is_written_only_when_beaten(bool solo, int submitted, int expected, bool written)
    {
        var store = new Piper.Engine.Settings.InMemorySettingsStore();
        store.SetInt("BestScore", 40);
        store.SetInt("SoloBestScore", 40);
        var f = new MatchFixture(store).Launch();
        // Read after the launch, since the launch itself writes to the store, for instance the
        // games count.
        var writes = store.WriteCount;

        if (solo) f.game.SubmitSoloBestScore(submitted);
        else f.game.SubmitBestScore(submitted);

        Assert.Equal(expected, solo ? f.game.GetSoloBestScore() : f.game.GetBestScore());
        Assert.Equal(expected, store.GetInt(solo ? "SoloBestScore" : "BestScore", 0));
        // The other mode's record must keep its 40, as the two are stored under separate keys.
        Assert.Equal(40, store.GetInt(solo ? "BestScore" : "SoloBestScore", 0));
        Assert.Equal(written ? writes + 1 : writes, store.WriteCount);
    }

    [Fact]
    public void The_first_active_step_sets_60_fps_counts_the_game_and_dresses_the_player()
    {
        var store = new Piper.Engine.Settings.InMemorySettingsStore();
        store.SetInt("CountGames", 4);
        store.SetInt("SkinIndex", 1);
        var skins = ProfileFixtures.Presets(3);
        // The presets must be in place before the first step, which dresses the player. Index 1
        // picks the second of the three.
        var f = new MatchFixture(store)
        {
            configure = m => m.profile.characterPresets = skins,
        }.Launch();

        Assert.Equal(60, f.device.TargetFrameRate);
        Assert.Equal(5, f.game.GetGamesCount());
        Assert.Equal(5, store.GetInt("CountGames", 0));
        Assert.Same(skins[1].mesh, f.game.playerTeam!.skinMesh);
        Assert.Same(skins[1].material, f.game.playerTeam.skinMaterial);
        Assert.Same(skins[1].mesh, f.game.playerRenderer!.sharedMesh);
        Assert.Same(skins[1].material, f.game.playerRenderer.material);
    }

    [Fact]
    public void The_games_counter_stops_at_its_largest_value_instead_of_turning_negative()
    {
        var store = new Piper.Engine.Settings.InMemorySettingsStore();
        // Adding one to this value in plain int arithmetic would wrap round to a negative number.
        store.SetInt("CountGames", int.MaxValue);
        var f = new MatchFixture(store).Launch();
        Assert.Equal(int.MaxValue, f.game.GetGamesCount());
        Assert.Equal(int.MaxValue, store.GetInt("CountGames", 0));
    }

    /// <summary>
    /// A saved day of 0 means that the key is left out. Only the day of the month is compared, so 5
    /// March against 5 April counts as the same day.
    /// </summary>
    public static TheoryData<int, DateTime, bool> DailySpinCases => new()
    {
        { 0, new DateTime(2026, 3, 5), true },   // fresh install
        { 5, new DateTime(2026, 3, 5), false },  // same day
        { 5, new DateTime(2026, 3, 6), true },   // next day
        { 5, new DateTime(2026, 4, 5), false },  // same day number a month later
        { 31, new DateTime(2026, 4, 1), true },  // month turned over
    };

    [Theory]
    [MemberData(nameof(DailySpinCases))]
    public void The_daily_spin_is_granted_when_the_day_of_the_month_differs(int savedDay, DateTime today, bool granted)
    {
        var store = new Piper.Engine.Settings.InMemorySettingsStore();
        // Consent must be stored, or the launch would hold the spin back and the granted rows
        // would fail.
        store.SetInt("PrivacyPolicyOnStart", 1);
        if (savedDay > 0) store.SetInt("SaveDay", savedDay);
        var f = new MatchFixture(store, today).Launch();

        Assert.Equal(granted ? today.Day : savedDay, store.GetInt("SaveDay", 0));
        Assert.Equal(granted ? 1 : 0, f.profile.GetAcceptRoulete());
        Assert.Equal(granted, store.HasKey("AcceptRoulete"));
        Assert.Equal(granted, f.ui.wheelPanel!.ActiveSelf);
        Assert.Equal(granted, f.ui.wheelPanel.GetComponent<Piper.Engine.UI.UIAnimatedPanel>()!.Scale < 1f); // popping in
        Assert.Equal(!granted, f.ui.menuPanel!.ActiveSelf);
    }

    [Fact]
    public void Launching_twice_on_one_day_grants_one_spin()
    {
        var store = new Piper.Engine.Settings.InMemorySettingsStore();
        store.SetInt("PrivacyPolicyOnStart", 1);
        Assert.True(new MatchFixture(store).Launch().ui.wheelPanel!.ActiveSelf);
        // Both fixtures use the default date, so the day saved by the first launch matches at the
        // second.
        Assert.False(new MatchFixture(store).Launch().ui.wheelPanel!.ActiveSelf);
    }

    [Fact]
    public void No_daily_spin_before_consent_until_the_consent_panel_asks_for_it()
    {
        var f = new MatchFixture(new Piper.Engine.Settings.InMemorySettingsStore()).Launch();
        Assert.False(f.store.HasKey("SaveDay"));
        Assert.False(f.ui.wheelPanel!.ActiveSelf);

        // Consent is still not stored here, yet the spin is granted: the consent check belongs to
        // the launch and not to this method.
        f.game.CheckDailySpin();
        Assert.Equal(5, f.store.GetInt("SaveDay", 0));
        Assert.True(f.ui.wheelPanel.ActiveSelf);
    }

    [Fact]
    public void An_owed_free_spin_opens_the_wheel_at_the_next_start_and_is_cleared()
    {
        var store = new Piper.Engine.Settings.InMemorySettingsStore();
        // The store holds no consent, so the daily spin stays out of the way and only the owed
        // spin can open the wheel.
        store.SetInt("FreeSpin", 1);
        var f = new MatchFixture(store).Launch();
        Assert.Equal(0, store.GetInt("FreeSpin", -1));
        Assert.Equal(1, store.GetInt("AcceptRoulete", 0));
        Assert.Equal(1, f.profile.GetAcceptRoulete());
        Assert.True(f.ui.wheelPanel!.ActiveSelf);

        // The flag was set to 0 by the first launch, so the next one on the same store finds
        // nothing owed.
        Assert.False(new MatchFixture(store).Launch().ui.wheelPanel!.ActiveSelf);
    }
}
