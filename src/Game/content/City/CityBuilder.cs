using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Physics;
using Piper.Engine.Rendering;
using Piper.Game.Content.Art;
using Piper.Game.Content.City;
using ArtStyle = Piper.Game.Content.Art.BuildingStyle;
using CityStyle = Piper.Game.Content.City.BuildingStyle;

namespace Piper.Game.Content.City;

/// <summary>
/// Turns the city map into drawn geometry and colliders. Static geometry is baked into a few big
/// meshes cut into grid cells (<see cref="GridBake"/>): software GL pays for every triangle it
/// transforms and for every draw call, so the renderer draws only the cells in view, and of
/// those only the faces turned towards the camera, in a handful of calls.
/// </summary>
internal static class CityBuilder
{
    /// <summary>Side of a grid cell in metres for what stands on the ground: small enough that little outside the view is sent.</summary>
    internal const float CellSize = 12f;

    /// <summary>
    /// The ground's cells are larger: it is in view almost everywhere, a triangle off screen costs
    /// little, and every cut adds edges the rasteriser has to walk.
    /// </summary>
    internal const float GroundCellSize = 24f;

    /// <summary>The baked meshes of the city, built once per process: the map never changes.</summary>
    private static readonly Lazy<Baked> BakedOnce = new(() => Bake(CityLayout.Build()));

    private sealed record Baked(List<Mesh> Ground, List<Mesh> Walks, List<Mesh> Solid);

    public static readonly Material StaticMaterial = new("City", Color4.White);

    /// <summary>
    /// The level ground (lawns, roads, junctions, the outskirts' lawn) with its paint: painted
    /// first, without depth, as nothing is under it and nothing of it hides another part of it.
    /// </summary>
    public static readonly Material GroundMaterial = new("City ground", Color4.White) { drawOrder = -1, depthTested = false };

    /// <summary>The raised ground, sidewalks and squares' floors: they hide the edges of what lies lower behind them, so they are depth-tested, after everything standing on them.</summary>
    public static readonly Material WalkMaterial = new("City walks", Color4.White) { drawOrder = 1 };

    /// <param name="art">False leaves out the drawn city (nothing in the game reads it) and builds only the colliders.</param>
    public static void Build(Runtime rt, CityMap map, PhysicsWorld physics, bool art = true)
    {
        var root = new GameObject(rt, "City");
        if (art)
        {
            var baked = BakedOnce.Value;
            foreach (var (meshes, material) in new[] { (baked.Ground, GroundMaterial), (baked.Walks, WalkMaterial), (baked.Solid, StaticMaterial) })
                foreach (var mesh in meshes)
                {
                    var o = new GameObject(rt, mesh.Name, root);
                    var r = o.AddComponent<MeshRenderer>();
                    r.mesh = mesh;
                    r.material = material;
                }
        }

        // The whole map is ground; walls, buildings and blocking props stand on it.
        var b = map.Bounds;
        physics.AddStatic(new Vector3(b.MinX, -1, b.MinZ), new Vector3(b.MaxX, 0, b.MaxZ), PhysicsLayer.Ground);
        foreach (var o in map.WalkableObstacles)
        {
            var layer = o.Kind == ObstacleKind.Wall ? PhysicsLayer.Wall : PhysicsLayer.Building;
            physics.AddStatic(new Vector3(o.Area.MinX, 0, o.Area.MinZ), new Vector3(o.Area.MaxX, Math.Max(0.5f, o.Height), o.Area.MaxZ), layer);
        }
    }

    private static Baked Bake(CityMap map)
    {
        var b = map.Bounds;
        var ground = new GridBake("Ground", b.MinX, b.MinZ, b.MaxX, b.MaxZ, GroundCellSize);
        var walks = new GridBake("Walks", b.MinX, b.MinZ, b.MaxX, b.MaxZ, GroundCellSize);
        var solid = new GridBake("Blocks", b.MinX, b.MinZ, b.MaxX, b.MaxZ, CellSize);

        // Blocks: lawn for parks, paving for squares and lots, inside the sidewalk ring only:
        // software GL fills every layer it is given, even one hidden under the next.
        // A square's floor stands a little above the road, so it goes with the sidewalks: painted
        // without depth with the level ground, it would leave the lower part of the kerb round it
        // showing through.
        foreach (var block in map.Blocks)
        {
            var (a, lot) = (block.Area, block.Lot);
            var where = Matrix4x4.CreateTranslation(lot.Center);
            if (block.Use == BlockUse.Park) ground.Add(CityArt.Grass(lot.Width, lot.Depth, seed: (int)(a.MinX * 7 + a.MinZ)), where, spread: true);
            else walks.Add(CityArt.Sidewalk(lot.Width, lot.Depth), where, spread: true);
        }
        // All of the ground is cut along the same lines, so where two pieces meet their edges are cut alike.
        foreach (var s in map.Sidewalks)
            walks.Add(AlongZ(s, (w, l) => CityArt.Sidewalk(w, l), out var m), m, spread: true);
        foreach (var road in map.Roads)
            ground.Add(AlongZ(road.Surface, (w, l) => CityArt.Road(w, l), out var m), m, spread: true);
        // Level with the roads it meets edge to edge: raised, its open edges let the clear
        // colour show through in slits wherever the camera looks at them from the road. Added
        // after the roads, so the zebras it paints on their ends are painted over the asphalt.
        foreach (var j in map.Junctions)
            ground.Add(CityArt.Intersection(j.Surface.Width, crosswalks: j.Arms > 2), Matrix4x4.CreateTranslation(j.Surface.Center), spread: true);

        var seed = 0;
        foreach (var bld in map.Buildings)
        {
            var sideways = MathF.Abs(MathF.Sin(bld.FrontYaw)) > 0.5f;
            var width = sideways ? bld.Footprint.Depth : bld.Footprint.Width;
            var depth = sideways ? bld.Footprint.Width : bld.Footprint.Depth;
            Mesh mesh;
            try
            {
                mesh = CityArt.Building(width, depth, bld.Height, bld.WallColor, Style(bld.Style), seed++);
            }
            catch (ArgumentOutOfRangeException)
            {
                mesh = CityArt.Building(width, depth, Math.Min(bld.Height, 24), bld.WallColor, Style(bld.Style), seed);
            }
            var world = Matrix4x4.CreateRotationY(bld.FrontYaw) * Matrix4x4.CreateTranslation(bld.Footprint.Center);
            solid.Add(mesh, world);
        }
        foreach (var wall in map.Walls)
        {
            var f = wall.Footprint;
            var mesh = Box($"wall", new Vector3(f.Width, wall.Height, f.Depth), Color4.FromBytes(150, 140, 128));
            solid.Add(mesh, Matrix4x4.CreateTranslation(f.Center), spread: true);
        }
        var treeVariant = 0;
        foreach (var prop in map.Props)
        {
            var mesh = prop.Kind switch
            {
                PropKind.Tree => Trees.Value[treeVariant++ % Trees.Value.Length],
                PropKind.Bench => Bench.Value,
                PropKind.StreetLamp => Lamp.Value,
                PropKind.Planter => Planter.Value,
                _ => Fountain.Value,
            };
            var world = Matrix4x4.CreateRotationY(prop.Yaw) * Matrix4x4.CreateTranslation(prop.Position);
            solid.Add(mesh, world);
        }
        // The outskirts get cells of their own: in the city's grid they would all fall into its
        // edge cells, whose boxes reach so far that the cut-away for the camera's view took them whole.
        var w = CityOutskirts.Width;
        var outskirts = new GridBake("Outskirts", b.MinX - w, b.MinZ - w, b.MaxX + w, b.MaxZ + w, CellSize);
        CityOutskirts.Add(b, ground, outskirts);
        return new Baked(ground.Finish(), walks.Finish(), solid.Finish().Concat(outskirts.Finish()).ToList());
    }

    private static readonly Lazy<Mesh[]> Trees = new(() => [PropArt.Tree(0), PropArt.Tree(1, 5.2f), PropArt.Tree(2, 3.8f)]);
    private static readonly Lazy<Mesh> Bench = new(PropArt.Bench);
    private static readonly Lazy<Mesh> Lamp = new(() => PropArt.StreetLamp());
    private static readonly Lazy<Mesh> Planter = new(() => PropArt.Planter());
    private static readonly Lazy<Mesh> Fountain = new(() => PropArt.Fountain());

    private static ArtStyle Style(CityStyle s) => s switch
    {
        CityStyle.Office => ArtStyle.Office,
        CityStyle.House => ArtStyle.House,
        _ => ArtStyle.Shop,
    };

    /// <summary>Ground tiles are built along z; a strip that runs along x is turned a quarter.</summary>
    private static Mesh AlongZ(Rect r, Func<float, float, Mesh> make, out Matrix4x4 world)
    {
        var alongX = r.Width > r.Depth;
        var mesh = alongX ? make(r.Depth, r.Width) : make(r.Width, r.Depth);
        world = (alongX ? Matrix4x4.CreateRotationY(MathF.PI / 2) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(r.Center);
        return mesh;
    }

    private static Mesh Box(string name, Vector3 size, Color4 color)
    {
        var b = new MeshBuilder();
        b.Paint(color);
        b.Box(new Vector3(-size.X / 2, 0, -size.Z / 2), new Vector3(size.X / 2, size.Y, size.Z / 2));
        return b.Build(name);
    }
}
