/*
 * Paints adverts straight to the screen with raylib, so Draw has to run inside the frame's
 * drawing, after whatever it should cover. It holds no state of its own: LocalAdService says what
 * is showing, and the static arrays are only palettes. One poster number picks the colours, the
 * texts and the motif together. Card lays out the full-screen advert, and CloseButton derives from
 * it, so the drawn circle and the click test in OnCloseButton stay in step at any window size.
 */
using System.Globalization;
using System.Numerics;
using Piper.Engine.Services;
using Piper.Game.Localization;
using Raylib_cs;

namespace Piper.Desktop.Rendering;

/// <summary>
/// Draws the local advert service's adverts over everything: the banner strip along the bottom
/// edge and, while one plays, a full-screen advert with its close button and countdown. The
/// adverts are the game's own posters, drawn here in code. Top-left screen coordinates.
/// </summary>
public sealed class AdOverlayDrawer
{
    private static readonly Color Backdrop = new(6, 8, 14, 225);
    private static readonly Color Ink = new(255, 255, 255, 255);
    private static readonly Color Muted = new(214, 220, 230, 255);
    private static readonly Color Accent = new(255, 196, 40, 255);
    private static readonly Color Dark = new(14, 17, 26, 240);

    /// <summary>
    /// Indexed by a poster number taken modulo ServiceTexts.Posters, so it needs an entry for each
    /// number below that count.
    /// </summary>
    private static readonly (Color top, Color bottom)[] PosterColors =
    {
        (new Color(40, 120, 200, 255), new Color(18, 40, 90, 255)),
        (new Color(230, 120, 30, 255), new Color(110, 30, 60, 255)),
        (new Color(40, 160, 100, 255), new Color(16, 60, 50, 255)),
        (new Color(150, 70, 210, 255), new Color(50, 24, 90, 255)),
    };

    /// <summary>
    /// Motif reads fixed positions here, and its wheel uses indices 0 to 7, so a shorter array
    /// would throw.
    /// </summary>
    private static readonly Color[] Teams =
    {
        new(235, 64, 52, 255), new(52, 120, 235, 255), new(46, 184, 76, 255), new(245, 196, 30, 255),
        new(155, 75, 220, 255), new(250, 128, 30, 255), new(30, 200, 200, 255), new(240, 90, 170, 255),
    };

    /// <summary>The card of a full-screen advert.</summary>
    public static Rectangle Card(int width, int height)
    {
        // A share of the window up to a fixed cap: 1280x720 gives the full 900x520 card at (190,
        // 100), while 800x600 gives 688x468.
        var w = MathF.Min(width * 0.86f, 900);
        var h = MathF.Min(height * 0.78f, 520);
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The close button of a full-screen advert: its centre and radius.</summary>
    public static (Vector2 centre, float radius) CloseButton(int width, int height)
    {
        var card = Card(width, height);
        // The centre lies 30 pixels in from the card's top and right edges: (1060, 130) for a
        // 1280x720 window.
        return (new Vector2(card.X + card.Width - 30, card.Y + 30), 20);
    }

    /// <summary>
    /// Tests position only, out to 26 pixels from the centre. Whether the advert may be closed yet
    /// is a separate question, answered by its CanClose.
    /// </summary>
    public static bool OnCloseButton(Vector2 point, int width, int height)
    {
        var (c, r) = CloseButton(width, height);
        return Vector2.Distance(point, c) <= r + 6; // a little slack around the circle
    }

    public void Draw(LocalAdService ads, Font font, int width, int height)
    {
        // Read once, so the countdown, the bar and the close button of one frame agree on the
        // time. The banner goes first, which puts it beneath a full-screen advert's backdrop.
        var now = ads.Now;
        if (ads.BannerVisible) DrawBanner(ads, font, width, height);
        if (ads.Current is { } ad) DrawAdvert(ads, ad, font, width, height, now);
    }

    private static void DrawBanner(LocalAdService ads, Font font, int width, int height)
    {
        var h = ads.bannerPixels;
        var top = height - h;
        var poster = ads.BannerPoster % ServiceTexts.Posters;
        var (a, b) = PosterColors[poster];
        Raylib.DrawRectangleGradientH(0, (int)top, width, (int)h, a, b);
        Raylib.DrawRectangle(0, (int)top, width, 1, new Color(255, 255, 255, 90));
        var x = 14f;
        // x is a pen moving right: Tag returns the width it drew and 8 more pixels separate it
        // from what follows, so the optional test tag shifts the rest along.
        x += Tag(font, Text("AdLabel"), x, top + (h - 22) / 2, 22, Dark, Muted) + 8;
        if (ads.TestMode) x += Tag(font, Text("AdTest"), x, top + (h - 22) / 2, 22, Accent, new Color(20, 20, 20, 255)) + 8;
        // The motif is centred 22 pixels past the pen at size 18, and the 54-pixel advance then
        // clears it before the texts start.
        Motif(poster, new Vector2(x + 22, top + h / 2), 18);
        x += 54;
        var title = Text($"AdPoster{poster}Title");
        Raylib.DrawTextEx(font, title, new Vector2(x, top + 6), 20, 1, Ink);
        // The line gets what remains of the strip after the pen, less a right margin equal to the
        // 14 pixels on the left.
        var line = Fit(font, Text($"AdPoster{poster}Text"), 15, width - x - 14);
        Raylib.DrawTextEx(font, line, new Vector2(x, top + 28), 15, 0.5f, Muted);
    }

    private static void DrawAdvert(LocalAdService ads, LocalAdService.Advert ad, Font font, int width, int height, double now)
    {
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        var card = Card(width, height);
        var poster = ad.Poster % ServiceTexts.Posters;
        var (top, bottom) = PosterColors[poster];
        // Three pixels larger than the card on each side and drawn before it, so only a pale rim
        // stays visible.
        Raylib.DrawRectangleRounded(new Rectangle(card.X - 3, card.Y - 3, card.Width + 6, card.Height + 6), 0.06f, 8, new Color(255, 255, 255, 60));
        Raylib.DrawRectangleGradientV((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height, top, bottom);

        var x = card.X + 18;
        x += Tag(font, Text("AdLabel"), x, card.Y + 18, 24, Dark, Muted) + 8;
        if (ads.TestMode) Tag(font, Text("AdTest"), x, card.Y + 18, 24, Accent, new Color(20, 20, 20, 255));

        // The tighter side decides: 1 for a full 900x520 card, and about 0.76 for 688x468 (688/900
        // against 468/520). The title is then about 43 pixels high; the lower limits of 26 and 16
        // keep the texts from shrinking further on small windows.
        var scale = MathF.Min(card.Width / 900f, card.Height / 520f);
        Motif(poster, new Vector2(card.X + card.Width / 2, card.Y + card.Height * 0.38f), 90 * scale);
        var titleSize = MathF.Max(26, 56 * scale);
        var title = Text($"AdPoster{poster}Title");
        var tm = Raylib.MeasureTextEx(font, title, titleSize, 1);
        Raylib.DrawTextEx(font, title, new Vector2(card.X + (card.Width - tm.X) / 2, card.Y + card.Height * 0.62f), titleSize, 1, Ink);
        var lineSize = MathF.Max(16, 26 * scale);
        // Shortened before it is measured, so the centring below uses the text that is really
        // drawn.
        var line = Fit(font, Text($"AdPoster{poster}Text"), lineSize, card.Width - 40);
        var lm = Raylib.MeasureTextEx(font, line, lineSize, 0.5f);
        Raylib.DrawTextEx(font, line, new Vector2(card.X + (card.Width - lm.X) / 2, card.Y + card.Height * 0.62f + titleSize + 10), lineSize, 0.5f, Muted);

        var (c, r) = CloseButton(width, height);
        var left = ad.SecondsLeft(now);
        string status;
        // A rewarded advert shows its cross from the start, with the skip label beside it. Other
        // kinds show the remaining seconds inside the circle until CanClose lets the cross replace
        // them.
        if (ad.Kind == AdKind.Rewarded)
        {
            // The countdown to the reward, as a number in the corner and a bar along the bottom.
            var done = (float)Math.Clamp(ad.Age(now) / Math.Max(0.001, ad.Duration), 0, 1);
            // At 6 of 15 seconds done is 0.4, so 360 pixels of a 900-pixel card are filled. The
            // 0.001 floor avoids dividing by a zero duration, and the clamp holds the bar full
            // once time is up.
            Raylib.DrawRectangle((int)card.X, (int)(card.Y + card.Height - 8), (int)card.Width, 8, new Color(0, 0, 0, 120));
            Raylib.DrawRectangle((int)card.X, (int)(card.Y + card.Height - 8), (int)(card.Width * done), 8, Accent);
            status = left > 0 ? string.Format(CultureInfo.InvariantCulture, Text("AdRewardIn"), left) : Text("AdRewardReady");
            CloseCross(c, r);
            var skip = Text("AdSkip");
            var sm = Raylib.MeasureTextEx(font, skip, 16, 0.5f);
            // Placed by its measured width, so it ends 10 pixels left of the circle whatever the
            // length of the translation.
            Raylib.DrawTextEx(font, skip, new Vector2(c.X - r - 10 - sm.X, c.Y - sm.Y / 2), 16, 0.5f, Muted);
        }
        else if (ad.CanClose(now))
        {
            // Empty text leaves out the status pill below.
            status = "";
            CloseCross(c, r);
        }
        else
        {
            status = string.Format(CultureInfo.InvariantCulture, Text("AdCloseIn"), left);
            Raylib.DrawCircleV(c, r, new Color(0, 0, 0, 140));
            var n = left.ToString(CultureInfo.InvariantCulture);
            var nm = Raylib.MeasureTextEx(font, n, 22, 0);
            Raylib.DrawTextEx(font, n, new Vector2(c.X - nm.X / 2, c.Y - nm.Y / 2), 22, 0, Ink);
        }
        if (status.Length > 0)
        {
            var size = MathF.Max(18, 24 * scale);
            var m = Raylib.MeasureTextEx(font, status, size, 0.5f);
            // Wraps the measured text with 16 pixels at each side and 6 above and below. Its lower
            // edge lands 22 pixels above the card's, which clears the 8-pixel reward bar.
            var pill = new Rectangle(card.X + (card.Width - m.X) / 2 - 16, card.Y + card.Height - 26 - m.Y - 8, m.X + 32, m.Y + 12);
            Raylib.DrawRectangleRounded(pill, 1f, 8, Dark);
            Raylib.DrawTextEx(font, status, new Vector2(pill.X + 16, pill.Y + 6), size, 0.5f, ad.Kind == AdKind.Rewarded ? Accent : Ink);
        }
    }

    private static void CloseCross(Vector2 c, float r)
    {
        Raylib.DrawCircleV(c, r, new Color(0, 0, 0, 160));
        Raylib.DrawCircleLinesV(c, r, new Color(255, 255, 255, 160));
        // The arms reach 0.45 of the radius along each axis, 9 pixels for a radius of 20, so their
        // ends stay inside the circle.
        var d = r * 0.45f;
        Raylib.DrawLineEx(c + new Vector2(-d, -d), c + new Vector2(d, d), 3, Ink);
        Raylib.DrawLineEx(c + new Vector2(-d, d), c + new Vector2(d, -d), 3, Ink);
    }

    // A small picture per poster: a crowd in a ring, a wheel, a big crowd facing a small one, skins in a row.
    private static void Motif(int poster, Vector2 c, float size)
    {
        // Offsets are multiples of size, so one drawing serves both the banner (18) and the card
        // (up to 90). Numbers from 3 up take the default case.
        switch (poster)
        {
            case 0:
                Person(c, size * 0.32f, Teams[3]);
                for (var i = 0; i < 10; i++)
                {
                    // Ten people 36 degrees apart; squashing the sine to 0.55 turns the circle
                    // into an ellipse, like a ring seen at an angle.
                    var a = i * MathF.Tau / 10;
                    Person(c + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.55f) * size, size * 0.2f, Teams[3]);
                }
                break;
            case 1:
                // Eight sectors of 45 degrees close the full circle, one team colour each.
                for (var i = 0; i < 8; i++)
                    Raylib.DrawCircleSector(c, size, i * 45, i * 45 + 45, 6, Teams[i]);
                Raylib.DrawCircleV(c, size * 0.18f, Ink);
                Raylib.DrawTriangle(c + new Vector2(0, -size * 0.9f), c + new Vector2(-size * 0.12f, -size * 1.2f), c + new Vector2(size * 0.12f, -size * 1.2f), Ink);
                break;
            case 2:
                // i % 3 is the column and i / 3 - 1 the row, from -1 to 1: i = 5 stands at (-0.3,
                // 0) times size.
                for (var i = 0; i < 9; i++) Person(c + new Vector2(-size * 0.9f + (i % 3) * size * 0.3f, (i / 3 - 1) * size * 0.3f), size * 0.16f, Teams[0]);
                for (var i = 0; i < 3; i++) Person(c + new Vector2(size * 0.8f + (i % 2) * size * 0.3f, (i / 2) * size * 0.3f - size * 0.15f), size * 0.16f, Teams[1]);
                Raylib.DrawTriangle(c + new Vector2(size * 0.3f, 0), c + new Vector2(0, -size * 0.12f), c + new Vector2(0, size * 0.12f), Ink);
                break;
            default:
                // Stepping by 3 through the eight colours gives 1, 4, 7, 2, 5, so no two of the
                // five match.
                for (var i = 0; i < 5; i++) Person(c + new Vector2((i - 2) * size * 0.45f, 0), size * 0.3f, Teams[(i * 3 + 1) % Teams.Length]);
                break;
        }
    }

    /// <summary>
    /// at is the middle of the body and size its height. With the head the figure reaches 1.25
    /// sizes up but only half a size down.
    /// </summary>
    private static void Person(Vector2 at, float size, Color color)
    {
        Raylib.DrawCircleV(at + new Vector2(0, -size * 0.9f), size * 0.35f, color);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - size * 0.35f, at.Y - size * 0.5f, size * 0.7f, size), 0.5f, 6, color);
    }

    /// <summary>A dark rounded label; returns its width.</summary>
    private static float Tag(Font font, string text, float x, float y, float height, Color fill, Color ink)
    {
        // Text size and side padding follow the height: a 24-pixel tag has 16.8-pixel text with
        // 9.6 pixels free at each side.
        var size = height * 0.7f;
        var m = Raylib.MeasureTextEx(font, text, size, 0.5f);
        var w = m.X + height * 0.8f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, height), 0.5f, 6, fill);
        Raylib.DrawTextEx(font, text, new Vector2(x + height * 0.4f, y + (height - m.Y) / 2), size, 0.5f, ink);
        return w;
    }

    /// <summary>
    /// Drops characters from the end until the text and its ellipsis fit, stopping at one character
    /// even if that is still too wide. It measures with spacing 0.5, which callers must also draw
    /// with for the result to fit.
    /// </summary>
    private static string Fit(Font font, string text, float size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 0.5f).X <= width) return text;
        while (text.Length > 1 && Raylib.MeasureTextEx(font, text + "…", size, 0.5f).X > width) text = text[..^1];
        return text.TrimEnd() + "…";
    }

    /// <summary>
    /// A key without a text shows up as the key itself.
    /// </summary>
    private static string Text(string key) => LocalizationBase.GetText(key) ?? key;
}
