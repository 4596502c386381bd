/*
 * Builds one sample of the game's meshes and reports what each costs to draw. Data flows one way:
 * Sample yields group and mesh pairs, Collect turns each pair into an Entry of counts, and Table
 * prints entries as aligned text. Sample is lazy, so the art is built while somebody enumerates
 * it, and a second enumeration goes through the art builders again. Keep the list from Collect
 * when the numbers are needed twice.
 */
using System.Globalization;
using System.Text;
using Piper.Engine.Assets;

namespace Piper.Game.Content.Art;

/// <summary>Triangle and vertex counts of the art, to keep an eye on what a crowd and a city cost to draw.</summary>
public static class ArtStats
{
    /// <summary>
    /// Vertices are counted as the length of the mesh's position array. A coarseTriangles of 0
    /// means the mesh has no coarse version.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
    public readonly record struct Entry(string group, string name, int triangles, int vertices, int coarseTriangles);

    /// <summary>One of every kind of mesh the game draws, including the largest sizes the city uses.</summary>
    public static IEnumerable<(string group, Mesh mesh)> Sample()
    {
        // The neutral person joins the skins so one loop covers both. Each pose of a clip is a
        // mesh of its own, so one person gives as many rows as it has poses.
        var people = SkinCatalog.Create();
        people.Add(NeutralArt.Create());
        foreach (var p in people)
            foreach (var (_, poses) in p.mesh.Clips)
                foreach (var pose in poses)
                    yield return ("person", pose);
        foreach (var car in CarArt.Fleet()) yield return ("vehicle", car);
        var wall = Color4.FromBytes(220, 200, 170);
        yield return ("building", CityArt.Building(2, 2, 3, wall, BuildingStyle.Office));
        yield return ("building", CityArt.Building(12, 10, 24, wall, BuildingStyle.Office, 1));
        yield return ("building", CityArt.Building(30, 30, 90, wall, BuildingStyle.Office, 2));
        yield return ("building", CityArt.Building(8, 7, 7, wall, BuildingStyle.House, 3));
        yield return ("building", CityArt.Building(14, 9, 11, wall, BuildingStyle.House, 4));
        yield return ("building", CityArt.Building(10, 8, 7, wall, BuildingStyle.Shop, 5));
        yield return ("building", CityArt.Building(4, 4, 3.5f, wall, BuildingStyle.Shop, 6));
        yield return ("ground", CityArt.Road(8, 24, true, true));
        yield return ("ground", CityArt.Road(8, 4));
        yield return ("ground", CityArt.Intersection(12));
        yield return ("ground", CityArt.Sidewalk(3, 24));
        yield return ("ground", CityArt.Sidewalk(44, 44));
        yield return ("ground", CityArt.Grass(24, 24));
        for (var v = 0; v < PropArt.TreeVariants; v++) yield return ("prop", PropArt.Tree(v));
        yield return ("prop", PropArt.Bench());
        yield return ("prop", PropArt.StreetLamp());
        yield return ("prop", PropArt.Fountain());
        yield return ("prop", PropArt.Planter());
        yield return ("prop", PropArt.TrafficCone());
    }

    public static List<Entry> Collect() =>
        Sample().Select(s => new Entry(s.group, s.mesh.Name, s.mesh.TriangleCount, s.mesh.Positions.Length, s.mesh.Coarse?.TriangleCount ?? 0)).ToList();

    /// <summary>A plain-text table, one mesh a line.</summary>
    public static string Table(IEnumerable<Entry>? entries = null)
    {
        // Null entries make Collect build the whole sample; an empty sequence prints the header
        // alone.
        var sb = new StringBuilder();
        // Header and rows must keep the same widths. Negative ones align left and positive ones
        // right; a longer name is not cut but pushes its row out of line.
        sb.AppendLine(CultureInfo.InvariantCulture, $"{"group",-9} {"mesh",-34} {"tris",6} {"verts",6} {"coarse",6}");
        foreach (var e in entries ?? Collect())
            sb.AppendLine(CultureInfo.InvariantCulture, $"{e.group,-9} {e.name,-34} {e.triangles,6} {e.vertices,6} {e.coarseTriangles,6}");
        return sb.ToString();
    }
}
