/*
 * Builds the demo's models from coloured boxes. Each shape creates a MeshBuilder, adds boxes in
 * model space with the ground at y = 0, and calls Build to turn the collected lists into a Mesh.
 * Faces hidden by neighbouring boxes are left out to save triangles. People are built as a set of
 * poses plus a rest pose, all pointing at one shared coarse mesh.
 */
using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Desktop.Demo;

/// <summary>Collects flat-shaded boxes into one indexed mesh.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours run in parallel: entry i of each describes vertex i. Indices
    /// are 16-bit, so one builder must stay within 65,536 vertices, or 16,384 faces.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color4> colors = new();
    private readonly List<ushort> indices = new();

    /// <summary>
    /// One bit per face, so sets combine by masking: NoTop is 63 - 4 = 59, and Sides is 1 + 2 + 16
    /// + 32 = 51.
    /// </summary>
    [Flags]
    public enum Faces
    {
        None = 0,
        PosX = 1,
        NegX = 2,
        PosY = 4,
        NegY = 8,
        PosZ = 16,
        NegZ = 32,
        All = 63,
        NoTop = All & ~PosY,
        NoBottom = All & ~NegY,
        Sides = PosX | NegX | PosZ | NegZ,
    }

    /// <summary>A box of half extents <paramref name="half"/> about the origin, then moved by <paramref name="transform"/>.</summary>
    public MeshBuilder Box(in Matrix4x4 transform, Vector3 half, Color4 color, Faces faces = Faces.All)
    {
        // Each face: outward normal n and in-plane axes u, v with u x v = n, so the quad winds counter-clockwise seen from outside.
        if (faces.HasFlag(Faces.PosX)) Quad(transform, half, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, color);
        if (faces.HasFlag(Faces.NegX)) Quad(transform, half, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, color);
        if (faces.HasFlag(Faces.PosY)) Quad(transform, half, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, color);
        if (faces.HasFlag(Faces.NegY)) Quad(transform, half, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, color);
        if (faces.HasFlag(Faces.PosZ)) Quad(transform, half, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, color);
        if (faces.HasFlag(Faces.NegZ)) Quad(transform, half, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, color);
        return this;
    }

    public MeshBuilder Box(Vector3 center, Vector3 half, Color4 color, Faces faces = Faces.All) =>
        Box(Matrix4x4.CreateTranslation(center), half, color, faces);

    /// <summary>
    /// Adds one face as four vertices of its own. Sharing corners with neighbouring faces would
    /// mean sharing normals, and the flat shading would be lost.
    /// </summary>
    private void Quad(in Matrix4x4 transform, Vector3 half, Vector3 n, Vector3 u, Vector3 v, Color4 color)
    {
        // The face's centre, with du and dv as half edges. For PosY and half (0.5, 0.2, 0.5) the
        // centre is (0, 0.2, 0) and the corners lie 0.5 away along z and x.
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        // Taken from the axis, not the scaled centre, so a box of zero thickness still gets a
        // normal. Using the transform directly is right for rotations and moves, which are what
        // the shapes here pass in.
        var normal = Vector3.Normalize(Vector3.TransformNormal(n, transform));
        // Read before the corners are added. With 8 vertices present the two triangles become 8,
        // 9, 10 and 8, 10, 11.
        var first = (ushort)positions.Count;
        foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            positions.Add(Vector3.Transform(c + du * su + dv * sv, transform));
            normals.Add(normal);
            colors.Add(color);
        }
        indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
    }

    /// <summary>An upward-facing rectangle on the ground plane at height <paramref name="y"/>.</summary>
    public MeshBuilder Ground(float x0, float z0, float x1, float z1, float y, Color4 color)
    {
        var center = new Vector3((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f);
        // Zero height puts the top face exactly at y. Pass x0 < x1 and z0 < z1: swapping one pair
        // makes one half extent negative and reverses the winding.
        var half = new Vector3((x1 - x0) * 0.5f, 0, (z1 - z0) * 0.5f);
        return Box(center, half, color, Faces.PosY);
    }

    /// <summary>
    /// ToArray copies, so adding more boxes afterwards does not alter a mesh already built.
    /// </summary>
    public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
}

/// <summary>The demo's low-poly people, buildings and ground, all built in code.</summary>
internal static class DemoMeshes
{
    public static readonly Color4 Skin = Color4.FromBytes(232, 190, 160);
    public static readonly Color4 Trousers = Color4.FromBytes(60, 66, 88);
    public static readonly Color4 Shoes = Color4.FromBytes(40, 36, 34);
    public static readonly Color4 Hair = Color4.FromBytes(70, 48, 34);

    public const int WalkPoses = 6;

    /// <summary>A walking person in <see cref="WalkPoses"/> key poses, each about 90 triangles, sharing one ~28-triangle stand-in.</summary>
    public static SkinnedMesh Person(string name, Color4 shirt)
    {
        var coarse = CoarsePerson(name, shirt);
        var poses = new Mesh[WalkPoses];
        // The six swings come out as 0.5, 1, 0.5, -0.5, -1 and -0.5, so none equals the rest
        // pose's 0.
        for (var k = 0; k < WalkPoses; k++)
        {
            // Offset by half a step so no two poses repeat.
            var swing = MathF.Sin(MathF.Tau * (k + 0.5f) / WalkPoses);
            poses[k] = PersonPose($"{name} walk {k}", shirt, swing);
            poses[k].Coarse = coarse;
        }
        var rest = PersonPose($"{name} rest", shirt, 0f);
        rest.Coarse = coarse;
        return new SkinnedMesh(name, rest).WithClip("Run", poses);
    }

    private static Mesh PersonPose(string name, Color4 shirt, float swing)
    {
        // Swing runs from -1 to 1, so a leg turns at most 0.55 radians, about 31.5 degrees, either
        // way.
        var angle = swing * 0.55f;
        // The body sinks as the legs spread, equally for both directions: 0.015 at half swing and
        // 0.03 at full swing.
        var bob = MathF.Abs(swing) * -0.03f;
        var b = new MeshBuilder();
        const float hip = 0.86f;
        foreach (var side in new[] { -1f, 1f })
        {
            var legAngle = angle * side;
            // System.Numerics applies these left to right: lower the box so its top sits at the
            // origin, turn it there, then lift it to the hip. Turning first would leave the pivot
            // away from the hip joint. At rest the leg spans 0.02 to 0.86.
            var leg = Matrix4x4.CreateTranslation(0, -0.42f, 0) * Matrix4x4.CreateRotationX(legAngle) * Matrix4x4.CreateTranslation(side * 0.11f, hip + bob, 0);
            b.Box(leg, new Vector3(0.09f, 0.42f, 0.1f), Trousers, MeshBuilder.Faces.NoTop);
            // Uses the leg's angle and hip pivot so the shoe stays on the foot. The 0.05 offset
            // makes it reach from z = -0.1 to 0.2, so the person faces +Z.
            var shoe = Matrix4x4.CreateTranslation(0, -0.8f, 0.05f) * Matrix4x4.CreateRotationX(legAngle) * Matrix4x4.CreateTranslation(side * 0.11f, hip + bob, 0);
            b.Box(shoe, new Vector3(0.1f, 0.05f, 0.15f), Shoes, MeshBuilder.Faces.NoBottom);
            // The negated angle swings each arm against the leg on its own side, pivoting at the
            // shoulder.
            var arm = Matrix4x4.CreateTranslation(0, -0.3f, 0) * Matrix4x4.CreateRotationX(-legAngle * 0.8f) * Matrix4x4.CreateTranslation(side * 0.27f, 1.42f + bob, 0);
            b.Box(arm, new Vector3(0.065f, 0.3f, 0.07f), shirt, MeshBuilder.Faces.NoTop);
        }
        b.Box(new Vector3(0, 1.15f + bob, 0), new Vector3(0.21f, 0.29f, 0.13f), shirt, MeshBuilder.Faces.NoBottom);
        b.Box(new Vector3(0, 1.58f + bob, 0.01f), new Vector3(0.12f, 0.13f, 0.12f), Skin);
        // The hair starts at 1.685, below the head's top at 1.71, so its missing bottom face
        // leaves no gap.
        b.Box(new Vector3(0, 1.72f + bob, -0.01f), new Vector3(0.13f, 0.035f, 0.13f), Hair, MeshBuilder.Faces.NoBottom);
        return b.Build(name);
    }

    private static Mesh CoarsePerson(string name, Color4 shirt)
    {
        var b = new MeshBuilder();
        // Both legs become one block, and the wider torso makes up a little for the absent arms.
        // Heights follow the rest pose, at 1.75 against 1.755, so a swap hardly changes a person's
        // size. The faces number 4 + 5 + 5 = 14, or 28 triangles.
        b.Box(new Vector3(0, 0.43f, 0), new Vector3(0.19f, 0.43f, 0.1f), Trousers, MeshBuilder.Faces.Sides);
        b.Box(new Vector3(0, 1.15f, 0), new Vector3(0.24f, 0.29f, 0.13f), shirt, MeshBuilder.Faces.NoBottom);
        b.Box(new Vector3(0, 1.6f, 0), new Vector3(0.12f, 0.15f, 0.12f), Skin, MeshBuilder.Faces.NoBottom);
        return b.Build($"{name} coarse");
    }

    /// <summary>A block of <paramref name="floors"/> storeys, 1 m square (scaled per building), windows as colour bands.</summary>
    public static Mesh Building(int floors)
    {
        const float storey = 3f;
        var wall = new Color4(0.95f, 0.95f, 0.95f);
        var glass = new Color4(0.42f, 0.5f, 0.6f);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.6f, 0.5f), wall, MeshBuilder.Faces.Sides);
        for (var f = 0; f < floors; f++)
        {
            // Each storey is 1.6 of glass under 1.4 of wall, which must add up to storey. Floor 0
            // has glass from 1.2 to 2.8 and wall to 4.2, where floor 1 starts.
            var y = 1.2f + f * storey;
            b.Box(new Vector3(0, y + 0.8f, 0), new Vector3(0.5f, 0.8f, 0.5f), glass, MeshBuilder.Faces.Sides);
            b.Box(new Vector3(0, y + 1.6f + 0.7f, 0), new Vector3(0.5f, 0.7f, 0.5f), wall, MeshBuilder.Faces.Sides);
        }
        // Three floors put the roof slab at 10.2; zero floors put it straight on the base at 1.2.
        var top = 1.2f + floors * storey;
        b.Box(new Vector3(0, top + 0.2f, 0), new Vector3(0.52f, 0.2f, 0.52f), new Color4(0.78f, 0.76f, 0.74f), MeshBuilder.Faces.NoBottom);
        return b.Build($"building {floors} floors");
    }

    public static Mesh Tree()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.9f, 0), new Vector3(0.15f, 0.9f, 0.15f), Color4.FromBytes(110, 80, 55), MeshBuilder.Faces.Sides);
        var leaf = Color4.FromBytes(92, 150, 78);
        b.Box(new Vector3(0, 2.6f, 0), new Vector3(1.1f, 0.9f, 1.1f), leaf);
        // Turned about its own axis before being lifted. Its bottom at 2.8 is buried in the lower
        // crown, which reaches 3.5, and its corners extend 1.06, within that crown's 1.1, so the
        // bottom face can go.
        b.Box(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 3.4f, 0), new Vector3(0.75f, 0.6f, 0.75f), Color4.Lerp(leaf, Color4.White, 0.12f), MeshBuilder.Faces.NoBottom);
        return b.Build("tree");
    }

    public static Mesh Fountain()
    {
        var b = new MeshBuilder();
        var stone = Color4.FromBytes(200, 196, 188);
        var water = Color4.FromBytes(110, 170, 215);
        for (var i = 0; i < 8; i++)
        {
            var turn = Matrix4x4.CreateRotationY(i * MathF.PI / 4);
            // Moving out before turning carries each wall around the centre; the other order would
            // pile all eight up at z = 3.2. An octagon of that radius needs a half side of about
            // 1.33, so 1.35 closes the corners.
            b.Box(Matrix4x4.CreateTranslation(0, 0.3f, 3.2f) * turn, new Vector3(1.35f, 0.3f, 0.25f), stone, MeshBuilder.Faces.NoBottom);
        }
        // Two squares 45 degrees apart make up the water, at height 0.22 below the 0.6 rim. They
        // share height, colour and normal, so the overlap shows no seam.
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(2.7f, 0.02f, 2.7f), water, MeshBuilder.Faces.PosY);
        b.Box(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0.2f, 0), new Vector3(2.7f, 0.02f, 2.7f), water, MeshBuilder.Faces.PosY);
        b.Box(new Vector3(0, 0.9f, 0), new Vector3(0.3f, 0.9f, 0.3f), stone, MeshBuilder.Faces.NoBottom);
        return b.Build("fountain");
    }
}
