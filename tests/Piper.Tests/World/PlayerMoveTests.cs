/*
 * Runs a whole crowd world frame by frame to pin down how joystick or axis input becomes movement
 * of the leader. Each test takes a fresh world from Playing, sets its input, advances time through
 * Frames, and then reads the position, the move direction or the animator's Running flag. NoGround
 * stands in for the collision world in the test that needs a fall. Input has to be set before the
 * step that should act on it, because nothing moves between steps.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Physics;
using Piper.Game.Core;
using Piper.Game.World;
using Piper.Tests.Crowd;

namespace Piper.Tests.World;

public class PlayerMoveTests
{
    /// <summary>A world with nothing to stand on: bodies move freely and are never grounded.</summary>
    private sealed class NoGround : ICharacterWorld
    {
        public bool Move(CharacterBody body, Vector3 motion)
        {
            body.transform.Position += motion;
            return false;
        }
    }

    private static (CrowdWorld w, PlayerMove move, Animator animator) Playing(float speed = 6f)
    {
        var w = CrowdWorld.Create(botCount: 0, playerSpeed: speed);
        // The leader answers input only in this state, so it is set before any frame runs; the
        // test of the other states switches away later.
        w.stats.matchState = MatchState.Playing;
        var move = w.player.GetComponent<PlayerMove>()!;
        return (w, move, move.animator!);
    }

    private static void Frames(Runtime rt, int count, float dt = 0.05f)
    {
        for (var i = 0; i < count; i++) rt.Step(dt);
    }

    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(0.5f, 3f)]
    public void The_leader_runs_at_speed_times_deflection_and_faces_where_it_goes(float deflection, float expectedSpeed)
    {
        var (w, move, animator) = Playing();
        var leader = w.player.transform;
        w.joystick.inputVector = new Vector3(0, 0, deflection);
        Frames(w.rt, 20); // 1 s
        // Speed 6 at deflection 0.5 gives 3 units a second, so 20 steps of 0.05 s end at Z = 3.
        // Three decimals leave room for rounding summed over the steps.
        Assert.Equal(expectedSpeed, leader.Position.Z, 3);
        Assert.Equal(0f, leader.Position.X, 4);
        Assert.Equal(new Vector3(0, 0, expectedSpeed), move.moveDirection);
        Assert.True(animator.GetBool("Running"));
        Assert.True(Vector3.Distance(Vector3.UnitZ, move.playerGfx!.transform.Forward) < 1e-4f);
        Assert.Equal(Quaternion.Identity, leader.Rotation); // only the model turns
    }

    [Fact]
    public void Releasing_stops_the_leader_in_the_same_frame_and_keeps_the_models_heading()
    {
        var (w, move, animator) = Playing();
        w.joystick.inputVector = new Vector3(1, 0, 0);
        Frames(w.rt, 4);
        var heading = move.playerGfx!.transform.Rotation;
        w.joystick.OnPointerUp(new());
        // Read after the release but before the next step, so even one frame of coasting would
        // show as a difference.
        var at = w.player.transform.Position;
        Frames(w.rt, 1);
        Assert.Equal(at, w.player.transform.Position);
        Assert.False(animator.GetBool("Running"));
        Assert.Equal(heading, move.playerGfx.transform.Rotation);
    }

    [Fact]
    public void Input_is_turned_by_the_leader_objects_rotation()
    {
        var (w, move, _) = Playing();
        w.player.transform.Rotation = MathUtil.Euler(0, 90, 0);
        w.joystick.inputVector = new Vector3(0, 0, 1);
        Frames(w.rt, 1);
        // A yaw of 90 degrees carries +Z onto +X, so a full forward push at speed 6 becomes (6, 0,
        // 0).
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), move.moveDirection) < 1e-4f, $"{move.moveDirection}");
    }

    [Fact]
    public void Off_an_edge_the_leader_sinks_at_a_constant_9_8_and_keeps_its_horizontal_speed()
    {
        var (w, _, _) = Playing();
        CharacterBody.SetWorld(w.rt, new NoGround());
        w.joystick.inputVector = new Vector3(1, 0, 0);
        Frames(w.rt, 1); // the body still counts as grounded from before the edge
        var heights = new List<float>();
        var xs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Frames(w.rt, 1);
            heights.Add(w.player.transform.Position.Y);
            xs.Add(w.player.transform.Position.X);
        }
        // Compares neighbouring frames: each must drop 9.8 * 0.05 = 0.49 and advance 6 * 0.05 =
        // 0.3. Under an accelerating fall the drops would grow from frame to frame and fail here.
        for (var i = 1; i < heights.Count; i++)
        {
            Assert.Equal(-9.8f * 0.05f, heights[i] - heights[i - 1], 4);
            Assert.Equal(6f * 0.05f, xs[i] - xs[i - 1], 4);
        }
    }

    [Theory]
    [InlineData(MatchState.InMenu)]
    [InlineData(MatchState.Paused)]
    [InlineData(MatchState.Won)]
    [InlineData(MatchState.TimeUp)]
    public void Outside_playing_input_is_ignored_and_the_run_flag_keeps_its_value(MatchState state)
    {
        var (w, _, animator) = Playing();
        w.joystick.inputVector = new Vector3(1, 0, 0);
        // Running has to be true before the state changes; otherwise the last assertion could not
        // tell a kept flag from one that was never set.
        Frames(w.rt, 2);
        w.stats.matchState = state;
        var at = w.player.transform.Position;
        // Joystick and named axis both ask for movement from here on, so standing still cannot
        // come from a lack of input.
        w.joystick.inputVector = new Vector3(0, 0, -1);
        w.rt.Input.SetAxis("Horizontal", 1);
        Frames(w.rt, 5);
        Assert.Equal(at, w.player.transform.Position);
        Assert.True(animator.GetBool("Running"));
    }

    [Fact]
    public void Without_a_joystick_the_named_axes_still_steer()
    {
        var (w, _, _) = Playing();
        w.joystick.gameObject.Destroy();
        w.rt.Input.SetAxis("Horizontal", -1);
        Frames(w.rt, 10);
        // Ten steps of 0.05 s at speed 6 cover 3 units, to the left because the axis is -1.
        Assert.Equal(-3f, w.player.transform.Position.X, 3);
    }
}
