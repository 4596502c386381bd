using System.Numerics;
using Raylib_cs;
using Color4 = Piper.Engine.Assets.Color4;

namespace Piper.Desktop.Rendering;

/// <summary>
/// Screen-space drawing in the engine's UI convention: pixels, origin at the bottom-left of the
/// window, y up, rotations counter-clockwise in degrees. Converts to raylib's top-left space.
/// </summary>
public sealed class UiPainter
{
    public Font font;

    public UiPainter(Font font) => this.font = font;

    public static int ScreenWidth => Raylib.GetScreenWidth();
    public static int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>A filled rectangle whose bottom-left corner is at (x, y), turned about <paramref name="pivot"/> (pixels from that corner).</summary>
    public void FillRect(float x, float y, float width, float height, Color4 color, float rotationDegrees = 0f, Vector2 pivot = default)
    {
        var placed = UiSpace.Place(x, y, width, height, rotationDegrees, pivot, ScreenHeight);
        Raylib.DrawRectanglePro(placed.rect, placed.origin, placed.rotation, Colors.ToRaylib(color));
    }

    /// <summary>A whole texture stretched over the rectangle, upright, tinted.</summary>
    public void Image(Texture2D texture, float x, float y, float width, float height, Color4 tint, float rotationDegrees = 0f, Vector2 pivot = default, bool flipY = false)
    {
        var placed = UiSpace.Place(x, y, width, height, rotationDegrees, pivot, ScreenHeight);
        // A render texture is stored bottom row first.
        var source = new Rectangle(0, 0, texture.Width, flipY ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, placed.rect, placed.origin, placed.rotation, Colors.ToRaylib(tint));
    }

    /// <summary>Text whose box has its bottom-left corner at (x, y).</summary>
    public void Text(string text, float x, float y, float pixelSize, Color4 color)
    {
        var size = MeasureText(text, pixelSize);
        var top = ScreenHeight - y - size.Y;
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(top)), pixelSize, Spacing(pixelSize), Colors.ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float pixelSize) => Raylib.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));

    /// <summary>Text centred on a raylib (top-left) point and sitting above it, on a dark pill so it reads over any ground.</summary>
    internal void TextCenteredTopDown(string text, Vector2 anchor, float pixelSize, Color4 color)
    {
        var size = MeasureText(text, pixelSize);
        var padX = MathF.Round(pixelSize * 0.45f);
        var padY = MathF.Round(pixelSize * 0.12f);
        var at = new Vector2(MathF.Round(anchor.X - size.X * 0.5f), MathF.Round(anchor.Y - size.Y - padY));
        var pill = new Rectangle(at.X - padX, at.Y - padY, size.X + padX * 2, size.Y + padY * 2);
        Raylib.DrawRectangleRounded(pill, 1f, 6, new Color(18, 22, 30, (int)(140 * Math.Clamp(color.a, 0f, 1f))));
        Raylib.DrawTextEx(font, text, at, pixelSize, Spacing(pixelSize), Colors.ToRaylib(color));
    }

    /// <summary>Text with a one-pixel drop shadow, for titles over the busy 3D view; (x, y) as in <see cref="Text"/>.</summary>
    public void TextWithShadow(string text, float x, float y, float pixelSize, Color4 color)
    {
        var shadow = Math.Max(1f, MathF.Round(pixelSize / 16f));
        Text(text, x + shadow, y - shadow, pixelSize, new Color4(0f, 0f, 0f, 0.55f * color.a));
        Text(text, x, y, pixelSize, color);
    }

    private static float Spacing(float pixelSize) => MathF.Max(0f, pixelSize / 32f);
}

/// <summary>The conversion from the engine's bottom-left UI space to raylib's top-left screen space.</summary>
public static class UiSpace
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
    public readonly record struct Placed(Rectangle rect, Vector2 origin, float rotation);

    /// <summary>
    /// raylib places the rectangle's <c>origin</c> at (rect.x, rect.y) and turns it clockwise on
    /// screen; the engine turns counter-clockwise about a pivot measured from the bottom-left corner.
    /// </summary>
    public static Placed Place(float x, float y, float width, float height, float rotationDegrees, Vector2 pivot, float screenHeight)
    {
        var origin = new Vector2(pivot.X, height - pivot.Y);
        var rect = new Rectangle(x + pivot.X, screenHeight - y - pivot.Y, width, height);
        return new Placed(rect, origin, -rotationDegrees);
    }

    /// <summary>A UI point in raylib's space.</summary>
    public static Vector2 ToScreen(Vector2 ui, float screenHeight) => new(ui.X, screenHeight - ui.Y);
}
