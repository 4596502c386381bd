using System.Numerics;

namespace Piper.Engine.Assets;

/// <summary>
/// Bakes placed meshes into a few big meshes cut up by a square grid on the ground. Each cell's
/// triangles are grouped by the way they face, and every (cell, facing) group is one
/// <see cref="MeshPart"/>: the renderer draws only the parts that are in view and not facing
/// away, without a draw call per cell. Each output stays within the 16-bit index limit.
/// </summary>
public sealed class GridBake
{
    private const int MaxVertices = 65535;

    /// <summary>Outward normals of the facing groups; the last group holds everything else.</summary>
    public static readonly Vector3[] Facings = [Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, Vector3.Zero, -Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ];

    private const int Mixed = 3;

    // A triangle's normal this close to an axis counts as facing along it. Off by under a
    // third of a degree, such a face turns away only when it is edge-on anyway.
    private const float AxisTolerance = 0.99999f;

    private readonly string name;
    private readonly float minX, minZ, cellSize;
    private readonly int cellsX, cellsZ;
    private readonly Dictionary<(int cell, int facing), Group> groups = new();

    public GridBake(string name, float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be a positive number of metres");
        if (!(maxX > minX) || !(maxZ > minZ) || !float.IsFinite(maxX - minX) || !float.IsFinite(maxZ - minZ))
            throw new ArgumentException($"the grid needs min < max on both axes, not x {minX}..{maxX} and z {minZ}..{maxZ}");
        this.name = name;
        this.minX = minX;
        this.minZ = minZ;
        this.cellSize = cellSize;
        cellsX = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        cellsZ = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
    }

    public int CellsX => cellsX;
    public int CellsZ => cellsZ;

    /// <summary>
    /// Places a mesh. A compact mesh goes whole into the cell under the centre of its box; with
    /// <paramref name="spread"/> its triangles are cut along the cell lines instead, for long
    /// or wide things (roads, walls, the ground) that would otherwise make one cell's box huge.
    /// Cuts run along whole grid lines, so neighbouring triangles are cut at the same points and
    /// no crack opens between them.
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 world, bool spread = false)
    {
        var count = mesh.Positions.Length;
        var vertices = new Vertex[count];
        var normalMatrix = world;
        normalMatrix.Translation = Vector3.Zero;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], world);
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            vertices[i] = new Vertex(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, mesh.Colors[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var wholeCell = spread ? -1 : CellOf((min + max) * 0.5f);
        var indices = mesh.Indices;
        var polygon = new List<Vertex>(8);
        var scratch = new List<Vertex>(8);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            var facing = FacingOf(a.position, b.position, c.position);
            if (facing < 0) continue; // no area: draws nothing
            if (!spread)
            {
                GroupOf(wholeCell, facing).AddTriangle(a, b, c);
                continue;
            }
            var lo = Vector3.Min(a.position, Vector3.Min(b.position, c.position));
            var hi = Vector3.Max(a.position, Vector3.Max(b.position, c.position));
            var (x0, z0) = CellCoords(lo);
            var (x1, z1) = CellCoords(hi);
            if (x0 == x1 && z0 == z1)
            {
                GroupOf(z0 * cellsX + x0, facing).AddTriangle(a, b, c);
                continue;
            }
            for (var cz = z0; cz <= z1; cz++)
                for (var cx = x0; cx <= x1; cx++)
                {
                    polygon.Clear();
                    polygon.Add(a);
                    polygon.Add(b);
                    polygon.Add(c);
                    // The outermost cells reach to infinity so nothing outside the grid is lost.
                    if (cx > 0) Clip(polygon, scratch, 0, minX + cx * cellSize, keepAbove: true);
                    if (cx < cellsX - 1) Clip(polygon, scratch, 0, minX + (cx + 1) * cellSize, keepAbove: false);
                    if (cz > 0) Clip(polygon, scratch, 2, minZ + cz * cellSize, keepAbove: true);
                    if (cz < cellsZ - 1) Clip(polygon, scratch, 2, minZ + (cz + 1) * cellSize, keepAbove: false);
                    if (polygon.Count < 3 || !HasArea(polygon)) continue;
                    var group = GroupOf(cz * cellsX + cx, facing);
                    for (var k = 1; k + 1 < polygon.Count; k++) group.AddTriangle(polygon[0], polygon[k], polygon[k + 1]);
                }
        }
    }

    /// <summary>The baked meshes with their parts; the baker is empty afterwards.</summary>
    public List<Mesh> Finish()
    {
        // Cells row by row; a mesh takes whole cells while they fit, and inside a mesh the parts
        // run facing by facing, so the cells of one row that are in view make one run of indices.
        var cellVertices = new int[cellsX * cellsZ];
        foreach (var ((cell, _), g) in groups) cellVertices[cell] += g.vertices.Count;
        var output = new List<Mesh>();
        var writer = new Writer(name, output);
        var first = 0;
        while (first < cellVertices.Length)
        {
            var last = first;
            var total = cellVertices[first];
            while (last + 1 < cellVertices.Length && total + cellVertices[last + 1] <= MaxVertices) total += cellVertices[++last];
            for (var f = 0; f < Facings.Length; f++)
                for (var cell = first; cell <= last; cell++)
                    if (groups.TryGetValue((cell, f), out var g)) writer.Write(g, Facings[f]);
            writer.Flush();
            first = last + 1;
        }
        groups.Clear();
        return output;
    }

    private Group GroupOf(int cell, int facing)
    {
        if (!groups.TryGetValue((cell, facing), out var g)) groups.Add((cell, facing), g = new Group());
        return g;
    }

    private int CellOf(Vector3 p)
    {
        var (x, z) = CellCoords(p);
        return z * cellsX + x;
    }

    private (int x, int z) CellCoords(Vector3 p) =>
        (Math.Clamp((int)MathF.Floor((p.X - minX) / cellSize), 0, cellsX - 1), Math.Clamp((int)MathF.Floor((p.Z - minZ) / cellSize), 0, cellsZ - 1));

    /// <summary>The facing group of a triangle (counter-clockwise is the front), or -1 when it has no area.</summary>
    internal static int FacingOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        if (!(length > 0f)) return -1;
        n /= length;
        for (var f = 0; f < Facings.Length; f++)
            if (f != Mixed && Vector3.Dot(n, Facings[f]) >= AxisTolerance) return f;
        return Mixed;
    }

    // Sutherland–Hodgman against one grid line. A crossing point is worked out from the edge's
    // ends in a fixed order, so the two triangles sharing an edge get the very same point.
    private static void Clip(List<Vertex> polygon, List<Vertex> scratch, int axis, float line, bool keepAbove)
    {
        scratch.Clear();
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = Coord(a.position, axis) - line;
            var db = Coord(b.position, axis) - line;
            var inA = keepAbove ? da >= 0 : da <= 0;
            var inB = keepAbove ? db >= 0 : db <= 0;
            if (inA) scratch.Add(a);
            if (inA != inB && da != 0 && db != 0) scratch.Add(Crossing(a, b, axis, line));
        }
        polygon.Clear();
        polygon.AddRange(scratch);
    }

    private static Vertex Crossing(Vertex a, Vertex b, int axis, float line)
    {
        if (Before(b.position, a.position)) (a, b) = (b, a);
        var t = (line - Coord(a.position, axis)) / (Coord(b.position, axis) - Coord(a.position, axis));
        var p = Vector3.Lerp(a.position, b.position, t);
        if (axis == 0) p.X = line;
        else p.Z = line;
        var n = Vector3.Lerp(a.normal, b.normal, t);
        return new Vertex(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : a.normal, Color4.Lerp(a.color, b.color, t));
    }

    private static bool Before(Vector3 p, Vector3 q) =>
        p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

    private static float Coord(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;

    private static bool HasArea(List<Vertex> polygon)
    {
        var sum = Vector3.Zero;
        for (var k = 1; k + 1 < polygon.Count; k++)
            sum += Vector3.Cross(polygon[k].position - polygon[0].position, polygon[k + 1].position - polygon[0].position);
        return sum.LengthSquared() > 1e-12f;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
    private readonly record struct Vertex(Vector3 position, Vector3 normal, Color4 color);

    /// <summary>The triangles of one cell facing one way, vertices shared where they are identical.</summary>
    private sealed class Group
    {
        public readonly List<Vertex> vertices = new();
        public readonly List<int> indices = new();
        private readonly Dictionary<Vertex, int> lookup = new();

        public void AddTriangle(Vertex a, Vertex b, Vertex c)
        {
            indices.Add(IndexOf(a));
            indices.Add(IndexOf(b));
            indices.Add(IndexOf(c));
        }

        private int IndexOf(Vertex v)
        {
            if (lookup.TryGetValue(v, out var i)) return i;
            lookup.Add(v, i = vertices.Count);
            vertices.Add(v);
            return i;
        }
    }

    /// <summary>Fills output meshes group by group, starting a new mesh (and part) when one is full.</summary>
    private sealed class Writer(string name, List<Mesh> output)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color4> colors = new();
        private readonly List<ushort> indices = new();
        private readonly List<MeshPart> parts = new();
        private int[] remap = [];

        public void Write(Group g, Vector3 facing)
        {
            if (remap.Length < g.vertices.Count) remap = new int[Math.Max(g.vertices.Count, remap.Length * 2)];
            Array.Fill(remap, -1, 0, g.vertices.Count);
            var partStart = indices.Count;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var t = 0; t < g.indices.Count; t += 3)
            {
                if (positions.Count + 3 > MaxVertices)
                {
                    EndPart(partStart, min, max, facing);
                    Flush();
                    Array.Fill(remap, -1, 0, g.vertices.Count);
                    partStart = 0;
                    min = new Vector3(float.MaxValue);
                    max = new Vector3(float.MinValue);
                }
                for (var k = 0; k < 3; k++)
                {
                    var source = g.indices[t + k];
                    if (remap[source] < 0)
                    {
                        var v = g.vertices[source];
                        remap[source] = positions.Count;
                        positions.Add(v.position);
                        normals.Add(v.normal);
                        colors.Add(v.color);
                        min = Vector3.Min(min, v.position);
                        max = Vector3.Max(max, v.position);
                    }
                    indices.Add((ushort)remap[source]);
                }
            }
            EndPart(partStart, min, max, facing);
        }

        private void EndPart(int start, Vector3 min, Vector3 max, Vector3 facing)
        {
            if (indices.Count > start) parts.Add(new MeshPart(start, indices.Count - start, min, max, facing));
        }

        public void Flush()
        {
            if (indices.Count == 0) return;
            output.Add(new Mesh($"{name}#{output.Count}", positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray(), parts.ToArray()));
            positions.Clear();
            normals.Clear();
            colors.Clear();
            indices.Clear();
            parts.Clear();
        }
    }
}
