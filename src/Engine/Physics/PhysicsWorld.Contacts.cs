using System.Numerics;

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
        Array.Clear(memberCounts);
        Array.Clear(widest);
        for (var i = 0; i < bodyCount; i++)
        {
            ref readonly var b = ref bodies[i];
            var layer = (int)b.layer;
            shapes[i] = b.Shape;
            ref var list = ref members[layer];
            if (memberCounts[layer] == list.Length) Array.Resize(ref list, list.Length * 2);
            list[memberCounts[layer]++] = i;
            widest[layer] = Vector2.Max(widest[layer], shapes[i].HorizontalExtent);
        }

        var wanted = 64;
        while (wanted < bodyCount * 2) wanted *= 2;
        bucketMask = wanted - 1;
        for (var layer = (int)PhysicsLayer.Person; layer <= (int)PhysicsLayer.Vehicle; layer++)
        {
            if (memberCounts[layer] == 0 || (Layers.MaskOf((PhysicsLayer)layer) & BodyLayerBits) == 0) continue;
            var table = buckets[layer];
            if (table.Length != wanted) buckets[layer] = table = new int[wanted];
            Array.Fill(table, -1);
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
    }

    /// <summary>Each body of layer <paramref name="asking"/> looks up the hashed bodies of layer <paramref name="hashed"/>.</summary>
    private void PairLayers(int asking, int hashed)
    {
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

    private void PairWithStatics()
    {
        if (staticCount == 0) return;
        for (var layer = (int)PhysicsLayer.Person; layer <= (int)PhysicsLayer.Vehicle; layer++)
        {
            var mask = StaticMaskFor((PhysicsLayer)layer);
            if (mask == 0) continue;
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

    private int CellOf(float coordinate) => (int)MathF.Floor(coordinate * inverseCell);

    private static int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663));
}
