/*
 * Lays out the end-of-match panel as a dimmed full-screen sheet with a card holding a title, a
 * detail line and a button, then hands those pieces to a ResultBanner on the same panel. Both
 * texts start empty, and the panel is not switched off here.
 */
using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>The panel that tells how the match ended and starts another.</summary>
internal static class ResultBannerBuilder
{
    public static void Build(Runtime rt, GameObject canvas)
    {
        var panel = Fill(rt, "ResultPanel", canvas);
        Image(panel, new Color4(0.05f, 0.06f, 0.1f, 0.55f), raycast: true);
        Animated(panel, null, null, "Show");
        var card = At(rt, "Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        Image(card, new Color4(0.1f, 0.12f, 0.2f, 0.92f), corner: 28);
        var title = At(rt, "Title", card, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 80), new Vector2(0.5f, 1));
        var detail = At(rt, "Detail", card, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(520, 50));
        // The fields are filled only after AddComponent returns, so nothing the banner runs during
        // that call can rely on them.
        var banner = panel.AddComponent<ResultBanner>();
        banner.panel = panel;
        banner.title = Text(title, "", 64, Ink);
        banner.detail = Text(detail, "", 32, Ink);
        banner.againButton = Button(rt, "AgainButton", card, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(300, 76), "Play again", Color4.FromBytes(46, 170, 90));
        banner.sceneName = GameScene.Name;
    }
}
