/*
 * Adds marker cubes and flat cells to the frame's render list instead of drawing them itself. Fill
 * reads the scene afresh on each call: first the points and waypoints of the NPCManager, then the
 * walking grid ahead of the main camera. The meshes and materials are static and shared, so
 * repeated markers can be grouped by mesh and material rather than built anew each frame.
 */
using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Game.Crowd;
using Piper.Game.World;

namespace Piper.Desktop.Rendering;

/// <summary>F3: the scene's points, the traffic graph and the blocked cells of the walking grid near the camera.</summary>
public sealed class DebugOverlay
{
    public bool visible;

    private static readonly Mesh Marker = Cube(0.5f);
    private static readonly Mesh Cell = Flat(1f);
    private static readonly Material Spawn = new("debug spawn", new Color4(1, 0.9f, 0.1f));
    private static readonly Material Wander = new("debug wander", new Color4(0.2f, 0.4f, 1));
    private static readonly Material Start = new("debug start", new Color4(0.2f, 0.9f, 0.3f));
    private static readonly Material Road = new("debug road", new Color4(1, 0.2f, 0.2f));
    private static readonly Material Blocked = new("debug blocked", new Color4(1, 0.1f, 0.4f, 0.35f));

    public void Fill(Runtime rt, RenderList list)
    {
        if (!visible) return;
        var manager = rt.FindObjectOfType<NPCManager>();
        // Without a manager the grid cells are left out too.
        if (manager is null) return;
        Points(list, manager.spawnPoints, Spawn, 1f);
        Points(list, manager.wanderPoints, Wander, 1.6f);
        Points(list, manager.startPoints, Start, 1.6f);
        foreach (var w in manager.vehicleWaypoints)
        {
            if (w.IsAbsent()) continue;
            var p = w.transform.Position;
            // Scale comes before translation; the other way round the waypoint's position would be
            // scaled as well.
            list.Add(Marker, Road, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0.5f, 0)));
            foreach (var n in w.nextWaypoints)
            {
                if (n.IsAbsent()) continue;
                var q = n.transform.Position;
                // Four small cubes at 0.2, 0.4, 0.6 and 0.8 of the way to the next waypoint. The
                // 0.95 limit keeps float rounding from adding a fifth at its end.
                for (var t = 0.2f; t < 0.95f; t += 0.2f)
                    list.Add(Marker, Road, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(Vector3.Lerp(p, q, t) + new Vector3(0, 0.4f, 0)));
            }
        }
        if (NavAgent.Surface(rt) is GridNavSurface surface && Camera.Main(rt) is { } camera)
        {
            var grid = surface.Grid;
            // Centres the window 20 units ahead of the camera; when that point is off the grid, no
            // cells are shown.
            var focus = camera.transform.Position + camera.transform.Forward * 20f;
            if (grid.TryGetCell(focus, out var cx, out var cz))
            {
                // At most 61 x 61 cells. The range tests precede IsCellWalkable because the window
                // can hang over the grid's edge.
                for (var z = cz - 30; z <= cz + 30; z++)
                    for (var x = cx - 30; x <= cx + 30; x++)
                        if (x >= 0 && z >= 0 && x < grid.Width && z < grid.Depth && !grid.IsCellWalkable(x, z))
                            list.Add(Cell, Blocked, Matrix4x4.CreateScale(grid.CellSize) * Matrix4x4.CreateTranslation(grid.CellCenter(x, z) + new Vector3(0, 0.08f, 0)));
            }
        }
    }

    /// <summary>
    /// The cube is one unit wide and raised by half a unit, so at scale 1 it rests on its point; at
    /// 1.6 it reaches 0.3 below.
    /// </summary>
    private static void Points(RenderList list, List<GameObject> points, Material m, float scale)
    {
        foreach (var p in points)
            if (p.IsPresent())
                list.Add(Marker, m, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(p.transform.Position + new Vector3(0, 0.5f, 0)));
    }

    /// <summary>
    /// h is half the edge length.
    /// </summary>
    private static Mesh Cube(float h)
    {
        var b = new Piper.Game.Content.Art.MeshBuilder();
        b.Paint(Color4.White);
        b.Box(new Vector3(-h, -h, -h), new Vector3(h, h, h));
        return b.Build("debug cube");
    }

    /// <summary>
    /// Both triangles wind counter-clockwise seen from above, matching the upward normals. A size
    /// of 1 lets Fill scale the square directly by the grid's cell size.
    /// </summary>
    private static Mesh Flat(float size)
    {
        var h = size / 2;
        return new Mesh("debug cell",
            new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new[] { Color4.White, Color4.White, Color4.White, Color4.White },
            new ushort[] { 0, 2, 1, 0, 3, 2 });
    }
}
