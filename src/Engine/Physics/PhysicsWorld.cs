using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Engine.Physics;

internal struct StaticData
{
    public int id;
    public Vector3 min;
    public Vector3 max;
    public PhysicsLayer layer;
    public object? owner;
    public Shape shape;
}

internal struct BodyData
{
    public int id;
    public PhysicsLayer layer;
    public ShapeKind kind;
    /// <summary>Where the body stands: a capsule's lowest point, a box's bottom centre.</summary>
    public Vector3 position;
    public float yaw;
    public float radius;
    public float height;
    public Vector3 half;
    public object? owner;

    public readonly Shape Shape => kind == ShapeKind.Capsule
        ? Shape.Capsule(position, radius, height)
        : Shape.Box(position + new Vector3(0, half.Y, 0), half, yaw);
}

/// <summary>
/// Static boxes (ground, buildings, walls) and moving bodies (people, leaders, vehicles).
/// Plain state in, state out: colliders are named by the int id their Add call returns and
/// carry an optional owner handed back in contacts. Statics and bodies share one id
/// sequence and ids are never reused. Not thread-safe: moves and queries share scratch space.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float DefaultCellSize = 4f;

    private int nextId = 1;

    private StaticData[] statics = new StaticData[16];
    private int staticCount;
    private readonly Dictionary<int, int> staticIndex = [];
    private int ownedStatics;
    private readonly StaticGrid grid = new();
    private bool gridDirty;

    private BodyData[] bodies = new BodyData[64];
    private int bodyCount;
    // Where each body id sits in bodies[], plus one (0: no such body). Ids only grow and are
    // dense, so a plain array answers the per-frame placement of every body without hashing.
    private int[] bodyIndex = new int[64];

    public PhysicsWorld(float cellSize = DefaultCellSize)
    {
        if (!float.IsFinite(cellSize) || cellSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be a positive number");
        CellSize = cellSize;
        inverseCell = 1 / cellSize;
    }

    /// <summary>Which layers touch which. Changes apply to the next move or contact update.</summary>
    public LayerMatrix Layers { get; } = new();

    /// <summary>Side of a cell of the spatial hash, in world units.</summary>
    public float CellSize { get; }

    public int StaticCount => staticCount;

    /// <summary>Whether any static box was given an owner (only those can be told about a contact).</summary>
    public bool HasOwnedStatics => ownedStatics > 0;
    public int BodyCount => bodyCount;

    // ---- Static boxes ----

    /// <summary>Adds an axis-aligned box from <paramref name="min"/> to <paramref name="max"/> on a static layer.</summary>
    public int AddStatic(Vector3 min, Vector3 max, PhysicsLayer layer, object? owner = null)
    {
        if (!PhysicsLayers.IsStatic(layer))
            throw new ArgumentException($"{layer} is not a static layer; use Ground, Building or Wall", nameof(layer));
        if (!IsFinite(min) || !IsFinite(max))
            throw new ArgumentException($"static box corners must be finite numbers, got {min} and {max}");
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z)
            throw new ArgumentException($"static box min {min} must not exceed max {max} on any axis");

        if (staticCount == statics.Length) Array.Resize(ref statics, statics.Length * 2);
        var id = nextId++;
        statics[staticCount] = new StaticData
        {
            id = id,
            min = min,
            max = max,
            layer = layer,
            owner = owner,
            shape = Shape.Box((min + max) * 0.5f, (max - min) * 0.5f, 0),
        };
        staticIndex.Add(id, staticCount++);
        if (owner is not null) ownedStatics++;
        gridDirty = true;
        return id;
    }

    /// <summary>Removes a static box and forgets its contacts. False when no such static exists.</summary>
    public bool RemoveStatic(int id)
    {
        if (!staticIndex.Remove(id, out var index)) return false;
        if (statics[index].owner is not null) ownedStatics--;
        var last = --staticCount;
        if (index != last)
        {
            statics[index] = statics[last];
            staticIndex[statics[index].id] = index;
        }
        statics[last] = default;
        gridDirty = true;
        DropPairsOf(id);
        return true;
    }

    public bool TryGetStatic(int id, out StaticCollider collider)
    {
        if (!staticIndex.TryGetValue(id, out var i))
        {
            collider = default;
            return false;
        }
        ref readonly var s = ref statics[i];
        collider = new StaticCollider(s.id, s.min, s.max, s.layer, s.owner);
        return true;
    }

    // ---- Moving bodies ----

    /// <summary>Adds an upright capsule standing with its lowest point at <paramref name="feet"/>.</summary>
    public int AddCapsule(Vector3 feet, float radius, float height, PhysicsLayer layer, object? owner = null)
    {
        CheckBodyLayer(layer);
        CheckPosition(feet);
        if (!float.IsFinite(radius) || radius <= 0)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "capsule radius must be a positive number");
        if (!float.IsFinite(height) || height < 2 * radius)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"capsule height must be at least twice its radius ({2 * radius})");
        return AddBody(new BodyData
        {
            layer = layer,
            kind = ShapeKind.Capsule,
            position = feet,
            radius = radius,
            height = height,
            half = new Vector3(radius, height * 0.5f, radius),
            owner = owner,
        });
    }

    /// <summary>
    /// Adds a box of full <paramref name="size"/> whose bottom centre is at <paramref name="position"/>,
    /// turned by <paramref name="yaw"/> radians about the vertical axis (local +z faces (sin, 0, cos)).
    /// </summary>
    public int AddBox(Vector3 position, Vector3 size, PhysicsLayer layer, object? owner = null, float yaw = 0)
    {
        CheckBodyLayer(layer);
        CheckPosition(position);
        CheckYaw(yaw);
        if (!IsFinite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "box size must be positive on every axis");
        return AddBody(new BodyData
        {
            layer = layer,
            kind = ShapeKind.Box,
            position = position,
            yaw = yaw,
            half = size * 0.5f,
            owner = owner,
        });
    }

    /// <summary>Adds a capsule body and the mover that walks it through the statics.</summary>
    public CapsuleMover AddCharacter(Vector3 feet, PhysicsLayer layer = PhysicsLayer.Person, object? owner = null,
        float radius = CapsuleMover.DefaultRadius, float height = CapsuleMover.DefaultHeight)
    {
        var id = AddCapsule(feet, radius, height, layer, owner);
        return new CapsuleMover(this, id);
    }

    /// <summary>Removes a body and forgets its contacts. False when no such body exists.</summary>
    public bool RemoveBody(int id)
    {
        if (!TryGetBodyIndex(id, out var index)) return false;
        bodyIndex[id] = 0;
        var last = --bodyCount;
        if (index != last)
        {
            bodies[index] = bodies[last];
            bodyIndex[bodies[index].id] = index + 1;
        }
        bodies[last] = default;
        membersStale = true;
        DropPairsOf(id);
        return true;
    }

    public bool ContainsBody(int id) => TryGetBodyIndex(id, out _);

    /// <summary>Places a body (a teleport: nothing is swept on the way).</summary>
    public void SetPosition(int id, Vector3 position)
    {
        CheckPosition(position);
        Body(id).position = position;
    }

    public void SetPose(int id, Vector3 position, float yaw)
    {
        CheckPosition(position);
        CheckYaw(yaw);
        ref var b = ref Body(id);
        b.position = position;
        b.yaw = yaw;
    }

    public Vector3 GetPosition(int id) => Body(id).position;
    public float GetYaw(int id) => Body(id).yaw;
    public PhysicsLayer GetLayer(int id) => Body(id).layer;
    public object? GetOwner(int id) => Body(id).owner;

    // Inlined: every contact body is placed through here each frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref BodyData Body(int id)
    {
        if (!TryGetBodyIndex(id, out var i)) ThrowNoBody(id);
        return ref bodies[i];
    }

    [DoesNotReturn]
    private static void ThrowNoBody(int id) =>
        throw new ArgumentException($"no body with id {id}: it was removed or never added", nameof(id));

    internal bool TryGetBodyIndex(int id, out int index)
    {
        var ids = bodyIndex;
        index = (uint)id < (uint)ids.Length ? ids[id] - 1 : -1;
        return index >= 0;
    }

    internal ref BodyData BodyAt(int index) => ref bodies[index];

    private int AddBody(BodyData body)
    {
        if (bodyCount == bodies.Length) Array.Resize(ref bodies, bodies.Length * 2);
        body.id = nextId++;
        bodies[bodyCount] = body;
        if (body.id >= bodyIndex.Length) Array.Resize(ref bodyIndex, Math.Max(2 * bodyIndex.Length, body.id + 1));
        bodyIndex[body.id] = ++bodyCount;
        membersStale = true;
        return body.id;
    }

    private static void CheckBodyLayer(PhysicsLayer layer)
    {
        if (!PhysicsLayers.IsDynamic(layer))
            throw new ArgumentException($"{layer} is not a body layer; use Person, Leader or Vehicle", nameof(layer));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CheckPosition(Vector3 position) => CheckFinite(position, nameof(position));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void CheckFinite(Vector3 v, string name)
    {
        if (!IsFinite(v)) ThrowNotFinite(v, name);
    }

    [DoesNotReturn]
    private static void ThrowNotFinite(Vector3 v, string name) =>
        throw new ArgumentException($"{name} must be finite, got {v}", name);

    private static void CheckYaw(float yaw)
    {
        if (!float.IsFinite(yaw))
            throw new ArgumentOutOfRangeException(nameof(yaw), yaw, "yaw must be a finite angle in radians");
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
