using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Game.Content.City;

public static partial class CityLayout
{
    private const float PropSpacing = 6f;
    /// <summary>Kept free of furniture at each block corner, where people cross.</summary>
    private const float CornerKeepClear = 4.5f;

    private static float PropHeight(PropKind kind) => kind switch
    {
        PropKind.Tree => 4f,
        PropKind.StreetLamp => 3f,
        PropKind.Fountain => 1.2f,
        _ => 0.8f,
    };

    private static Rect PropFootprint(PropKind kind, Vector3 at, float yaw)
    {
        var (w, d) = kind switch
        {
            PropKind.StreetLamp => (0.3f, 0.3f),
            PropKind.Tree => (0.8f, 0.8f),
            PropKind.Bench => (1.8f, 0.6f),
            PropKind.Planter => (1.2f, 1.2f),
            _ => (6f, 6f),
        };
        // Props only ever stand square to the streets; a quarter turn swaps the sides.
        var quarter = (int)MathF.Round(yaw / (MathF.PI / 2));
        if (quarter % 2 != 0) (w, d) = (d, w);
        return Rect.FromCenter(at.X, at.Z, w, d);
    }

    /// <summary>Collects props, dropping any that would stand in a start strip or on top of another.</summary>
    private sealed class PropSet
    {
        public readonly List<Prop> props = new();

        public bool Add(PropKind kind, float x, float z, float yaw)
        {
            var at = new Vector3(x, 0, z);
            var footprint = PropFootprint(kind, at, yaw);
            if (StripDistance(footprint) < StartStripClearance) return false;
            foreach (var p in props)
                if (p.Footprint.Inflate(0.3f).Overlaps(footprint)) return false;
            props.Add(new Prop(kind, at, yaw, kind != PropKind.StreetLamp, footprint));
            return true;
        }
    }

    [MethodImpl(LoadOnce.Compile)]
    private static List<Prop> PlaceProps(List<CityBlock> blocks, Rect playable, CityRandom rng)
    {
        var set = new PropSet();
        foreach (var block in blocks)
        {
            switch (block.Use)
            {
                case BlockUse.Plaza: FurnishPlaza(block, set); break;
                case BlockUse.Park: FurnishPark(block, set, rng); break;
                case BlockUse.Square: FurnishSquare(block, set); break;
            }
            FurnishSidewalks(block, set, rng);
        }
        // The walkway outside the ring road: lamps at the kerb, and trees against the wall
        // between them so the edge of town reads as a green belt, not a bare wall.
        var ringOuter = RoadX[^1] + RoadWidth / 2;
        var wallSide = playable.MaxX - 1;
        for (var a = -ringOuter + 8; a <= ringOuter - 8; a += PropSpacing)
        {
            var lamp = (int)MathF.Round((a + ringOuter - 8) / PropSpacing) % 2 == 0;
            var (kind, d) = lamp ? (PropKind.StreetLamp, ringOuter + 0.5f) : (PropKind.Tree, wallSide);
            set.Add(kind, a, -d, 0);
            set.Add(kind, a, d, MathF.PI);
            set.Add(kind, -d, a, MathF.PI / 2);
            set.Add(kind, d, a, -MathF.PI / 2);
        }
        return set.props;
    }

    /// <summary>
    /// Along each side of the block: lamps at the kerb alternating with trees, and in front of
    /// buildings now and then a bench against the wall or a planter instead of a tree.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void FurnishSidewalks(CityBlock block, PropSet set, CityRandom rng)
    {
        var a = block.Area;
        var builtUp = block.Use == BlockUse.Buildings;
        // (start, end, kerb line, sign into the block, along x?, yaw facing the road)
        var sides = new (float from, float to, float kerb, float inward, bool alongX, float yaw)[]
        {
            (a.MinX, a.MaxX, a.MinZ, 1, true, MathF.PI),
            (a.MinX, a.MaxX, a.MaxZ, -1, true, 0),
            (a.MinZ, a.MaxZ, a.MinX, 1, false, -MathF.PI / 2),
            (a.MinZ, a.MaxZ, a.MaxX, -1, false, MathF.PI / 2),
        };
        foreach (var side in sides)
        {
            var usable = side.to - side.from - 2 * CornerKeepClear;
            if (usable < 0) continue;
            var count = (int)(usable / PropSpacing) + 1;
            var start = side.from + (side.to - side.from - (count - 1) * PropSpacing) / 2;
            for (var k = 0; k < count; k++)
            {
                var along = start + k * PropSpacing;
                var kind = PropKind.StreetLamp;
                var inset = 0.5f;
                if (k % 2 == 1)
                {
                    kind = PropKind.Tree;
                    inset = 1f;
                    var roll = rng.NextFloat();
                    if (builtUp && roll < 0.15f) { kind = PropKind.Bench; inset = SidewalkWidth - 0.5f; }
                    else if (builtUp && roll < 0.3f) kind = PropKind.Planter;
                }
                var across = side.kerb + side.inward * inset;
                var (x, z) = side.alongX ? (along, across) : (across, along);
                set.Add(kind, x, z, side.yaw);
            }
        }
    }

    /// <summary>
    /// The line-up's promenade crosses the plaza corner to corner, so the fountain and its
    /// benches stand in the half to one side of it and a grove of trees in the other half.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void FurnishPlaza(CityBlock block, PropSet set)
    {
        var c = block.Lot.Center;
        const float off = 7.5f;
        var (fx, fz) = (c.X - off, c.Z + off);
        set.Add(PropKind.Fountain, fx, fz, 0);
        // Benches round the fountain, facing it.
        set.Add(PropKind.Bench, fx, fz - 5.5f, 0);
        set.Add(PropKind.Bench, fx, fz + 5.5f, MathF.PI);
        set.Add(PropKind.Bench, fx - 5.5f, fz, MathF.PI / 2);
        set.Add(PropKind.Bench, fx + 5.5f, fz, -MathF.PI / 2);
        // The grove: four trees round a lamp, benches on the outside facing the promenade.
        var (gx, gz) = (c.X + off, c.Z - off);
        set.Add(PropKind.StreetLamp, gx, gz, 0);
        foreach (var (i, j) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            set.Add(PropKind.Tree, gx + i * 2.6f, gz + j * 2.6f, 0);
        set.Add(PropKind.Bench, gx - 5f, gz, -MathF.PI / 2);
        set.Add(PropKind.Bench, gx, gz + 5f, 0);
        var r = block.Lot.Width / 2 - 2.5f;
        for (var i = -1; i <= 1; i++)
            for (var j = -1; j <= 1; j++)
                if (i != 0 || j != 0) set.Add(PropKind.Tree, c.X + i * r, c.Z + j * r, 0);
        // Between the trees, benches facing into the plaza.
        foreach (var side in new[] { -1, 1 })
            foreach (var along in new[] { -r / 2, r / 2 })
            {
                set.Add(PropKind.Bench, c.X + along, c.Z + side * (r + 0.3f), side < 0 ? 0 : MathF.PI);
                set.Add(PropKind.Bench, c.X + side * (r + 0.3f), c.Z + along, side < 0 ? MathF.PI / 2 : -MathF.PI / 2);
            }
        foreach (var (i, j) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            set.Add(PropKind.Planter, c.X + i * (r + 1.5f), c.Z + j * (r - 2.5f), 0);
            set.Add(PropKind.Planter, c.X + i * (r - 2.5f), c.Z + j * (r + 1.5f), 0);
        }
        LightThePath(block, set);
    }

    /// <summary>Lamps either side of a start strip where it crosses the block, staggered.</summary>
    private static void LightThePath(CityBlock block, PropSet set)
    {
        var off = (StartStripClearance + 1.5f) / MathF.Sqrt(2);
        foreach (var s in StartPoints)
            for (var t = 6f; t < StartStripLength - 2; t += 10f)
            {
                var side = ((int)(t / 10) % 2 == 0) ? 1 : -1;
                var (x, z) = (s.X + t + off * side, s.Z + t - off * side);
                if (block.Lot.Inflate(-1).Contains(x, z)) set.Add(PropKind.StreetLamp, x, z, 0);
            }
    }

    /// <summary>Loose rows of trees with benches by the open path the start strip makes.</summary>
    [MethodImpl(LoadOnce.Compile)]
    private static void FurnishPark(CityBlock block, PropSet set, CityRandom rng)
    {
        var lot = block.Lot.Inflate(-1.5f);
        const float step = 4.5f;
        for (var z = lot.MinZ; z <= lot.MaxZ; z += step)
            for (var x = lot.MinX; x <= lot.MaxX; x += step)
            {
                if (!rng.Chance(0.6f)) continue;
                var px = Math.Clamp(x + rng.Range(-1, 1), lot.MinX, lot.MaxX);
                var pz = Math.Clamp(z + rng.Range(-1, 1), lot.MinZ, lot.MaxZ);
                // Keep a wider lawn either side of the path than the strip strictly needs.
                if (StripDistance(new Vector3(px, 0, pz)) < StartStripClearance + 2.5f) continue;
                set.Add(PropKind.Tree, px, pz, 0);
            }
        // Benches along the path, back to the trees.
        foreach (var s in StartPoints)
            for (var t = 4f; t < StartStripLength; t += 7f)
            {
                var side = ((int)(t / 7) % 2 == 0) ? 1 : -1;
                var off = (StartStripClearance + 1.2f) / MathF.Sqrt(2) * side;
                var (x, z) = (s.X + t + off, s.Z + t - off);
                if (!block.Lot.Inflate(-1).Contains(x, z)) continue;
                // Square to the streets like all props: turn the bench to face the path as best it can.
                set.Add(PropKind.Bench, x, z, side > 0 ? -MathF.PI / 2 : MathF.PI / 2);
            }
    }

    [MethodImpl(LoadOnce.Compile)]
    private static void FurnishSquare(CityBlock block, PropSet set)
    {
        var lot = block.Lot;
        const float inset = 1.2f;
        const float step = 4.5f;
        var k = 0;
        for (var x = lot.MinX + inset; x <= lot.MaxX - inset; x += step, k++)
        {
            var kind = k % 2 == 0 ? PropKind.Tree : PropKind.Planter;
            set.Add(kind, x, lot.MinZ + inset, 0);
            set.Add(kind, x, lot.MaxZ - inset, MathF.PI);
        }
        k = 0;
        for (var z = lot.MinZ + inset + step; z <= lot.MaxZ - inset - step; z += step, k++)
        {
            var kind = k % 2 == 0 ? PropKind.Planter : PropKind.Tree;
            set.Add(kind, lot.MinX + inset, z, MathF.PI / 2);
            set.Add(kind, lot.MaxX - inset, z, -MathF.PI / 2);
        }
        // The strip runs through the middle; a tree ringed by benches stands in each half.
        var c = lot.Center;
        var d = MathF.Min(lot.Width, lot.Depth) / 4;
        foreach (var (x, z) in new[] { (c.X - d, c.Z + d), (c.X + d, c.Z - d) })
        {
            set.Add(PropKind.Tree, x, z, 0);
            set.Add(PropKind.Bench, x, z - 1.6f, MathF.PI);
            set.Add(PropKind.Bench, x, z + 1.6f, 0);
            set.Add(PropKind.Bench, x - 1.6f, z, -MathF.PI / 2);
            set.Add(PropKind.Bench, x + 1.6f, z, MathF.PI / 2);
        }
        LightThePath(block, set);
    }
}
