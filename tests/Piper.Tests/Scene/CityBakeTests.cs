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
        var rt = new Runtime(1, new HeadlessDevice());
        GameScene.Register(rt, new GameSetup());
        rt.LoadScene(GameScene.Name);
        var city = rt.FindObjectsOfType<MeshRenderer>().Where(r => r.material == CityBuilder.StaticMaterial || r.material == CityBuilder.GroundMaterial).ToList();
        Assert.Contains(city, r => r.material == CityBuilder.GroundMaterial);
        Assert.Contains(city, r => r.material == CityBuilder.StaticMaterial && r.mesh!.Name.StartsWith("Blocks"));
        foreach (var r in city.Where(r => r.mesh!.Parts.Count > 0))
        {
            var mesh = r.mesh!;
            Assert.True(mesh.Positions.Length <= 65535, $"{mesh.Name} has {mesh.Positions.Length} vertices");
            Assert.Equal(mesh.Indices.Length, mesh.Parts.Sum(p => p.indexCount));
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
}
