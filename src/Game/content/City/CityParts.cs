using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Game.Content.City;

/// <summary>A solid box standing on the ground, such as a boundary wall.</summary>
public readonly record struct Box(Rect Footprint, float Height)
{
    public Vector3 Center => Footprint.Center + new Vector3(0, Height / 2, 0);
    public Vector3 Size => new(Footprint.Width, Height, Footprint.Depth);
}

public enum BuildingStyle
{
    Office,
    House,
    Shop,
}

/// <summary>
/// A building is a box. <see cref="FrontYaw"/> turns the front (door, shop window) towards
/// the street it stands on: yaw 0 faces +z and positive yaw turns towards +x.
/// </summary>
public sealed record Building(Rect Footprint, float Height, BuildingStyle Style, Color4 WallColor, Color4 RoofColor, float FrontYaw, int Block)
{
    public Vector3 Center => Footprint.Center + new Vector3(0, Height / 2, 0);
    public Vector3 Size => new(Footprint.Width, Height, Footprint.Depth);
}

public enum BlockUse
{
    /// <summary>Built up: buildings with alleys between some of them.</summary>
    Buildings,
    /// <summary>The paved central plaza with the fountain.</summary>
    Plaza,
    /// <summary>Paved open square.</summary>
    Square,
    /// <summary>Grass and trees.</summary>
    Park,
}

/// <summary>
/// The land between roads. <see cref="Area"/> runs kerb to kerb; <see cref="Lot"/> is what is
/// left inside the sidewalk ring, where the buildings or the park stand.
/// </summary>
public sealed record CityBlock(Rect Area, Rect Lot, BlockUse Use);

public enum PropKind
{
    StreetLamp,
    Tree,
    Bench,
    Planter,
    Fountain,
}

/// <summary>
/// Street furniture. <see cref="Footprint"/> is the ground area it covers; when it
/// <see cref="BlocksWalking"/> that area is also one of the city's walking obstacles.
/// Yaw as for buildings: 0 faces +z, positive turns towards +x.
/// </summary>
public readonly record struct Prop(PropKind Kind, Vector3 Position, float Yaw, bool BlocksWalking, Rect Footprint);

public enum ObstacleKind
{
    Wall,
    Building,
    Prop,
}

/// <summary>Ground area nobody may enter, with the height a collider for it should have.</summary>
public readonly record struct Obstacle(Rect Area, float Height, ObstacleKind Kind);

/// <summary>
/// A straight stretch of road between two junction centres, <see cref="From"/> and
/// <see cref="To"/>, always axis-aligned. <see cref="Surface"/> is the carriageway between the
/// two junction squares; the squares themselves belong to the junctions.
/// </summary>
public sealed record RoadSegment(Vector3 From, Vector3 To, float Width, Rect Surface, int FromJunction, int ToJunction)
{
    public float Length => Vector3.Distance(From, To);
    public Vector3 Direction => Vector3.Normalize(To - From);
}

/// <summary>
/// Where roads meet: two roads at a corner of the ring, three at a T, four at a crossing.
/// <see cref="Segments"/> lists the road segments that end here.
/// </summary>
public sealed class Junction
{
    public Vector3 Position { get; }
    public Rect Surface { get; }
    public IReadOnlyList<int> Segments { get; }

    public Junction(Vector3 position, Rect surface, IReadOnlyList<int> segments)
    {
        Position = position;
        Surface = surface;
        Segments = segments;
    }

    public int Arms => Segments.Count;
}

/// <summary>
/// One point of the traffic graph. Vehicles drive from a waypoint to one of its
/// <see cref="Successors"/> (indices into <see cref="CityMap.Waypoints"/>).
/// </summary>
public sealed class VehicleWaypoint
{
    public Vector3 Position { get; }
    public IReadOnlyList<int> Successors { get; }
    /// <summary>The road segment whose lane this waypoint lies on.</summary>
    public int Segment { get; }

    public VehicleWaypoint(Vector3 position, IReadOnlyList<int> successors, int segment)
    {
        Position = position;
        Successors = successors;
        Segment = segment;
    }
}

/// <summary>A vehicle at the start: it has just left <see cref="Previous"/> and is heading for <see cref="Target"/>.</summary>
public readonly record struct VehiclePlacement(int Previous, int Target);
