/*
 * Two tests hold the game's source folders to the order in Layers by reading the source tree
 * rather than the compiled types. One checks that each folder directly under src/Game is listed;
 * the other searches the .cs files for qualified game namespaces, maps each to its folder and
 * compares positions in Layers. A new layer needs an entry in both Layers and FolderOfNamespace.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Piper.Tests.Architecture;

/// <summary>The game's folders call downwards only: each may name the folders listed before it, never one after.</summary>
public partial class LayerTests
{
    /// <summary>Bottom first. Written down in docs/architecture.md too.</summary>
    private static readonly string[] Layers =
    {
        "core", "localization", "content", "world", "crowd", "traffic", "profile", "ui", "meta", "services", "scene", "autoplay",
    };

    /// <summary>
    /// The upward check skips a namespace that has no entry here, so a missing entry hides its
    /// references.
    /// </summary>
    private static readonly Dictionary<string, string> FolderOfNamespace = new(StringComparer.Ordinal)
    {
        ["Core"] = "core", ["Localization"] = "localization", ["Content"] = "content", ["World"] = "world",
        ["Crowd"] = "crowd", ["Traffic"] = "traffic", ["Profile"] = "profile", ["UI"] = "ui", ["Meta"] = "meta",
        ["Services"] = "services", ["Scene"] = "scene", ["Autoplay"] = "autoplay",
    };

    /// <summary>
    /// Captures only the first segment: Piper.Game.Content.Art gives Content. Comments and strings
    /// in the source match too.
    /// </summary>
    [GeneratedRegex(@"\bPiper\.Game\.([A-Z][A-Za-z]*)")]
    private static partial Regex GameNamespace();

    /// <summary>
    /// The compiler supplies this source file's path; three steps up from its folder is the
    /// directory that holds both tests and src.
    /// </summary>
    private static string GameSource([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Game"));

    [Fact]
    public void Every_folder_of_the_game_is_a_known_layer()
    {
        var folders = Directory.GetDirectories(GameSource())
            .Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj"))
            .ToList();
        Assert.All(folders, d => Assert.Contains(d, Layers));
    }

    [Fact]
    public void No_folder_names_a_folder_above_it()
    {
        var root = GameSource();
        var upward = new List<string>();
        foreach (var file in Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            var folder = relative.Split(Path.DirectorySeparatorChar)[0];
            if (folder is "bin" or "obj" || !relative.Contains(Path.DirectorySeparatorChar)) continue;
            // A folder missing from Layers gets -1, so each mapped namespace it names counts as
            // upward.
            var level = Array.IndexOf(Layers, folder);
            foreach (System.Text.RegularExpressions.Match m in GameNamespace().Matches(File.ReadAllText(file)))
            {
                if (!FolderOfNamespace.TryGetValue(m.Groups[1].Value, out var named)) continue;
                // World (3) naming Crowd (4) is recorded; naming Content (2) or itself is not.
                if (Array.IndexOf(Layers, named) > level) upward.Add($"{relative} names {named}");
            }
        }
        Assert.True(upward.Count == 0, string.Join("\n", upward.Distinct()));
    }
}
