using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// One crowd: the component on the leader's object, with the ordered list of its members.
/// Its size everywhere (comparisons, label, leaderboard, score) is the member count, leader excluded.
/// Members stand in rings around the leader; a member's place in the list decides its slot.
/// </summary>
public sealed class Team : TeamBase
{
    public readonly List<GameObject> members = new();
    public bool isBot;
    public Vector3 fleeTarget;
    public GameObject? fleeFrom;
    public GameObject? chaseTarget;
    public bool canSteal = true;
    public Vector3 center;
    public bool isFleeing;
    public bool protectedFromBots = true;
    public bool cooldownRunning;

    /// <summary>A bot team gives up its protection from other bots for good once it grows past this.</summary>
    public const int ProtectedMaxMembers = 15;

    /// <summary>A member further than this from its slot runs; nearer, it idles into place.</summary>
    public const float RunningSlotDistance = 0.7f;

    public const float StealCooldownSeconds = 0.15f;

    private TextMesh3D? sizeLabel;
    private Transform? labelRoot;
    private NPCManager? manager;
    private NavAgent? agent;
    private PlayerMove? playerMove;
    private Animator? leaderAnimator;
    private Sequence? cooldown;
    private float ringArc;
    private float ringRadius;
    private int ringCapacity;
    private int ringIndex;

    /// <summary>Where each member was sent in the last formation step, by its place in the list.</summary>
    internal readonly List<Vector3> slots = new();

    public override int GetMemberCount() => members.Count;

    /// <summary>The text under "TableSquadSize/TeamCountText" that shows the member count.</summary>
    public TextMesh3D? SizeLabel => sizeLabel;

    protected override void OnCreate()
    {
        labelRoot = transform.Find("TableSquadSize");
        sizeLabel = labelRoot?.Find("TeamCountText")?.gameObject.GetComponent<TextMesh3D>();
        var options = TeamOptions.Instance;
        ringArc = options.formationArc;
        ringRadius = options.firstRingRadius;
        ringCapacity = options.firstRingCapacity;
        RefreshSizeLabel();
        manager = Runtime.FindObjectOfType<NPCManager>();
        if (!isBot) protectedFromBots = false;
        agent = GetComponent<NavAgent>();
        playerMove = GetComponent<PlayerMove>();
        leaderAnimator = gameObject.GetComponentInChildren<Animator>();
        if (isBot && agent is null) Runtime.Device.LogError($"Team {gameObject.name}: a bot leader needs a NavAgent; its crowd will not follow");
        if (!isBot && playerMove is null) Runtime.Device.LogError($"Team {gameObject.name}: the player's leader needs a PlayerMove; its crowd will not follow");
    }

    protected override void OnDisable()
    {
        // A hidden leader's sequences are stopped; without this no later call could restart the cooldown.
        if (cooldownRunning)
        {
            cooldown?.Stop();
            cooldownRunning = false;
        }
    }

    private NPCManager? Manager
    {
        get
        {
            if (manager.IsAbsent()) manager = Runtime.FindObjectOfType<NPCManager>();
            return manager;
        }
    }

    // ---- membership ----

    /// <summary>
    /// Takes a person in. Taking one from another team costs the steal right until the cooldown
    /// gives it back; a neutral person costs nothing.
    /// </summary>
    public void AddMember(GameObject? person)
    {
        if (person.IsAbsent()) return;
        var record = person.GetComponent<NPCComponent>();
        if (record is null)
        {
            Runtime.Device.LogError($"Team {teamName}: {person.name} is not a person (no NPCComponent) and was not taken in");
            return;
        }
        var previous = record.GetTeam();
        if (previous == this && members.Contains(person)) return; // already ours: nothing to take
        var fromLiveTeam = previous.IsPresent() && previous != this;
        if (fromLiveTeam)
        {
            if (!canSteal) return;
            canSteal = false;
        }
        record.reservedBy = null;

        var personAgent = person.GetComponent<NavAgent>();
        if (personAgent is not null && personAgent.AgentEnabled) personAgent.AgentEnabled = false;
        var mgr = Manager;
        var animator = person.GetComponent<Animator>();
        if (animator is not null && mgr?.memberController is { } controller) animator.Controller = controller;

        if (!isBot) MainCameraFollow()?.AdjustZoom(); // still sees the old count
        else if (chaseTarget == person) chaseTarget = null;

        var renderer = person.transform.Find("Mesh")?.gameObject.GetComponent<SkinnedMeshRenderer>();
        if (renderer is not null)
        {
            if (skinMesh is not null) renderer.sharedMesh = skinMesh;
            if (skinMaterial is not null) renderer.material = skinMaterial;
            renderer.groundMark = teamColor;
        }

        if (fromLiveTeam) previous!.RemoveMember(person);
        if (fromLiveTeam && (!isBot || previous is Team { isBot: false })) Sfx.Play(Runtime, Sfx.Taken);
        else if (!fromLiveTeam && !isBot) Sfx.Play(Runtime, Sfx.Join, 0.6f);
        if (mgr is not null)
        {
            // Whatever the person was before, it ends up listed once among the team people. A
            // person who never had a team is only among the neutrals, and one who had is never
            // among them again: looking through the other list as well was a walk over thousands.
            if (previous is null) mgr.neutrals.RemoveFirst(record);
            else mgr.teamPeople.RemoveFirst(person);
            mgr.teamPeople.Add(person);
        }
        record.SetTeam(this);
        members.Add(person);
        RefreshSizeLabel();
        if (protectedFromBots && GetMemberCount() > ProtectedMaxMembers) protectedFromBots = false;
    }

    /// <summary>Lets a person go. Its own team reference stays: the caller hands it on or destroys it.</summary>
    public void RemoveMember(GameObject? person)
    {
        // A destroyed person is still taken off the lists: only a missing reference is ignored.
        if (person is null) return;
        Manager?.teamPeople.RemoveFirst(person);
        members.RemoveFirst(person);
        if (!isBot) MainCameraFollow()?.AdjustZoom();
        RefreshSizeLabel();
    }

    private CameraController? MainCameraFollow() => Camera.Main(Runtime)?.GetComponent<CameraController>();

    /// <summary>Where the leader will stand <paramref name="seconds"/> on at the speed it walks now: a guess.</summary>
    public Vector3 PositionAhead(float seconds)
    {
        var velocity = isBot ? (agent.IsPresent() ? agent.Velocity : Vector3.Zero) : (playerMove.IsPresent() ? playerMove.moveDirection : Vector3.Zero);
        return transform.Position + new Vector3(velocity.X, 0, velocity.Z) * seconds;
    }

    // ---- formation ----

    /// <summary>Walks the centre after the leader and every member towards its ring slot.</summary>
    public void UpdateFormation()
    {
        DropAbsentMembers();
        var dt = Time.DeltaTime;
        var pace = isBot ? (agent.IsPresent() ? agent.speed / 6f : 0f) : (playerMove.IsPresent() ? playerMove.speed / 6f : 0f);
        var leaderPos = transform.Position;
        center = MathUtil.Lerp(center, leaderPos, pace * dt);
        if (members.Count == 0) return;

        var options = TeamOptions.Instance;
        var y0 = leaderPos.Y;
        // Slots past a building's face or the city wall are moved onto the nearest open ground:
        // a big crowd otherwise stands inside walls. A member's steps are only kept inside the
        // wall; snapping each step off a building's corner as well left members stuck on the
        // near side of it, which stretched the crowd's reach and decided matches.
        var grid = (NavAgent.Surface(Runtime) as GridNavSurface)?.Grid;

        if (agent.IsPresent() && leaderAnimator.IsPresent())
            SetRunning(leaderAnimator, agent.Velocity.Length() > 0);

        // The rings are counted in order; each member's own step needs nothing of another's, so
        // a crowd of thousands walks its members on several cores, with the same outcome.
        var count = members.Count;
        PrepareSlotOffsets(count, options);
        while (slots.Count < count) slots.Add(default);
        if (memberAnimators.Length < count)
        {
            var size = Math.Max(16, 2 * count);
            Array.Resize(ref memberAnimators, size);
            Array.Resize(ref animatorOwners, size);
        }
        step = new MemberStep(this, leaderPos, y0, grid, dt * pace);
        // On one core the spread is all overhead: the same walk, half as fast again.
        if (count < spreadMembers || Environment.ProcessorCount == 1)
        {
            step.Walk(0, count);
            return;
        }
        walkChunk ??= WalkChunk;
        Parallel.For(0, (count + WalkChunkSize - 1) / WalkChunkSize, walkChunk);
    }

    /// <summary>Members past which a formation step is spread over several cores.</summary>
    internal const int SpreadMembers = 2048;

    internal int spreadMembers = SpreadMembers;

    private const int WalkChunkSize = 512;

    // A slot's offset from the leader depends only on its place in the list and the ring
    // options, so the sines and cosines are kept until an option changes or the crowd outgrows
    // them: they were most of a small crowd's formation step.
    private float[] offsetXs = Array.Empty<float>();
    private float[] offsetZs = Array.Empty<float>();
    private int offsetsArc = -1;
    private int offsetsFirstRadius = -1;
    private int offsetsStep = -1;
    private int offsetsFirstCapacity = -1;

    private void PrepareSlotOffsets(int count, TeamOptions options)
    {
        var arcBits = BitConverter.SingleToInt32Bits(options.activeArc);
        var radiusBits = BitConverter.SingleToInt32Bits(options.activeFirstRingRadius);
        var stepBits = BitConverter.SingleToInt32Bits(options.ringStep);
        if (offsetXs.Length >= count && arcBits == offsetsArc && radiusBits == offsetsFirstRadius
            && stepBits == offsetsStep && options.activeFirstRingCapacity == offsetsFirstCapacity) return;

        var size = Math.Max(Math.Max(16, 2 * count), offsetXs.Length);
        if (offsetXs.Length < size)
        {
            offsetXs = new float[size];
            offsetZs = new float[size];
        }
        ringIndex = 0;
        ringArc = options.activeArc * MathUtil.Deg2Rad;
        ringRadius = options.activeFirstRingRadius;
        ringCapacity = options.activeFirstRingCapacity;
        var c = 0;
        for (var i = 0; i < size; i++)
        {
            if (c < ringCapacity) c++;
            else
            {
                // The member that opens a ring is not counted, so later rings hold one more than their capacity.
                ringIndex++;
                ringRadius += options.ringStep;
                if (ringIndex <= 3) ringCapacity *= 2;
                ringArc = options.activeArc * MathUtil.Deg2Rad;
                c = 0;
            }
            // Angles run from world +z towards world +x and ignore the leader's facing.
            var theta = ringArc / ringCapacity * i;
            offsetXs[i] = MathF.Sin(theta) * ringRadius;
            offsetZs[i] = MathF.Cos(theta) * ringRadius;
        }
        offsetsArc = arcBits;
        offsetsFirstRadius = radiusBits;
        offsetsStep = stepBits;
        offsetsFirstCapacity = options.activeFirstRingCapacity;
    }

    private MemberStep step;
    private Action<int>? walkChunk;

    private void WalkChunk(int chunk) => step.Walk(chunk * WalkChunkSize, Math.Min(members.Count, (chunk + 1) * WalkChunkSize));

    /// <summary>One formation step's shared values, and the walk of a range of members to their slots.</summary>
    private readonly struct MemberStep(Team team, Vector3 leaderPos, float y0, NavGrid? grid, float t)
    {
        // The lerp clamps the same factor for every member: clamped once here.
        private readonly float clamped = MathUtil.Clamp01(t);

        public void Walk(int from, int to)
        {
            var offsetXs = team.offsetXs;
            var offsetZs = team.offsetZs;
            var slots = CollectionsMarshal.AsSpan(team.slots);
            var members = CollectionsMarshal.AsSpan(team.members);
            var owners = team.animatorOwners;
            var animators = team.memberAnimators;
            for (var i = from; i < to; i++)
            {
                var slot = new Vector3(leaderPos.X + offsetXs[i], y0, leaderPos.Z + offsetZs[i]);
                if (grid is not null) slot = Whole(grid.SnapToWalkable(slot));
                slots[i] = slot;
                var member = members[i];
                var body = member.transform;
                var at = Whole(body.Position);
                var animator = animators[i];
                if (!ReferenceEquals(owners[i], member) || animator is null || animator.IsDestroyed)
                    animator = team.FindAnimator(i, member);
                if (animator is not null) SetRunning(animator, RunsTo(slot, at));
                var moved = Vector3.Lerp(at, slot, clamped);
                if (grid is not null && !grid.TryGetCell(moved, out _, out _)) moved = grid.SnapToWalkable(moved);
                body.Position = moved;
                body.LookAt(slot, Vector3.UnitY);
            }
        }
    }

    // A vector a call returns comes back in two registers and is stored in two parts; read back
    // whole it waits for both stores to land. Read back by parts it does not: the same bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Whole(Vector3 v) => new(v.X, v.Y, v.Z);

    // A ground distance is over the running distance exactly when its square is over the
    // largest square whose root is not (SpatialUtils.LargestSquareWhere): comparing squares
    // spares every member a root each frame. A constant, so the walk checks no class
    // initialisation; a test holds it to the search.
    internal const float RunningSquare = 0.49f;

    /// <summary>The largest square whose root is at most <paramref name="distance"/>.</summary>
    internal static float LargestSquareWithin(float distance) =>
        SpatialUtils.LargestSquareWhere(new AtMost(distance), distance * distance);

    private readonly struct AtMost(float limit) : SpatialUtils.IDistanceRule
    {
        public bool Holds(float distance) => distance <= limit;
    }

    /// <summary>Whether a member at <paramref name="at"/> runs to <paramref name="slot"/>.</summary>
    internal static bool RunsTo(Vector3 slot, Vector3 at) => SpatialUtils.SquaredGroundDistance(slot, at) > RunningSquare;

    public override float FormationRadius() => RingRadiusFor(members.Count, TeamOptions.Instance);

    /// <summary>The radius of the ring the last of <paramref name="count"/> members stands in, counted as the formation does.</summary>
    internal static float RingRadiusFor(int count, TeamOptions options)
    {
        if (count == 0) return 0f;
        var radius = options.activeFirstRingRadius;
        var capacity = options.activeFirstRingCapacity;
        var ring = 0;
        var c = 0;
        for (var i = 0; i < count; i++)
        {
            if (c < capacity) c++;
            else
            {
                ring++;
                radius += options.ringStep;
                if (ring <= 3) capacity *= 2;
                c = 0;
            }
        }
        return radius;
    }

    // Members' animators by slot, checked against the member every frame: looking them up anew
    // was the biggest part of a large crowd's formation.
    private GameObject?[] animatorOwners = Array.Empty<GameObject?>();
    private Animator?[] memberAnimators = Array.Empty<Animator?>();

    private Animator? FindAnimator(int i, GameObject member)
    {
        var animator = member.GetComponent<Animator>();
        memberAnimators[i] = animator;
        animatorOwners[i] = member;
        return animator;
    }

    private static void SetRunning(Animator animator, bool running)
    {
        if (animator.GetBool("Running") != running) animator.SetBool("Running", running);
    }

    /// <summary>A member destroyed without being let go would skew the count; let it go properly.</summary>
    private void DropAbsentMembers()
    {
        // Nearly always everyone is there: a plain scan says so before the list is walked to edit it.
        var list = CollectionsMarshal.AsSpan(members);
        var last = list.Length - 1;
        while (last >= 0 && list[last].IsPresent()) last--;
        for (var i = last; i >= 0; i--)
        {
            var m = members[i];
            if (m.IsPresent()) continue;
            members.RemoveAt(i);
            Manager?.teamPeople.RemoveFirst(m);
            if (!isBot) MainCameraFollow()?.AdjustZoom();
            RefreshSizeLabel();
        }
    }

    /// <summary>
    /// Shows the team's colour on its counter and under the leader and every member: skins are
    /// chosen for looks, so only this tells two crowds in the same shirts apart.
    /// </summary>
    public void ApplyTeamColor()
    {
        if (sizeLabel.IsPresent()) sizeLabel.color = teamColor;
        if (gameObject.GetComponentInChildren<SkinnedMeshRenderer>() is { } leader) leader.groundMark = teamColor;
        foreach (var m in members)
        {
            var renderer = m.IsPresent() ? m.transform.Find("Mesh")?.gameObject.GetComponent<SkinnedMeshRenderer>() : null;
            if (renderer is not null) renderer.groundMark = teamColor;
        }
    }

    /// <summary>Turns the size board towards the main camera.</summary>
    public void FaceLabelToCamera()
    {
        var cam = Camera.Main(Runtime);
        if (labelRoot is null || labelRoot.gameObject.IsDestroyed || cam is null) return;
        labelRoot.LookAt(cam.transform.Position, Vector3.UnitY);
    }

    public void RefreshSizeLabel()
    {
        if (sizeLabel.IsPresent()) sizeLabel.text = GetMemberCount().ToString(CultureInfo.InvariantCulture);
    }

    // ---- steal cooldown ----

    /// <summary>Gives the steal right back after the cooldown; calls while it runs do nothing.</summary>
    public void StartStealCooldown()
    {
        if (cooldownRunning) return;
        cooldownRunning = true;
        cooldown = StartSequence(StealCooldown());
        if (!cooldown.IsRunning) cooldownRunning = false; // an inactive leader cannot run it; a later call will
    }

    private IEnumerator StealCooldown()
    {
        yield return Wait.Seconds(StealCooldownSeconds);
        canSteal = true;
        cooldownRunning = false;
    }
}
