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

    /// <summary>Margins in interface units (the 1280x720 reference); the canvas scales them to the window with the rest of the interface.</summary>
    public const float EdgeMargin = 80f;

    /// <summary>Bottom margin is larger: it keeps the arrows above the joystick area.</summary>
    public const float BottomMargin = 330f;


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
        var pixels = camera.WorldToScreenPoint(trackedObject.transform.Position);
        // The arrows are UI: in the canvas's units, not the window's pixels.
        var screen = UICanvas.Size(Runtime);
        var (w, h) = (screen.X, screen.Y);
        var p = new Vector3(UICanvas.FromPixels(Runtime, new Vector2(pixels.X, pixels.Y)), pixels.Z);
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
        var screen = UICanvas.Size(Runtime);
        var (w, h) = (screen.X, screen.Y);
        var (tx, ty) = z < 0 ? (-x, -y) : (x, y);
        var ax = tx > w ? w - EdgeMargin : tx < 0 ? EdgeMargin : x;
        var ay = ty > h ? h - EdgeMargin : ty < 0 ? BottomMargin : y;
        arrow!.Enabled = true;
        var local = camera.WorldToCameraPoint(trackedObject!.transform.Position);
        var a = MathF.Atan2(local.X, local.Y);
        // A turn about the screen's axis alone, made straight from its half angle: the general
        // three-angle conversion was most of the arrows' cost each frame.
        var degrees = a * -57.29578f - 90 + 90;
        arrow.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        arrow.transform.Position = new Vector3(ax, ay, 0);
    }
}
