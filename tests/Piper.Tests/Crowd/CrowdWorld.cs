/*
 * Builds the scene that the crowd tests act on and keeps direct references to the objects they
 * touch. Create sets the tuning and hooks Find into the fixture before it loads the scene, and
 * Find fills the fields declared with null!, so a test gets them ready to use. Person and Recruit
 * then add people to the live scene, registering them with the manager as neutrals before a team
 * takes them.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.World;
using Piper.Tests.Core;

namespace Piper.Tests.Crowd;

/// <summary>
/// The game's scene on empty ground with the player's leader at the origin, bot i at
/// (20 (i + 1), 0, 0), and the camera 5 units behind and 2 above the player, following it.
/// </summary>
internal sealed class CrowdWorld
{
    public readonly MatchFixture f;
    public NPCManager manager = null!;
    public Team player = null!;
    public readonly List<Team> bots = new();
    public CameraController follow = null!;
    public JoysticController joystick = null!;
    public AnimationController memberController = null!;
    /// <summary>
    /// One vertex and no triangles are enough, since tests compare this mesh by reference to see
    /// that a recruit took over its team's skin.
    /// </summary>
    public static readonly SkinnedMesh Skin = new("skin", new Mesh("m", new[] { Vector3.Zero }, new[] { Vector3.UnitY }, new[] { Color4.White }, Array.Empty<ushort>()));
    public static readonly Material SkinMaterial = new("skin", Color4.Red);

    public readonly Runtime rt;
    public GameStatManager stats = null!;

    private CrowdWorld(int botCount)
    {
        f = new MatchFixture(botCount: botCount);
        rt = f.rt;
    }

    public static CrowdWorld Create(int botCount = 1, float playerSpeed = 6f, float botSpeed = 6f)
    {
        var w = new CrowdWorld(botCount);
        var t = w.f.setup.tuning;
        t.playerSpeed = playerSpeed;
        t.botSpeed = botSpeed;
        t.cameraOffset = new Vector3(0, 2, -5);
        // A factor of 2 makes a zoomed camera offset exactly twice the base one, which is easy to
        // assert.
        t.cameraZoomFactor = 2f;
        w.f.configure = _ => w.Find();
        w.rt.LoadScene(MatchFixture.SceneName);
        w.rt.Step(0.1f); // first-active steps, in a frame as long as a crowd pass
        w.rt.Input.EndFrame();
        return w;
    }

    private void Find()
    {
        stats = f.stats;
        manager = rt.FindObjectOfType<NPCManager>()!;
        memberController = manager.memberController!;
        player = (Team)f.game.playerTeam!;
        follow = Camera.Main(rt)!.GetComponent<CameraController>()!;
        joystick = rt.FindObjectOfType<JoysticController>()!;
        var i = 0;
        foreach (var bot in rt.FindObjectsOfType<Team>().Where(t => t.isBot))
        {
            // Counting up before the multiplication puts the first bot at x = 20, clear of the
            // player's leader at the origin.
            bot.transform.Position = new Vector3(20 * ++i, 0, 0);
            bots.Add(bot);
        }
        foreach (var team in bots.Append(player))
        {
            team.skinMesh = Skin;
            team.skinMaterial = SkinMaterial;
        }
    }

    /// <summary>A neutral person made from the scene's template, listed among the manager's neutrals.</summary>
    public GameObject Person(Vector3 position = default)
    {
        var o = rt.Instantiate(manager.personTemplate!, position, Quaternion.Identity, manager.NpcParent);
        manager.neutrals.Add(o.GetComponent<NPCComponent>()!);
        manager.allPeople.Add(o);
        return o;
    }

    /// <summary>
    /// Puts count new neutrals 30 units from the leader along z, away from their slots, and returns
    /// them in joining order, which is also the order of their slots.
    /// </summary>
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
