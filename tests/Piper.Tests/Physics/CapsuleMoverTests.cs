/*
 * Drives a capsule character through small worlds of static boxes and checks where it ends up and
 * what it reports about ground and walls. Each test builds its own world, adds a character, calls
 * Move once per simulated frame and then reads Position, IsGrounded and the related properties, so
 * no state passes between tests. Position is the bottom of the capsule: standing on ground with
 * its top at y = 0 gives a Y near 0. Stops are checked as bands of 0.02 because the body may rest
 * a small gap short of a surface, but must not enter it.
 */
using System.Numerics;
using Piper.Engine.Physics;

namespace Piper.Tests.Physics;

public class CharacterBodyTests
{
    private const float R = CapsuleMover.DefaultRadius;
    /// <summary>
    /// A displacement per move, not an acceleration. It is added unchanged to each step, so falling
    /// speed does not build up from frame to frame.
    /// </summary>
    private static readonly Vector3 Gravity = new(0, -0.1f, 0);

    /// <summary>Ground 40×40 around the origin (top at y = 0) with a building whose west wall is at x = 10.</summary>
    private static PhysicsWorld City(out int building)
    {
        var world = new PhysicsWorld();
        world.AddStatic(new Vector3(-20, -1, -20), new Vector3(20, 0, 20), PhysicsLayer.Ground);
        // The id goes out to the caller so that a test can remove the building later. At 8 high it
        // is far above any step the body can climb.
        building = world.AddStatic(new Vector3(10, 0, -5), new Vector3(16, 8, 5), PhysicsLayer.Building);
        return world;
    }

    /// <summary>
    /// Sideways step and gravity go into one Move call, so each frame has to resolve the wall and
    /// the ground together.
    /// </summary>
    private static void Walk(CapsuleMover body, Vector3 step, int frames)
    {
        for (var i = 0; i < frames; i++) body.Move(step + Gravity);
    }

    /// <summary>
    /// Unhindered, 200 steps of 0.15 would end at x = 30. The wall holds the axis at 10 - R, so
    /// most of the frames press against it, and none may creep in, drift sideways or lose the
    /// ground.
    /// </summary>
    [Fact]
    public void Walking_into_a_building_stops_at_its_wall()
    {
        var world = City(out _);
        var body = world.AddCharacter(Vector3.Zero);
        Walk(body, new Vector3(0.15f, 0, 0), 200);

        var p = body.Position;
        Assert.InRange(p.X, 10 - R - 0.02f, 10 - R);
        Assert.Equal(0, p.Z, 1e-4f);
        Assert.InRange(p.Y, 0, 0.02f);
        Assert.True(body.IsGrounded);
        Assert.True(body.HitSide);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        var world = City(out _);
        var body = world.AddCharacter(new Vector3(9, 0, -4));
        // Two frames to reach the wall, the rest sliding north along it.
        Walk(body, new Vector3(0.2f, 0, 0.2f), 20);

        var p = body.Position;
        Assert.InRange(p.X, 10 - R - 0.02f, 10 - R);
        // Sliding keeps the along-wall part of every step: 20 × 0.2 north, less nothing.
        Assert.Equal(-4 + 20 * 0.2f, p.Z, 0.01f);
    }

    /// <summary>
    /// Free travel would be 8 units each way. Both walls must hold at once: the slide along one
    /// must not carry the body through the other. From (8, 3) each limit is about 1.6 away, so the
    /// remaining frames push into the corner.
    /// </summary>
    [Fact]
    public void A_corner_between_two_walls_stops_the_slide()
    {
        var world = City(out _);
        world.AddStatic(new Vector3(0, 0, 5), new Vector3(10, 8, 6), PhysicsLayer.Wall);
        var body = world.AddCharacter(new Vector3(8, 0, 3));
        Walk(body, new Vector3(0.2f, 0, 0.2f), 40);

        var p = body.Position;
        Assert.InRange(p.X, 10 - R - 0.02f, 10 - R);
        Assert.InRange(p.Z, 5 - R - 0.02f, 5 - R);
    }

    /// <summary>
    /// The wall is only 0.02 thick and the whole distance is covered in one Move, so testing just
    /// the end position would miss it. Only X is checked because the angled rows may slide along z.
    /// Their 7 and 3 units stay within the wall's span of -20 to 20.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f)] // straight through at 30 units in one move
    [InlineData(30f, 0f, 7f)] // at an angle: slides along instead
    [InlineData(400f, 0f, -3f)]
    public void Never_passes_through_a_thin_wall_however_fast(float dx, float dy, float dz)
    {
        var world = City(out _);
        world.AddStatic(new Vector3(4, 0, -20), new Vector3(4.02f, 3, 20), PhysicsLayer.Wall);
        var body = world.AddCharacter(Vector3.Zero);
        body.Move(new Vector3(dx, dy, dz));
        Assert.InRange(body.Position.X, 4 - R - 0.02f, 4 - R);
    }

    /// <summary>
    /// The fall would end at y = -450, far below a slab 0.02 thick. The single Move must find the
    /// slab on the way and also report standing on it.
    /// </summary>
    [Fact]
    public void A_fast_fall_lands_on_a_thin_slab_instead_of_dropping_through()
    {
        var world = new PhysicsWorld();
        world.AddStatic(new Vector3(-5, -0.02f, -5), new Vector3(5, 0, 5), PhysicsLayer.Ground);
        var body = world.AddCharacter(new Vector3(0, 50, 0));
        Assert.False(body.IsGrounded);
        body.Move(new Vector3(0, -500, 0));
        Assert.InRange(body.Position.Y, 0, 0.02f);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Walking_off_the_ground_ends_grounding_and_then_falls_freely()
    {
        var world = new PhysicsWorld();
        var ground = world.AddStatic(new Vector3(-10, -1, -10), new Vector3(10, 0, 10), PhysicsLayer.Ground);
        var body = world.AddCharacter(Vector3.Zero, PhysicsLayer.Leader);
        // Grounding is the outcome of a move, so one push down comes before the ground's id and
        // normal are read.
        body.Move(Gravity);
        Assert.True(body.IsGrounded);
        Assert.Equal(ground, body.GroundId);
        Assert.Equal(Vector3.UnitY, body.GroundNormal);

        // Walk east until the capsule has wholly left the edge at x = 10.
        while (body.Position.X < 10 + R + 0.5f && body.Position.Y > -1) body.Move(new Vector3(0.1f, 0, 0) + Gravity);
        // The loop above can also end by height, once the body has dropped below -1. Either way it
        // must have let go of the ground, and GroundId then reads 0.
        Assert.False(body.IsGrounded);
        Assert.Equal(0, body.GroundId);

        // In the air the full 3 units must be applied, with no sideways correction and no snap
        // back to ground.
        var before = body.Position;
        body.Move(new Vector3(0, -3, 0));
        Assert.Equal(before.Y - 3, body.Position.Y, 1e-4f);
        Assert.Equal(before.X, body.Position.X);
        Assert.False(body.IsGrounded);
    }

    /// <summary>
    /// With a radius of 0.4 and the axis 0.05 past the edge, the rim is only 0.4 - √(0.4² - 0.05²)
    /// ≈ 0.003 above the capsule's bottom, so it holds. At 0.39 past, the same sum gives about
    /// 0.31.
    /// </summary>
    [Fact]
    public void Stands_on_the_edge_while_the_capsule_still_rests_on_it()
    {
        var world = new PhysicsWorld();
        world.AddStatic(new Vector3(-10, -1, -10), new Vector3(10, 0, 10), PhysicsLayer.Ground);
        // Axis a little past the edge: the rounded bottom still sits on the rim.
        var body = world.AddCharacter(new Vector3(10.05f, 0.1f, 0));
        for (var i = 0; i < 10; i++) body.Move(Gravity);
        Assert.True(body.IsGrounded);
        Assert.Equal(10.05f, body.Position.X, 1e-4f);
        // Hanging out so far that the rim is higher above its bottom than a step, it slips off.
        body.Position = new Vector3(10.39f, 0.1f, 0);
        // Thirty pulls of 0.1 could take it 3 units down, which leaves ample room for a slow slip
        // off the rim before the -0.5 check.
        for (var i = 0; i < 30; i++) body.Move(Gravity);
        Assert.False(body.IsGrounded);
        Assert.True(body.Position.Y < -0.5f);
    }

    /// <summary>
    /// The rows 0.29 and 0.35 bracket the default step height from both sides. Changing that
    /// default beyond either value makes a row fail.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.35f, false)]
    [InlineData(1.0f, false)]
    public void Steps_up_edges_no_higher_than_the_step_height(float kerb, bool climbs)
    {
        var world = new PhysicsWorld();
        world.AddStatic(new Vector3(-10, -1, -10), new Vector3(10, 0, 10), PhysicsLayer.Ground);
        world.AddStatic(new Vector3(2, 0, -10), new Vector3(10, kerb, 10), PhysicsLayer.Building);
        var body = world.AddCharacter(Vector3.Zero);
        Walk(body, new Vector3(0.1f, 0, 0), 60);

        // A climber covers 60 × 0.1 = 6 units and so passes x = 5. A blocked body may stand
        // slightly nearer than 2 - R: the 0.35 kerb is lower than the radius, so its rim meets the
        // rounded bottom at √(0.4² - 0.05²) ≈ 0.397 from the axis. The extra 0.01 in the band
        // below covers that.
        var p = body.Position;
        if (climbs)
        {
            Assert.True(p.X > 5, $"stuck at {p}");
            Assert.InRange(p.Y, kerb, kerb + 0.02f);
        }
        else
        {
            // Held back by the kerb's rim or face, still on the street.
            Assert.InRange(p.X, 2 - R - 0.02f, 2 - R + 0.01f);
            Assert.InRange(p.Y, 0, 0.02f);
        }
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Follows_a_small_drop_down_without_leaving_the_ground()
    {
        var world = new PhysicsWorld();
        world.AddStatic(new Vector3(-10, -1, -10), new Vector3(10, 0, 10), PhysicsLayer.Ground);
        world.AddStatic(new Vector3(-10, 0, -10), new Vector3(2, 0.2f, 10), PhysicsLayer.Building);
        var body = world.AddCharacter(new Vector3(0, 0.2f, 0));
        // A move of zero settles the body on the raised slab, so that the walk starts from a
        // grounded state.
        body.Move(Vector3.Zero);
        for (var i = 0; i < 40; i++)
        {
            body.Move(new Vector3(0.1f, 0, 0)); // no gravity: only the step-down can bring it down
            Assert.True(body.IsGrounded, $"airborne at {body.Position}");
        }
        Assert.InRange(body.Position.Y, 0, 0.02f);
    }

    /// <summary>
    /// The rise of 0.2 is within the step height. A step-down that ran after upward moves too would
    /// pull the body straight back to the ground, and a jump could never start.
    /// </summary>
    [Fact]
    public void A_rise_is_not_undone_by_the_step_down()
    {
        var world = City(out _);
        var body = world.AddCharacter(Vector3.Zero);
        body.Move(Gravity);
        body.Move(new Vector3(0.1f, 0.2f, 0));
        Assert.InRange(body.Position.Y, 0.2f, 0.22f);
        Assert.False(body.IsGrounded);
    }

    /// <summary>
    /// Leader and person make the same walk of 30 × 0.5 = 15 units, but only the leader's layer is
    /// cut off from buildings. The leader ends inside the block, which spans x 10 to 16, while the
    /// person stops at the wall. Once the building is removed, ten more steps take the person from
    /// about 9.6 to 14.6.
    /// </summary>
    [Fact]
    public void Layers_the_matrix_leaves_out_do_not_block()
    {
        var world = City(out var building);
        world.Layers.Set(PhysicsLayer.Leader, PhysicsLayer.Building, false);
        var leader = world.AddCharacter(new Vector3(0, 0, 0), PhysicsLayer.Leader);
        var person = world.AddCharacter(new Vector3(0, 0, 2), PhysicsLayer.Person);
        Walk(leader, new Vector3(0.5f, 0, 0), 30);
        Walk(person, new Vector3(0.5f, 0, 0), 30);
        Assert.True(leader.Position.X > 14);
        Assert.InRange(person.Position.X, 10 - R - 0.02f, 10 - R);
        Assert.True(world.RemoveStatic(building));
        Walk(person, new Vector3(0.5f, 0, 0), 10);
        Assert.True(person.Position.X > 14);
    }

    /// <summary>
    /// The axis starts 0.5 behind the west face. West is the shortest way out, about 0.9 with the
    /// radius, against more than 5 towards the other sides and 8 upwards. One Move must both free
    /// the body and ground it.
    /// </summary>
    [Fact]
    public void A_body_placed_inside_a_building_is_pushed_out_of_it()
    {
        var world = City(out _);
        var body = world.AddCharacter(new Vector3(10.5f, 0, 0));
        body.Move(Gravity);
        Assert.InRange(body.Position.X, 10 - R - 0.05f, 10 - R);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Moves_are_repeatable_and_allocate_nothing()
    {
        Vector3 Run(out long allocated)
        {
            var world = City(out _);
            world.AddStatic(new Vector3(-20, 0, 8), new Vector3(20, 0.2f, 9), PhysicsLayer.Building);
            var body = world.AddCharacter(new Vector3(-3, 0, -3));
            // This first move comes before the counter is read, so whatever it sets up is left out
            // of the measurement.
            body.Move(Gravity);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 2000; i++)
            {
                // The heading turns by 0.05 radians a step, so the body walks loops and the
                // direction of movement differs from one move to the next.
                var (sin, cos) = MathF.SinCos(i * 0.05f);
                body.Move(new Vector3(cos * 0.2f, 0, sin * 0.25f) + Gravity);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return body.Position;
        }

        var first = Run(out _);
        // The steady state: the JIT's own tier-up work can land on this thread during a run, so
        // a few warm runs are made and the quietest one counts; moves that allocate never reach 0.
        var allocated = long.MaxValue;
        for (var i = 0; i < 4 && allocated != 0; i++)
        {
            // Exact equality without a tolerance: each run builds a fresh world, so the same moves
            // must give the same floats.
            Assert.Equal(first, Run(out var bytes));
            allocated = Math.Min(allocated, bytes);
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Rejected values must leave no trace, so the start position is compared exactly after a NaN
    /// move and an infinite position. The skin must be thinner than the radius, and the step height
    /// not negative.
    /// </summary>
    [Fact]
    public void Bad_moves_are_refused_and_leave_the_body_where_it_was()
    {
        var world = City(out _);
        var body = world.AddCharacter(new Vector3(1, 0, 1));
        var ex = Assert.Throws<ArgumentException>(() => body.Move(new Vector3(float.NaN, 0, 0)));
        Assert.Contains("finite", ex.Message);
        Assert.Throws<ArgumentException>(() => body.Position = new Vector3(0, float.PositiveInfinity, 0));
        Assert.Equal(new Vector3(1, 0, 1), body.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SkinWidth = body.Radius);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.StepHeight = -1);

        // The mover object outlives its body. After the removal Exists turns false and Move
        // throws.
        world.RemoveBody(body.Id);
        Assert.False(body.Exists);
        var gone = Assert.Throws<InvalidOperationException>(() => body.Move(Vector3.UnitX));
        Assert.Contains("removed", gone.Message);
    }
}
