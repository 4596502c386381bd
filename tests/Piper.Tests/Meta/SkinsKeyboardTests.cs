/*
 * Drives the wheel and skins panels by simulated keys and pointer clicks, then checks which panel
 * is open, which control holds the focus and what was stored. Each test starts from Granted, which
 * launches with the wheel panel open, and acts through Press or PointerClick, which change the
 * runtime's input state and step the fixture so the UI can react. The reel needs many small steps
 * to come to rest, so the tests poll its state in bounded loops. Focus is compared by object name,
 * so renaming a control breaks these tests.
 */
using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Meta;
using Piper.Tests.Core;

namespace Piper.Tests.Meta;

/// <summary>The skins and the wheel with the keyboard alone: Tab, Enter, Left/Right and Esc.</summary>
public class SkinsKeyboardTests
{
    /// <summary>
    /// Keys given in one call go down together, so Shift and Tab act as a chord. The step after the
    /// release keeps two calls with the same key apart as two presses.
    /// </summary>
    private static void Press(MatchFixture f, params Key[] keys)
    {
        foreach (var k in keys) f.rt.Input.Press(k);
        f.Step();
        foreach (var k in keys) f.rt.Input.Release(k);
        f.Step();
    }

    /// <summary>
    /// Gives null when nothing holds the focus, which the mouse test relies on.
    /// </summary>
    private static string? Focused(MatchFixture f) => UIFocus.Of(f.rt).focused.OrNull()?.name;

    private static SnapScrolling Carousel(MatchFixture f) =>
        f.ui.skinsPanel!.transform.Find("Strip")!.Find("Content")!.gameObject.GetComponent<SnapScrolling>()!;

    /// <summary>A launch on a new day with skins 2 and 5 owned: the daily spin is granted and the wheel opens by itself.</summary>
    private static (MatchFixture f, Roulete wheel) Granted()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("PrivacyPolicyOnStart", 1);
        store.SetInt("Item2", 1);
        store.SetInt("Item5", 1);
        var f = new MatchFixture(store).Launch();
        return (f, f.ui.wheelPanel!.GetComponent<Roulete>()!);
    }

    [Fact]
    public void The_daily_spin_is_won_and_worn_in_the_next_match_with_the_keyboard_alone()
    {
        var (f, wheel) = Granted();
        Assert.True(f.ui.wheelPanel!.ActiveSelf);
        Press(f, Key.Tab);
        Assert.Equal("SpinButton", Focused(f));
        Press(f, Key.Enter);
        Assert.Equal(WheelState.Spinning, wheel.State);
        Assert.Equal("StopButton", Focused(f)); // the spin button went away under the focus
        // Lets the reel turn for 0.4 s (20 steps of 0.02 s) before the next Enter reaches the stop
        // button.
        f.Step(20, 0.02f);
        Press(f, Key.Enter);
        Assert.Equal(WheelState.Stopping, wheel.State);
        // At most 600 steps, 12 s of game time, so a reel that doesn't finish fails the next
        // assertion instead of hanging the run.
        for (var i = 0; i < 600 && wheel.State != WheelState.Claimable; i++) f.Step(1, 0.02f);
        Assert.Equal(WheelState.Claimable, wheel.State);
        f.Step();
        Assert.Equal("ClaimButton", Focused(f)); // owed through the turning reel, not handed to the advert's button
        var won = wheel.wonSkinIndex;
        Press(f, Key.Enter);
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        Assert.Equal("PlayButton", Focused(f));

        Press(f, Key.Tab);
        Press(f, Key.Tab);
        Assert.Equal("SkinsButton", Focused(f));
        Press(f, Key.Enter);
        Assert.Equal("SelectButton", Focused(f));
        f.Step(10, 0.02f);
        var carousel = Carousel(f);
        // The position in the list is also the number of Right presses needed: if the list were 0,
        // 2, 5, 7 and skin 7 was won, that is three. Requiring more than 0 rejects both a missing
        // card (-1) and a first card, which would leave Right untested.
        var at = carousel.unlockedSkinIndices.IndexOf(won);
        Assert.True(at > 0, $"the won skin {won} has no card among {string.Join(",", carousel.unlockedSkinIndices)}");
        for (var i = 0; i < at; i++) Press(f, Key.Right);
        Press(f, Key.Enter);
        // The default of -1 keeps a missing key from reading as skin 0.
        Assert.Equal(won, f.store.GetInt("SkinIndex", -1));
        Assert.True(f.ui.menuPanel.ActiveSelf);
        Assert.Equal("SkinsButton", Focused(f)); // back where the player left the start screen

        Press(f, Key.Shift, Key.Tab);
        Press(f, Key.Shift, Key.Tab);
        Assert.Equal("PlayButton", Focused(f));
        Press(f, Key.Enter);
        Assert.True(f.ui.loadingPanel!.ActiveSelf);

        // The next match dresses the player in the won skin from the start.
        var next = new MatchFixture(f.store).Launch();
        // Only the store links the two fixtures, so the mesh can match only if the choice was
        // saved and read back at launch.
        Assert.Same(next.profile.characterPresets[won].mesh, next.game.playerTeam!.skinMesh);
        Assert.Same(next.profile.characterPresets[won].mesh, next.game.playerRenderer!.sharedMesh);
    }

    [Fact]
    public void Esc_takes_the_way_back_of_the_skins_and_of_the_wheel_but_not_while_the_reel_turns()
    {
        var (f, wheel) = Granted();
        Press(f, Key.Tab, Key.Enter);
        Assert.Equal(WheelState.Spinning, wheel.State);
        Press(f, Key.Escape);
        Assert.True(f.ui.wheelPanel!.ActiveSelf);
        Press(f, Key.Enter);
        for (var i = 0; i < 600 && wheel.State != WheelState.Claimable; i++) f.Step(1, 0.02f);
        Press(f, Key.Enter); // claim
        Assert.True(f.ui.menuPanel!.ActiveSelf);

        f.ui.OpenWheelPanel();
        f.Step();
        Press(f, Key.Escape);
        Assert.True(f.ui.menuPanel.ActiveSelf);
        f.ui.OpenSkinsPanel();
        f.Step();
        Press(f, Key.Escape);
        Assert.True(f.ui.menuPanel.ActiveSelf);
        var settings = f.rt.FindObjectOfType<SettingsPanel>(includeInactive: true)!;
        Assert.False(settings.IsAskingToQuit); // the Esc that went back is not also the start screen's
        Press(f, Key.Escape);
        Assert.True(settings.IsAskingToQuit);
    }

    /// <summary>A real press and release of the pointer on the middle of a control.</summary>
    private static void PointerClick(MatchFixture f, UIButton button)
    {
        var input = f.rt.Input;
        // The rectangle is in canvas units, so its centre is scaled to the units of the pointer.
        input.PointerPosition = button.gameObject.GetComponent<RectTransform>()!.WorldRect.Center * UICanvas.Scale(f.rt);
        input.PointerPressed = input.PointerHeld = true;
        f.Step();
        input.PointerPressed = input.PointerHeld = false;
        input.PointerReleased = true;
        f.Step();
        input.PointerReleased = false;
        f.Step();
    }

    [Fact]
    public void A_mouse_player_is_not_handed_a_focus_ring_even_after_using_the_keyboard()
    {
        var (f, wheel) = Granted();
        // Gives the keyboard a focus first, so that the click has one to take away.
        Press(f, Key.Tab);
        Assert.Equal("SpinButton", Focused(f));
        PointerClick(f, wheel.spinButton!);
        Assert.Equal(WheelState.Spinning, wheel.State);
        Assert.Null(Focused(f));
        PointerClick(f, wheel.stopButton!);
        for (var i = 0; i < 600 && wheel.State != WheelState.Claimable; i++) f.Step(1, 0.02f);
        f.Step();
        Assert.Null(Focused(f));
        PointerClick(f, wheel.claimButton!);
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        PointerClick(f, f.ui.skinsButton!.GetComponent<UIButton>()!);
        Assert.True(f.ui.skinsPanel!.ActiveSelf);
        Assert.Null(Focused(f));
    }
}
