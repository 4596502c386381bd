/*
 * Checks how transforms combine through a tree of objects, and how the camera maps world points to
 * the screen and back. The first tests compare against hand-worked numbers within a tolerance. The
 * later ones demand bit-equal results: WalkedPosition and WalkedRotation recompute the world
 * values from local ones alone, and SameBits compares them with what the transform returns. A
 * world value that was kept when it should have been dropped therefore shows up as a mismatch.
 * Those tests depend on the order of reads and changes, because a read before a change gives the
 * transform something to keep.
 */
using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;

namespace Piper.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// The comparison is strict, so a gap of exactly tol fails; the default allows for float
    /// rounding in turns and projections, not for a wrong formula.
    /// </summary>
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
        // Scale comes first, then the turn, then the offset: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0), and adding (10, 0, 0) gives 12 on x. The next check takes the same steps
        // backwards.
        Near(new Vector3(12, 0, 0), child.transform.Position);
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.Position));
        // A direction takes the turn but neither the offset nor the scale: the result has length 1
        // although the parent's scale is 2.
        Near(Vector3.UnitX, parent.transform.TransformDirection(Vector3.UnitZ));
        child.transform.Position = new Vector3(10, 0, -4);
        // Setting a world position must solve for the local one: the offset from the parent is (0,
        // 0, -4), turning back makes it (4, 0, 0), and halving for the scale gives 2.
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
        // Looking at its own position gives a zero-length direction with no heading in it, so the
        // rotation must stay exactly as it was.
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
        // With the camera unturned at the origin, a point straight ahead lands at half of 1000 by
        // 500, and z carries the distance of 10 in front of the camera.
        Near(new Vector3(500, 250, 10), centre);
        Assert.True(cam.WorldToViewportPoint(new Vector3(3, 0, 10)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 3, 10)).Y > 0.5f);
        // A point behind the camera is reported by a negative z; x and y alone would not tell it
        // from one in front.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10)).Z < 0);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(500, 250));
        Near(Vector3.UnitZ, dir);
        Near(Vector3.Zero, origin);
    }

    // The world values worked out afresh from the local ones, the way the parent walk does.
    private static Vector3 WalkedPosition(Transform t)
    {
        // Climbs from the object's own local position to the root, applying scale, then rotation,
        // then offset at each ancestor. A plain ancestor adds its offset alone: running the point
        // through an identity rotation could turn -0 into +0 and break the bit comparison.
        var p = t.LocalPosition;
        for (var a = t.Parent; a is not null; a = a.Parent)
            p = IsPlain(a) ? p + a.LocalPosition : Vector3.Transform(p * a.LocalScale, a.LocalRotation) + a.LocalPosition;
        return p;
    }

    /// <summary>
    /// Recurses to the root first, then multiplies on the way back down. Where it normalizes
    /// matters, since each normalization rounds: a root's rotation comes back untouched, an
    /// identity under an identity parent stays untouched, and other results are normalized at each
    /// level.
    /// </summary>
    private static Quaternion WalkedRotation(Transform t)
    {
        if (t.Parent is null) return t.LocalRotation;
        var parent = WalkedRotation(t.Parent);
        if (!IsIdentity(parent)) return Quaternion.Normalize(parent * t.LocalRotation);
        return IsIdentity(t.LocalRotation) ? t.LocalRotation : Quaternion.Normalize(t.LocalRotation);
    }

    /// <summary>
    /// The bit test on X, Y and Z accepts +0 and rejects -0, which == would treat as equal. A
    /// quaternion with a negative zero therefore takes the full multiplication path.
    /// </summary>
    private static bool IsIdentity(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0
        && BitConverter.SingleToInt32Bits(q.Z) == 0 && q.W == 1f;

    private static bool IsPlain(Transform t) => IsIdentity(t.LocalRotation) && t.LocalScale == Vector3.One;

    /// <summary>
    /// Comparing bits separates +0 from -0, which float equality does not, and lets no rounding
    /// difference through, however small.
    /// </summary>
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
    public void Kept_world_values_and_late_turns_match_the_plain_working_bit_for_bit(int seed)
    {
        // World values are kept between changes and a look's turn is worked out when first read;
        // any change to an object or one above it must be seen, whenever the values are read.
        // Two copies of a small tree take the same seeded run of moves, turns, scalings and
        // re-parentings; the plain copy turns through the rotation setter at once. Reading is
        // random, so unread turns and kept values live through later changes.
        var rng = new Random(seed);
        var rt = new Runtime();
        var lazy = new List<GameObject>();
        var plain = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            // A parent is drawn from the objects already made, so the starting tree has one root
            // and no loops. Both copies use the same index and so have the same shape.
            var parent = i == 0 ? -1 : rng.Next(i);
            lazy.Add(new GameObject(rt, "n" + i, parent < 0 ? null : lazy[parent]));
            plain.Add(new GameObject(rt, "m" + i, parent < 0 ? null : plain[parent]));
        }
        // Gives -10 up to 10; the rotation cases multiply by 9 to reach angles from -90 to 90
        // degrees.
        float R() => (rng.NextSingle() - 0.5f) * 20;
        for (var step = 0; step < 4000; step++)
        {
            // The same index picks the matching object in both copies, and each random value is
            // drawn once and given to both. Drawing separately for t and u would make the trees
            // drift apart.
            var k = rng.Next(lazy.Count);
            var (t, u) = (lazy[k].transform, plain[k].transform);
            switch (rng.Next(8))
            {
                case 0:
                    // At the origin, +0 or -0, often: objects there are walked through more cheaply.
                    var lp = rng.Next(3) == 0 ? new Vector3(rng.Next(2) == 0 ? 0f : -0f, 0, rng.Next(2) == 0 ? 0f : -0f) : new Vector3(R(), R(), R());
                    t.LocalPosition = lp;
                    u.LocalPosition = lp;
                    break;
                case 1:
                    var wp = rng.Next(4) == 0 ? new Vector3(-0f, R(), -0f) : new Vector3(R(), R(), R());
                    t.Position = wp;
                    u.Position = wp;
                    break;
                case 2:
                    var lr = rng.Next(3) == 0 ? Quaternion.Identity : MathUtil.Euler(R() * 9, R() * 9, R() * 9);
                    t.LocalRotation = lr;
                    u.LocalRotation = lr;
                    break;
                case 3:
                    var wr = MathUtil.Euler(R() * 9, R() * 9, R() * 9);
                    t.Rotation = wr;
                    u.Rotation = wr;
                    break;
                case 4:
                    var sc = rng.Next(2) == 0 ? Vector3.One : new Vector3(1 + rng.NextSingle(), 1, 2);
                    t.LocalScale = sc;
                    u.LocalScale = sc;
                    break;
                case 5:
                case 6:
                    // One look in five aims at the object's own position, to cover the case in
                    // which no turn may happen. The position is read from the plain copy, so the
                    // lazy one is not made to work out its value early.
                    var target = rng.Next(5) == 0 ? u.Position : new Vector3(R(), R(), R());
                    var up = rng.Next(3) == 0 ? Vector3.UnitZ : Vector3.UnitY;
                    t.LookAt(target, up);
                    var dir = target - u.Position;
                    // The squared limit of 1e-12 is a distance of 1e-6; for a shorter direction
                    // the plain copy keeps its rotation, and LookAt has to leave the other copy
                    // alone too.
                    if (dir.LengthSquared() >= 1e-12f) u.Rotation = MathUtil.LookRotation(dir, up);
                    break;
                default:
                    var p = rng.Next(lazy.Count);
                    var loops = false;
                    // Walks from the proposed parent to the root. Meeting t on the way, or t being
                    // the proposed parent itself, would make the tree a loop, and the parent walks
                    // would then never end.
                    for (var a = lazy[p].transform; a is not null; a = a.Parent) loops |= a == t;
                    // Leaves the switch and not the step, so the comparison below may still run.
                    if (loops) break;
                    var (root, keep) = (rng.Next(4) == 0, rng.Next(2) == 0);
                    t.SetParent(root ? null : lazy[p].transform, keep);
                    u.SetParent(root ? null : plain[p].transform, keep);
                    break;
            }
            // Two steps in three skip the comparison, which leaves several changes piled up on
            // values nobody has read.
            if (rng.Next(3) != 0) continue;
            // The shuffle varies whether a parent or its child is read first, since a read may
            // fill in values kept further up the tree.
            foreach (var i in Enumerable.Range(0, lazy.Count).OrderBy(_ => rng.Next()))
            {
                var (a, b) = (lazy[i].transform, plain[i].transform);
                var what = $"step {step} n{i}";
                // Expected values come from the plain copy's local values through the walk, not
                // from its own world properties, so an error shared by both copies' kept values
                // cannot hide.
                SameBits(WalkedPosition(b), a.Position, what + " position");
                SameBits(WalkedRotation(b), a.Rotation, what + " rotation");
                SameBits(b.LocalRotation, a.LocalRotation, what + " local rotation");
            }
        }
    }

    [Theory]
    [InlineData("set under anchors", "move")]
    [InlineData("set under anchors", "turn")]
    [InlineData("set under anchors", "scale")]
    [InlineData("set under anchors", "look")]
    [InlineData("read", "move")]
    [InlineData("read", "look")]
    [InlineData("read rotation", "turn")]
    [InlineData("read rotation", "look")]
    [InlineData("anchor read by a torn-down sibling", "move")]
    public void A_value_kept_below_hears_of_a_change_two_levels_up(string kept, string change)
    {
        // People stand two levels under plain objects at the origin and keep their own world
        // values; the levels in between may never be read, yet a change at the top must reach them.
        var rt = new Runtime();
        var top = new GameObject(rt, "top");
        var middle = new GameObject(rt, "middle", top);
        var person = new GameObject(rt, "person", middle);
        var mesh = new GameObject(rt, "mesh", person);
        mesh.transform.LocalPosition = new Vector3(0, 1, 0);
        person.transform.LocalRotation = MathUtil.Euler(0, 30, 0);
        switch (kept)
        {
            case "set under anchors":
                // Writes a world position without reading one first. When top is then doubled in
                // scale, (3, 0, 4) must become (6, 0, 8), and the mesh one unit above must come
                // out at (6, 2, 8).
                person.transform.Position = new Vector3(3, 0, 4);
                break;
            case "read":
                _ = mesh.transform.Position;
                break;
            case "read rotation":
                _ = mesh.transform.Rotation;
                break;
            default:
                var gone = new GameObject(rt, "gone", middle);
                gone.Destroy();
                _ = gone.transform.Position; // keeps the middle's anchor, but nothing of its own
                break;
        }
        // The change touches top alone; nothing is called on middle, person or mesh that could
        // refresh them directly.
        switch (change)
        {
            case "move": top.transform.LocalPosition = new Vector3(10, 0, 0); break;
            case "turn": top.transform.LocalRotation = MathUtil.Euler(0, 90, 0); break;
            case "scale": top.transform.LocalScale = new Vector3(2, 2, 2); break;
            default: top.transform.LookAt(new Vector3(1, 0, 1)); break;
        }
        // The expected values are walked from the local ones after the change, so a world value
        // left over from before it cannot match.
        foreach (var t in new[] { person.transform, mesh.transform })
        {
            SameBits(WalkedPosition(t), t.Position, $"{t.gameObject.name} position");
            SameBits(WalkedRotation(t), t.Rotation, $"{t.gameObject.name} rotation");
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
        // These reads come before the parent changes so that a value kept from now would be out of
        // date below. Afterwards the child's offset of (1, 0, 0) turns to (0, 0, -1), which puts
        // it near (5, 0, -1).
        _ = child.transform.Position;
        _ = child.transform.Rotation;
        parent.transform.Position = new Vector3(5, 0, 0);
        parent.transform.Rotation = MathUtil.Euler(0, 90, 0);
        SameBits(WalkedPosition(child.transform), child.transform.Position, "position");
        SameBits(WalkedRotation(child.transform), child.transform.Rotation, "rotation");
    }
}
