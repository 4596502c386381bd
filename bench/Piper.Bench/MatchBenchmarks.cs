using System.Numerics;
using BenchmarkDotNet.Attributes;
using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;

namespace Piper.Bench;

/// <summary>
/// The match's per-tick passes on the real scene, with the population scaled: the contest pass,
/// the neutral flight pass and every team's formation. People are placed so that nobody joins,
/// is robbed or is removed, so each call does the same work.
/// </summary>
[MemoryDiagnoser]
public class MatchBenchmarks
{
    /// <summary>Multiple of the default versus population (60 neutrals, 10 members a team).</summary>
    [Params(1, 10, 100)]
    public int scale;

    /// <summary>
    /// Packed: ×N the people on the same ground, so each neutral has ×N team people around it
    /// and a pass that visits every pair near a neutral grows with the square. Spread: the
    /// ground grows with the people, so the density, and the neighbours per neutral, stay those of ×1.
    /// </summary>
    [Params(false, true)]
    public bool spread;

    private Runtime rt = null!;
    private NPCManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        var setup = new GameSetup { population = 0 };
        rt = new Runtime(7, new HeadlessDevice()) { Settings = new InMemorySettingsStore() };
        GameScene.Register(rt, setup);
        rt.LoadScene(GameScene.Name);
        for (var i = 0; i < 5; i++) rt.Step(1 / 60f);
        manager = rt.FindObjectOfType<NPCManager>()!;
        GameStatManager.InstanceIn(rt).matchState = MatchState.Playing;
        GameManager.InstanceIn(rt).peacetimeActive = false;

        // Teams on a wide ring, far apart; members in their rings; neutrals around each team,
        // outside its reach but inside the 50 units that keep them in the city.
        var teams = manager.Teams.ToList();
        var random = new Random(11);
        var stretch = spread ? MathF.Sqrt(scale) : 1f;
        for (var t = 0; t < teams.Count; t++)
        {
            var a = t * MathF.Tau / teams.Count;
            var at = new Vector3(MathF.Sin(a) * 60, 0, MathF.Cos(a) * 60) * stretch;
            teams[t].transform.Position = at;
            teams[t].center = at;
            for (var m = 0; m < 10 * scale; m++) manager.GiveMemberTo(teams[t].gameObject);
            if (!spread) continue;
            // Members over a disc that grows with their number (about one per 3 square units).
            foreach (var member in teams[t].members)
            {
                var ma = (float)(random.NextDouble() * MathF.Tau);
                var md = MathF.Sqrt((float)random.NextDouble()) * 3f * stretch;
                member.transform.Position = at + new Vector3(MathF.Sin(ma) * md, 0, MathF.Cos(ma) * md);
            }
        }
        var neutrals = 60 * scale;
        for (var n = 0; n < neutrals; n++)
        {
            var team = teams[n % teams.Count];
            var a = (float)(random.NextDouble() * MathF.Tau);
            // Spread: just outside the flight distance from the crowd's edge, within the 50 that keep them.
            var d = spread ? 3f * stretch + 20f + (float)random.NextDouble() * 25f : 30f + (float)random.NextDouble() * 15f;
            var p = Runtime.Current.Instantiate(manager.personTemplate!, team.transform.Position + new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d), Quaternion.Identity, manager.NpcParent);
            manager.allPeople.Add(p);
            manager.neutrals.Add(p.GetComponent<NPCComponent>()!);
        }
    }

    [Benchmark]
    public void ContestPass() => manager.RecruitAndContest();

    /// <summary>The contest pass looking everything up at every attacker, as it was: the baseline beside it.</summary>
    [Benchmark]
    public void ContestPassLookingUp() => manager.RecruitAndContestLookingUp();

    [Benchmark]
    public void NeutralFlightPass() => manager.UpdateNeutralFlight();

    /// <summary>The grid pass kept on one core, however big: what the cores add beside what the grid does.</summary>
    [Benchmark]
    public void NeutralFlightPassOneCore()
    {
        manager.flightSpreadPairs = long.MaxValue;
        manager.UpdateNeutralFlight();
        manager.flightSpreadPairs = Population.SpreadPairs;
    }

    /// <summary>The same pass over every pair, as it was before the grid: the baseline beside it.</summary>
    [Benchmark]
    public void NeutralFlightPassAllPairs() => manager.UpdateNeutralFlightAllPairs();

    [Benchmark]
    public void BotPasses()
    {
        manager.UpdateBotThreats();
        manager.SteerBots();
    }

    [Benchmark]
    public void Formations()
    {
        foreach (var team in manager.Teams) team.UpdateFormation();
    }
}
