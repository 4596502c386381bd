/*
 * Starts the scene on a store filled by hand and checks that a due spin brings up the wheel ahead
 * of the start screen or the match, and that closing the wheel lets play go on. An owed spin is
 * used up in the store when the wheel comes up, not when it is closed.
 */
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Game.UI;

namespace Piper.Tests.Scene;

/// <summary>The game's start as players run it: the whole city, the first frames, a match starting.</summary>
public class StartUpTests
{
    /// <summary>
    /// The test's clock stands at the 5th of the month, so a stored day of 4 belongs to another day
    /// and makes the daily spin due.
    /// </summary>
    public static TheoryData<string, int, int, int> DueSpins => new()
    {
        // what is due, stored FreeSpin, stored consent, stored day of the last daily spin
        { "owed free spin", 1, 0, 0 },
        { "daily spin on a new day", 0, 1, 4 },
        { "both", 1, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(DueSpins))]
    public void A_start_with_a_spin_due_opens_the_wheel_and_the_match_still_plays(string due, int freeSpin, int consent, int savedDay)
    {
        var store = new InMemorySettingsStore();
        store.SetInt("FreeSpin", freeSpin);
        store.SetInt("PrivacyPolicyOnStart", consent);
        store.SetInt("SaveDay", savedDay);
        // Passing a store keeps the fixture from making its returning player's one, which would
        // mark today's spin as taken. MatchMode.None leaves the game on its start screen instead
        // of going straight into a match.
        var f = new SceneFixture(store: store, now: new DateTime(2026, 3, 5, 9, 0, 0, DateTimeKind.Local), setup: new() { startMode = MatchMode.None });

        f.Step(5);
        var ui = UIManager.InstanceIn(f.rt);
        Assert.True(ui.wheelPanel!.ActiveSelf, due);
        Assert.False(ui.menuPanel!.ActiveSelf, due);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt("FreeSpin", -1));
        Assert.Equal(1, store.GetInt("AcceptRoulete", 0));

        ui.wheelPanel.transform.Find("BackButton")!.gameObject.GetComponent<Piper.Engine.UI.UIButton>()!.Click();
        Assert.True(ui.menuPanel.ActiveSelf);
        Assert.False(ui.wheelPanel.ActiveSelf);
        ui.menuPanel.transform.Find("PlayButton")!.gameObject.GetComponent<Piper.Engine.UI.UIButton>()!.Click();
        f.Step(5 * 60);
        Assert.Equal(MatchState.Playing, GameStatManager.InstanceIn(f.rt).matchState);
    }

    [Fact]
    public void Starting_at_once_with_a_free_spin_owed_shows_the_wheel_first_and_plays_once_it_is_closed()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("FreeSpin", 1);
        store.SetInt("PrivacyPolicyOnStart", 1);
        var f = new SceneFixture(store: store); // the default start: a versus match at once
        f.Step(60);
        var ui = UIManager.InstanceIn(f.rt);
        Assert.True(ui.wheelPanel!.ActiveSelf);
        // A second has passed and the match is still held in the menu state behind the wheel.
        Assert.Equal(MatchState.InMenu, GameStatManager.InstanceIn(f.rt).matchState);
        Assert.Equal(0, store.GetInt("FreeSpin", -1));

        ui.wheelPanel.transform.Find("BackButton")!.gameObject.GetComponent<Piper.Engine.UI.UIButton>()!.Click();
        // No play button is clicked here: closing the wheel must be enough to let the match load
        // and start within five seconds.
        f.Step(5 * 60);
        Assert.Equal(MatchState.Playing, GameStatManager.InstanceIn(f.rt).matchState);
    }
}
