using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Piper.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int BodyLayerBits = (1 << (int)PhysicsLayer.Person) | (1 << (int)PhysicsLayer.Leader) | (1 << (int)PhysicsLayer.Vehicle);

    private readonly float inverseCell;

    // Per update: each body's shape and hash cell, and per layer its members and a bucket
    // table chaining bodies through next[]. Buckets may mix cells, so chains are checked by cell.
    private Shape[] shapes = new Shape[64];
    private int[] next = new int[64];
    private int[] cellXs = new int[64];
    private int[] cellZs = new int[64];
    private readonly int[][] members = [.. Enumerable.Range(0, PhysicsLayers.Count).Select(_ => new int[16])];
    private readonly int[] memberCounts = new int[PhysicsLayers.Count];
    private readonly Vector2[] widest = new Vector2[PhysicsLayers.Count];
    private readonly int[][] buckets = [.. Enumerable.Range(0, PhysicsLayers.Count).Select(_ => Array.Empty<int>())];
    private int bucketMask;
    private int hashedLayers;

    // A layer this small (8 vehicles, a few leaders) looks over the other layer's bodies itself:
    // cheaper than hashing a hundred people who mostly stand nowhere near it.
    internal int scanAskersUpTo = 16;
    private int[] reachX0 = new int[16], reachX1 = new int[16], reachZ0 = new int[16], reachZ1 = new int[16];
    private float[] nearX0 = new float[16], nearX1 = new float[16], nearZ0 = new float[16], nearZ1 = new float[16];
    private int shapedLayers;
    private bool membersStale = true;
    private readonly Vector2[] capsuleWidest = new Vector2[PhysicsLayers.Count];
    private int[] boxes = new int[16];
    private int boxCount;
    private Hit[] hits = new Hit[16];

    private HashSet<long> touching = [];
    private HashSet<long> touchingNow = [];
    private readonly List<Contact> entered = [];
    private readonly List<long> dropScratch = [];

    /// <summary>
    /// Finds every overlapping pair of colliders on touching layers (body with body, body with
    /// static) and returns the pairs that were not touching at the previous update. The list is
    /// reused: read it before the next call. Without <paramref name="withStatics"/> only body
    /// pairs are looked for, and body-static pairs count as not touching.
    /// </summary>
    public IReadOnlyList<Contact> UpdateContacts(bool withStatics = true)
    {
        entered.Clear();
        touchingNow.Clear();
        PrepareBodies();

        for (var la = (int)PhysicsLayer.Person; la <= (int)PhysicsLayer.Vehicle; la++)
        {
            for (var lb = la; lb <= (int)PhysicsLayer.Vehicle; lb++)
            {
                if (memberCounts[la] == 0 || memberCounts[lb] == 0) continue;
                if (!Layers.Touches((PhysicsLayer)la, (PhysicsLayer)lb)) continue;
                // The smaller side asks the hash of the larger: 20 vehicles look for people, not 1500 people for vehicles.
                if (memberCounts[la] <= memberCounts[lb]) PairLayers(la, lb);
                else PairLayers(lb, la);
            }
        }
        if (withStatics) PairWithStatics();

        (touching, touchingNow) = (touchingNow, touching);
        return entered;
    }

    /// <summary>Whether the two colliders were touching at the last update.</summary>
    public bool AreTouching(int a, int b) => a != b && touching.Contains(PairKey(a, b));

    private void PrepareBodies()
    {
        if (shapes.Length < bodyCount)
        {
            var size = bodies.Length;
            shapes = new Shape[size];
            next = new int[size];
            cellXs = new int[size];
            cellZs = new int[size];
        }
        if (membersStale) GroupMembers();
        capsuleWidest.CopyTo(widest, 0);
        for (var k = 0; k < boxCount; k++)
        {
            var i = boxes[k];
            ref readonly var b = ref bodies[i];
            ref var shape = ref shapes[i];
            shape = b.Shape;
            widest[(int)b.layer] = Vector2.Max(widest[(int)b.layer], shape.HorizontalExtent);
        }

        var wanted = 64;
        while (wanted < bodyCount * 2) wanted *= 2;
        bucketMask = wanted - 1;
        hashedLayers = 0;
        shapedLayers = 0;
    }

    /// <summary>
    /// Lists each layer's bodies in index order, the boxes apart, and the widest capsule of each
    /// layer. None of it changes until a body comes or goes, so it is redone only then.
    /// </summary>
    private void GroupMembers()
    {
        membersStale = false;
        Array.Clear(memberCounts);
        Array.Clear(capsuleWidest);
        if (boxes.Length < bodyCount) boxes = new int[bodies.Length];
        boxCount = 0;
        for (var i = 0; i < bodyCount; i++)
        {
            ref readonly var b = ref bodies[i];
            var layer = (int)b.layer;
            var list = members[layer];
            var count = memberCounts[layer];
            if (count == list.Length)
            {
                Array.Resize(ref list, list.Length * 2);
                members[layer] = list;
            }
            list[count] = i;
            memberCounts[layer] = count + 1;
            // A box's footprint turns with it; a capsule's is its radius for good.
            if (b.kind == ShapeKind.Box) boxes[boxCount++] = i;
            else capsuleWidest[layer] = Vector2.Max(capsuleWidest[layer], new Vector2(b.radius, b.radius));
        }
    }

    /// <summary>Places the shapes of a layer's capsules (its boxes were placed with the footprints).</summary>
    private void ShapeLayer(int layer)
    {
        if ((shapedLayers & (1 << layer)) != 0) return;
        shapedLayers |= 1 << layer;
        var list = members[layer];
        for (var k = 0; k < memberCounts[layer]; k++)
        {
            var i = list[k];
            ref readonly var b = ref bodies[i];
            if (b.kind == ShapeKind.Capsule) shapes[i] = b.Shape;
        }
    }

    /// <summary>Builds the layer's bucket table, once per update and only for a layer some other one asks.</summary>
    private void HashLayer(int layer)
    {
        if ((hashedLayers & (1 << layer)) != 0) return;
        hashedLayers |= 1 << layer;
        ShapeLayer(layer);
        // A table only grows: a crowd hovering at a power of two would otherwise swap tables every few frames.
        var table = buckets[layer];
        if (table.Length <= bucketMask) buckets[layer] = table = new int[bucketMask + 1];
        Array.Fill(table, -1, 0, bucketMask + 1);
        var list = members[layer];
        for (var k = 0; k < memberCounts[layer]; k++)
        {
            var i = list[k];
            var x = CellOf(shapes[i].centre.X);
            var z = CellOf(shapes[i].centre.Z);
            cellXs[i] = x;
            cellZs[i] = z;
            ref var head = ref table[Hash(x, z) & bucketMask];
            next[i] = head;
            head = i;
        }
    }

    /// <summary>Each body of layer <paramref name="asking"/> looks up the hashed bodies of layer <paramref name="hashed"/>.</summary>
    private void PairLayers(int asking, int hashed)
    {
        ShapeLayer(asking);
        if (asking != hashed && memberCounts[asking] <= scanAskersUpTo && ScanLayer(asking, hashed)) return;
        HashLayer(hashed);
        var table = buckets[hashed];
        var list = members[asking];
        var sameLayer = asking == hashed;
        for (var k = 0; k < memberCounts[asking]; k++)
        {
            var i = list[k];
            ref readonly var si = ref shapes[i];
            // Bodies sit in the cell of their centre, so reach out by both footprints.
            var reach = si.HorizontalExtent + widest[hashed];
            var x0 = CellOf(si.centre.X - reach.X);
            var x1 = CellOf(si.centre.X + reach.X);
            var z0 = CellOf(si.centre.Z - reach.Y);
            var z1 = CellOf(si.centre.Z + reach.Y);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    for (var j = table[Hash(x, z) & bucketMask]; j >= 0; j = next[j])
                    {
                        if (cellXs[j] != x || cellZs[j] != z) continue;
                        if (sameLayer && j <= i) continue;
                        if (!Geometry.Overlap(si, shapes[j], out var point, out var normal)) continue;
                        ref readonly var a = ref bodies[i];
                        ref readonly var b = ref bodies[j];
                        Record(a.id, a.layer, a.owner, b.id, b.layer, b.owner, point, normal);
                    }
                }
            }
        }
    }

    /// <summary>
    /// What <see cref="PairLayers"/> finds for two different layers, without hashing
    /// <paramref name="hashed"/>: its bodies are held against the askers' cell ranges, and the
    /// pairs are recorded in the order the hash walk meets them (asker, then cell row and column,
    /// then the later body first, as the buckets chain them). False, having done nothing, when a
    /// range lies too far out for the quick test below to be sure.
    /// </summary>
    private bool ScanLayer(int asking, int hashed)
    {
        var askers = members[asking];
        var askerCount = memberCounts[asking];
        var padded = (askerCount + 3) & ~3;
        if (reachX0.Length < padded)
        {
            var size = Math.Max(padded, reachX0.Length * 2);
            reachX0 = new int[size];
            reachX1 = new int[size];
            reachZ0 = new int[size];
            reachZ1 = new int[size];
            nearX0 = new float[size];
            nearX1 = new float[size];
            nearZ0 = new float[size];
            nearZ1 = new float[size];
        }
        for (var k = 0; k < askerCount; k++)
        {
            ref readonly var si = ref shapes[askers[k]];
            var reach = si.HorizontalExtent + widest[hashed];
            var x0 = reachX0[k] = CellOf(si.centre.X - reach.X);
            var x1 = reachX1[k] = CellOf(si.centre.X + reach.X);
            var z0 = reachZ0[k] = CellOf(si.centre.Z - reach.Y);
            var z1 = reachZ1[k] = CellOf(si.centre.Z + reach.Y);
            if (!NearCell(x0) || !NearCell(x1) || !NearCell(z0) || !NearCell(z1)) return false;
            // A cell wider each way than the range, in units of cells: a body whose scaled centre
            // falls outside it cannot floor into the range, whatever the rounding.
            nearX0[k] = x0 - 1;
            nearX1[k] = x1 + 2;
            nearZ0[k] = z0 - 1;
            nearZ1[k] = z1 + 2;
        }
        for (var k = askerCount; k < padded; k++)
        {
            nearX0[k] = nearZ0[k] = float.PositiveInfinity;
            nearX1[k] = nearZ1[k] = float.NegativeInfinity;
        }

        var found = 0;
        var list = members[hashed];
        for (var m = 0; m < memberCounts[hashed]; m++)
        {
            var j = list[m];
            ref readonly var b = ref bodies[j];
            // Both shapes centre on the body's standing point in the ground plane.
            var sx = b.position.X * inverseCell;
            var sz = b.position.Z * inverseCell;
            if (!NearAny(sx, sz, padded)) continue;

            var sj = b.Shape;
            var x = CellOf(sj.centre.X);
            var z = CellOf(sj.centre.Z);
            for (var k = 0; k < askerCount; k++)
            {
                if (x < reachX0[k] || x > reachX1[k] || z < reachZ0[k] || z > reachZ1[k]) continue;
                if (!Geometry.Overlap(shapes[askers[k]], sj, out var point, out var normal)) continue;
                if (found == hits.Length) Array.Resize(ref hits, hits.Length * 2);
                hits[found++] = new Hit(k, z, x, j, point, normal);
            }
        }

        // Few pairs touch in a frame, so an insertion sort into the hash walk's order is plenty.
        for (var h = 1; h < found; h++)
        {
            var hit = hits[h];
            var g = h - 1;
            for (; g >= 0 && hit.Precedes(hits[g]); g--) hits[g + 1] = hits[g];
            hits[g + 1] = hit;
        }
        for (var h = 0; h < found; h++)
        {
            ref readonly var hit = ref hits[h];
            ref readonly var a = ref bodies[askers[hit.asker]];
            ref readonly var b = ref bodies[hit.body];
            Record(a.id, a.layer, a.owner, b.id, b.layer, b.owner, hit.point, hit.normal);
        }
        return true;
    }

    // Cell numbers this small are exact as floats, as are their neighbours.
    private static bool NearCell(int cell) => cell > -(1 << 22) && cell < 1 << 22;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool NearAny(float sx, float sz, int padded)
    {
        var x = Vector128.Create(sx);
        var z = Vector128.Create(sz);
        ref var x0 = ref MemoryMarshal.GetArrayDataReference(nearX0);
        ref var x1 = ref MemoryMarshal.GetArrayDataReference(nearX1);
        ref var z0 = ref MemoryMarshal.GetArrayDataReference(nearZ0);
        ref var z1 = ref MemoryMarshal.GetArrayDataReference(nearZ1);
        for (var k = 0; k < padded; k += 4)
        {
            var inside = Vector128.GreaterThanOrEqual(x, Vector128.LoadUnsafe(ref x0, (nuint)k))
                & Vector128.LessThan(x, Vector128.LoadUnsafe(ref x1, (nuint)k))
                & Vector128.GreaterThanOrEqual(z, Vector128.LoadUnsafe(ref z0, (nuint)k))
                & Vector128.LessThan(z, Vector128.LoadUnsafe(ref z1, (nuint)k));
            if (inside.ExtractMostSignificantBits() != 0) return true;
        }
        return false;
    }

    private struct Hit(int asker, int z, int x, int body, Vector3 point, Vector3 normal)
    {
        public int asker = asker;
        public int z = z;
        public int x = x;
        public int body = body;
        public Vector3 point = point;
        public Vector3 normal = normal;

        public readonly bool Precedes(in Hit other) =>
            asker != other.asker ? asker < other.asker
            : z != other.z ? z < other.z
            : x != other.x ? x < other.x
            : body > other.body;
    }

    private void PairWithStatics()
    {
        if (staticCount == 0) return;
        for (var layer = (int)PhysicsLayer.Person; layer <= (int)PhysicsLayer.Vehicle; layer++)
        {
            var mask = StaticMaskFor((PhysicsLayer)layer);
            if (mask == 0) continue;
            ShapeLayer(layer);
            var list = members[layer];
            for (var k = 0; k < memberCounts[layer]; k++)
            {
                var i = list[k];
                ref readonly var si = ref shapes[i];
                var extent = si.HorizontalExtent;
                var found = GatherStatics(si.centre.X - extent.X, si.centre.Z - extent.Y, si.centre.X + extent.X, si.centre.Z + extent.Y, mask);
                foreach (var s in found)
                {
                    ref readonly var st = ref statics[s];
                    if (!Geometry.Overlap(si, st.shape, out var point, out var normal)) continue;
                    ref readonly var b = ref bodies[i];
                    Record(b.id, b.layer, b.owner, st.id, st.layer, st.owner, point, normal);
                }
            }
        }
    }

    private void Record(int idA, PhysicsLayer layerA, object? ownerA, int idB, PhysicsLayer layerB, object? ownerB, Vector3 point, Vector3 normal)
    {
        if (!touchingNow.Add(PairKey(idA, idB))) return;
        if (touching.Contains(PairKey(idA, idB))) return;
        entered.Add(layerA < layerB || (layerA == layerB && idA < idB)
            ? new Contact(idA, layerA, ownerA, idB, layerB, ownerB, point, normal)
            : new Contact(idB, layerB, ownerB, idA, layerA, ownerA, point, -normal));
    }

    private void DropPairsOf(int id)
    {
        dropScratch.Clear();
        foreach (var key in touching)
            if ((int)(key >> 32) == id || (int)key == id) dropScratch.Add(key);
        foreach (var key in dropScratch) touching.Remove(key);
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // Clamped well inside an int, so the walks over a body's cell range always end: a body flung
    // far enough floored to int.MaxValue, and a loop counting up to it never stopped. Bodies past
    // the clamp share its edge cells, which only adds candidates for the exact overlap test.
    private int CellOf(float coordinate) => Math.Clamp((int)MathF.Floor(coordinate * inverseCell), -FarthestCell, FarthestCell);

    private const int FarthestCell = 1 << 30;

    private static int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663));
}
