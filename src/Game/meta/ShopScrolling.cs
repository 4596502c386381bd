using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.Meta;

/// <summary>A finished swipe on the strip steps the carousel by one card, by the direction the pointer last moved.</summary>
public sealed class ShopScrolling : Component, IBeginDragHandler, IDragHandler, IDropHandler
{
    public SnapScrolling? carousel;

    // A mouse usually rests a frame before the button comes up, which leaves the release with no
    // movement at all; the direction the pointer last moved in is kept for that.
    private float lastDx;

    public void OnBeginDrag(PointerEventData eventData) => lastDx = 0;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.delta.X != 0) lastDx = eventData.delta.X;
    }

    public void OnDrop(PointerEventData eventData)
    {
        if (carousel is null) return;
        var dx = eventData.delta.X != 0 ? eventData.delta.X : lastDx;
        lastDx = 0;
        var at = carousel.selectedIndex;
        if (dx < 0 && at < carousel.unlockedTextures.Count - 1) carousel.SetSelectedIndex(at + 1);
        else if (dx > 0 && at > 0) carousel.SetSelectedIndex(at - 1);
    }
}

/// <summary>Holds the carousel still while the pointer is down on the strip, so the drag is not pulled back.</summary>
public sealed class StripHold : Component, IPointerDownHandler, IPointerUpHandler
{
    public SnapScrolling? carousel;

    public void OnPointerDown(PointerEventData eventData) => carousel?.SetHeld(true);

    public void OnPointerUp(PointerEventData eventData) => carousel?.SetHeld(false);
}
