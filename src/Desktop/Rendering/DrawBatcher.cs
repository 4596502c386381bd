using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Desktop.Rendering;

/// <summary>All visible items sharing one mesh and one material: one instanced draw call.</summary>
public sealed class DrawBatch
{
    public readonly Mesh mesh;
    public readonly Material material;

    /// <summary>
    /// World matrices as System.Numerics builds them. Stored row by row, they are the very floats
    /// a GLSL mat4 reads column by column, so they go to the GPU as they are.
    /// </summary>
    public Matrix4x4[] transforms = new Matrix4x4[16];
    public int count;
    internal int idleFrames;

    /// <summary>Where this batch's matrices start in the frame's shared instance buffer.</summary>
    internal int firstInstance;

    /// <summary>Squared distance from the camera to the nearest instance's centre.</summary>
    internal float nearest;

    public DrawBatch(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    internal void Add(in Matrix4x4 world)
    {
        if (count == transforms.Length) Array.Resize(ref transforms, transforms.Length * 2);
        transforms[count++] = world;
    }
}

/// <summary>A run of a mesh's index list drawn with one call; <see cref="distance"/> (squared) is from the camera to its nearest part.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public readonly record struct IndexRange(int first, int count, float distance);

/// <summary>A mesh made of parts (a baked city): the runs of its index list that are worth drawing this frame, nearest first.</summary>
public sealed class PartDraw
{
    public readonly Mesh mesh;
    public readonly Material material;
    public readonly List<IndexRange> ranges = new();
    internal int idleFrames;

    public PartDraw(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    internal float Nearest => ranges.Count > 0 ? ranges[0].distance : float.MaxValue;
}

/// <summary>One step of the frame's drawing: an instanced batch or the chosen parts of a baked mesh.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public readonly record struct DrawStep(DrawBatch? batch, PartDraw? parts)
{
    public Material Material => batch?.material ?? parts!.material;
}

/// <summary>A posed person drawn as a picture of its pose: the pose, and where it stands.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public readonly record struct ImpostorItem(Mesh pose, Matrix4x4 world, Material material);

/// <summary>Numbers about the last frame, for measuring and for tests.</summary>
public struct FrameStats
{
    public int items;
    public int culled;
    public int coarse;

    /// <summary>People drawn as a picture of their pose (two triangles each).</summary>
    public int impostors;
    public int drawCalls;
    public long triangles;

    /// <summary>Parts of baked meshes drawn, outside the view, and facing away from the camera.</summary>
    public int partsDrawn;
    public int partsCulled;
    public int partsTurnedAway;
}

/// <summary>
/// Turns a frame's draw items into draw steps: culls what the camera cannot see, swaps in the
/// coarse stand-in for items that would be small on screen, groups by (mesh, material) into
/// instanced batches, and picks the parts of baked meshes that are in view and turned towards
/// the camera. Solid steps come in material draw order, nearest first, so hidden pixels fail
/// the depth test before they are shaded. Pure bookkeeping, no GL, so it can be checked without a window.
/// </summary>
public sealed class DrawBatcher
{
    /// <summary>
    /// An item with a coarse stand-in draws that instead when its bounding sphere is at most this
    /// many pixels across on screen. At 720 pixels and the game's 50° view, 55 pixels is the
    /// slimmest person 28 m away (broader ones a little further), so a 720-pixel window shows
    /// people as before; a smaller window swaps sooner and a larger one later.
    /// </summary>
    public float coarsePixels = 55f;

    /// <summary>
    /// A key pose whose owner has pictures ready is drawn as a picture once its bounding sphere
    /// is at most this many pixels across; 0 never. See <see cref="impostorReady"/>.
    /// </summary>
    public float impostorPixels;

    /// <summary>Whether pictures of an animated model's poses are ready to draw (asked only for people small enough).</summary>
    public Func<SkinnedMesh, Material, bool>? impostorReady;

    private readonly List<ImpostorItem> impostors = new();

    /// <summary>People to draw as pictures this frame, in the order they came.</summary>
    public IReadOnlyList<ImpostorItem> Impostors => impostors;

    private readonly Dictionary<(int mesh, int material), DrawBatch> byKey = new();
    private readonly Dictionary<(int mesh, int material), PartDraw> partsByKey = new();
    private readonly List<DrawBatch> active = new();
    private readonly List<PartDraw> activeParts = new();
    private readonly List<DrawStep> solid = new();
    private readonly List<DrawStep> seeThrough = new();
    private readonly List<(int, int)> stale = new();
    private FrameStats stats;

    /// <summary>Batches with at least one instance, in the order their first item came.</summary>
    public IReadOnlyList<DrawBatch> Batches => active;

    /// <summary>Baked meshes with at least one part to draw, in the order they came.</summary>
    public IReadOnlyList<PartDraw> Parts => activeParts;

    /// <summary>Opaque steps: by material draw order, then nearest first.</summary>
    public IReadOnlyList<DrawStep> Solid => solid;

    /// <summary>See-through steps, in the order their first item came.</summary>
    public IReadOnlyList<DrawStep> SeeThrough => seeThrough;

    public FrameStats Stats => stats;

    /// <param name="pixelsPerUnit">Screen pixels one unit spans at distance one: screen height / (2 tan(fov / 2)).</param>
    public void Build(ReadOnlySpan<DrawItem> items, in Frustum frustum, Vector3 cameraPosition, float pixelsPerUnit, SightLine? sight = null)
    {
        this.sight = sight;
        foreach (var b in active) b.count = 0;
        foreach (var p in activeParts) p.ranges.Clear();
        active.Clear();
        activeParts.Clear();
        solid.Clear();
        seeThrough.Clear();
        impostors.Clear();
        stats = default;
        stats.items = items.Length;
        // Coarse when radius * pixelsPerUnit / distance <= coarsePixels / 2.
        var coarseFactor = pixelsPerUnit > 0 ? 2f * pixelsPerUnit / MathF.Max(coarsePixels, 1e-3f) : float.PositiveInfinity;
        var impostorFactor = pixelsPerUnit > 0 && impostorPixels > 0 ? 2f * pixelsPerUnit / impostorPixels : float.PositiveInfinity;

        foreach (ref readonly var item in items)
        {
            var mesh = item.mesh;
            if (mesh.Parts.Count > 0 && item.world.IsIdentity)
            {
                AddParts(item, frustum, cameraPosition);
                continue;
            }
            var (center, radius) = Bounds.WorldSphere(mesh, item.world);
            if (!frustum.Intersects(center, radius))
            {
                stats.culled++;
                continue;
            }
            var distanceSquared = Vector3.DistanceSquared(center, cameraPosition);
            if (mesh.Owner is { } owner && impostorReady is { } ready && UseCoarse(radius, distanceSquared, impostorFactor) && ready(owner, item.material))
            {
                impostors.Add(new ImpostorItem(mesh, item.world, item.material));
                stats.impostors++;
                stats.triangles += 2;
                continue;
            }
            if (mesh.Coarse is { } coarse && UseCoarse(radius, distanceSquared, coarseFactor))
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
            if (batch.count == 0)
            {
                active.Add(batch);
                batch.nearest = float.MaxValue;
            }
            batch.idleFrames = 0;
            batch.nearest = MathF.Min(batch.nearest, distanceSquared);
            batch.Add(item.world);
            stats.triangles += mesh.TriangleCount;
        }
        foreach (var b in active) (b.material.color.a < 1f ? seeThrough : solid).Add(new DrawStep(b, null));
        foreach (var p in activeParts) (p.material.color.a < 1f ? seeThrough : solid).Add(new DrawStep(null, p));
        solid.Sort(static (x, y) =>
        {
            var order = x.Material.drawOrder.CompareTo(y.Material.drawOrder);
            return order != 0 ? order : Nearest(x).CompareTo(Nearest(y));
        });
        stats.drawCalls = active.Count;
        foreach (var p in activeParts) stats.drawCalls += p.ranges.Count;
        ForgetIdle();
    }

    private static float Nearest(DrawStep s) => s.batch?.nearest ?? s.parts!.Nearest;

    /// <summary>Coarse when the sphere would be at most the coarse size on screen; <paramref name="coarseFactor"/> is 2 * pixelsPerUnit / coarsePixels.</summary>
    internal static bool UseCoarse(float radius, float distanceSquared, float coarseFactor)
    {
        var r = radius * coarseFactor;
        return r * r <= distanceSquared;
    }

    private SightLine? sight;

    private void AddParts(in DrawItem item, in Frustum frustum, Vector3 cameraPosition)
    {
        var key = (item.mesh.Id, item.material.Id);
        if (!partsByKey.TryGetValue(key, out var draw))
        {
            draw = new PartDraw(item.mesh, item.material);
            partsByKey.Add(key, draw);
        }
        draw.idleFrames = 0;
        if (draw.ranges.Count > 0) return; // the same baked mesh listed twice draws once
        var (drawn, culled, turned, triangles) = SelectParts(item.mesh.Parts, frustum, cameraPosition, draw.ranges, sight);
        stats.partsDrawn += drawn;
        stats.partsCulled += culled;
        stats.partsTurnedAway += turned;
        stats.triangles += triangles;
        if (draw.ranges.Count > 0) activeParts.Add(draw);
        else stats.culled++;
    }

    /// <summary>
    /// The parts of a mesh worth drawing, as runs of the index list: consecutive parts join into
    /// one run, and the runs come nearest first.
    /// </summary>
    public static (int drawn, int culled, int turnedAway, long triangles) SelectParts(IReadOnlyList<MeshPart> parts, in Frustum frustum, Vector3 camera, List<IndexRange> ranges, SightLine? sight = null)
    {
        ranges.Clear();
        int drawn = 0, culled = 0, turned = 0;
        long triangles = 0;
        var runStart = -1;
        var runEnd = -1;
        var runNearest = float.MaxValue;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!frustum.Intersects(part.boundsMin, part.boundsMax))
            {
                culled++;
                continue;
            }
            if (FacesAway(part, camera))
            {
                turned++;
                continue;
            }
            if (sight is { } line && line.Blocks(part.boundsMin, part.boundsMax))
            {
                culled++;
                continue;
            }
            drawn++;
            triangles += part.TriangleCount;
            var distance = DistanceSquared(part.boundsMin, part.boundsMax, camera);
            if (part.firstIndex == runEnd)
            {
                runEnd += part.indexCount;
                runNearest = MathF.Min(runNearest, distance);
                continue;
            }
            if (runStart >= 0) ranges.Add(new IndexRange(runStart, runEnd - runStart, runNearest));
            runStart = part.firstIndex;
            runEnd = part.firstIndex + part.indexCount;
            runNearest = distance;
        }
        if (runStart >= 0) ranges.Add(new IndexRange(runStart, runEnd - runStart, runNearest));
        ranges.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return (drawn, culled, turned, triangles);
    }

    /// <summary>
    /// True when every triangle of the part shows its back to the camera from anywhere in the
    /// part's box: the camera is on or behind the plane of the box's most forward corner.
    /// Parts facing several ways never are.
    /// </summary>
    public static bool FacesAway(in MeshPart part, Vector3 camera)
    {
        var n = part.facing;
        if (n == Vector3.Zero) return false;
        var nearest = (n.X >= 0 ? n.X * part.boundsMin.X : n.X * part.boundsMax.X)
            + (n.Y >= 0 ? n.Y * part.boundsMin.Y : n.Y * part.boundsMax.Y)
            + (n.Z >= 0 ? n.Z * part.boundsMin.Z : n.Z * part.boundsMax.Z);
        return Vector3.Dot(camera, n) <= nearest;
    }

    private static float DistanceSquared(Vector3 min, Vector3 max, Vector3 p) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p);

    // A batch unused for a while belongs to a mesh that left the scene; letting it go keeps
    // the table from holding dead meshes alive.
    private void ForgetIdle()
    {
        if (byKey.Count > active.Count)
        {
            stale.Clear();
            foreach (var (key, batch) in byKey)
                if (batch.count == 0 && ++batch.idleFrames > 300) stale.Add(key);
            foreach (var key in stale) byKey.Remove(key);
        }
        if (partsByKey.Count > activeParts.Count)
        {
            stale.Clear();
            foreach (var (key, draw) in partsByKey)
                if (draw.ranges.Count == 0 && ++draw.idleFrames > 300) stale.Add(key);
            foreach (var key in stale) partsByKey.Remove(key);
        }
    }
}
