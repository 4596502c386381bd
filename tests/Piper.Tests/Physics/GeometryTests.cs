/*
 * Checks the shape arithmetic against results worked out by hand. The first test asks
 * Geometry.Overlap about pairs of capsules and boxes just inside and just outside contact, in both
 * orders, and examines the contact point and normal. The second sweeps a capsule at a building
 * through a world and checks the distance travelled, the normal and the collider it names.
 */
using System.Numerics;
using Piper.Engine.Physics;

namespace Piper.Tests.Physics;

public class GeometryTests
{
    private const float R = 0.4f;

    private static Shape Person(float x, float z, float feetY = 0) => Shape.Capsule(new Vector3(x, feetY, z), R, 1.8f);
    /// <summary>
    /// Takes half extents and a centre, so this car is 2 wide, 1.5 high and 4 long and stands on y
    /// = 0.
    /// </summary>
    private static Shape Car(float x, float z, float yaw) => Shape.Box(new Vector3(x, 0.75f, z), new Vector3(1, 0.75f, 2), yaw);

    [Fact]
    public void Overlap_tests_agree_with_the_geometry()
    {
        var quarter = MathF.PI / 4;
        // The cases come in close pairs around a limit. At the car's corner (2, 1), a person at
        // (2.25, 1.25) is 0.354 away and touches, while one at (2.3, 1.3) is 0.424 away, beyond
        // the radius of 0.4.
        var cases = new (string name, Shape a, Shape b, bool overlap)[]
        {
            ("beside the car's side, inside reach", Person(1.3f, 0), Car(0, 0, 0), true),
            ("beside the car's side, out of reach", Person(1.45f, 0), Car(0, 0, 0), false),
            ("turned a quarter, the car is long in x", Person(2.3f, 0), Car(0, 0, MathF.PI / 2), true),
            ("near the corner, inside the rounding", Person(2.25f, 1.25f), Car(0, 0, MathF.PI / 2), true),
            ("near the corner, outside the rounding", Person(2.3f, 1.3f), Car(0, 0, MathF.PI / 2), false),
            // Turned by +45° the car's length runs along (1, 0, 1); the wrong turning sense would miss this.
            ("off the nose of a car turned 45°", Person(1.5f, 1.5f), Car(0, 0, quarter), true),
            ("off the side of a car turned 45°", Person(1.5f, -1.5f), Car(0, 0, quarter), false),
            ("standing on the roof", Person(0, 0, 1.45f), Car(0, 0, 0), true),
            ("above the roof", Person(0, 0, 1.55f), Car(0, 0, 0), false),
            ("head into a raised box", Person(0, 0), Shape.Box(new Vector3(0, 1.9f, 0), new Vector3(1, 0.2f, 1), 0), true),
            ("below a raised box", Person(0, 0), Shape.Box(new Vector3(0, 2.25f, 0), new Vector3(1, 0.2f, 1), 0), false),
            ("people shoulder to shoulder", Person(0, 0), Person(0.79f, 0), true),
            ("people just apart", Person(0, 0), Person(0.81f, 0), false),
            ("one standing on another's head", Person(0, 0), Person(0.1f, 0, 1.75f), true),
            ("one above another's head", Person(0, 0), Person(0.1f, 0, 1.85f), false),
            ("cars side by side", Car(0, 0, 0), Car(2.1f, 0, 0), false),
            ("a turned car's corner in another's side", Car(0, 0, 0), Car(2.3f, 0, quarter), true),
            ("a turned car clear of another", Car(0, 0, 0), Car(3.2f, 0, quarter), false),
        };
        foreach (var (name, a, b, overlap) in cases)
        {
            Assert.True(overlap == Geometry.Overlap(a, b, out var point, out var normal), name);
            // Swapping the shapes must keep the answer and turn the normal round, since it points
            // from the first shape to the second.
            Assert.True(overlap == Geometry.Overlap(b, a, out _, out var reversed), name + " (swapped)");
            if (!overlap) continue;
            Assert.Equal(1, normal.Length(), 1e-4f);
            Assert.True(Vector3.Distance(normal, -reversed) < 1e-4f, name + ": normals disagree");
            Assert.True(Vector3.Dot(normal, b.centre - a.centre) > 0, name + ": normal points the wrong way");
            Assert.True(Vector3.Distance(point, a.centre) <= Reach(a) && Vector3.Distance(point, b.centre) <= Reach(b), name + $": {point} is not between the shapes");
        }

        // The farthest any point of a shape can be from its centre, plus a small tolerance. For a
        // box that is the half diagonal, whatever its yaw.
        static float Reach(Shape s) => s.kind == ShapeKind.Capsule ? s.halfSegment + s.radius + 1e-3f : s.half.Length() + 1e-3f;
    }

    /// <summary>Building x 10..20, z 0..10, top at 8; a capsule sweeps 20 units east from x = 0.</summary>
    [Theory]
    [InlineData(5f, 0f, 9.6f, -1f, 0f)]        // square onto the wall
    [InlineData(-0.2f, 0f, 9.65359f, -0.866025f, -0.5f)] // clips the vertical corner: 10 - √(0.4² - 0.2²)
    [InlineData(-0.45f, 0f, -1f, 0f, 0f)]      // passes the corner
    [InlineData(5f, 7.9f, 9.735425f, -0.661438f, 0f)] // bottom rounding meets the roof rim: 10 - √(0.4² - 0.3²)
    [InlineData(-0.2f, 7.9f, 9.826795f, -0.433013f, -0.5f)] // meets the roof's corner: 10 - √(0.4² - 0.3² - 0.2²)
    [InlineData(5f, 8.05f, -1f, 0f, 0f)]       // clears the roof
    public void A_swept_capsule_meets_walls_corners_and_rims_where_they_are(float z, float feetY, float distance, float nx, float nz)
    {
        var world = new PhysicsWorld();
        var building = world.AddStatic(new Vector3(10, 0, 0), new Vector3(20, 8, 10), PhysicsLayer.Building, "block");
        // The sweep starts at x = 0, so the distance equals the axis position at contact. At z =
        // -0.2 the axis stops √(0.4² - 0.2²) ≈ 0.346 before the corner. Divided by the radius, the
        // offsets 0.346 and 0.2 give the normal (-0.866, -0.5).
        var hit = world.SweepCapsule(new Vector3(0, feetY, z), R, 1.8f, new Vector3(20, 0, 0), PhysicsLayer.Person, out var h);
        // A negative distance in a row means that no hit is expected.
        if (distance < 0)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(distance, h.Distance, 1e-3f);
        Assert.Equal(nx, h.Normal.X, 1e-3f);
        Assert.Equal(nz, h.Normal.Z, 1e-3f);
        Assert.Equal(building, h.ColliderId);
        Assert.Equal("block", h.Owner);
        // The same sweep made as a vehicle meets nothing, because vehicles and buildings are not
        // paired by default.
        Assert.False(world.SweepCapsule(new Vector3(0, feetY, z), R, 1.8f, new Vector3(20, 0, 0), PhysicsLayer.Vehicle, out _));
    }
}
