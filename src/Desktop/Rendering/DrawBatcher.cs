using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Desktop.Rendering;

/// <summary>All visible items sharing one mesh and one material: one instanced draw call.</summary>
public sealed class DrawBatch
{
    public readonly Mesh mesh;
    public readonly Material material;

    /// <summary>World matrices in raylib's layout (transposed from System.Numerics), ready to hand to the GPU.</summary>
    public Matrix4x4[] transforms = new Matrix4x4[16];
    public int count;
    internal int idleFrames;

    public DrawBatch(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    internal void Add(in Matrix4x4 world)
    {
        if (count == transforms.Length) Array.Resize(ref transforms, transforms.Length * 2);
        transforms[count++] = Matrix4x4.Transpose(world);
    }
}

/// <summary>Numbers about the last frame, for measuring and for tests.</summary>
public struct FrameStats
{
    public int items;
    public int culled;
    public int coarse;
    public int drawCalls;
    public long triangles;
}

/// <summary>
/// Turns a frame's draw items into instanced batches: culls what the camera cannot see, swaps
/// in the coarse stand-in for far items, and groups by (mesh, material). Pure bookkeeping, no GL,
/// so it can be checked without a window.
/// </summary>
public sealed class DrawBatcher
{
    /// <summary>Beyond this distance from the camera an item with a coarse stand-in draws that instead.</summary>
    public float coarseDistance = 28f;

    private readonly Dictionary<(int mesh, int material), DrawBatch> byKey = new();
    private readonly List<DrawBatch> active = new();
    private readonly List<(int, int)> stale = new();
    private FrameStats stats;

    /// <summary>Batches with at least one instance, in the order their first item came.</summary>
    public IReadOnlyList<DrawBatch> Batches => active;

    public FrameStats Stats => stats;

    public void Build(ReadOnlySpan<DrawItem> items, in Frustum frustum, Vector3 cameraPosition)
    {
        foreach (var b in active) b.count = 0;
        active.Clear();
        stats = default;
        stats.items = items.Length;
        var coarseSquared = coarseDistance * coarseDistance;

        foreach (ref readonly var item in items)
        {
            var (center, radius) = Bounds.WorldSphere(item.mesh, item.world);
            if (!frustum.Intersects(center, radius))
            {
                stats.culled++;
                continue;
            }
            var mesh = item.mesh;
            if (mesh.Coarse is { } coarse && Vector3.DistanceSquared(center, cameraPosition) > coarseSquared)
            {
                mesh = coarse;
                stats.coarse++;
            }
            if (mesh.Indices.Length == 0) continue;
            var key = (mesh.Id, item.material.Id);
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new DrawBatch(mesh, item.material);
                byKey.Add(key, batch);
            }
            if (batch.count == 0) active.Add(batch);
            batch.idleFrames = 0;
            batch.Add(item.world);
            stats.triangles += mesh.TriangleCount;
        }
        stats.drawCalls = active.Count;
        ForgetIdle();
    }

    // A batch unused for a while belongs to a mesh that left the scene; letting it go keeps
    // the table from holding dead meshes alive.
    private void ForgetIdle()
    {
        if (byKey.Count <= active.Count) return;
        stale.Clear();
        foreach (var (key, batch) in byKey)
            if (batch.count == 0 && ++batch.idleFrames > 300) stale.Add(key);
        foreach (var key in stale) byKey.Remove(key);
    }
}
