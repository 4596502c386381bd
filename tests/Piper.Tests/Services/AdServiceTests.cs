/*
 * Checks how AdServiceBackground starts the advert package, polls it, shows adverts and passes on
 * results, and how AdsTimer counts time. Each test sets the readiness, loads or content of a
 * ScriptedAds, steps the scene at 60 frames a second, and reads back the package's counters and
 * its pending result callbacks.
 */
using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Game.Core;
using Piper.Game.Services;
using Piper.Tests.Core;

namespace Piper.Tests.Services;

/// <summary>The advert adapter and the pacing timer in the real scene, with a package the test scripts.</summary>
public class AdServiceTests
{
    /// <summary>
    /// The order matters: the package goes onto the runtime before Launch because the adapter calls
    /// it at the start. For the same reason, settings such as gameId go in through configure;
    /// changed on the returned fixture, they would come after the initialise calls.
    /// </summary>
    internal static (MatchFixture f, ScriptedAds ads) Launch(ScriptedAds? ads = null, Action<MatchFixture>? configure = null)
    {
        ads ??= new ScriptedAds();
        var f = new MatchFixture { configure = configure };
        AdPlatform.Install(f.rt, ads);
        return (f.Launch(), ads);
    }

    private static AdServiceBackground Adapter(MatchFixture f) => AdServiceBackground.InstanceIn(f.rt);

    [Theory]
    [InlineData("", true)]
    [InlineData("piper-desktop", false)]
    public void The_start_initialises_the_package_twice_in_order_and_says_when_the_game_id_is_empty(string gameId, bool logged)
    {
        var (f, ads) = Launch(configure: m => m.rt.FindObjectOfType<AdServiceBackground>()!.gameId = gameId);
        // Both calls are expected even with an empty id, which is logged but does not stop the
        // start.
        Assert.Equal(new[] { $"Initialize {gameId} False", $"InitializeClassic {gameId} False" }, ads.calls);
        Assert.Equal(logged, f.device.errorLines.Contains("gameId is empty"));
    }

    [Fact]
    public void A_placement_that_never_gets_ready_is_polled_32_times_a_quarter_second_apart_then_given_up_silently()
    {
        var (f, ads) = Launch(new ScriptedAds { readyAfterPolls = null });
        var finished = 0;
        Adapter(f).GetFinishedEvent().AddListener(() => finished++);
        Adapter(f).PlayRewarded();
        f.Step(60 * 7); // 7 s: still polling
        // Polls a quarter of a second apart make 28 in 7 s, or 29 with one at the very start; the
        // range leaves room for frame rounding. All 32 take about 8 s, so the five further seconds
        // below run well past the last.
        Assert.InRange(ads.polls["rewardedVideo"], 28, 29);
        Assert.True(Adapter(f).rewardedSequence!.IsRunning);
        f.Step(60 * 5);
        Assert.Equal(32, ads.polls["rewardedVideo"]);
        Assert.False(Adapter(f).rewardedSequence!.IsRunning);
        Assert.Empty(ads.pendingRewarded);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_banner_that_never_loads_is_shown_anyway_after_31_reloads_and_one_that_loads_is_shown_at_once()
    {
        var (f, ads) = Launch(new ScriptedAds { bannerLoadedAfter = null });
        f.Step(60 * 10);
        // The count takes in the first load as well as the 31 reloads, hence 32 loads for a single
        // show.
        Assert.Equal(1 + 31, ads.bannerLoads);
        Assert.Equal(1, ads.bannerShows);
        Assert.False(Adapter(f).bannerSequence!.IsRunning);

        var (g, loads) = Launch(new ScriptedAds { bannerLoadedAfter = 0 });
        g.Step(60);
        Assert.Equal((1, 1), (loads.bannerLoads, loads.bannerShows));
    }

    [Fact]
    public void Two_rewarded_requests_in_quick_succession_play_one_advert()
    {
        // Readiness after two polls keeps the first request waiting when the second arrives, which
        // is the overlap this test needs.
        var (f, ads) = Launch(new ScriptedAds { readyAfterPolls = 2 });
        Adapter(f).PlayRewarded();
        f.Step(); // the first request polls once and waits
        Adapter(f).PlayRewarded();
        f.Step(60 * 2);
        Assert.Single(ads.pendingRewarded);
        Assert.False(Adapter(f).rewardedSequence!.IsRunning);
    }

    [Fact]
    public void Content_that_plays_no_advert_shows_nothing_and_ends_the_request()
    {
        var (f, ads) = Launch(new ScriptedAds { contentIsNotAnAdvert = true });
        Adapter(f).PlayInterstitial();
        Adapter(f).PlayRewarded();
        f.Step(60);
        Assert.Equal(0, ads.interstitialsShown);
        Assert.Empty(ads.pendingRewarded);
    }

    /// <summary>
    /// Results 3 and -1 match no outcome and must raise nothing. Comparing the whole list also
    /// catches a result that raises two events.
    /// </summary>
    [Theory]
    [InlineData(0, "failed")]
    [InlineData(1, "skipped")]
    [InlineData(2, "finished")]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void A_show_result_raises_its_one_event(int result, string raised)
    {
        var (f, _) = Launch();
        var heard = new List<string>();
        var adapter = Adapter(f);
        adapter.FailedEvent.AddListener(() => heard.Add("failed"));
        adapter.GetSkippedEvent().AddListener(() => heard.Add("skipped"));
        adapter.GetFinishedEvent().AddListener(() => heard.Add("finished"));
        adapter.OnShowResult(result);
        Assert.Equal(raised == "" ? Array.Empty<string>() : new[] { raised }, heard);
    }

    [Fact]
    public void A_result_reported_from_another_thread_reaches_the_listeners_on_the_next_frame_on_the_game_thread()
    {
        var (f, ads) = Launch();
        var gameThread = Environment.CurrentManagedThreadId;
        var heardOn = new List<(int thread, long frame)>();
        Adapter(f).GetFinishedEvent().AddListener(() => heardOn.Add((Environment.CurrentManagedThreadId, f.rt.Time.FrameCount)));
        Adapter(f).PlayRewarded();
        f.Step();
        var report = Assert.Single(ads.pendingRewarded);
        var other = new Thread(() => report(ShowResult.Finished));
        other.Start();
        // Joining makes sure the report has been delivered before the list is checked; otherwise
        // it could be empty merely because the thread had not run yet.
        other.Join();
        Assert.Empty(heardOn); // nothing runs on the package's thread
        var frame = f.rt.Time.FrameCount;
        f.Step();
        // The single entry must carry the game thread's id and the number of the very next frame.
        Assert.Equal(new[] { (gameThread, frame + 1) }, heardOn);
    }

    [Fact]
    public void A_reload_leaves_one_adapter_and_one_timer_that_keeps_counting_and_the_package_is_not_started_again()
    {
        var (f, ads) = Launch();
        f.Step(60 * 4);
        var adapter = Adapter(f);
        var timer = AdsTimer.InstanceIn(f.rt)!;
        var before = timer.elapsed;
        Assert.InRange(before, 3.9f, 4.1f);

        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step(60);
        Assert.Same(adapter, Assert.Single(f.rt.FindObjectsOfType<AdServiceBackground>(includeInactive: true)));
        Assert.Same(timer, Assert.Single(f.rt.FindObjectsOfType<AdsTimer>(includeInactive: true)));
        Assert.Same(adapter, AdServiceBackground.InstanceIn(f.rt));
        // One more second on top of the earlier four shows that the timer carried on through the
        // reload instead of starting from zero.
        Assert.InRange(timer.elapsed, before + 0.9f, before + 1.1f);
        // InitializeClassic begins with the same word, so two matches are the pair of calls from
        // one start.
        Assert.Equal(2, ads.calls.Count(c => c.StartsWith("Initialize", StringComparison.Ordinal)));
        Assert.Equal(1, ads.bannerShows);
    }

    [Fact]
    public void The_timer_counts_scaled_game_time()
    {
        var (f, _) = Launch();
        var timer = AdsTimer.InstanceIn(f.rt)!;
        // Zeroed so that only the steps below count: 4 s at half speed give 2, and a further
        // second at scale 0 adds nothing.
        timer.elapsed = 0;
        f.rt.Time.timeScale = 0.5f;
        f.Step(60 * 4);
        Assert.InRange(timer.elapsed, 1.95f, 2.05f);
        f.rt.Time.timeScale = 0f;
        f.Step(60);
        Assert.InRange(timer.elapsed, 1.95f, 2.05f);
    }
}
