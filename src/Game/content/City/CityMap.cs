using System.Numerics;

namespace Piper.Game.Content.City;

/// <summary>
/// The whole city as plain data: what stands where, where people may walk and where cars
/// drive. Built once by <see cref="CityLayout.Build"/>; the scene and the meshes are made from it.
/// The ground is the plane y = 0.
/// </summary>
public sealed class CityMap
{
    /// <summary>The whole map, walls included.</summary>
    public required Rect Bounds { get; init; }
    /// <summary>The part inside the boundary walls.</summary>
    public required Rect Playable { get; init; }
    public required IReadOnlyList<Box> Walls { get; init; }

    public required IReadOnlyList<RoadSegment> Roads { get; init; }
    public required IReadOnlyList<Junction> Junctions { get; init; }
    /// <summary>Painted on the carriageway where people cross; they overlap <see cref="Roads"/>.</summary>
    public required IReadOnlyList<Rect> Crossings { get; init; }
    public required IReadOnlyList<Rect> Sidewalks { get; init; }
    public required IReadOnlyList<CityBlock> Blocks { get; init; }
    public required IReadOnlyList<Building> Buildings { get; init; }
    public required IReadOnlyList<Prop> Props { get; init; }

    /// <summary>Everything people cannot walk into: walls, buildings and blocking props.</summary>
    public required IReadOnlyList<Obstacle> WalkableObstacles { get; init; }

    /// <summary>Where neutral people appear: on sidewalks and in the open places.</summary>
    public required IReadOnlyList<Vector3> SpawnPoints { get; init; }
    /// <summary>Where idle people stroll to.</summary>
    public required IReadOnlyList<Vector3> WanderPoints { get; init; }
    /// <summary>
    /// Where a match can begin. The crowds line up from a start point towards +x+z at
    /// <see cref="CityLayout.TeamOffset"/>; the strip up to <see cref="CityLayout.StartStripLength"/> is kept clear.
    /// </summary>
    public required IReadOnlyList<Vector3> StartPoints { get; init; }

    public required IReadOnlyList<VehicleWaypoint> Waypoints { get; init; }
    public required IReadOnlyList<VehiclePlacement> VehicleStarts { get; init; }

    /// <summary>Where team <paramref name="team"/> stands when the match begins at start point <paramref name="start"/>.</summary>
    public Vector3 TeamSpot(int start, int team)
    {
        if ((uint)start >= (uint)StartPoints.Count)
            throw new ArgumentOutOfRangeException(nameof(start), start, $"there are {StartPoints.Count} start points");
        return StartPoints[start] + CityLayout.TeamOffset(team);
    }

    /// <summary>True on a carriageway or junction, where vehicles drive.</summary>
    public bool IsOnRoad(float x, float z)
    {
        foreach (var r in Roads)
            if (r.Surface.Contains(x, z)) return true;
        foreach (var j in Junctions)
            if (j.Surface.Contains(x, z)) return true;
        return false;
    }

    /// <summary>True when a walker of radius <paramref name="radius"/> standing at (x, z) would touch an obstacle or leave the playable area.</summary>
    public bool IsBlocked(float x, float z, float radius = 0)
    {
        if (x - radius < Playable.MinX || x + radius > Playable.MaxX || z - radius < Playable.MinZ || z + radius > Playable.MaxZ)
            return true;
        foreach (var o in WalkableObstacles)
            if (o.Area.DistanceTo(x, z) < radius || o.Area.ContainsStrictly(x, z)) return true;
        return false;
    }
}
