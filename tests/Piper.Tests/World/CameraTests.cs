/*
 * Tests the follow camera: how its offset grows with the crowd, how it eases after its target, and
 * whether its forecast of later positions matches where it really goes. Each test builds a world
 * without bots through CrowdWorld, then either calls AdjustZoom directly or advances the runtime
 * with Step. The match state matters to the order of calls, since the camera holds still until it
 * is Playing. Target and smoothing are changed between steps so that the expected position can be
 * worked out by hand.
 */
using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.World;
using Piper.Tests.Crowd;

namespace Piper.Tests.World;

public class CameraTests
{
    [Fact]
    public void The_offset_steps_with_the_crowd_size_and_the_keep_bands_hold_the_previous_step()
    {
        var w = CrowdWorld.Create(botCount: 0);
        var cam = w.follow;
        cam.zoomFactor = 2f;
        var baseOffset = cam.baseOffset;
        Assert.Equal(new Vector3(0, 2, -5), baseOffset);
        (int members, float scale)[] walk =
        {
            (8, 1), (9, 1), (10, 1), (11, 2), (20, 2), (25, 2.1f), (35, 2.1f), (45, 2.2f), (35, 2.2f),
            (31, 2.2f), (30, 2.1f), (55, 2.3f), (65, 2.3f), (75, 2.4f), (85, 2.5f), (91, 2.6f),
            (61, 2.6f), (9, 2.6f), (0, 1),
        };
        // Row order matters, because a band keeps its step until the count leaves it. 35 members
        // give x2.1 on the way up but x2.2 when coming down from 45, and the drop to x2.1 comes at
        // 30, not 31. After 91, even 9 members hold x2.6, though 9 gave x1 at the start; 0 resets
        // it.
        foreach (var (members, scale) in walk)
        {
            w.player.members.Clear();
            for (var i = 0; i < members; i++) w.player.members.Add(new GameObject(w.rt, "m"));
            cam.AdjustZoom();
            Assert.True(Vector3.Distance(baseOffset * scale, cam.offset) < 1e-4f, $"{members} members: expected x{scale}, got {cam.offset}");
        }
    }

    private sealed class AskCamera : Component
    {
        public CameraController follow = null!;
        public Vector3 afterThis, threeOn;
        public bool asked;

        /// <summary>
        /// Runs before the camera's late step, so PositionAfter(1) means the end of this very
        /// frame. It asks once, so later frames can't overwrite the forecast.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (asked) return;
            asked = true;
            afterThis = follow.PositionAfter(1);
            threeOn = follow.PositionAfter(3);
        }
    }

    // Asked in a frame before its own late step, the camera tells where it will stand after this
    // frame and two more while the target stands still; asked between frames, the one just ended
    // is eased already; before the match it stays where it is.
    [Fact]
    public void The_camera_tells_where_it_will_stand_frames_on()
    {
        var w = CrowdWorld.Create(botCount: 0);
        var cam = w.follow.transform;
        w.follow.target!.transform.Position = new Vector3(30, 0, 30);
        // The target has already moved, yet the forecast equals the present position because the
        // match is not playing.
        Assert.Equal(cam.Position, w.follow.PositionAfter(3));
        w.stats.matchState = MatchState.Playing;
        var ask = new GameObject(w.rt, "asker").AddComponent<AskCamera>();
        ask.follow = w.follow;
        w.rt.Step(1 / 60f);
        Assert.True(ask.asked);
        Assert.Equal(ask.afterThis, cam.Position);
        // Asked between frames, the count includes the step just done, so 3 means two more steps.
        // Both forecasts therefore meet at the same position below.
        var between = w.follow.PositionAfter(3);
        Assert.NotEqual(cam.Position, between);
        w.rt.Step(1 / 60f);
        w.rt.Step(1 / 60f);
        // Exact equality, with no tolerance: the forecast has to match the stepped easing to the
        // last bit.
        Assert.Equal(ask.threeOn, cam.Position);
        Assert.Equal(between, cam.Position);
    }

    [Fact]
    public void The_camera_stands_still_until_the_match_plays_then_eases_towards_target_plus_offset()
    {
        var w = CrowdWorld.Create(botCount: 0);
        var cam = w.follow.transform;
        var target = w.follow.target!.transform;
        var start = cam.Position;
        var facing = cam.Rotation;
        target.Position = new Vector3(30, 0, 30);
        w.rt.Step(1 / 60f);
        Assert.Equal(start, cam.Position);

        w.stats.matchState = MatchState.Playing;
        w.rt.Step(1 / 60f); // factor 1/60 x 5 = 1/12 of the way
        var wanted = target.Position + w.follow.offset;
        Assert.True(Vector3.Distance(Vector3.Lerp(start, wanted, 1 / 12f), cam.Position) < 1e-3f, $"{cam.Position}");

        w.follow.smoothSpeed = 20f; // 0.1 s x 20 = 2, limited to 1: lands on the spot
        w.rt.Step(0.1f);
        Assert.Equal(wanted, cam.Position);
        Assert.Equal(facing, cam.Rotation); // it never turns

        w.follow.target!.Destroy();
        // Moving the destroyed target's transform gives a camera that still followed it somewhere
        // else to go, so standing still proves the follow has stopped.
        target.Position = Vector3.Zero;
        w.rt.Step(0.1f); // a lost target stops the follow without error
        Assert.Equal(wanted, cam.Position);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Past_the_last_band_the_camera_widens_until_a_600_member_crowd_is_all_in_view(int width, int height)
    {
        var w = CrowdWorld.Create(botCount: 0);
        w.rt.ScreenWidth = width;
        w.rt.ScreenHeight = height;
        w.stats.matchState = MatchState.Playing;
        var people = w.Recruit(w.player, 600);
        // The offset the last band alone would give: x1.3 on top of zoomFactor, the same ratio as
        // 2.6 to 2 in the walk above.
        var bands = w.follow.baseOffset * w.follow.zoomFactor * 1.3f;
        Assert.True(w.follow.offset.Length() > bands.Length() * 1.5f, $"a crowd of 600 kept the last band's offset {w.follow.offset}");
        // 720 steps of 1/60 s, that is 12 seconds of game time.
        for (var i = 0; i < 12 * 60; i++) w.rt.Step(1 / 60f); // the crowd walks into its rings, the camera eases in
        var camera = Camera.Main(w.rt)!;
        foreach (var p in people.Append(w.player.gameObject))
        {
            // Viewport X and Y run from 0 to 1 across the screen. Z must be checked as well, since
            // a point behind the camera can still project into that range.
            var v = camera.WorldToViewportPoint(p.transform.Position);
            Assert.True(v.Z > 0 && v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1, $"{p.name} at {p.transform.Position} is out of view at {width}x{height}: {v}");
        }
    }
}
