/*
 * Works the settings panel by its buttons and by Escape, and checks the sound, window and language
 * it leaves behind. The choices travel from one launch to the next only through the
 * InMemorySettingsStore, which a test hands to both fixtures. Button clicks are checked straight
 * away, while each key press needs a step before its effect can be read.
 */
using Piper.Engine.Input;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Localization;
using Piper.Game.Meta;
using Piper.Tests.Core;

namespace Piper.Tests.Scene;

public class SettingsPanelTests
{
    private static void Click(GameObjectFinder panel, string name) =>
        panel.Find(name).GetComponent<UIButton>()!.Click();

    private sealed class GameObjectFinder(Piper.Engine.Core.GameObject root)
    {
        /// <summary>
        /// A missing child stops the test with its name and the root's, where a bare Find would
        /// give null and fail later with no hint of which button was renamed.
        /// </summary>
        public Piper.Engine.Core.GameObject Find(string name) => root.transform.Find(name)?.gameObject ?? throw new InvalidOperationException($"no {name} under {root.name}");
    }

    [Fact]
    public void Settings_chosen_on_the_start_screen_apply_at_once_and_again_after_a_reload()
    {
        var store = new InMemorySettingsStore();
        var f = new MatchFixture(store).Launch();
        var settings = f.rt.FindObjectOfType<SettingsPanel>()!;
        Assert.Equal(GameOptions.FollowSystem, GameOptions.LanguageChoice(f.rt)); // no choice made: follow the system
        new GameObjectFinder(f.ui.menuPanel!).Find("SettingsButton").GetComponent<UIButton>()!.Click();
        Assert.True(settings.IsOpen);
        var panel = new GameObjectFinder(settings.panel!);
        Click(panel, "MusicUp");
        Click(panel, "EffectsDown");
        Click(panel, "EffectsDown");
        Click(panel, "MuteButton");
        // Two presses go from following the system to Russian and then to English, so the choice
        // read below is "en".
        Click(panel, "LanguageButton");
        Click(panel, "LanguageButton");
        Click(panel, "FullscreenButton");
        var audio = f.rt.Audio;
        Assert.Equal((0.8f, 0.6f, true), (audio.MusicVolume, audio.EffectsVolume, audio.Muted));
        Assert.True(f.rt.Window.Fullscreen);
        Assert.Equal("en", GameOptions.LanguageChoice(f.rt));
        // The captions are compared as English text, which holds because the language presses
        // above ended on English.
        Assert.Equal(("80%", "Sound: off", "Language: English"), (settings.musicValue!.text, settings.muteCaption!.text, settings.languageCaption!.text));
        Click(panel, "BackButton");
        Assert.False(settings.IsOpen);

        var again = new MatchFixture(store).Launch(); // the next start, on the same store
        // Nothing is clicked in this second launch, so these values can only have come from what
        // the first one wrote to the store.
        Assert.Equal((0.8f, 0.6f, true), (again.rt.Audio.MusicVolume, again.rt.Audio.EffectsVolume, again.rt.Audio.Muted));
        Assert.True(again.rt.Window.Fullscreen);
        Assert.Equal("en", GameOptions.LanguageChoice(again.rt));
    }

    [Fact]
    public void A_chosen_language_wins_over_the_system_one_and_relabels_what_is_already_on_screen()
    {
        var f = new MatchFixture();
        // The system language is set between construction and Launch, so the start screen's first
        // caption already follows it.
        f.device.SystemLanguage = "en";
        f.Launch();
        // The text component is fetched once and read after each change, so the checks prove that
        // the existing label is rewritten, not that a newly built one is right.
        var play = f.menu.playButton!.transform.Find("Caption")!.gameObject.GetComponent<UIText>()!;
        Assert.Equal("Play", play.text);
        var options = f.rt.FindObjectOfType<GameOptions>()!;
        options.NextLanguage(); // follow the system -> Russian
        Assert.Equal("ru", GameOptions.LanguageChoice(f.rt));
        Assert.Equal("Играть", play.text);
        Assert.Equal("Мирное время", LocalizationBase.GetText("Peacetime"));
        options.NextLanguage(); // -> English
        Assert.Equal("Play", play.text);
        options.NextLanguage(); // -> back to the system's language
        Assert.Equal("Play", play.text);
        Assert.Equal("Peacetime", LocalizationBase.GetText("Peacetime"));
    }

    [Fact]
    public void Out_of_range_or_unknown_values_in_the_file_read_as_the_nearest_sound_choice()
    {
        var store = new InMemorySettingsStore();
        // 250 must read as full volume, 1, and -3 as silence, 0, while the unknown language "xx"
        // falls back to following the system.
        store.SetInt(GameOptions.Keys.MusicVolume, 250);
        store.SetInt(GameOptions.Keys.EffectsVolume, -3);
        store.SetString(GameOptions.Keys.Language, "xx");
        var f = new MatchFixture(store).Launch();
        Assert.Equal((1f, 0f), (f.rt.Audio.MusicVolume, f.rt.Audio.EffectsVolume));
        Assert.Equal(GameOptions.FollowSystem, GameOptions.LanguageChoice(f.rt));
    }

    [Fact]
    public void Esc_on_the_start_screen_asks_before_quitting_and_a_second_Esc_stays()
    {
        var f = new MatchFixture().Launch();
        var settings = f.rt.FindObjectOfType<SettingsPanel>()!;
        f.rt.Input.Press(Key.Escape);
        f.Step();
        Assert.True(settings.IsAskingToQuit);
        Assert.False(f.rt.Window.QuitRequested);
        f.rt.Input.Press(Key.Escape);
        f.Step();
        Assert.False(settings.IsAskingToQuit);
        // The second Escape withdrew the question, so a third is needed to bring the quit panel
        // back before its yes button is clicked.
        f.rt.Input.Press(Key.Escape);
        f.Step();
        new GameObjectFinder(settings.quitPanel!).Find("QuitYesButton").GetComponent<UIButton>()!.Click();
        Assert.True(f.rt.Window.QuitRequested);
    }

    [Fact]
    public void Esc_in_the_pause_panels_settings_closes_them_and_leaves_the_match_paused()
    {
        var f = new MatchFixture().Launch();
        f.StartMatch();
        f.Step();
        f.ui.OnPauseClicked();
        f.Step();
        Assert.Equal(Piper.Game.Core.MatchState.Paused, f.stats.matchState);
        var settings = f.rt.FindObjectOfType<SettingsPanel>()!;
        new GameObjectFinder(f.ui.pausePanel!).Find("SettingsButton").GetComponent<UIButton>()!.Click();
        Assert.True(settings.IsOpen);
        // Escape also resumes a paused match, so a press handled by both the settings panel and
        // the match would close the one and restart the other; the state check below guards
        // against that.
        f.rt.Input.Press(Key.Escape);
        f.Step();
        Assert.False(settings.IsOpen);
        Assert.Equal(Piper.Game.Core.MatchState.Paused, f.stats.matchState);
    }
}
