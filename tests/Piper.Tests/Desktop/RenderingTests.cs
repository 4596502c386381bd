using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Assets;

namespace Piper.Tests.Desktop;

public class RenderingTests
{
    private static Mesh Cube(string name, float half = 0.5f)
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(half), Color4.White).Build(name);
        return mesh;
    }

    // Camera at the origin looking down +z, 16:9.
    private static readonly RenderCamera Camera = new(Vector3.Zero, Quaternion.Identity, 60f, 0.5f, 100f);
    private static readonly Matrix4x4 ViewProjection = Camera.View * Camera.Projection(16f / 9f);

    [Fact]
    public void The_camera_looks_along_plus_z_of_its_rotation_with_y_up()
    {
        Assert.Equal(Vector3.UnitZ, Camera.Forward);
        Assert.Equal(Vector3.UnitY, Camera.Up);
        var turned = new RenderCamera(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.True(Vector3.Distance(Vector3.UnitX, turned.Forward) < 1e-5f);

        var look = RenderCamera.LookAt(new Vector3(0, 20, -20), new Vector3(3, 0, 4));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(3, -20, 24)), look.Forward) < 1e-5f);
        Assert.True(look.Up.Y > 0);
        // The target sits straight ahead on screen.
        Assert.True(LabelLayout.Project(new Vector3(3, 0, 4), look.View * look.Projection(1.5f), 300, 200, out var screen, out _));
        Assert.True(Vector2.Distance(new Vector2(150, 100), screen) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0.3f, 100f, 1f, "field of view")]
    [InlineData(180f, 0.3f, 100f, 1f, "field of view")]
    [InlineData(60f, 0f, 100f, 1f, "near")]
    [InlineData(60f, 5f, 5f, 1f, "near")]
    [InlineData(60f, 0.3f, float.PositiveInfinity, 1f, "near")]
    [InlineData(60f, 0.3f, 100f, 0f, "rotation")]
    [InlineData(60f, 0.3f, 100f, 1f, null)]
    public void A_camera_that_cannot_take_a_picture_says_why(float fov, float near, float far, float w, string? complaint)
    {
        var c = new RenderCamera(Vector3.Zero, new Quaternion(0, 0, 0, w), fov, near, far);
        if (complaint is null) Assert.Null(c.Problem());
        else Assert.Contains(complaint, c.Problem());
        Assert.NotNull(default(RenderCamera).Problem());
    }

    [Theory]
    [InlineData(0, 0, 10, 1, true)]      // straight ahead
    [InlineData(0, 0, -10, 1, false)]    // behind
    [InlineData(0, 0, 0.2f, 0.1f, false)] // before the near plane
    [InlineData(0, 0, 0.2f, 0.5f, true)]  // touching it
    [InlineData(0, 0, 150, 1, false)]    // past the far plane
    [InlineData(0, 0, 100.5f, 1, true)]  // straddling it
    [InlineData(0, 30, 10, 1, false)]    // far above the view
    [InlineData(-30, 0, 10, 1, false)]   // off to the side
    [InlineData(-12, 0, 10, 3, true)]    // centre outside, sphere reaching in
    public void Frustum_keeps_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool visible)
    {
        Assert.Equal(visible, new Frustum(ViewProjection).Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void World_bounds_follow_translation_and_the_largest_scale()
    {
        var mesh = Cube("cube");
        var (center, radius) = Bounds.WorldSphere(mesh, Matrix4x4.CreateScale(1, 4, 2) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(new Vector3(5, 0, 0), center);
        Assert.Equal(MathF.Sqrt(3) * 0.5f * 4, radius, 4);
    }

    [Fact]
    public void Batcher_groups_by_mesh_and_material_culls_and_swaps_in_the_coarse_mesh_far_away()
    {
        var coarse = Cube("coarse");
        var person = new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(0.5f), Color4.White)
            .Box(new Vector3(0, 1, 0), new Vector3(0.2f), Color4.White)
            .Build("person");
        person.Coarse = coarse;
        var house = Cube("house");
        var red = new Material("red", Color4.Red);
        var blue = new Material("blue", new Color4(0, 0, 1));
        var list = new RenderList();
        list.Add(person, red, Matrix4x4.CreateTranslation(0, 0, 5));
        list.Add(person, red, Matrix4x4.CreateTranslation(1, 0, 6));
        list.Add(person, blue, Matrix4x4.CreateTranslation(0, 0, 7));
        list.Add(person, red, Matrix4x4.CreateTranslation(0, 0, -5));   // behind: culled
        list.Add(person, red, Matrix4x4.CreateTranslation(0, 0, 60));   // far: coarse
        list.Add(house, red, Matrix4x4.CreateTranslation(2, 0, 8));

        // The person's sphere is 2.2 units across: at 60° over 720 pixels it is 30 pixels across 46 units away.
        var batcher = new DrawBatcher { coarsePixels = 30 };
        batcher.Build(list.Items, new Frustum(ViewProjection), Camera.position, PixelsPerUnit);

        var summary = batcher.Batches.Select(b => (b.mesh.Name, b.material.Name, b.count)).ToArray();
        Assert.Equal([("person", "red", 2), ("person", "blue", 1), ("coarse", "red", 1), ("house", "red", 1)], summary);
        var stats = batcher.Stats;
        Assert.Equal((6, 1, 1, 4), (stats.items, stats.culled, stats.coarse, stats.drawCalls));
        Assert.Equal(3 * person.TriangleCount + coarse.TriangleCount + house.TriangleCount, stats.triangles);

        Assert.Equal(new Vector3(1, 0, 6), batcher.Batches[0].transforms[1].Translation);

        // The next frame starts from nothing rather than adding to the last one.
        list.Clear();
        list.Add(house, blue, Matrix4x4.CreateTranslation(0, 0, 10));
        batcher.Build(list.Items, new Frustum(ViewProjection), Camera.position, PixelsPerUnit);
        Assert.Equal(("house", "blue", 1), (batcher.Batches.Single().mesh.Name, batcher.Batches.Single().material.Name, batcher.Batches.Single().count));
    }

    private static readonly float PixelsPerUnit = 720f / (2f * MathF.Tan(MathF.PI / 6f));

    [Theory]
    [InlineData(20f, false)]
    [InlineData(30f, true)] // a disc 1.3 m across is 33 pixels here; its old metre-high sphere kept it detailed to 40 m
    public void Discs_on_the_ground_turn_coarse_at_the_size_they_have_on_screen(float distance, bool coarse)
    {
        var pixelsPerUnit = 720f / (2f * MathF.Tan(25f * MathF.PI / 180f)); // the game's 50° view
        foreach (var (disc, radius) in new[] { (SceneWalker.MarkDisc, 0.62f), (SceneWalker.ShadowDisc, 0.65f) })
        {
            var world = SceneWalker.FlatAt(radius, 0, distance);
            // Scaled in height too, yet every vertex lies where a disc scaled only across would put it.
            foreach (var p in disc.Positions)
                Assert.Equal(Vector3.Transform(p, Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(0, world.M42, distance)), Vector3.Transform(p, world));
            var list = new RenderList();
            list.Add(disc, new Material("m", Color4.White), world);
            var batcher = new DrawBatcher();
            batcher.Build(list.Items, new Frustum(ViewProjection), Camera.position, pixelsPerUnit);
            Assert.Equal(coarse ? disc.Coarse : disc, batcher.Batches.Single().mesh);
        }
    }

    [Theory]
    [InlineData(1f, 20f, 60f, false)] // 62 pixels across
    [InlineData(1f, 21f, 60f, true)]  // 59
    [InlineData(3f, 40f, 60f, false)] // a car keeps its detail further off than a person
    [InlineData(1f, 1000f, 0f, false)] // a zero size never swaps
    public void The_coarse_stand_in_is_used_once_a_thing_is_that_small_on_screen(float radius, float distance, float pixels, bool coarse)
    {
        var factor = 2f * PixelsPerUnit / MathF.Max(pixels, 1e-3f);
        Assert.Equal(coarse, DrawBatcher.UseCoarse(radius, distance * distance, factor));
    }

    [Fact]
    public void In_a_720_pixel_window_people_keep_their_detail_out_to_28_metres_as_before()
    {
        var pixelsPerUnit = 720f / (2f * MathF.Tan(25f * MathF.PI / 180f)); // the game's 50° view
        var factor = 2f * pixelsPerUnit / new DrawBatcher().coarsePixels;
        foreach (var skin in Piper.Game.Content.Art.SkinCatalog.Create())
        {
            var pose = skin.mesh.Pose("Run", 0.3f);
            var (_, radius) = Bounds.LocalSphere(pose);
            Assert.False(DrawBatcher.UseCoarse(radius, 28f * 28f, factor), $"{pose.Name} turns coarse before 28 m");
            Assert.True(DrawBatcher.UseCoarse(radius, 34f * 34f, factor), $"{pose.Name} is still detailed at 34 m");
        }
    }

    [Theory]
    [InlineData(0, 0, 10, 1, true)]      // ahead
    [InlineData(0, 0, -10, 1, false)]    // behind
    [InlineData(-30, 0, 10, 1, false)]   // off to the side
    [InlineData(-40, 0, 10, 31, true)]   // a long box reaching in from the side
    [InlineData(0, 0, 100, 2, true)]     // straddling the far plane
    public void Frustum_keeps_boxes_that_reach_into_the_view(float x, float y, float z, float half, bool visible)
    {
        var c = new Vector3(x, y, z);
        Assert.Equal(visible, new Frustum(ViewProjection).Intersects(c - new Vector3(half, 1, 1), c + new Vector3(half, 1, 1)));
    }

    [Theory]
    [InlineData(0, 0, 1, true)]    // its back is to a camera behind it
    [InlineData(0, 0, -1, false)]  // turned to the camera
    [InlineData(1, 0, 0, false)]   // a camera between the box's sides sees the right sides of what is left of it
    [InlineData(-1, 0, 0, false)]  // and the left sides of what is right of it
    [InlineData(0, 1, 0, true)]    // tops above the camera's height
    [InlineData(0, -1, 0, false)]  // undersides above the camera's height
    [InlineData(0, 0, 0, false)]   // mixed facings are never skipped
    public void A_part_is_skipped_only_when_it_faces_away_from_the_camera_from_all_of_its_box(float x, float y, float z, bool away)
    {
        // A box from (-1, 2, 5) to (1, 4, 7) and the camera at the origin.
        var part = new MeshPart(0, 3, new Vector3(-1, 2, 5), new Vector3(1, 4, 7), new Vector3(x, y, z));
        Assert.Equal(away, DrawBatcher.FacesAway(part, Vector3.Zero));
    }

    [Fact]
    public void Visible_parts_join_into_runs_of_the_index_list_nearest_first()
    {
        MeshPart P(int first, float z, Vector3 facing) => new(first, 30, new Vector3(-1, -1, z), new Vector3(1, 1, z + 2), facing);
        var parts = new[]
        {
            P(0, 40, Vector3.Zero),    // run A: far
            P(30, 40, -Vector3.UnitZ),
            P(60, 10, Vector3.UnitZ),  // faces away: ends run A
            P(90, 10, Vector3.UnitY),  // run B: near
            P(120, -20, Vector3.Zero), // behind the camera
            P(150, 20, Vector3.Zero),  // run C
        };
        var ranges = new List<IndexRange>();
        var (drawn, culled, turned, triangles) = DrawBatcher.SelectParts(parts, new Frustum(ViewProjection), Vector3.Zero, ranges);
        Assert.Equal((4, 1, 1, 40L), (drawn, culled, turned, triangles));
        Assert.Equal(new[] { (90, 30), (150, 30), (0, 60) }, ranges.Select(r => (r.first, r.count)));
    }

    [Fact]
    public void Solid_steps_come_in_material_order_then_nearest_first_and_see_through_ones_apart()
    {
        var cube = Cube("cube");
        var ground = new Material("ground", Color4.White) { drawOrder = 1 };
        var underlay = new Material("underlay", Color4.White) { drawOrder = -1, depthTested = false };
        var solid = new Material("solid", Color4.White);
        var glass = new Material("glass", Color4.White.WithAlpha(0.5f));
        var quad = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.5f), Color4.White).Build("baked");
        var baked = new Mesh("baked", quad.Positions, quad.Normals, quad.Colors, quad.Indices,
            [new MeshPart(0, quad.Indices.Length, quad.BoundsMin + new Vector3(0, 0, 3), quad.BoundsMax + new Vector3(0, 0, 3), Vector3.Zero)]);
        var list = new RenderList();
        list.Add(baked, ground, Matrix4x4.Identity);                    // nearest, but under everything
        list.Add(cube, solid, Matrix4x4.CreateTranslation(0, 0, 30));
        list.Add(cube, glass, Matrix4x4.CreateTranslation(0, 0, 5));
        list.Add(cube, solid, Matrix4x4.CreateTranslation(0, 0, 8));    // pulls its batch to the front
        list.Add(cube, ground, Matrix4x4.CreateTranslation(0, 0, 12));
        list.Add(cube, underlay, Matrix4x4.CreateTranslation(0, 0, 40)); // farthest, but painted under everything

        var batcher = new DrawBatcher();
        batcher.Build(list.Items, new Frustum(ViewProjection), Camera.position, PixelsPerUnit);

        Assert.Equal(new[] { "underlay", "solid", "ground", "ground" }, batcher.Solid.Select(s => s.Material.Name));
        Assert.NotNull(batcher.Solid[2].parts);
        Assert.Equal("glass", Assert.Single(batcher.SeeThrough).Material.Name);
        Assert.Equal(4 + 1, batcher.Stats.drawCalls);
        // Merged with others it would lose its place at the front.
        Assert.False(BatchMerger.Merges(batcher.Solid[0].batch!, int.MaxValue));
        Assert.True(BatchMerger.Merges(batcher.Solid[1].batch!, int.MaxValue));
    }

    [Fact]
    public void Render_list_keeps_what_was_added_across_growth_and_empties_on_clear()
    {
        var list = new RenderList();
        var mesh = Cube("c");
        var material = new Material("m", Color4.White);
        for (var i = 0; i < 1000; i++) list.Add(mesh, material, Matrix4x4.CreateTranslation(i, 0, 0));
        for (var i = 0; i < 100; i++) list.AddLabel(new Vector3(i, 0, 0), $"l{i}", Color4.White, 1);
        for (var i = 0; i < 300; i++) list.AddParticle(new Vector3(0, i, 0), Color4.White, 1, 0.5f);
        Assert.Equal((1000, 100, 300), (list.Items.Length, list.Labels.Length, list.Particles.Length));
        Assert.Equal(999, list.Items[999].world.M41);
        Assert.Equal("l99", list.Labels[99].text);
        Assert.Equal(299, list.Particles[299].position.Y);
        list.Clear();
        Assert.Equal((0, 0, 0), (list.Items.Length, list.Labels.Length, list.Particles.Length));
        Assert.Throws<ArgumentNullException>(() => list.Add(null!, material, Matrix4x4.Identity));
    }

    [Fact]
    public void Labels_project_to_top_left_pixels_and_skip_points_behind_the_camera()
    {
        Assert.True(LabelLayout.Project(new Vector3(0, 0, 10), ViewProjection, 1280, 720, out var centre, out var depth));
        Assert.True(Vector2.Distance(new Vector2(640, 360), centre) < 0.01f);
        Assert.Equal(10, depth, 3);
        Assert.True(LabelLayout.Project(new Vector3(0, 2, 10), ViewProjection, 1280, 720, out var above, out _));
        Assert.True(above.Y < 360);
        Assert.False(LabelLayout.Project(new Vector3(0, 0, -10), ViewProjection, 1280, 720, out _, out _));
        Assert.False(LabelLayout.Project(new Vector3(0, 0, 200), ViewProjection, 1280, 720, out _, out _));
    }

    [Theory]
    [InlineData(1f, 2f, 34f)]     // near: capped
    [InlineData(1f, 500f, 13f)]   // far: kept readable
    [InlineData(1f, 30f, 20.78f)] // between: shrinks with distance
    public void Label_text_scales_with_distance_within_limits(float size, float depth, float pixels)
    {
        // 60 degrees over 720 px: a 1 m label at distance d is 720 / (2 tan 30°) / d pixels tall.
        Assert.Equal(pixels, LabelLayout.PixelSize(size, depth, 60f, 720, 13f, 34f), 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(30f, 50f, 15f)]
    [InlineData(-135f, 100f, 30f)]
    public void Ui_rectangles_land_where_the_bottom_left_convention_puts_them(float degrees, float pivotX, float pivotY)
    {
        const float screenHeight = 720;
        float x = 40, y = 100, w = 100, h = 30;
        var pivot = new Vector2(pivotX, pivotY);
        var placed = UiSpace.Place(x, y, w, h, degrees, pivot, screenHeight);
        var a = degrees * MathF.PI / 180f;
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(w, 0), new Vector2(w, h), new Vector2(0, h) })
        {
            // Where the engine means the corner to be: turned counter-clockwise about the pivot, y up.
            var d = corner - pivot;
            var expected = new Vector2(x, y) + pivot + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            // Where raylib's DrawRectanglePro draws it: the same corner in its top-down rectangle.
            var local = new Vector2(corner.X, h - corner.Y) - placed.origin;
            var r = placed.rotation * MathF.PI / 180f;
            var screen = new Vector2(placed.rect.X, placed.rect.Y) + new Vector2(local.X * MathF.Cos(r) - local.Y * MathF.Sin(r), local.X * MathF.Sin(r) + local.Y * MathF.Cos(r));
            var back = new Vector2(screen.X, screenHeight - screen.Y);
            Assert.True(Vector2.Distance(expected, back) < 1e-3f, $"corner {corner}: expected {expected}, drawn at {back}");
        }
        Assert.Equal(new Vector2(5, 715), UiSpace.ToScreen(new Vector2(5, 5), screenHeight));
    }
}

/// <summary>Axis-aligned boxes by centre and half size, enough to feed the batcher.</summary>
internal sealed class MeshBuilder
{
    private readonly Piper.Game.Content.Art.MeshBuilder inner = new();

    public MeshBuilder Box(Vector3 centre, Vector3 half, Color4 color)
    {
        inner.Paint(color);
        inner.Box(centre - half, centre + half);
        return this;
    }

    public Mesh Build(string name) => inner.Build(name);
}
