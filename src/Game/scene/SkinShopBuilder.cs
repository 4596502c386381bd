using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Content;
using Piper.Game.Localization;
using Piper.Game.Meta;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// The skin carousel: the selected skin's model dancing on the left, the strip of cards on the
/// right with Select under it, Back at the bottom left. The strip takes the drag; the cards on
/// it take no clicks of their own, so a press anywhere on the strip starts a swipe.
/// </summary>
internal static class SkinShopBuilder
{
    [MethodImpl(LoadOnce.Compile)]
    public static GameObject Build(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas, Tuning t)
    {
        var panel = TitledCover(rt, "SkinsPanel", canvas, new Color4(0.06f, 0.08f, 0.13f, 0.9f), table, "SkinsTitle");

        // Model and strip together span 1050 units about the centre, so both stay whole on a
        // window whose layout is narrower than 1280 (1111 at 800x600).
        var model = At(rt, "SkinModelView", panel, new Vector2(0.5f, 0.5f), new Vector2(-385, 0), new Vector2(300, 376));
        var view = model.AddComponent<UIRawImage>();
        view.texture = HudTags.SkinModelView;
        view.raycastTarget = false;

        var strip = At(rt, "Strip", panel, new Vector2(0.5f, 0.5f), new Vector2(175, 30), new Vector2(680, 400));
        Image(strip, new Color4(1, 1, 1, 0.05f), corner: 26, raycast: true);
        var scroll = strip.AddComponent<UIScrollView>();
        var content = At(rt, "Content", strip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        scroll.content = content.GetComponent<RectTransform>();

        var select = Button(rt, "SelectButton", panel, new Vector2(0.5f, 0.5f), new Vector2(175, -230), new Vector2(280, 72), table, "Select", Peace);
        var back = Button(rt, "BackButton", panel, new Vector2(0, 0), new Vector2(24, 84), new Vector2(240, 64), table, "WheelBack", Panel);

        panel.AddComponent<FocusHandOff>().order = [select.gameObject, back.gameObject];
        panel.AddComponent<BackKey>().button = back;

        // The select block first: it writes Item0 before the carousel reads the unlocks on its first showing.
        var block = content.AddComponent<BlockContent>();
        block.selectButton = select;
        var carousel = content.AddComponent<SnapScrolling>();
        carousel.itemTemplate = CardTemplate(t);
        carousel.scrollView = scroll;
        carousel.itemSize = new Vector2(t.shopItemWidth, t.shopItemHeight);
        carousel.itemOffset = t.shopItemOffset;
        carousel.scaleFactor = t.shopScaleFactor;
        carousel.skinModels = ui.skinModels;
        carousel.backButton = back;
        carousel.itemContainer = content;
        strip.AddComponent<ShopScrolling>().carousel = carousel;
        strip.AddComponent<StripHold>().carousel = carousel;
        panel.SetActive(false);
        return panel;
    }

    private static Template CardTemplate(Tuning t) => new("SkinCard", rt =>
    {
        var card = At(rt, "Card", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(t.shopTemplateWidth, t.shopTemplateHeight));
        Image(card, new Color4(0.16f, 0.2f, 0.32f, 0.95f), corner: 18);
        // A fixed size, not stretched to the card: a stretched child would take the card's scale
        // twice (once in the card's size, once in its own), and spill over the card as it grows.
        // The picture is square with the figure standing in its middle on a clear ground, so it
        // is sized by the card's height and may reach past the card's sides unseen.
        var side = t.shopItemHeight - 16;
        var picture = At(rt, "Picture", card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        picture.AddComponent<UIRawImage>().raycastTarget = false;
        return card;
    });
}
