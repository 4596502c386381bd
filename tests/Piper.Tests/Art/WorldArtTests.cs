/*
 * Builds the art meshes in code and checks their shape: validity, size, orientation, vertex
 * colours and triangle counts. The tests call the art builders directly and share no state beyond
 * one wall colour, so they can run in any order. General checks come from MeshChecks, while each
 * test adds the rules for its own kind of mesh. Parts such as lamps, glass, kerbs and road paint
 * are found by exact vertex colour, so a palette change that makes two parts share a colour can
 * upset these tests.
 */
using System.Numerics;
using Piper.Engine.Assets;
using Piper.Game.Content.Art;
using Xunit.Abstractions;

namespace Piper.Tests.Art;

public class WorldArtTests(ITestOutputHelper output)
{
    private static readonly Color4 Wall = Color4.FromBytes(220, 200, 170);

    [Fact]
    public void Every_mesh_in_the_art_is_valid_on_the_ground_and_in_budget()
    {
        var entries = new List<ArtStats.Entry>();
        foreach (var (group, mesh) in ArtStats.Sample())
        {
            // The validity and ground checks run on the coarse mesh as well as the full one,
            // because both are drawn shapes of the same object; a mesh without a coarse version is
            // counted as 0 in the table.
            MeshChecks.AssertValid(mesh);
            MeshChecks.AssertOnGround(mesh);
            if (mesh.Coarse is { } coarse)
            {
                MeshChecks.AssertValid(coarse);
                MeshChecks.AssertOnGround(coarse);
                Assert.True(coarse.TriangleCount < mesh.TriangleCount, $"{mesh.Name}: coarse is not cheaper");
            }
            entries.Add(new ArtStats.Entry(group, mesh.Name, mesh.TriangleCount, mesh.Positions.Length, mesh.Coarse?.TriangleCount ?? 0));
        }
        // These four lines guard against an empty or partial sample, for which the loop above
        // would pass without checking much.
        Assert.Contains(entries, e => e.group == "vehicle");
        Assert.Contains(entries, e => e.group == "building");
        Assert.Contains(entries, e => e.group == "ground");
        Assert.Contains(entries, e => e.group == "prop");
        // Person meshes are thinned to the names ending in .Idle0 to keep the printed table short;
        // they have still been checked above.
        output.WriteLine(ArtStats.Table(entries.Where(e => e.group != "person" || e.name.EndsWith(".Idle0"))));
    }

    [Theory]
    [InlineData(CarKind.Sedan)]
    [InlineData(CarKind.Taxi)]
    [InlineData(CarKind.Van)]
    [InlineData(CarKind.Bus)]
    public void Vehicles_match_their_stated_size_and_face_plus_z(CarKind kind)
    {
        var m = CarArt.Create(kind, CarArt.BodyColors[1]);
        var size = MeshChecks.Size(m);
        var stated = CarArt.Size(kind);
        // The stated size is a promise with some slack: a mesh may fall short by 0.1 or exceed it
        // a little, slightly more in height and length than in width.
        Assert.InRange(size.X, stated.X - 0.1f, stated.X + 0.15f);
        Assert.InRange(size.Y, stated.Y - 0.1f, stated.Y + 0.2f);
        Assert.InRange(size.Z, stated.Z - 0.1f, stated.Z + 0.2f);
        // The sum of the two bounds is twice the offset of the centre, so the vehicle sits within
        // 0.005 of the middle across its width.
        Assert.InRange(m.BoundsMin.X + m.BoundsMax.X, -0.01f, 0.01f);
        var front = Enumerable.Range(0, m.Positions.Length).Where(v => m.Colors[v] == CarArt.Headlight).ToList();
        var back = Enumerable.Range(0, m.Positions.Length).Where(v => m.Colors[v] == CarArt.Taillight).ToList();
        Assert.NotEmpty(front);
        Assert.NotEmpty(back);
        // With the ends at half the length, 0.4 of it leaves the last tenth: on a vehicle 5 long,
        // headlight vertices must lie beyond z = 2 and face forwards. The taillights mirror this
        // at the other end.
        Assert.All(front, v => Assert.True(m.Positions[v].Z > stated.Z * 0.4f && m.Normals[v].Z > 0.5f));
        Assert.All(back, v => Assert.True(m.Positions[v].Z < -stated.Z * 0.4f && m.Normals[v].Z < -0.5f));
        Assert.Contains(m.Colors, c => c == CarArt.Glass);
    }

    [Fact]
    public void Body_colour_changes_only_the_paint()
    {
        var red = CarArt.Create(CarKind.Sedan, CarArt.BodyColors[0]);
        var blue = CarArt.Create(CarKind.Sedan, CarArt.BodyColors[1]);
        // Equal geometry shows that the colour argument moves no vertex; the next two lines show
        // that it does reach the paint and leaves no trace of the other colour.
        Assert.True(MeshChecks.SameGeometry(red, blue));
        Assert.Contains(red.Colors, c => c == CarArt.BodyColors[0]);
        Assert.DoesNotContain(blue.Colors, c => c == CarArt.BodyColors[0]);
        // A cast can put any integer into an enum variable, so Create has to refuse a kind it does
        // not know instead of returning some default car.
        Assert.Throws<ArgumentOutOfRangeException>(() => CarArt.Create((CarKind)9, Color4.White));
    }

    [Theory]
    [InlineData(BuildingStyle.Office, 12f, 10f, 24f)]
    [InlineData(BuildingStyle.Office, 2f, 2f, 3f)]
    [InlineData(BuildingStyle.House, 8f, 7f, 7f)]
    [InlineData(BuildingStyle.House, 3f, 3f, 3f)]
    [InlineData(BuildingStyle.Shop, 10f, 8f, 7f)]
    [InlineData(BuildingStyle.Shop, 2f, 2f, 3f)]
    public void Buildings_fill_their_footprint_and_height(BuildingStyle style, float w, float d, float h)
    {
        // The last argument is fixed so that each case builds the same variant on each run.
        var m = CityArt.Building(w, d, h, Wall, style, 7);
        MeshChecks.AssertValid(m);
        MeshChecks.AssertOnGround(m);
        // Overhangs (eaves, awning, sills) may stick out a little; the walls fill the footprint.
        Assert.InRange(m.BoundsMin.X, -w / 2 - 0.5f, -w / 2 + 0.01f);
        // For a width of 12 the right side must end between 5.99 and 6.5: a wall short of the
        // footprint fails, and so does an overhang above half a unit.
        Assert.InRange(m.BoundsMax.X, w / 2 - 0.01f, w / 2 + 0.5f);
        Assert.InRange(m.BoundsMin.Z, -d / 2 - 0.5f, -d / 2 + 0.01f);
        // A shop may reach 1.5 past its front, towards plus Z, where other styles get 0.6; the
        // back has the same limit for all styles.
        Assert.InRange(m.BoundsMax.Z, d / 2 - 0.01f, d / 2 + (style == BuildingStyle.Shop ? 1.5f : 0.6f));
        Assert.InRange(m.BoundsMax.Y, h - 0.01f, h + 1.3f);
        Assert.NotNull(m.Coarse);
        // The coarse mesh must keep the height of the full one, or the roofline would jump when
        // one replaces the other.
        Assert.InRange(m.Coarse.BoundsMax.Y, h - 0.01f, h + 1.3f);
    }

    [Fact]
    public void Taller_offices_get_more_rows_of_windows()
    {
        var low = CityArt.Building(12, 10, 9, Wall, BuildingStyle.Office);
        var high = CityArt.Building(12, 10, 30, Wall, BuildingStyle.Office);
        // The height grows from 9 to 30, a little over three times, so more than double the
        // triangles shows that rows are added and not stretched.
        Assert.True(high.TriangleCount > low.TriangleCount * 2, $"{low.TriangleCount} vs {high.TriangleCount}");
        // The coarse stand-in is the same few faces whatever the height.
        Assert.Equal(low.Coarse!.TriangleCount, high.Coarse!.TriangleCount);
    }

    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(-4f, 10f, 10f)]
    [InlineData(10f, float.NaN, 10f)]
    [InlineData(10f, 10f, float.PositiveInfinity)]
    [InlineData(10f, 10f, 1f)]
    [InlineData(100f, 100f, 150f)]
    public void Impossible_buildings_are_refused_with_a_reason(float w, float d, float h)
    {
        // The cases cover zero, negative, NaN and infinite sizes, and also finite positive ones: a
        // height of 1 is too low, and 100 by 100 by 150 is too much. A height of 3 is still
        // accepted in the test of footprints.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => CityArt.Building(w, d, h, Wall, BuildingStyle.Office));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Ground_tiles_are_flat_up_facing_and_exactly_their_size()
    {
        foreach (var tile in new[] { CityArt.Road(8, 24, true, true), CityArt.Road(8, 3), CityArt.Intersection(12), CityArt.Intersection(12, false), CityArt.Grass(5, 7, 3) })
        {
            MeshChecks.AssertValid(tile);
            // A normal this close to straight up also rules out side walls and undersides, not
            // just slopes.
            Assert.All(tile.Normals, n => Assert.True(n.Y > 0.999f, $"{tile.Name} has a face that is not flat"));
            // Painted in order without depth: paint lies level with its ground.
            Assert.True(tile.BoundsMax.Y == 0f, $"{tile.Name} sticks up to {tile.BoundsMax.Y}");
            // Opposite bounds of equal size mean the tile is centred on its origin, so it can be
            // placed by its middle point.
            Assert.Equal(-tile.BoundsMin.X, tile.BoundsMax.X, 4);
            Assert.Equal(-tile.BoundsMin.Z, tile.BoundsMax.Z, 4);
        }
        Assert.Equal(new Vector3(8, 0, 24), MeshChecks.Size(CityArt.Road(8, 24)));
        var walk = CityArt.Sidewalk(3, 10);
        // Unlike the flat tiles above, a sidewalk has thickness, so its size includes a rise of
        // 0.13.
        Assert.Equal(new Vector3(3, 0.13f, 10), MeshChecks.Size(walk));
    }

    [Fact]
    public void Square_floors_sit_under_the_sidewalks_round_them_and_junction_zebras_lie_on_the_arms()
    {
        // A square's floor meets the sidewalk ring round it at the kerb, below the ring's top, so
        // the kerb shows as a step there as it does towards the road.
        var walk = CityArt.Sidewalk(3, 10);
        var floor = CityArt.Sidewalk(30, 20);
        Assert.True(floor.BoundsMax.Y <= CityArt.KerbHeight - 0.01f, $"the square's floor reaches {floor.BoundsMax.Y}");
        // Both pieces come from the same call and differ in size alone: the 3 by 10 strip gets
        // kerb stones, the 30 by 20 floor gets none.
        Assert.Contains(walk.Colors, c => c == CityArt.KerbStone);
        Assert.DoesNotContain(floor.Colors, c => c == CityArt.KerbStone);
        // A junction as wide as its roads has no room inside for crossings: they lie just outside it, on all four sides.
        var junction = CityArt.Intersection(7);
        var stripes = Enumerable.Range(0, junction.Positions.Length).Where(v => junction.Colors[v] == CityArt.Marking).Select(v => junction.Positions[v]).ToList();
        // The larger of the two distances is below 3.5, half of 7, for a point inside the junction
        // square. This check would pass with no stripes at all, which the loop below rules out.
        Assert.All(stripes, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) >= 3.5f, $"a stripe at {p} lies inside the junction"));
        // The product with each direction measures how far out a stripe lies on that side: for
        // (-1, 0) a vertex at x = -5 gives 5, which is past the edge.
        foreach (var (x, z) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            Assert.Contains(stripes, p => p.X * x + p.Z * z > 3.5f);
    }

    [Fact]
    public void Crosswalks_appear_only_at_the_ends_asked_for()
    {
        // Counts marking vertices, not stripes, in a band along the road. The limit on X keeps to
        // the middle 4 of the 8 units of width, away from markings near the edges.
        static int StripesNear(Mesh road, float z0, float z1) => Enumerable.Range(0, road.Positions.Length)
            .Count(v => road.Colors[v] == CityArt.Marking && MathF.Abs(road.Positions[v].X) < 2 && road.Positions[v].Z >= z0 && road.Positions[v].Z <= z1);

        var plain = CityArt.Road(8, 20);
        var start = CityArt.Road(8, 20, crosswalkAtStart: true);
        var both = CityArt.Road(8, 20, true, true);
        // A road of length 20 runs from -10 to 10 with its start at the negative end, so the bands
        // -10 to -6 and 6 to 10 cover the two crossings.
        Assert.Equal(0, StripesNear(plain, -10, 10));
        Assert.True(StripesNear(start, -10, -6) > 0);
        Assert.Equal(0, StripesNear(start, 6, 10));
        Assert.True(StripesNear(both, 6, 10) > 0);
        // The dashed centre line stops short of a crossing instead of running through it.
        Assert.DoesNotContain(Enumerable.Range(0, start.Positions.Length),
            v => start.Colors[v] == CityArt.CentreLine && start.Positions[v].Z < -7);
        Assert.True(CityArt.Intersection(12).TriangleCount > CityArt.Intersection(12, false).TriangleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => CityArt.Road(1, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => CityArt.Grass(float.NaN, 10));
    }

    [Fact]
    public void Props_stand_on_the_ground_at_a_believable_size()
    {
        (Mesh mesh, float minH, float maxH)[] props =
        [
            (PropArt.Tree(0), 3.5f, 5.5f), (PropArt.Tree(1, 7f), 6f, 8f), (PropArt.Tree(-1), 3.5f, 5.5f),
            (PropArt.Bench(), 0.8f, 1.1f), (PropArt.StreetLamp(5f), 4.9f, 5.1f), (PropArt.Fountain(), 1.5f, 2.8f),
            (PropArt.Planter(), 0.5f, 1f), (PropArt.TrafficCone(), 0.6f, 0.8f),
        ];
        // The top of the bounds counts as the height, which holds for a mesh standing on the
        // ground, so that check comes first. Tree(-1) is in the list because a negative variant
        // must still give a normal tree.
        foreach (var (mesh, minH, maxH) in props)
        {
            MeshChecks.AssertValid(mesh);
            MeshChecks.AssertOnGround(mesh);
            Assert.InRange(mesh.BoundsMax.Y, minH, maxH);
        }
        Assert.InRange(MeshChecks.Size(PropArt.Bench()).X, 1.9f, 2.1f);
        // The argument acts as a radius: 3 gives a fountain about 6 across.
        Assert.InRange(MeshChecks.Size(PropArt.Fountain(3f)).X, 5.5f, 6.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => PropArt.Tree(0, 0.2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PropArt.Fountain(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => PropArt.Planter(0.1f));
    }
}
