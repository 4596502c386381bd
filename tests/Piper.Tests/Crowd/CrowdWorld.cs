using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Physics;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.World;

namespace Piper.Tests.Crowd;

/// <summary>A small match scene: the managers, a player's leader with camera and joystick, and bot leaders.</summary>
internal sealed class CrowdWorld
{
    public readonly Runtime rt = new();
    public NPCManager manager = null!;
    public GameStatManager stats = null!;
    public Team player = null!;
    public readonly List<Team> bots = new();
    public CameraController follow = null!;
    public JoysticController joystick = null!;
    public readonly AnimationController memberController = new("Member", "Idle");
    public static readonly SkinnedMesh Skin = new("skin", new Mesh("m", new[] { Vector3.Zero }, new[] { Vector3.UnitY }, new[] { Color4.White }, Array.Empty<ushort>()));
    public static readonly Material SkinMaterial = new("skin", Color4.Red);

    public static CrowdWorld Create(int botCount = 1, float playerSpeed = 6f, float botSpeed = 6f, Action<Runtime>? extra = null)
    {
        var w = new CrowdWorld();
        w.rt.RegisterScene("test", rt =>
        {
            w.manager = new GameObject(rt, "NPCManager").AddComponent<NPCManager>();
            w.manager.memberController = w.memberController;
            new GameObject(rt, "TeamOptions").AddComponent<TeamOptions>();
            w.stats = new GameObject(rt, "GameStatManager").AddComponent<GameStatManager>();
            // The round flow would tick a clock this fixture has no HUD for.
            new GameObject(rt, "GameManager").AddComponent<GameManager>().Enabled = false;
            var leader = Leader(rt, "Player", bot: false, Vector3.Zero);
            leader.GetComponent<PlayerMove>()!.speed = playerSpeed;
            w.player = leader.GetComponent<Team>()!;
            var target = new GameObject(rt, "CameraTarget", leader);
            var cam = new GameObject(rt, "Main Camera") { tag = Camera.MainTag };
            cam.AddComponent<Camera>();
            w.follow = cam.AddComponent<CameraController>();
            w.follow.target = target;
            w.follow.zoomFactor = 2f;
            cam.transform.Position = new Vector3(0, 2, -5);
            for (var i = 0; i < botCount; i++)
            {
                var bot = Leader(rt, $"Bot{i}", bot: true, new Vector3(20 * (i + 1), 0, 0));
                bot.GetComponent<NavAgent>()!.speed = botSpeed;
                w.bots.Add(bot.GetComponent<Team>()!);
            }
            w.joystick = JoysticController.Build(rt);
            extra?.Invoke(rt);
        });
        w.rt.LoadScene("test");
        w.rt.Step(0.1f); // first-active steps
        return w;
    }

    public static GameObject Leader(Runtime rt, string name, bool bot, Vector3 position)
    {
        var o = new GameObject(rt, name);
        o.transform.Position = position;
        var board = new GameObject(rt, "TableSquadSize", o);
        new GameObject(rt, "TeamCountText", board).AddComponent<TextMesh3D>();
        if (bot)
        {
            o.AddComponent<NavAgent>();
            o.AddComponent<Animator>();
        }
        else
        {
            o.tag = "Player";
            o.AddComponent<CharacterBody>();
            o.AddComponent<PlayerMove>();
            new GameObject(rt, "PlayerGFX", o).AddComponent<Animator>();
        }
        var team = o.AddComponent<Team>();
        team.isBot = bot;
        team.teamName = name;
        team.skinMesh = Skin;
        team.skinMaterial = SkinMaterial;
        return o;
    }

    /// <summary>A neutral person, listed among the manager's neutrals.</summary>
    public GameObject Person(Vector3 position = default)
    {
        var o = new GameObject(rt, "Person");
        o.transform.Position = position;
        var record = o.AddComponent<NPCComponent>();
        o.AddComponent<NavAgent>();
        o.AddComponent<Animator>();
        new GameObject(rt, "Mesh", o).AddComponent<SkinnedMeshRenderer>();
        manager.neutrals.Add(record);
        return o;
    }

    public List<GameObject> Recruit(Team team, int count)
    {
        var people = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var p = Person(team.transform.Position + new Vector3(0, 0, 30));
            team.AddMember(p);
            people.Add(p);
        }
        return people;
    }

    public string Label(Team team) => team.SizeLabel!.text;
}
