using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.Meta;

/// <summary>A finished swipe on the strip steps the carousel by one card, by the direction the pointer last moved.</summary>
public sealed class ShopScrolling : Component, IBeginDragHandler, IDragHandler, IDropHandler
{
    public SnapScrolling? carousel;

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    public void OnDrop(PointerEventData eventData)
    {
        if (carousel is null) return;
        var dx = eventData.delta.X;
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
