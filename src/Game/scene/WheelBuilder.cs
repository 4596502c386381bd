using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Content;
using Piper.Game.Localization;
using Piper.Game.Meta;
using Piper.Game.Services;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// The prize wheel: a reel of skin cards across the middle of the screen with a marker at the
/// centre, the spin and stop buttons under it, and the prize panel that replaces the reel once a
/// skin is won. Back stays at the bottom left throughout, greyed while a spin is running.
/// </summary>
internal static class WheelBuilder
{
    [MethodImpl(LoadOnce.Compile)]
    public static GameObject Build(Runtime rt, UIManager ui, LocalizationBase table, GameObject canvas, Tuning t)
    {
        var panel = TitledCover(rt, "WheelPanel", canvas, new Color4(0.05f, 0.06f, 0.1f, 0.8f), table, "WheelTitle");

        var reel = Fill(rt, "ReelPanel", panel);
        var cards = new List<RectTransform>();
        for (var k = 0; k < t.wheelCardCount; k++)
        {
            var x = -HudBuilder.Reference.X + k * t.wheelCardSpacing + t.wheelCardWidth / 2;
            var card = At(rt, $"Card{k}", reel, new Vector2(0, 0.5f), new Vector2(x, 10), new Vector2(t.wheelCardWidth, t.wheelCardHeight), new Vector2(0.5f, 0.5f));
            Image(card, new Color4(0.16f, 0.2f, 0.32f, 0.95f), corner: 18, raycast: true);
            card.AddComponent<PanSettings>();
            var picture = At(rt, "Picture", card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(t.wheelCardWidth - 16, t.wheelCardHeight - 16));
            picture.AddComponent<UIRawImage>().raycastTarget = false;
            cards.Add(card.GetComponent<RectTransform>()!);
        }
        // The marker names the centre the prize is read at; it takes no clicks, so the probe sees the card.
        var marker = At(rt, "Marker", reel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(6, t.wheelCardHeight + 40));
        Image(marker, Accent, corner: 3);
        var hintObject = At(rt, "SpinHint", reel, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(700, 40), new Vector2(0.5f, 0));
        Localize(Text(hintObject, "", 26, Ink), table, "WheelLine");
        // The caption is the wheel's own: "Select" with a spin in hand, "Open" for one paid by an advert.
        var spin = Button(rt, "SpinButton", reel, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(280, 72), "", Accent);
        var stop = Button(rt, "StopButton", reel, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(280, 72), table, "WheelStop", Accent);

        // The prize: the won skin's model dancing on a card, as the start screen shows the worn
        // one, with its picture in the card's corner.
        var prize = Fill(rt, "PrizePanel", panel);
        var wonTitle = At(rt, "WonTitle", prize, new Vector2(0.5f, 0.5f), new Vector2(0, 218), new Vector2(700, 64));
        Localize(Text(wonTitle, "", 44, Ink), table, "WheelWon");
        var rim = At(rt, "PrizeCard", prize, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(t.prizeCardWidth + 8, t.prizeCardHeight + 8));
        Image(rim, Accent, corner: 28);
        var face = At(rt, "Card", rim, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(t.prizeCardWidth, t.prizeCardHeight));
        Image(face, new Color4(0.12f, 0.15f, 0.24f, 1f), corner: 24);
        var model = At(rt, "PrizeModelView", face, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(t.prizeCardWidth - 20, t.prizeCardHeight - 20));
        var view = model.AddComponent<UIRawImage>();
        view.texture = HudTags.SkinModelView;
        view.raycastTarget = false;
        var corner = At(rt, "PrizePreview", face, new Vector2(0, 0), new Vector2(10, 10), new Vector2(84, 84), Vector2.Zero);
        Image(corner, new Color4(0.2f, 0.24f, 0.36f, 0.95f), corner: 14);
        var prizeImage = At(rt, "PrizeImage", corner, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76)).AddComponent<UIRawImage>();
        prizeImage.raycastTarget = false;
        // Narrow enough, and close enough together, to keep clear of Back at 800x600 too.
        var claim = Button(rt, "ClaimButton", prize, new Vector2(0.5f, 0), new Vector2(-136, 100), new Vector2(248, 72), table, "WheelClaim", Accent);
        var again = Button(rt, "SpinAgainButton", prize, new Vector2(0.5f, 0), new Vector2(136, 100), new Vector2(248, 72), table, "WheelAdvert", Panel, fontSize: 24);
        prize.SetActive(false);

        var back = Button(rt, "BackButton", panel, new Vector2(0, 0), new Vector2(24, 84), new Vector2(240, 64), table, "WheelBack", Panel);

        // Enter on Select lands on Stop, and the focus waits through the reel for Claim; the
        // advert's button is never handed the focus unasked.
        panel.AddComponent<FocusHandOff>().order = [spin.gameObject, stop.gameObject, claim.gameObject, back.gameObject];
        panel.AddComponent<BackKey>().button = back;

        var wheel = panel.AddComponent<Roulete>();
        wheel.spinSpeed = t.wheelSpinSpeed;
        wheel.currentSpeed = t.wheelSpinSpeed;
        wheel.cardSpacing = t.wheelCardSpacing;
        wheel.spinButton = spin;
        wheel.spinButtonText = spin.transform.Find("Caption")!.gameObject.GetComponent<UIText>();
        wheel.spinHint = hintObject;
        wheel.spinAgainButton = again;
        wheel.skinModels = ui.skinModels;
        wheel.prizePanel = prize;
        wheel.prizeImage = prizeImage;
        wheel.claimButton = claim;
        wheel.stopButton = stop;
        wheel.backButton = back;
        wheel.cards = cards;
        wheel.reelPanel = reel;
        wheel.showRewarded = AdsManager.ShowRewarded;
        panel.SetActive(false);
        return panel;
    }
}
