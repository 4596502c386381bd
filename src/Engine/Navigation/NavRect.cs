using System.Numerics;

namespace Piper.Engine.Navigation;

/// <summary>An axis-aligned rectangle on the ground (xz) plane.</summary>
public readonly record struct NavRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;

    public bool IsFinite =>
        float.IsFinite(MinX) && float.IsFinite(MinZ) && float.IsFinite(MaxX) && float.IsFinite(MaxZ);

    /// <summary>True when the point's x and z lie inside or on the edge; y is ignored.</summary>
    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;

    public NavRect Inflate(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    /// <summary>A rectangle from its centre and full size, the way buildings are usually placed.</summary>
    public static NavRect FromCenter(float x, float z, float width, float depth) =>
        new(x - width / 2, z - depth / 2, x + width / 2, z + depth / 2);
}
