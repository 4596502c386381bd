using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Meta;
using Piper.Game.UI;
using Piper.Game.World;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>Builds the screen-space UI: the match HUD, the loading and pause panels, the joystick.</summary>
internal static class HudBuilder
{
    public const int LeaderboardRows = 8;

    public static GameObject Build(Runtime rt, UIManager ui)
    {
        var canvas = Fill(rt, "Canvas", null);

        // The joystick comes first so every panel drawn after it sits on top and takes its clicks.
        JoysticController.Build(rt, canvas);

        var hud = Fill(rt, "HudPanel", canvas);
        ui.hudPanel = hud;
        BuildClock(rt, ui, hud);
        BuildPeacetime(rt, ui, hud);
        BuildKillStrip(rt, ui, hud);
        BuildLeaderboard(rt, ui, hud);
        ui.pauseButton = Button(rt, "PauseButton", hud, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(64, 64), "II", Panel);
        hud.SetActive(false);

        ui.loadingPanel = BuildLoading(rt, ui, canvas);
        ui.pausePanel = BuildPause(rt, ui, canvas);
        return canvas;
    }

    private static void BuildClock(Runtime rt, UIManager ui, GameObject hud)
    {
        var clock = At(rt, "TimerPanel", hud, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(170, 64));
        Image(clock, Panel, corner: 32);
        ui.timerAnimator = Animated(clock, null, null, "ShowTimer", "Show");
        ui.timerText = Label(rt, "TimerText", clock, "00:00", 40, Ink);
        clock.SetActive(false); // appears when peacetime ends, or at once in a solo match
    }

    private static void BuildPeacetime(Runtime rt, UIManager ui, GameObject hud)
    {
        var banner = At(rt, "PeacetimePanel", hud, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(300, 96));
        Image(banner, new Color4(0.1f, 0.35f, 0.2f, 0.78f), corner: 24);
        ui.peacetimeAnimator = Animated(banner, null, "Hide");
        ui.peacetimeText = Label(rt, "PeacetimeText", banner, LocalizationBase.GetText("Peacetime") ?? "", 32, Ink);
    }

    private static void BuildKillStrip(Runtime rt, UIManager ui, GameObject hud)
    {
        var strip = At(rt, "KillMessage", hud, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(520, 84));
        Image(strip, Panel, corner: 18);
        ui.killMessageAnimator = Animated(strip, "Show", null);
        var killer = At(rt, "Text", strip, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(500, 36), new Vector2(0.5f, 1));
        Text(killer, "", 28, Ink);
        var victim = At(rt, "VictimText", strip, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(500, 38), new Vector2(0.5f, 0));
        ui.victimText = Text(victim, "", 32, Ink);
    }

    private static void BuildLeaderboard(Runtime rt, UIManager ui, GameObject hud)
    {
        const float rowHeight = 34;
        var board = At(rt, "Leaderboard", hud, new Vector2(0, 1), new Vector2(16, -16), new Vector2(260, rowHeight * LeaderboardRows + 12), new Vector2(0, 1));
        Image(board, new Color4(0.08f, 0.1f, 0.16f, 0.55f), corner: 14);
        ui.leaderboard = board;
        for (var i = 0; i < LeaderboardRows; i++)
        {
            var row = At(rt, $"Row{i + 1}", board, new Vector2(0, 1), new Vector2(10, -6 - i * rowHeight), new Vector2(240, rowHeight), new Vector2(0, 1));
            var label = Fill(rt, "Text", row);
            Text(label, "", 24, Ink, TextAlign.Left);
        }
    }

    private static GameObject BuildLoading(Runtime rt, UIManager ui, GameObject canvas)
    {
        var panel = Fill(rt, "LoadingPanel", canvas);
        Image(panel, new Color4(0.06f, 0.08f, 0.13f, 0.86f), raycast: true);
        var title = At(rt, "Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(800, 90));
        Text(title, "PIPER", 84, Accent);
        var track = At(rt, "BarTrack", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(520, 26));
        Image(track, new Color4(1, 1, 1, 0.15f), corner: 13);
        var fill = At(rt, "Bar", track, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(520, 26), new Vector2(0, 0.5f));
        ui.loadingBar = Image(fill, Accent, corner: 13);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildPause(Runtime rt, UIManager ui, GameObject canvas)
    {
        var panel = Fill(rt, "PausePanel", canvas);
        Image(panel, new Color4(0.05f, 0.06f, 0.1f, 0.7f), raycast: true);
        Animated(panel, null, null, "Show");
        var title = At(rt, "Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(600, 90));
        Text(title, "Paused", 72, Ink);
        var resume = Button(rt, "ResumeButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(280, 76), "Resume", Color4.FromBytes(46, 170, 90));
        resume.onClick.AddListener(ui.ResumeFromPause);
        panel.SetActive(false);
        return panel;
    }
}
