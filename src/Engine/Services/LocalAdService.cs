namespace Piper.Engine.Services;

/// <summary>Whether the local service shows adverts at all.</summary>
public enum AdsMode
{
    On,
    Off,
}

/// <summary>Faults the local service can be told to have, for trying the game against a bad network.</summary>
public enum AdFault
{
    None,

    /// <summary>No placement ever becomes ready and the banner never loads.</summary>
    NeverReady,

    /// <summary>Every advert fails as soon as it is shown.</summary>
    Fail,

    /// <summary>Every rewarded advert reports skipped as soon as it is shown; interstitials close at once.</summary>
    Skip,

    /// <summary>Every call into the service throws.</summary>
    Throw,
}

public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// The desktop's advertising package: there is no advert network, so it plays the game's own
/// posters, which the host draws over everything. A placement is ready a short load after the
/// package starts and after each advert; one advert plays at a time. Its clock is the caller's
/// (the running game's real time), and <see cref="Update"/> runs once a frame.
/// </summary>
public sealed class LocalAdService : IAdvertising
{
    /// <summary>Seconds a placement takes to load.</summary>
    public float loadSeconds = 1.0f;

    public float bannerLoadSeconds = 0.5f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float interstitialCloseAfter = 3f;

    /// <summary>Seconds a rewarded advert runs before it counts as watched.</summary>
    public float rewardedSeconds = 10f;

    /// <summary>Height of the banner strip in pixels.</summary>
    public float bannerPixels = 50f;

    private readonly Func<double> clock;
    private readonly Dictionary<string, double> loadedSince = new(StringComparer.Ordinal);
    private bool placementSide;
    private bool classicSide;
    private double? bannerLoadStarted;
    private int posters;

    public LocalAdService(Func<double> clock, AdsMode mode = AdsMode.On, AdFault fault = AdFault.None)
    {
        this.clock = clock;
        Mode = mode;
        Fault = fault;
    }

    public AdsMode Mode { get; }
    public AdFault Fault { get; }
    public bool TestMode { get; private set; }
    public string GameId { get; private set; } = "";

    /// <summary>How many times each initialise call was made.</summary>
    public int InitializeCalls { get; private set; }
    public int ClassicInitializeCalls { get; private set; }

    /// <summary>Adverts that were put on screen (a measure for tests; off and faulty ones are not counted).</summary>
    public int AdvertsShown { get; private set; }

    public int BannerLoads { get; private set; }

    /// <summary>The advert on screen, or null.</summary>
    public Advert? Current { get; private set; }

    public bool BannerVisible { get; private set; }

    /// <summary>The poster on the banner; it changes every so often.</summary>
    public int BannerPoster => (int)(Math.Max(0, Now - bannerShownAt) / 20.0);

    private double bannerShownAt;

    public double Now => clock();

    /// <summary>One advert on screen.</summary>
    public sealed class Advert
    {
        internal Action<ShowResult>? onFinish;

        public required AdKind Kind { get; init; }
        public required string Placement { get; init; }
        public required int Poster { get; init; }
        public required double StartedAt { get; init; }
        public required float Duration { get; init; }
        public required float CloseAfter { get; init; }

        public double Age(double now) => Math.Max(0, now - StartedAt);

        /// <summary>Whole seconds left on the countdown (rewarded) or until it may be closed (interstitial).</summary>
        public int SecondsLeft(double now) => (int)Math.Ceiling(Math.Max(0, (Kind == AdKind.Rewarded ? Duration : CloseAfter) - Age(now)));

        public bool CanClose(double now) => Kind == AdKind.Rewarded || Age(now) >= CloseAfter;
    }

    public void Initialize(string gameId, bool testMode)
    {
        Check();
        InitializeCalls++;
        GameId = gameId;
        TestMode = testMode;
        placementSide = true;
    }

    public void InitializeClassic(string gameId, bool testMode)
    {
        Check();
        ClassicInitializeCalls++;
        TestMode = testMode;
        classicSide = true;
    }

    public bool IsReady(string placementId)
    {
        Check();
        if (!placementSide || Fault == AdFault.NeverReady || Current is not null) return false;
        if (Mode == AdsMode.Off) return true; // so that a rewarded request hears "failed" at once
        if (!loadedSince.TryGetValue(placementId, out var since)) loadedSince[placementId] = since = Now;
        return Now - since >= loadSeconds;
    }

    public IPlacementContent? GetPlacementContent(string placementId)
    {
        Check();
        return placementSide ? new Content(this, placementId) : null;
    }

    public void BannerLoad(string placementId)
    {
        Check();
        BannerLoads++;
        if (!classicSide || Fault == AdFault.NeverReady || Mode == AdsMode.Off) return;
        bannerLoadStarted ??= Now;
    }

    public bool BannerIsLoaded
    {
        get
        {
            Check();
            return bannerLoadStarted is { } t && Now - t >= bannerLoadSeconds;
        }
    }

    public void BannerShow(string placementId)
    {
        Check();
        if (!classicSide || Mode == AdsMode.Off || Fault == AdFault.Fail || BannerVisible) return;
        BannerVisible = true;
        bannerShownAt = Now;
    }

    public float BannerHeight
    {
        get
        {
            Check();
            return BannerVisible ? bannerPixels : 0f;
        }
    }

    /// <summary>Ends a rewarded advert whose countdown ran out; once a frame.</summary>
    public void Update()
    {
        if (Fault == AdFault.Throw) return;
        if (Current is { Kind: AdKind.Rewarded } ad && ad.Age(Now) >= ad.Duration) End(ShowResult.Finished);
    }

    /// <summary>
    /// The player closes the advert: an interstitial once it may be closed, a rewarded advert at
    /// any time (reported as skipped). False when nothing was closed.
    /// </summary>
    public bool Close()
    {
        var ad = Current;
        if (ad is null || !ad.CanClose(Now)) return false;
        End(ad.Kind == AdKind.Rewarded ? ShowResult.Skipped : ShowResult.Finished);
        return true;
    }

    private void End(ShowResult result)
    {
        var ad = Current!;
        Current = null;
        loadedSince[ad.Placement] = Now; // the next advert loads afresh
        ad.onFinish?.Invoke(result);
    }

    private void Play(string placement, Action<ShowResult>? onFinish)
    {
        Check();
        var rewarded = onFinish is not null;
        if (Current is not null || Mode == AdsMode.Off || Fault is AdFault.Fail or AdFault.Skip)
        {
            if (Current is null) loadedSince[placement] = Now;
            var result = Current is null && Fault == AdFault.Skip ? ShowResult.Skipped : ShowResult.Failed;
            onFinish?.Invoke(result);
            return;
        }
        AdvertsShown++;
        Current = new Advert
        {
            Kind = rewarded ? AdKind.Rewarded : AdKind.Interstitial,
            Placement = placement,
            // Full-screen adverts start one poster on from the banner's, so the two differ.
            Poster = 1 + posters++,
            StartedAt = Now,
            Duration = rewarded ? rewardedSeconds : 0f,
            CloseAfter = rewarded ? 0f : interstitialCloseAfter,
            onFinish = onFinish,
        };
    }

    private void Check()
    {
        if (Fault == AdFault.Throw) throw new InvalidOperationException("the advert service is out of order (fault mode throw)");
    }

    private sealed class Content(LocalAdService service, string placement) : IShowAdPlacementContent
    {
        public void Show() => service.Play(placement, null);

        public void Show(Action<ShowResult> onFinish)
        {
            ArgumentNullException.ThrowIfNull(onFinish);
            service.Play(placement, onFinish);
        }
    }
}
