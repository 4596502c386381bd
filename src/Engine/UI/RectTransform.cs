using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.UI;

/// <summary>An axis-aligned rectangle in UI units (screen pixels unless the UI is scaled), (0, 0) at the bottom-left.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 Center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// The rectangle of a UI object. The object's transform position is its pivot in screen
/// pixels; anchors tie it to the parent rectangle (the screen for a root), so a resized
/// window keeps the layout: the runtime re-applies anchors when the screen size changes.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Anchor corners as fractions of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The pivot as a fraction of this rectangle (0, 0 bottom-left).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point (anchors together) in pixels.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the anchored area; the full size when the anchors coincide.</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Whether the anchors place this rectangle; off for things code moves each frame.</summary>
    public bool followAnchors = true;

    internal int layoutWidth = -1, layoutHeight = -1;

    public RectTransform? ParentRect => transform.Parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The parent's rectangle, or the whole screen (in UI units, see <see cref="UICanvas"/>) for a root.</summary>
    public ScreenRect ParentArea
    {
        get
        {
            if (ParentRect is { } parent) return parent.WorldRect;
            var screen = UICanvas.Size(Runtime);
            return new ScreenRect(0, 0, screen.X, screen.Y);
        }
    }

    /// <summary>Width and height after anchors (scale not applied).</summary>
    public Vector2 Size
    {
        get
        {
            var area = ParentArea;
            return new Vector2((anchorMax.X - anchorMin.X) * area.width + sizeDelta.X, (anchorMax.Y - anchorMin.Y) * area.height + sizeDelta.Y);
        }
    }

    /// <summary>The rectangle on screen, with the object's scale applied about the pivot.</summary>
    public ScreenRect WorldRect
    {
        get
        {
            var size = Size * new Vector2(transform.LossyScale.X, transform.LossyScale.Y);
            var p = transform.Position;
            return new ScreenRect(p.X - pivot.X * size.X, p.Y - pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Places the pivot from the anchors and <see cref="anchoredPosition"/>.</summary>
    public void ApplyLayout()
    {
        var area = ParentArea;
        var aMin = new Vector2(area.x + anchorMin.X * area.width, area.y + anchorMin.Y * area.height);
        var aMax = new Vector2(area.x + anchorMax.X * area.width, area.y + anchorMax.Y * area.height);
        var size = Size;
        // The pivot sits at its fraction of the anchored box, then the anchored offset.
        var boxMin = aMin - new Vector2(sizeDelta.X * pivot.X, sizeDelta.Y * pivot.Y);
        var pivotPoint = boxMin + new Vector2(size.X * pivot.X, size.Y * pivot.Y) + anchoredPosition;
        var z = transform.Position.Z;
        transform.Position = new Vector3(pivotPoint, z);
        layoutWidth = Runtime.ScreenWidth;
        layoutHeight = Runtime.ScreenHeight;
    }

    /// <summary>
    /// Converts a screen point into this rectangle's local coordinates (origin at the pivot,
    /// unscaled pixels). False when the rectangle has no area to map onto.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var s = transform.LossyScale;
        if (s.X == 0 || s.Y == 0)
        {
            local = default;
            return false;
        }
        var p = transform.Position;
        var d = new Vector3(screen.X - p.X, screen.Y - p.Y, 0);
        var unrotated = Vector3.Transform(d, Quaternion.Inverse(transform.Rotation));
        local = new Vector2(unrotated.X / s.X, unrotated.Y / s.Y);
        return true;
    }

    protected internal override void OnCreate() => UILayout.Register(this);

    protected internal override void OnEnable()
    {
        if (followAnchors) ApplyLayout();
    }
}

/// <summary>Re-applies anchors after the screen changed size, parents before children.</summary>
internal sealed class UILayout
{
    private readonly List<RectTransform> rects = new();
    private int width = -1, height = -1;

    public static void Register(RectTransform rect)
    {
        rect.Runtime.SceneState<UILayout>().rects.Add(rect);
        rect.Runtime.AddBeforeFrameStage(Stage);
    }

    // Layout after a resize, then the pointer: handlers see this frame's pointer before the frame steps.
    private static void Stage(Runtime rt)
    {
        Refresh(rt);
        EventSystem.Process(rt);
        UIFocus.Process(rt);
    }

    public static void Refresh(Runtime rt)
    {
        var layout = rt.SceneState<UILayout>();
        if (layout.width == rt.ScreenWidth && layout.height == rt.ScreenHeight) return;
        layout.width = rt.ScreenWidth;
        layout.height = rt.ScreenHeight;
        layout.rects.RemoveAll(r => r.IsDestroyed);
        foreach (var r in layout.rects)
            if (r.followAnchors) r.ApplyLayout(); // creation order puts parents first
    }
}
