using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;

namespace Piper.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_points_follow_the_parents_position_rotation_and_scale()
    {
        var rt = new Runtime();
        var parent = new GameObject(rt, "p");
        parent.transform.Position = new Vector3(10, 0, 0);
        parent.transform.Rotation = MathUtil.Euler(0, 90, 0); // +z turns to +x
        parent.transform.LocalScale = new Vector3(2);
        var child = new GameObject(rt, "c", parent);
        child.transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.transform.Position);
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.Position));
        Near(Vector3.UnitX, parent.transform.TransformDirection(Vector3.UnitZ));
        child.transform.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.transform.LocalPosition); // world -z is the parent's local +x
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_world_up()
    {
        var rt = new Runtime();
        var o = new GameObject(rt, "o");
        o.transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, o.transform.Forward);
        Near(Vector3.UnitY, o.transform.Up);
        var before = o.transform.Rotation;
        o.transform.LookAt(o.transform.Position);
        Assert.Equal(before, o.transform.Rotation);
    }

    [Fact]
    public void The_camera_projects_the_centre_to_the_middle_and_right_to_the_right()
    {
        var rt = new Runtime { ScreenWidth = 1000, ScreenHeight = 500 };
        var cam = new GameObject(rt, "cam") { tag = Camera.MainTag }.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main(rt));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Near(new Vector3(500, 250, 10), centre);
        Assert.True(cam.WorldToViewportPoint(new Vector3(3, 0, 10)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 3, 10)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10)).Z < 0);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(500, 250));
        Near(Vector3.UnitZ, dir);
        Near(Vector3.Zero, origin);
    }

    // The world values worked out afresh from the local ones, the way the parent walk does.
    private static Vector3 WalkedPosition(Transform t)
    {
        var p = t.LocalPosition;
        for (var a = t.Parent; a is not null; a = a.Parent)
            p = IsPlain(a) ? p + a.LocalPosition : Vector3.Transform(p * a.LocalScale, a.LocalRotation) + a.LocalPosition;
        return p;
    }

    private static Quaternion WalkedRotation(Transform t)
    {
        if (t.Parent is null) return t.LocalRotation;
        var parent = WalkedRotation(t.Parent);
        if (!IsIdentity(parent)) return Quaternion.Normalize(parent * t.LocalRotation);
        return IsIdentity(t.LocalRotation) ? t.LocalRotation : Quaternion.Normalize(t.LocalRotation);
    }

    private static bool IsIdentity(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0
        && BitConverter.SingleToInt32Bits(q.Z) == 0 && q.W == 1f;

    private static bool IsPlain(Transform t) => IsIdentity(t.LocalRotation) && t.LocalScale == Vector3.One;

    private static void SameBits(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                    && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
                    && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z),
            $"{what}: expected {expected}, got {actual}");

    private static void SameBits(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                    && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
                    && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z)
                    && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(actual.W),
            $"{what}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_world_values_match_the_parent_walk_bit_for_bit_through_every_kind_of_change(int seed)
    {
        // World values are kept between changes; any change to an object or one above it must
        // be seen. A seeded run of moves, turns, scalings and re-parentings over a small tree,
        // reading every world value (filling what is kept) between them.
        var rng = new Random(seed);
        var rt = new Runtime();
        var nodes = new List<GameObject>();
        for (var i = 0; i < 8; i++)
            nodes.Add(new GameObject(rt, "n" + i, i == 0 ? null : nodes[rng.Next(i)]));
        float R() => (rng.NextSingle() - 0.5f) * 20;
        for (var step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)].transform;
            switch (rng.Next(8))
            {
                case 0: t.LocalPosition = new Vector3(R(), R(), R()); break;
                case 1: t.Position = new Vector3(R(), R(), R()); break;
                case 2: t.LocalRotation = rng.Next(3) == 0 ? Quaternion.Identity : MathUtil.Euler(R() * 9, R() * 9, R() * 9); break;
                case 3: t.Rotation = MathUtil.Euler(R() * 9, R() * 9, R() * 9); break;
                case 4: t.LocalScale = rng.Next(2) == 0 ? Vector3.One : new Vector3(1 + rng.NextSingle(), 1, 2); break;
                case 5: t.LookAt(new Vector3(R(), R(), R())); break;
                case 6:
                    var p = nodes[rng.Next(nodes.Count)].transform;
                    var loops = false;
                    for (var a = p; a is not null; a = a.Parent) loops |= a == t;
                    if (!loops) t.SetParent(rng.Next(4) == 0 ? null : p, keepWorld: rng.Next(2) == 0);
                    break;
                default: break; // reads only
            }
            foreach (var n in nodes)
            {
                SameBits(WalkedPosition(n.transform), n.transform.Position, $"step {step} {n.name} position");
                SameBits(WalkedRotation(n.transform), n.transform.Rotation, $"step {step} {n.name} rotation");
            }
        }
    }

    [Fact]
    public void A_torn_down_child_still_follows_the_parent_it_was_under()
    {
        var rt = new Runtime();
        var parent = new GameObject(rt, "p");
        var child = new GameObject(rt, "c", parent);
        child.transform.LocalPosition = new Vector3(1, 0, 0);
        child.Destroy(); // torn down at once outside a frame
        _ = child.transform.Position;
        _ = child.transform.Rotation;
        parent.transform.Position = new Vector3(5, 0, 0);
        parent.transform.Rotation = MathUtil.Euler(0, 90, 0);
        SameBits(WalkedPosition(child.transform), child.transform.Position, "position");
        SameBits(WalkedRotation(child.transform), child.transform.Rotation, "rotation");
    }
}
