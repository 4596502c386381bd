using System.Numerics;

namespace Piper.Game.Content.City;

/// <summary>An axis-aligned rectangle on the ground plane (x across, z along; y is up).</summary>
public readonly record struct Rect
{
    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX { get; }
    public float MaxZ { get; }

    public Rect(float minX, float minZ, float maxX, float maxZ)
    {
        // Written this way round so NaN fails too.
        if (!(minX <= maxX) || !(minZ <= maxZ))
            throw new ArgumentException($"a rect needs min <= max, got min ({minX}, {minZ}) and max ({maxX}, {maxZ})");
        MinX = minX;
        MinZ = minZ;
        MaxX = maxX;
        MaxZ = maxZ;
    }

    public static Rect FromCenter(float x, float z, float width, float depth)
    {
        if (!(width >= 0) || !(depth >= 0))
            throw new ArgumentException($"a rect needs a non-negative size, got {width} x {depth}");
        return new Rect(x - width / 2, z - depth / 2, x + width / 2, z + depth / 2);
    }

    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public float Area => Width * Depth;

    /// <summary>The centre on the ground (y = 0).</summary>
    public Vector3 Center => new((MinX + MaxX) / 2, 0, (MinZ + MaxZ) / 2);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public bool Contains(Vector3 p) => Contains(p.X, p.Z);

    /// <summary>Strictly inside, so points on a shared edge belong to neither side.</summary>
    public bool ContainsStrictly(float x, float z) => x > MinX && x < MaxX && z > MinZ && z < MaxZ;

    /// <summary>True when the interiors overlap; rects that only touch along an edge do not.</summary>
    public bool Overlaps(Rect o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    public Rect Inflate(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    /// <summary>Distance from a point to the rect; 0 inside.</summary>
    public float DistanceTo(float x, float z)
    {
        var dx = MathF.Max(MathF.Max(MinX - x, 0), x - MaxX);
        var dz = MathF.Max(MathF.Max(MinZ - z, 0), z - MaxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public float DistanceTo(Vector3 p) => DistanceTo(p.X, p.Z);

    public override string ToString() => $"[{MinX}..{MaxX}] x [{MinZ}..{MaxZ}]";
}
