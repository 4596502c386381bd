using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.UI;

/// <summary>
/// Drags its content with the pointer and, with inertia on, lets it coast after release. The
/// velocity is measured while dragging, in UI units per second, so a controller can tell a fling.
/// </summary>
public sealed class UIScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical;
    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    public Vector2 velocity;
    private bool dragging;

    public bool Dragging => dragging;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var d = new Vector2(horizontal ? eventData.delta.X : 0, vertical ? eventData.delta.Y : 0);
        MoveContent(d);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected internal override void OnLateFrame()
    {
        if (dragging || velocity == Vector2.Zero) return;
        if (!inertia)
        {
            velocity = Vector2.Zero;
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        MoveContent(velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.Length() < 1f) velocity = Vector2.Zero;
    }

    private void MoveContent(Vector2 d)
    {
        if (content is null || d == Vector2.Zero) return;
        content.anchoredPosition += d;
        content.ApplyLayout();
    }
}
