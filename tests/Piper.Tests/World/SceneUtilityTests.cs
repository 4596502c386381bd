/*
 * Checks small scene helpers against a simulated clock and a headless device: delayed actions, a
 * panel that hides itself, keeping the screen awake, and screenshots. A test creates its Runtime
 * first, since RunAfter is not handed one, then queues work or adds a component and lets Frames
 * move time on. Results are read from captured variables, animator flags or what the device
 * recorded.
 */
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.Services;
using Piper.Game.World;

namespace Piper.Tests.World;

public class SceneUtilityTests
{
    /// <summary>
    /// Closes the input frame after each step, so a key press counts for one step and does not
    /// repeat in the following ones.
    /// </summary>
    private static void Frames(Runtime rt, int count)
    {
        for (var i = 0; i < count; i++)
        {
            rt.Step(1 / 60f);
            rt.Input.EndFrame();
        }
    }

    [Fact]
    public void Delayed_actions_run_once_each_in_order_of_their_due_time()
    {
        var rt = new Runtime();
        var log = new List<(string what, double at)>();
        // The longer delay is queued first, so the expected order can only come from the due times
        // and not from the order of the calls.
        Instruments.RunAfter(() => log.Add(("two", rt.Time.RealTime)), 2);
        Instruments.RunAfter(() => log.Add(("one", rt.Time.RealTime)), 1);
        Frames(rt, 180);
        Assert.Equal(new[] { "one", "two" }, log.Select(e => e.what));
        // An action runs in the first frame at or after its due time, so it may be up to one frame
        // late; the extra 1e-6 absorbs rounding.
        Assert.InRange(log[0].at, 1, 1 + 1 / 60.0 + 1e-6);
        Assert.InRange(log[1].at, 2, 2 + 1 / 60.0 + 1e-6);
        Assert.Equal("(singleton) Instruments", Instruments.Instance.gameObject.name);
    }

    [Fact]
    public void A_delayed_action_keeps_real_time_while_the_game_clock_stands_still()
    {
        var rt = new Runtime();
        rt.Time.timeScale = 0;
        var ran = 0;
        Instruments.RunAfter(() => ran++, 0.5f);
        // 29 frames are about 0.483 s, just short of the delay; two more reach about 0.517 s.
        Frames(rt, 29);
        Assert.Equal(0, ran);
        Frames(rt, 2);
        Assert.Equal(1, ran);
        Assert.Equal(0, rt.Time.Time);
    }

    [Fact]
    public void A_delayed_action_refused_by_an_inactive_host_is_reported()
    {
        var device = new HeadlessDevice();
        var rt = new Runtime(device: device);
        var host = new GameObject(rt, "Tools");
        // With this component already in the scene, RunAfter uses it as host, and being inactive
        // it cannot run the delay.
        host.AddComponent<Instruments>();
        host.SetActive(false);
        var ran = false;
        Instruments.RunAfter(() => ran = true, 0.1f);
        Frames(rt, 20);
        Assert.False(ran);
        Assert.Contains(device.errorLines, l => l.Contains("delayed action was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Hide_after_delay_clears_the_panels_show_flag_half_a_second_later()
    {
        var rt = new Runtime();
        var panel = new GameObject(rt, "InfoPanel");
        var animator = panel.AddComponent<Animator>();
        var hider = panel.AddComponent<HideInformationComponent>();
        animator.SetBool("Show", true);
        hider.HideAfterDelay();
        Frames(rt, 29);
        Assert.True(animator.GetBool("Show"));
        Frames(rt, 2);
        Assert.False(animator.GetBool("Show"));
    }

    [Fact]
    public void The_screen_is_kept_awake_once_the_component_is_active()
    {
        var device = new HeadlessDevice();
        var rt = new Runtime(device: device);
        new GameObject(rt, "Awake").AddComponent<DontSleepMode>();
        Frames(rt, 1);
        Assert.Equal(-1, device.SleepTimeout);
    }

    /// <summary>
    /// The expected numbers are the low 32 bits of the ticks XORed with the high 32 bits, read as
    /// signed. Row one: 5 ^ 1 = 4. Row two: 0x80000000 ^ 1 = 0x80000001, which is -2147483647.
    /// </summary>
    [Theory]
    [InlineData(0x0000_0001_0000_0005L, "screenshot4.png")]
    [InlineData(0x0000_0001_8000_0000L, "screenshot-2147483647.png")]
    [InlineData(0x0000_0000_0000_0000L, "screenshot0.png")]
    public void Screenshot_names_fold_the_local_tick_count_into_a_signed_32_bit_number(long ticks, string expected)
    {
        Assert.Equal(expected, ScreenShot.FileNameFor(new DateTime(ticks, DateTimeKind.Local)));
        Assert.Equal(expected, ScreenShot.FileNameFor(new DateTime(ticks, DateTimeKind.Utc)));
    }

    [Fact]
    public void Space_saves_one_capture_at_twice_the_screen_size_named_from_the_local_time()
    {
        var now = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Local);
        // The lambda reads the variable and not a copy, so moving now forward later also moves the
        // device's clock.
        var device = new HeadlessDevice(clock: () => now);
        var rt = new Runtime(device: device);
        new GameObject(rt, "Shot").AddComponent<ScreenShot>();
        Frames(rt, 1);
        rt.Input.Press(Key.Space);
        // Three frames follow a single press, yet the list below allows only one capture for it.
        Frames(rt, 3);
        // One tick is enough to change the folded number, and so the file name.
        now = now.AddTicks(1);
        rt.Input.Press(Key.Space);
        Frames(rt, 1);
        Assert.Equal(new[] { (ScreenShot.FileNameFor(now.AddTicks(-1)), 2), (ScreenShot.FileNameFor(now), 2) }, device.captures);
        Assert.NotEqual(device.captures[0].file, device.captures[1].file);
    }
}
