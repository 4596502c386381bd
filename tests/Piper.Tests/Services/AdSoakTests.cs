using Piper.Engine.Services;
using Piper.Game.Core;
using Piper.Game.Scene;
using Piper.Game.Services;
using Piper.Tests.Scene;

namespace Piper.Tests.Services;

/// <summary>
/// Many headless matches in a row, one scene reload each, with the local advert service in
/// each of its modes: a rewarded advert asked for at every start and an interstitial after
/// every match, the player closing whatever can be closed. Nothing may reach the game, and
/// rewards come only from adverts watched to the end.
/// </summary>
public class AdSoakTests
{
    private const int Matches = 60;

    public static TheoryData<AdsMode, AdFault> Modes => new()
    {
        { AdsMode.On, AdFault.None },
        { AdsMode.Off, AdFault.None },
        { AdsMode.On, AdFault.NeverReady },
        { AdsMode.On, AdFault.Fail },
        { AdsMode.On, AdFault.Skip },
        { AdsMode.On, AdFault.Throw },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Matches_in_a_row_with_the_service_in_each_mode_grant_only_watched_rewards_and_nothing_reaches_the_game(AdsMode mode, AdFault fault)
    {
        var setup = new GameSetup { city = false, ads = mode, adFault = fault };
        setup.tuning.botCount = 1;
        setup.tuning.matchMinutes = 0;
        setup.tuning.matchSeconds = 12;
        setup.tuning.peacetimeSeconds = 2;
        var f = new SceneFixture(setup: setup);
        var service = (LocalAdService)AdPlatform.Of(f.rt)!;
        var rewards = 0;
        var skips = 0;

        for (var match = 0; match < Matches; match++)
        {
            var requested = false;
            var ended = false;
            var resolvedAt = -1.0;
            var rewardsBefore = rewards;
            for (var frame = 0; frame < 60 * 60; frame++)
            {
                f.Step();
                var state = GameStatManager.InstanceIn(f.rt).matchState;
                if (state == MatchState.Playing && !requested)
                {
                    requested = true;
                    f.rt.MakeCurrent();
                    AdsManager.ShowRewarded(() => rewards++);
                    AdServiceBackground.InstanceIn(f.rt).GetSkippedEvent().AddListener(() => skips++);
                }
                if (service.Current is { Kind: AdKind.Interstitial } ad && ad.CanClose(service.Now)) service.Close();
                if (requested && resolvedAt < 0 && (rewards > rewardsBefore || !AdServiceBackground.InstanceIn(f.rt).rewardedSequence!.IsRunning && service.Current is null))
                    resolvedAt = f.rt.Time.RealTime;
                ended = state is MatchState.Won or MatchState.Lost or MatchState.TimeUp;
                if (ended && resolvedAt >= 0 && f.rt.Time.RealTime > resolvedAt + 1) break;
            }
            Assert.True(requested && ended, $"match {match} never started or never ended");
            f.rt.MakeCurrent();
            AdsManager.ShowInterstitial();
            f.Step(60 * 6);
            f.rt.LoadScene(GameScene.Name);
        }
        f.Step(); // the last reload's copies meet the survivors

        var expected = mode == AdsMode.On && fault == AdFault.None ? Matches : 0;
        Assert.Equal(expected, rewards);
        Assert.Equal(fault == AdFault.Skip ? Matches : 0, skips);
        Assert.Equal(fault == AdFault.Throw ? 1 : 0, f.device.errorLines.Count);
        Assert.Single(f.rt.FindObjectsOfType<AdServiceBackground>(includeInactive: true));
        Assert.Single(f.rt.FindObjectsOfType<AdsTimer>(includeInactive: true));
        if (expected > 0) Assert.Equal(2 * Matches, service.AdvertsShown); // each match: its rewarded and its interstitial
    }
}
