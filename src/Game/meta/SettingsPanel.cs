using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;
using Piper.Game.UI;

namespace Piper.Game.Meta;

/// <summary>
/// The settings panel over the start screen or the paused match, and the question before
/// quitting. Esc closes whichever is open, or takes a panel's way back (the skins, the wheel);
/// on the start screen it asks before the game quits.
/// </summary>
public sealed class SettingsPanel : Component
{
    public GameOptions? options;
    public GameObject? panel;
    public GameObject? quitPanel;
    public UIText? musicValue, effectsValue, muteCaption, languageCaption, fullscreenCaption;

    /// <summary>The text key naming each language choice.</summary>
    public static readonly Dictionary<string, string> LanguageNames = new()
    {
        [GameOptions.FollowSystem] = "OptionLanguageSystem",
        ["ru"] = "OptionLanguageRussian",
        ["en"] = "OptionLanguageEnglish",
    };

    private static string Text(string key) => LocalizationBase.GetText(key) ?? key;

    protected override void OnStart()
    {
        options?.changed.AddListener(Refresh);
        Refresh();
    }

    public bool IsOpen => panel.IsPresent() && panel.ActiveSelf;
    public bool IsAskingToQuit => quitPanel.IsPresent() && quitPanel.ActiveSelf;

    public void Open()
    {
        Refresh();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void AskToQuit() => quitPanel?.SetActive(true);

    public void StayInGame() => quitPanel?.SetActive(false);

    public void QuitGame() => Runtime.Window.Quit();

    public void Refresh()
    {
        if (options is null) return;
        if (musicValue is not null) musicValue.text = GameOptions.PercentText(options.MusicVolume);
        if (effectsValue is not null) effectsValue.text = GameOptions.PercentText(options.EffectsVolume);
        if (muteCaption is not null) muteCaption.text = Text(options.Muted ? "OptionSoundOff" : "OptionSoundOn");
        if (languageCaption is not null) languageCaption.text = Text("OptionLanguageLabel") + Text(LanguageNames[options.Language]);
        if (fullscreenCaption is not null) fullscreenCaption.text = Text(options.Fullscreen ? "OptionFullscreenOn" : "OptionFullscreenOff");
    }

    // After the frame: the pause key has already seen this Esc and let it pass while a panel here was open.
    protected override void OnLateFrame()
    {
        if (!Runtime.Input.GetKeyDown(Key.Escape)) return;
        if (IsAskingToQuit) StayInGame();
        else if (IsOpen) Close();
        else if (BackKey.OnScreen(Runtime) is { } back) back.Click();
        else if (OnStartScreen()) AskToQuit();
    }

    private static bool OnStartScreen()
    {
        var menu = UIManager.Instance.menuPanel;
        return GameStatManager.Instance.matchState == MatchState.InMenu && menu.IsPresent() && menu.ActiveSelf;
    }
}
