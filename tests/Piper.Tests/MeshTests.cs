/*
 * Checks that the Mesh constructor rejects an out-of-range index and derives triangle count and
 * bounds from its arrays.
 */
using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Tests;

public class MeshTests
{
    [Fact]
    public void A_mesh_refuses_indices_past_its_vertices()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var c = new[] { Color4.White, Color4.White, Color4.White };
        // Three vertices allow indices 0 to 2, so 3 is the smallest index that must throw.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, c, new ushort[] { 0, 1, 3 }));
        var ok = new Mesh("ok", p, n, c, new ushort[] { 0, 1, 2 });
        Assert.Equal(1, ok.TriangleCount);
        Assert.Equal(new Vector3(1, 1, 0), ok.BoundsMax);
    }
}
