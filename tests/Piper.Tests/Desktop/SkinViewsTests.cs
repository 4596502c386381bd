/*
 * Takes one launched scene from the prize wheel to the skin carousel and back to the start screen,
 * checking at each stop which model SkinViews.LiveModel picks. The stops depend on each other: the
 * prize is claimed before the carousel opens, and the skin selected there is the one expected at
 * the end.
 */
using Piper.Desktop.Rendering;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Meta;
using Piper.Tests.Core;

namespace Piper.Tests.Desktop;

/// <summary>Which skin model the live view films, on the real scene: the one each panel tells to dance.</summary>
public class SkinViewsTests
{
    /// <summary>
    /// A skin's number is its child position under skinModels; LiveModel's result sits one level
    /// lower, so the assertions compare its parent.
    /// </summary>
    private static Piper.Engine.Core.GameObject ModelOf(MatchFixture f, int skin) => f.ui.skinModels!.transform.Children[skin].gameObject;

    [Fact]
    public void The_live_view_films_the_worn_skin_on_the_start_screen_the_selected_card_in_the_carousel_and_the_prize_once_revealed()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("PrivacyPolicyOnStart", 1);
        // Owning skin 3 puts it among the carousel's unlocked skins.
        store.SetInt("Item3", 1);
        var f = new MatchFixture(store).Launch();
        var wheel = f.ui.wheelPanel!.GetComponent<Roulete>()!;
        wheel.spinButton!.Click();
        f.Step(10, 0.02f);
        wheel.stopButton!.Click();
        // At most 600 steps of 0.02, or 12 seconds of game time, so a stuck wheel cannot hang the
        // test.
        for (var i = 0; i < 600 && wheel.State != WheelState.Revealed; i++) f.Step(1, 0.02f);
        Assert.Same(ModelOf(f, wheel.wonSkinIndex), SkinViews.LiveModel(f.ui.skinModels!)!.gameObject.transform.Parent!.gameObject);
        for (var i = 0; i < 600 && wheel.State != WheelState.Claimable; i++) f.Step(1, 0.02f);
        wheel.claimButton!.Click();
        f.Step();

        f.ui.skinsButton!.GetComponent<UIButton>()!.Click();
        f.Step(10, 0.02f);
        var carousel = f.ui.skinsPanel!.transform.Find("Strip")!.Find("Content")!.gameObject.GetComponent<SnapScrolling>()!;
        // The carousel selects by position among unlocked skins, not by skin number: with 0 and 3
        // unlocked, skin 3 is at position 1.
        carousel.SetSelectedIndex(carousel.unlockedSkinIndices.IndexOf(3));
        f.Step(2, 0.02f);
        Assert.Same(ModelOf(f, 3), SkinViews.LiveModel(f.ui.skinModels!)!.gameObject.transform.Parent!.gameObject);

        // Every model is standing again once the carousel closes; only the worn one dances.
        f.ui.skinsPanel.transform.Find("SelectButton")!.gameObject.GetComponent<UIButton>()!.Click();
        f.Step();
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        Assert.Same(ModelOf(f, 3), SkinViews.LiveModel(f.ui.skinModels!)!.gameObject.transform.Parent!.gameObject);
    }
}
