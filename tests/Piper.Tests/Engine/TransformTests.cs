using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;

namespace Piper.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_points_follow_the_parents_position_rotation_and_scale()
    {
        var rt = new Runtime();
        var parent = new GameObject(rt, "p");
        parent.transform.Position = new Vector3(10, 0, 0);
        parent.transform.Rotation = MathUtil.Euler(0, 90, 0); // +z turns to +x
        parent.transform.LocalScale = new Vector3(2);
        var child = new GameObject(rt, "c", parent);
        child.transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.transform.Position);
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.Position));
        Near(Vector3.UnitX, parent.transform.TransformDirection(Vector3.UnitZ));
        child.transform.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.transform.LocalPosition); // world -z is the parent's local +x
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_world_up()
    {
        var rt = new Runtime();
        var o = new GameObject(rt, "o");
        o.transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, o.transform.Forward);
        Near(Vector3.UnitY, o.transform.Up);
        var before = o.transform.Rotation;
        o.transform.LookAt(o.transform.Position);
        Assert.Equal(before, o.transform.Rotation);
    }

    [Fact]
    public void The_camera_projects_the_centre_to_the_middle_and_right_to_the_right()
    {
        var rt = new Runtime { ScreenWidth = 1000, ScreenHeight = 500 };
        var cam = new GameObject(rt, "cam") { tag = Camera.MainTag }.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main(rt));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Near(new Vector3(500, 250, 10), centre);
        Assert.True(cam.WorldToViewportPoint(new Vector3(3, 0, 10)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 3, 10)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10)).Z < 0);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(500, 250));
        Near(Vector3.UnitZ, dir);
        Near(Vector3.Zero, origin);
    }
}
