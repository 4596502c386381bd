using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Scene;
using Piper.Game.UI;
using Raylib_cs;
using Color4 = Piper.Engine.Assets.Color4;

namespace Piper.Desktop.Rendering;

/// <summary>
/// Draws the scene's UI tree in the order the event system hit-tests it, so what is on top is
/// what takes the click. Panels fade and pop by their animation state; the drawer only reads.
/// </summary>
public sealed class UiDrawer
{
    private readonly List<GameObject> order = new();
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly HashSet<string> flipped = new();
    private readonly List<ScreenRect> keepClear = new();
    private readonly HashSet<string> shown = new();
    private bool covered;

    /// <summary>How opaque a button is drawn while it cannot be pressed.</summary>
    public const float DisabledAlpha = 0.45f;

    /// <summary>Room left between an edge arrow and a panel it was moved off, in pixels.</summary>
    public const float ArrowGap = 10f;

    public void Draw(Runtime rt, UiPainter ui)
    {
        order.Clear();
        shown.Clear();
        EventSystem.CollectInDrawOrder(rt, order);
        CollectKeepClear();
        var focused = UIFocus.Of(rt).focused;
        // Layout is in UI units; pixels only from here on.
        var s = UICanvas.Scale(rt);
        var screenW = UiPainter.ScreenWidth / s;
        var screenH = UiPainter.ScreenHeight / s;
        GameObject? clip = null;
        foreach (var o in order)
        {
            if (!o.ActiveInHierarchy) continue;
            var rect = o.GetComponent<RectTransform>();
            if (rect is null) continue;
            var (alpha, scale, centre) = PanelEffect(o);
            if (alpha <= 0.01f) continue;
            var r = Popped(rect.WorldRect, scale, centre);
            // A scroll view shows its content through its own rectangle only: the cards of a
            // long strip stay inside it instead of running over the panel around it.
            var viewport = ViewportOf(o);
            if (viewport != clip)
            {
                if (clip is not null) Raylib.EndScissorMode();
                clip = viewport;
                if (clip is { } v) BeginClip(v, s);
            }
            var image = o.GetComponent<UIImage>();
            if (image is not null && image.Enabled && o.CompareTag(HudTags.EdgeArrow))
            {
                if (covered) continue;
                // Each arrow placed also keeps the next ones off it, so a pack of bots in one
                // direction shows as a row of arrows, not as one.
                var roll = RollDegrees(o) * MathF.PI / 180f;
                r = OutOfPanels(r, new Vector2(-MathF.Sin(roll), MathF.Cos(roll)), screenW, screenH, keepClear);
                keepClear.Add(r);
            }
            r = new ScreenRect(r.x * s, r.y * s, r.width * s, r.height * s);
            if (image is not null && image.Enabled) DrawImage(ui, image, r, alpha, RollDegrees(o), s);
            var raw = o.GetComponent<UIRawImage>();
            if (raw is not null && raw.Enabled && raw.texture is not null)
            {
                shown.Add(raw.texture);
                if (textures.TryGetValue(raw.texture, out var tex)) DrawRaw(ui, raw, tex, r, alpha);
            }
            var text = o.GetComponent<UIText>();
            if (text is not null && text.Enabled && text.text.Length > 0) DrawText(ui, text, r, alpha, scale * s);
            if (text is not null && o.transform.Parent?.gameObject.GetComponent<UIInputField>() is { } field && field.textComponent == text && field.CaretVisible)
                DrawCaret(ui, field, text, r, alpha, scale * s);
            if (o == focused) DrawFocusRing(o, r, alpha, s);
        }
        if (clip is not null) Raylib.EndScissorMode();
    }

    private static ScreenRect Popped(ScreenRect r, float scale, Vector2 centre)
    {
        if (scale == 1f) return r;
        var c = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        var moved = centre + (c - centre) * scale;
        return new ScreenRect(moved.X - r.width * scale / 2, moved.Y - r.height * scale / 2, r.width * scale, r.height * scale);
    }

    // The nearest scroll view above this object: what it is seen through.
    private static GameObject? ViewportOf(GameObject o)
    {
        for (var t = o.transform.Parent; t is not null; t = t.Parent)
            if (t.gameObject.GetComponent<UIScrollView>() is { Enabled: true }) return t.gameObject;
        return null;
    }

    private static void BeginClip(GameObject view, float pixelsPerUnit)
    {
        var rect = view.GetComponent<RectTransform>()!;
        var (_, scale, centre) = PanelEffect(view);
        var r = Popped(rect.WorldRect, scale, centre);
        var x = (int)MathF.Floor(r.x * pixelsPerUnit);
        var top = (int)MathF.Floor(UiPainter.ScreenHeight - (r.y + r.height) * pixelsPerUnit);
        Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling(r.width * pixelsPerUnit), (int)MathF.Ceiling(r.height * pixelsPerUnit));
    }

    // The panels on screen that edge arrows must not cover, as drawn this frame, and whether
    // a full-screen panel hides the arrows altogether.
    private void CollectKeepClear()
    {
        keepClear.Clear();
        covered = false;
        foreach (var o in order)
        {
            var cover = o.CompareTag(HudTags.Cover);
            if ((!cover && !o.CompareTag(HudTags.KeepClear)) || !o.ActiveInHierarchy) continue;
            var rect = o.GetComponent<RectTransform>();
            if (rect is null || PanelEffect(o).alpha <= 0.01f) continue;
            if (cover) covered = true;
            else keepClear.Add(rect.WorldRect);
        }
    }

    /// <summary>
    /// Where to draw an edge arrow so it covers none of <paramref name="panels"/>: first pulled
    /// fully onto the screen, then slid across the way it points (up or down when it points to a
    /// side, sideways when it points up or down, either when it points into a corner) to the
    /// nearest place clear of every panel; failing that, the nearest clear place along either axis.
    /// Where none exists at all it stays where it was put.
    /// </summary>
    public static ScreenRect OutOfPanels(ScreenRect arrow, Vector2 pointing, float screenWidth, float screenHeight, IReadOnlyList<ScreenRect> panels)
    {
        const float inset = 8f;
        arrow = arrow with
        {
            x = Math.Clamp(arrow.x, inset, MathF.Max(inset, screenWidth - inset - arrow.width)),
            y = Math.Clamp(arrow.y, inset, MathF.Max(inset, screenHeight - inset - arrow.height)),
        };
        if (Clear(arrow, panels)) return arrow;
        var length = MathF.Max(pointing.Length(), 1e-6f);
        var slideVertically = MathF.Abs(pointing.X) >= 0.6f * length;
        var slideSideways = MathF.Abs(pointing.Y) >= 0.6f * length;
        var best = arrow;
        var bestShift = float.MaxValue;
        void Try(ScreenRect at)
        {
            var shift = MathF.Abs(at.x - arrow.x) + MathF.Abs(at.y - arrow.y);
            if (shift >= bestShift || at.x < 0 || at.y < 0 || at.xMax > screenWidth || at.yMax > screenHeight || !Clear(at, panels)) return;
            best = at;
            bestShift = shift;
        }
        // The only places worth trying are just past one edge or another of some panel.
        void PastPanels(bool vertically, bool sideways)
        {
            foreach (var p in panels)
            {
                if (vertically)
                {
                    Try(arrow with { y = p.y - ArrowGap - arrow.height });
                    Try(arrow with { y = p.yMax + ArrowGap });
                }
                if (sideways)
                {
                    Try(arrow with { x = p.x - ArrowGap - arrow.width });
                    Try(arrow with { x = p.xMax + ArrowGap });
                }
            }
        }
        PastPanels(slideVertically, slideSideways);
        // A pack of arrows can fill the edge the way they slide: then any free place near by,
        // rather than one arrow drawn over another.
        if (bestShift == float.MaxValue) PastPanels(true, true);
        for (var k = 1; k <= 24 && bestShift == float.MaxValue; k++)
        {
            var dy = k * (arrow.height + ArrowGap);
            var dx = k * (arrow.width + ArrowGap);
            Try(arrow with { y = arrow.y + dy });
            Try(arrow with { y = arrow.y - dy });
            Try(arrow with { x = arrow.x + dx });
            Try(arrow with { x = arrow.x - dx });
        }
        return best;
    }

    private static bool Clear(ScreenRect r, IReadOnlyList<ScreenRect> panels)
    {
        foreach (var p in panels)
            if (Overlap(r, p, ArrowGap)) return false;
        return true;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b, float gap) =>
        a.x < b.xMax + gap && b.x - gap < a.xMax && a.y < b.yMax + gap && b.y - gap < a.yMax;

    /// <summary>Whether the last frame had a raw image on screen asking for this texture, supplied or not.</summary>
    public bool Showed(string texture) => shown.Contains(texture);

    /// <summary>Textures the game names in raw images (skin previews), supplied by the host; render textures are stored upside down.</summary>
    public void SetTexture(string name, Texture2D texture, bool upsideDown = false)
    {
        textures[name] = texture;
        if (upsideDown) flipped.Add(name);
        else flipped.Remove(name);
    }

    // Fitted inside the rectangle without stretching, centred: a portrait stays a portrait.
    private void DrawRaw(UiPainter ui, UIRawImage raw, Texture2D tex, ScreenRect r, float alpha)
    {
        var fit = Math.Min(r.width / Math.Max(1, tex.Width), r.height / Math.Max(1, tex.Height));
        var (w, h) = (tex.Width * fit, tex.Height * fit);
        ui.Image(tex, r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h, raw.color.WithAlpha(raw.color.a * alpha), flipY: flipped.Contains(raw.texture!));
    }

    private static (float alpha, float scale, Vector2 centre) PanelEffect(GameObject o)
    {
        var alpha = 1f;
        var scale = 1f;
        var centre = Vector2.Zero;
        for (var t = o.transform; t is not null; t = t.Parent)
        {
            // A button that cannot be pressed now (Back while the reel turns) is drawn faded.
            if (t.gameObject.GetComponent<UIButton>() is { interactable: false }) alpha *= DisabledAlpha;
            var panel = t.gameObject.GetComponent<UIAnimatedPanel>();
            if (panel is null) continue;
            alpha *= panel.Alpha;
            if (panel.Scale != 1f && scale == 1f)
            {
                scale = panel.Scale;
                centre = t.gameObject.GetComponent<RectTransform>()?.WorldRect.Center ?? Vector2.Zero;
            }
        }
        return (alpha, scale, centre);
    }

    private static float RollDegrees(GameObject o)
    {
        var q = o.transform.Rotation;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }

    private static void DrawImage(UiPainter ui, UIImage image, ScreenRect r, float alpha, float roll, float pixelsPerUnit)
    {
        var color = image.color.WithAlpha(image.color.a * alpha);
        if (color.a <= 0.01f) return;
        if (image.outline is { Length: >= 3 } shape)
        {
            DrawShape(shape, r, color, roll);
            return;
        }
        var width = r.width * Math.Clamp(image.fillAmount, 0f, 1f);
        if (width <= 0.5f) return;
        var top = UiPainter.ScreenHeight - r.y - r.height;
        if (image.cornerRadius > 0)
        {
            var rounded = new Rectangle(r.x, top, width, r.height);
            var roundness = Math.Clamp(image.cornerRadius * pixelsPerUnit * 2 / Math.Max(1f, Math.Min(width, r.height)), 0f, 1f);
            Raylib.DrawRectangleRounded(rounded, roundness, 8, Colors.ToRaylib(color));
        }
        else
        {
            ui.FillRect(r.x, r.y, width, r.height, color);
        }
    }

    // The image's own shape, turned counter-clockwise by roll, over a slightly larger light rim.
    private static void DrawShape(System.Numerics.Vector2[] shape, ScreenRect r, Color4 color, float rollDegrees)
    {
        var h = UiPainter.ScreenHeight;
        var c = r.Center;
        var size = Math.Min(r.width, r.height) / 2;
        var a = rollDegrees * MathF.PI / 180f;
        Vector2 P(float x, float y)
        {
            var rx = x * MathF.Cos(a) - y * MathF.Sin(a);
            var ry = x * MathF.Sin(a) + y * MathF.Cos(a);
            return new Vector2(c.X + rx, h - (c.Y + ry));
        }
        var rim = new Raylib_cs.Color(255, 255, 255, (int)(230 * color.a));
        const float grow = 1.18f;
        var fill = Colors.ToRaylib(color);
        for (var pass = 0; pass < 2; pass++)
        {
            var k = pass == 0 ? size * grow : size;
            var first = P(shape[0].X * k, shape[0].Y * k);
            for (var i = 1; i + 1 < shape.Length; i++)
                Tri(first, P(shape[i].X * k, shape[i].Y * k), P(shape[i + 1].X * k, shape[i + 1].Y * k), pass == 0 ? rim : fill);
        }
    }

    // raylib culls clockwise triangles; put the corners in the order it keeps whatever the turn.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    // A ring in the accent colour around the control the keyboard is on.
    private static void DrawFocusRing(GameObject o, ScreenRect r, float alpha, float pixelsPerUnit)
    {
        var grow = 5f * pixelsPerUnit;
        var top = UiPainter.ScreenHeight - r.y - r.height - grow;
        var ring = new Rectangle(r.x - grow, top, r.width + 2 * grow, r.height + 2 * grow);
        var corner = (o.GetComponent<UIImage>()?.cornerRadius ?? 0) * pixelsPerUnit + grow;
        var roundness = Math.Clamp(corner * 2 / Math.Max(1f, Math.Min(ring.Width, ring.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, MathF.Max(2f, 3f * pixelsPerUnit), Colors.ToRaylib(FocusColor.WithAlpha(alpha)));
    }

    public static readonly Color4 FocusColor = Color4.FromBytes(255, 196, 40);

    // The caret sits after the characters before it on the field's one line.
    private static void DrawCaret(UiPainter ui, UIInputField field, UIText text, ScreenRect r, float alpha, float scale)
    {
        var size = text.fontSize * scale;
        var caret = Math.Clamp(field.caretPosition, 0, text.text.Length);
        var whole = ui.MeasureText(text.text, size);
        var before = caret == 0 ? 0f : ui.MeasureText(text.text[..caret], size).X;
        var start = text.align switch
        {
            TextAlign.Left => r.x,
            TextAlign.Right => r.xMax - whole.X,
            _ => r.x + (r.width - whole.X) / 2,
        };
        var height = size * 1.05f;
        ui.FillRect(start + before + 1, r.y + (r.height - height) / 2, Math.Max(2f, size / 14f), height, text.color.WithAlpha(text.color.a * alpha));
    }

    private static void DrawText(UiPainter ui, UIText text, ScreenRect r, float alpha, float scale)
    {
        var color = text.color.WithAlpha(text.color.a * alpha);
        var size = text.fontSize * scale;
        var lines = text.text.Split('\n');
        var lineHeight = size * 1.1f;
        var blockTop = r.y + r.height / 2 + lines.Length * lineHeight / 2;
        for (var i = 0; i < lines.Length; i++)
        {
            var m = ui.MeasureText(lines[i], size);
            var x = text.align switch
            {
                TextAlign.Left => r.x,
                TextAlign.Right => r.xMax - m.X,
                _ => r.x + (r.width - m.X) / 2,
            };
            var y = blockTop - (i + 1) * lineHeight + (lineHeight - m.Y) / 2;
            if (text.shadow) ui.TextWithShadow(lines[i], x, y, size, color);
            else ui.Text(lines[i], x, y, size, color);
        }
    }
}
