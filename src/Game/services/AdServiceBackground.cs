using System.Collections;
using System.Collections.Concurrent;
using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Game.Core;

namespace Piper.Game.Services;

/// <summary>
/// The only class that talks to the advertising package: it starts the package once, keeps a
/// banner up, and plays interstitial and rewarded placements by polling their readiness. One
/// lives through every scene load; a reloaded scene's copy destroys itself. Whatever the package
/// does wrong (throws, never answers, answers from another thread) stays here: a failure is
/// logged once, and results reach the listeners on the frame loop.
/// </summary>
public sealed class AdServiceBackground : Singleton<AdServiceBackground>
{
    public string gameId = "";
    public bool showBanner = true;
    public bool testMode;
    public string interstitialPlacement = "video";
    public string rewardedPlacement = "rewardedVideo";

    public const string BannerPlacement = "banner";

    /// <summary>Real seconds between readiness polls.</summary>
    public float pollSeconds = 0.25f;

    /// <summary>Polls after the first before a sequence gives up (so 32 polls in all).</summary>
    public int maxAttempts = 30;

    public Sequence? bannerSequence;
    public Sequence? interstitialSequence;
    public Sequence? rewardedSequence;

    private readonly GameEvent finishedEvent;
    private readonly GameEvent skippedEvent;
    private readonly GameEvent failedEvent;

    // The package may report from any thread; the listeners change scene objects, so results
    // wait here for the next frame.
    private readonly ConcurrentQueue<int> results = new();

    public AdServiceBackground()
    {
        finishedEvent = new GameEvent();
        skippedEvent = new GameEvent();
        failedEvent = new GameEvent();
    }

    public GameEvent GetFinishedEvent() => finishedEvent;

    public GameEvent GetSkippedEvent() => skippedEvent;

    /// <summary>Raised when a rewarded advert failed; nothing listens.</summary>
    public GameEvent FailedEvent => failedEvent;

    private IAdvertising? Service => AdPlatform.Of(Runtime);

    protected override void OnStart()
    {
        if (gameId == "") Runtime.Device.LogError("gameId is empty");
        if (Runtime.FindObjectsOfType<AdServiceBackground>(includeInactive: true).Count > 1)
        {
            gameObject.Destroy();
            return;
        }
        Runtime.KeepThroughLoads(gameObject);
        InitializeAds();
        if (showBanner) bannerSequence = StartSequence(BannerSequence());
    }

    protected override void OnFrame()
    {
        while (results.TryDequeue(out var result)) OnShowResult(result);
    }

    public void InitializeAds()
    {
        Safely(s => s.Initialize(gameId, testMode));
        Safely(s => s.InitializeClassic(gameId, testMode));
    }

    public void PlayInterstitial()
    {
        if (interstitialSequence is { IsRunning: true }) interstitialSequence.Stop();
        interstitialSequence = StartSequence(PlacementSequence(interstitialPlacement, rewarded: false));
    }

    public void PlayRewarded()
    {
        if (rewardedSequence is { IsRunning: true }) rewardedSequence.Stop();
        rewardedSequence = StartSequence(PlacementSequence(rewardedPlacement, rewarded: true));
    }

    /// <summary>A rewarded advert's result: 0 failed, 1 skipped, 2 finished; anything else does nothing.</summary>
    public void OnShowResult(int result)
    {
        switch (result)
        {
            case (int)ShowResult.Failed: failedEvent.Invoke(); break;
            case (int)ShowResult.Skipped: skippedEvent.Invoke(); break;
            case (int)ShowResult.Finished: finishedEvent.Invoke(); break;
        }
    }

    /// <summary>Hands a result over from whatever thread the package reports on.</summary>
    public void ReportShowResult(ShowResult result) => results.Enqueue((int)result);

    private IEnumerator PlacementSequence(string placement, bool rewarded)
    {
        var attempts = 0;
        while (true)
        {
            if (Safely(s => s.IsReady(placement)))
            {
                if (Safely(s => s.GetPlacementContent(placement)) is IShowAdPlacementContent content)
                {
                    if (rewarded) Safely(_ => content.Show(ReportShowResult));
                    else Safely(_ => content.Show());
                }
                yield break;
            }
            if (attempts > maxAttempts) yield break; // gives up silently: nothing is raised
            attempts++;
            // Real time, so a paused game (time scale 0) cannot hold a request for ever.
            yield return Wait.RealSeconds(pollSeconds);
        }
    }

    private IEnumerator BannerSequence()
    {
        Safely(s => s.BannerLoad(BannerPlacement));
        var attempts = 0;
        while (true)
        {
            if (Safely(s => s.BannerIsLoaded))
            {
                Safely(s => s.BannerShow(BannerPlacement));
                yield break;
            }
            if (attempts > maxAttempts)
            {
                Safely(s => s.BannerShow(BannerPlacement));
                yield break;
            }
            attempts++;
            Safely(s => s.BannerLoad(BannerPlacement));
            yield return Wait.RealSeconds(pollSeconds);
        }
    }

    private void Safely(Action<IAdvertising> call) => Safely(s =>
    {
        call(s);
        return true;
    });

    private T? Safely<T>(Func<IAdvertising, T> call)
    {
        var service = Service;
        if (service is null) return default;
        try
        {
            return call(service);
        }
        catch (Exception e)
        {
            Faults.Once(Runtime, "advert service", e);
            return default;
        }
    }
}
