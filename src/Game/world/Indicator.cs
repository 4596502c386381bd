using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Engine.UI;

namespace Piper.Game.World;

/// <summary>
/// Keeps a marker over its object while it is on screen and an arrow at the screen edge,
/// turned towards it, while it is not. Screen pixels, (0, 0) at the bottom-left.
/// </summary>
public sealed class Indicator : Component
{
    public UIImage? marker;
    public UIImage? arrow;
    public GameObject? trackedObject;

    /// <summary>Margins in pixels at the interface's reference size; they scale with the screen.</summary>
    public const float EdgeMargin = 80f;

    /// <summary>Bottom margin is larger: it keeps the arrows above the joystick area.</summary>
    public const float BottomMargin = 330f;

    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    /// <summary>
    /// How much the margins shrink or grow on this screen: the same factor the interface scales
    /// by, so on a small window the arrows stay at the rim instead of a third of the way in.
    /// </summary>
    public static float MarginScale(int width, int height) =>
        width > 0 && height > 0 ? MathF.Min(width / ReferenceWidth, height / ReferenceHeight) : 1f;

    protected override void OnStart() => trackedObject = gameObject;

    public void UpdateIndicator()
    {
        if (arrow.IsAbsent()) return;
        if (trackedObject.IsAbsent())
        {
            if (arrow.color.a > 0) arrow.color = arrow.color.WithAlpha(0);
            return;
        }
        var camera = Camera.Main(Runtime);
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(trackedObject.transform.Position);
        var w = Runtime.ScreenWidth;
        var h = Runtime.ScreenHeight;
        if (p.Z > 0 && p.X > 0 && p.X < w && p.Y > 0 && p.Y < h)
        {
            arrow.Enabled = false;
            if (marker is not null) marker.transform.Position = p;
            return;
        }
        PlaceArrow(p.X, p.Y, p.Z);
    }

    private void PlaceArrow(float x, float y, float z)
    {
        var camera = Camera.Main(Runtime)!;
        var w = Runtime.ScreenWidth;
        var h = Runtime.ScreenHeight;
        var (tx, ty) = z < 0 ? (-x, -y) : (x, y);
        var k = MarginScale(w, h);
        var ax = tx > w ? w - EdgeMargin * k : tx < 0 ? EdgeMargin * k : x;
        var ay = ty > h ? h - EdgeMargin * k : ty < 0 ? BottomMargin * k : y;
        arrow!.Enabled = true;
        var local = camera.WorldToCameraPoint(trackedObject!.transform.Position);
        var a = MathF.Atan2(local.X, local.Y);
        arrow.transform.Rotation = MathUtil.Euler(0, 0, a * -57.29578f - 90 + 90);
        arrow.transform.Position = new Vector3(ax, ay, 0);
    }
}
