/*
 * Tests the prize wheel on a launched match, from paying for a spin to claiming the skin or
 * leaving. Granted starts with a free spin and the wheel open, while Returning has no spin left
 * and opens the panel by hand, so its spin must be paid for with an advert. Tests click the
 * wheel's buttons, advance time through Fixed and follow the wheel's state from Ready through
 * Spinning, Centring and Revealed to Claimable. Adverts are scripted: a test answers the latest
 * pending callback with the result it wants.
 */
using Piper.Engine.Animation;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Meta;
using Piper.Tests.Core;
using Piper.Tests.Services;

namespace Piper.Tests.Meta;

/// <summary>The prize reel on the real wheel panel: paying for a spin, the reel's motion, the prize and the way back.</summary>
public class WheelTests
{
    /// <summary>
    /// Seconds per step. Step counts and distances in these tests depend on it: 10 steps are 0.2 s.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A launch on a new day: the daily spin is granted and the wheel opens by itself.</summary>
    private static (MatchFixture f, ScriptedAds ads, Roulete wheel) Granted()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("PrivacyPolicyOnStart", 1);
        var ads = new ScriptedAds();
        var f = new MatchFixture(store);
        // The scripted adverts go in before Launch, so the launch already runs with them.
        AdPlatform.Install(f.rt, ads);
        f.Launch();
        return (f, ads, f.ui.wheelPanel!.GetComponent<Roulete>()!);
    }

    /// <summary>
    /// The wheel for a player with no spin to use: the accepted count is 0, and the panel is opened
    /// by the test, not by the launch.
    /// </summary>
    private static (MatchFixture f, ScriptedAds ads, Roulete wheel) Returning()
    {
        var (f, ads) = AdServiceTests.Launch();
        f.ui.OpenWheelPanel();
        f.Step();
        return (f, ads, f.ui.wheelPanel!.GetComponent<Roulete>()!);
    }

    private static UIButton ButtonOf(Roulete wheel, string name) =>
        FindDeep(wheel.gameObject.transform, name)!.gameObject.GetComponent<UIButton>()!;

    /// <summary>
    /// Searches depth first and returns the first match, or null if there is none. The starting
    /// transform itself is not tested, and where names repeat, the earlier branch wins.
    /// </summary>
    private static Piper.Engine.Core.Transform? FindDeep(Piper.Engine.Core.Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.name == name) return child;
            if (FindDeep(child, name) is { } hit) return hit;
        }
        return null;
    }

    private static void Fixed(MatchFixture f, int steps) => f.Step(steps, Step);

    private static void RunToClaimable(MatchFixture f, Roulete wheel)
    {
        wheel.spinButton!.Click();
        Fixed(f, 20);
        wheel.stopButton!.Click();
        for (var i = 0; i < 1000 && wheel.State != WheelState.Claimable; i++) Fixed(f, 1);
        Assert.Equal(WheelState.Claimable, wheel.State);
    }

    [Fact]
    public void The_spin_button_says_Select_after_a_grant_and_Open_once_the_spin_is_used()
    {
        var returning = Returning();
        Assert.Equal(0, returning.f.profile.GetAcceptRoulete());
        Assert.Equal("Open", returning.wheel.spinButtonText!.text);

        var (f, _, wheel) = Granted();
        Assert.True(f.ui.wheelPanel!.ActiveSelf);
        Assert.Equal("Select", wheel.spinButtonText!.text);
        wheel.spinButton!.Click();
        Assert.Equal(0, f.profile.GetAcceptRoulete()); // used up before the reel even stops
        Assert.Equal(WheelState.Spinning, wheel.State);
        Assert.False(wheel.backButton!.interactable);

        // The click has already used the grant, so a panel reopened in mid-spin must offer the
        // spin that costs an advert.
        f.ui.ShowMenuPanel();
        f.ui.OpenWheelPanel();
        f.Step();
        Assert.Equal("Open", wheel.spinButtonText.text);
    }

    [Fact]
    public void The_reel_runs_48_6_units_a_step_at_300_and_halts_about_1_09_s_after_Stop()
    {
        var (f, _, wheel) = Granted();
        Assert.Equal(300f, wheel.spinSpeed);
        wheel.spinButton!.Click();
        // Follows the last card because cards that leave the reel are moved to the end; a card
        // recycled during the ten steps would spoil the difference. Ten steps of 48.6 units to the
        // left give -486.
        var card = wheel.cards[^1];
        var x = card.anchoredPosition.X;
        Fixed(f, 10);
        Assert.Equal(-486f, card.anchoredPosition.X - x, 1);

        wheel.stopButton!.Click();
        Assert.False(wheel.stopButton.gameObject.ActiveSelf);
        var steps = 0;
        while (wheel.isSpinning && steps < 200)
        {
            Fixed(f, 1);
            steps++;
        }
        // The range allows about 53 to 56 steps of 0.02 s. The cap of 200 steps above turns a reel
        // that doesn't halt into a failure here.
        Assert.InRange(steps * Step, 1.06f, 1.12f);
        // The speed lost in braking is restored by the time the reel halts, so another spin starts
        // at full speed.
        Assert.Equal(wheel.spinSpeed, wheel.currentSpeed);
    }

    [Fact]
    public void The_prize_is_the_card_under_the_centre_and_is_unlocked_at_the_stop_before_the_reveal()
    {
        var (f, _, wheel) = Granted();
        wheel.spinButton!.Click();
        Fixed(f, 15);
        wheel.stopButton!.Click();
        while (wheel.isSpinning) Fixed(f, 1);

        Assert.Equal(WheelState.Centring, wheel.State);
        var won = wheel.wonCard!;
        var rect = won.WorldRect;
        var centre = UICanvas.Size(f.rt) / 2;
        // The reel halts wherever the braking ends, so the card need only be within one spacing of
        // the centre here. The tight check, 0.49 to 0.51 of the screen, comes after centring.
        Assert.True(rect.x - wheel.cardSpacing < centre.X && centre.X < rect.xMax + wheel.cardSpacing);
        Assert.Equal(won.gameObject.GetComponent<PanSettings>()!.skinIndex, wheel.wonSkinIndex);
        // The key is there while the reel is still centring, so owning the skin doesn't depend on
        // the reveal or the claim being completed.
        Assert.True(f.store.HasKey("Item" + wheel.wonSkinIndex));
        Assert.False(wheel.prizePanel!.ActiveSelf);
        Assert.False(wheel.backButton!.interactable);

        while (wheel.State == WheelState.Centring) Fixed(f, 1);
        Assert.InRange(wheel.ScreenFraction(won), 0.49f, 0.51f);
        Assert.Equal(WheelState.Revealed, wheel.State);
        Assert.True(wheel.prizePanel.ActiveSelf);
        Assert.False(wheel.reelPanel!.ActiveSelf);
        Assert.False(wheel.claimButton!.gameObject.ActiveInHierarchy);
        // The models are children in skin order, so the won index picks the model that should play
        // its show animation.
        Assert.True(wheel.skinModels!.transform.Children[wheel.wonSkinIndex].Find("Mesh")!.gameObject.GetComponent<Animator>()!.GetBool("Show"));
        Assert.False(wheel.backButton.interactable);

        // 80 steps are 1.6 s, just past the wait before the claim button appears.
        Fixed(f, 80); // 1.5 s more
        Assert.Equal(WheelState.Claimable, wheel.State);
        Assert.True(wheel.claimButton.gameObject.ActiveInHierarchy);
        wheel.claimButton.Click();
        f.Step();
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        Assert.True(wheel.backButton.interactable);
    }

    [Fact]
    public void Cards_show_only_locked_skins_and_a_recycled_card_goes_to_the_end_in_order()
    {
        var (f, _, wheel) = Granted();
        f.store.SetInt("Item0", 1);
        f.store.SetInt("Item2", 1);
        // The store was changed after the launch, so the cards must be filled again to reflect it.
        wheel.FillCards();
        // Read from the store rather than written as 0 and 2, so that skins stored by the launch
        // itself count as owned too.
        var owned = Enumerable.Range(0, f.profile.skinPreviewTextures.Count).Where(i => f.store.HasKey("Item" + i)).ToHashSet();
        Assert.NotEmpty(owned);
        foreach (var card in wheel.cards)
        {
            var skin = card.gameObject.GetComponent<PanSettings>()!.skinIndex;
            Assert.DoesNotContain(skin, owned);
            Assert.Equal(f.profile.skinPreviewTextures[skin], card.transform.Find("Picture")!.gameObject.GetComponent<UIRawImage>()!.texture);
        }

        // Copied because the wheel reorders its own list while it spins.
        var order = wheel.cards.ToList();
        wheel.spinButton!.Click();
        Fixed(f, 60);
        var first = order.IndexOf(wheel.cards[0]);
        Assert.True(first > 0);
        // Recycling only rotates the list: with cards A, B, C, D and one recycled, the order must
        // be B, C, D, A. Here the reel has run 60 steps, about 2916 units.
        Assert.Equal(order.Skip(first).Concat(order.Take(first)), wheel.cards);
        for (var i = 1; i < wheel.cards.Count; i++)
            Assert.Equal(wheel.cardSpacing, wheel.cards[i].anchoredPosition.X - wheel.cards[i - 1].anchoredPosition.X, 2);
    }

    [Theory]
    [InlineData(ShowResult.Skipped, false)]
    [InlineData(ShowResult.Failed, false)]
    [InlineData(ShowResult.Finished, true)]
    public void Only_a_watched_advert_pays_a_spin_or_a_spin_again(ShowResult result, bool paid)
    {
        var (f, ads, wheel) = Returning();
        wheel.spinButton!.Click(); // "Open"
        f.Step();
        // The last pending callback belongs to the advert just asked for; calling it plays the
        // part of the advert closing with this result.
        ads.pendingRewarded[^1](result);
        f.Step();
        Assert.Equal(paid ? WheelState.Spinning : WheelState.Ready, wheel.State);
        Assert.Equal(paid ? "Select" : "Open", wheel.spinButtonText!.text);
        // Without payment there is no spin to follow, so the skipped and failed cases end here.
        if (!paid) return;

        wheel.stopButton!.Click();
        for (var i = 0; i < 1000 && wheel.State != WheelState.Claimable; i++) Fixed(f, 1);
        ButtonOf(wheel, "SpinAgainButton").Click();
        f.Step();
        ads.pendingRewarded[^1](ShowResult.Skipped);
        f.Step();
        // An unwatched advert must leave the prize waiting to be claimed and add no spin.
        Assert.Equal(WheelState.Claimable, wheel.State);
        Assert.Equal(0, f.profile.GetAcceptRoulete());

        ButtonOf(wheel, "SpinAgainButton").Click();
        f.Step();
        ads.pendingRewarded[^1](ShowResult.Finished);
        f.Step();
        // Unlike the first advert, which started the reel at once, this one returns the wheel to
        // Ready with one spin in hand, so the player still has to press the spin button.
        Assert.Equal(WheelState.Ready, wheel.State);
        Assert.Equal(1, f.profile.GetAcceptRoulete());
        Assert.Equal("Select", wheel.spinButtonText.text);
        Assert.True(wheel.reelPanel!.ActiveSelf && wheel.spinButton.gameObject.ActiveSelf && wheel.backButton!.interactable);
    }

    [Fact]
    public void Back_returns_to_the_menu_showing_only_the_worn_skin()
    {
        var (f, _, wheel) = Returning();
        ButtonOf(wheel, "BackButton").Click();
        f.Step();
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        var children = wheel.skinModels!.transform.Children;
        var worn = f.profile.GetSkinIndex();
        // Compares every model with the expected state, so one left showing by the wheel fails as
        // surely as a hidden worn one.
        for (var i = 0; i < children.Count; i++) Assert.Equal(i == worn, children[i].gameObject.ActiveSelf);
    }
}
