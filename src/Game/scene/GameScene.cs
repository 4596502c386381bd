/*
 * Assembles the game scene in code: the runtime is given a callback, and each load runs Build from
 * top to bottom, creating objects and copying tuning values onto their components. Later steps
 * lean on earlier ones: the HUD supplies the canvas that the bots, settings, consent and advert
 * panels need, the camera needs the placed player, and traffic needs the population manager. The
 * map, skins, neutral look and car meshes sit in static lazies, so loads in one process share
 * them. A null city is carried through as the sign for flat ground, empty point lists, and neither
 * navigation nor traffic.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Physics;
using Piper.Engine.Rendering;
using Piper.Engine.UI;
using Piper.Game.Content.Art;
using Piper.Game.Content.City;
using Piper.Game.Content;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Localization;
using Piper.Game.Meta;
using Piper.Game.Profile;
using Piper.Game.Services;
using Piper.Game.Traffic;
using Piper.Game.UI;
using Piper.Game.World;

namespace Piper.Game.Scene;

/// <summary>
/// Builds the one game scene the way a scene file would: every object in a fixed order, every
/// scene value set, nothing else. The order matters where listeners share an event: the HUD is
/// created before the match state holder, so its win counter runs while the state is not yet Won.
/// </summary>
public static class GameScene
{
    public const string Name = "City";

    /// <summary>
    /// The callback holds the setup object itself, not a snapshot, so a field changed between two
    /// loads takes effect at the next one.
    /// </summary>
    public static void Register(Runtime rt, GameSetup setup) => rt.RegisterScene(Name, r => Build(r, setup));

    /// <summary>
    /// Each of these is made at first use and then kept for the life of the process. Scene reloads
    /// see the same instances, so a change made to a shared map, preset or mesh carries over into
    /// the next load.
    /// </summary>
    private static readonly Lazy<CityMap> CityMapOnce = new(CityLayout.Build);
    private static readonly Lazy<List<CharacterPreset>> SkinsOnce = new(SkinCatalog.Create);
    private static readonly Lazy<CharacterPreset> NeutralOnce = new(NeutralArt.Create);
    private static readonly Lazy<List<Mesh>> FleetOnce = new(CarArt.Fleet);

    public static CityMap Map => CityMapOnce.Value;

    /// <summary>Half the side, in units, of the flat ground a scene without the city stands on.</summary>
    private const float EmptyGround = 5000f;

    /// <summary>
    /// One instance serves the player, the bots, the neutrals and the team members, so a state
    /// added or changed here reaches them all.
    /// </summary>
    public static readonly AnimationController PersonController = new AnimationController("Person", "Idle", 1.2f)
        .AddState("Run", 0.5f).AddState("Dance", 1.0f);

    /// <summary>The menu's skin models: standing, or dancing while shown.</summary>
    public static readonly AnimationController SkinModelController = new AnimationController("SkinModel", "Idle", 1.2f)
        .AddState("Dance", 1.0f);

    /// <summary>
    /// Builds the scene into the runtime that is loading it. Tests register their own scene that
    /// calls this and then adjusts scene values, so they run on exactly what players run.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    internal static void Build(Runtime rt, GameSetup setup)
    {
        var t = setup.tuning;
        // The layout is only computed when the city is wanted. The steps below test this variable
        // for null rather than reading the flag again.
        var city = setup.city ? CityMapOnce.Value : null;
        // The window draws the skins on its first frames: their models are made behind the load.
        if (setup.art)
        {
            // Only the mesh building is optional. The presets themselves are read further down
            // with or without art, for the profile, the leaders and the person template.
            foreach (var skin in SkinsOnce.Value) skin.mesh.Build();
            NeutralOnce.Value.mesh.Build();
        }

        // Survivors first: a reloaded scene's copy of the store gateway removes itself.
        var save = new GameObject(rt, "SaveManager").AddComponent<SaveManager>();
        save.keyPrefix = "";
        ServicesBuilder.BuildSurvivors(rt, setup);
        new GameObject(rt, "Instruments").AddComponent<Instruments>();
        new GameObject(rt, "DontSleep").AddComponent<DontSleepMode>();
        new GameObject(rt, "ScreenShot").AddComponent<ScreenShot>();

        var physicsObject = new GameObject(rt, "Physics");
        var physics = physicsObject.AddComponent<PhysicsSystem>();
        // Navigation goes on the same object as physics, and only with a city.
        if (city is not null) NavigationSetup.Install(rt, physicsObject, setup.searchAhead);

        var table = new GameObject(rt, "LocalizationBase").AddComponent<LocalizationBase>();
        table.elements = LocTable.Create();

        // The HUD before the match state holder: see the class summary.
        var ui = new GameObject(rt, "UIManager").AddComponent<UIManager>();
        ui.gameObject.AddComponent<PauseKey>();
        new GameObject(rt, "GameStatManager").AddComponent<GameStatManager>();
        new GameObject(rt, "GameEventManager").AddComponent<GameEventManager>();
        var game = new GameObject(rt, "GameManager").AddComponent<GameManager>();
        game.minutesLeft = t.matchMinutes;
        game.secondsLeft = t.matchSeconds;
        game.peacetimeLeft = t.peacetimeSeconds;
        // A fresh list, so adding, removing or replacing colours during a match leaves the
        // tuning's list as it was.
        game.teamColors = new List<Color4>(t.teamColors);
        var options = new GameObject(rt, "TeamOptions").AddComponent<TeamOptions>();
        options.captureDistance = t.captureDistance;
        var profile = new GameObject(rt, "DataContainer").AddComponent<DataContainer>();
        // The list is copied but the presets in it are the shared ones, so replacing an entry is
        // local to this scene while editing a preset is not.
        profile.characterPresets = new List<CharacterPreset>(SkinsOnce.Value);
        // Made from the same list in the same order, so entry i here names the preview of preset
        // i.
        profile.skinPreviewTextures = SkinsOnce.Value.Select(s => "skin:" + s.Name).ToList();
        var menu = new GameObject(rt, "Menu").AddComponent<Menu>();
        ui.skinModels = MenuBuilder.SkinModels(rt, SkinsOnce.Value, SkinModelController);

        // Without a city a single static box is the ground. It runs from -5000 to 5000 in X and Z,
        // with its top at height 0, where the fallback team spots stand.
        if (city is not null) CityBuilder.Build(rt, city, physics.world, setup.art);
        else physics.world.AddStatic(new Vector3(-EmptyGround, -1, -EmptyGround), new Vector3(EmptyGround, 0, EmptyGround), PhysicsLayer.Ground);

        // The population manager and its points.
        var managerObject = new GameObject(rt, "NPCManager");
        var manager = managerObject.AddComponent<NPCManager>();
        new GameObject(rt, "NpcParent", managerObject);
        // An explicit population wins outright and is not multiplied. Otherwise a scale of 3 gives
        // three times the versus population, and no scale counts as 1.
        manager.targetPopulation = setup.population ?? t.versusPopulation * (setup.scale ?? 1);
        manager.vehicleSpeed = t.vehicleSpeed;
        manager.neutralController = PersonController;
        manager.memberController = PersonController;
        manager.personTemplate = PersonTemplate(NeutralOnce.Value, t);
        // Without a city these three lists are empty rather than null, and their root objects
        // still exist.
        manager.spawnPoints = Points(rt, "SpawnPoints", city?.SpawnPoints ?? []);
        manager.wanderPoints = Points(rt, "WanderPoints", city?.WanderPoints ?? []);
        manager.startPoints = Points(rt, "StartPoints", city?.StartPoints ?? []);

        // Teams: the player's first, then the bots, each at its spot of the first start point.
        var player = BuildPlayer(rt, t, TeamSpot(city, 0), SkinsOnce.Value[0]);
        // The manager, the game, the profile and the skin carousel are all handed this one Team,
        // so replacing the player's team means updating each of them.
        var playerTeam = player.GetComponent<Team>()!;
        manager.debugTeam = playerTeam;
        game.playerTeam = playerTeam;
        // Looked up by child name, which must match the name BuildPlayer gives; the null-forgiving
        // mark does no check at run time.
        game.playerRenderer = player.transform.Find("PlayerGFX")!.gameObject.GetComponent<SkinnedMeshRenderer>();
        profile.playerTeam = playerTeam;
        // Besides returning the canvas, this fills in the skins and rate panels on the UI manager,
        // which are read below, so it has to come before them.
        var canvas = HudBuilder.Build(rt, ui, menu, table, t);
        var carousel = ui.skinsPanel!.transform.Find("Strip")!.Find("Content")!.gameObject.GetComponent<SnapScrolling>()!;
        carousel.previewRenderer = game.playerRenderer;
        carousel.playerTeam = playerTeam;
        // The player takes one of the team places, hence the cap of MaxTeams - 1. Spots and skins
        // are shifted by one for the same reason: the first bot gets spot 1 and skin 1. Skins wrap
        // round, so with five of them the fifth bot wears skin 0, the same as the player.
        for (var i = 0; i < Math.Min(t.botCount, NPCManager.MaxTeams - 1); i++)
            BuildBot(rt, t, i, TeamSpot(city, i + 1), SkinsOnce.Value[(i + 1) % SkinsOnce.Value.Count], canvas, setup.art);

        SettingsPanelBuilder.Build(rt, ui, canvas);
        new GameObject(rt, "Sound").AddComponent<SoundDirector>();
        ui.ratePanel!.GetComponent<Rate>()!.rateUrl = t.rateUrl;
        // Over the start screen until accepted; the advert panels over everything.
        ConsentPanelBuilder.Build(rt, canvas, t);
        ServicesBuilder.BuildFacade(rt, canvas, setup);
        BuildCamera(rt, t, player);
        if (city is not null) BuildTraffic(rt, t, city, manager);

        // What follows is skipped when no match is asked for, so anything a scene at the menu
        // needs must go above this return. The scaled population is set earlier and applies either
        // way.
        if (setup.startMode == MatchMode.None) return;
        // Asked for on the command line: presses the start button the way a player would.
        var starter = new GameObject(rt, "MatchStarter").AddComponent<MatchStarter>();
        starter.mode = setup.startMode;
        starter.debugCrowd = setup.debugCrowd;
        starter.crowdInView = setup.crowdInView;
        if (setup.scale is { } n)
        {
            // A scale of 3 gives each team 3 × 10 = 30 members.
            starter.scaleMembers = GameSetup.ScaleMembers * n;
            // The total to hold is the neutrals plus the members of every team, the player's
            // included. With 7 bots and a scale of 3 that is the target population + 30 × 8 = 240.
            // The cap on bots must stay the same as in the loop that builds them, or the total
            // counts teams that do not exist.
            manager.steadyPeople = manager.targetPopulation + starter.scaleMembers * (1 + Math.Min(t.botCount, NPCManager.MaxTeams - 1));
        }
    }

    /// <summary>Where team i stands when the scene loads; on empty ground the leaders stand 200 units apart, out of each other's reach.</summary>
    private static Vector3 TeamSpot(CityMap? city, int team) => city?.TeamSpot(0, team) ?? new Vector3(0, 0, 200 * team);

    /// <summary>
    /// Makes a root object with one numbered child per position, and returns the children in the
    /// order of the input, so an index into the map's list is also an index into this one.
    /// </summary>
    private static List<GameObject> Points(Runtime rt, string name, IReadOnlyList<Vector3> points)
    {
        var root = new GameObject(rt, name);
        var list = new List<GameObject>(points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            var p = new GameObject(rt, $"{name}{i}", root);
            p.transform.Position = points[i];
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// The look and the tuning are captured by reference and read when the lambda runs, so it picks
    /// up the tuning values of that moment. The runtime is the one passed to the lambda, not the
    /// one loading the scene.
    /// </summary>
    private static Template PersonTemplate(CharacterPreset look, Tuning t) => new("Person", rt =>
    {
        var o = new GameObject(rt, "Person");
        o.AddComponent<NPCComponent>();
        var agent = o.AddComponent<NavAgent>();
        agent.speed = t.neutralSpeed;
        agent.acceleration = t.neutralAcceleration;
        agent.stoppingDistance = t.neutralStoppingDistance;
        var animator = o.AddComponent<Animator>();
        // A random offset on each run keeps people from all moving in step. No controller is set
        // here; the manager is given the ones for neutrals and members.
        animator.phaseOffset = rt.Random.Value;
        var mesh = new GameObject(rt, "Mesh", o);
        var r = mesh.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = look.mesh;
        r.material = look.material;
        var body = o.AddComponent<ContactBody>();
        body.layer = PhysicsLayer.Person;
        return o;
    });

    /// <summary>
    /// Hangs the team-size text above a leader, on a child raised by the tuned height. No reference
    /// is kept here, and the text itself is left unset.
    /// </summary>
    private static void SizeLabel(Runtime rt, Tuning t, GameObject leader)
    {
        var board = new GameObject(rt, "TableSquadSize", leader);
        board.transform.LocalPosition = new Vector3(0, t.sizeBoardHeight, 0);
        var text = new GameObject(rt, "TeamCountText", board).AddComponent<TextMesh3D>();
        text.size = t.sizeBoardTextSize;
    }

    /// <summary>
    /// Builds the player's leader with body, movement and team on the root, and the animator and
    /// skin on a child. The child names are relied on elsewhere: Build looks up PlayerGFX and
    /// BuildCamera looks up CameraTarget, so a rename must be made in both places.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static GameObject BuildPlayer(Runtime rt, Tuning t, Vector3 at, CharacterPreset look)
    {
        var o = new GameObject(rt, "Player") { tag = NPCManager.PlayerTag };
        o.transform.Position = at;
        var body = o.AddComponent<CharacterBody>();
        body.radius = t.leaderRadius;
        var move = o.AddComponent<PlayerMove>();
        move.speed = t.playerSpeed;
        var gfx = new GameObject(rt, "PlayerGFX", o);
        gfx.AddComponent<Animator>().Controller = PersonController;
        var r = gfx.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = look.mesh;
        r.material = look.material;
        SizeLabel(rt, t, o);
        new GameObject(rt, "CameraTarget", o);
        var team = o.AddComponent<Team>();
        team.teamName = SaveManager.Keys.DefaultPlayerName;
        // The team records the same mesh and material the renderer was just given, so the two
        // agree from the start.
        team.skinMesh = look.mesh;
        team.skinMaterial = look.material;
        return o;
    }

    /// <summary>
    /// The index counts bots from 0 while the names count from 1, so index 0 makes Bot1 with Arrow1
    /// and Marker1. Unlike the player, a bot moves by a navigation agent, touches others through a
    /// contact body on the leader layer, and has its animator on the root instead of on the child
    /// with the mesh.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void BuildBot(Runtime rt, Tuning t, int index, Vector3 at, CharacterPreset look, GameObject canvas, bool arrow)
    {
        var o = new GameObject(rt, $"Bot{index + 1}");
        o.transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.speed = t.botSpeed;
        agent.acceleration = t.botAcceleration;
        agent.stoppingDistance = t.botStoppingDistance;
        o.AddComponent<Animator>().Controller = PersonController;
        var mesh = new GameObject(rt, "Mesh", o);
        var r = mesh.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = look.mesh;
        r.material = look.material;
        SizeLabel(rt, t, o);
        var team = o.AddComponent<Team>();
        team.isBot = true;
        team.teamName = $"Bot {index + 1}";
        team.skinMesh = look.mesh;
        team.skinMaterial = look.material;
        var contact = o.AddComponent<ContactBody>();
        contact.layer = PhysicsLayer.Leader;
        contact.radius = t.leaderRadius;

        // Edge arrows are only ever drawn: a headless match leaves them out.
        if (!arrow)
        {
            // Both paths end by adding the tint, so a component that every bot needs belongs above
            // this test or on both paths.
            o.AddComponent<TeamTint>();
            return;
        }
        var indicator = o.AddComponent<Indicator>();
        // The arrow and the marker are children of the canvas, not of the bot; the indicator's
        // fields are what tie them to it.
        var arrowObject = UiKit.At(rt, $"Arrow{index + 1}", canvas, Vector2.Zero, Vector2.Zero, new Vector2(46, 46));
        arrowObject.GetComponent<RectTransform>()!.followAnchors = false;
        indicator.arrow = UiKit.Image(arrowObject, Color4.White);
        indicator.arrow.outline = UiKit.ArrowOutline;
        arrowObject.tag = HudTags.EdgeArrow;
        indicator.arrow.Enabled = false;
        // Zero size and a clear colour mean the marker shows nothing as created.
        var markerObject = UiKit.At(rt, $"Marker{index + 1}", canvas, Vector2.Zero, new Vector2(-100, -100), new Vector2(0, 0));
        markerObject.GetComponent<RectTransform>()!.followAnchors = false;
        indicator.marker = UiKit.Image(markerObject, Color4.Clear);
        o.AddComponent<TeamTint>();
    }

    /// <summary>
    /// The one offset sets the position, the view direction and the follow distance, so the camera
    /// starts where following would put it. The view runs along the negated offset, straight at the
    /// player: an offset of (0, 30, -20) looks along (0, -30, 20). A purely vertical offset would
    /// make that direction parallel to the up vector and leave the rotation ill-defined.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void BuildCamera(Runtime rt, Tuning t, GameObject player)
    {
        var o = new GameObject(rt, "Main Camera") { tag = Camera.MainTag };
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = t.cameraFieldOfView;
        cam.farPlane = t.cameraFarPlane;
        o.transform.Position = player.transform.Position + t.cameraOffset;
        o.transform.Rotation = MathUtil.LookRotation(-t.cameraOffset, Vector3.UnitY);
        var follow = o.AddComponent<CameraController>();
        follow.target = player.transform.Find("CameraTarget")!.gameObject;
        follow.offset = t.cameraOffset;
        follow.smoothSpeed = t.cameraSmoothSpeed;
        follow.zoomFactor = t.cameraZoomFactor;
    }

    /// <summary>
    /// Turns the map's waypoint graph into objects, then sets cars on it. The map refers to
    /// waypoints by index, so the list built here must keep the map's order.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void BuildTraffic(Runtime rt, Tuning t, CityMap city, NPCManager manager)
    {
        var root = new GameObject(rt, "Waypoints");
        var points = new List<VehilWayPoint>(city.Waypoints.Count);
        for (var i = 0; i < city.Waypoints.Count; i++)
        {
            var o = new GameObject(rt, $"Waypoint{i}", root);
            o.transform.Position = city.Waypoints[i].Position;
            points.Add(o.AddComponent<VehilWayPoint>());
        }
        // Links need a second pass, because a waypoint may lead to one with a higher index, which
        // does not exist until the first loop is done.
        for (var i = 0; i < city.Waypoints.Count; i++)
            foreach (var s in city.Waypoints[i].Successors) points[i].nextWaypoints.Add(points[s]);
        manager.vehicleWaypoints = points;

        var cars = new GameObject(rt, "Traffic");
        // Each car uses a start of its own, so the map's starts limit the number: 40 cars wanted
        // with 25 starts gives 25.
        var count = Math.Min(t.vehicleCount, city.VehicleStarts.Count);
        for (var i = 0; i < count; i++)
        {
            var start = city.VehicleStarts[i];
            var from = points[start.Previous];
            var to = points[start.Target];
            // The car is set down halfway along its first stretch, facing the end: between (0, 0,
            // 0) and (10, 0, 0) it stands at (5, 0, 0). BuildCar leaves the route empty, so both
            // ends are filled in straight after.
            var car = BuildCar(rt, cars, i, Vector3.Lerp(from.transform.Position, to.transform.Position, 0.5f), to.transform.Position);
            car.previousWaypoint = from.gameObject;
            car.targetWaypoint = to.gameObject;
        }
    }

    /// <summary>Car number <paramref name="index"/> at <paramref name="at"/>, facing <paramref name="facing"/>, with no route yet.</summary>
    internal static Vehil BuildCar(Runtime rt, GameObject? cars, int index, Vector3 at, Vector3 facing)
    {
        var car = new GameObject(rt, $"Car{index}", cars);
        car.transform.Position = at;
        var model = new GameObject(rt, "Model", car);
        var models = FleetOnce.Value;
        // Models repeat in turn: with 4 of them, car 5 takes model 1. The index must not be
        // negative.
        var mesh = models[index % models.Count];
        var mr = model.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = CityBuilder.StaticMaterial;
        // Only the model child is turned; the car's root keeps its rotation. Taking the model's
        // own height for the target keeps the car level when the waypoint lies higher or lower.
        model.transform.LookAt(new Vector3(facing.X, model.transform.Position.Y, facing.Z));
        var vehicle = car.AddComponent<Vehil>();
        // The effect hangs beside the car under the shared parent, not under the car, so it does
        // not move along with it.
        vehicle.hitEffect = new GameObject(rt, $"Hit{index}", cars).AddComponent<ParticleEffect>();
        var body = car.AddComponent<ContactBody>();
        body.layer = PhysicsLayer.Vehicle;
        body.box = true;
        // The contact box is measured from the mesh, so it follows the chosen model: bounds from
        // -1 to 1 in X give a width of 2.
        var size = mesh.BoundsMax - mesh.BoundsMin;
        body.size = new Vector3(size.X, size.Y, size.Z);
        // The box takes its heading from the model, since the root is not turned to face the road.
        body.yawFrom = model.transform;
        return vehicle;
    }
}
