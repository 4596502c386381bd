/*
 * Builds the consent prompt in code: a dimmed panel over the whole canvas, a centred card with a
 * localized title and text, and two buttons side by side. Build hands the policy address and both
 * buttons to a PrivacyPolicyOnStart component on the panel and returns it to the caller. The panel
 * is left showing, as nothing here deactivates it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Game.Content;
using Piper.Game.Localization;
using Piper.Game.Services;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>The privacy consent over the start screen: a card with the policy link and the accept button.</summary>
internal static class ConsentPanelBuilder
{
    [MethodImpl(LoadOnce.Compile)]
    public static PrivacyPolicyOnStart Build(Runtime rt, GameObject canvas, Tuning t)
    {
        var panel = Fill(rt, "PrivacyPanel", canvas);
        panel.tag = HudTags.Cover;
        // Covers the start screen and takes every click meant for it.
        Image(panel, new Color4(0.03f, 0.04f, 0.07f, 0.9f), raycast: true);
        var card = At(rt, "Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(700, 380));
        Image(card, new Color4(0.09f, 0.11f, 0.17f, 1f), corner: 24);
        var title = At(rt, "Title", card, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(640, 64), new Vector2(0.5f, 1));
        Localize(Text(title, "", 46, Accent), Table(rt), "PrivacyTitle");
        var body = At(rt, "Text", card, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(640, 130));
        Localize(Text(body, "", 20, Muted), Table(rt), "PrivacyText");
        var consent = panel.AddComponent<PrivacyPolicyOnStart>();
        consent.policyUrl = t.policyUrl;
        // Both buttons are 270 wide and placed 300 apart, which leaves a gap of 30 and a pair 570
        // across on the 700 wide card. A longer caption has to fit that width.
        consent.policyButton = Button(rt, "PolicyButton", card, new Vector2(0.5f, 0), new Vector2(-150, 62), new Vector2(270, 68), Table(rt), "PrivacyPolicy", fontSize: 24, color: new Color4(0.22f, 0.27f, 0.37f, 1f));
        consent.acceptButton = Button(rt, "AcceptButton", card, new Vector2(0.5f, 0), new Vector2(150, 62), new Vector2(270, 68), Table(rt), "PrivacyAccept", fontSize: 24, color: Peace);
        return consent;
    }
}
