using System.Numerics;

namespace Piper.Engine.Navigation;

public enum PathStatus
{
    /// <summary>The straight line was clear; no search ran.</summary>
    Straight,

    /// <summary>A search found a way to the goal (or to the walkable place nearest it).</summary>
    Found,

    /// <summary>The goal cannot be reached; the path ends at the reachable cell closest to it.</summary>
    Partial,
}

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, octile distance, no squeezing past a
/// blocked corner), then line-of-sight smoothing down to a few corner points. All search
/// state lives in arrays sized once for the grid and stamped with a search number, so a
/// search allocates nothing. One finder serves many agents, but only from one thread.
/// </summary>
public sealed class PathFinder
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly bool[] walkable;
    private readonly int width;
    private readonly float straightCost, diagonalCost;

    private readonly float[] g, h, f;
    private readonly int[] parent, seenIn, closedIn, heapSlot;
    private readonly int[] heap;
    private int heapCount;
    private int search;

    private readonly List<int> cells = new();
    private readonly List<Vector3> corners = new();

    /// <summary>Skip the search when the straight line is clear; off only to measure the search itself.</summary>
    public bool straightShortcut = true;

    public NavGrid Grid { get; }

    /// <summary>Cells taken off the open list by the last call; 0 when it went straight.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Grid-path length of the last search before smoothing; 0 when it went straight.</summary>
    public float LastSearchCost { get; private set; }

    public PathFinder(NavGrid grid)
    {
        Grid = grid ?? throw new ArgumentNullException(nameof(grid));
        walkable = grid.Cells;
        width = grid.Width;
        straightCost = grid.CellSize;
        diagonalCost = grid.CellSize * Sqrt2;
        int n = grid.Width * grid.Depth;
        g = new float[n];
        h = new float[n];
        f = new float[n];
        parent = new int[n];
        seenIn = new int[n];
        closedIn = new int[n];
        heapSlot = new int[n];
        heap = new int[n];
    }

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

        if (straightShortcut && Grid.LineOfSight(from, to))
        {
            path.Add(to);
            return PathStatus.Straight;
        }

        Grid.TryGetCell(from, out int sx, out int sz);
        Grid.TryGetCell(to, out int tx, out int tz);
        int end = Search(sz * width + sx, tz * width + tx, tx, tz);
        var status = PathStatus.Found;
        if (end != tz * width + tx)
        {
            status = PathStatus.Partial;
            to = Flat(Grid.ClosestPointInCell(end % width, end / width, to));
        }

        cells.Clear();
        for (int c = end; c >= 0; c = parent[c]) cells.Add(c);
        cells.Reverse();
        LastSearchCost = g[end];
        Smooth(from, to, path);
        return status;
    }

    // Runs A* and returns the goal cell, or the reached cell nearest the goal when it is cut off.
    private int Search(int startCell, int goalCell, int tx, int tz)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(seenIn);
            Array.Clear(closedIn);
            search = 1;
        }
        heapCount = 0;
        Open(startCell, 0f, -1, tx, tz);
        int best = startCell;
        int expanded = 0;

        while (heapCount > 0)
        {
            int n = Pop();
            closedIn[n] = search;
            expanded++;
            if (n == goalCell)
            {
                best = n;
                break;
            }
            if (h[n] < h[best] || (h[n] == h[best] && g[n] < g[best])) best = n;

            int nx = n % width, nz = n / width;
            for (int d = 0; d < 8; d++)
            {
                int mx = nx + StepX[d], mz = nz + StepZ[d];
                if (!Grid.IsCellWalkable(mx, mz)) continue;
                int m = mz * width + mx;
                if (closedIn[m] == search) continue;
                float cost = straightCost;
                if (d >= 4)
                {
                    // No cutting a corner: both cells beside the diagonal must be open.
                    if (!walkable[nz * width + mx] || !walkable[mz * width + nx]) continue;
                    cost = diagonalCost;
                }
                float ng = g[n] + cost;
                if (seenIn[m] != search)
                {
                    Open(m, ng, n, tx, tz);
                }
                else if (ng < g[m])
                {
                    g[m] = ng;
                    f[m] = ng + h[m];
                    parent[m] = n;
                    SiftUp(heapSlot[m]);
                }
            }
        }
        LastExpanded = expanded;
        return best;
    }

    private void Open(int cell, float cost, int from, int tx, int tz)
    {
        int dx = Math.Abs(cell % width - tx), dz = Math.Abs(cell / width - tz);
        seenIn[cell] = search;
        g[cell] = cost;
        h[cell] = straightCost * Math.Max(dx, dz) + (diagonalCost - straightCost) * Math.Min(dx, dz);
        f[cell] = cost + h[cell];
        parent[cell] = from;
        heap[heapCount] = cell;
        heapSlot[cell] = heapCount;
        SiftUp(heapCount++);
    }

    // Among equal totals, the cell nearer the goal first: it keeps open ground from flooding.
    private bool Before(int a, int b) => f[a] < f[b] || (f[a] == f[b] && h[a] < h[b]);

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapSlot[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = heap[i];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!Before(cell, heap[up])) break;
            heap[i] = heap[up];
            heapSlot[heap[i]] = i;
            i = up;
        }
        heap[i] = cell;
        heapSlot[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], cell)) break;
            heap[i] = heap[child];
            heapSlot[heap[i]] = i;
            i = child;
        }
        heap[i] = cell;
        heapSlot[cell] = i;
    }

    // Keeps only the cells where the grid path turns (plus both end cells), then drops every
    // corner the line of sight can skip. Each kept candidate sees the next, so the greedy pass
    // always has a safe fallback.
    private void Smooth(Vector3 from, Vector3 to, List<Vector3> path)
    {
        corners.Clear();
        corners.Add(from);
        int last = cells.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            bool turn = i == 0 || i == last || cells[i] - cells[i - 1] != cells[i + 1] - cells[i];
            if (turn) corners.Add(Grid.CellCenter(cells[i] % width, cells[i] / width));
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

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
