using System.Numerics;
using Piper.Engine.Core;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// A bucket grid over a snapshot of a list of people, so a pass asks for the few people near a
/// point instead of walking everyone. Entries keep the list's order: a query hands back entry
/// numbers in ascending order, which is the order the list itself would be walked in. Built anew
/// for each pass; its arrays grow once and are reused, so a steady pass allocates nothing.
/// </summary>
internal sealed class PeopleGrid(float cellSize)
{
    // Positions differ from the bucket edges by rounding at most; a query reaches a little past
    // its radius so nobody at exactly the radius is missed. The exact distance test decides.
    private const float Slack = 0.01f;

    private GameObject[] people = new GameObject[64];
    private Vector3[] positions = new Vector3[64];
    private int[] cellX = new int[64], cellZ = new int[64], next = new int[64];
    private int[] heads = new int[128];
    private int[] found = new int[64];
    private int count;
    private int mask;

    public int Count => count;

    public GameObject PersonAt(int entry) => people[entry];

    public Vector3 PositionAt(int entry) => positions[entry];

    /// <summary>Snapshots the present people of <paramref name="source"/>, in its order.</summary>
    public void Build(List<GameObject> source)
    {
        count = 0;
        if (people.Length < source.Count) Grow(source.Count);
        var buckets = heads.Length;
        while (buckets < 2 * source.Count) buckets *= 2;
        if (buckets != heads.Length) heads = new int[buckets];
        mask = buckets - 1;
        Array.Fill(heads, -1);
        for (var i = 0; i < source.Count; i++)
        {
            var p = source[i];
            if (p.IsAbsent()) continue;
            var at = p.transform.Position;
            var e = count++;
            people[e] = p;
            positions[e] = at;
            cellX[e] = CellOf(at.X);
            cellZ[e] = CellOf(at.Z);
            var b = Bucket(cellX[e], cellZ[e]);
            next[e] = heads[b];
            heads[b] = e;
        }
        Array.Clear(people, count, people.Length - count); // no stale references kept alive
    }

    /// <summary>
    /// Entries within <paramref name="radius"/> of <paramref name="at"/> on the ground, in list
    /// order. The span is valid until the next query.
    /// </summary>
    public ReadOnlySpan<int> Within(Vector3 at, float radius)
    {
        var n = Gather(at, radius);
        Array.Sort(found, 0, n);
        return found.AsSpan(0, n);
    }

    /// <summary>
    /// The entries of <see cref="Within"/> in no particular order, for a caller that needs only
    /// the set and the highest entry: sorting hundreds of pursuers per neutral was most of the
    /// flight pass in a packed crowd. The span is valid until the next query.
    /// </summary>
    public ReadOnlySpan<int> WithinAnyOrder(Vector3 at, float radius)
    {
        var n = Gather(at, radius); // may grow the buffer, so take the span after it
        return found.AsSpan(0, n);
    }

    private int Gather(Vector3 at, float radius)
    {
        var n = 0;
        var x = at.X;
        var z = at.Z;
        var x0 = CellOf(x - radius - Slack);
        var x1 = CellOf(x + radius + Slack);
        var z0 = CellOf(z - radius - Slack);
        var z1 = CellOf(z + radius + Slack);
        for (var cx = x0; cx <= x1; cx++)
        {
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var e = heads[Bucket(cx, cz)]; e >= 0; e = next[e])
                {
                    // Buckets are shared between cells; the cell check keeps each entry to one visit.
                    if (cellX[e] != cx || cellZ[e] != cz) continue;
                    if (SpatialUtils.GroundDistance(null, at, positions[e]) > radius) continue;
                    if (n == found.Length) Array.Resize(ref found, found.Length * 2);
                    found[n++] = e;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Hands every entry within <paramref name="radius"/> of <paramref name="at"/> on the ground to
    /// <paramref name="visitor"/>, in no particular order. Reads only, with no shared scratch, so
    /// several threads may ask at once while nobody builds.
    /// </summary>
    public void Visit<TVisitor>(Vector3 at, float radius, ref TVisitor visitor) where TVisitor : struct, IEntryVisitor
    {
        var x0 = CellOf(at.X - radius - Slack);
        var x1 = CellOf(at.X + radius + Slack);
        var z0 = CellOf(at.Z - radius - Slack);
        var z1 = CellOf(at.Z + radius + Slack);
        for (var cx = x0; cx <= x1; cx++)
            for (var cz = z0; cz <= z1; cz++)
                for (var e = heads[Bucket(cx, cz)]; e >= 0; e = next[e])
                    if (cellX[e] == cx && cellZ[e] == cz && SpatialUtils.GroundDistance(null, at, positions[e]) <= radius)
                        visitor.Visit(e, positions[e]);
    }

    /// <summary>Whether some entry lies within <paramref name="radius"/> of <paramref name="at"/> on the ground.</summary>
    public bool AnyWithin(Vector3 at, float radius)
    {
        var x0 = CellOf(at.X - radius - Slack);
        var x1 = CellOf(at.X + radius + Slack);
        var z0 = CellOf(at.Z - radius - Slack);
        var z1 = CellOf(at.Z + radius + Slack);
        for (var cx = x0; cx <= x1; cx++)
            for (var cz = z0; cz <= z1; cz++)
                for (var e = heads[Bucket(cx, cz)]; e >= 0; e = next[e])
                    if (cellX[e] == cx && cellZ[e] == cz && SpatialUtils.GroundDistance(null, at, positions[e]) <= radius
                        && people[e].IsPresent())
                        return true;
        return false;
    }

    private int CellOf(float v) => (int)MathF.Floor(v / cellSize);

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & mask;

    private void Grow(int atLeast)
    {
        var size = people.Length;
        while (size < atLeast) size *= 2;
        people = new GameObject[size];
        positions = new Vector3[size];
        cellX = new int[size];
        cellZ = new int[size];
        next = new int[size];
    }
}

/// <summary>Told about each entry a <see cref="PeopleGrid.Visit"/> query finds.</summary>
internal interface IEntryVisitor
{
    void Visit(int entry, Vector3 position);
}
