/*
 * Checks LocalAdService by moving its clock by hand, then inside a running scene. The service
 * reads the time through a function over the now field, so adding to now is how time passes. An
 * advert goes from GetPlacementContent through Show to Current, and ends either by Close or by an
 * Update call after its full length; the callback given to Show receives the result. In the scene
 * tests nothing is updated by hand: stepping the fixture is enough.
 */
using Piper.Engine.Services;
using Piper.Game.Scene;
using Piper.Game.Services;
using Piper.Tests.Scene;

namespace Piper.Tests.Services;

/// <summary>The desktop's own advert service, on a clock the test moves.</summary>
public class LocalAdServiceTests
{
    private double now;

    /// <summary>
    /// Both initialisers are called, and the load time counts from here, as now has not moved when
    /// a test gets the service.
    /// </summary>
    private LocalAdService Started(AdsMode mode = AdsMode.On, AdFault fault = AdFault.None)
    {
        var s = new LocalAdService(() => now, mode, fault);
        s.Initialize("id", testMode: true);
        s.InitializeClassic("id", testMode: true);
        return s;
    }

    /// <summary>
    /// Returns a result only if the callback ran within Show itself; null means that none has been
    /// reported yet.
    /// </summary>
    private ShowResult? Play(LocalAdService s, string placement = "rewardedVideo")
    {
        ShowResult? result = null;
        ((IShowAdPlacementContent)s.GetPlacementContent(placement)!).Show(r => result = r);
        return result;
    }

    [Fact]
    public void A_placement_is_ready_after_a_short_load_and_again_after_each_advert()
    {
        var s = Started();
        Assert.False(s.IsReady("video"));
        now += s.loadSeconds;
        Assert.True(s.IsReady("video"));
        ((IShowAdPlacementContent)s.GetPlacementContent("video")!).Show();
        Assert.False(s.IsReady("rewardedVideo")); // one advert at a time
        now += s.interstitialCloseAfter;
        Assert.True(s.Close());
        // The next load begins with the close, so the placement needs another full loadSeconds
        // from here.
        Assert.False(s.IsReady("video"));
        now += s.loadSeconds;
        Assert.True(s.IsReady("video"));
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_few_seconds()
    {
        var s = Started();
        ((IShowAdPlacementContent)s.GetPlacementContent("video")!).Show();
        // No time has passed since the start, so Show does not wait for the load; only IsReady
        // reports it.
        var ad = s.Current!;
        Assert.Equal((AdKind.Interstitial, 3), (ad.Kind, ad.SecondsLeft(now)));
        now += s.interstitialCloseAfter - 0.1;
        Assert.False(s.Close());
        // A refused close leaves the same advert running rather than starting a new one.
        Assert.Same(ad, s.Current);
        now += 0.1;
        Assert.True(s.Close());
        Assert.Null(s.Current);
    }

    [Fact]
    public void A_rewarded_advert_counts_down_to_finished_and_closing_it_early_is_skipped()
    {
        var s = Started();
        ShowResult? result = null;
        ((IShowAdPlacementContent)s.GetPlacementContent("rewardedVideo")!).Show(r => result = r);
        Assert.Equal(10, s.Current!.SecondsLeft(now));
        now += 9.5;
        s.Update();
        // At 9.5 of 10 seconds half a second is left, and the countdown rounds it up to 1; no
        // result is reported yet.
        Assert.Equal((1, (ShowResult?)null), (s.Current!.SecondsLeft(now), result));
        now += 0.5;
        // Moving the clock alone ends nothing: it is this Update that notices the full 10 seconds
        // and reports Finished.
        s.Update();
        Assert.Equal(ShowResult.Finished, result);
        Assert.Null(s.Current);

        now += s.loadSeconds;
        ((IShowAdPlacementContent)s.GetPlacementContent("rewardedVideo")!).Show(r => result = r);
        // Four of the ten seconds are enough to close a rewarded advert, at the price of the
        // reward. The result variable still holds Finished from the first advert, so Skipped must
        // come from this close.
        now += 4;
        Assert.True(s.Close());
        Assert.Equal(ShowResult.Skipped, result);
    }

    [Theory]
    [InlineData(AdsMode.Off, AdFault.None, ShowResult.Failed)]
    [InlineData(AdsMode.On, AdFault.Fail, ShowResult.Failed)]
    [InlineData(AdsMode.On, AdFault.Skip, ShowResult.Skipped)]
    public void Off_and_the_faults_report_at_once_and_put_nothing_on_screen(AdsMode mode, AdFault fault, ShowResult expected)
    {
        var s = Started(mode, fault);
        // Well past the load time, so a failure cannot be put down to an advert still loading.
        now += 10;
        Assert.Equal(expected, Play(s));
        ((IShowAdPlacementContent)s.GetPlacementContent("video")!).Show();
        s.BannerLoad("banner");
        now += 10;
        s.BannerShow("banner");
        Assert.Equal((null, 0), (s.Current, s.AdvertsShown));
        Assert.Equal(fault == AdFault.Skip, s.BannerVisible); // a skipping network still shows its banner
    }

    [Fact]
    public void Never_ready_never_loads_anything_and_throw_throws_from_every_call()
    {
        var s = Started(fault: AdFault.NeverReady);
        now += 100;
        s.BannerLoad("banner");
        now += 100;
        Assert.False(s.IsReady("video") || s.IsReady("rewardedVideo") || s.BannerIsLoaded);

        // Built directly, because Started calls Initialize, which already throws here.
        var t = new LocalAdService(() => now, fault: AdFault.Throw);
        Assert.Throws<InvalidOperationException>(() => t.Initialize("id", false));
        Assert.Throws<InvalidOperationException>(() => t.IsReady("video"));
        Assert.Throws<InvalidOperationException>(() => t.BannerHeight);
    }

    [Fact]
    public void A_throwing_service_is_logged_once_and_the_game_plays_on()
    {
        var f = new SceneFixture(setup: new GameSetup { city = false, adFault = AdFault.Throw });
        f.Step(60 * 10);
        AdsManager.ShowRewarded(() => Assert.Fail("no reward"));
        AdsManager.ShowInterstitial();
        f.Step(60 * 10);
        // One line in all, although both requests and 1200 steps ran against the throwing service.
        Assert.Single(f.device.errorLines, l => l.StartsWith("advert service failed", StringComparison.Ordinal));
        Assert.Equal(Piper.Game.Core.MatchState.Playing, Piper.Game.Core.GameStatManager.InstanceIn(f.rt).matchState);
    }

    [Fact]
    public void The_banner_keeps_the_joystick_area_clear_of_the_bottom_edge()
    {
        var f = new SceneFixture(setup: new GameSetup { city = false });
        var area = f.rt.FindObjectOfType<BannerInset>()!.GetComponent<Piper.Engine.UI.RectTransform>()!;
        Assert.Equal(0, area.WorldRect.y, 3);
        f.Step(60 * 2);
        var service = (LocalAdService)AdPlatform.Of(f.rt)!;
        Assert.True(service.BannerVisible);
        Assert.Equal(service.bannerPixels, area.WorldRect.y, 3);
        // The area shrinks instead of moving: on a screen 1000 high with a banner of 50 it would
        // run from 50 to 600, not from 50 to 650.
        Assert.Equal(f.rt.ScreenHeight * 0.6f, area.WorldRect.yMax, 3); // the top edge stays
    }
}
