/*
 * Builds low-poly meshes for street props out of prisms, blobs, boxes and flat polygons. Each
 * public method checks any sizes it takes, then drives a fresh MeshBuilder: Paint sets the colour
 * for the shapes that follow, and Build turns them into a named mesh. The tree and the fountain
 * also build a simpler coarse mesh and pass it to Build along with the detailed one. Nothing is
 * cached here, so every call makes a new mesh; CityBuilder keeps the ones it places in Lazy
 * fields.
 */
#pragma warning disable RS0030 // built once from fixed seeds, outside any running game: the look never depends on a match

using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Game.Content.Art;

/// <summary>Street furniture and greenery, resting on y = 0 and centred on x and z; benches face +z.</summary>
public static class PropArt
{
    private static readonly Color4 Bark = Color4.FromBytes(112, 76, 50);
    private static readonly Color4 Wood = Color4.FromBytes(176, 120, 70);
    private static readonly Color4 Iron = Color4.FromBytes(52, 56, 62);
    private static readonly Color4 Stone = Color4.FromBytes(200, 196, 186);
    private static readonly Color4 Water = Color4.FromBytes(80, 160, 220);
    private static readonly Color4 Spray = Color4.FromBytes(190, 228, 250);
    private static readonly Color4 LampGlow = Color4.FromBytes(255, 236, 160);
    private static readonly Color4 LampPost = Color4.FromBytes(104, 116, 128);
    private static readonly Color4 ConeOrange = Color4.FromBytes(255, 110, 20);
    private static readonly Color4 Soil = Color4.FromBytes(88, 62, 42);

    /// <summary>
    /// One row of three shades per tree variant, indexed by the wrapped variant number. Planter
    /// borrows two shades from row 0, so changing that row recolours its greenery too.
    /// </summary>
    private static readonly Color4[][] Foliage =
    [
        [Color4.FromBytes(76, 160, 70), Color4.FromBytes(98, 180, 80), Color4.FromBytes(60, 140, 64)],
        [Color4.FromBytes(40, 120, 70), Color4.FromBytes(56, 140, 80), Color4.FromBytes(34, 104, 62)],
        [Color4.FromBytes(150, 190, 60), Color4.FromBytes(120, 176, 56), Color4.FromBytes(170, 200, 80)],
    ];

    /// <summary>
    /// Must keep step with the rows of Foliage and the cases in Tree: a fourth variant without a
    /// fourth row would index past the end, and without its own case would take the wide shape.
    /// </summary>
    public const int TreeVariants = 3;

    /// <summary>A trunk under two or three leafy blobs; variants differ in shade and shape.</summary>
    public static Mesh Tree(int variant = 0, float height = 4.5f)
    {
        // The finiteness test is needed for NaN, which would slip past the comparison because NaN
        // < 1 is false.
        if (!float.IsFinite(height) || height < 1f)
            throw new ArgumentOutOfRangeException(nameof(height), height, "a tree must be at least 1 unit tall");
        // The remainder keeps the sign of its left side in C#, so it is shifted and taken again:
        // -1 gives -1, then 2, and 4 gives 1.
        var v = ((variant % TreeVariants) + TreeVariants) % TreeVariants;
        // Scales widths as well as heights, so a taller tree is also broader. At the default 4.5
        // the factor is 1 and the round tree's top blob ends at 3.75 + 0.75 = 4.5; the other
        // shapes end near the asked height, not exactly on it.
        var k = height / 4.5f;
        var leaves = Foliage[v];
        var b = new MeshBuilder();
        b.Paint(Bark).Prism(Vector3.Zero, 6, 0.22f * k, 0.15f * k, 2.4f * k, bottomCap: false);
        switch (v)
        {
            case 0: // round
                b.Paint(leaves[0]).Blob(new Vector3(0, 3.0f * k, 0), new Vector3(1.35f, 1.1f, 1.35f) * k);
                b.Paint(leaves[1]).Blob(new Vector3(0.45f * k, 3.75f * k, 0.25f * k), new Vector3(0.85f, 0.75f, 0.85f) * k);
                b.Paint(leaves[2]).Blob(new Vector3(-0.55f * k, 3.45f * k, -0.35f * k), new Vector3(0.75f, 0.65f, 0.75f) * k);
                break;
            case 1: // tall and narrow
                b.Paint(leaves[0]).Blob(new Vector3(0, 2.7f * k, 0), new Vector3(0.95f, 1.0f, 0.95f) * k);
                b.Paint(leaves[1]).Blob(new Vector3(0, 3.75f * k, 0), new Vector3(0.7f, 0.8f, 0.7f) * k);
                break;
            default: // wide and low
                b.Paint(leaves[0]).Blob(new Vector3(-0.5f * k, 2.9f * k, 0), new Vector3(1.1f, 0.8f, 1.1f) * k);
                b.Paint(leaves[1]).Blob(new Vector3(0.6f * k, 3.0f * k, 0.2f * k), new Vector3(1.0f, 0.75f, 1.0f) * k);
                b.Paint(leaves[2]).Blob(new Vector3(0.05f * k, 3.55f * k, -0.2f * k), new Vector3(0.9f, 0.6f, 0.9f) * k);
                break;
        }
        var coarse = new MeshBuilder();
        // The trunk can go without a top cap because it ends at 2.4 inside the single blob, whose
        // underside is at 2.0, or 1.7 for the narrow variant (all times k).
        coarse.Paint(Bark).Prism(Vector3.Zero, 4, 0.2f * k, 0.15f * k, 2.4f * k, bottomCap: false, topCap: false, angle: MathF.PI / 4);
        coarse.Paint(leaves[0]).Blob(new Vector3(0, 3.2f * k, 0), v == 1 ? new Vector3(0.95f, 1.5f, 0.95f) * k : new Vector3(1.4f, 1.2f, 1.4f) * k);
        coarse.Ground();
        b.Ground();
        return b.Build($"Tree.{v}", coarse.Build($"Tree.{v}.coarse"));
    }

    /// <summary>A park bench two units long: slatted seat and back on two iron frames.</summary>
    public static Mesh Bench()
    {
        var b = new MeshBuilder();
        const float half = 1.0f;
        // Tilts by 0.18 radians, about 10 degrees, around a line at seat height, so what lies
        // above the seat leans towards -z, away from the sitter, while its foot stays on the
        // frame.
        var recline = Matrix4x4.CreateRotationX(-0.18f, new Vector3(0, 0.42f, -0.18f));
        foreach (var x in new[] { -half + 0.2f, half - 0.2f })
        {
            b.Paint(Iron);
            b.Box(new Vector3(x - 0.04f, 0, 0.12f), new Vector3(x + 0.04f, 0.42f, 0.2f), BoxFaces.NoBottom);
            b.Box(new Vector3(x - 0.04f, 0, -0.22f), new Vector3(x + 0.04f, 0.42f, -0.14f), BoxFaces.Sides);
            b.Box(new Vector3(x - 0.04f, 0.38f, -0.22f), new Vector3(x + 0.04f, 0.42f, 0.2f), BoxFaces.Sides | BoxFaces.Bottom);
            // The tilt applies to shapes added before the using ends; the legs and rail above stay
            // upright.
            using (b.Push(recline))
                b.Box(new Vector3(x - 0.04f, 0.42f, -0.26f), new Vector3(x + 0.04f, 0.9f, -0.18f), BoxFaces.NoBottom);
        }
        b.Paint(Wood);
        // The two seat slats rest on the frames at 0.42 and leave a gap of 0.04 between them.
        b.Box(new Vector3(-half, 0.42f, 0.04f), new Vector3(half, 0.47f, 0.26f), BoxFaces.All);
        b.Box(new Vector3(-half, 0.42f, -0.22f), new Vector3(half, 0.47f, 0.0f), BoxFaces.All);
        // The back slats sit in front of the uprights, where someone sitting would lean on them.
        using (b.Push(recline))
        {
            // Same tilt as the uprights, so the slats stay flush with them: their rear face and
            // the uprights' front face share z = -0.18 before turning.
            b.Box(new Vector3(-half, 0.58f, -0.18f), new Vector3(half, 0.7f, -0.12f), BoxFaces.All);
            b.Box(new Vector3(-half, 0.76f, -0.18f), new Vector3(half, 0.88f, -0.12f), BoxFaces.All);
        }
        return b.Build("Bench");
    }

    /// <summary>
    /// A short slate-grey post with a globe lamp on top. Seen from the follow camera a tall dark
    /// pole reads as a long black stroke across the street; a short post under a bright globe
    /// reads as a lamp from any side and from above.
    /// </summary>
    public static Mesh StreetLamp(float height = 3f)
    {
        if (!float.IsFinite(height) || height < 2f)
            throw new ArgumentOutOfRangeException(nameof(height), height, "a lamp post must be at least 2 units tall");
        const float globe = 0.24f;
        var b = new MeshBuilder();
        b.Paint(LampPost);
        b.Prism(Vector3.Zero, 6, 0.16f, 0.12f, 0.3f, bottomCap: false);
        // Worked out from the top down, leaving room for the 0.12 cap and the globe. At height 3
        // it is 3 - 0.12 - 0.48 = 2.4. The foot, globe and cap keep their size, so only the post
        // between them stretches.
        var collar = height - 0.12f - 2 * globe;
        b.Prism(new Vector3(0, 0.3f, 0), 6, 0.085f, 0.065f, collar - 0.3f, bottomCap: false, topCap: false);
        b.Prism(new Vector3(0, collar, 0), 6, 0.07f, 0.13f, 0.08f, bottomCap: false);
        // Raised by 0.04 so the globe sinks slightly into both neighbours: at height 3 it spans
        // 2.44 to 2.92, while the collar ends at 2.48 and the cap starts at 2.88.
        b.Paint(LampGlow).Blob(new Vector3(0, collar + 0.04f + globe, 0), new Vector3(globe, globe, globe));
        b.Paint(LampPost).Prism(new Vector3(0, height - 0.12f, 0), 6, 0.15f, 0.02f, 0.12f);
        return b.Build("StreetLamp");
    }

    /// <summary>An octagonal basin with a two-tier centrepiece and a plume of spray.</summary>
    public static Mesh Fountain(float radius = 2.5f)
    {
        if (!float.IsFinite(radius) || radius < 1f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a fountain needs a radius of at least 1");
        var b = new MeshBuilder();
        const float wallH = 0.55f, rim = 0.3f;
        // Half of one side's turn, so flat sides rather than corners face the x and z axes. The
        // walls, rims and water share it; otherwise their corners would not line up.
        var angle = MathF.PI / 8;
        b.Paint(Stone);
        b.Prism(Vector3.Zero, 8, radius, radius, wallH, bottomCap: false, topCap: false, angle: angle);
        b.Ring(new Vector3(0, wallH, 0), 8, radius, radius - rim, angle);
        // The inner wall faces the centre and starts at 0.3, below the water at 0.4, so no gap
        // shows at the waterline. It is darkened a little to set it off from the rim.
        b.Paint(Color4.Lerp(Stone, Color4.Black, 0.12f)).Prism(new Vector3(0, 0.3f, 0), 8, radius - rim, radius - rim, wallH - 0.3f, angle: angle, inward: true);
        b.Paint(Water).Polygon(Octagon(new Vector3(0, 0.4f, 0), radius - rim, angle), Water);
        b.Paint(Stone);
        b.Prism(new Vector3(0, 0.4f, 0), 6, 0.32f, 0.24f, 0.9f, bottomCap: false, topCap: false);
        // The bowl widens from 0.25 to 0.85 between 1.3 and 1.6. Its water at 1.55 has radius 0.7,
        // inside the bowl's 0.75 at that height. The centrepiece does not scale with the radius.
        b.Prism(new Vector3(0, 1.3f, 0), 8, 0.25f, 0.85f, 0.3f, topCap: false, angle: angle);
        b.Ring(new Vector3(0, 1.6f, 0), 8, 0.85f, 0.7f, angle);
        b.Paint(Water).Polygon(Octagon(new Vector3(0, 1.55f, 0), 0.7f, angle), Water);
        // Reaches from 1.5 to 2.5, so its lower tip is hidden under the upper water.
        b.Paint(Spray).Blob(new Vector3(0, 2.0f, 0), new Vector3(0.22f, 0.5f, 0.22f));
        var coarse = new MeshBuilder();
        // Here the basin is one prism with a water-coloured top at wall height, in place of the
        // rim, inner wall and sunken water.
        coarse.Paint(Stone).Prism(Vector3.Zero, 8, radius, radius, wallH, bottomCap: false, angle: angle, top: Water);
        coarse.Paint(Stone).Prism(new Vector3(0, wallH, 0), 4, 0.3f, 0.6f, 1.1f, bottomCap: false, angle: MathF.PI / 4, top: Water);
        return b.Build("Fountain", coarse.Build("Fountain.coarse"));
    }

    /// <summary>
    /// The radius runs to the corners; the flat sides lie nearer the centre, at about 0.92 of it,
    /// so 2.31 for a radius of 2.5.
    /// </summary>
    private static Vector3[] Octagon(Vector3 centre, float r, float angle)
    {
        var p = new Vector3[8];
        // Counter-clockwise seen from above, so the face points up.
        for (var i = 0; i < 8; i++)
        {
            var a = angle - i * MathF.Tau / 8;
            p[i] = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * r;
        }
        return p;
    }

    /// <summary>A concrete trough of soil with a bush and a few flowers.</summary>
    public static Mesh Planter(float width = 1.6f, float depth = 0.8f, int seed = 0)
    {
        if (!float.IsFinite(width) || !float.IsFinite(depth) || width < 0.5f || depth < 0.5f)
            throw new ArgumentOutOfRangeException(nameof(width), $"a planter must be at least 0.5 by 0.5, not {width} by {depth}");
        var b = new MeshBuilder();
        float hw = width / 2, hd = depth / 2;
        const float h = 0.5f, lip = 0.08f;
        b.Paint(Stone).Box(new Vector3(-hw, 0, -hd), new Vector3(hw, h, hd), BoxFaces.Sides);
        b.Paint(Stone);
        // Four quads form the lip, each joining an outer edge to the inner one. They meet along
        // the corner diagonals, so they neither overlap nor leave gaps, and all wind the same way
        // to face up.
        b.Quad(new(-hw, h, hd), new(hw, h, hd), new(hw - lip, h, hd - lip), new(-hw + lip, h, hd - lip));
        b.Quad(new(hw, h, -hd), new(-hw, h, -hd), new(-hw + lip, h, -hd + lip), new(hw - lip, h, -hd + lip));
        b.Quad(new(-hw, h, -hd), new(-hw, h, hd), new(-hw + lip, h, hd - lip), new(-hw + lip, h, -hd + lip));
        b.Quad(new(hw, h, hd), new(hw, h, -hd), new(hw - lip, h, -hd + lip), new(hw - lip, h, hd - lip));
        b.Paint(Soil).FlatRect(-hw + lip, -hd + lip, hw - lip, hd - lip, h - 0.01f);
        // The same seed and size give the same flowers. Each flower draws x, z and then petal
        // colour, so adding or reordering a draw changes every planter.
        var rnd = new Random(seed);
        // The bush covers -0.8 to 0.1 of the half width, and the flowers start at 0.1, so the two
        // share the trough side by side.
        b.Paint(Foliage[0][1]).Blob(new Vector3(-hw * 0.35f, h + 0.18f, 0), new Vector3(hw * 0.45f, 0.32f, hd * 0.7f));
        Color4[] petals = [Color4.FromBytes(250, 90, 130), Color4.FromBytes(255, 210, 60), Color4.FromBytes(250, 250, 250), Color4.FromBytes(170, 90, 220)];
        // About two flowers per unit of width, rounded down: 1.6 gives 3, and the narrowest, 0.5,
        // is lifted from 1 to 2.
        var flowers = Math.Max(2, (int)(width * 2));
        for (var i = 0; i < flowers; i++)
        {
            var x = hw * (0.1f + 0.8f * (float)rnd.NextDouble());
            // Keeps flower centres 0.06 inside the lip: a depth of 0.8 gives a spread of 0.52, or
            // 0.26 either way. The smallest allowed depth still leaves 0.22.
            var z = (float)(rnd.NextDouble() - 0.5) * (depth - 2 * lip - 0.12f);
            // The stem starts level with the soil, 0.01 below the lip.
            b.Paint(Foliage[0][2]).Box(new Vector3(x - 0.015f, h - 0.01f, z - 0.015f), new Vector3(x + 0.015f, h + 0.15f, z + 0.015f), BoxFaces.Sides);
            b.Paint(petals[rnd.Next(petals.Length)]).BoxOn(new Vector3(x, h + 0.15f, z), new Vector3(0.14f, 0.08f, 0.14f), BoxFaces.NoBottom);
        }
        return b.Build("Planter");
    }

    /// <summary>A road cone with a reflective band, on a square foot.</summary>
    public static Mesh TrafficCone()
    {
        var b = new MeshBuilder();
        b.Paint(ConeOrange).Box(new Vector3(-0.2f, 0, -0.2f), new Vector3(0.2f, 0.04f, 0.2f), BoxFaces.NoBottom);
        // Three open sections are stacked, each starting at the height and radius where the last
        // one ended: 0.3 and 0.1, then 0.44 and 0.074. Change one and its neighbour must follow,
        // or the cone shows a step or a hole. The tip ends at 0.7 and alone keeps its top cap.
        b.Prism(new Vector3(0, 0.04f, 0), 8, 0.15f, 0.1f, 0.26f, bottomCap: false, topCap: false);
        b.Paint(Color4.FromBytes(245, 245, 245)).Prism(new Vector3(0, 0.3f, 0), 8, 0.1f, 0.074f, 0.14f, bottomCap: false, topCap: false);
        b.Paint(ConeOrange).Prism(new Vector3(0, 0.44f, 0), 8, 0.074f, 0.025f, 0.26f, bottomCap: false);
        return b.Build("TrafficCone");
    }
}
