using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Piper.Tests.Desktop;

[Collection("Window")]
public partial class SkinsWindowTests
{
    [PointerWindowTheory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public async Task A_player_wins_a_skin_on_the_wheel_finds_it_in_the_carousel_and_wears_it_in_the_match(string mode)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Desktop", "Scripts", "skins-wheel.sh");
        var piper = Path.Combine(AppContext.BaseDirectory, "Piper.dll");
        var home = Path.Combine(Path.GetTempPath(), "piper-skins-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var settings = Path.Combine(home, "settings.txt");
        // A returning player owed a free spin, who owns skins 0, 2 and 5: the wheel opens at launch.
        File.WriteAllText(settings, "piper-settings 1\nint\tPrivacyPolicyOnStart\t1\n" +
            $"int\tSaveDay\t{DateTime.Now.Day}\nint\tFreeSpin\t1\nint\tItem0\t1\nint\tItem2\t1\nint\tItem5\t1\nend\n");
        var info = new ProcessStartInfo(WindowTests.XvfbRun()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script, piper, mode, "0 2 5",
                     "--quit-after", "34", "--measure", "--lang", "en", "--seed", "11", "--ads", "off", "--settings", settings })
            info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the run did not finish within two minutes");
        }
        var stored = File.ReadAllText(settings);
        var said = await output;
        var why = $"{stored}\n{said}\n{await error}";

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
        var shots = Directory.GetFiles(Path.Combine(home, "screenshots"), "screenshot*.png");
        Assert.True(shots.Length == 7, $"{shots.Length} screenshots\n{why}");
    }
}
