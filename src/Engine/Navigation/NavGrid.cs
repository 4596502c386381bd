using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Engine.Navigation;

/// <summary>
/// A walkability grid over the flat city. Buildings and the outer wall are grown by the
/// agent radius, so an agent's centre may go anywhere a walkable cell allows and its body
/// still clears every wall. A cell counts as blocked as soon as any part of it touches a
/// grown obstacle, which keeps every point of a walkable cell clear, not just its centre.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Past this the grid would eat memory for no gain on a city this size.</summary>
    public const int MaxCells = 4_000_000;

    private readonly bool[] walkable;
    private readonly int[] region;

    public NavRect Bounds { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public int WalkableCellCount { get; }

    /// <summary>
    /// Walkable cells fall into separate regions when buildings wall some off; numbered from 1.
    /// Moving diagonally needs both side cells open, so regions are simply the side-by-side
    /// (4-connected) groups.
    /// </summary>
    public int RegionCount { get; }

    internal bool[] Cells => walkable;

    // The path finders' run tables for this grid, made by the first finder.
    internal JumpTables? jumpTables;

    public NavGrid(NavRect bounds, IEnumerable<NavRect> obstacles, float agentRadius = 0.5f, float cellSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        if (!bounds.IsFinite || !(bounds.MaxX > bounds.MinX) || !(bounds.MaxZ > bounds.MinZ))
            throw new ArgumentException($"the walkable area {bounds} must be finite with max above min on both axes", nameof(bounds));
        if (!float.IsFinite(cellSize) || cellSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be a finite number above zero");
        if (!float.IsFinite(agentRadius) || agentRadius < 0)
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "agent radius must be a finite number, zero or more");

        double cells = Math.Ceiling(bounds.Width / (double)cellSize) * Math.Ceiling(bounds.Depth / (double)cellSize);
        if (cells > MaxCells)
            throw new ArgumentException($"{bounds} at cell size {cellSize} needs {cells:0} cells, more than the {MaxCells} allowed; use larger cells", nameof(cellSize));

        Bounds = bounds;
        CellSize = cellSize;
        // A power-of-two cell's inverse is exact, and so is every product with it: the same
        // numbers as dividing, without a division for every member's cell every frame.
        perCell = 1.0 / cellSize;
        exactPerCell = float.IsPow2(cellSize);
        originX = bounds.MinX;
        originZ = bounds.MinZ;
        inset = cellSize * 1e-3f;
        AgentRadius = agentRadius;
        Width = (int)Math.Ceiling(bounds.Width / (double)cellSize);
        Depth = (int)Math.Ceiling(bounds.Depth / (double)cellSize);
        walkable = new bool[Width * Depth];

        // The outer wall: a cell is open only if it lies wholly inside the area shrunk by the radius.
        double r = agentRadius, cs = cellSize;
        const double slack = 1e-9;
        for (int z = 0; z < Depth; z++)
        {
            double z0 = z * cs, z1 = z0 + cs;
            bool rowInside = z0 >= r - slack && z1 <= bounds.Depth - r + slack;
            for (int x = 0; x < Width; x++)
            {
                double x0 = x * cs, x1 = x0 + cs;
                walkable[z * Width + x] = rowInside && x0 >= r - slack && x1 <= bounds.Width - r + slack;
            }
        }

        int index = 0;
        foreach (var o in obstacles)
        {
            if (!o.IsFinite || o.MaxX < o.MinX || o.MaxZ < o.MinZ)
                throw new ArgumentException($"obstacle {index} {o} must be finite with max not below min", nameof(obstacles));
            BlockOverlapped(o.Inflate(agentRadius));
            index++;
        }

        int open = 0;
        foreach (var w in walkable) if (w) open++;
        if (open == 0)
            throw new ArgumentException($"no walkable cell is left in {bounds} once {index} obstacles are grown by radius {agentRadius}", nameof(obstacles));
        WalkableCellCount = open;
        region = new int[walkable.Length];
        RegionCount = LabelRegions();
    }

    private int LabelRegions()
    {
        var stack = new int[walkable.Length];
        int count = 0;
        for (int seed = 0; seed < walkable.Length; seed++)
        {
            if (!walkable[seed] || region[seed] != 0) continue;
            count++;
            int top = 0;
            stack[top++] = seed;
            region[seed] = count;
            while (top > 0)
            {
                int c = stack[--top];
                int x = c % Width, z = c / Width;
                if (x > 0) Visit(c - 1);
                if (x < Width - 1) Visit(c + 1);
                if (z > 0) Visit(c - Width);
                if (z < Depth - 1) Visit(c + Width);
            }

            void Visit(int n)
            {
                if (!walkable[n] || region[n] != 0) return;
                region[n] = count;
                stack[top++] = n;
            }
        }
        return count;
    }

    /// <summary>The region of a cell, or 0 when it is blocked or off the grid.</summary>
    public int RegionOf(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth ? region[z * Width + x] : 0;

    /// <summary>The region under a point, or 0 when it is blocked or off the grid.</summary>
    public int RegionAt(Vector3 p) => TryGetCell(p, out int x, out int z) ? region[z * Width + x] : 0;

    // Blocks every cell whose square overlaps the rectangle's interior; touching an edge is fine.
    private void BlockOverlapped(NavRect grown)
    {
        double cs = CellSize;
        int x0 = Math.Max(0, (int)Math.Floor((grown.MinX - originX) / cs));
        int x1 = Math.Min(Width - 1, (int)Math.Ceiling((grown.MaxX - originX) / cs) - 1);
        int z0 = Math.Max(0, (int)Math.Floor((grown.MinZ - originZ) / cs));
        int z1 = Math.Min(Depth - 1, (int)Math.Ceiling((grown.MaxZ - originZ) / cs) - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                walkable[z * Width + x] = false;
    }

    public bool IsCellWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[z * Width + x];

    /// <summary>True when the point's x and z fall in a walkable cell; y is ignored.</summary>
    public bool IsWalkable(Vector3 p) => TryGetCell(p, out int x, out int z) && walkable[z * Width + x];

    private readonly double perCell;
    private readonly bool exactPerCell;
    // The bounds' corner, widened once rather than at every look-up.
    private readonly double originX, originZ;
    private readonly float inset;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double ToCells(double metres) => exactPerCell ? metres * perCell : metres / CellSize;

    // NaN fails every comparison, so it lands off the grid with the infinities.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool OnGrid(double gx, double gz) => gx >= 0 && gz >= 0 && gx < Width && gz < Depth;

    /// <summary>The cell under a point, or false when the point lies outside the grid (or is NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetCell(Vector3 p, out int x, out int z)
    {
        double gx = ToCells(p.X - originX);
        double gz = ToCells(p.Z - originZ);
        if (OnGrid(gx, gz))
        {
            x = (int)gx;
            z = (int)gz;
            return true;
        }
        x = z = -1;
        return false;
    }

    /// <summary>The centre of a cell, on the ground.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Bounds.MinX + (x + 0.5f) * CellSize, 0f, Bounds.MinZ + (z + 0.5f) * CellSize);

    /// <summary>
    /// The point itself when it is walkable; otherwise the closest point of the nearest walkable
    /// cell, pulled a hair inside so it reads back as walkable. Keeps the point's y.
    /// </summary>
    public Vector3 ClampToWalkable(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            throw new ArgumentException($"cannot place the point {p} on the grid: x and z must be finite", nameof(p));
        if (IsWalkable(p)) return p;
        var (cx, cz) = NearestWalkableCell(p);
        var q = ClosestPointInCell(cx, cz, p);
        return IsWalkable(q) ? q : CellCenter(cx, cz) with { Y = p.Y };
    }

    /// <summary>
    /// The walkable cell nearest to a point anywhere, inside the grid or not; with a region
    /// number, the nearest cell of that region.
    /// </summary>
    public (int x, int z) NearestWalkableCell(Vector3 p, int inRegion = 0)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            throw new ArgumentException($"cannot place the point {p} on the grid: x and z must be finite", nameof(p));
        if (inRegion < 0 || inRegion > RegionCount)
            throw new ArgumentOutOfRangeException(nameof(inRegion), inRegion, $"the grid has regions 1 to {RegionCount} (0 for any)");
        if (TryGetCell(p, out int sx, out int sz) && walkable[sz * Width + sx]
            && (inRegion == 0 || region[sz * Width + sx] == inRegion)) return (sx, sz);

        // Search square rings outward from the cell under the point (clamped onto the grid).
        // A ring k cells out is at least (k - 1) cells away from the clamped point, and the
        // clamped point is the foot of a perpendicular, so the offset outside adds in squares.
        double px = ToCells(p.X - originX), pz = ToCells(p.Z - originZ);
        double gx = Math.Clamp(px, 0, Width);
        double gz = Math.Clamp(pz, 0, Depth);
        int cx = Math.Min(Width - 1, (int)gx), cz = Math.Min(Depth - 1, (int)gz);
        double outX = px - gx, outZ = pz - gz;
        double outside2 = outX * outX + outZ * outZ;

        int bestX = -1, bestZ = -1;
        double best2 = double.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            double ringGap = Math.Max(0, k - 1);
            if (bestX >= 0 && ringGap * ringGap + outside2 > best2) break;
            for (int i = -k; i <= k; i++)
            {
                Consider(cx + i, cz - k);
                if (k > 0) Consider(cx + i, cz + k);
                if (i != -k && i != k)
                {
                    Consider(cx - k, cz + i);
                    Consider(cx + k, cz + i);
                }
            }
        }
        return (bestX, bestZ);

        void Consider(int x, int z)
        {
            if (!IsCellWalkable(x, z) || (inRegion != 0 && region[z * Width + x] != inRegion)) return;
            // Distance in cell units from the point (px, pz) to the cell's square.
            double dx = px < x ? x - px : px > x + 1 ? px - (x + 1) : 0;
            double dz = pz < z ? z - pz : pz > z + 1 ? pz - (z + 1) : 0;
            double d2 = dx * dx + dz * dz;
            if (d2 < best2)
            {
                best2 = d2;
                bestX = x;
                bestZ = z;
            }
        }
    }

    // Per blocked cell, the nearest walkable cell's index + 1 (0: not looked up yet). Filled as
    // asked: a big crowd asks for the same few cells inside a building every frame. Grids are
    // shared between games on several threads; a race only looks the same cell up twice.
    private int[]? nearestOpen;

    /// <summary>
    /// Like <see cref="ClampToWalkable"/> but cheap enough to ask every frame for every crowd
    /// member: the nearest walkable cell of each blocked cell is looked up once and kept.
    /// A point off the grid is first brought onto its edge. Keeps the point's y.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 SnapToWalkable(Vector3 p)
    {
        // Most points asked about stand in an open cell: that answer needs one look-up, small
        // enough to go inline in the crowd's loop, and a point on the grid is finite, so the
        // checks wait for the rest.
        double gx = ToCells(p.X - originX), gz = ToCells(p.Z - originZ);
        if (OnGrid(gx, gz) && walkable[(int)gz * Width + (int)gx]) return p;
        return SnapBlocked(p, gx, gz);
    }

    // (gx, gz): the point in cells, as the caller found it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 SnapBlocked(Vector3 p, double gx, double gz)
    {
        int cx, cz;
        if (OnGrid(gx, gz))
        {
            cx = (int)gx;
            cz = (int)gz;
        }
        else
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
                throw new ArgumentException($"cannot place the point {p} on the grid: x and z must be finite", nameof(p));
            cx = Math.Clamp((int)Math.Floor(gx), 0, Width - 1);
            cz = Math.Clamp((int)Math.Floor(gz), 0, Depth - 1);
        }
        // Threads may snap at once (a big crowd's formation): each writes the same answer, and
        // the cache itself is made once.
        var cache = nearestOpen ?? Interlocked.CompareExchange(ref nearestOpen, new int[Width * Depth], null) ?? nearestOpen;
        var i = cz * Width + cx;
        int open;
        if (walkable[i]) open = i;
        else
        {
            open = cache[i] - 1;
            if (open < 0)
            {
                var (nx, nz) = NearestWalkableCell(CellCenter(cx, cz));
                open = nz * Width + nx;
                cache[i] = open + 1;
            }
        }
        return ClosestPointInCell(open % Width, open / Width, p);
    }

    /// <summary>The point of a cell nearest to <paramref name="p"/>, kept just inside the cell's edges.</summary>
    public Vector3 ClosestPointInCell(int x, int z, Vector3 p)
    {
        float x0 = Bounds.MinX + x * CellSize, z0 = Bounds.MinZ + z * CellSize;
        return new Vector3(
            Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset),
            p.Y,
            Math.Clamp(p.Z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>
    /// True when every cell the segment from a to b passes through is walkable. Where the
    /// segment crosses exactly through a cell corner both side cells must be open, so a line
    /// never squeezes diagonally between two blocked cells.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        double ax = ToCells(a.X - originX), az = ToCells(a.Z - originZ);
        if (!OnGrid(ax, az)) return false;
        int cx = (int)ax, cz = (int)az;
        return walkable[cz * Width + cx] && SightFrom(cx, cz, ax, az, b);
    }

    /// <summary>
    /// True when a step from <paramref name="from"/> to <paramref name="to"/> may be taken: the
    /// start is off every walkable cell (shoved into a wall, any way out goes) or the line
    /// between them is clear. The same as asking <see cref="IsWalkable"/> and then
    /// <see cref="LineOfSight"/>, finding the start's cell once.
    /// </summary>
    internal bool CanMove(Vector3 from, Vector3 to)
    {
        double ax = ToCells(from.X - originX), az = ToCells(from.Z - originZ);
        if (!OnGrid(ax, az)) return true;
        int cx = (int)ax, cz = (int)az;
        return !walkable[cz * Width + cx] || SightFrom(cx, cz, ax, az, b: to);
    }

    // The rest of a line of sight from the walkable cell (cx, cz), the start at (ax, az) in
    // cells. Most lines asked about are one frame's walk and end in the cell they start in.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SightFrom(int cx, int cz, double ax, double az, Vector3 b)
    {
        double bx = ToCells(b.X - originX), bz = ToCells(b.Z - originZ);
        if (!OnGrid(bx, bz)) return false;
        int ex = (int)bx, ez = (int)bz;
        if (!walkable[ez * Width + ex]) return false;
        return (cx == ex && cz == ez) || Traverse(cx, cz, ax, az, bx, bz, ex, ez);
    }

    // Walks the cells between two open cells of a line, (ax, az) to (bx, bz) in cells.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Traverse(int cx, int cz, double ax, double az, double bx, double bz, int ex, int ez)
    {
        double dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        // Parametric distance (0..1 along the segment) to the next vertical / horizontal cell line.
        double tDeltaX = stepX != 0 ? 1 / Math.Abs(dx) : double.PositiveInfinity;
        double tDeltaZ = stepZ != 0 ? 1 / Math.Abs(dz) : double.PositiveInfinity;
        double tMaxX = stepX > 0 ? (cx + 1 - ax) / dx : stepX < 0 ? (cx - ax) / dx : double.PositiveInfinity;
        double tMaxZ = stepZ > 0 ? (cz + 1 - az) / dz : stepZ < 0 ? (cz - az) / dz : double.PositiveInfinity;

        // Each pass moves one cell closer along x or z (two at a corner), so this bounds the walk.
        int budget = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        // Within a ten-thousandth of a cell of a corner counts as through it: float positions
        // must not decide by rounding which side cell a line slips past.
        double cornerSlack = 1e-4 / Math.Sqrt(dx * dx + dz * dz);
        // The cell's index follows along, so a step needs no multiply to look its cell up.
        var cells = walkable;
        int width = Width, depth = Depth;
        int i = cz * width + cx, rowStep = stepZ * width;
        while (budget-- > 0 && (cx != ex || cz != ez))
        {
            if (Math.Abs(tMaxX - tMaxZ) < cornerSlack)
            {
                if (!IsCellWalkable(cx + stepX, cz) || !IsCellWalkable(cx, cz + stepZ)) return false;
                cx += stepX;
                cz += stepZ;
                i += stepX + rowStep;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                budget--;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += stepX;
                i += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                i += rowStep;
                tMaxZ += tDeltaZ;
            }
            if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth || !cells[i]) return false;
        }
        return true;
    }
}

/// <summary>A grid's jump look-ups, made by its first path finder and shared by the rest.</summary>
internal sealed record JumpTables(int[] Jumps, byte[] Around);
