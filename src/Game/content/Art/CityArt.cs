#pragma warning disable RS0030 // built once from fixed seeds, outside any running game: the look never depends on a match

using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Game.Content.Art;

public enum BuildingStyle { Office, House, Shop }

/// <summary>
/// Buildings and ground tiles, centred on x and z and resting on y = 0. A building's front,
/// with its door, faces +z; a road runs along z.
/// </summary>
public static class CityArt
{
    public const float StoreyHeight = 3f;

    // Ground colours are as they should look in full sun: the light sums to about 1 on flat ground.
    // Dark road, light grey walks with a bright kerb line, warm stone for squares, a mid green lawn.
    public static readonly Color4 Asphalt = Color4.FromBytes(66, 70, 80);
    public static readonly Color4 Marking = Color4.FromBytes(236, 236, 228);
    public static readonly Color4 CentreLine = Color4.FromBytes(246, 204, 64);
    public static readonly Color4 Paving = Color4.FromBytes(184, 186, 186);
    public static readonly Color4 Kerb = Color4.FromBytes(112, 114, 118);
    public static readonly Color4 KerbStone = Color4.FromBytes(226, 226, 220);
    public static readonly Color4 SquareStone = Color4.FromBytes(214, 196, 166);
    public static readonly Color4 Lawn = Color4.FromBytes(98, 162, 70);

    private static readonly Color4 OfficeGlass = Color4.FromBytes(70, 110, 150);
    private static readonly Color4 HomeGlass = Color4.FromBytes(80, 110, 140);
    private static readonly Color4 Frame = Color4.FromBytes(246, 244, 236);
    private static readonly Color4 Door = Color4.FromBytes(120, 70, 40);
    private static readonly Color4 Concrete = Color4.FromBytes(170, 168, 162);
    private static readonly Color4[] RoofTiles =
    [
        Color4.FromBytes(184, 80, 58), Color4.FromBytes(86, 96, 118), Color4.FromBytes(130, 86, 60), Color4.FromBytes(80, 120, 90),
    ];
    private static readonly Color4[] Awnings =
    [
        Color4.FromBytes(220, 50, 50), Color4.FromBytes(40, 150, 90), Color4.FromBytes(40, 110, 200), Color4.FromBytes(250, 150, 30),
        Color4.FromBytes(160, 70, 180),
    ];

    private static void RequireSize(float value, float min, string name)
    {
        if (!float.IsFinite(value) || value < min)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least {min}");
    }

    private static Color4 Shade(Color4 c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    // ---------------------------------------------------------------- buildings

    /// <summary>
    /// A building <paramref name="width"/> (x) by <paramref name="depth"/> (z), <paramref name="height"/> tall
    /// to the top of its roof. <paramref name="seed"/> picks the details (roof colour, awning, chimney side)
    /// so two blocks of the same size need not look alike.
    /// </summary>
    public static Mesh Building(float width, float depth, float height, Color4 wall, BuildingStyle style, int seed = 0)
    {
        RequireSize(width, 2f, nameof(width));
        RequireSize(depth, 2f, nameof(depth));
        RequireSize(height, 3f, nameof(height));
        if (!Enum.IsDefined(style)) throw new ArgumentOutOfRangeException(nameof(style), style, "no such building style");
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        var name = $"{style}.{width:0.#}x{depth:0.#}x{height:0.#}";
        try
        {
            switch (style)
            {
                case BuildingStyle.House: House(b, width, depth, height, wall, rnd); break;
                case BuildingStyle.Shop: Shop(b, width, depth, height, wall, rnd); break;
                default: Office(b, width, depth, height, wall, rnd); break;
            }
        }
        catch (InvalidOperationException e)
        {
            throw new ArgumentOutOfRangeException(nameof(height),
                $"a {width} x {depth} x {height} {style} has too many windows for one mesh; split it into smaller blocks ({e.Message})");
        }
        return b.Build(name, CoarseBuilding(name + ".coarse", width, depth, height, wall, style, seed));
    }

    /// <summary>One outside wall: bottom-left corner seen from outside, the direction to its right, its outward normal, its length.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
    private readonly record struct Face(Vector3 origin, Vector3 right, Vector3 normal, float length)
    {
        public Vector3 At(float along, float y, float outward = 0f) => origin + right * along + new Vector3(0, y, 0) + normal * outward;
    }

    private static Face[] Faces(float w, float d) =>
    [
        new(new Vector3(-w / 2, 0, d / 2), Vector3.UnitX, Vector3.UnitZ, w),    // front
        new(new Vector3(w / 2, 0, d / 2), -Vector3.UnitZ, Vector3.UnitX, d),    // right
        new(new Vector3(w / 2, 0, -d / 2), -Vector3.UnitX, -Vector3.UnitZ, w),  // back
        new(new Vector3(-w / 2, 0, -d / 2), Vector3.UnitZ, -Vector3.UnitX, d),  // left
    ];

    /// <summary>A rectangle flat on a wall, <paramref name="outward"/> off it.</summary>
    private static void WallRect(MeshBuilder b, Face f, float x0, float y0, float x1, float y1, float outward, Color4 c) =>
        b.Quad(f.At(x0, y0, outward), f.At(x1, y0, outward), f.At(x1, y1, outward), f.At(x0, y1, outward), c);

    /// <summary>
    /// A window: dark glass in a lighter frame with a sill sticking out below. The sill's shadow line
    /// is what makes a flat quad read as set into the wall.
    /// </summary>
    private static void Window(MeshBuilder b, Face f, float centre, float y0, float w, float h, Color4 glass, Color4 frame, bool framed)
    {
        var x0 = centre - w / 2;
        var x1 = centre + w / 2;
        if (framed) WallRect(b, f, x0 - 0.1f, y0 - 0.02f, x1 + 0.1f, y0 + h + 0.1f, 0.015f, frame);
        WallRect(b, f, x0, y0, x1, y0 + h, 0.03f, glass);
        // Sill: its top and its front edge.
        b.Quad(f.At(x0 - 0.12f, y0, 0f), f.At(x0 - 0.12f, y0, 0.14f), f.At(x1 + 0.12f, y0, 0.14f), f.At(x1 + 0.12f, y0, 0f), frame);
        WallRect(b, f, x0 - 0.12f, y0 - 0.08f, x1 + 0.12f, y0, 0.14f, Shade(frame, 0.85f));
    }

    /// <summary>Evenly spaced window columns for a wall of the given length.</summary>
    private static int Columns(float length, float spacing) => Math.Max(1, (int)MathF.Floor(length / spacing));

    private static void Parapet(MeshBuilder b, float w, float d, float y, Color4 c)
    {
        const float t = 0.3f, h = 0.45f;
        b.Paint(c);
        b.Box(new Vector3(-w / 2, y, d / 2 - t), new Vector3(w / 2, y + h, d / 2), BoxFaces.NoBottom);
        b.Box(new Vector3(-w / 2, y, -d / 2), new Vector3(w / 2, y + h, -d / 2 + t), BoxFaces.NoBottom);
        b.Box(new Vector3(-w / 2, y, -d / 2 + t), new Vector3(-w / 2 + t, y + h, d / 2 - t), BoxFaces.Top | BoxFaces.Left | BoxFaces.Right);
        b.Box(new Vector3(w / 2 - t, y, -d / 2 + t), new Vector3(w / 2, y + h, d / 2 - t), BoxFaces.Top | BoxFaces.Left | BoxFaces.Right);
    }

    private static void Office(MeshBuilder b, float w, float d, float h, Color4 wall, Random rnd)
    {
        var roof = Shade(wall, 0.62f);
        b.Paint(wall).Box(new Vector3(-w / 2, 0, -d / 2), new Vector3(w / 2, h, d / 2), BoxFaces.NoBottom, roof);
        Parapet(b, w + 0.02f, d + 0.02f, h, Shade(wall, 0.8f));
        var storeys = Math.Max(1, (int)MathF.Floor((h - 0.6f) / StoreyHeight));
        var faces = Faces(w, d);
        for (var fi = 0; fi < faces.Length; fi++)
        {
            var f = faces[fi];
            var cols = Columns(f.length, 2.6f);
            var spacing = f.length / cols;
            var doorCol = fi == 0 ? cols / 2 : -1;
            for (var s = 0; s < storeys; s++)
                for (var c = 0; c < cols; c++)
                {
                    var centre = (c + 0.5f) * spacing;
                    if (s == 0 && c == doorCol) continue;
                    var lobby = s == 0 && fi == 0;
                    Window(b, f, centre, s * StoreyHeight + (lobby ? 0.4f : 0.9f), MathF.Min(1.6f, spacing * 0.62f), lobby ? 2.2f : 1.7f,
                        OfficeGlass, Shade(wall, 1.15f), framed: false);
                }
            // A band between the ground floor and the rest, as on most office blocks.
            if (storeys > 1) WallRect(b, f, 0, StoreyHeight - 0.25f, f.length, StoreyHeight - 0.05f, 0.02f, Shade(wall, 0.8f));
            if (doorCol >= 0)
            {
                var centre = (doorCol + 0.5f) * spacing;
                var dw = MathF.Min(2.0f, spacing * 0.8f);
                WallRect(b, f, centre - dw / 2 - 0.12f, 0, centre + dw / 2 + 0.12f, 2.62f, 0.015f, Shade(wall, 0.55f));
                WallRect(b, f, centre - dw / 2, 0, centre - 0.03f, 2.5f, 0.03f, OfficeGlass);
                WallRect(b, f, centre + 0.03f, 0, centre + dw / 2, 2.5f, 0.03f, OfficeGlass);
            }
        }
        // Plant room on the roof of anything big enough to walk on.
        if (w >= 6 && d >= 6)
        {
            var size = new Vector3(MathF.Min(3f, w * 0.3f), 1.2f, MathF.Min(2.5f, d * 0.3f));
            var x = (float)(rnd.NextDouble() - 0.5) * (w - size.X - 1.2f);
            var z = (float)(rnd.NextDouble() - 0.5) * (d - size.Z - 1.2f);
            b.Paint(Concrete).BoxOn(new Vector3(x, h, z), size, BoxFaces.NoBottom, Shade(Concrete, 0.85f));
        }
    }

    private static void House(MeshBuilder b, float w, float d, float h, Color4 wall, Random rnd)
    {
        var roofColor = RoofTiles[rnd.Next(RoofTiles.Length)];
        var roofRise = MathF.Min(d * 0.42f, h * 0.4f);
        var wallH = h - roofRise;
        b.Paint(wall).Box(new Vector3(-w / 2, 0, -d / 2), new Vector3(w / 2, wallH, d / 2), BoxFaces.Sides);
        Gable(b, w, d, wallH, h, wall, roofColor);

        var storeys = Math.Max(1, (int)MathF.Floor(wallH / 2.8f));
        var storeyH = wallH / storeys;
        var faces = Faces(w, d);
        var chimneySide = rnd.Next(2) == 0 ? -1 : 1;
        for (var fi = 0; fi < faces.Length; fi++)
        {
            var f = faces[fi];
            var cols = Columns(f.length, 2.4f);
            var spacing = f.length / cols;
            var doorCol = fi == 0 ? cols / 2 : -1;
            for (var s = 0; s < storeys; s++)
                for (var c = 0; c < cols; c++)
                {
                    if (s == 0 && c == doorCol) continue;
                    var winH = MathF.Min(1.2f, storeyH * 0.45f);
                    Window(b, f, (c + 0.5f) * spacing, s * storeyH + storeyH * 0.35f, MathF.Min(1.0f, spacing * 0.5f), winH, HomeGlass, Frame, framed: true);
                }
            if (doorCol >= 0)
            {
                var centre = (doorCol + 0.5f) * spacing;
                var doorH = MathF.Min(2.1f, storeyH * 0.8f);
                WallRect(b, f, centre - 0.62f, 0.12f, centre + 0.62f, doorH + 0.1f, 0.015f, Frame);
                WallRect(b, f, centre - 0.5f, 0.12f, centre + 0.5f, doorH, 0.03f, Door);
                b.Paint(Concrete).Box(new Vector3(centre - w / 2 - 0.8f, 0, d / 2), new Vector3(centre - w / 2 + 0.8f, 0.12f, d / 2 + 0.5f),
                    BoxFaces.Top | BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
            }
        }
        // Chimney through one slope, standing a little proud of the ridge.
        var cx = chimneySide * w * 0.28f;
        b.Paint(Color4.FromBytes(150, 84, 66)).Box(new Vector3(cx - 0.3f, wallH, -d * 0.22f - 0.3f), new Vector3(cx + 0.3f, h + 0.4f, -d * 0.22f + 0.3f),
            BoxFaces.NoBottom, Shade(Color4.FromBytes(150, 84, 66), 0.6f));
    }

    /// <summary>A pitched roof with its ridge along x and walled gable ends.</summary>
    private static void Gable(MeshBuilder b, float w, float d, float eaves, float ridge, Color4 wall, Color4 roof)
    {
        const float over = 0.35f, fascia = 0.14f;
        float hw = w / 2 + over, hd = d / 2 + over;
        var eavesAt = eaves - (ridge - eaves) * over / (d / 2); // the slope carried out over the overhang
        b.Paint(roof);
        b.Quad(new(-hw, eavesAt, hd), new(hw, eavesAt, hd), new(hw, ridge, 0), new(-hw, ridge, 0));
        b.Quad(new(hw, eavesAt, -hd), new(-hw, eavesAt, -hd), new(-hw, ridge, 0), new(hw, ridge, 0));
        var edge = Shade(roof, 0.7f);
        // Underside of the slopes, one fascia lower, so the overhang has a thickness seen from below the eaves
        // and the far rake never floats on its own.
        var under = Shade(roof, 0.45f);
        b.Quad(new(-hw, ridge - fascia, 0), new(hw, ridge - fascia, 0), new(hw, eavesAt - fascia, hd), new(-hw, eavesAt - fascia, hd), under);
        b.Quad(new(hw, ridge - fascia, 0), new(-hw, ridge - fascia, 0), new(-hw, eavesAt - fascia, -hd), new(hw, eavesAt - fascia, -hd), under);
        b.Quad(new(-hw, eavesAt - fascia, hd), new(hw, eavesAt - fascia, hd), new(hw, eavesAt, hd), new(-hw, eavesAt, hd), edge);
        b.Quad(new(hw, eavesAt - fascia, -hd), new(-hw, eavesAt - fascia, -hd), new(-hw, eavesAt, -hd), new(hw, eavesAt, -hd), edge);
        foreach (var s in new[] { -1f, 1f })
        {
            var x = s * hw;
            // The roof's cut edge on each gable end, as two strips down from the ridge.
            Vector3[] front = [new(x, eavesAt - fascia, hd), new(x, ridge - fascia, 0), new(x, ridge, 0), new(x, eavesAt, hd)];
            Vector3[] back = [new(x, ridge - fascia, 0), new(x, eavesAt - fascia, -hd), new(x, eavesAt, -hd), new(x, ridge, 0)];
            if (s > 0) { b.Polygon(front, edge); b.Polygon(back, edge); }
            else { b.Polygon(Reversed(front), edge); b.Polygon(Reversed(back), edge); }
            // Gable wall under it.
            var wx = s * w / 2;
            Vector3[] gable = [new(wx, eaves, -d / 2), new(wx, eaves, d / 2), new(wx, ridge, 0)];
            b.Polygon(s > 0 ? Reversed(gable) : gable, wall);
        }
    }

    private static Vector3[] Reversed(Vector3[] p)
    {
        var r = (Vector3[])p.Clone();
        Array.Reverse(r);
        return r;
    }

    private static void Shop(MeshBuilder b, float w, float d, float h, Color4 wall, Random rnd)
    {
        var awning = Awnings[rnd.Next(Awnings.Length)];
        var roof = Shade(wall, 0.62f);
        b.Paint(wall).Box(new Vector3(-w / 2, 0, -d / 2), new Vector3(w / 2, h, d / 2), BoxFaces.NoBottom, roof);
        Parapet(b, w + 0.02f, d + 0.02f, h, Shade(wall, 0.85f));
        var faces = Faces(w, d);
        var front = faces[0];

        // Shop front: one long display window and a glass door at one end.
        var doorW = MathF.Min(1.2f, w * 0.25f);
        var doorX = w - 0.5f - doorW / 2;
        WallRect(b, front, 0.3f, 0.0f, w - 0.3f, 2.85f, 0.015f, Shade(wall, 0.55f));
        WallRect(b, front, 0.5f, 0.5f, doorX - doorW / 2 - 0.2f, 2.6f, 0.03f, OfficeGlass);
        WallRect(b, front, doorX - doorW / 2, 0.0f, doorX + doorW / 2, 2.5f, 0.03f, Color4.FromBytes(50, 80, 110));

        // Striped awning over the shop front, sloping down toward the street.
        const float awnTop = 3.1f, awnLow = 2.65f, reach = 1.3f, valance = 0.25f;
        var stripes = Math.Max(2, (int)MathF.Round((w - 0.4f) / 0.6f));
        var sw = (w - 0.4f) / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = -w / 2 + 0.2f + i * sw;
            var x1 = x0 + sw;
            var c = i % 2 == 0 ? awning : Frame;
            b.Quad(new(x0, awnLow, d / 2 + reach), new(x1, awnLow, d / 2 + reach), new(x1, awnTop, d / 2), new(x0, awnTop, d / 2), c);
            b.Quad(new(x0, awnLow - valance, d / 2 + reach), new(x1, awnLow - valance, d / 2 + reach), new(x1, awnLow, d / 2 + reach),
                new(x0, awnLow, d / 2 + reach), c);
        }
        var side = Shade(awning, 0.8f);
        b.Polygon([new(w / 2 - 0.2f, awnLow - valance, d / 2 + reach), new(w / 2 - 0.2f, awnTop, d / 2), new(w / 2 - 0.2f, awnLow, d / 2 + reach)], side);
        b.Polygon([new(-w / 2 + 0.2f, awnLow - valance, d / 2 + reach), new(-w / 2 + 0.2f, awnLow, d / 2 + reach), new(-w / 2 + 0.2f, awnTop, d / 2)], side);

        // Sign board above the awning.
        var signW = MathF.Min(w - 1f, 6f);
        b.Paint(Shade(awning, 0.7f)).Box(new Vector3(-signW / 2, 3.2f, d / 2), new Vector3(signW / 2, 3.75f, d / 2 + 0.15f),
            BoxFaces.Top | BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
        WallRect(b, front, w / 2 - signW / 2 + 0.2f, 3.35f, w / 2 + signW / 2 - 0.2f, 3.6f, 0.16f, Frame);

        // Flats above.
        var storeys = (int)MathF.Floor((h - 0.6f) / StoreyHeight);
        for (var fi = 0; fi < faces.Length; fi++)
        {
            var f = faces[fi];
            var cols = Columns(f.length, 2.6f);
            var spacing = f.length / cols;
            for (var s = 1; s < storeys; s++)
                for (var c = 0; c < cols; c++)
                    Window(b, f, (c + 0.5f) * spacing, s * StoreyHeight + 0.9f, MathF.Min(1.1f, spacing * 0.5f), 1.4f, HomeGlass, Frame, framed: true);
        }
    }

    private static Mesh CoarseBuilding(string name, float w, float d, float h, Color4 wall, BuildingStyle style, int seed)
    {
        var b = new MeshBuilder();
        if (style == BuildingStyle.House)
        {
            var rnd = new Random(seed);
            var roof = RoofTiles[rnd.Next(RoofTiles.Length)];
            var rise = MathF.Min(d * 0.42f, h * 0.4f);
            b.Paint(wall).Box(new Vector3(-w / 2, 0, -d / 2), new Vector3(w / 2, h - rise, d / 2), BoxFaces.Sides);
            Gable(b, w, d, h - rise, h, wall, roof);
        }
        else
        {
            b.Paint(wall).Box(new Vector3(-w / 2, 0, -d / 2), new Vector3(w / 2, h + 0.45f, d / 2), BoxFaces.NoBottom, Shade(wall, 0.62f));
            if (style == BuildingStyle.Shop)
            {
                var rnd = new Random(seed);
                b.Quad(new(-w / 2 + 0.2f, 2.65f, d / 2 + 1.3f), new(w / 2 - 0.2f, 2.65f, d / 2 + 1.3f), new(w / 2 - 0.2f, 3.1f, d / 2),
                    new(-w / 2 + 0.2f, 3.1f, d / 2), Awnings[rnd.Next(Awnings.Length)]);
            }
        }
        return b.Build(name);
    }

    // ---------------------------------------------------------------- ground

    // Level ground is painted without depth in the order of its triangles, so its paint lies
    // level with what it is painted on and comes after it. Lifted, a stripe cut at a cell's
    // edge shows a line where the next cell is painted over its lifted edge.

    /// <summary>
    /// A stretch of two-way road <paramref name="width"/> across and <paramref name="length"/> along z:
    /// edge lines, a dashed centre line, and optional zebra crossings at either end.
    /// </summary>
    public static Mesh Road(float width, float length, bool crosswalkAtStart = false, bool crosswalkAtEnd = false)
    {
        RequireSize(width, 3f, nameof(width));
        RequireSize(length, 1f, nameof(length));
        var b = new MeshBuilder();
        float hw = width / 2, hl = length / 2;
        b.Paint(Asphalt).FlatRect(-hw, -hl, hw, hl);
        const float crossing = 3f, gap = 0.4f;
        var z0 = -hl + (crosswalkAtStart ? crossing + gap : 0.3f);
        var z1 = hl - (crosswalkAtEnd ? crossing + gap : 0.3f);
        b.Paint(Marking);
        if (z1 > z0)
        {
            b.FlatRect(-hw + 0.25f, z0, -hw + 0.4f, z1);
            b.FlatRect(hw - 0.4f, z0, hw - 0.25f, z1);
            // Dashes laid out from the middle so neighbouring tiles line up.
            const float dash = 2f, period = 4f;
            for (var z = MathF.Floor(z0 / period) * period; z < z1; z += period)
            {
                var a = MathF.Max(z, z0);
                var c = MathF.Min(z + dash, z1);
                if (c - a > 0.1f) b.Paint(CentreLine).FlatRect(-0.08f, a, 0.08f, c);
            }
        }
        if (crosswalkAtStart) Zebra(b, -hw, hw, -hl + 0.2f, -hl + 0.2f + crossing, alongZ: true);
        if (crosswalkAtEnd) Zebra(b, -hw, hw, hl - 0.2f - crossing, hl - 0.2f, alongZ: true);
        return b.Build($"Road.{width:0.#}x{length:0.#}");
    }

    /// <summary>
    /// A square where roads meet, <paramref name="size"/> being the width of the roads. The zebra
    /// crossings lie just outside the square on every side, on the first stretch of each road, as
    /// a junction no wider than its roads has no room for them inside. Where a side has no road
    /// the raised sidewalk stands there and hides its crossing.
    /// </summary>
    public static Mesh Intersection(float size, bool crosswalks = true)
    {
        RequireSize(size, 6f, nameof(size));
        var b = new MeshBuilder();
        var h = size / 2;
        b.Paint(Asphalt).FlatRect(-h, -h, h, h);
        if (!crosswalks) return b.Build($"Intersection.{size:0.#}.plain");
        const float gap = 0.25f, crossing = 2.5f, edge = 0.45f;
        float near = h + gap, far = h + gap + crossing, across = h - edge;
        Zebra(b, -across, across, near, far, alongZ: true);
        Zebra(b, -across, across, -far, -near, alongZ: true);
        Zebra(b, near, far, -across, across, alongZ: false);
        Zebra(b, -far, -near, -across, across, alongZ: false);
        return b.Build($"Intersection.{size:0.#}");
    }

    /// <summary>Stripes over the rectangle, parallel to the traffic: along z when the road runs along z.</summary>
    private static void Zebra(MeshBuilder b, float x0, float x1, float z0, float z1, bool alongZ)
    {
        const float stripe = 0.5f, gap = 0.5f;
        b.Paint(Marking);
        var across = alongZ ? x1 - x0 : z1 - z0;
        var count = (int)MathF.Floor((across + gap) / (stripe + gap));
        // An odd count puts a stripe over the centre line, so no dash shows between two stripes.
        if (count % 2 == 0) count--;
        if (count < 1) return;
        var start = (across - (count * stripe + (count - 1) * gap)) / 2;
        for (var i = 0; i < count; i++)
        {
            var s = start + i * (stripe + gap);
            // After the road's own paint, which it may lie across.
            if (alongZ) b.FlatRect(x0 + s, z0, x0 + s + stripe, z1);
            else b.FlatRect(x0, z0 + s, x1, z0 + s + stripe);
        }
    }

    /// <summary>Paving strips up to this wide are sidewalks; anything wider is the floor of a square or a lot.</summary>
    public const float WidestWalk = 3.5f;

    public const float KerbHeight = 0.12f;

    /// <summary>
    /// A raised paved strip along z: slab joints every couple of units and a light kerb line down
    /// both long edges, where it meets the road or the lot. The short ends are left without one,
    /// as a dropped kerb where people cross. A piece wider than <see cref="WidestWalk"/> is a
    /// square's floor instead: warm stone in big slabs, a hair lower, so the sidewalks round it
    /// stand a step above it.
    /// </summary>
    public static Mesh Sidewalk(float width, float length)
    {
        RequireSize(width, 0.5f, nameof(width));
        RequireSize(length, 0.5f, nameof(length));
        var b = new MeshBuilder();
        float hw = width / 2, hl = length / 2;
        if (width > WidestWalk)
        {
            const float floor = KerbHeight - 0.02f, big = 3f;
            b.Paint(Kerb).Box(new Vector3(-hw, 0, -hl), new Vector3(hw, floor, hl), BoxFaces.NoBottom, SquareStone);
            b.Paint(Shade(SquareStone, 0.9f));
            for (var z = -hl + big; z < hl - 0.2f; z += big) b.FlatRect(-hw, z - 0.04f, hw, z + 0.04f, floor + 0.005f);
            for (var x = -hw + big; x < hw - 0.2f; x += big) b.FlatRect(x - 0.04f, -hl, x + 0.04f, hl, floor + 0.005f);
            return b.Build($"Square.{width:0.#}x{length:0.#}");
        }
        // The top is laid as kerb stone, paving, kerb stone side by side rather than stone over
        // paving: a layer under another is filled for nothing.
        b.Paint(Kerb).Box(new Vector3(-hw, 0, -hl), new Vector3(hw, KerbHeight, hl), BoxFaces.Sides);
        const float top = KerbHeight + 0.01f, slab = 2f, band = 0.28f;
        b.Paint(Paving).FlatRect(-hw + band, -hl, hw - band, hl, KerbHeight);
        b.Paint(KerbStone);
        b.FlatRect(-hw, -hl, -hw + band, hl, KerbHeight);
        b.FlatRect(hw - band, -hl, hw, hl, KerbHeight);
        b.Paint(Shade(Paving, 0.88f));
        for (var z = -hl + slab; z < hl - 0.2f; z += slab) b.FlatRect(-hw + band, z - 0.03f, hw - band, z + 0.03f, top);
        if (width > 2.5f) b.FlatRect(-0.03f, -hl, 0.03f, hl, top);
        return b.Build($"Sidewalk.{width:0.#}x{length:0.#}");
    }

    /// <summary>A lawn with a scatter of lighter and darker patches so it does not look like a flat sheet.</summary>
    public static Mesh Grass(float width, float length, int seed = 0)
    {
        RequireSize(width, 0.5f, nameof(width));
        RequireSize(length, 0.5f, nameof(length));
        var b = new MeshBuilder();
        float hw = width / 2, hl = length / 2;
        b.Paint(Lawn).FlatRect(-hw, -hl, hw, hl);
        var rnd = new Random(seed);
        var patches = Math.Min(400, (int)(width * length / 6));
        for (var i = 0; i < patches; i++)
        {
            var s = 0.3f + (float)rnd.NextDouble() * 0.9f;
            var x = -hw + (float)rnd.NextDouble() * MathF.Max(0, width - s);
            var z = -hl + (float)rnd.NextDouble() * MathF.Max(0, length - s);
            var c = rnd.Next(2) == 0 ? Shade(Lawn, 0.9f) : Shade(Lawn, 1.08f);
            b.Paint(c).FlatRect(x, z, MathF.Min(x + s, hw), MathF.Min(z + s * 0.7f, hl));
        }
        return b.Build($"Grass.{width:0.#}x{length:0.#}");
    }
}
