/*
 * Loads the game scene at a chosen window size and checks where the HUD panels sit, how
 * leaderboard rows are built and when the joystick shows. Scene returns a headless runtime that
 * has already run one frame. Tests find objects by name, change their state and step again before
 * reading results, since the effect of a change is expected only after a frame.
 */
using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Scene;
using Piper.Game.UI;

namespace Piper.Tests.Scene;

public class HudLayoutTests
{
    /// <summary>
    /// The screen size is set before the scene loads, so the HUD never sees another size.
    /// </summary>
    private static Runtime Scene(int width, int height)
    {
        var rt = new Runtime(1, new HeadlessDevice()) { Settings = new InMemorySettingsStore(), ScreenWidth = width, ScreenHeight = height };
        GameScene.Register(rt, new GameSetup());
        rt.LoadScene(GameScene.Name);
        rt.Step(1 / 60f);
        return rt;
    }

    /// <summary>
    /// Single throws when the name is missing or used twice, so a renamed or duplicated object
    /// fails here instead of giving a wrong result later.
    /// </summary>
    private static GameObject Named(Runtime rt, string name) => rt.Objects.Single(o => o.name == name);

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Hud_panels_sit_on_screen_side_by_side_at_every_window_size(int width, int height)
    {
        var rt = Scene(width, height);
        Named(rt, "HudPanel").SetActive(true);
        Named(rt, "TimerPanel").SetActive(true);
        rt.Step(1 / 60f);
        // In pixels: the layout's units times the canvas scale.
        var s = UICanvas.Scale(rt);
        // Converts each tagged panel from layout units to pixels: at a scale of 1.5, a panel at x
        // 20 with width 100 spans 30 to 180. Panels are keyed by name, and a repeated name would
        // throw.
        var panels = rt.Objects.Where(o => o.CompareTag(HudTags.KeepClear)).ToDictionary(o => o.name, o =>
        {
            var u = o.GetComponent<RectTransform>()!.WorldRect;
            return new ScreenRect(u.x * s, u.y * s, u.width * s, u.height * s);
        });
        // Pins the exact set, so a panel that loses its tag cannot silently drop out of the checks
        // below.
        Assert.Equal(["KillMessage", "Leaderboard", "PauseButton", "PeacetimePanel", "TimerPanel"], panels.Keys.Order());
        foreach (var (name, r) in panels)
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width && r.yMax <= height, $"{name} {r} leaves the {width}x{height} screen");
        // Visits every ordered pair, but the ordinal comparison lets each two panels through once
        // and drops a panel paired with itself.
        foreach (var (a, ra) in panels)
            foreach (var (b, rb) in panels)
            {
                // The clock takes the peacetime banner's place once peacetime is over.
                if (string.CompareOrdinal(a, b) >= 0 || (a, b) == ("PeacetimePanel", "TimerPanel")) continue;
                // A gap of 4 pixels along one axis is enough: a panel ending at x 100 clears one
                // starting at 104, but not one at 103 unless they are apart vertically.
                var apart = ra.xMax + 4 <= rb.x || rb.xMax + 4 <= ra.x || ra.yMax + 4 <= rb.y || rb.yMax + 4 <= ra.y;
                Assert.True(apart, $"{a} {ra} and {b} {rb} overlap at {width}x{height}");
            }
    }

    [Fact]
    public void Leaderboard_rows_keep_the_text_first_and_a_dot_in_the_row_colour()
    {
        var rt = Scene(1280, 720);
        Named(rt, "HudPanel").SetActive(true);
        // Lets a third of a second pass so that the game has filled the rows before they are read.
        for (var i = 0; i < 20; i++) rt.Step(1 / 60f);
        var rows = Named(rt, "Leaderboard").transform.Children;
        Assert.Equal(HudBuilder.LeaderboardRows, rows.Count);
        foreach (var row in rows)
        {
            // The game writes whatever UIText is on a row's first child.
            var text = row.Children[0].gameObject.GetComponent<UIText>()!;
            var dot = row.Children[1].gameObject.GetComponent<UIImage>()!;
            Assert.NotEqual("", text.text);
            Assert.Equal(text.color, dot.color);
        }
        // Matching text and dot colours would also hold if every row had one default colour, so at
        // least two must differ.
        Assert.True(rows.Select(r => r.Children[1].gameObject.GetComponent<UIImage>()!.color).Distinct().Count() > 1, "every dot has the same colour");
    }

    [Fact]
    public void The_joystick_disc_shows_only_while_it_is_dragged()
    {
        var rt = Scene(1280, 720);
        var joystick = rt.FindObjectOfType<Piper.Game.World.JoysticController>()!;
        rt.Step(1 / 60f);
        Assert.Equal(0f, joystick.joystickImage!.color.a);
        // Sets the drag vector directly instead of sending a drag event. The release does go
        // through OnPointerUp, after which one frame must hide the disc completely.
        joystick.inputVector = new System.Numerics.Vector3(0.5f, 0, 0.5f);
        rt.Step(1 / 60f);
        Assert.True(joystick.joystickImage.color.a > 0.1f);
        joystick.OnPointerUp(new PointerEventData());
        rt.Step(1 / 60f);
        Assert.Equal(0f, joystick.joystickImage.color.a);
    }
}
