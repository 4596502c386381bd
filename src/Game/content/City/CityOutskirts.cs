using System.Numerics;
using Piper.Engine.Assets;
using Piper.Game.Content.Art;

namespace Piper.Game.Content.City;

/// <summary>
/// What lies past the city wall, only to be looked at: a lawn, a row of trees, and blocks of
/// houses and offices rising towards the edge of the view, so the camera at the wall shows
/// more town rather than a flat plain. Nothing here is walked on or collides.
/// </summary>
internal static class CityOutskirts
{
    /// <summary>Metres of lawn round the map; past that the haze takes over.</summary>
    public const float Width = 70f;

    private static readonly Color4 Lawn = Color4.FromBytes(112, 170, 92);

    private static readonly Color4[] Walls =
    {
        Color4.FromBytes(196, 120, 96), Color4.FromBytes(222, 204, 170), Color4.FromBytes(150, 170, 190),
        Color4.FromBytes(205, 180, 140), Color4.FromBytes(170, 150, 200), Color4.FromBytes(180, 200, 170),
    };

    private static readonly Mesh[] Trees = { PropArt.Tree(0), PropArt.Tree(1, 5.2f), PropArt.Tree(2, 3.8f) };

    public static void Add(Rect bounds, GridBake ground, GridBake solid)
    {
        // The lawn, as four strips that meet at the corners, a hair below the city's own ground.
        var w = Width;
        // Each strip has sides only where it faces away from the city: the level ground is
        // painted without depth, and a side where two strips meet would be painted over the next.
        AddLawn(ground, bounds.MinX - w, bounds.MinZ - w, bounds.MaxX + w, bounds.MinZ, BoxFaces.Back | BoxFaces.Left | BoxFaces.Right);
        AddLawn(ground, bounds.MinX - w, bounds.MaxZ, bounds.MaxX + w, bounds.MaxZ + w, BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
        AddLawn(ground, bounds.MinX - w, bounds.MinZ, bounds.MinX, bounds.MaxZ, BoxFaces.Left);
        AddLawn(ground, bounds.MaxX, bounds.MinZ, bounds.MaxX + w, bounds.MaxZ, BoxFaces.Right);

        var seed = 0;
        // Each side runs along its edge; "out" points away from the city.
        foreach (var (start, along, outward, length) in new[]
                 {
                     (new Vector3(bounds.MinX, 0, bounds.MinZ), Vector3.UnitX, -Vector3.UnitZ, bounds.Width),
                     (new Vector3(bounds.MinX, 0, bounds.MaxZ), Vector3.UnitX, Vector3.UnitZ, bounds.Width),
                     (new Vector3(bounds.MinX, 0, bounds.MinZ), Vector3.UnitZ, -Vector3.UnitX, bounds.Depth),
                     (new Vector3(bounds.MaxX, 0, bounds.MinZ), Vector3.UnitZ, Vector3.UnitX, bounds.Depth),
                 })
        {
            var yaw = MathF.Atan2(-outward.X, -outward.Z); // fronts face the city
            // A strip of park along the wall: two loose rows of trees.
            for (var d = 4f; d < length; d += 8f)
                for (var row = 0; row < 2; row++)
                {
                    var at = start + along * (d + 4f * row + 2f * Hash(++seed)) + outward * (4f + 6f * row + 2f * Hash(++seed));
                    solid.Add(Trees[seed % Trees.Length], Matrix4x4.CreateRotationY(Hash(++seed) * MathF.Tau) * Matrix4x4.CreateTranslation(at));
                }
            // Two rows of blocks, the far one taller: a skyline over the first.
            for (var row = 0; row < 2; row++)
            {
                for (var d = -10f; d < length + 10f;)
                {
                    var width = 10f + 6f * Hash(++seed);
                    var depth = 10f + 4f * Hash(++seed);
                    var height = row == 0 ? 7f + 9f * Hash(++seed) : 14f + 10f * Hash(++seed);
                    var style = row == 1 || Hash(++seed) > 0.6f ? Art.BuildingStyle.Office : Art.BuildingStyle.House;
                    var at = start + along * (d + width / 2) + outward * (15f + row * 16f + depth / 2);
                    var mesh = CityArt.Building(width, depth, height, Walls[seed % Walls.Length], style, seed);
                    solid.Add(mesh, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at));
                    d += width + 2f + 4f * Hash(++seed);
                }
            }
        }
    }

    private static void AddLawn(GridBake ground, float minX, float minZ, float maxX, float maxZ, BoxFaces outer)
    {
        var b = new MeshBuilder();
        b.Paint(Lawn);
        b.Box(new Vector3(minX, -0.3f, minZ), new Vector3(maxX, -0.02f, maxZ), BoxFaces.Top | outer);
        ground.Add(b.Build("outskirts lawn"), Matrix4x4.Identity, spread: true);
    }

    /// <summary>A fixed number from 0 to 1 for each seed: the same outskirts every run.</summary>
    private static float Hash(int seed)
    {
        var x = (uint)seed * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }
}
