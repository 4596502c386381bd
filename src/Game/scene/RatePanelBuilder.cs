/*
 * Builds the rate prompt under the canvas and returns it switched off, with its Rate component
 * holding the close button and the colour of an unlit star. The star shape is computed once, when
 * the class is initialised, and the five images share that one array, so changing a point would
 * change every star. No click handlers are attached here.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Game.Content;
using Piper.Game.Localization;
using Piper.Game.Services;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// The rate prompt: a card (child 0 of the panel) whose child 1 holds the five star buttons, and
/// a close button. Opened by the HUD after every third counted win.
/// </summary>
internal static class RatePanelBuilder
{
    /// <summary>
    /// The row in Build is sized for five stars (5 * 88), so a new count needs a new width too.
    /// </summary>
    public const int Stars = 5;
    public static readonly Color4 StarOff = new(1f, 1f, 1f, 0.22f);

    /// <summary>A five-pointed star drawn as a fan from its centre.</summary>
    public static readonly Vector2[] StarOutline = MakeStar();

    [MethodImpl(LoadOnce.Compile)]
    public static GameObject Build(Runtime rt, GameObject canvas)
    {
        var panel = Fill(rt, "RatePanel", canvas);
        panel.tag = HudTags.Cover;
        Image(panel, new Color4(0.05f, 0.06f, 0.1f, 0.7f), raycast: true);
        var card = At(rt, "Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 340));
        Image(card, new Color4(0.09f, 0.11f, 0.17f, 0.97f), corner: 24);
        var title = At(rt, "Title", card, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(580, 60), new Vector2(0.5f, 1));
        Localize(Text(title, "", 44, Accent), Table(rt), "RateTitle");
        // Made after the title so that it becomes child 1 of the card; another child created
        // earlier would shift that index.
        var stars = At(rt, "Stars", card, new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(5 * 88, 84));
        for (var i = 0; i < Stars; i++)
        {
            // Centres fall at 44, 132, 220, 308 and 396 in the 440-wide row, leaving 44 at both
            // ends; stars 76 wide on a pitch of 88 have 12 between them.
            var star = At(rt, $"Star{i + 1}", stars, new Vector2(0, 0.5f), new Vector2(44 + i * 88, 0), new Vector2(76, 76));
            var image = Image(star, StarOff, raycast: true);
            image.outline = StarOutline;
            star.AddComponent<Piper.Engine.UI.UIButton>();
        }
        var line = At(rt, "Line", card, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(580, 36));
        Localize(Text(line, "", 24, Muted), Table(rt), "RateText");
        var rate = panel.AddComponent<Rate>();
        rate.starOffColor = StarOff;
        rate.closeButton = Button(rt, "CloseButton", card, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(240, 60), Table(rt), "RateClose", Panel);
        panel.SetActive(false);
        return panel;
    }

    private static Vector2[] MakeStar()
    {
        // Twelve points: the centre, ten corners, and the first corner again to close the fan.
        var points = new Vector2[12];
        points[0] = Vector2.Zero;
        for (var k = 0; k <= 10; k++)
        {
            // Starts straight up and turns 36 degrees a step: k = 0 gives (0, 1), k = 1 lies at
            // 126 degrees, and k = 10 is back at the top.
            var angle = MathF.PI / 2 + k * MathF.PI / 5;
            // Even steps are the tips at radius 1, odd steps the notches at 0.45.
            var r = k % 2 == 0 ? 1f : 0.45f;
            points[k + 1] = new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
        return points;
    }
}
