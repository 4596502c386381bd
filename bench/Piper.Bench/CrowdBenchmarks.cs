using System.Numerics;
using BenchmarkDotNet.Attributes;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;

namespace Piper.Bench;

/// <summary>
/// The three crowd passes that grow with the number of people, one call each, on the real
/// game scene: the contest pass (ten times a second), the neutral flight pass (ten times a
/// second) and every team's formation step (every frame). <see cref="Population"/> neutral
/// people stand around the city and as many again are members, shared evenly by the eight
/// teams; 60 is the versus default. People are placed from a fixed seed so that no pass
/// changes who belongs where: neutrals stand out of every crowd's reach, equal teams never rob
/// each other, and everyone is near some crowd so the flight pass removes nobody. Every call
/// therefore does the whole scan and the same work as the one before.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    [Params(60, 600, 6000)]
    public int Population;

    private Runtime rt = null!;
    private NPCManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(1);
        GameScene.Register(rt, new GameSetup { population = 0 });
        rt.LoadScene(GameScene.Name);
        rt.Step(1 / 60f); // first-active steps run; the frame time the formation eases by is set
        manager = rt.FindObjectOfType<NPCManager>() ?? throw new InvalidOperationException("the scene has no population manager");
        var grid = (NavAgent.Surface(rt) as GridNavSurface)?.Grid ?? throw new InvalidOperationException("the scene has no walking grid");
        GameStatManager.InstanceIn(rt).matchState = MatchState.Playing;
        GameManager.InstanceIn(rt).peacetimeActive = false;

        // The spawner may have put people down already: start from an empty city.
        foreach (var n in manager.neutrals.ToList()) manager.KillPerson(n.gameObject);

        var teams = manager.Teams.ToList();
        for (var i = 0; i < teams.Count; i++)
        {
            var a = i * MathF.Tau / teams.Count;
            var at = grid.ClampToWalkable(new Vector3(MathF.Sin(a) * 55, 0, MathF.Cos(a) * 55));
            var agent = teams[i].GetComponent<NavAgent>();
            if (agent is not null) agent.Warp(at);
            else teams[i].transform.Position = at;
            teams[i].center = teams[i].transform.Position;
        }

        var random = new Random(7);
        var perTeam = Math.Max(1, Population / teams.Count);
        foreach (var team in teams)
            for (var k = 0; k < perTeam; k++)
            {
                var person = Spawn(team.transform.Position + new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f));
                team.AddMember(person);
            }
        // Members walk into their rings before anything is measured.
        for (var f = 0; f < 300; f++) Formations();

        var placed = 0;
        for (var tries = 0; placed < Population && tries < Population * 200; tries++)
        {
            var p = new Vector3(random.NextSingle() * 170 - 85, 0, random.NextSingle() * 170 - 85);
            if (!grid.IsWalkable(p)) continue;
            var nearest = teams.Min(t => Vector3.Distance(Flat(t.center), p));
            if (nearest < 5 || nearest > 45) continue;
            var person = Spawn(p);
            manager.neutrals.Add(person.GetComponent<NPCComponent>()!);
            placed++;
        }
        if (placed < Population) throw new InvalidOperationException($"only {placed} of {Population} neutral people found room");

        // Each pass once: nobody may change sides, or later calls would measure a different scene.
        var neutrals = manager.neutrals.Count;
        var members = teams.Sum(t => t.GetMemberCount());
        RecruitAndContest();
        NeutralFlight();
        if (manager.neutrals.Count != neutrals || teams.Sum(t => t.GetMemberCount()) != members || manager.Teams.Count != teams.Count)
            throw new InvalidOperationException("the passes moved people between crowds; the scene is not steady");
    }

    private GameObject Spawn(Vector3 at)
    {
        var person = rt.Instantiate(manager.personTemplate!, at, Quaternion.Identity, manager.NpcParent);
        manager.allPeople.Add(person);
        return person;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    [Benchmark(Description = "contest pass (RecruitAndContest)")]
    public void RecruitAndContest()
    {
        rt.MakeCurrent();
        manager.RecruitAndContest();
    }

    [Benchmark(Description = "neutral flight pass (UpdateNeutralFlight)")]
    public void NeutralFlight()
    {
        rt.MakeCurrent();
        manager.UpdateNeutralFlight();
    }

    [Benchmark(Description = "formation of every team (Team.UpdateFormation)")]
    public void Formations()
    {
        rt.MakeCurrent();
        var teams = manager.Teams;
        for (var i = 0; i < teams.Count; i++) teams[i].UpdateFormation();
    }
}
