/*
 * Checks how AdsManager turns a request into panels and rewards, with a scripted advert service in
 * place of a real one. Launch builds the scene and hands back the fixture, the script and the
 * scene's manager. A test makes a static AdsManager call, steps the scene so that the request
 * reaches the script, then fires the callback kept in pendingRewarded with the result it wants.
 * The further steps let the panels' fades and entrances play out before their state is checked.
 */
using System.Numerics;
using Piper.Engine.Services;
using Piper.Engine.UI;
using Piper.Game.Services;
using Piper.Tests.Core;

namespace Piper.Tests.Services;

/// <summary>The ads facade on the scene's own panels: rewards only for adverts watched to the end, and only for the newest request.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// The given action is wrapped so that it receives the AdsManager found in the fixture's own
    /// scene; null is passed on as null, because wrapping it would fail when called.
    /// </summary>
    private static (MatchFixture f, ScriptedAds ads, AdsManager ads_) Launch(Action<AdsManager>? configure = null)
    {
        var (f, ads) = AdServiceTests.Launch(configure: configure is null ? null : m => configure(m.rt.FindObjectOfType<AdsManager>()!));
        return (f, ads, AdsManager.InstanceIn(f.rt));
    }

    private static UIButton CloseOf(AdsManager m) => m.waitPanel!.transform.Find("Close")!.gameObject.GetComponent<UIButton>()!;

    [Fact]
    public void Two_rewarded_requests_before_any_result_reward_only_the_second()
    {
        var (f, ads, m) = Launch();
        var rewards = new List<string>();
        // Each action adds its own name, so the list shows which of them ran and how often; a
        // plain counter could not tell the two requests apart.
        AdsManager.ShowRewarded(() => rewards.Add("first"));
        AdsManager.ShowRewarded(() => rewards.Add("second"));
        f.Step();
        // Even the first request's advert, already playing, ends in the second's reward.
        Assert.Equal(2, ads.pendingRewarded.Count);
        ads.pendingRewarded[0](ShowResult.Finished);
        f.Step();
        Assert.Equal(new[] { "second" }, rewards);
        Assert.True(m.rewardPanel!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Close_hides_the_wait_panel_and_a_later_finish_still_rewards_once_without_a_second_hide()
    {
        var (f, ads, m) = Launch();
        var rewards = 0;
        AdsManager.ShowRewarded(() => rewards++);
        // Checked before any step: the panel opens inside the ShowRewarded call itself.
        Assert.True(m.waitPanel!.gameObject.ActiveSelf);
        Assert.Equal(AdsManager.OpenScale, m.waitPanel.transform.LocalScale);
        f.Step();
        CloseOf(m).Click();
        f.Step(30); // the fade out
        Assert.False(m.waitPanel.gameObject.ActiveSelf);

        // Assert.Single returns the one pending callback, which is called on the spot, so this
        // line also proves that closing the panel neither dropped nor repeated the request.
        Assert.Single(ads.pendingRewarded)(ShowResult.Finished);
        f.Step();
        Assert.Equal(1, rewards);
        // A trigger still set here would mean that the finish told an already hidden panel to hide
        // again.
        Assert.False(m.waitPanel.IsTriggerSet("Hide"));
        Assert.True(m.rewardPanel!.gameObject.ActiveSelf);
        f.Step(30);
        Assert.Equal(Vector3.One, m.rewardPanel.transform.LocalScale); // its entrance grows it back
        // and its contents grow with it: the button sits at the card's foot, under the line.
        var card = m.rewardPanel.GetComponent<RectTransform>()!.WorldRect;
        var ok = m.rewardPanel.transform.Find("OkButton")!.gameObject.GetComponent<RectTransform>()!.WorldRect;
        var line = m.rewardPanel.transform.Find("Line")!.gameObject.GetComponent<RectTransform>()!.WorldRect;
        // The last argument is a number of decimals, not a tolerance in pixels. The offsets of 26
        // from the bottom and 28 from the top fit only at full scale.
        Assert.Equal(card.y + 26, ok.y, 1);
        Assert.Equal(card.yMax - 28, line.yMax, 1);
    }

    /// <summary>
    /// One flag covers both cases because exactly one panel stays up: a skip swaps the wait panel
    /// for the skip panel, a failure keeps the wait panel.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Skipped, true)]
    [InlineData(ShowResult.Failed, false)]
    public void A_skipped_or_failed_advert_grants_nothing(ShowResult result, bool skipPanel)
    {
        var (f, ads, m) = Launch();
        var rewards = 0;
        AdsManager.ShowRewarded(() => rewards++);
        f.Step();
        Assert.Single(ads.pendingRewarded)(result);
        f.Step(30);
        Assert.Equal(0, rewards);
        Assert.False(m.rewardPanel!.gameObject.ActiveSelf);
        Assert.Equal(skipPanel, m.skipPanel!.gameObject.ActiveSelf);
        // A failure leaves the wait panel for the player to close, no longer saying it is loading.
        Assert.Equal(!skipPanel, m.waitPanel!.gameObject.ActiveSelf);
        if (!skipPanel) Assert.Equal("No advert to show right now", WaitLine(m));
    }

    private static string WaitLine(AdsManager m) => m.waitPanel!.transform.Find("Line")!.gameObject.GetComponent<UIText>()!.text;

    [Fact]
    public void After_a_failed_advert_the_next_request_says_it_is_loading_again()
    {
        var (f, ads, m) = Launch();
        AdsManager.ShowRewarded(() => { });
        f.Step();
        Assert.Single(ads.pendingRewarded)(ShowResult.Failed);
        f.Step();
        // The failure left the panel open with its failure line, so it is closed and faded out
        // first; only then does the next request show that it opens the panel and restores the
        // text.
        CloseOf(m).Click();
        f.Step(30);
        AdsManager.ShowRewarded(() => { });
        f.Step(2);
        Assert.True(m.waitPanel!.gameObject.ActiveSelf);
        Assert.Equal("Loading the advert…", WaitLine(m));
    }

    [Fact]
    public void A_finished_request_with_no_reward_action_only_moves_the_panels()
    {
        var (f, ads, m) = Launch();
        // Null is an accepted reward action: the finish has to pass over it and still swap the
        // panels.
        AdsManager.ShowRewarded(null);
        f.Step();
        Assert.Single(ads.pendingRewarded)(ShowResult.Finished);
        f.Step(30);
        Assert.False(m.waitPanel!.gameObject.ActiveSelf);
        Assert.True(m.rewardPanel!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_wait_panel_nothing_opens_on_request_and_its_close_button_is_left_alone()
    {
        var (f, ads, m) = Launch(a => a.useWaitPanel = false);
        // Counted after the launch and again after the request, so a listener added or removed by
        // the request would show.
        var listeners = CloseOf(m).onClick.ListenerCount;
        AdsManager.ShowRewarded(() => { });
        f.Step();
        Assert.False(m.waitPanel!.gameObject.ActiveSelf);
        Assert.Equal(listeners, CloseOf(m).onClick.ListenerCount);
        // The panel is only decoration for the request, which still reaches the service without
        // it.
        Assert.Single(ads.pendingRewarded);
    }

    [Fact]
    public void An_interstitial_request_plays_the_video_placement()
    {
        var (f, ads, _) = Launch();
        AdsManager.ShowInterstitial();
        f.Step();
        Assert.Contains("Show video", ads.calls);
        Assert.Equal(1, ads.interstitialsShown);
    }
}
