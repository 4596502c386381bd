using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Game.Content.Art;

/// <summary>Faces of a box, so parts buried in another part or never seen from above can be left out.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Bottom = 1,
    Top = 2,
    Front = 4,   // +z
    Back = 8,    // -z
    Left = 16,   // -x
    Right = 32,  // +x
    Sides = Front | Back | Left | Right,
    NoBottom = Top | Sides,
    NoTop = Bottom | Sides,
    Open = Sides,
    All = Bottom | Top | Sides,
}

/// <summary>
/// Accumulates flat-shaded, vertex-coloured parts into one mesh. Every face gets its own
/// vertices so its normal is the face normal, which gives the faceted low-poly look without
/// any texture. Parts are placed through a transform stack and painted with the current colour.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color4> colors = new();
    private readonly List<ushort> indices = new();
    private readonly Stack<Matrix4x4> saved = new();

    /// <summary>Colour given to the faces added next.</summary>
    public Color4 color = Color4.White;

    /// <summary>Local-to-mesh transform applied to every point added next.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public MeshBuilder Paint(Color4 c)
    {
        color = c;
        return this;
    }

    /// <summary>Places the parts added inside the returned scope by <paramref name="local"/>, relative to the current transform.</summary>
    public IDisposable Push(Matrix4x4 local)
    {
        saved.Push(transform);
        transform = local * transform;
        return new Pop(this);
    }

    private sealed class Pop(MeshBuilder owner) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            owner.transform = owner.saved.Pop();
        }
    }

    /// <summary>A planar convex polygon, points counter-clockwise seen from the front.</summary>
    public void Polygon(ReadOnlySpan<Vector3> points, Color4 c)
    {
        if (points.Length < 3) throw new ArgumentException("a face needs at least three points", nameof(points));
        Span<Vector3> world = points.Length <= 16 ? stackalloc Vector3[points.Length] : new Vector3[points.Length];
        // A mirroring transform turns the winding around; undo that so faces keep facing out.
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < points.Length; i++)
            world[i] = Vector3.Transform(points[mirrored ? points.Length - 1 - i : i], transform);
        var n = FaceNormal(world);
        if (n == Vector3.Zero) return; // squashed flat by a zero scale: nothing to see
        var start = positions.Count;
        if (start + world.Length > ushort.MaxValue + 1)
            throw new InvalidOperationException($"mesh would exceed {ushort.MaxValue + 1} vertices; split it or use fewer parts");
        foreach (var p in world)
        {
            positions.Add(p);
            normals.Add(n);
            colors.Add(c);
        }
        for (var i = 1; i < world.Length - 1; i++)
        {
            indices.Add((ushort)start);
            indices.Add((ushort)(start + i));
            indices.Add((ushort)(start + i + 1));
        }
    }

    public void Polygon(ReadOnlySpan<Vector3> points) => Polygon(points, color);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Polygon([a, b, c, d], color);

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 paint) => Polygon([a, b, c, d], paint);

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Polygon([a, b, c], color);

    /// <summary>
    /// A patch of the quad a-b-c-d (counter-clockwise from the front), from fractions (u0, v0) to (u1, v1)
    /// along a→b and a→d, lifted <paramref name="lift"/> off the face: windows, lights, stripes. The lift is
    /// in the quad's own units, so it keeps the patch clear of the face without a depth bias.
    /// </summary>
    public void Decal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0, float v0, float u1, float v1, Color4 paint, float lift = 0.012f)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, d - a)) * lift;
        Vector3 At(float u, float v) => Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), v) + n;
        Quad(At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1), paint);
    }

    /// <summary>A horizontal rectangle facing up at height <paramref name="y"/>, for ground decals and flat tiles.</summary>
    public void FlatRect(float x0, float z0, float x1, float z1, float y = 0f) =>
        Quad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0));

    /// <summary>An axis-aligned box between two corners.</summary>
    public void Box(Vector3 min, Vector3 max, BoxFaces faces = BoxFaces.All, Color4? top = null) =>
        TaperedBox(min.Y, max.Y, new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2),
            new Vector2(max.X - min.X, max.Z - min.Z), new Vector2(max.X - min.X, max.Z - min.Z), Vector2.Zero, faces, top);

    /// <summary>A box standing on its bottom centre, <paramref name="size"/> wide (x), tall (y), deep (z).</summary>
    public void BoxOn(Vector3 bottomCentre, Vector3 size, BoxFaces faces = BoxFaces.All, Color4? top = null) =>
        Box(bottomCentre - new Vector3(size.X / 2, 0, size.Z / 2), bottomCentre + new Vector3(size.X / 2, size.Y, size.Z / 2), faces, top);

    /// <summary>
    /// A box from y0 to y1 whose bottom is <paramref name="bottom"/> (x by z) and top is
    /// <paramref name="topSize"/>, the top shifted by <paramref name="topShift"/>. Each side keeps
    /// two parallel edges, so every face stays planar whatever the taper.
    /// </summary>
    public void TaperedBox(float y0, float y1, Vector2 centre, Vector2 bottom, Vector2 topSize, Vector2 topShift = default,
        BoxFaces faces = BoxFaces.All, Color4? top = null)
    {
        float bx = bottom.X / 2, bz = bottom.Y / 2, tx = topSize.X / 2, tz = topSize.Y / 2;
        float cx = centre.X, cz = centre.Y, sx = cx + topShift.X, sz = cz + topShift.Y;
        var b0 = new Vector3(cx - bx, y0, cz - bz);
        var b1 = new Vector3(cx + bx, y0, cz - bz);
        var b2 = new Vector3(cx + bx, y0, cz + bz);
        var b3 = new Vector3(cx - bx, y0, cz + bz);
        var t0 = new Vector3(sx - tx, y1, sz - tz);
        var t1 = new Vector3(sx + tx, y1, sz - tz);
        var t2 = new Vector3(sx + tx, y1, sz + tz);
        var t3 = new Vector3(sx - tx, y1, sz + tz);
        if (faces.HasFlag(BoxFaces.Bottom)) Quad(b0, b1, b2, b3);
        if (faces.HasFlag(BoxFaces.Top) && (tx > 0 || tz > 0)) Quad(t0, t3, t2, t1, top ?? color);
        if (faces.HasFlag(BoxFaces.Front)) Quad(b3, b2, t2, t3);
        if (faces.HasFlag(BoxFaces.Back)) Quad(b1, b0, t0, t1);
        if (faces.HasFlag(BoxFaces.Left)) Quad(b0, b3, t3, t0);
        if (faces.HasFlag(BoxFaces.Right)) Quad(b2, b1, t1, t2);
    }

    /// <summary>
    /// An upright n-sided prism or frustum centred on <paramref name="baseCentre"/>; a top radius of
    /// zero makes a pyramid or cone. <paramref name="angle"/> turns the first corner (radians about y).
    /// <paramref name="inward"/> turns the sides to face the axis, for the inside of a basin or bowl; it has no caps.
    /// </summary>
    public void Prism(Vector3 baseCentre, int sides, float radiusBottom, float radiusTop, float height,
        bool bottomCap = true, bool topCap = true, float angle = 0f, Color4? top = null, bool inward = false)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "a prism needs at least three sides");
        Span<Vector3> lower = sides <= 32 ? stackalloc Vector3[sides] : new Vector3[sides];
        Span<Vector3> upper = sides <= 32 ? stackalloc Vector3[sides] : new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = angle + i * MathF.Tau / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            lower[i] = baseCentre + dir * radiusBottom;
            upper[i] = baseCentre + new Vector3(0, height, 0) + dir * radiusTop;
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            if (inward) Quad(lower[i], lower[j], upper[j], upper[i]);
            else if (radiusTop <= 0) Triangle(lower[j], lower[i], upper[i]);
            else if (radiusBottom <= 0) Triangle(lower[i], upper[i], upper[j]);
            else Quad(lower[j], lower[i], upper[i], upper[j]);
        }
        if (inward) return;
        if (bottomCap && radiusBottom > 0) Polygon(lower, color);
        if (topCap && radiusTop > 0)
        {
            Span<Vector3> rev = sides <= 32 ? stackalloc Vector3[sides] : new Vector3[sides];
            for (var i = 0; i < sides; i++) rev[i] = upper[sides - 1 - i];
            Polygon(rev, top ?? color);
        }
    }

    /// <summary>A flat upward-facing ring between two radii at the height of <paramref name="centre"/>: a basin rim.</summary>
    public void Ring(Vector3 centre, int sides, float radiusOuter, float radiusInner, float angle = 0f)
    {
        for (var i = 0; i < sides; i++)
        {
            var a0 = angle + i * MathF.Tau / sides;
            var a1 = angle + (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Quad(centre + d0 * radiusInner, centre + d1 * radiusInner, centre + d1 * radiusOuter, centre + d0 * radiusOuter);
        }
    }

    private static readonly Vector3[] IcoPoints = MakeIcoPoints();

    private static readonly int[] IcoFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    private static Vector3[] MakeIcoPoints()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] p =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (var i = 0; i < p.Length; i++) p[i] = Vector3.Normalize(p[i]);
        return p;
    }

    /// <summary>A faceted ball (20 faces) stretched to <paramref name="radii"/>: leaves, bushes, water spray.</summary>
    public void Blob(Vector3 centre, Vector3 radii)
    {
        for (var f = 0; f < IcoFaces.Length; f += 3)
        {
            var a = IcoPoints[IcoFaces[f]];
            var b = IcoPoints[IcoFaces[f + 1]];
            var c = IcoPoints[IcoFaces[f + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0) (b, c) = (c, b);
            Triangle(centre + a * radii, centre + b * radii, centre + c * radii);
        }
    }

    /// <summary>Shifts everything added so far so its lowest point rests on y = 0.</summary>
    public void Ground()
    {
        if (positions.Count == 0) return;
        var min = float.MaxValue;
        foreach (var p in positions) min = MathF.Min(min, p.Y);
        for (var i = 0; i < positions.Count; i++) positions[i] -= new Vector3(0, min, 0);
    }

    public Mesh Build(string name, Mesh? coarse = null)
    {
        if (positions.Count == 0) throw new InvalidOperationException($"mesh {name} has no faces");
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray()) { Coarse = coarse };
    }

    private static Vector3 FaceNormal(ReadOnlySpan<Vector3> p)
    {
        // Newell's method: robust for any planar polygon, even with a repeated point.
        var n = Vector3.Zero;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        var len = n.Length();
        return len < 1e-9f ? Vector3.Zero : n / len;
    }
}
