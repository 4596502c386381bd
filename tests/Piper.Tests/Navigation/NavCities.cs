using System.Numerics;
using Piper.Engine.Navigation;

namespace Piper.Tests.Navigation;

/// <summary>Small cities the navigation tests walk through.</summary>
internal static class NavCities
{
    public static readonly NavRect Area = new(-100, -100, 100, 100);

    /// <summary>
    /// A 200×200 city of 60 buildings on an 8×8 block lattice with streets at least six wide;
    /// four lots near the middle are left empty as a square.
    /// </summary>
    public static List<NavRect> Blocks(int seed = 7)
    {
        var rng = new Random(seed);
        var list = new List<NavRect>();
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 8; j++)
            {
                if ((i == 3 || i == 4) && (j == 3 || j == 4)) continue;
                float x0 = -100 + i * 25, z0 = -100 + j * 25;
                list.Add(new NavRect(
                    x0 + 3 + (float)rng.NextDouble() * 3, z0 + 3 + (float)rng.NextDouble() * 3,
                    x0 + 22 - (float)rng.NextDouble() * 3, z0 + 22 - (float)rng.NextDouble() * 3));
            }
        return list;
    }

    /// <summary>A U open towards −z: walls at x = ±10 from z = −10 to 10, closed by a wall along z = 10.</summary>
    public static readonly NavRect[] UShape =
    {
        new(-11, -10, -9, 11),
        new(9, -10, 11, 11),
        new(-11, 9, 11, 11),
    };

    public static NavGrid Grid(IEnumerable<NavRect> buildings, float radius = 0.5f, float cell = 1f) =>
        new(Area, buildings, radius, cell);

    /// <summary>True when the point comes closer than the radius to a building or the outer edge; independent of the grid.</summary>
    public static bool Touches(IEnumerable<NavRect> buildings, Vector3 p, float radius)
    {
        const float slack = 1e-3f;
        if (!Area.Inflate(-(radius - slack)).Contains(p)) return true;
        foreach (var b in buildings)
            if (p.X > b.MinX - radius + slack && p.X < b.MaxX + radius - slack
                && p.Z > b.MinZ - radius + slack && p.Z < b.MaxZ + radius - slack)
                return true;
        return false;
    }

    public static float Length(Vector3 from, IReadOnlyList<Vector3> path)
    {
        float sum = 0;
        var at = new Vector3(from.X, 0, from.Z);
        foreach (var p in path)
        {
            sum += Vector3.Distance(at, p);
            at = p;
        }
        return sum;
    }
}
