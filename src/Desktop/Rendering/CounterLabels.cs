using System.Numerics;
using Raylib_cs;
using Color4 = Piper.Engine.Assets.Color4;

namespace Piper.Desktop.Rendering;

/// <summary>
/// The crowd counters over the leaders: a pill in the team's colour with white digits outlined
/// in black, so it reads on grass, road and roofs alike; counters of crowds that meet are moved
/// apart on the screen instead of being drawn over each other.
/// </summary>
public sealed class CounterLabels
{
    private Rectangle[] boxes = new Rectangle[16];

    /// <summary>Pixels kept between two counters that had to be moved apart.</summary>
    public const float Gap = 3f;

    /// <summary>
    /// Moves boxes (raylib's top-left pixels) so that none overlaps another. The first box is the
    /// most important and never moves; each later one goes up, just clear of whatever it hits,
    /// until it is free: counters stack like a signpost above the crowds that meet.
    /// </summary>
    public static void Separate(Span<Rectangle> boxes)
    {
        for (var i = 1; i < boxes.Length; i++)
        {
            // Each move puts the box above one of the others, so this many passes always settle it.
            for (var pass = 0; pass < i; pass++)
            {
                var hit = -1;
                for (var j = 0; j < i; j++)
                    if (Overlap(boxes[i], boxes[j])) { hit = j; break; }
                if (hit < 0) break;
                boxes[i].Y = boxes[hit].Y - boxes[i].Height - Gap;
            }
        }
    }

    private static bool Overlap(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The pill's box for a counter centred on and sitting above <paramref name="anchor"/>.</summary>
    public static Rectangle Box(Vector2 textSize, Vector2 anchor, float pixelSize)
    {
        var padX = MathF.Round(pixelSize * 0.4f);
        var padY = MathF.Round(pixelSize * 0.1f);
        var w = textSize.X + 2 * padX;
        var h = textSize.Y + 2 * padY;
        return new Rectangle(MathF.Round(anchor.X - w / 2), MathF.Round(anchor.Y - h), w, h);
    }

    /// <summary>Draws counters given nearest first (the nearest keeps its place), each at its anchor.</summary>
    public void Draw(UiPainter ui, ReadOnlySpan<(string text, Vector2 anchor, float pixels, Color4 color)> counters)
    {
        if (boxes.Length < counters.Length) boxes = new Rectangle[counters.Length * 2];
        var span = boxes.AsSpan(0, counters.Length);
        for (var i = 0; i < counters.Length; i++)
            span[i] = Box(ui.MeasureText(counters[i].text, counters[i].pixels), counters[i].anchor, counters[i].pixels);
        Separate(span);
        // Far ones first so the nearest lands on top should a stack run off the screen's top.
        for (var i = counters.Length - 1; i >= 0; i--) DrawOne(ui, counters[i], span[i]);
    }

    private static void DrawOne(UiPainter ui, in (string text, Vector2 anchor, float pixels, Color4 color) c, Rectangle box)
    {
        var alpha = Math.Clamp(c.color.a, 0f, 1f);
        var outline = new Color(12, 14, 20, (int)(235 * alpha));
        var border = MathF.Max(1.5f, MathF.Round(c.pixels / 14f));
        var outer = new Rectangle(box.X - border, box.Y - border, box.Width + 2 * border, box.Height + 2 * border);
        Raylib.DrawRectangleRounded(outer, 1f, 8, outline);
        Raylib.DrawRectangleRounded(box, 1f, 8, Colors.ToRaylib(c.color with { a = alpha }));
        var size = ui.MeasureText(c.text, c.pixels);
        var at = new Vector2(MathF.Round(box.X + (box.Width - size.X) / 2), MathF.Round(box.Y + (box.Height - size.Y) / 2));
        var spacing = MathF.Max(0f, c.pixels / 32f);
        var o = MathF.Max(1f, MathF.Round(c.pixels / 18f));
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) Raylib.DrawTextEx(ui.font, c.text, at + new Vector2(dx * o, dy * o), c.pixels, spacing, outline);
        Raylib.DrawTextEx(ui.font, c.text, at, c.pixels, spacing, new Color(255, 255, 255, (int)(255 * alpha)));
    }
}
