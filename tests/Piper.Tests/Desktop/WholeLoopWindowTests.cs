
namespace Piper.Tests.Desktop;

/// <summary>A window theory that moves the mouse and types through xdotool; skipped, with the reason, without them.</summary>
public sealed class PointerWindowTheoryAttribute : TheoryAttribute
{
    public PointerWindowTheoryAttribute()
    {
        if (WindowTests.XvfbRun() is null) Skip = "xvfb-run is not installed, so no window can be opened here.";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed, so nothing can type or click on the virtual display.";
    }
}

[Collection("Window")]
public class WholeLoopWindowTests
{
    [PointerWindowTheory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public void A_player_types_a_Cyrillic_name_plays_pauses_reaches_the_end_and_restarts_to_the_start_screen(string mode)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Desktop", "Scripts", "whole-loop.sh");
        var piper = Path.Combine(AppContext.BaseDirectory, "Piper.dll");
        var home = Path.Combine(Path.GetTempPath(), "piper-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var settings = Path.Combine(home, "settings.txt");
        // A returning player: consent given and today's spin taken, so the start screen comes first.
        File.WriteAllText(settings, $"piper-settings 1\nint\tPrivacyPolicyOnStart\t1\nint\tSaveDay\t{DateTime.Now.Day}\nend\n");
        var (_, output, error) = WindowTests.Run([WindowTests.XvfbRun()!, "-a", "-s", "-screen 0 1280x720x24", "bash", script, piper, mode,
                     "--match-seconds", "12", "--quit-after", "40", "--lang", "ru", "--seed", "5", "--ads", "off", "--settings", settings], new Dictionary<string, string?> { ["HOME"] = home });
        var stored = File.ReadAllText(settings);
        var why = $"{stored}\n{output}\n{error}";
        // The name typed with Cyrillic letters was stored by the start, and the restart loaded the scene a second time.
        Assert.Contains("text\tPlayerName\tПётр", stored);
        Assert.True(stored.Contains("int\tCountGames\t2", StringComparison.Ordinal), why);
        // One picture at each of the six stops: start screen, loading, HUD, pause, end panel, start screen.
        var shots = Directory.GetFiles(Path.Combine(home, "screenshots"), "screenshot*.png");
        Assert.True(shots.Length == 6, $"{shots.Length} screenshots\n{why}");
    }
}
