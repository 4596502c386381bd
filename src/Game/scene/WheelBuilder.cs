using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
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

        var prize = Fill(rt, "PrizePanel", panel);
        var wonTitle = At(rt, "WonTitle", prize, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(700, 70));
        Localize(Text(wonTitle, "", 48, Ink), table, "WheelWon");
        var prizeImage = At(rt, "PrizeImage", prize, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(t.wheelCardWidth, t.wheelCardHeight)).AddComponent<UIRawImage>();
        var claim = Button(rt, "ClaimButton", prize, new Vector2(0.5f, 0), new Vector2(-160, 150), new Vector2(280, 72), table, "WheelClaim", Accent);
        var again = Button(rt, "SpinAgainButton", prize, new Vector2(0.5f, 0), new Vector2(160, 150), new Vector2(280, 72), table, "WheelAdvert", Panel, fontSize: 24);
        prize.SetActive(false);

        var back = Button(rt, "BackButton", panel, new Vector2(0, 0), new Vector2(24, 84), new Vector2(240, 64), table, "WheelBack", Panel);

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
