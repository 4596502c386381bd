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
    private static readonly RenderCamera camera = new(Vector3.Zero, Quaternion.Identity, 60f, 0.5f, 100f);
    private static readonly Matrix4x4 viewProjection = camera.View * camera.Projection(16f / 9f);

    [Fact]
    public void The_camera_looks_along_plus_z_of_its_rotation_with_y_up()
    {
        Assert.Equal(Vector3.UnitZ, camera.Forward);
        Assert.Equal(Vector3.UnitY, camera.Up);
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
        Assert.Equal(visible, new Frustum(viewProjection).Intersects(new Vector3(x, y, z), radius));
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

        var batcher = new DrawBatcher { coarseDistance = 30 };
        batcher.Build(list.Items, new Frustum(viewProjection), camera.position);

        var summary = batcher.Batches.Select(b => (b.mesh.Name, b.material.Name, b.count)).ToArray();
        Assert.Equal([("person", "red", 2), ("person", "blue", 1), ("coarse", "red", 1), ("house", "red", 1)], summary);
        var stats = batcher.Stats;
        Assert.Equal((6, 1, 1, 4), (stats.items, stats.culled, stats.coarse, stats.drawCalls));
        Assert.Equal(3 * person.TriangleCount + coarse.TriangleCount + house.TriangleCount, stats.triangles);

        // raylib reads its matrices transposed from System.Numerics: translation lands in the last column.
        var m = batcher.Batches[0].transforms[1];
        Assert.Equal(new Vector3(1, 0, 6), new Vector3(m.M14, m.M24, m.M34));

        // The next frame starts from nothing rather than adding to the last one.
        list.Clear();
        list.Add(house, blue, Matrix4x4.CreateTranslation(0, 0, 10));
        batcher.Build(list.Items, new Frustum(viewProjection), camera.position);
        Assert.Equal(("house", "blue", 1), (batcher.Batches.Single().mesh.Name, batcher.Batches.Single().material.Name, batcher.Batches.Single().count));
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
        Assert.True(LabelLayout.Project(new Vector3(0, 0, 10), viewProjection, 1280, 720, out var centre, out var depth));
        Assert.True(Vector2.Distance(new Vector2(640, 360), centre) < 0.01f);
        Assert.Equal(10, depth, 3);
        Assert.True(LabelLayout.Project(new Vector3(0, 2, 10), viewProjection, 1280, 720, out var above, out _));
        Assert.True(above.Y < 360);
        Assert.False(LabelLayout.Project(new Vector3(0, 0, -10), viewProjection, 1280, 720, out _, out _));
        Assert.False(LabelLayout.Project(new Vector3(0, 0, 200), viewProjection, 1280, 720, out _, out _));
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
    private readonly Piper.Game.Scene.Art.MeshBuilder inner = new();

    public MeshBuilder Box(Vector3 centre, Vector3 half, Color4 color)
    {
        inner.Paint(color);
        inner.Box(centre - half, centre + half);
        return this;
    }

    public Mesh Build(string name) => inner.Build(name);
}
