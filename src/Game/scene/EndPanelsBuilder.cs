/*
 * Builds the panels that can close a match and stores them, with the texts, rows and button to be
 * filled or used later, in the fields of UIManager. Each of the four builders calls Panel for the
 * shared backdrop, card and title, adds its own content to the card it gets back, and finishes
 * with a restart button. Panels leave here inactive, so showing one and filling in its results is
 * up to the code that holds the UIManager.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Content;
using Piper.Game.Localization;
using Piper.Game.Meta;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// The four end panels — win, lose, time up, solo result — each a card over the city with its
/// title, its board or line, and a restart button back to the start screen.
/// </summary>
internal static class EndPanelsBuilder
{
    /// <summary>
    /// Sets the height of both boards: 8 rows of 30 make 240. More rows push a board down towards
    /// the restart button, so check the sums in Win, where it starts lowest.
    /// </summary>
    public const int BoardRows = 8;
    // One card size for every ending, so the restart button is always in the same place.
    private const float CardWidth = 600, CardHeight = 520, RowHeight = 30;
    private static readonly Color4 WinColor = Color4.FromBytes(255, 206, 60);
    private static readonly Color4 LoseColor = Color4.FromBytes(255, 110, 90);

    [MethodImpl(LoadOnce.Compile)]
    public static void Build(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas)
    {
        ui.winPanel = Win(rt, ui, table, canvas);
        ui.losePanel = Lose(rt, ui, table, canvas);
        ui.timeUpPanel = TimeUp(rt, ui, table, canvas);
        ui.soloResultPanel = Solo(rt, ui, table, canvas);
    }

    /// <summary>
    /// Returns the hidden panel and passes its card out for the caller to fill. The card is
    /// centred, so its bottom edge, which the buttons are anchored to, moves with the height; a
    /// caller passing another height than CardHeight would shift its restart button.
    /// </summary>
    private static GameObject Panel(Runtime rt, string name, GameObject canvas, float height, LocalizationBase table, string titleKey, Color4 titleColor, out GameObject card)
    {
        var panel = Fill(rt, name, canvas);
        panel.tag = HudTags.Cover;
        Image(panel, new Color4(0.05f, 0.06f, 0.1f, 0.6f), raycast: true);
        Animated(panel, null, null, "Show");
        card = At(rt, "Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, height));
        Image(card, new Color4(0.1f, 0.12f, 0.2f, 0.94f), corner: 28);
        var title = At(rt, "Title", card, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(CardWidth - 40, 76), new Vector2(0.5f, 1));
        Localize(Text(title, "", 58, titleColor), table, titleKey);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// UtilitieRestart looks for the UIButton on its own object when it starts, so it is added to
    /// the button's object and needs no further wiring.
    /// </summary>
    private static UIButton Restart(Runtime rt, GameObject card, LocalizationBase table, Vector2 at)
    {
        var b = Button(rt, "RestartButton", card, new Vector2(0.5f, 0), at, new Vector2(264, 72), table, "PlayAgain", Peace);
        b.gameObject.AddComponent<UtilitieRestart>();
        return b;
    }

    private static GameObject Board(Runtime rt, GameObject card, string name, float top)
    {
        var board = At(rt, name, card, new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(CardWidth - 80, BoardRows * RowHeight), new Vector2(0.5f, 1));
        Rows(rt, board, BoardRows, CardWidth - 80, RowHeight, 24);
        return board;
    }

    private static GameObject Win(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas)
    {
        var panel = Panel(rt, "WinPanel", canvas, CardHeight, table, "WinTitle", WinColor, out var card);
        var score = At(rt, "WinScore", card, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(CardWidth - 40, 40), new Vector2(0.5f, 1));
        ui.winScoreText = Text(score, "", 32, Ink);
        // The title ends 98 below the card's top and the score line fills 100 to 140. The board
        // then runs from 148 to 388, leaving 132 of the 520 for the buttons.
        ui.winRows = Board(rt, card, "WinRows", -148);
        // Moved left of the middle to make room for the free spin button: two widths of 264 placed
        // 280 apart leave a gap of 16.
        Restart(rt, card, table, new Vector2(-140, 24));
        ui.freeSpinButton = Button(rt, "FreeSpinButton", card, new Vector2(0.5f, 0), new Vector2(140, 24), new Vector2(264, 72), table, "WinFreeSpin", Accent, 24);
        return panel;
    }

    private static GameObject Lose(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas)
    {
        var panel = Panel(rt, "LosePanel", canvas, CardHeight, table, "LoseTitle", LoseColor, out var card);
        var reason = At(rt, "LoseReason", card, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(CardWidth - 40, 40), new Vector2(0.5f, 1));
        // Localized and also kept in UIManager, so the line has a default wording and can still be
        // replaced. The killer's name below has no text key and depends on UIManager alone.
        ui.loseReasonText = Localize(Text(reason, "", 30, Muted), table, "LoseReason");
        var killer = At(rt, "KillerName", card, new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(CardWidth - 40, 56), new Vector2(0.5f, 1));
        ui.killerNameText = Text(killer, "", 44, Ink);
        Restart(rt, card, table, new Vector2(0, 24));
        return panel;
    }

    private static GameObject TimeUp(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas)
    {
        var panel = Panel(rt, "TimeUpPanel", canvas, CardHeight, table, "TimeUpTitle", Ink, out var card);
        // With no score line above it, the board starts 42 higher than the one in Win.
        ui.timeUpRows = Board(rt, card, "TimeUpRows", -106);
        Restart(rt, card, table, new Vector2(0, 24));
        return panel;
    }

    private static GameObject Solo(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas)
    {
        var panel = Panel(rt, "SoloResultPanel", canvas, CardHeight, table, "SoloTitle", Ink, out var card);
        var label = At(rt, "CountLabel", card, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(CardWidth - 40, 36), new Vector2(0.5f, 1));
        Localize(Text(label, "", 28, Muted), table, "SoloCountLabel");
        var count = At(rt, "SoloCount", card, new Vector2(0.5f, 1), new Vector2(0, -206), new Vector2(CardWidth - 40, 110), new Vector2(0.5f, 1));
        // Only the label above is localized; the number is left for UIManager to write.
        ui.soloCountText = Text(count, "", 100, Ink);
        Restart(rt, card, table, new Vector2(0, 24));
        return panel;
    }
}
