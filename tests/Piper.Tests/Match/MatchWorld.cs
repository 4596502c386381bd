using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.UI;
using Piper.Game.World;
using Piper.Tests.Core;
using Piper.Tests.Crowd;
using Piper.Game.Traffic;

namespace Piper.Tests.Match;

/// <summary>
/// The match core's scene (<see cref="MatchFixture"/>) with the crowd added: the population
/// manager with a person template, the player's leader and bot leaders standing far apart, a
/// main camera, start points, and the HUD's kill message, loading bar and leaderboard.
/// Tests mostly call the rules directly; stepping runs every timer of the manager as well.
/// </summary>
internal sealed class MatchWorld
{
    public readonly MatchFixture f = new();
    public NPCManager manager = null!;
    public Team player = null!;
    public readonly List<Team> bots = new();
    public Camera camera = null!;
    public readonly AnimationController neutralController = new("Neutral", "Idle");
    public readonly AnimationController memberController = new("Member", "Idle");
    public Template personTemplate = null!;

    /// <summary>Walking speed of every person made from the template.</summary>
    public float neutralSpeed = 3.5f;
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

    public Runtime rt => f.rt;
    public GameManager game => f.game;
    public GameStatManager stats => f.stats;
    public UIManager ui => f.ui;

    public const int LeaderboardRows = 8;

    /// <summary>Bot i stands at (0, 0, 200 (i + 1)): no two leaders are within reach of each other.</summary>
    public static MatchWorld Launch(int botCount = 2, Action<MatchWorld>? configure = null)
    {
        var w = new MatchWorld();
        w.f.configure = _ => w.Build(botCount, configure);
        w.f.Launch();
        // As the start placement would: each crowd centre on its leader, not trailing from the origin.
        foreach (var team in w.manager.teams) team.center = team.transform.Position;
        w.game.PlayerWon.AddListener(() => w.won.Add(w.rt.Time.RealTime));
        w.game.PlayerLost.AddListener(() => w.lost.Add(w.rt.Time.RealTime));
        return w;
    }

    private void Build(int botCount, Action<MatchWorld>? configure)
    {
        new GameObject(rt, "TeamOptions").AddComponent<TeamOptions>();
        var managerObject = new GameObject(rt, "NPCManager");
        new GameObject(rt, "NpcParent", managerObject);
        manager = managerObject.AddComponent<NPCManager>();
        manager.neutralController = neutralController;
        manager.memberController = memberController;
        personTemplate = new Template("Person", r =>
        {
            var o = new GameObject(r, "Person");
            o.AddComponent<NPCComponent>();
            o.AddComponent<NavAgent>().speed = neutralSpeed;
            o.AddComponent<Animator>();
            new GameObject(r, "Mesh", o).AddComponent<SkinnedMeshRenderer>();
            return o;
        });
        manager.personTemplate = personTemplate;
        var start = new GameObject(rt, "Start");
        start.transform.Position = new Vector3(100, 0, -100);
        manager.startPoints.Add(start);

        player = CrowdWorld.Leader(rt, "Player", bot: false, Vector3.Zero).GetComponent<Team>()!;
        for (var i = 0; i < botCount; i++)
            bots.Add(CrowdWorld.Leader(rt, $"Bot{i}", bot: true, new Vector3(0, 0, 200 * (i + 1))).GetComponent<Team>()!);

        var car = new GameObject(rt, "Car");
        car.transform.Position = new Vector3(0, 0, -500);
        new GameObject(rt, "Model", car);
        vehicle = car.AddComponent<Vehil>();
        hitEffect = new GameObject(rt, "HitEffect").AddComponent<ParticleEffect>();
        vehicle.hitEffect = hitEffect;

        var cam = new GameObject(rt, "Main Camera") { tag = Camera.MainTag };
        camera = cam.AddComponent<Camera>();

        var canvas = ui.gameObject;
        var strip = new GameObject(rt, "KillMessage", canvas);
        killStrip = strip.AddComponent<Animator>();
        killerText = new GameObject(rt, "Text", strip).AddComponent<UIText>();
        victimText = new GameObject(rt, "Victim", strip).AddComponent<UIText>();
        ui.killMessageAnimator = killStrip;
        ui.victimText = victimText;
        loadingPanel = new GameObject(rt, "LoadingPanel", canvas);
        loadingBar = new GameObject(rt, "LoadingBar", loadingPanel).AddComponent<UIImage>();
        loadingPanel.SetActive(false);
        ui.loadingPanel = loadingPanel;
        ui.loadingBar = loadingBar;
        var board = new GameObject(rt, "Leaderboard", canvas);
        for (var i = 0; i < LeaderboardRows; i++)
        {
            var row = new GameObject(rt, $"Row{i}", board);
            rows.Add(new GameObject(rt, "Text", row).AddComponent<UIText>());
        }
        ui.leaderboard = board;
        pauseButton = new GameObject(rt, "PauseButton", canvas).AddComponent<UIButton>();
        ui.pauseButton = pauseButton;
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
