using Piper.Engine.Services;

namespace Piper.Tests.Services;

/// <summary>
/// An advertising package that does what a test tells it: ready after so many polls (or never),
/// and every shown rewarded advert waits for the test to report its result, from any thread.
/// </summary>
internal sealed class ScriptedAds : IAdvertising
{
    public readonly List<string> calls = new();

    /// <summary>Polls of a placement before it is ready; null: never.</summary>
    public int? readyAfterPolls = 0;

    /// <summary>Banner loads before it counts as loaded; null: never.</summary>
    public int? bannerLoadedAfter = 0;

    public readonly Dictionary<string, int> polls = new();
    public readonly List<Action<ShowResult>> pendingRewarded = new();
    public int interstitialsShown;
    public int bannerLoads;
    public int bannerShows;

    /// <summary>Content that does not play an advert (the package's other kinds).</summary>
    public bool contentIsNotAnAdvert;

    public void Initialize(string gameId, bool testMode) => calls.Add($"Initialize {gameId} {testMode}");

    public void InitializeClassic(string gameId, bool testMode) => calls.Add($"InitializeClassic {gameId} {testMode}");

    public bool IsReady(string placementId)
    {
        var n = polls[placementId] = polls.GetValueOrDefault(placementId) + 1;
        return readyAfterPolls is { } after && n > after;
    }

    public IPlacementContent? GetPlacementContent(string placementId) =>
        contentIsNotAnAdvert ? new Other() : new Content(this, placementId);

    public void BannerLoad(string placementId)
    {
        Assert.Equal("banner", placementId);
        bannerLoads++;
    }

    public bool BannerIsLoaded => bannerLoadedAfter is { } after && bannerLoads > after;

    public void BannerShow(string placementId) => bannerShows++;

    public float BannerHeight => bannerShows > 0 ? 50 : 0;

    private sealed class Other : IPlacementContent;

    private sealed class Content(ScriptedAds ads, string placement) : IShowAdPlacementContent
    {
        public void Show()
        {
            ads.calls.Add("Show " + placement);
            ads.interstitialsShown++;
        }

        public void Show(Action<ShowResult> onFinish)
        {
            ads.calls.Add("Show rewarded " + placement);
            ads.pendingRewarded.Add(onFinish);
        }
    }
}
