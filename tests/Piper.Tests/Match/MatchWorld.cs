using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;
using Piper.Game.Traffic;
using Piper.Game.UI;
using Piper.Game.World;
using Piper.Tests.Core;

namespace Piper.Tests.Match;

/// <summary>
/// The game's scene on empty ground (<see cref="MatchFixture"/>) with bot crowds: the player's
/// leader at the origin and bot i at (0, 0, 200 (i + 1)), out of each other's reach; one start
/// point, one car parked far away without a route, and the real HUD. The main camera stands at
/// the origin looking along +z and does not follow, so screen positions are easy to work out.
/// Tests mostly call the rules directly; stepping runs every timer of the manager as well.
/// </summary>
internal sealed class MatchWorld
{
    public readonly MatchFixture f;
    public NPCManager manager = null!;
    public Team player = null!;
    public readonly List<Team> bots = new();
    public Camera camera = null!;
    public AnimationController neutralController = null!;
    public AnimationController memberController = null!;
    public Template personTemplate = null!;
    public Animator killStrip = null!;
    public UIText killerText = null!;
    public UIText victimText = null!;
    public GameObject loadingPanel = null!;
    public UIImage loadingBar = null!;
    public readonly List<UIText> rows = new();
    public UIButton pauseButton = null!;

    /// <summary>A vehicle parked far away without a route; tests hand it contacts or a route.</summary>
    public Vehil vehicle = null!;
    public ParticleEffect hitEffect = null!;

    /// <summary>Every <see cref="GameManager.PlayerWon"/> and <see cref="GameManager.PlayerLost"/>, with the real time it fired.</summary>
    public readonly List<double> won = new(), lost = new();

    public readonly Runtime rt;
    public GameManager game = null!;
    public GameStatManager stats = null!;
    public UIManager ui = null!;

    public const int LeaderboardRows = 8;

    /// <summary>Walking speed of every person made from the template.</summary>
    public const float NeutralSpeed = 3.5f;

    private MatchWorld(int botCount)
    {
        f = new MatchFixture(botCount: botCount);
        rt = f.rt;
    }

    public static MatchWorld Launch(int botCount = 2, Action<MatchWorld>? configure = null)
    {
        var w = new MatchWorld(botCount);
        w.f.setup.tuning.neutralSpeed = NeutralSpeed;
        w.f.configure = _ => w.Find(configure);
        w.f.Launch();
        // As the start placement would: each crowd centre on its leader, not trailing from the origin.
        foreach (var team in w.manager.teams) team.center = team.transform.Position;
        w.game.PlayerWon.AddListener(() => w.won.Add(w.rt.Time.RealTime));
        w.game.PlayerLost.AddListener(() => w.lost.Add(w.rt.Time.RealTime));
        return w;
    }

    private void Find(Action<MatchWorld>? configure)
    {
        (game, stats, ui) = (f.game, f.stats, f.ui);
        manager = rt.FindObjectOfType<NPCManager>()!;
        neutralController = manager.neutralController!;
        memberController = manager.memberController!;
        personTemplate = manager.personTemplate!;
        player = (Team)game.playerTeam!;
        bots.AddRange(rt.FindObjectsOfType<Team>().Where(t => t.isBot));
        var start = new GameObject(rt, "Start");
        start.transform.Position = new Vector3(100, 0, -100);
        manager.startPoints.Add(start);

        vehicle = GameScene.BuildCar(rt, null, 0, new Vector3(0, 0, -500), new Vector3(0, 0, -400));
        hitEffect = vehicle.hitEffect!;
        camera = Camera.Main(rt)!;
        camera.transform.Position = Vector3.Zero;
        camera.transform.Rotation = Quaternion.Identity;
        camera.fieldOfView = new Camera().fieldOfView;
        camera.GetComponent<CameraController>()!.Enabled = false;

        killStrip = ui.killMessageAnimator!;
        killerText = killStrip.transform.Find("Text")!.gameObject.GetComponent<UIText>()!;
        victimText = ui.victimText!;
        loadingPanel = ui.loadingPanel!;
        loadingBar = ui.loadingBar!;
        foreach (var row in ui.leaderboard!.transform.Children)
            rows.Add(row.Children[0].gameObject.GetComponent<UIText>()!);
        pauseButton = ui.pauseButton!;
        configure?.Invoke(this);
    }

    /// <summary>Playing a versus match (or solo) with peacetime over, without the start placement.</summary>
    public MatchWorld Play(MatchMode mode = MatchMode.Versus, bool peacetime = false)
    {
        f.StartMatch(mode);
        game.peacetimeActive = peacetime;
        return this;
    }

    /// <summary>A neutral person as the scene or the spawner would list it.</summary>
    public GameObject Neutral(Vector3 position)
    {
        var o = rt.Instantiate(personTemplate, position, Quaternion.Identity, manager.NpcParent);
        manager.neutrals.Add(o.GetComponent<NPCComponent>()!);
        manager.allPeople.Add(o);
        return o;
    }

    /// <summary>Gives a team <paramref name="count"/> members, each taken in where it stands (default: on the leader).</summary>
    public List<GameObject> Members(Team team, int count, Func<int, Vector3>? at = null)
    {
        var people = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var p = Neutral(at?.Invoke(i) ?? team.transform.Position);
            team.AddMember(p);
            people.Add(p);
        }
        return people;
    }

    /// <summary>Moves a leader and its crowd centre together, as a crowd that has settled.</summary>
    public static void Put(Team team, Vector3 position)
    {
        team.transform.Position = position;
        team.center = position;
    }

    public void Step(int frames = 1, float dt = 1 / 60f) => f.Step(frames, dt);

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1 / 60f) => Step((int)MathF.Ceiling(seconds / dt - 1e-3f), dt);
}
