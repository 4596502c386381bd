using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.UI;

/// <summary>
/// Scales the whole UI with the window, as a canvas scaler does: the layout is written for a
/// reference size, and one factor — between the width's and the height's ratio, by
/// <see cref="matchWidthOrHeight"/> on a log scale — turns its units into pixels. Rectangles,
/// pointer positions and hit tests are in UI units; only the drawer multiplies by the factor.
/// A scene that sets no reference works in pixels (factor 1). Scene-scoped.
/// </summary>
public sealed class UICanvas
{
    /// <summary>The size the layout is written for; zero: no scaling.</summary>
    public Vector2 referenceResolution;

    /// <summary>0 follows the width, 1 the height, 0.5 both alike.</summary>
    public float matchWidthOrHeight = 0.5f;

    public static UICanvas Of(Runtime rt) => rt.SceneState<UICanvas>();

    /// <summary>Scales the scene's UI from <paramref name="reference"/> to the window.</summary>
    public static void Use(Runtime rt, Vector2 reference, float match = 0.5f)
    {
        var c = Of(rt);
        c.referenceResolution = reference;
        c.matchWidthOrHeight = match;
    }

    /// <summary>Pixels per UI unit at this screen size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        var w = MathF.Log2(width / referenceResolution.X);
        var h = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    public static float Scale(Runtime rt) => Of(rt).ScaleFor(rt.ScreenWidth, rt.ScreenHeight);

    /// <summary>The screen's width and height in UI units.</summary>
    public static Vector2 Size(Runtime rt)
    {
        var s = Scale(rt);
        return new Vector2(rt.ScreenWidth / s, rt.ScreenHeight / s);
    }

    /// <summary>A point in screen pixels as UI units.</summary>
    public static Vector2 FromPixels(Runtime rt, Vector2 pixels) => pixels / Scale(rt);
}
