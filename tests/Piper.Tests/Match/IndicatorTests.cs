/*
 * Checks where an off-screen indicator puts its arrow, how it turns it, and when the marker takes
 * over. Launch builds a match world with one tracked object, an arrow and a marker; a test then
 * moves the object, steps a frame and reads both images. Positions are in interface units with y
 * growing upwards, so the middle of the screen is (640, 360). The marker moves only while the
 * object is in view and otherwise keeps its last place, which is why several tests compare it
 * before and after.
 */
using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.World;

namespace Piper.Tests.Match;

/// <summary>
/// The main camera stands at the origin looking along +z over a 1280 x 720 screen; the tracked
/// object carries its indicator and is updated by the population manager every frame.
/// </summary>
public class IndicatorTests
{
    private sealed class Scene
    {
        public MatchWorld w = null!;
        public GameObject tracked = null!;
        public Indicator indicator = null!;
        public UIImage arrow = null!, marker = null!;
    }

    private static Scene Launch()
    {
        var s = new Scene();
        // The callback runs inside MatchWorld.Launch, after the UI and camera are found but before
        // the result is assigned. Code in it must use the parameter w, because s.w is still null.
        s.w = MatchWorld.Launch(configure: w =>
        {
            s.tracked = new GameObject(w.rt, "Tracked");
            s.indicator = s.tracked.AddComponent<Indicator>();
            // Arrow and marker hang under the UI object, not under the tracked one, so they
            // outlive it when a test destroys it.
            s.arrow = new GameObject(w.rt, "Arrow", w.ui.gameObject).AddComponent<UIImage>();
            s.arrow.color = new Color4(1, 0.5f, 0.25f, 1);
            s.marker = new GameObject(w.rt, "Marker", w.ui.gameObject).AddComponent<UIImage>();
            s.indicator.arrow = s.arrow;
            s.indicator.marker = s.marker;
        });
        // The test never sets trackedObject; it must have become the indicator's own object by
        // now.
        Assert.Same(s.tracked, s.indicator.trackedObject);
        return s;
    }

    /// <summary>The x at distance z that projects exactly onto the screen's left edge.</summary>
    private static float LeftEdgeX(MatchWorld w, float z) =>
        -(z * MathF.Tan(w.camera.fieldOfView * MathUtil.Deg2Rad * 0.5f) * w.camera.Aspect);

    /// <summary>
    /// Each row holds a name, the object's position and the arrow's expected x and y. The limits
    /// are 80 and 1280 - 80 = 1200 across, 330 and 720 - 80 = 640 upwards. A coordinate within the
    /// screen is kept, such as y = 360 for an object level with the camera. The row behind the
    /// camera is level too, yet expects 330, since its y is mirrored like its x.
    /// </summary>
    public static IEnumerable<object[]> Placements() => new[]
    {
        new object[] { "right", new Vector3(30, 0, 10), 1200f, 360f },
        new object[] { "left", new Vector3(-30, 0, 10), 80f, 360f },
        new object[] { "above", new Vector3(0, 20, 10), 640f, 640f },
        new object[] { "below", new Vector3(0, -20, 10), 640f, 330f },
        new object[] { "below left", new Vector3(-30, -20, 10), 80f, 330f },
        // Behind the camera the projection is mirrored: projected x > 0 is tested as negative.
        new object[] { "behind", new Vector3(-1, 0, -10), 80f, 330f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Off_screen_the_arrow_is_clamped_to_the_edges_with_a_bottom_margin_of_330(string where, Vector3 at, float x, float y)
    {
        var s = Launch();
        var projected = s.w.camera.WorldToScreenPoint(at);
        if (where == "behind") Assert.True(projected.X > 0 && projected.Z < 0);
        // 640 is a limit only for y; as an x it is the middle of the width, so there it must match
        // the projection.
        if (x is not (80 or 1200)) Assert.Equal(x, projected.X, 3); // within the width: the untested value
        if (y is not (330 or 640)) Assert.Equal(y, projected.Y, 3);
        s.tracked.transform.Position = at;
        var marker = s.marker.transform.Position;

        s.w.Step();

        Assert.True(s.arrow.Enabled, where);
        Assert.Equal(x, s.arrow.transform.Position.X, 3);
        Assert.Equal(y, s.arrow.transform.Position.Y, 3);
        Assert.Equal(0f, s.arrow.transform.Position.Z);
        Assert.Equal(marker, s.marker.transform.Position); // the marker stays where it was
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    public void The_margins_are_the_reference_margins_in_interface_units_so_they_scale_with_the_window(int width, int height)
    {
        var s = Launch();
        s.w.rt.ScreenWidth = width;
        s.w.rt.ScreenHeight = height;
        // Off screen both to the left and below, so one step tests both margins at once.
        s.tracked.transform.Position = new Vector3(-30, -20, 10);
        s.w.Step();
        Assert.Equal((Indicator.EdgeMargin, Indicator.BottomMargin), (s.arrow.transform.Position.X, s.arrow.transform.Position.Y));
        s.tracked.transform.Position = new Vector3(100, 0, 10);
        s.w.Step();
        Assert.Equal(UICanvas.Size(s.w.rt).X - Indicator.EdgeMargin, s.arrow.transform.Position.X, 3);
        // On screen the canvas scales them with everything else: smaller on a small window.
        if (width == 800) Assert.True(UICanvas.Scale(s.w.rt) < 1f);
        if (width == 1920) Assert.True(UICanvas.Scale(s.w.rt) > 1f);
    }

    [Fact]
    public void In_view_the_marker_follows_and_the_arrow_is_off_but_the_left_edge_itself_counts_as_off_screen()
    {
        var s = Launch();
        s.tracked.transform.Position = new Vector3(0, 0, 10);
        s.w.Step();
        Assert.False(s.arrow.Enabled);
        Assert.Equal(new Vector3(640, 360, 10), s.marker.transform.Position);

        // Half the view height at distance z is z tan(fov / 2); times the aspect it is half the
        // width, and the minus sign picks the left side.
        var edge = new Vector3(LeftEdgeX(s.w, 10), 0, 10);
        Assert.Equal(0f, s.w.camera.WorldToScreenPoint(edge).X);
        s.tracked.transform.Position = edge;
        s.w.Step();
        Assert.True(s.arrow.Enabled);
        // The edge margin applies only beyond the screen, so x stays 0 here instead of moving in
        // to 80.
        Assert.Equal(new Vector3(0, 360, 0), s.arrow.transform.Position); // neither below 0 nor past the width
        Assert.Equal(new Vector3(640, 360, 10), s.marker.transform.Position);
    }

    [Theory]
    [InlineData(30f, 0f, -90f)] // right of the camera: turned a quarter clockwise
    [InlineData(0f, 20f, 0f)] // above: straight up
    [InlineData(-30f, 0f, 90f)]
    public void The_arrow_turns_clockwise_by_the_angle_from_the_cameras_up_axis(float x, float y, float degrees)
    {
        var s = Launch();
        s.tracked.transform.Position = new Vector3(x, y, 10);
        s.w.Step();
        var expected = MathUtil.Euler(0, 0, degrees);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, s.arrow.transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Once_the_tracked_object_is_destroyed_the_arrow_turns_transparent_and_stays_so()
    {
        var s = Launch();
        s.tracked.transform.Position = new Vector3(30, 0, 10);
        s.w.Step();
        var placed = s.arrow.transform.Position;
        s.tracked.Destroy();
        s.w.Step();
        // Only the alpha drops to 0; the three unequal colour channels set in Launch would show
        // any other change. The arrow stays enabled and in place, so transparency alone hides it.
        Assert.Equal(new Color4(1, 0.5f, 0.25f, 0), s.arrow.color);
        Assert.True(s.arrow.Enabled);
        s.w.Step(3);
        Assert.Equal(0f, s.arrow.color.a);
        Assert.Equal(placed, s.arrow.transform.Position);
    }
}
