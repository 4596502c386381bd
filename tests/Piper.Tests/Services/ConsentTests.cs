/*
 * Follows the privacy consent panel from an empty settings store, which stands for a fresh
 * installation, through acceptance, reloads and later launches. MatchFixture serves the checks on
 * panels, stored keys and texts, while SceneFixture serves the one test that needs pointer input
 * and a match that starts by itself. A second fixture over the same store plays the part of a
 * restart. Accepting stores the consent and leads to the daily wheel, and a waiting match goes on
 * only once the menu is back.
 */
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;
using Piper.Game.Scene;
using Piper.Game.Services;
using Piper.Game.UI;
using Piper.Tests.Core;
using Piper.Tests.Scene;

namespace Piper.Tests.Services;

/// <summary>The privacy consent over the start screen, from a fresh installation on.</summary>
public class ConsentTests
{
    /// <summary>
    /// Inactive objects are included because the panel switches itself off once accepted and would
    /// otherwise not be found.
    /// </summary>
    private static PrivacyPolicyOnStart Panel(MatchFixture f) => f.rt.FindObjectOfType<PrivacyPolicyOnStart>(includeInactive: true)!;

    [Fact]
    public void A_first_launch_shows_the_consent_and_accepting_opens_the_wheel_with_a_free_spin_and_later_launches_skip_it()
    {
        var store = new InMemorySettingsStore();
        var f = new MatchFixture(store).Launch();
        var consent = Panel(f);
        Assert.True(consent.gameObject.ActiveInHierarchy);
        Assert.False(f.ui.wheelPanel!.ActiveSelf);

        consent.policyButton!.Click();
        Assert.Equal(new[] { "https://piper-game.example/privacy" }, f.device.openedLinks);
        Assert.True(consent.gameObject.ActiveInHierarchy);
        // HasKey rather than GetInt: with a default of 0, a missing key and a stored 0 would look
        // alike.
        Assert.False(store.HasKey("PrivacyPolicyOnStart"));

        consent.acceptButton!.Click();
        Assert.Equal(1, store.GetInt("PrivacyPolicyOnStart", 0));
        Assert.False(consent.gameObject.ActiveSelf);
        Assert.True(f.ui.wheelPanel.ActiveSelf); // the stored day was 0: the first daily spin
        Assert.Equal(1, f.profile.GetAcceptRoulete());
        Assert.Equal(f.now.Day, store.GetInt("SaveDay", 0));

        // The stored consent hides the panel, and the stored SaveDay equals today's day of the
        // month, so no wheel opens either.
        var later = new MatchFixture(store).Launch();
        Assert.False(Panel(later).gameObject.ActiveSelf);
        Assert.True(later.ui.menuPanel!.ActiveSelf);
        Assert.False(later.ui.wheelPanel!.ActiveSelf); // the same day: no second spin
    }

    [Fact]
    public void With_saving_off_the_consent_is_not_kept_and_the_panel_returns_at_the_next_load()
    {
        // Accepting still closes the panel for the current load; only the stored value is missing,
        // so the reload asks again.
        var f = new MatchFixture(new InMemorySettingsStore()) { configure = m => m.save.saveDisabled = true }.Launch();
        Panel(f).acceptButton!.Click();
        Assert.False(Panel(f).gameObject.ActiveSelf);
        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step();
        Assert.True(Panel(f).gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_match_asked_for_at_start_waits_for_the_consent_and_the_consent_takes_the_clicks_meant_for_the_menu()
    {
        var f = new SceneFixture(store: new InMemorySettingsStore(), setup: new GameSetup { city = false });
        // These 360 steps are more than the 300 that suffice to reach Playing further down, so
        // still being in the menu shows that the consent holds the match back.
        f.Step(60 * 6);
        var stats = GameStatManager.InstanceIn(f.rt);
        Assert.Equal(MatchState.InMenu, stats.matchState);
        var consent = f.rt.FindObjectOfType<PrivacyPolicyOnStart>()!;
        var ui = UIManager.InstanceIn(f.rt);
        var play = ui.menuPanel!.transform.Find("PlayButton")!.gameObject.GetComponent<RectTransform>()!.WorldRect.Center;
        f.rt.Input.PointerPosition = play;
        // The click is spread over two steps, press and then release, at the centre of the covered
        // Play button.
        f.rt.Input.PointerPressed = f.rt.Input.PointerHeld = true;
        f.Step();
        f.rt.Input.PointerReleased = true;
        f.Step();
        Assert.Equal(MatchMode.None, stats.matchMode); // the press landed on the consent, not on Play

        consent.acceptButton!.Click();
        f.Step(); // today's spin is due: the wheel comes first
        UIManager.InstanceIn(f.rt).ShowMenuPanel();
        f.Step(60 * 5);
        Assert.Equal(MatchState.Playing, stats.matchState);
    }

    /// <summary>
    /// German has no texts of its own and gets the English ones.
    /// </summary>
    [Theory]
    [InlineData("ru", "Принимаю", "Не сейчас")]
    [InlineData("en", "Accept", "Not now")]
    [InlineData("de", "Accept", "Not now")]
    public void The_panels_speak_the_device_language(string language, string accept, string notNow)
    {
        var f = new MatchFixture(new InMemorySettingsStore());
        // Set before Launch, since the consent's caption is put on when the panel is first shown.
        f.device.SystemLanguage = language;
        f.Launch();
        Assert.Equal(accept, Panel(f).acceptButton!.transform.Find("Caption")!.gameObject.GetComponent<UIText>()!.text);
        f.ui.ShowRatePanel(); // a panel's texts are put on when it is first shown
        f.Step();
        var close = f.ui.ratePanel!.GetComponent<Rate>()!.closeButton!;
        Assert.Equal(notNow, close.transform.Find("Caption")!.gameObject.GetComponent<UIText>()!.text);
        // The key is passed as the message, so a failure names the text that lacks a translation.
        Assert.All(ServiceTexts.All, t => Assert.False(string.IsNullOrWhiteSpace(t.rusText) || string.IsNullOrWhiteSpace(t.engText), t.key));
    }
}
