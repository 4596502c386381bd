/*
 * Checks that edge arrows keep clear of the HUD panels, and that people's ground shadows share one
 * batch. The arrow tests pass plain rectangles to UiDrawer.OutOfPanels and judge what comes back
 * with Apart. Two of them add every placed arrow to the panel list, so later arrows must avoid
 * earlier ones too. The shadow test takes a small scene through SceneWalker, RenderList and
 * DrawBatcher in that order, and looks at the data between the steps.
 */
using System.Numerics;
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Engine.UI;
using Piper.Game.Content.Art;

namespace Piper.Tests.Desktop;

public class HudDrawingTests
{
    private const float W = 1280, H = 720;
    /// <summary>
    /// Measured from the bottom left with y up: the board spans x 16 to 222 and y 466 to 704, hence
    /// the 222 and 466 in Arrows.
    /// </summary>
    private static readonly ScreenRect Board = new(16, 466, 206, 238);   // top left
    private static readonly ScreenRect Clock = new(565, 646, 150, 58);   // top centre

    /// <summary>
    /// One axis with at least ArrowGap between the two is enough. A gap of exactly ArrowGap passes,
    /// which matters because arrows are expected to stop right there.
    /// </summary>
    private static bool Apart(ScreenRect a, ScreenRect b) =>
        a.xMax + UiDrawer.ArrowGap <= b.x || b.xMax + UiDrawer.ArrowGap <= a.x || a.yMax + UiDrawer.ArrowGap <= b.y || b.yMax + UiDrawer.ArrowGap <= a.y;

    private static readonly Vector2 Left = -Vector2.UnitX, Up = Vector2.UnitY, UpLeft = new(-1, 1);

    /// <summary>
    /// For the corner row, clearing the board to the right takes 222 - 150 = 72 plus the gap, while
    /// going down takes 640 - 420 = 220 plus the gap, so right wins. On the clock, left costs 81
    /// plus the gap and right 115 plus the gap.
    /// </summary>
    public static TheoryData<float, float, Vector2, float, float> Arrows => new()
    {
        // arrow x, y (bottom-left corner, 46 square), the way it points; where it should end up
        { 80, 500, Left, 80, 466 - UiDrawer.ArrowGap - 46 },      // pointing left beside the board: slides down
        { 80, 640, Left, 80, 466 - UiDrawer.ArrowGap - 46 },      // even right up in the corner
        { 150, 640, Up, 222 + UiDrawer.ArrowGap, 640 },          // pointing up under the board: slides right
        { 150, 640, UpLeft, 222 + UiDrawer.ArrowGap, 640 },      // into the corner: whichever way is shorter
        { 600, 640, Up, 565 - UiDrawer.ArrowGap - 46, 640 },     // on the clock: slides to the nearer side
        { 80, 300, Left, 80, 300 },                              // clear of everything: stays
        { -700, 330, Left, 8, 330 },                             // off screen: pulled onto it
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void Edge_arrows_slide_across_the_way_they_point_until_clear_of_the_hud(float x, float y, Vector2 pointing, float ex, float ey)
    {
        var placed = UiDrawer.OutOfPanels(new ScreenRect(x, y, 46, 46), pointing, W, H, [Board, Clock]);
        Assert.Equal((ex, ey), (placed.x, placed.y));
        Assert.True(Apart(placed, Board) && Apart(placed, Clock), $"{placed} still covers a panel");
    }

    [Fact]
    public void A_pack_of_arrows_at_one_spot_spreads_into_a_row_clear_of_the_board()
    {
        var panels = new List<ScreenRect> { Board };
        for (var i = 0; i < 6; i++)
        {
            var placed = UiDrawer.OutOfPanels(new ScreenRect(80, 600, 46, 46), Left, W, H, panels);
            Assert.Equal(80, placed.x);
            // Checked before the arrow joins the list, since a rectangle is not apart from itself.
            Assert.All(panels, p => Assert.True(Apart(placed, p), $"arrow {i} at {placed} covers {p}"));
            panels.Add(placed);
        }
    }

    [Fact]
    public void At_800_by_600_fourteen_arrows_pointing_the_same_few_ways_never_overlap()
    {
        // The HUD as it lies on an 800 x 600 window; every bot off to the left or down-left.
        var panels = new List<ScreenRect> { new(16, 346, 206, 238), new(325, 526, 150, 58), new(728, 528, 56, 56) };
        var hud = panels.Count;
        var k = 0.625f; // the margins as they come out on a small window
        for (var i = 0; i < 14; i++)
        {
            // With 23 as half an arrow, the left-pointing ones all start at (27, 300) and the
            // diagonal ones at (27, 183.25), so seven arrows compete for each spot.
            var (at, pointing) = i % 2 == 0
                ? (new ScreenRect(80 * k - 23, 300, 46, 46), Left)
                : (new ScreenRect(80 * k - 23, 330 * k - 23, 46, 46), new Vector2(-1, -1));
            var placed = UiDrawer.OutOfPanels(at, pointing, 800, 600, panels);
            Assert.True(placed.x >= 0 && placed.y >= 0 && placed.xMax <= 800 && placed.yMax <= 600, $"arrow {i} at {placed} is off the screen");
            for (var j = 0; j < panels.Count; j++)
                Assert.True(Apart(placed, panels[j]), $"arrow {i} at {placed} covers {(j < hud ? "the HUD" : "arrow " + (j - hud))} at {panels[j]}");
            panels.Add(placed);
        }
    }

    [Fact]
    public void Every_person_gets_one_soft_shadow_and_all_shadows_go_out_in_one_draw_call()
    {
        var rt = new Runtime();
        var look = NeutralArt.Create();
        var spots = new[] { new Vector3(0, 0, 10), new Vector3(2, 0, 12), new Vector3(-3, 0, 15) };
        foreach (var p in spots)
        {
            var person = new GameObject(rt, "Person");
            person.transform.Position = p;
            var r = new GameObject(rt, "Mesh", person).AddComponent<SkinnedMeshRenderer>();
            r.sharedMesh = look.mesh;
            r.material = look.material;
        }
        // Has a mesh and material like the others but is inactive, so it must not add a fourth
        // shadow.
        var hidden = new GameObject(rt, "Hidden").AddComponent<SkinnedMeshRenderer>();
        hidden.sharedMesh = look.mesh;
        hidden.material = look.material;
        hidden.gameObject.SetActive(false);

        var list = new RenderList();
        new SceneWalker().Fill(rt, list);
        var shadows = list.Items.ToArray().Where(i => i.mesh.Name == "shadow disc").ToList();
        Assert.Equal(spots.Length, shadows.Count);
        // M41 and M43 are the x and z of the translation. The order counts as well: shadows must
        // come out in the order the people were created.
        Assert.Equal(spots.Select(s => (s.X, s.Z)), shadows.Select(s => (s.world.M41, s.world.M43)));
        Assert.All(shadows, s => Assert.InRange(s.world.M42, 0.12f, 0.2f)); // just above the sidewalks
        Assert.Single(shadows.Select(s => (s.mesh, s.material)).Distinct());
        // See-through, dark in the middle, fading to nothing at the rim.
        var disc = shadows[0].mesh;
        Assert.True(shadows[0].material.color.a < 1f);
        Assert.Equal(1f, disc.Colors.Max(c => c.a));
        Assert.Equal(0f, disc.Colors.Min(c => c.a));
        Assert.All(disc.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var camera = RenderCamera.LookAt(new Vector3(0, 16, -2), new Vector3(0, 0, 12), 42f);
        var batcher = new DrawBatcher();
        batcher.Build(list.Items, new Frustum(camera.View * camera.Projection(16f / 9f)), camera.position, pixelsPerUnit: 720 / (2 * MathF.Tan(42f * MathF.PI / 360f)));
        // Holds only if no shadow is culled and none is swapped for its coarse disc, as either
        // would lower the count for this mesh.
        Assert.Equal(spots.Length, batcher.Batches.Single(b => b.mesh == disc).count);
    }
}
