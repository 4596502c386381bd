using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Content;
using Piper.Game.Meta;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// The settings panel, the question before quitting, and the small "Settings" buttons that
/// open the panel from the start screen and the pause panel.
/// </summary>
internal static class SettingsPanelBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Lighter than the panel behind them, so the buttons read as buttons on the dark sheet.
    private static readonly Color4 Control = new(0.2f, 0.25f, 0.34f, 1f);

    [MethodImpl(LoadOnce.Compile)]
    public static SettingsPanel Build(Runtime rt, UIManager ui, GameObject canvas)
    {
        var options = new GameObject(rt, "GameOptions").AddComponent<GameOptions>();
        var settings = new GameObject(rt, "Settings").AddComponent<SettingsPanel>();
        settings.options = options;

        var panel = Fill(rt, "SettingsPanel", canvas);
        panel.tag = HudTags.Cover;
        Image(panel, new Color4(0.05f, 0.06f, 0.1f, 0.97f), raycast: true);
        Localize(Text(At(rt, "Title", panel, Centre, new Vector2(0, 250), new Vector2(600, 80)), "", 60, Accent), Table(rt), "OptionTitle");
        settings.musicValue = Stepper(rt, panel, "Music", "OptionMusic", 160, options.ChangeMusic);
        settings.effectsValue = Stepper(rt, panel, "Effects", "OptionEffects", 80, options.ChangeEffects);
        settings.muteCaption = Wide(rt, panel, "MuteButton", 0, options.ToggleMute);
        settings.languageCaption = Wide(rt, panel, "LanguageButton", -80, options.NextLanguage);
        settings.fullscreenCaption = Wide(rt, panel, "FullscreenButton", -160, options.ToggleFullscreen);
        var quit = Button(rt, "QuitButton", panel, Centre, new Vector2(-140, -250), new Vector2(240, 64), Table(rt), "OptionQuit", Color4.FromBytes(200, 60, 60));
        quit.onClick.AddListener(settings.AskToQuit);
        var back = Button(rt, "BackButton", panel, Centre, new Vector2(140, -250), new Vector2(240, 64), Table(rt), "OptionBack", Peace);
        back.onClick.AddListener(settings.Close);
        panel.SetActive(false);
        settings.panel = panel;

        var ask = Fill(rt, "QuitPanel", canvas);
        ask.tag = HudTags.Cover;
        Image(ask, new Color4(0.03f, 0.04f, 0.07f, 0.92f), raycast: true);
        Localize(Text(At(rt, "Question", ask, Centre, new Vector2(0, 70), new Vector2(700, 80)), "", 56, Ink), Table(rt), "OptionQuitQuestion");
        var yes = Button(rt, "QuitYesButton", ask, Centre, new Vector2(-140, -40), new Vector2(240, 70), Table(rt), "OptionQuit", Color4.FromBytes(200, 60, 60));
        yes.onClick.AddListener(settings.QuitGame);
        var no = Button(rt, "QuitNoButton", ask, Centre, new Vector2(140, -40), new Vector2(240, 70), Table(rt), "OptionStay", Peace);
        no.onClick.AddListener(settings.StayInGame);
        ask.SetActive(false);
        settings.quitPanel = ask;
        ui.overlays.Add(panel);
        ui.overlays.Add(ask);

        // A way in from the start screen (its top-right corner, clear of the menu) and from the pause panel (under its buttons).
        if (ui.menuPanel is { } menu)
            Button(rt, "SettingsButton", menu, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(220, 56), Table(rt), "OptionOpen", Panel).onClick.AddListener(settings.Open);
        if (ui.pausePanel is { } pause)
            Button(rt, "SettingsButton", pause, Centre, new Vector2(0, -210), new Vector2(280, 60), Table(rt), "OptionOpen", Panel).onClick.AddListener(settings.Open);
        return settings;
    }

    /// <summary>A label, a "-" and a "+" button and the value between them; returns the value's text.</summary>
    private static UIText Stepper(Runtime rt, GameObject panel, string name, string key, float y, Action<int> change)
    {
        Localize(Text(At(rt, name + "Label", panel, Centre, new Vector2(-190, y), new Vector2(200, 60)), "", 34, Ink, TextAlign.Left), Table(rt), key);
        Button(rt, name + "Down", panel, Centre, new Vector2(20, y), new Vector2(64, 60), "-", Control).onClick.AddListener(() => change(-GameOptions.Step));
        var value = Text(At(rt, name + "Value", panel, Centre, new Vector2(120, y), new Vector2(120, 60)), "", 34, Ink);
        Button(rt, name + "Up", panel, Centre, new Vector2(220, y), new Vector2(64, 60), "+", Control).onClick.AddListener(() => change(GameOptions.Step));
        return value;
    }

    /// <summary>A wide button whose caption shows the current value; returns the caption.</summary>
    private static UIText Wide(Runtime rt, GameObject panel, string name, float y, Action click)
    {
        var b = Button(rt, name, panel, Centre, new Vector2(0, y), new Vector2(460, 64), "", Control);
        b.onClick.AddListener(() => click());
        return b.transform.Find("Caption")!.gameObject.GetComponent<UIText>()!;
    }
}
