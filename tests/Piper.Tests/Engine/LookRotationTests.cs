using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Tests.Engine;

public class LookRotationTests
{
    // What the turn was before it was written out: the framework's conversion of the basis matrix.
    private static Quaternion ThroughMatrix(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static void SameBits(Quaternion expected, Quaternion actual, Vector3 forward, Vector3 up) =>
        Assert.True(expected.Equals(actual)
                    && BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                    && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
                    && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z)
                    && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(actual.W),
            $"forward {forward} up {up}: expected {expected}, got {actual}");

    [Fact]
    public void The_turn_rounds_exactly_as_the_matrix_conversion_in_every_branch()
    {
        // Random headings cover all four branches of the conversion (facing away from +z lands
        // the trace at or below zero); the listed ones are the edges: straight along up, along
        // each axis, and almost level, as a crowd member looking at its slot is.
        var rng = new Random(5);
        var cases = new List<(Vector3, Vector3)>
        {
            (Vector3.UnitY, Vector3.UnitY), (-Vector3.UnitY, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (new Vector3(0.3f, 1e-7f, -0.9f), Vector3.UnitY), (new Vector3(-1e-3f, 0, -1), Vector3.UnitY),
            (new Vector3(1, 2, 3), Vector3.UnitZ), (new Vector3(0, 0, -1), Vector3.UnitX),
        };
        for (var i = 0; i < 20000; i++)
        {
            var f = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1) * (0.01f + 50 * rng.NextSingle());
            var up = i % 4 == 0 ? Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)) : Vector3.UnitY;
            if (i % 3 == 0) f.Y *= 1e-4f;
            cases.Add((f, up));
        }
        foreach (var (f, up) in cases) SameBits(ThroughMatrix(f, up), MathUtil.LookRotation(f, up), f, up);
    }
}
