using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Game.Content.City;

public static partial class CityLayout
{
    public const int SpawnPointCount = 60;
    public const int WanderPointCount = 40;
    /// <summary>Spawn and wander points keep this far from anything solid.</summary>
    public const float PointClearance = 1.25f;

    /// <summary>
    /// Candidates run down the middle of every sidewalk and over the open places; the picks
    /// are spread evenly from those that are clear of obstacles and off the road.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static (List<Vector3>, List<Vector3>) PickWalkPoints(
        List<CityBlock> blocks, List<Rect> sidewalks, List<Obstacle> obstacles,
        List<RoadSegment> roads, List<Junction> junctions, Rect playable)
    {
        var candidates = new List<Vector3>();
        void Offer(float x, float z)
        {
            if (x - PointClearance < playable.MinX || x + PointClearance > playable.MaxX ||
                z - PointClearance < playable.MinZ || z + PointClearance > playable.MaxZ) return;
            foreach (var o in obstacles)
                if (o.Area.DistanceTo(x, z) < PointClearance) return;
            foreach (var r in roads)
                if (r.Surface.Contains(x, z)) return;
            foreach (var j in junctions)
                if (j.Surface.Contains(x, z)) return;
            candidates.Add(new Vector3(x, 0, z));
        }

        const float step = 2f;
        foreach (var s in sidewalks)
        {
            var c = s.Center;
            if (s.Width >= s.Depth)
                for (var x = s.MinX + step / 2; x < s.MaxX; x += step) Offer(x, c.Z);
            else
                for (var z = s.MinZ + step / 2; z < s.MaxZ; z += step) Offer(c.X, z);
        }
        foreach (var b in blocks)
        {
            if (b.Use == BlockUse.Buildings) continue;
            for (var z = b.Lot.MinZ + 1; z < b.Lot.MaxZ; z += 2 * step)
                for (var x = b.Lot.MinX + 1; x < b.Lot.MaxX; x += 2 * step)
                    Offer(x, z);
        }

        var spawnIdx = SpreadPick(candidates, SpawnPointCount, Vector3.Zero, 10);
        var spawn = spawnIdx.Select(k => candidates[k]).ToList();
        // Wander points come from what is left, so nobody's first stroll ends where they appeared.
        var rest = candidates.Where((_, k) => !spawnIdx.Contains(k)).ToList();
        var wander = SpreadPick(rest, WanderPointCount, new Vector3(0, 0, HalfSize / 2), 10).Select(k => rest[k]).ToList();
        return (spawn, wander);
    }
}
