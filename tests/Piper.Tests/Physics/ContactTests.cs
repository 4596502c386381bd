/*
 * Checks how a physics world finds touching pairs and how it reports them. Tests add bodies and
 * statics, move them with SetPosition or SetPose, and call UpdateContacts once per frame. That
 * call returns only the pairs that began to touch since the call before, while AreTouching answers
 * for pairs still in contact, so the order of moving, updating and asking matters. Other tests
 * compare the search with a plain check of all pairs, and cover the layer matrix, memory use when
 * warm, refused input and finding bodies by id.
 */
using System.Numerics;
using Piper.Engine.Physics;

namespace Piper.Tests.Physics;

public class ContactTests
{
    private const float R = CapsuleMover.DefaultRadius;
    private const float H = CapsuleMover.DefaultHeight;
    /// <summary>
    /// Full extents, not halves: unturned, the car reaches 1 to each side in x and 2 in z. A body's
    /// position is the middle of its underside, so the centre of a car at y = 0 is at 0.75.
    /// </summary>
    private static readonly Vector3 CarSize = new(2, 1.5f, 4);
    // Yaw that points a vehicle's length (local z) along world +x.
    private const float EastYaw = MathF.PI / 2;

    /// <summary>
    /// People and cars are placed with their undersides exactly at the ground's top. The tests rely
    /// on that giving no contact with the ground, as they count just the pairs among the colliders
    /// they add.
    /// </summary>
    private static PhysicsWorld Street()
    {
        var world = new PhysicsWorld();
        world.AddStatic(new Vector3(-60, -1, -60), new Vector3(60, 0, 60), PhysicsLayer.Ground);
        return world;
    }

    /// <summary>
    /// A person in the lane overlaps the car over about 4 + 2 × 0.4 units of travel, some 19 frames
    /// at 0.25 each. Only the first of them may report it. The car runs from x = -6 to nearly 50,
    /// so it has passed the last person at x = 37.
    /// </summary>
    [Fact]
    public void A_vehicle_driving_through_a_line_of_people_reports_each_one_it_touches_exactly_once()
    {
        var world = Street();
        // Every third person stands beside the lane (car half width 1 + radius 0.4 < 2), the others in it or grazing it.
        var people = new List<(int id, Vector3 at, bool inLane)>();
        for (var i = 0; i < 12; i++)
        {
            // Grazing means z = 1.3, just inside the reach of 1 + 0.4. At z = -2 a person is clear
            // of it.
            var z = (i % 3) switch { 0 => 0f, 1 => 1.3f, _ => -2f };
            var at = new Vector3(4 + 3 * i, 0, z);
            people.Add((world.AddCapsule(at, R, H, PhysicsLayer.Person, owner: $"person {i}"), at, i % 3 != 2));
        }
        var car = world.AddBox(new Vector3(-6, 0, 0), CarSize, PhysicsLayer.Vehicle, owner: "car", yaw: EastYaw);

        // Starts each person at zero, so that someone who was never reported shows up as a wrong
        // count at the end.
        var counts = people.ToDictionary(p => p.id, _ => 0);
        for (var x = -6f; x < 50; x += 0.25f)
        {
            world.SetPosition(car, new Vector3(x, 0, 0));
            foreach (var c in world.UpdateContacts())
            {
                Assert.Equal(PhysicsLayer.Person, c.LayerA);
                Assert.Equal(PhysicsLayer.Vehicle, c.LayerB);
                Assert.Equal(car, c.B);
                Assert.Equal("car", c.OwnerB);
                var person = people.Single(p => p.id == c.A);
                Assert.Equal(world.GetOwner(person.id), c.OwnerA);
                counts[c.A]++;

                // On the car's surface, within the person's reach.
                var axis = new Vector2(person.at.X, person.at.Z);
                Assert.True(Vector2.Distance(axis, new Vector2(c.Point.X, c.Point.Z)) <= R + 1e-3f, $"{c.Point} is far from {person.at}");
                // Relative to the car's centre. The car is turned to drive along x, so its half
                // length of 2 lies on X and its half width of 1 on Z.
                var local = c.Point - new Vector3(x, 0.75f, 0);
                Assert.InRange(MathF.Abs(local.X), 0, 2 + 1e-3f);
                Assert.InRange(MathF.Abs(local.Z), 0, 1 + 1e-3f);
                // Being within both limits is not enough: the point must also reach at least one
                // of the side faces.
                Assert.True(MathF.Abs(local.X) >= 2 - 1e-3f || MathF.Abs(local.Z) >= 1 - 1e-3f, $"{c.Point} is inside the car, not on it");
                // The normal points from the person to the car.
                Assert.True(Vector3.Dot(c.Normal, new Vector3(x, 0.75f, 0) - person.at) > 0);
            }
        }

        foreach (var p in people) Assert.Equal(p.inLane ? 1 : 0, counts[p.id]);
    }

    /// <summary>
    /// Each pair overlaps deeply from the start, so the layer matrix alone keeps it silent. Three
    /// updates show that it is not merely reported late.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayer.Ground)]
    [InlineData(PhysicsLayer.Building)]
    [InlineData(PhysicsLayer.Wall)]
    [InlineData(PhysicsLayer.Vehicle)]
    public void A_vehicle_reports_nothing_but_people_and_leaders_unless_the_matrix_says_so(PhysicsLayer other)
    {
        var world = new PhysicsWorld();
        // The car sits sunk in whatever it meets: plenty of overlap if anything were to count.
        var car = world.AddBox(new Vector3(0, -0.2f, 0), CarSize, PhysicsLayer.Vehicle);
        var otherId = other == PhysicsLayer.Vehicle
            ? world.AddBox(new Vector3(0.5f, 0, 1), CarSize, PhysicsLayer.Vehicle, yaw: 0.3f)
            : world.AddStatic(new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 3, 0.5f), other);

        Assert.False(world.Layers.Touches(PhysicsLayer.Vehicle, other));
        for (var i = 0; i < 3; i++) Assert.Empty(world.UpdateContacts());
        Assert.False(world.AreTouching(car, otherId));

        // Turning the layers on while the two already overlap counts as a new contact, because the
        // pair was not recorded as touching before.
        world.Layers.Set(PhysicsLayer.Vehicle, other, true);
        var c = Assert.Single(world.UpdateContacts());
        // Asks with Involves because the other collider may be on either side of the contact.
        Assert.True(c.Involves(car) && c.Involves(otherId));
        Assert.True(world.AreTouching(car, otherId));
    }

    /// <summary>
    /// Goes through the whole enum, so a layer added later fails here if it meets vehicles by
    /// default. The last two lines show that a setting is symmetric: written as leader and person,
    /// it is read back as person and leader.
    /// </summary>
    [Fact]
    public void The_default_matrix_pairs_vehicles_with_people_and_leaders_only()
    {
        var m = new LayerMatrix();
        foreach (var layer in Enum.GetValues<PhysicsLayer>())
            Assert.Equal(layer is PhysicsLayer.Person or PhysicsLayer.Leader, m.Touches(PhysicsLayer.Vehicle, layer));
        Assert.True(m.Touches(PhysicsLayer.Leader, PhysicsLayer.Wall));
        m.Set(PhysicsLayer.Leader, PhysicsLayer.Person, true);
        Assert.True(m.Touches(PhysicsLayer.Person, PhysicsLayer.Leader));
    }

    [Theory]
    [InlineData(3e12f)]
    [InlineData(-3e12f)]
    [InlineData(float.MaxValue)]
    public void Bodies_flung_past_the_last_whole_cell_number_still_meet_and_the_rest_still_do(float far)
    {
        // Finite, so accepted; its cell number is past what an int holds.
        var world = Street();
        var near = world.AddCapsule(Vector3.Zero, R, H, PhysicsLayer.Person);
        var nearCar = world.AddBox(new Vector3(0.5f, 0, 0), CarSize, PhysicsLayer.Vehicle);
        var flung = world.AddCapsule(new Vector3(far, 0, far), R, H, PhysicsLayer.Person);
        // At 3e12 neighbouring floats are 262144 apart, so adding the car's half length of 2 gives
        // the same coordinate again. The overlap must be found although size has vanished against
        // position.
        var flungCar = world.AddBox(new Vector3(far, 0, far), CarSize, PhysicsLayer.Vehicle);

        var contacts = world.UpdateContacts();
        Assert.Equal(2, contacts.Count);
        Assert.True(world.AreTouching(near, nearCar));
        Assert.True(world.AreTouching(flung, flungCar));
        // Out-of-range cells must not join distant bodies either: the near person and the flung
        // car stay apart.
        Assert.False(world.AreTouching(near, flungCar));
    }

    /// <summary>
    /// Leader and car overlap while the car is less than 2 + 0.4 from the origin, so for the
    /// positions -2 to 2, nine frames a pass. Each pass starts where the last one ended, at
    /// distance 10. Three crossings must therefore give three reports, not twenty-seven and not
    /// one.
    /// </summary>
    [Fact]
    public void A_pair_that_parts_and_touches_again_is_reported_again()
    {
        var world = Street();
        var leader = world.AddCapsule(Vector3.Zero, R, H, PhysicsLayer.Leader);
        var car = world.AddBox(new Vector3(-10, 0, 0), CarSize, PhysicsLayer.Vehicle, yaw: EastYaw);

        var reports = 0;
        for (var pass = 0; pass < 3; pass++)
        {
            // Across and back: touching for many frames each time, parted in between.
            for (var x = -10f; x <= 10; x += 0.5f)
            {
                world.SetPosition(car, new Vector3(pass % 2 == 0 ? x : -x, 0, 0));
                reports += world.UpdateContacts().Count;
            }
            Assert.False(world.AreTouching(leader, car));
        }
        Assert.Equal(3, reports);
    }

    [Fact]
    public void Removing_a_collider_drops_its_pairs()
    {
        var world = Street();
        var person = world.AddCapsule(Vector3.Zero, R, H, PhysicsLayer.Person);
        var car = world.AddBox(Vector3.Zero, CarSize, PhysicsLayer.Vehicle);
        Assert.Single(world.UpdateContacts());

        Assert.True(world.RemoveBody(person));
        // The pair is gone as soon as the body is removed, without another UpdateContacts in
        // between.
        Assert.False(world.AreTouching(person, car));
        Assert.Empty(world.UpdateContacts());
        Assert.False(world.RemoveBody(person));

        // A newcomer on the same spot is a new pair.
        var next = world.AddCapsule(Vector3.Zero, R, H, PhysicsLayer.Person);
        Assert.NotEqual(person, next);
        // The newcomer is side A although it was added after the car, so the sides do not follow
        // the order of adding.
        Assert.Equal(next, Assert.Single(world.UpdateContacts()).A);

        // A static removed while touching is forgotten too, and touching again is new.
        world.Layers.Set(PhysicsLayer.Vehicle, PhysicsLayer.Building, true);
        // Overlaps the car, which covers x -1 to 1 and z -2 to 2, but is out of reach of the
        // person at the origin. That leaves exactly one new pair.
        var shed = world.AddStatic(new Vector3(0.7f, 0, 1), new Vector3(1.5f, 2, 2), PhysicsLayer.Building);
        Assert.Equal(shed, Assert.Single(world.UpdateContacts()).A);
        Assert.True(world.RemoveStatic(shed));
        Assert.False(world.AreTouching(shed, car));
        Assert.Empty(world.UpdateContacts());
        // Just the car and the second person remain. Statics are not part of BodyCount.
        Assert.Equal(2, world.BodyCount);
    }

    /// <summary>
    /// Cell size may change the cost of the search but not its result. The three sizes put large
    /// bodies across many cells, or many bodies into one.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(0.5f)] // cars span many cells
    [InlineData(25f)]  // crowded cells
    public void The_spatial_hash_finds_exactly_the_pairs_a_full_comparison_finds(float cellSize)
    {
        var world = new PhysicsWorld(cellSize);
        world.Layers.Set(PhysicsLayer.Person, PhysicsLayer.Leader, true);
        world.Layers.Set(PhysicsLayer.Leader, PhysicsLayer.Leader, true);
        world.Layers.Set(PhysicsLayer.Vehicle, PhysicsLayer.Vehicle, true);
        world.Layers.Set(PhysicsLayer.Vehicle, PhysicsLayer.Building, true);
        // A fixed seed makes a failure repeatable.
        var rng = new Random(7);
        float Coord() => (float)(rng.NextDouble() * 60 - 30);
        for (var i = 0; i < 6; i++)
        {
            var min = new Vector3(Coord(), 0, Coord());
            world.AddStatic(min, min + new Vector3(4, 6, 3), PhysicsLayer.Building);
        }
        var ids = new List<int>();
        for (var i = 0; i < 500; i++) ids.Add(world.AddCapsule(new Vector3(Coord(), 0, Coord()), R, H, PhysicsLayer.Person));
        for (var i = 0; i < 8; i++) ids.Add(world.AddCapsule(new Vector3(Coord(), 0, Coord()), R, H, PhysicsLayer.Leader));
        for (var i = 0; i < 25; i++) ids.Add(world.AddBox(new Vector3(Coord(), 0, Coord()), CarSize, PhysicsLayer.Vehicle, yaw: Coord()));

        var before = new HashSet<(int, int)>();
        for (var frame = 0; frame < 12; frame++)
        {
            foreach (var id in ids)
            {
                // Moves each body by up to 1 on either axis, so that between frames some pairs
                // form, some part and some stay.
                var p = world.GetPosition(id) + new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * 2;
                if (world.GetLayer(id) == PhysicsLayer.Vehicle) world.SetPose(id, p, world.GetYaw(id) + 0.1f);
                else world.SetPosition(id, p);
            }
            // Ids are sorted within a pair because the sides A and B do not follow id order, while
            // the plain comparison stores the smaller id first.
            var entered = world.UpdateContacts().Select(c => (Math.Min(c.A, c.B), Math.Max(c.A, c.B))).ToList();

            var now = BruteForcePairs(world, ids);
            foreach (var (a, b) in now) Assert.True(world.AreTouching(a, b), $"frame {frame}: missed {a}/{b}");
            // New pairs must be exactly those touching now but not in the frame before. This
            // catches missed pairs, invented ones and pairs reported again while still touching.
            Assert.Equal(now.Except(before).OrderBy(p => p), entered.OrderBy(p => p));
            // Two bodies can share several cells, yet the pair may come out only once.
            Assert.Equal(entered.Count, entered.Distinct().Count());
            before = now;
        }
        // Guards against a run in which nothing touches and the checks above pass for lack of
        // pairs.
        Assert.NotEmpty(before);
    }

    /// <summary>
    /// Runs the same scene through two worlds, one with the default setting and one forced onto the
    /// hash. Both must yield identical contacts in identical order, so a caller cannot tell which
    /// search was used.
    /// </summary>
    [Theory]
    [InlineData(4f, 500, 8, 6, 0f)]      // a city crowd: a few cars and leaders ask the people
    [InlineData(0.5f, 300, 4, 12, 0f)]   // cars span many cells
    [InlineData(25f, 300, 3, 8, 0f)]     // crowded cells
    [InlineData(4f, 5, 2, 40, 0f)]       // the people ask, the cars are looked over
    [InlineData(0.5f, 200, 3, 8, 4e6f)]  // out where cell numbers stop being exact floats
    public void Few_askers_find_the_same_contacts_in_the_same_order_as_the_hash(float cellSize, int people, int leaders, int cars, float offset)
    {
        // No number of askers is at or below -1, so the second world uses the hash throughout.
        var worlds = new[] { new PhysicsWorld(cellSize), new PhysicsWorld(cellSize) { scanAskersUpTo = -1 } };
        // Two generators with one seed, each used by one world only, give both worlds the same
        // placements and movements.
        var rngs = new[] { new Random(11), new Random(11) };
        var seen = new List<string>[] { [], [] };
        for (var w = 0; w < 2; w++)
        {
            var world = worlds[w];
            var rng = rngs[w];
            // Near 4e6 neighbouring floats are 0.25 apart, so positions there snap to quarters and
            // touch cell borders often.
            float Coord() => (float)(rng.NextDouble() * 40 - 20) + offset;
            var ids = new List<int>();
            for (var i = 0; i < people; i++) ids.Add(world.AddCapsule(new Vector3(Coord(), 0, Coord()), R, H, PhysicsLayer.Person, owner: i));
            for (var i = 0; i < leaders; i++) ids.Add(world.AddCapsule(new Vector3(Coord(), 0, Coord()), 0.6f, 2, PhysicsLayer.Leader));
            for (var i = 0; i < cars; i++) ids.Add(world.AddBox(new Vector3(Coord(), 0, Coord()), CarSize, PhysicsLayer.Vehicle, yaw: Coord()));
            for (var frame = 0; frame < 10; frame++)
            {
                foreach (var id in ids)
                {
                    var p = world.GetPosition(id) + new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * 3;
                    if (world.GetLayer(id) == PhysicsLayer.Vehicle) world.SetPose(id, p, world.GetYaw(id) + 0.2f);
                    else world.SetPosition(id, p);
                }
                if (frame == 5)
                {
                    // A body gone moves the last one into its place: the order must follow.
                    Assert.True(world.RemoveBody(ids[people / 2]));
                    ids.RemoveAt(people / 2);
                }
                foreach (var c in world.UpdateContacts())
                    seen[w].Add($"{frame} {c.A} {c.B} {Bits(c.Point)} {Bits(c.Normal)}");
            }
        }
        // Checks the hash's list only. The equality below then carries the result over to the
        // other one.
        Assert.NotEmpty(seen[1]);
        Assert.Equal(seen[1], seen[0]);

        // Compares raw bits, so a difference in the last digit or in the sign of a zero counts as
        // a mismatch.
        static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)}/{BitConverter.SingleToInt32Bits(v.Y)}/{BitConverter.SingleToInt32Bits(v.Z)}";
    }

    /// <summary>
    /// Builds the expected result without any cells: each body is tested against the bodies after
    /// it in the list and then against the statics. Statics are not compared with each other. It
    /// uses Geometry.Overlap, so it checks which pairs are found, while the overlap test itself is
    /// covered by the geometry tests.
    /// </summary>
    private static HashSet<(int, int)> BruteForcePairs(PhysicsWorld world, List<int> ids)
    {
        var pairs = new HashSet<(int, int)>();
        // Shapes are read once here, which holds because nothing moves during the comparison. A
        // caller has to ask again after each frame.
        var shapes = ids.Select(id => world.Body(id).Shape).ToArray();
        for (var i = 0; i < ids.Count; i++)
        {
            for (var j = i + 1; j < ids.Count; j++)
                if (world.Layers.Touches(world.GetLayer(ids[i]), world.GetLayer(ids[j])) && Geometry.Overlap(shapes[i], shapes[j], out _, out _))
                    pairs.Add((Math.Min(ids[i], ids[j]), Math.Max(ids[i], ids[j])));
            for (var s = 0; s < world.StaticCount; s++)
            {
                ref readonly var st = ref world.StaticAt(s);
                if (world.Layers.Touches(world.GetLayer(ids[i]), st.layer) && Geometry.Overlap(shapes[i], st.shape, out _, out _))
                    pairs.Add((Math.Min(ids[i], st.id), Math.Max(ids[i], st.id)));
            }
        }
        return pairs;
    }

    /// <summary>
    /// Twenty cars in lanes 4.5 apart cross a standing crowd, one unit per frame. Each lap repeats
    /// the same poses, so buffers that were large enough for the first lap are large enough for the
    /// later ones.
    /// </summary>
    [Fact]
    public void Contact_updates_for_a_city_crowd_allocate_nothing_once_warm()
    {
        var world = Street();
        var rng = new Random(3);
        var people = new List<int>();
        for (var i = 0; i < 1500; i++)
            people.Add(world.AddCapsule(new Vector3((float)rng.NextDouble() * 100 - 50, 0, (float)rng.NextDouble() * 100 - 50), R, H, PhysicsLayer.Person));
        var cars = new List<int>();
        for (var i = 0; i < 20; i++) cars.Add(world.AddBox(Vector3.Zero, CarSize, PhysicsLayer.Vehicle));

        long Cycle()
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 100; frame++)
            {
                for (var i = 0; i < cars.Count; i++)
                    world.SetPose(cars[i], new Vector3(-50 + frame, 0, -45 + 4.5f * i), EastYaw);
                world.UpdateContacts();
            }
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }

        Cycle(); // the first lap grows the buffers
        Assert.Equal(0, AllocationProbe.Quietest(() => Cycle()));
    }

    /// <summary>
    /// Each frame goes from 64 bodies to 65 and back, with an update at both counts. A table
    /// replaced whenever the wanted size changed would allocate on each crossing.
    /// </summary>
    [Fact]
    public void A_crowd_hovering_at_a_table_size_allocates_nothing_once_warm()
    {
        // Hashed both ways; 64 bodies want 128 buckets, 65 want 256.
        var world = new PhysicsWorld { scanAskersUpTo = -1 };
        var rng = new Random(5);
        Vector3 Spot() => new((float)rng.NextDouble() * 40 - 20, 0, (float)rng.NextDouble() * 40 - 20);
        for (var i = 0; i < 4; i++) world.AddBox(Spot(), CarSize, PhysicsLayer.Vehicle);
        var people = new List<int>();
        for (var i = 0; i < 60; i++) people.Add(world.AddCapsule(Spot(), R, H, PhysicsLayer.Person));

        void Cycle()
        {
            for (var frame = 0; frame < 50; frame++)
            {
                people.Add(world.AddCapsule(Spot(), R, H, PhysicsLayer.Person));
                world.UpdateContacts();
                // The oldest person leaves as a new one arrives, so a lap ends with the 64 bodies
                // it began with, though not the same ones.
                world.RemoveBody(people[0]);
                people.RemoveAt(0);
                world.UpdateContacts();
            }
        }

        Cycle(); // the first lap grows the buffers
        Assert.Equal(0, AllocationProbe.Quietest(Cycle));
    }

    /// <summary>
    /// Each call breaks one rule, such as a minimum above the maximum, a layer of the wrong kind, a
    /// size of zero, NaN or an unknown id. A height of 0.5 is refused because it is less than two
    /// radii, so the round ends would not fit.
    /// </summary>
    [Fact]
    public void Bad_colliders_are_refused_with_a_reason_and_change_nothing()
    {
        var world = Street();
        var person = world.AddCapsule(Vector3.Zero, R, H, PhysicsLayer.Person);
        Assert.Contains("must not exceed", Assert.Throws<ArgumentException>(() => world.AddStatic(Vector3.One, Vector3.Zero, PhysicsLayer.Wall)).Message);
        Assert.Contains("not a static layer", Assert.Throws<ArgumentException>(() => world.AddStatic(Vector3.Zero, Vector3.One, PhysicsLayer.Person)).Message);
        Assert.Contains("not a body layer", Assert.Throws<ArgumentException>(() => world.AddCapsule(Vector3.Zero, R, H, PhysicsLayer.Ground)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.AddCapsule(Vector3.Zero, R, 0.5f, PhysicsLayer.Person));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.AddBox(Vector3.Zero, new Vector3(2, 0, 4), PhysicsLayer.Vehicle));
        Assert.Throws<ArgumentException>(() => world.AddCapsule(new Vector3(float.NaN, 0, 0), R, H, PhysicsLayer.Person));
        Assert.Throws<ArgumentException>(() => world.SetPosition(person, new Vector3(0, float.NaN, 0)));
        Assert.Contains("no body with id 999", Assert.Throws<ArgumentException>(() => world.SetPosition(999, Vector3.Zero)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsWorld(0));

        // The refused calls must leave nothing behind: still the ground, the one person, and that
        // person's position.
        Assert.Equal(1, world.StaticCount);
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(Vector3.Zero, world.GetPosition(person));
    }

    /// <summary>
    /// Checks the world against a dictionary that receives the same changes. Half of the rolls add,
    /// four in ten remove and one in ten adds a static, so the number of bodies tends to grow and
    /// removals hit ever different places.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Bodies_stay_findable_by_id_through_a_long_run_of_adds_and_removals(int seed)
    {
        // Removal moves the last body into the gap, so every id's slot must follow; statics
        // take ids from the same sequence, so body ids are not contiguous.
        var rng = new Random(seed);
        var world = Street();
        var live = new Dictionary<int, Vector3>();
        var gone = new List<int>();
        for (var step = 0; step < 3000; step++)
        {
            var roll = rng.Next(10);
            // An empty world takes this branch whatever the roll, so the removal below has a body
            // to pick.
            if (roll < 5 || live.Count == 0)
            {
                var at = new Vector3(rng.Next(-50, 50), 0, rng.Next(-50, 50));
                live[world.AddCapsule(at, R, H, PhysicsLayer.Person, owner: step)] = at;
            }
            else if (roll < 9)
            {
                var id = live.Keys.ElementAt(rng.Next(live.Count));
                Assert.True(world.RemoveBody(id));
                live.Remove(id);
                gone.Add(id);
            }
            else
            {
                var x = rng.Next(-50, 50);
                world.AddStatic(new Vector3(x, 0, 70), new Vector3(x + 1, 1, 71), PhysicsLayer.Building);
            }
        }
        Assert.Equal(live.Count, world.BodyCount);
        foreach (var (id, at) in live)
        {
            Assert.True(world.ContainsBody(id));
            Assert.Equal(at, world.GetPosition(id));
        }
        // Ids that were removed must stay unknown, as must 0, -1 and the largest int. For these,
        // ContainsBody and RemoveBody answer false while GetPosition throws.
        foreach (var id in gone.Concat([0, -1, int.MaxValue]))
        {
            Assert.False(world.ContainsBody(id));
            Assert.False(world.RemoveBody(id));
            Assert.Throws<ArgumentException>(() => world.GetPosition(id));
        }
    }
}
