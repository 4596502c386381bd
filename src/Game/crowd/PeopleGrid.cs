using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Core;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// A grid of cells over a snapshot of a list of people, so a pass asks for the few people near a
/// point instead of walking everyone. Entry numbers are the list's order. Each cell keeps its
/// entries in that order and the bounds of where they stand, so a query that wants only the last
/// person in reach, or whether anyone is, settles most cells without looking inside: in a packed
/// crowd a neutral has hundreds of team people around it, and visiting them all made the passes
/// grow with the square of the crowd. Built anew for each pass; its arrays grow once and are
/// reused, so a steady pass allocates nothing.
/// </summary>
internal sealed class PeopleGrid(float cellSize)
{
    // Positions differ from the cell edges and bounds by rounding at most; a query reaches a
    // little past its radius so nobody at exactly the radius is missed, and trusts a cell's
    // bounds only that far inside or outside it. The exact distance test decides the rest.
    private const float Slack = 0.01f;
    private const float SlackPerUnit = 1e-5f;

    private GameObject[] people = new GameObject[64];
    private Vector3[] positions = new Vector3[64];
    private int[] cellOf = new int[64];
    private int count;

    // Entries sorted by cell, in list order within a cell; a cell's entries run from start[c] to start[c + 1].
    private int[] order = new int[64];
    private float[] orderX = new float[64], orderZ = new float[64];
    private int[] start = new int[65];
    private float[] minX = new float[64], maxX = new float[64], minZ = new float[64], maxZ = new float[64];
    private int width, height;
    private float originX, originZ, size, inverse;

    public int Count => count;

    public GameObject PersonAt(int entry) => people[entry];

    public Vector3 PositionAt(int entry) => positions[entry];

    /// <summary>Snapshots the present people of <paramref name="source"/>, in its order.</summary>
    public void Build(List<GameObject> source)
    {
        count = 0;
        if (people.Length < source.Count) Grow(source.Count);
        float x0 = float.PositiveInfinity, x1 = float.NegativeInfinity, z0 = float.PositiveInfinity, z1 = float.NegativeInfinity;
        for (var i = 0; i < source.Count; i++)
        {
            var p = source[i];
            if (p.IsAbsent()) continue;
            var at = p.transform.Position;
            people[count] = p;
            positions[count++] = at;
            // Someone at no finite place on the ground is never within any distance: no cell holds them.
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Z)) continue;
            x0 = MathF.Min(x0, at.X);
            x1 = MathF.Max(x1, at.X);
            z0 = MathF.Min(z0, at.Z);
            z1 = MathF.Max(z1, at.Z);
        }
        Array.Clear(people, count, people.Length - count); // no stale references kept alive
        Lay(x0, x1, z0, z1);
    }

    private void Lay(float x0, float x1, float z0, float z1)
    {
        width = height = 0;
        if (!(x0 <= x1)) return;
        originX = x0;
        originZ = z0;
        // Far-flung people would make a huge grid; coarser cells change what a query costs, never what it finds.
        var limit = Math.Max(4096, 4 * count);
        size = cellSize;
        while (true)
        {
            var w = Math.Floor(((double)x1 - x0) / size) + 1;
            var h = Math.Floor(((double)z1 - z0) / size) + 1;
            if (w * h <= limit)
            {
                width = (int)w;
                height = (int)h;
                break;
            }
            size *= 2;
        }
        inverse = 1f / size;
        var cells = width * height;
        if (start.Length < cells + 1)
        {
            var n = start.Length;
            while (n < cells + 1) n *= 2;
            start = new int[n];
            minX = new float[n];
            maxX = new float[n];
            minZ = new float[n];
            maxZ = new float[n];
        }
        Array.Clear(start, 0, cells + 1);
        for (var e = 0; e < count; e++)
        {
            var at = positions[e];
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Z))
            {
                cellOf[e] = -1;
                continue;
            }
            var c = Column(at.X) + Row(at.Z) * width;
            cellOf[e] = c;
            start[c + 1]++;
        }
        for (var c = 0; c < cells; c++) start[c + 1] += start[c];
        // Counting sort, stable: each cell's entries stay in list order. start[c] walks to the
        // cell's end as it fills and is moved back after.
        for (var e = 0; e < count; e++)
        {
            var c = cellOf[e];
            if (c < 0) continue;
            var k = start[c]++;
            order[k] = e;
            orderX[k] = positions[e].X;
            orderZ[k] = positions[e].Z;
        }
        for (var c = cells; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
        for (var c = 0; c < cells; c++)
        {
            float a = float.PositiveInfinity, b = float.NegativeInfinity, d = float.PositiveInfinity, f = float.NegativeInfinity;
            for (var k = start[c]; k < start[c + 1]; k++)
            {
                a = MathF.Min(a, orderX[k]);
                b = MathF.Max(b, orderX[k]);
                d = MathF.Min(d, orderZ[k]);
                f = MathF.Max(f, orderZ[k]);
            }
            minX[c] = a;
            maxX[c] = b;
            minZ[c] = d;
            maxZ[c] = f;
        }
    }

    private int Column(float x) => Clamp(MathF.Floor((x - originX) * inverse), width);

    private int Row(float z) => Clamp(MathF.Floor((z - originZ) * inverse), height);

    // Clamped as a float first: a far point must not wrap around when cast. Inlined, as the
    // queries are mostly these few sums.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Clamp(float cell, int cells) => cell >= 0 ? (int)MathF.Min(cell, cells - 1) : 0;

    /// <summary>The cells a query around <paramref name="at"/> reaching <paramref name="reach"/> must look in; false when none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Span(Vector3 at, float reach, out int cx0, out int cx1, out int cz0, out int cz1)
    {
        cx0 = cx1 = cz0 = cz1 = 0;
        if (width == 0 || !float.IsFinite(at.X) || !float.IsFinite(at.Z)) return false;
        var lowX = MathF.Floor((at.X - reach - originX) * inverse);
        var highX = MathF.Floor((at.X + reach - originX) * inverse);
        var lowZ = MathF.Floor((at.Z - reach - originZ) * inverse);
        var highZ = MathF.Floor((at.Z + reach - originZ) * inverse);
        if (highX < 0 || highZ < 0 || lowX > width - 1 || lowZ > height - 1) return false;
        cx0 = Clamp(lowX, width);
        cx1 = Clamp(highX, width);
        cz0 = Clamp(lowZ, height);
        cz1 = Clamp(highZ, height);
        return true;
    }

    private static float SlackAt(Vector3 at) => Slack + SlackPerUnit * (MathF.Abs(at.X) + MathF.Abs(at.Z));

    private enum Cover { Outside, Partly, Inside }

    /// <summary>Whether a cell's people all lie beyond, all within, or on both sides of the radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Cover CoverOf(int c, Vector3 at, float radius, float slack)
    {
        var nearX = MathF.Max(0, MathF.Max(minX[c] - at.X, at.X - maxX[c]));
        var nearZ = MathF.Max(0, MathF.Max(minZ[c] - at.Z, at.Z - maxZ[c]));
        var outer = radius + slack;
        if (nearX * nearX + nearZ * nearZ > outer * outer) return Cover.Outside;
        var farX = MathF.Max(at.X - minX[c], maxX[c] - at.X);
        var farZ = MathF.Max(at.Z - minZ[c], maxZ[c] - at.Z);
        var inner = radius - slack;
        return inner > 0 && farX * farX + farZ * farZ < inner * inner ? Cover.Inside : Cover.Partly;
    }

    private bool Reaches(Vector3 at, int entry, float radius) =>
        SpatialUtils.GroundDistance(null, at, positions[entry]) <= radius && people[entry].IsPresent();

    /// <summary>
    /// The last entry in list order within <paramref name="radius"/> of <paramref name="at"/> on
    /// the ground, or -1. Cells whose last entry is no later than the best so far are passed by.
    /// </summary>
    public int LastWithin(Vector3 at, float radius)
    {
        var slack = SlackAt(at);
        if (!Span(at, radius + slack, out var cx0, out var cx1, out var cz0, out var cz1)) return -1;
        var best = -1;
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                var c = cz * width + cx;
                var first = start[c];
                var end = start[c + 1];
                if (end == first || order[end - 1] <= best) continue;
                var cover = CoverOf(c, at, radius, slack);
                if (cover == Cover.Outside) continue;
                if (cover == Cover.Inside && people[order[end - 1]].IsPresent())
                {
                    best = order[end - 1];
                    continue;
                }
                for (var k = end - 1; k >= first && order[k] > best; k--)
                {
                    if (!Reaches(at, order[k], radius)) continue;
                    best = order[k];
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Hands entries within <paramref name="radius"/> of <paramref name="at"/> on the ground to
    /// <paramref name="visitor"/>, in no particular order, until it asks to stop. Reads only, with
    /// no shared scratch, so several threads may ask at once while nobody builds.
    /// </summary>
    public void Visit<TVisitor>(Vector3 at, float radius, ref TVisitor visitor) where TVisitor : struct, IEntryVisitor
    {
        var slack = SlackAt(at);
        if (!Span(at, radius + slack, out var cx0, out var cx1, out var cz0, out var cz1)) return;
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                var c = cz * width + cx;
                var first = start[c];
                var end = start[c + 1];
                if (end == first) continue;
                var cover = CoverOf(c, at, radius, slack);
                if (cover == Cover.Outside) continue;
                for (var k = first; k < end; k++)
                {
                    var e = order[k];
                    if (cover == Cover.Inside ? people[e].IsAbsent() : !Reaches(at, e, radius)) continue;
                    if (!visitor.Visit(e, positions[e])) return;
                }
            }
        }
    }

    /// <summary>
    /// Whether some entry lies within <paramref name="radius"/> of <paramref name="at"/> on the
    /// ground. Looks from the middle outwards: the answer is nearly always found close by.
    /// </summary>
    public bool AnyWithin(Vector3 at, float radius)
    {
        var slack = SlackAt(at);
        if (!Span(at, radius + slack, out var cx0, out var cx1, out var cz0, out var cz1)) return false;
        var mx = Clamp(MathF.Floor((at.X - originX) * inverse), width);
        var mz = Clamp(MathF.Floor((at.Z - originZ) * inverse), height);
        var rings = Math.Max(Math.Max(mx - cx0, cx1 - mx), Math.Max(mz - cz0, cz1 - mz));
        for (var ring = 0; ring <= rings; ring++)
        {
            for (var cz = Math.Max(cz0, mz - ring); cz <= Math.Min(cz1, mz + ring); cz++)
            {
                if (cz == mz - ring || cz == mz + ring)
                {
                    for (var cx = Math.Max(cx0, mx - ring); cx <= Math.Min(cx1, mx + ring); cx++)
                        if (AnyIn(cz * width + cx, at, radius, slack)) return true;
                    continue;
                }
                // Inner rows of the ring: only its two ends.
                if (mx - ring >= cx0 && AnyIn(cz * width + mx - ring, at, radius, slack)) return true;
                if (mx + ring <= cx1 && AnyIn(cz * width + mx + ring, at, radius, slack)) return true;
            }
        }
        return false;
    }

    private bool AnyIn(int c, Vector3 at, float radius, float slack)
    {
        var first = start[c];
        var end = start[c + 1];
        if (end == first) return false;
        var cover = CoverOf(c, at, radius, slack);
        if (cover == Cover.Outside) return false;
        for (var k = first; k < end; k++)
            if (cover == Cover.Inside ? people[order[k]].IsPresent() : Reaches(at, order[k], radius)) return true;
        return false;
    }

    private void Grow(int atLeast)
    {
        var n = people.Length;
        while (n < atLeast) n *= 2;
        people = new GameObject[n];
        positions = new Vector3[n];
        cellOf = new int[n];
        order = new int[n];
        orderX = new float[n];
        orderZ = new float[n];
    }
}

/// <summary>Told about each entry a <see cref="PeopleGrid.Visit"/> query finds; returns whether to go on.</summary>
internal interface IEntryVisitor
{
    bool Visit(int entry, Vector3 position);
}
