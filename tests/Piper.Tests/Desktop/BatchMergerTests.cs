/*
 * Compares what BatchMerger writes with the same vertices transformed here by hand. Batches of one
 * mesh, one material and many world matrices go in through Add and come out as world-space
 * positions, normals, packed colours and indices, divided into chunks; Clear empties them for the
 * next round. The remaining tests check which batches qualify for merging and that the coarse
 * ground discs can stand in for the full ones.
 */
using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Assets;
using Piper.Game.Content.Art;

namespace Piper.Tests.Desktop;

public class BatchMergerTests
{
    private static DrawBatch Batch(Mesh mesh, Material material, params Matrix4x4[] worlds)
    {
        var batch = new DrawBatch(mesh, material);
        foreach (var w in worlds) batch.Add(w);
        return batch;
    }

    /// <summary>
    /// Gives the packed colour the merger should write: vertex colour times tint, each channel
    /// scaled to 0..255, rounded and clamped, with red in the lowest byte. White under the tint
    /// (0.5, 1, 0.8, 1) gives 128, 255, 204 and 255, packed as 0xFFCCFF80.
    /// </summary>
    private static uint Bytes(Color4 c, Color4 t)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.r * t.r) | B(c.g * t.g) << 8 | B(c.b * t.b) << 16 | B(c.a * t.a) << 24;
    }

    [Fact]
    public void Merged_people_are_their_instanced_vertices_in_world_space_with_the_material_tint()
    {
        var pose = PersonArt.Create("p", NeutralArt.Look).Pose("Run", 0.3f).Coarse!;
        var material = new Material("tinted", new Color4(0.5f, 1f, 0.8f, 1f));
        // A plain move, then a scaled and turned one, then a turn with some height, so that a
        // mistake in one kind of transform shows up.
        Matrix4x4[] worlds =
        [
            Matrix4x4.CreateTranslation(3, 0, -2),
            Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationY(2.1f) * Matrix4x4.CreateTranslation(-40, 0, 17),
            Matrix4x4.CreateRotationY(-0.7f) * Matrix4x4.CreateTranslation(0.5f, 0.2f, 90),
        ];
        var merger = new BatchMerger();
        merger.Add(Batch(pose, material, worlds));

        var n = pose.Positions.Length;
        var chunk = Assert.Single(merger.Chunks);
        // One chunk from zero holds three whole copies, laid out instance after instance.
        Assert.Equal((0, 3 * n, 0, 3 * pose.Indices.Length), (chunk.firstVertex, chunk.vertexCount, chunk.firstIndex, chunk.indexCount));
        for (var k = 0; k < worlds.Length; k++)
        {
            for (var v = 0; v < n; v++)
            {
                var at = k * n + v;
                Assert.True(Vector3.Distance(Vector3.Transform(pose.Positions[v], worlds[k]), merger.Positions[at]) < 1e-4f, $"instance {k} vertex {v} moved");
                // The scale of 1.3 lengthens normals, so both sides are normalised and directions
                // compared; a dot product of 0.9999 allows about 0.8 degrees.
                var normal = Vector3.Normalize(Vector3.TransformNormal(pose.Normals[v], worlds[k]));
                Assert.True(Vector3.Dot(normal, Vector3.Normalize(merger.Normals[at])) > 0.9999f, $"instance {k} normal {v} turned");
                Assert.Equal(Bytes(pose.Colors[v], material.color), merger.Colors[at]);
            }
            // The same triangles, counted from the instance's own first vertex.
            for (var i = 0; i < pose.Indices.Length; i++)
                Assert.Equal(pose.Indices[i] + k * n, merger.Indices[k * pose.Indices.Length + i]);
        }
    }

    [Fact]
    public void A_crowd_too_big_for_16_bit_indices_goes_in_chunks_that_never_split_a_person()
    {
        var disc = SceneWalker.ShadowDisc;
        var material = new Material("shadow", new Color4(0, 0, 0, 0.6f));
        // A grid with 100 discs to a row: the last one, 8999, lies at x = 99, z = 89.
        var worlds = Enumerable.Range(0, 9000).Select(i => Matrix4x4.CreateTranslation(i % 100, 0, i / 100)).ToArray();
        var merger = new BatchMerger();
        // The second batch has to continue after the first, with offsets running on across the
        // two.
        merger.Add(Batch(disc, material, worlds[..4000]));
        merger.Add(Batch(disc, material, worlds[4000..]));

        Assert.Equal(2, merger.Chunks.Count);
        var n = disc.Positions.Length;
        var vertices = 0;
        var indices = 0;
        foreach (var c in merger.Chunks)
        {
            Assert.InRange(c.vertexCount, 1, BatchMerger.ChunkVertices);
            // A remainder would mean that a disc was cut across two chunks.
            Assert.Equal(0, c.vertexCount % n);
            Assert.Equal((vertices, indices), (c.firstVertex, c.firstIndex));
            // Indices count from the chunk's first vertex, not the start of the buffer, which is
            // what keeps them small enough for 16 bits.
            foreach (var i in merger.Indices.Slice(c.firstIndex, c.indexCount)) Assert.InRange(i, 0, c.vertexCount - 1);
            vertices += c.vertexCount;
            indices += c.indexCount;
        }
        Assert.Equal((9000 * n, 9000 * disc.Indices.Length), (vertices, indices));
        // The last disc is where it was put, in the second chunk.
        Assert.True(Vector3.Distance(Vector3.Transform(disc.Positions[1], worlds[^1]), merger.Positions[vertices - n + 1]) < 1e-4f);

        merger.Clear();
        Assert.Empty(merger.Chunks);
        Assert.Equal(0, merger.Positions.Length);
    }

    [Fact]
    public void A_material_recoloured_after_it_was_drawn_is_merged_in_its_new_colour()
    {
        var disc = SceneWalker.MarkDisc;
        var material = new Material("team", new Color4(1, 0, 0, 0.95f));
        var merger = new BatchMerger();
        merger.Add(Batch(disc, material, Matrix4x4.Identity));
        Assert.Equal(Bytes(disc.Colors[0], material.color), merger.Colors[0]);

        // The same Material object is changed in place, so a tint remembered for that object from
        // the first merge would come out red here.
        material.color = new Color4(0, 0, 1, 0.95f);
        merger.Clear();
        merger.Add(Batch(disc, material, Matrix4x4.Identity));
        Assert.Equal(Bytes(disc.Colors[0], new Color4(0, 0, 1, 0.95f)), merger.Colors[0]);
    }

    [Fact]
    public void Only_small_whole_meshes_are_merged()
    {
        var material = new Material("m", Color4.White);
        var person = PersonArt.Create("p", NeutralArt.Look).Pose("Idle", 0);
        Assert.True(BatchMerger.Merges(new DrawBatch(person.Coarse!, material), 128));
        Assert.False(BatchMerger.Merges(new DrawBatch(person, material), 128), "the near model has more vertices than the limit");
        // Three vertices are far below the limit of 128, so the part list alone must rule this
        // mesh out.
        var baked = new Mesh("city", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Color4.White, Color4.White, Color4.White], [0, 1, 2], [new MeshPart(0, 3, Vector3.Zero, Vector3.One, Vector3.Zero)]);
        Assert.False(BatchMerger.Merges(new DrawBatch(baked, material), 128), "a mesh drawn in parts is drawn by its parts");
    }

    [Fact]
    public void The_stand_in_shadow_and_team_disc_face_up_like_the_discs_they_replace_and_are_cheaper()
    {
        foreach (var full in new[] { SceneWalker.ShadowDisc, SceneWalker.MarkDisc })
        {
            var coarse = full.Coarse;
            Assert.NotNull(coarse);
            Assert.True(coarse.TriangleCount < full.TriangleCount, $"{coarse.Name} is not cheaper");
            // The full disc's first triangle sets the direction; the product below is positive
            // only when a triangle has the same sign and is not zero.
            var facing = Facing(full, 0);
            foreach (var mesh in new[] { full, coarse })
                for (var t = 0; t < mesh.TriangleCount; t++)
                    Assert.True(Facing(mesh, t) * facing > 0, $"{mesh.Name} triangle {t} faces the other way or is degenerate");
            Assert.InRange(coarse.BoundsMax.X, 0.5f, 1f);
            Assert.Equal(0f, coarse.BoundsMax.Y - coarse.BoundsMin.Y);
        }
        // A crowd's discs go coarse while they are still some 40 pixels across: the stand-ins keep
        // the disc's reach and its colours, the fading rim included, so they read as the same discs.
        foreach (var full in new[] { SceneWalker.ShadowDisc, SceneWalker.MarkDisc })
        {
            Assert.Equal(full.BoundsMax.X, full.Coarse!.BoundsMax.X, 3);
            Assert.True(full.Colors.ToHashSet().SetEquals(full.Coarse.Colors), $"{full.Coarse.Name} changes the disc's colours");
        }
    }

    /// <summary>
    /// Height component of the triangle's cross product: its sign tells which side faces up, and a
    /// triangle without area gives 0. Corners at the origin, +x and +z in that order give -1.
    /// </summary>
    private static float Facing(Mesh mesh, int triangle)
    {
        var a = mesh.Positions[mesh.Indices[3 * triangle]];
        var b = mesh.Positions[mesh.Indices[3 * triangle + 1]];
        var c = mesh.Positions[mesh.Indices[3 * triangle + 2]];
        return Vector3.Cross(b - a, c - a).Y;
    }
}
