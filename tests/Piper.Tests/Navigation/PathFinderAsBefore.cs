using System.Numerics;

using Piper.Engine.Navigation;

namespace Piper.Tests.Navigation;

/// <summary>
/// The path finder as it stood before its jump tables were packed per cell and its open list
/// keyed by one number: kept unchanged (but for making its own tables) so the faster finder
/// can be held to exactly the same answers.
/// </summary>
internal sealed class PathFinderAsBefore
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // Per-cell search state packed together: one cache line serves a whole neighbour visit.
    private struct Node
    {
        public float g;
        public int parent;
        public int seenIn;
        public int closedIn;
    }

    // Open-list entries carry their own keys, so sifting never reads the big cell array.
    private struct Entry
    {
        public float f;
        public float h;
        public int cell;
    }

    private readonly bool[] walkable;
    private readonly int width, depth;

    // Per open cell and straight direction (+x, -x, +z, -z): how many cells on the run stops at
    // a cell with a forced turn (0 = this one), or, when no such cell comes before the wall,
    // -(cells to the last open one + 1). The grid never changes, so a run is looked up rather
    // than walked; only the goal, which changes per search, is checked on the way.
    private readonly int[][] runs;

    // The same for the diagonals (+x+z, +x-z, -x+z, -x-z): steps to the first cell where one of
    // the two straight parts meets a forced turn, or -(steps to the last cell that can step on + 1).
    // A diagonal jump is then one look-up plus the few places the goal could cut it short.
    private readonly int[][] diagonalRuns;
    private int goalX, goalZ;
    private readonly float straightCost, diagonalCost;
    private readonly Node[] nodes;
    private Entry[] heap = new Entry[1024];
    private int heapCount;
    private int search;
    private int goalCell;

    private readonly List<int> cells = new();
    private readonly List<Vector3> corners = new();

    /// <summary>Skip the search when the straight line is clear; off only to measure the search itself.</summary>
    public bool straightShortcut = true;

    /// <summary>Jump along open runs (the default); off steps cell by cell, the plain search kept to measure against.</summary>
    public bool jumpPoints = true;

    public NavGrid Grid { get; }

    /// <summary>Cells taken off the open list by the last call; 0 when it went straight.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Grid-path length of the last search before smoothing; 0 when it went straight.</summary>
    public float LastSearchCost { get; private set; }

    public PathFinderAsBefore(NavGrid grid)
    {
        Grid = grid ?? throw new ArgumentNullException(nameof(grid));
        walkable = grid.Cells.ToArray();
        width = grid.Width;
        depth = grid.Depth;
        straightCost = grid.CellSize;
        diagonalCost = grid.CellSize * Sqrt2;
        nodes = new Node[grid.Width * grid.Depth];
        runs = new int[4][];
        for (int d = 0; d < 4; d++) runs[d] = MeasureRuns(StepX[d], StepZ[d]);
        diagonalRuns = new int[4][];
        for (int d = 0; d < 4; d++) diagonalRuns[d] = MeasureDiagonalRuns(StepX[d + 4], StepZ[d + 4]);
    }

    private int[] MeasureDiagonalRuns(int dx, int dz)
    {
        var run = new int[width * depth];
        int[] alongX = runs[dx > 0 ? 0 : 1], alongZ = runs[dz > 0 ? 2 : 3];
        int x0 = dx > 0 ? width - 1 : 0, z0 = dz > 0 ? depth - 1 : 0;
        int sx = dx > 0 ? -1 : 1, sz = dz > 0 ? -1 : 1;
        for (int z = z0; z >= 0 && z < depth; z += sz)
            for (int x = x0; x >= 0 && x < width; x += sx)
            {
                if (!Open(x, z)) continue;
                int c = z * width + x;
                if ((Open(x + dx, z) && alongX[c + dx] >= 0) || (Open(x, z + dz) && alongZ[c + dz * width] >= 0)) run[c] = 0;
                else if (!CanStep(x, z, dx, dz)) run[c] = -1;
                else
                {
                    int next = run[(z + dz) * width + x + dx];
                    run[c] = next >= 0 ? next + 1 : next - 1;
                }
            }
        return run;
    }

    private int[] MeasureRuns(int dx, int dz)
    {
        var run = new int[width * depth];
        // Walk each line against the direction, so the next cell's value is known.
        int x0 = dx > 0 ? width - 1 : 0, z0 = dz > 0 ? depth - 1 : 0;
        int sx = dx > 0 ? -1 : 1, sz = dz > 0 ? -1 : 1;
        for (int z = z0; z >= 0 && z < depth; z += sz)
            for (int x = x0; x >= 0 && x < width; x += sx)
            {
                if (!Open(x, z)) continue;
                int c = z * width + x;
                if (Forced(x, z, dx, dz)) run[c] = 0;
                else if (!Open(x + dx, z + dz)) run[c] = -1;
                else
                {
                    int next = run[(z + dz) * width + x + dx];
                    run[c] = next >= 0 ? next + 1 : next - 1;
                }
            }
        return run;
    }

    // Open to one side where the cell behind that side is walled: a straight run stops here.
    private bool Forced(int x, int z, int dx, int dz) => dx != 0
        ? (Open(x, z + 1) && !Open(x - dx, z + 1)) || (Open(x, z - 1) && !Open(x - dx, z - 1))
        : (Open(x + 1, z) && !Open(x + 1, z - dz)) || (Open(x - 1, z) && !Open(x - 1, z - dz));

    /// <summary>
    /// Fills <paramref name="path"/> with the corner points to walk through from
    /// <paramref name="start"/>, ending at the goal or the walkable place nearest to it.
    /// The start itself is left out, unless it is blocked: then the path begins with the
    /// nearest walkable point, the way out. Points lie on the ground (y = 0).
    /// </summary>
    public PathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Z))
            throw new ArgumentException($"path start {start} must have finite x and z", nameof(start));
        if (!float.IsFinite(goal.X) || !float.IsFinite(goal.Z))
            throw new ArgumentException($"path goal {goal} must have finite x and z", nameof(goal));

        path.Clear();
        LastExpanded = 0;
        LastSearchCost = 0;
        var from = Flat(start);
        if (!Grid.IsWalkable(from))
        {
            from = Flat(Grid.ClampToWalkable(from));
            path.Add(from);
        }
        var to = Flat(Grid.ClampToWalkable(goal));

        // A goal behind walls with no way in: aim for the nearest place on this side instead,
        // which also keeps the search from flooding the whole region to learn that.
        var status = PathStatus.Found;
        int startRegion = Grid.RegionAt(from);
        if (Grid.RegionAt(to) != startRegion)
        {
            var (cx, cz) = Grid.NearestWalkableCell(to, startRegion);
            to = Flat(Grid.ClosestPointInCell(cx, cz, to));
            status = PathStatus.Partial;
        }

        if (straightShortcut && Grid.LineOfSight(from, to))
        {
            path.Add(to);
            return status == PathStatus.Partial ? status : PathStatus.Straight;
        }

        Grid.TryGetCell(from, out int sx, out int sz);
        Grid.TryGetCell(to, out int tx, out int tz);
        goalCell = tz * width + tx;
        goalX = tx;
        goalZ = tz;
        int end = Search(sz * width + sx, tx, tz);
        if (end != goalCell)
            throw new InvalidOperationException($"no way found from {from} to {to} though both lie in region {startRegion}");

        cells.Clear();
        for (int c = end; c >= 0; c = nodes[c].parent) cells.Add(c);
        cells.Reverse();
        LastSearchCost = nodes[end].g;
        Smooth(from, to, path);
        return status;
    }

    // Runs A* and returns the goal cell, or -1 when the open list runs dry.
    // A cell improved after it was queued is simply queued again; the stale entry is skipped
    // when it surfaces, which costs less than tracking heap positions.
    private int Search(int startCell, int tx, int tz)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(nodes);
            search = 1;
        }
        heapCount = 0;
        nodes[startCell] = new Node { g = 0, parent = -1, seenIn = search };
        Push(0, Heuristic(startCell % width, startCell / width, tx, tz), startCell);
        int expanded = 0;
        int found = -1;

        while (heapCount > 0)
        {
            var top = Pop();
            int n = top.cell;
            if (nodes[n].closedIn == search) continue;
            nodes[n].closedIn = search;
            expanded++;
            if (n == goalCell)
            {
                found = n;
                break;
            }
            int nz = n / width, nx = n - nz * width;
            if (jumpPoints) ExpandByJumps(n, nx, nz, tx, tz);
            else ExpandNeighbours(n, nx, nz, tx, tz);
        }
        LastExpanded = expanded;
        return found;
    }

    private void ExpandNeighbours(int n, int nx, int nz, int tx, int tz)
    {
        for (int d = 0; d < 8; d++)
        {
            int dx = StepX[d], dz = StepZ[d];
            if (CanStep(nx, nz, dx, dz)) Relax(n, nx + dx, nz + dz, d < 4 ? straightCost : diagonalCost, tx, tz);
        }
    }

    // Successors are the cells the jumps stop at. Coming in along a direction, only the ways
    // that stepping through this cell can make shorter are tried: straight on and, diagonally,
    // its two straight parts; a wall just behind to one side opens that side and the diagonal
    // past it. The start tries all eight.
    private void ExpandByJumps(int n, int nx, int nz, int tx, int tz)
    {
        int p = nodes[n].parent;
        if (p < 0)
        {
            for (int d = 0; d < 8; d++) TryJump(n, nx, nz, StepX[d], StepZ[d], tx, tz);
            return;
        }
        int pz = p / width;
        int dx = Math.Sign(nx - (p - pz * width)), dz = Math.Sign(nz - pz);
        if (dx != 0 && dz != 0)
        {
            TryJump(n, nx, nz, dx, 0, tx, tz);
            TryJump(n, nx, nz, 0, dz, tx, tz);
            TryJump(n, nx, nz, dx, dz, tx, tz);
        }
        else if (dx != 0)
        {
            TryJump(n, nx, nz, dx, 0, tx, tz);
            for (int s = -1; s <= 1; s += 2)
                if (Open(nx, nz + s) && !Open(nx - dx, nz + s))
                {
                    TryJump(n, nx, nz, 0, s, tx, tz);
                    TryJump(n, nx, nz, dx, s, tx, tz);
                }
        }
        else
        {
            TryJump(n, nx, nz, 0, dz, tx, tz);
            for (int s = -1; s <= 1; s += 2)
                if (Open(nx + s, nz) && !Open(nx + s, nz - dz))
                {
                    TryJump(n, nx, nz, s, 0, tx, tz);
                    TryJump(n, nx, nz, s, dz, tx, tz);
                }
        }
    }

    private void TryJump(int n, int nx, int nz, int dx, int dz, int tx, int tz)
    {
        if (!CanStep(nx, nz, dx, dz)) return;
        int s = dx != 0 && dz != 0 ? DiagonalSteps(nx + dx, nz + dz, dx, dz) : StraightSteps(nx + dx, nz + dz, dx, dz);
        if (s < 0) return;
        int jx = nx + dx * (s + 1), jz = nz + dz * (s + 1);
        Relax(n, jx, jz, Octile(Math.Abs(jx - nx), Math.Abs(jz - nz)), tx, tz);
    }

    // Steps along a row or column from an open cell to the goal or to a cell with a forced turn
    // (open to one side where the cell behind that side is walled); -1 when a wall comes first.
    // Jumps count steps rather than name cells, so no one divides by the width to place them.
    private int StraightSteps(int x, int z, int dx, int dz)
    {
        int r = runs[dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3][z * width + x];
        int reach = r >= 0 ? r : -r - 1;
        // The goal, if it lies on this stretch of the run, comes first.
        int g = dx != 0
            ? (goalZ == z ? (goalX - x) * dx : -1)
            : (goalX == x ? (goalZ - z) * dz : -1);
        if (g >= 0 && g <= reach) return g;
        return r >= 0 ? r : -1;
    }

    // Steps along a diagonal to where one of its straight parts finds a jump point:
    // the first cell where the goal-free table stops, or earlier where the goal lies on the
    // diagonal or on one of the straight parts (each at most one place along it).
    private int DiagonalSteps(int x, int z, int dx, int dz)
    {
        int r = diagonalRuns[dx > 0 ? (dz > 0 ? 0 : 1) : (dz > 0 ? 2 : 3)][z * width + x];
        int last = r >= 0 ? r : -r - 1;
        int stop = r >= 0 ? r : int.MaxValue;
        // The goal's row and column each meet the diagonal at one step.
        int atRow = (goalZ - z) * dz, atColumn = (goalX - x) * dx;
        if (atRow >= 0 && atRow < stop && atRow <= last)
        {
            if (atRow == atColumn) stop = atRow;
            else
            {
                int cx = x + dx * atRow, cz = goalZ;
                if (Open(cx + dx, cz) && StraightSteps(cx + dx, cz, dx, 0) >= 0) stop = atRow;
            }
        }
        if (atColumn >= 0 && atColumn < stop && atColumn <= last)
        {
            int cx = goalX, cz = z + dz * atColumn;
            if (Open(cx, cz + dz) && StraightSteps(cx, cz + dz, 0, dz) >= 0) stop = atColumn;
        }
        return stop == int.MaxValue ? -1 : stop;
    }

    private bool Open(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x];

    // One step, diagonal only when both cells beside it are open: no cutting a corner.
    private bool CanStep(int x, int z, int dx, int dz) =>
        Open(x + dx, z + dz) && (dx == 0 || dz == 0 || (Open(x + dx, z) && Open(x, z + dz)));

    private void Relax(int from, int x, int z, float step, int tx, int tz)
    {
        int m = z * width + x;
        ref var node = ref nodes[m];
        if (node.closedIn == search) return;
        float g = nodes[from].g + step;
        if (node.seenIn == search && g >= node.g) return;
        node.g = g;
        node.parent = from;
        node.seenIn = search;
        float h = Heuristic(x, z, tx, tz);
        Push(g + h, h, m);
    }

    private float Octile(int dx, int dz) => straightCost * Math.Max(dx, dz) + (diagonalCost - straightCost) * Math.Min(dx, dz);

    // Takes coordinates rather than a cell index: dividing by the width on every push adds up.
    private float Heuristic(int x, int z, int tx, int tz) => Octile(Math.Abs(x - tx), Math.Abs(z - tz));

    // Among equal totals, the entry nearer the goal first: it keeps open ground from flooding.
    private static bool Before(in Entry a, in Entry b) => a.f < b.f || (a.f == b.f && a.h < b.h);

    private void Push(float f, float h, int cell)
    {
        // Grows a handful of times in a finder's life, then never again.
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var e = new Entry { f = f, h = h, cell = cell };
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!Before(e, heap[up])) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = e;
    }

    private Entry Pop()
    {
        var top = heap[0];
        var e = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], e)) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = e;
        return top;
    }

    // Keeps the cells where the grid path turns (plus both end cells), then drops every corner
    // the line of sight can skip. Consecutive candidates always see each other (straight or
    // diagonal runs of open cells), so the greedy pass always has a safe fallback.
    private void Smooth(Vector3 from, Vector3 to, List<Vector3> path)
    {
        corners.Clear();
        corners.Add(from);
        int last = cells.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            if (i > 0 && i < last && SameWay(cells[i - 1], cells[i], cells[i + 1])) continue;
            corners.Add(Grid.CellCenter(cells[i] % width, cells[i] / width));
        }
        corners.Add(to);

        var anchor = from;
        for (int i = 1; i < corners.Count - 1; i++)
        {
            if (!Grid.LineOfSight(anchor, corners[i + 1]))
            {
                path.Add(corners[i]);
                anchor = corners[i];
            }
        }
        path.Add(to);
    }

    private bool SameWay(int a, int b, int c) =>
        Math.Sign(b % width - a % width) == Math.Sign(c % width - b % width)
        && Math.Sign(b / width - a / width) == Math.Sign(c / width - b / width);

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
