/*
 * Plays the rate panel in a launched match scene, from the win that opens it to the return to the
 * win panel. Launch supplies a hidden win panel, and ThirdWin sets the win count to 3 and steps
 * once so that the prompt can start. The tests then click a star or the close button and check the
 * panels, the opened links and the stored keys. Launching again over the same store carries the
 * win count and the shown mark into a later session.
 */
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Services;
using Piper.Tests.Core;

namespace Piper.Tests.Services;

/// <summary>The rate prompt on the scene's rate panel, opened as the third counted win opens it.</summary>
public class RateTests
{
    // The end screens come with their own work; a bare win panel stands in as a scene value.
    private static MatchFixture Launch(InMemorySettingsStore? store = null, Action<MatchFixture>? configure = null)
    {
        var f = new MatchFixture(store)
        {
            configure = m =>
            {
                m.ui.winPanel = new GameObject(m.rt, "WinPanel");
                // Hidden from the start, so that finding it active later proves that the prompt
                // opened it.
                m.ui.winPanel.SetActive(false);
                // The test's own changes come after the win panel exists and before the scene is
                // launched.
                configure?.Invoke(m);
            },
        };
        return f.Launch();
    }

    /// <summary>The third counted win, as the win counter brings it: the rate panel opens and its prompt starts.</summary>
    private static Rate ThirdWin(MatchFixture f)
    {
        f.game.SetWinsCount(3);
        Assert.True(f.ui.ratePanel!.ActiveSelf);
        // The count opens the panel at once, but the prompt needs a step to start before its stars
        // can be used.
        f.Step();
        return f.ui.ratePanel.GetComponent<Rate>()!;
    }

    private static Color4 StarColor(Rate rate, int i) => rate.stars[i].gameObject.GetComponent<UIImage>()!.color;

    [Fact]
    public void The_third_star_lights_three_opens_no_link_and_returns_to_the_win_screen()
    {
        var f = Launch();
        var rate = ThirdWin(f);
        Assert.Equal(5, rate.stars.Count);
        // The stars' parent is the second child of the panel's first child, so reordering the
        // panel's children breaks this.
        Assert.Equal(f.ui.ratePanel!.transform.Children[0].Children[1], rate.starsParent);

        // Indexes start at 0, so index 2 gives a rating of 3, one short of the 4 that opens the
        // rating page.
        rate.stars[2].Click();
        Assert.Equal(3, rate.rating);
        Assert.Equal(new[] { Color4.White, Color4.White, Color4.White, rate.starOffColor, rate.starOffColor }, Enumerable.Range(0, 5).Select(i => StarColor(rate, i)));
        Assert.Empty(f.device.openedLinks);
        Assert.True(f.ui.winPanel!.ActiveSelf);
        Assert.False(f.ui.ratePanel.ActiveSelf);
    }

    /// <summary>
    /// These are indexes, standing for ratings 4 and 5. No step follows the click, so link and
    /// panels must change within it.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_fourth_or_fifth_star_opens_the_rating_page_and_the_win_screen_in_the_same_step(int star)
    {
        var f = Launch();
        var rate = ThirdWin(f);
        rate.stars[star].Click();
        Assert.Equal(new[] { "https://piper-game.example/rate" }, f.device.openedLinks);
        Assert.True(f.ui.winPanel!.ActiveSelf);
        Assert.False(f.ui.ratePanel!.ActiveSelf);
    }

    [Fact]
    public void Close_stores_two_wins_so_the_next_win_opens_the_panel_again_and_that_opening_closes_at_once()
    {
        var f = Launch();
        var rate = ThirdWin(f);
        rate.closeButton!.Click();
        // Going back to 2 makes the next win count as 3 again. The default of -1 tells a missing
        // key from a stored 0, which matters for the last check below.
        Assert.Equal(2, f.store.GetInt("CountWinGames", -1));
        Assert.True(f.ui.winPanel!.ActiveSelf);
        Assert.False(f.ui.ratePanel!.ActiveSelf);

        // A later match: the next counted win makes three again.
        var later = Launch(f.store);
        later.game.SetWinsCount(later.game.GetWinsCount() + 1);
        Assert.True(later.ui.ratePanel!.ActiveSelf);
        // The first opening left the shown mark in this store, so the prompt closes itself as soon
        // as it starts and the win count returns to 0.
        later.Step();
        Assert.False(later.ui.ratePanel.ActiveSelf);
        Assert.True(later.ui.winPanel!.ActiveSelf);
        Assert.Equal(0, later.store.GetInt("CountWinGames", -1));
    }

    [Fact]
    public void The_shown_mark_is_written_straight_to_the_store_under_the_prefix_even_with_saving_off()
    {
        var f = Launch(configure: m =>
        {
            // The prefix turns IsView into p1_IsView; the bare key must stay absent.
            m.save.keyPrefix = "p1_";
            m.save.saveDisabled = true;
        });
        ThirdWin(f);
        Assert.Equal(1, f.store.GetInt("p1_IsView", 0));
        Assert.False(f.store.HasKey("IsView"));
        Assert.False(f.store.HasKey("p1_CountWinGames")); // saving is off for everything else
    }

    [Fact]
    public void A_prompt_switched_off_hides_itself_and_still_returns_to_the_win_screen()
    {
        // Set before the launch, so the prompt finds itself switched off when it starts; the mark
        // is stored all the same.
        var f = Launch(configure: m => m.ui.ratePanel!.GetComponent<Rate>()!.showPrompt = false);
        f.game.SetWinsCount(3);
        f.Step();
        Assert.False(f.ui.ratePanel!.ActiveSelf);
        Assert.True(f.ui.winPanel!.ActiveSelf);
        Assert.Equal(1, f.store.GetInt("IsView", 0));
    }

    [Fact]
    public void A_rating_address_that_is_not_https_is_refused()
    {
        var f = Launch(configure: m => m.ui.ratePanel!.GetComponent<Rate>()!.rateUrl = "file:///etc/passwd");
        // The fifth star would normally open the page, so the empty link list is due to the
        // address alone, and the refusal must not hold back the win screen.
        ThirdWin(f).stars[4].Click();
        Assert.Empty(f.device.openedLinks);
        Assert.Contains(f.device.errorLines, l => l.Contains("only https", StringComparison.Ordinal));
        Assert.True(f.ui.winPanel!.ActiveSelf);
    }
}
