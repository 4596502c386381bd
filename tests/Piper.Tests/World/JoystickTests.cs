using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.World;
using Piper.Tests.Crowd;

namespace Piper.Tests.World;

public class JoystickTests
{
    private static readonly float H = 1 / MathF.Sqrt(2);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static (JoysticController joystick, RectTransform image) Bare()
    {
        var rt = new Runtime();
        var joystick = JoysticController.Build(rt, imageSize: 200);
        var image = joystick.joystickImage!.GetComponent<RectTransform>()!;
        image.transform.Position = new Vector3(600, 200, 0);
        return (joystick, image);
    }

    private static void Drag(JoysticController j, float x, float y) => j.OnDrag(new PointerEventData { position = new Vector2(x, y) });

    public static TheoryData<float, float, float, float> Mappings => new()
    {
        // pointer x, y; expected x, z (a disc of radius 100 centred where the finger went down, at 600, 200)
        { 600, 200, 0, 0 },        // the press point itself does not steer
        { 600, 300, 0, 1 },        // up a radius: straight ahead
        { 500, 200, -1, 0 },
        { 0, 200, -1, 0 },         // far outside: length exactly 1
        { 650, 200, 0.5f, 0 },     // length 0.5 passes unchanged
        { 630, 240, 0.3f, 0.4f },  // so does any vector up to length 1
        { 800, 0, H, -H },         // past the rim on a diagonal: shortened to 1
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void A_drag_steers_by_its_offset_from_the_press_point_over_the_discs_radius(float x, float y, float ex, float ez)
    {
        var (joystick, _) = Bare();
        Drag(joystick, x, y);
        AssertClose(new Vector3(ex, 0, ez), joystick.inputVector);
    }

    [Fact]
    public void A_drag_that_cannot_be_mapped_keeps_the_previous_vector()
    {
        var (joystick, image) = Bare();
        Drag(joystick, 650, 200);
        var before = joystick.inputVector;
        image.transform.LocalScale = new Vector3(0, 1, 1); // no area: the conversion fails
        Drag(joystick, 400, 400);
        Assert.Equal(before, joystick.inputVector);
        image.transform.LocalScale = Vector3.One;
        image.sizeDelta = new Vector2(0, 200); // no width: would divide by zero
        Drag(joystick, 400, 400);
        Assert.Equal(before, joystick.inputVector);
    }

    [Fact]
    public void Each_accessor_falls_back_to_its_named_axis_when_its_own_component_is_zero()
    {
        var (joystick, _) = Bare();
        var input = joystick.Runtime.Input;
        input.SetAxis("Horizontal", -0.4f);
        input.SetAxis("Vertical", 0.3f);
        Assert.Equal((-0.4f, 0.3f), (joystick.GetHorizontal(), joystick.GetVertical()));
        joystick.inputVector = new Vector3(0.8f, 0, 0); // held exactly sideways
        Assert.Equal((0.8f, 0.3f), (joystick.GetHorizontal(), joystick.GetVertical()));
        joystick.OnPointerUp(new PointerEventData());
        Assert.Equal(Vector3.Zero, joystick.inputVector);
        Assert.Equal((-0.4f, 0.3f), (joystick.GetHorizontal(), joystick.GetVertical()));
    }

    private static void Pointer(Runtime rt, float x, float y, bool pressed = false, bool held = true, bool released = false)
    {
        rt.Input.PointerPosition = new Vector2(x, y);
        rt.Input.PointerPressed = pressed;
        rt.Input.PointerHeld = held;
        rt.Input.PointerReleased = released;
        rt.Step(1 / 60f);
        rt.Input.EndFrame();
    }

    [Fact]
    public void Touches_in_the_lower_screen_place_the_image_under_the_finger_steer_and_let_go()
    {
        var w = CrowdWorld.Create(botCount: 0);
        w.f.ui.HideAllPanels(); // in a match the start panel no longer covers the screen
        var j = w.joystick;
        var image = j.joystickImage!.transform;
        j.joystickImage.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200, 200);
        var idle = image.Position;

        Pointer(w.rt, 640, 650, pressed: true); // above the touch area
        Pointer(w.rt, 600, 640, held: false, released: true);
        Assert.Equal(idle, image.Position);
        Assert.Equal(Vector3.Zero, j.inputVector);

        Pointer(w.rt, 600, 200, pressed: true);
        Assert.Equal(new Vector3(600, 200, 0), image.Position);
        Assert.Equal(Vector3.Zero, j.inputVector); // a press alone does not steer
        Pointer(w.rt, 400, 400);
        AssertClose(new Vector3(-H, 0, H), j.inputVector); // up-left of the press point
        Assert.Equal(new Vector3(600, 200, 0), image.Position); // the disc stays centred on the press
        Pointer(w.rt, 640, 700); // off the touch area: still this joystick's drag
        Assert.True(j.inputVector.Length() > 0.99f);
        Pointer(w.rt, 640, 700, held: false, released: true);
        Assert.Equal(Vector3.Zero, j.inputVector);
        Assert.Equal(new Vector3(600, 200, 0), image.Position); // stays where it was placed
    }

    [Fact]
    public void Each_game_registers_its_own_first_joystick_until_that_one_is_gone()
    {
        var a = CrowdWorld.Create(botCount: 0);
        var b = CrowdWorld.Create(botCount: 0);
        Assert.Same(a.joystick, JoysticController.For(a.rt));
        Assert.Same(b.joystick, JoysticController.For(b.rt));
        a.rt.MakeCurrent();
        Assert.Same(a.joystick, JoysticController.Instance);

        var second = JoysticController.Build(a.rt);
        a.rt.Step(0.1f);
        Assert.Same(a.joystick, JoysticController.For(a.rt));
        a.joystick.gameObject.Destroy();
        Assert.Null(JoysticController.For(a.rt));
        var third = JoysticController.Build(a.rt);
        a.rt.Step(0.1f);
        Assert.Same(third, JoysticController.For(a.rt)); // the later second one had its chance already
        Assert.NotSame(second, third);
    }

    public static TheoryData<float, float> EightWays => new()
    {
        // screen drag direction = the key axes it must match (Horizontal, Vertical): up is W, right is D
        { 0, 1 }, { 1, 1 }, { 1, 0 }, { 1, -1 }, { 0, -1 }, { -1, -1 }, { -1, 0 }, { -1, 1 },
    };

    private static Vector3 LeaderRun(Action<CrowdWorld> steer)
    {
        var w = CrowdWorld.Create(botCount: 0);
        w.f.ui.HideAllPanels();
        w.stats.matchState = Piper.Game.Core.MatchState.Playing;
        var start = w.player.transform.Position;
        steer(w);
        return w.player.transform.Position - start;
    }

    [Theory]
    [MemberData(nameof(EightWays))]
    public void A_mouse_drag_sends_the_leader_where_the_same_keys_would(float h, float v)
    {
        var byMouse = LeaderRun(w =>
        {
            Pointer(w.rt, 640, 200, pressed: true);
            for (var i = 0; i < 20; i++) Pointer(w.rt, 640 + h * 150, 200 + v * 150);
        });
        var byKeys = LeaderRun(w =>
        {
            w.rt.Input.SetAxis("Horizontal", h);
            w.rt.Input.SetAxis("Vertical", v);
            for (var i = 0; i < 20; i++) w.rt.Step(1 / 60f);
        });
        Assert.True(byKeys.Length() > 1f, $"the keys did not move the leader: {byKeys}");
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(byMouse), Vector3.Normalize(byKeys)), -1f, 1f));
        Assert.True(angle < 0.02f, $"drag ({h}, {v}) moved the leader {byMouse}; the keys moved it {byKeys}");
    }
}
