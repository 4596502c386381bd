using System.Text.RegularExpressions;
using Raylib_cs;

namespace Piper.Tests.Desktop;

[Collection("Window")]
public partial class SkinsWindowTests
{
    [PointerWindowTheory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public void A_player_wins_a_skin_on_the_wheel_finds_it_in_the_carousel_and_wears_it_in_the_match(string mode)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Desktop", "Scripts", "skins-wheel.sh");
        var piper = Path.Combine(AppContext.BaseDirectory, "Piper.dll");
        var home = Path.Combine(Path.GetTempPath(), "piper-skins-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var settings = Path.Combine(home, "settings.txt");
        // A returning player owed a free spin, who owns skins 0, 2 and 5: the wheel opens at launch.
        File.WriteAllText(settings, "piper-settings 1\nint\tPrivacyPolicyOnStart\t1\n" +
            $"int\tSaveDay\t{DateTime.Now.Day}\nint\tFreeSpin\t1\nint\tItem0\t1\nint\tItem2\t1\nint\tItem5\t1\nend\n");
        var (_, said, error) = WindowTests.Run([WindowTests.XvfbRun()!, "-a", "-s", "-screen 0 1280x720x24", "bash", script, piper, mode, "0 2 5",
                     "--quit-after", "34", "--measure", "--lang", "en", "--seed", "11", "--ads", "off", "--settings", settings], new Dictionary<string, string?> { ["HOME"] = home });
        var stored = File.ReadAllText(settings);
        var why = $"{stored}\n{said}\n{error}";

        var won = Regex.Match(said, @"skins-wheel: won skin (\d+)");
        Assert.True(won.Success, why);
        var skin = int.Parse(won.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.DoesNotContain(skin, new[] { 0, 2, 5 });
        Assert.Contains($"int\tItem{skin}\t1", stored);
        Assert.Contains("int\tFreeSpin\t0", stored);
        // The card of the won skin stood where the script stepped to, and Select stored it...
        Assert.True(stored.Contains($"int\tSkinIndex\t{skin}\n", StringComparison.Ordinal), why);
        // ...and the match drew the player's leader and crowd in it.
        Assert.True(said.Contains($"The player's leader wore skin {skin}.", StringComparison.Ordinal), why);
        var shots = Directory.GetFiles(Path.Combine(home, "screenshots"), "screenshot*.png").OrderBy(File.GetLastWriteTimeUtc).ToArray();
        Assert.True(shots.Length == 7, $"{shots.Length} screenshots\n{why}");
        // On the carousel's first showing the third card stands 500 units right of the strip's
        // middle, past the strip's edge: the strip shows it only up to that edge, so the screen's
        // right margin beside the strip is the panel's dark ground, not the card's blue.
        var blue = MeanBlue(shots[3], 0.965f, 0.995f, 0.42f, 0.5f);
        Assert.True(blue < CardBlue - 12, $"the right margin is {blue:0} blue, as a card spilling out of the strip would be");
    }

    /// <summary>The blue of the carousel's card face (0.32) as drawn, nearly opaque.</summary>
    private const float CardBlue = 0.32f * 255 * 0.95f;

    /// <summary>Mean blue of a picture over the given fractions of its width and height (from the top left).</summary>
    private static float MeanBlue(string png, float x0, float x1, float y0, float y1)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the picture could not be read back");
            var (sum, n) = (0f, 0);
            for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y += 3)
            for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x += 3)
            {
                sum += Raylib.GetImageColor(image, x, y).B;
                n++;
            }
            return sum / Math.Max(1, n);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
