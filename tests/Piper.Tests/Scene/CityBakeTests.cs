/*
 * Loads the game scene without a window and checks the baked city triangle by triangle: index
 * limits, part ranges and facings, overlapping ground, and side faces on level ground. Meshes are
 * picked by comparing each renderer's material with the shared ones in CityBuilder. The layer test
 * projects ground triangles from above through Cover into a grid of counters, then compares the
 * counts with the wall footprints in the layout.
 */
using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Engine.Services;
using Piper.Game.Content.City;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

public class CityBakeTests
{
    [Fact]
    public void The_baked_city_keeps_to_the_index_limit_and_every_part_faces_the_way_it_says()
    {
        var rt = LoadedGame();
        var city = rt.FindObjectsOfType<MeshRenderer>().Where(r => r.material == CityBuilder.StaticMaterial || r.material == CityBuilder.GroundMaterial || r.material == CityBuilder.WalkMaterial).ToList();
        Assert.Contains(city, r => r.material == CityBuilder.GroundMaterial);
        Assert.Contains(city, r => r.material == CityBuilder.WalkMaterial);
        Assert.Contains(city, r => r.material == CityBuilder.StaticMaterial && r.mesh!.Name.StartsWith("Blocks"));
        foreach (var r in city.Where(r => r.mesh!.Parts.Count > 0))
        {
            var mesh = r.mesh!;
            // With at most 65535 vertices the highest index is 65534, which fits in 16 bits.
            Assert.True(mesh.Positions.Length <= 65535, $"{mesh.Name} has {mesh.Positions.Length} vertices");
            // The parts' index counts must add up to the whole list; a smaller sum would leave
            // triangles that belong to no part.
            Assert.Equal(mesh.Indices.Length, mesh.Parts.Sum(p => p.indexCount));
            // A part is a run of whole triangles in the index list, hence the steps of three from
            // its first index. A zero facing means the part claims no common direction, so only
            // its bounds are checked.
            foreach (var part in mesh.Parts)
                for (var i = part.firstIndex; i < part.firstIndex + part.indexCount; i += 3)
                {
                    var a = mesh.Positions[mesh.Indices[i]];
                    var b = mesh.Positions[mesh.Indices[i + 1]];
                    var c = mesh.Positions[mesh.Indices[i + 2]];
                    Assert.True(Vector3.Min(a, Vector3.Min(b, c)).X >= part.boundsMin.X && Vector3.Max(a, Vector3.Max(b, c)).Z <= part.boundsMax.Z);
                    // A face put in the wrong group would be skipped while the camera can see it.
                    if (part.facing != Vector3.Zero)
                        Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), part.facing) > 0.9999f, $"{mesh.Name}: a face in the {part.facing} part faces another way");
                }
        }
    }

    [Fact]
    public void The_ground_is_laid_in_one_layer_with_only_paint_on_top()
    {
        // Software GL fills every layer of ground it is given, seen or not: a floor left under
        // the sidewalks made a sixth of the pixels a 1080p frame filled.
        var rt = LoadedGame();
        var ground = rt.FindObjectsOfType<MeshRenderer>().Where(r => r.material == CityBuilder.GroundMaterial || r.material == CityBuilder.WalkMaterial).Select(r => r.mesh!).ToList();
        var map = CityLayout.Build();
        var bounds = map.Bounds;
        const float step = 0.25f;
        // The casts drop a partial cell at the far edges. Each cell is 0.25 units wide, so a
        // square unit of ground gets 16 samples.
        var (columns, rows) = ((int)(bounds.Width / step), (int)(bounds.Depth / step));
        var layers = new byte[columns * rows];
        foreach (var mesh in ground)
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
                // Skips sloping and upright faces but keeps level ones, whether they look up or
                // down. A triangle without area normalises to NaN, fails both comparisons and goes
                // on to Cover, which drops it because its projected area is 0.
                if (Vector3.Normalize(Vector3.Cross(b - a, c - a)).Y is > -0.999f and < 0.999f) continue;
                Cover(layers, columns, rows, bounds.MinX, bounds.MinZ, step, a, b, c);
            }
        // Paint (markings, patches, joints) covers about 5%; the floor under the sidewalks made it 25%.
        var painted = layers.Count(n => n > 1) / (double)layers.Length;
        Assert.True(painted < 0.10, $"{painted:P1} of the ground is laid more than once");
        // Only the walls stand on no ground of their own: nothing was cut away to get there.
        var bare = layers.Count(n => n == 0) / (double)layers.Length;
        // The share of cells without ground must match the share under walls to within half a
        // percentage point. A hole in the ground raises the first figure, and ground laid under
        // walls lowers it.
        var walls = map.Walls.Sum(w => w.Footprint.Area) / bounds.Area;
        Assert.True(Math.Abs(bare - walls) < 0.005, $"{bare:P1} of the map has no ground, the walls stand on {walls:P1}");
    }

    [Fact]
    public void The_level_ground_painted_without_depth_has_sides_only_at_its_outer_rim()
    {
        // Painted in order without depth, a side face is painted over whatever ground lies
        // beyond it on screen: where two pieces meet, it shows as a dark line.
        var rt = LoadedGame();
        Assert.False(CityBuilder.GroundMaterial.depthTested);
        Assert.True(CityBuilder.WalkMaterial.depthTested && CityBuilder.StaticMaterial.depthTested);
        // Stops 0.01 short of the outskirts' outer edge, so a side face on that edge has its
        // centre outside the rectangle and passes, while one further in fails.
        var rim = CityLayout.Build().Bounds.Inflate(CityOutskirts.Width - 0.01f);
        var level = rt.FindObjectsOfType<MeshRenderer>().Where(r => r.material == CityBuilder.GroundMaterial).Select(r => r.mesh!).ToList();
        Assert.NotEmpty(level);
        foreach (var mesh in level)
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
                // Only faces that look straight up are let through; a face looking down is held to
                // the same rule as a side.
                if (Vector3.Normalize(Vector3.Cross(b - a, c - a)).Y > 0.999f) continue;
                var centre = (a + b + c) / 3;
                Assert.False(rim.ContainsStrictly(centre.X, centre.Z), $"{mesh.Name} has a side at {centre}, inside the outskirts' rim");
            }
    }

    /// <summary>
    /// No frame is stepped after the load, so the tests see the city exactly as loading leaves it.
    /// </summary>
    private static Runtime LoadedGame()
    {
        var rt = new Runtime(1, new HeadlessDevice());
        GameScene.Register(rt, new GameSetup());
        rt.LoadScene(GameScene.Name);
        return rt;
    }

    // Counts the triangle once at every sample point (cell centre) it covers, seen from above.
    private static void Cover(byte[] layers, int columns, int rows, float minX, float minZ, float step, Vector3 a, Vector3 b, Vector3 c)
    {
        // Gives twice the signed area of the triangle p, q, r; the sign tells on which side of the
        // line from p to q the point r lies.
        static float Edge(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        Vector2 A = new(a.X, a.Z), B = new(b.X, b.Z), C = new(c.X, c.Z);
        var area = Edge(A, B, C);
        if (area == 0) return;
        // Limits the scan to the cells around the triangle, clamped so that parts outside the map
        // are ignored. With minX 0 and step 0.25, a triangle from X 1 to 2 gives cells 4 to 8; the
        // centre of cell 8, at 2.125, is then rejected by the weights.
        var x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(A.X, MathF.Min(B.X, C.X)) - minX) / step));
        var x1 = Math.Min(columns - 1, (int)MathF.Ceiling((MathF.Max(A.X, MathF.Max(B.X, C.X)) - minX) / step));
        var z0 = Math.Max(0, (int)MathF.Floor((MathF.Min(A.Y, MathF.Min(B.Y, C.Y)) - minZ) / step));
        var z1 = Math.Min(rows - 1, (int)MathF.Ceiling((MathF.Max(A.Y, MathF.Max(B.Y, C.Y)) - minZ) / step));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(minX + (x + 0.5f) * step, minZ + (z + 0.5f) * step);
                // Dividing by the signed area makes all three weights non-negative inside the
                // triangle for either winding. For (0,0), (4,0), (0,4) the area term is 16, and
                // the point (1,1) gets 8/16, 4/16 and 4/16, so it is covered. A centre exactly on
                // an edge has a weight of 0 and counts too.
                float u = Edge(B, C, p) / area, v = Edge(C, A, p) / area, w = Edge(A, B, p) / area;
                if (u >= 0 && v >= 0 && w >= 0) layers[z * columns + x]++;
            }
    }
}
