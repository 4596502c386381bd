using Piper.Engine.Core;

namespace Piper.Engine.Services;

/// <summary>How a shown advert ended, as the advertising package reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>What a placement holds; only content that plays an advert can be shown.</summary>
public interface IPlacementContent
{
}

/// <summary>Placement content that plays an advert.</summary>
public interface IShowAdPlacementContent : IPlacementContent
{
    /// <summary>Plays the advert; no result is reported.</summary>
    void Show();

    /// <summary>Plays the advert and later reports once how it ended, possibly from another thread.</summary>
    void Show(Action<ShowResult> onFinish);
}

/// <summary>
/// The advertising package, as the game uses it: two initialise calls, placement readiness and
/// content, and the banner. A network's package would sit behind this; the desktop has the
/// local service.
/// </summary>
public interface IAdvertising
{
    /// <summary>Starts the placement-content side of the package.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Starts the classic side, which also serves the banner calls.</summary>
    void InitializeClassic(string gameId, bool testMode);

    bool IsReady(string placementId);

    IPlacementContent? GetPlacementContent(string placementId);

    void BannerLoad(string placementId);

    bool BannerIsLoaded { get; }

    void BannerShow(string placementId);

    /// <summary>Pixels along the bottom edge that a shown banner takes; 0 while none shows.</summary>
    float BannerHeight { get; }
}

/// <summary>
/// The advertising package a running game uses. The host installs one before the scene loads;
/// where none was installed the scene installs its own local service.
/// </summary>
public static class AdPlatform
{
    private sealed class Slot
    {
        public IAdvertising? service;
        public Action? pump;
    }

    /// <summary>
    /// Installs <paramref name="service"/> for <paramref name="rt"/>; <paramref name="pump"/>, when
    /// given, runs once a frame before the frame steps (a local service's clock).
    /// </summary>
    public static void Install(Runtime rt, IAdvertising service, Action? pump = null)
    {
        var slot = rt.GameState<Slot>();
        slot.service = service;
        slot.pump = pump;
        if (pump is not null) rt.AddBeforeFrameStage(Pump);
    }

    public static IAdvertising? Of(Runtime rt) => rt.GameState<Slot>().service;

    private static void Pump(Runtime rt)
    {
        var slot = rt.GameState<Slot>();
        try
        {
            slot.pump?.Invoke();
        }
        catch (Exception e)
        {
            // The package must never stop a frame; once said is enough.
            Faults.Once(rt, "advert service", e);
        }
    }
}

/// <summary>Logs a platform service's failure once per run and per service, and never more.</summary>
public static class Faults
{
    private sealed class Said
    {
        public readonly HashSet<string> services = new(StringComparer.Ordinal);
    }

    public static void Once(Runtime rt, string service, Exception e)
    {
        var said = rt.GameState<Said>();
        lock (said)
        {
            if (!said.services.Add(service)) return;
        }
        rt.Device.LogError($"{service} failed ({Printable.Of(e.Message, 200)}); the game plays on, and further failures of it are not logged");
    }
}
