using System.Numerics;

namespace Piper.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal const int StaticLayerBits = (1 << (int)PhysicsLayer.Ground) | (1 << (int)PhysicsLayer.Building) | (1 << (int)PhysicsLayer.Wall);

    // A capsule already touching a box may still move along it or away; only a clear push
    // inward counts as blocked, so float noise at a contact cannot glue a character in place.
    private const float InwardThreshold = -1e-4f;

    private int[] candidates = new int[64];

    /// <summary>
    /// Sweeps an upright capsule standing at <paramref name="feet"/> along <paramref name="motion"/>
    /// through the statics that <paramref name="layer"/> touches and reports the first box it meets.
    /// A capsule that already overlaps a box is only stopped by it when moving further in.
    /// </summary>
    public bool SweepCapsule(Vector3 feet, float radius, float height, Vector3 motion, PhysicsLayer layer, out StaticHit hit)
    {
        hit = default;
        CheckPosition(feet);
        if (!IsFinite(motion)) throw new ArgumentException($"motion must be finite, got {motion}", nameof(motion));
        if (!float.IsFinite(radius) || radius <= 0)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "capsule radius must be a positive number");
        if (!float.IsFinite(height) || height < 2 * radius)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"capsule height must be at least twice its radius ({2 * radius})");
        var length = motion.Length();
        if (length <= 0) return false;
        var end = feet + motion;
        var found = GatherStatics(
            MathF.Min(feet.X, end.X) - radius, MathF.Min(feet.Z, end.Z) - radius,
            MathF.Max(feet.X, end.X) + radius, MathF.Max(feet.Z, end.Z) + radius,
            StaticMaskFor(layer));
        if (!SweepCandidates(found, feet, radius, height, motion / length, length, out var t, out var normal, out var index))
            return false;
        ref readonly var s = ref statics[index];
        hit = new StaticHit(t, normal, s.id, s.layer, s.owner);
        return true;
    }

    internal int StaticMaskFor(PhysicsLayer layer) => Layers.MaskOf(layer) & StaticLayerBits;

    internal ref readonly StaticData StaticAt(int index) => ref statics[index];

    private void EnsureGrid()
    {
        if (!gridDirty) return;
        grid.Build(statics.AsSpan(0, staticCount), CellSize);
        gridDirty = false;
    }

    /// <summary>Statics of the masked layers whose grid cells meet the rectangle; valid until the next call.</summary>
    internal ReadOnlySpan<int> GatherStatics(float minX, float minZ, float maxX, float maxZ, int layerMask)
    {
        EnsureGrid();
        var count = 0;
        grid.Query(minX, minZ, maxX, maxZ, layerMask, statics.AsSpan(0, staticCount), ref candidates, ref count);
        return candidates.AsSpan(0, count);
    }

    /// <summary>
    /// Earliest hit of the capsule moving along unit <paramref name="dir"/> for up to
    /// <paramref name="maxDist"/> among the given statics. An upright capsule against a box is a
    /// sphere (its lower end) against the box stretched down by the capsule's inner length.
    /// </summary>
    internal bool SweepCandidates(ReadOnlySpan<int> found, Vector3 feet, float radius, float height, Vector3 dir, float maxDist,
        out float t, out Vector3 normal, out int staticIndex)
    {
        t = maxDist;
        normal = default;
        staticIndex = -1;
        var centre = feet + new Vector3(0, radius, 0);
        var stretch = new Vector3(0, height - 2 * radius, 0);
        foreach (var i in found)
        {
            ref readonly var s = ref statics[i];
            var min = s.min - stretch;
            float ti;
            Vector3 ni;
            if (Geometry.SphereBoxSeparation(centre, radius, min, s.max, out ni) < 0)
            {
                if (Vector3.Dot(dir, ni) >= InwardThreshold) continue;
                ti = 0;
            }
            else
            {
                if (!Geometry.SweepSphereBox(centre, dir, maxDist, radius, min, s.max, out ti, out ni)) continue;
                if (Vector3.Dot(dir, ni) >= InwardThreshold) continue;
            }
            if (staticIndex < 0 || ti < t || (ti == t && Vector3.Dot(dir, ni) < Vector3.Dot(dir, normal)))
            {
                t = ti;
                normal = ni;
                staticIndex = i;
            }
        }
        return staticIndex >= 0;
    }

    /// <summary>
    /// The deepest overlap of the capsule with the given statics: how far it sinks in (positive)
    /// and which way is out. Zero or less when it overlaps none of them.
    /// </summary>
    internal float DeepestOverlap(ReadOnlySpan<int> found, Vector3 feet, float radius, float height, out Vector3 outward)
    {
        var centre = feet + new Vector3(0, radius, 0);
        var stretch = new Vector3(0, height - 2 * radius, 0);
        var deepest = 0f;
        outward = Vector3.UnitY;
        foreach (var i in found)
        {
            ref readonly var s = ref statics[i];
            var depth = -Geometry.SphereBoxSeparation(centre, radius, s.min - stretch, s.max, out var n);
            if (depth > deepest)
            {
                deepest = depth;
                outward = n;
            }
        }
        return deepest;
    }
}
