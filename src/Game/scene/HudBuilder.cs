using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Content;
using Piper.Game.Localization;
using Piper.Game.Meta;
using Piper.Game.Profile;
using Piper.Game.Services;
using Piper.Game.UI;
using Piper.Game.World;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// Builds the screen-space UI: the start panel (MenuBuilder), the match HUD, the loading and
/// pause panels, the end panels (EndPanelsBuilder), the prize-wheel and rate panels, the joystick. One
/// style throughout: rounded dark see-through panels, white text, team colours for teams. Sizes
/// are units of the 1280x720 reference, scaled to the window; they still fit side by side in
/// an 800x600 window: the leaderboard's right edge stays left of the kill strip's left edge.
/// </summary>
internal static class HudBuilder
{
    public const int LeaderboardRows = 8;
    public const float LeaderboardWidth = 206;
    public const float KillStripWidth = 340;

    /// <summary>The window size the layout is written for.</summary>
    public static readonly Vector2 Reference = new(1280, 720);

    [MethodImpl(LoadOnce.Compile)]
    public static GameObject Build(Runtime rt, UIManager ui, Menu menu, LocalizationBase table, Tuning tuning)
    {
        // Written for 1280x720 and scaled to the window, so it reads the same at any size.
        UICanvas.Use(rt, Reference);
        var canvas = Fill(rt, "Canvas", null);

        // The joystick comes first so every panel drawn after it sits on top and takes its clicks.
        JoysticController.Build(rt, canvas).gameObject.AddComponent<Piper.Game.Services.BannerInset>();
        ui.menuPanel = MenuBuilder.Build(rt, ui, menu, table, canvas);

        var hud = Fill(rt, "HudPanel", canvas);
        ui.hudPanel = hud;
        BuildClock(rt, ui, hud);
        BuildPeacetime(rt, ui, hud);
        BuildKillStrip(rt, ui, hud);
        BuildLeaderboard(rt, ui, hud);
        ui.pauseButton = Button(rt, "PauseButton", hud, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(56, 56), "II", Panel);
        KeepClear(ui.pauseButton.gameObject);
        hud.SetActive(false);

        ui.loadingPanel = BuildLoading(rt, ui, table, canvas);
        ui.pausePanel = BuildPause(rt, ui, table, canvas);
        ui.wheelPanel = WheelBuilder.Build(rt, ui, table, canvas, tuning);
        ui.skinsPanel = SkinShopBuilder.Build(rt, ui, table, canvas, tuning);
        EndPanelsBuilder.Build(rt, ui, table, canvas);
        ui.ratePanel = RatePanelBuilder.Build(rt, canvas);
        return canvas;
    }

    [MethodImpl(LoadOnce.Compile)]
    private static void BuildClock(Runtime rt, UIManager ui, GameObject hud)
    {
        var clock = KeepClear(At(rt, "TimerPanel", hud, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(150, 58)));
        Image(clock, Panel, corner: 29);
        ui.timerAnimator = Animated(clock, null, null, "ShowTimer", "Show");
        ui.timerText = Label(rt, "TimerText", clock, "00:00", 36, Ink);
        clock.SetActive(false); // appears when peacetime ends, or at once in a solo match
    }

    [MethodImpl(LoadOnce.Compile)]
    private static void BuildPeacetime(Runtime rt, UIManager ui, GameObject hud)
    {
        var banner = KeepClear(At(rt, "PeacetimePanel", hud, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(210, 84)));
        Image(banner, Panel, corner: 18);
        ui.peacetimeAnimator = Animated(banner, null, "Hide");
        // A green bar along the bottom says "safe for now" without another line of text.
        var bar = At(rt, "Accent", banner, new Vector2(0.5f, 0), new Vector2(0, 7), new Vector2(120, 5), new Vector2(0.5f, 0));
        Image(bar, Peace, corner: 2.5f);
        ui.peacetimeText = Label(rt, "PeacetimeText", banner, "", 28, Ink);
    }

    [MethodImpl(LoadOnce.Compile)]
    private static void BuildKillStrip(Runtime rt, UIManager ui, GameObject hud)
    {
        var strip = KeepClear(At(rt, "KillMessage", hud, new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(KillStripWidth, 72)));
        Image(strip, Panel, corner: 16);
        ui.killMessageAnimator = Animated(strip, "Show", null);
        var killer = At(rt, "Text", strip, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(KillStripWidth - 20, 30), new Vector2(0.5f, 1));
        Text(killer, "", 22, Muted);
        var victim = At(rt, "VictimText", strip, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(KillStripWidth - 20, 34), new Vector2(0.5f, 0));
        ui.victimText = Text(victim, "", 28, Ink);
    }

    [MethodImpl(LoadOnce.Compile)]
    private static void BuildLeaderboard(Runtime rt, UIManager ui, GameObject hud)
    {
        const float rowHeight = 28, pad = 7;
        var board = KeepClear(At(rt, "Leaderboard", hud, new Vector2(0, 1), new Vector2(16, -16),
            new Vector2(LeaderboardWidth, rowHeight * LeaderboardRows + 2 * pad), new Vector2(0, 1)));
        Image(board, Panel, corner: 14);
        ui.leaderboard = board;
        for (var i = 0; i < LeaderboardRows; i++)
        {
            var row = At(rt, $"Row{i + 1}", board, new Vector2(0, 1), new Vector2(0, -pad - i * rowHeight), new Vector2(LeaderboardWidth, rowHeight), new Vector2(0, 1));
            // The game writes the first child's text; the dot after it repeats the row's colour,
            // which reads at a glance even where a dark team colour is hard to read as text.
            var label = At(rt, "Text", row, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(LeaderboardWidth - 30, rowHeight), new Vector2(0, 0.5f));
            var text = Text(label, "", 21, Ink, TextAlign.Left);
            var dot = At(rt, "Dot", row, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(11, 11), new Vector2(0, 0.5f));
            var tint = row.AddComponent<DotTint>();
            tint.text = text;
            tint.dot = Image(dot, Ink, corner: 5.5f);
        }
    }

    [MethodImpl(LoadOnce.Compile)]
    private static GameObject BuildLoading(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas)
    {
        var panel = Fill(rt, "LoadingPanel", canvas);
        panel.tag = HudTags.Cover;
        Image(panel, new Color4(0.06f, 0.08f, 0.13f, 0.86f), raycast: true);
        var title = At(rt, "Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(800, 100));
        Localize(Text(title, "", 84, Accent), table, "LoadingTitle");
        var line = At(rt, "Line", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(600, 40));
        Localize(Text(line, "", 26, Muted), table, "LoadingLine");
        var track = At(rt, "BarTrack", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(420, 22));
        Image(track, new Color4(1, 1, 1, 0.15f), corner: 11);
        var fill = At(rt, "Bar", track, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(420, 22), new Vector2(0, 0.5f));
        ui.loadingBar = Image(fill, Accent, corner: 11);
        panel.SetActive(false);
        return panel;
    }

    [MethodImpl(LoadOnce.Compile)]
    private static GameObject BuildPause(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas)
    {
        var panel = Fill(rt, "PausePanel", canvas);
        panel.tag = HudTags.Cover;
        Image(panel, new Color4(0.05f, 0.06f, 0.1f, 0.7f), raycast: true);
        Animated(panel, null, null, "Show");
        var title = At(rt, "Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(600, 90));
        Localize(Text(title, "", 72, Ink), table, "PauseTitle");
        var resume = Button(rt, "ResumeButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(280, 70), table, "PauseResume", Peace);
        resume.onClick.AddListener(ui.ResumeFromPause);
        var restart = Button(rt, "RestartButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(280, 64), table, "PauseMenu", Panel);
        restart.gameObject.AddComponent<UtilitieRestart>();
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>Keeps a leaderboard row's dot in the colour the game gives the row's text.</summary>
internal sealed class DotTint : Component
{
    public UIText? text;
    public UIImage? dot;

    protected override void OnLateFrame()
    {
        if (text is not null && dot is not null) dot.color = text.color;
    }
}
