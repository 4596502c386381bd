using System.Globalization;
using System.Text.RegularExpressions;

namespace Piper.Tests.Desktop;

/// <summary>A window test that also needs xdotool to move the mouse on the virtual display.</summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        if (WindowTests.XvfbRun() is null) Skip = "xvfb-run is not installed, so no window can be opened here.";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed, so nothing can move the mouse on the virtual display.";
    }
}

[Collection("Window")]
public partial class PointerWindowTests
{
    [PointerWindowFact]
    public void Dragging_on_the_lower_screen_steers_the_leader_through_the_joystick()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "Desktop", "Scripts", "drag-joystick.sh");
        var piper = Path.Combine(AppContext.BaseDirectory, "Piper.dll");
        var settings = Path.Combine(Path.GetTempPath(), "piper-pointer-" + Guid.NewGuid().ToString("N"), "settings.txt");
        // A returning player's file: the consent was given and today's spin taken, so the match starts at once.
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, $"piper-settings 1\nint\tPrivacyPolicyOnStart\t1\nint\tSaveDay\t{DateTime.Now.Day}\nend\n");
        var (_, output, error) = WindowTests.Run([WindowTests.XvfbRun()!, "-a", "-s", "-screen 0 1280x720x24", "bash", script, piper,
                     "--start", "solo", "--seed", "3", "--quit-after", "9", "--measure", "--settings", settings]);
        var m = LeaderLine().Match(output);
        Assert.True(m.Success, $"no leader report in the output:\n{output}\n{error}");
        float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var (dx, dz) = (F(3) - F(1), F(4) - F(2));
        // Forward on the joystick is world +z, up the screen; three seconds of it go a long way.
        Assert.True(dz > 8 && dz > 2 * Math.Abs(dx), $"the leader moved by ({dx}, {dz})");
    }

    [GeneratedRegex(@"The leader went from \((-?[\d.]+), (-?[\d.]+)\) to \((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex LeaderLine();
}
