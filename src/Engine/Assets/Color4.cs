/*
 * Holds a colour as four floats and derives new colours from it, leaving the old one unchanged; no
 * method clamps a channel, so results can leave 0..1.
 */
namespace Piper.Engine.Assets;

/// <summary>An RGBA colour, each channel 0..1.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public readonly record struct Color4(float r, float g, float b, float a = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    public Color4 WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>From 0..255 channels, the way designers write colours.</summary>
    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// t is not clamped: 0 gives x, 1 gives y, and 1.5 between reds 0 and 1 gives 1.5.
    /// </summary>
    public static Color4 Lerp(Color4 x, Color4 y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
}
