/*
 * Checks the order in which a Runtime drives its objects and components: creation, start, frames,
 * deferred work and destruction. The small components below record their calls or run a callback,
 * and the tests advance time by hand with Step, then compare the record. The shared log lives in
 * the Runtime's own state, so tests do not see each other's entries. Some effects must show at
 * once, inside SetActive or Destroy, while others wait for the next Step; the assertions are
 * placed between calls to tell these apart.
 */
using System.Collections;
using Piper.Engine.Core;

namespace Piper.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Writes one "name.step" entry per lifecycle call, so a single list shows the order across
    /// objects as well as within one.
    /// </summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// GameState hands back the same list for the same Runtime, which is why a test can read
        /// here what the components wrote.
        /// </summary>
        public static List<string> Log(Runtime rt) => rt.GameState<List<string>>();
        private void Add(string step) => Log(Runtime).Add($"{gameObject.name}.{step}");
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnable() => Add("enable");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnFrame() => Add("frame");
        protected internal override void OnDisable() => Add("disable");
        protected internal override void OnDestroy() => Add("destroy");
    }

    [Fact]
    public void Every_creation_step_of_a_loading_scene_runs_before_any_first_active_step()
    {
        var rt = new Runtime();
        rt.RegisterScene("s", r =>
        {
            new GameObject(r, "a").AddComponent<Recorder>();
            new GameObject(r, "b").AddComponent<Recorder>();
        });
        rt.LoadScene("s");
        rt.Step(0.016f);
        var log = Recorder.Log(rt);
        // Creating and enabling go together, object by object, while the scene is built. Starts
        // wait until both objects exist, so a start step can look up an object made after its own.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.frame", "b.frame" }, log);
    }

    [Fact]
    public void An_inactive_objects_creation_waits_for_its_first_activation()
    {
        var rt = new Runtime();
        var parent = new GameObject(rt, "p");
        parent.SetActive(false);
        // The child itself is active; its parent's state is what holds back its creation.
        var child = new GameObject(rt, "c", parent);
        child.AddComponent<Recorder>();
        rt.Step(0.016f);
        Assert.Empty(Recorder.Log(rt));
        parent.SetActive(true);
        // Creation and enabling run inside SetActive, before the next Step. The start and the
        // first frame then follow in that Step.
        Assert.Equal(new[] { "c.create", "c.enable" }, Recorder.Log(rt));
        rt.Step(0.016f);
        Assert.Equal(new[] { "c.create", "c.enable", "c.start", "c.frame" }, Recorder.Log(rt));
        // Switching off the parent reaches the child at once, with no Step in between.
        parent.SetActive(false);
        Assert.Equal("c.disable", Recorder.Log(rt)[^1]);
    }

    [Fact]
    public void A_destroyed_object_is_absent_at_once_and_dropped_from_searches()
    {
        var rt = new Runtime();
        var o = new GameObject(rt, "x");
        var rec = o.AddComponent<Recorder>();
        var child = new GameObject(rt, "kid", o);
        rt.RegisterScene("none", _ => { });
        var seen = new List<bool>();
        var killer = new GameObject(rt, "killer").AddComponent<Probe>();
        // The checks run inside the callback, in the middle of a frame, so they show what other
        // components would see straight after Destroy. The component and the child must be gone
        // together with the object.
        killer.onFrame = () =>
        {
            o.Destroy();
            seen.Add(o.IsPresent());
            seen.Add(rec.IsPresent());
            seen.Add(child.IsPresent());
            seen.Add(rt.FindObjectOfType<Recorder>() is not null);
            seen.Add(o.transform.Parent is null && rt.Objects.Contains(o));
        };
        rt.Step(0.016f);
        Assert.Equal(new[] { false, false, false, false, false }, seen);
        Assert.Contains("x.destroy", Recorder.Log(rt));
        Assert.DoesNotContain(o, rt.Objects);
        GameObject? nothing = null;
        // IsPresent can be called on a null reference and answers false, so callers need no null
        // check first.
        Assert.False(nothing.IsPresent());
    }

    [Fact]
    public void Destroyed_objects_leave_the_list_of_objects_in_whatever_order_they_were_made()
    {
        var rt = new Runtime();
        var early = new GameObject(rt, "early"); // made before the parent it is later put under
        new GameObject(rt, "keep");
        var parent = new GameObject(rt, "parent");
        var later = new GameObject(rt, "later");
        // The child now stands before its parent in the list of objects. Removal must not assume
        // that children come later.
        early.transform.SetParent(parent.transform);
        later.AddComponent<Recorder>().Destroy(); // a component alone: its object stays
        parent.Destroy();
        // No Step has run since Destroy, so the list is already up to date when that call returns.
        Assert.Equal(new[] { "keep", "later" }, rt.Objects.Select(o => o.name));
        Assert.Equal(2, rt.ObjectCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Deaths_scattered_through_the_list_of_objects_leave_the_living_in_order(int seed)
    {
        // The fixed seed repeats the same tree and the same deaths, so a failure can be
        // reproduced.
        var rng = new Random(seed);
        var rt = new Runtime();
        var all = new List<GameObject>();
        // About one object in four gets a parent among those made before it. The first has none to
        // choose from, hence i > 0.
        for (var i = 0; i < 60; i++)
            all.Add(new GameObject(rt, "o" + i, i > 0 && rng.Next(4) == 0 ? all[rng.Next(i)] : null));
        var killer = new GameObject(rt, "killer").AddComponent<Probe>();
        // Probe clears its callback when it runs, so the callback is set anew in each round.
        for (var round = 0; round < 6; round++)
        {
            // Several in one frame, children before and after their parents, some twice.
            killer.onFrame = () =>
            {
                // The five picks may hit one object twice, or one that died in an earlier round or
                // with its parent, so Destroy must bear being repeated.
                for (var k = 0; k < 5; k++) all[rng.Next(all.Count)].Destroy();
            };
            rt.Step(0.016f);
            // The expected list is the living in the order they were made, then the killer, which
            // was made last. It is not in the list of targets, hence the + 1 below.
            Assert.Equal(all.Where(o => o.IsPresent()).Append(killer.gameObject), rt.Objects);
            Assert.Equal(all.Count(o => o.IsPresent()) + 1, rt.ObjectCount);
        }
    }

    /// <summary>
    /// Logs its name before it runs the callback, so the turn in which it destroys others is still
    /// recorded. The log has to be assigned before the first frame.
    /// </summary>
    private sealed class Logger : Component
    {
        public List<string> log = null!;
        public Action? onFrame;

        protected internal override void OnFrame()
        {
            log.Add(gameObject.name);
            onFrame?.Invoke();
        }
    }

    [Fact]
    public void A_component_destroyed_during_a_pass_runs_no_more_and_the_rest_keep_their_order()
    {
        var rt = new Runtime();
        var log = new List<string>();
        Logger Make(string name) { var l = new GameObject(rt, name).AddComponent<Logger>(); l.log = log; return l; }
        var (a, b, c, d) = (Make("a"), Make("b"), Make("c"), Make("d"));
        // In the first pass a has already logged and c has not, so that pass reads a, b, d. The
        // two later passes read b, d, e, with the new object at the end. Clearing the callback
        // keeps the destruction to one pass.
        b.onFrame = () => { a.Destroy(); c.Destroy(); b.onFrame = null; }; // one that has had its turn, one that has not
        rt.Step(0.016f);
        Make("e");
        rt.Step(0.016f);
        rt.Step(0.016f);
        Assert.Equal(new[] { "a", "b", "d", "b", "d", "e", "b", "d", "e" }, log);
    }

    /// <summary>
    /// Runs its callback once. The field is cleared before the call, so a callback may set a new
    /// one for the next frame without losing it.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? onFrame;
        protected internal override void OnFrame()
        {
            var a = onFrame;
            onFrame = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// Two sequences with the same half-second wait, one on game time and one on real time, so that
    /// a difference in the counters comes from the clock.
    /// </summary>
    private sealed class Waiter : Component
    {
        public int gameDone, realDone;
        public IEnumerator Game() { yield return Wait.Seconds(0.5f); gameDone++; }
        public IEnumerator Real() { yield return Wait.RealSeconds(0.5f); realDone++; }
    }

    [Fact]
    public void At_time_scale_zero_a_real_time_wait_runs_on_and_a_game_time_wait_stops()
    {
        var rt = new Runtime();
        var w = new GameObject(rt, "w").AddComponent<Waiter>();
        w.StartSequence(w.Game());
        w.StartSequence(w.Real());
        // Step is given real seconds, and the scale turns them into game time. Sixty steps make
        // one real second, enough for the real wait, but no game time at all.
        rt.Time.timeScale = 0;
        for (var i = 0; i < 60; i++) rt.Step(1 / 60f);
        Assert.Equal((0, 1), (w.gameDone, w.realDone));
        rt.Time.timeScale = 1;
        // Forty steps are about 0.67 game seconds, past the 0.5 wait, so the halted sequence was
        // held and not dropped.
        for (var i = 0; i < 40; i++) rt.Step(1 / 60f);
        Assert.Equal(1, w.gameDone);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed()
    {
        var rt = new Runtime();
        var a = new GameObject(rt, "a").AddComponent<Waiter>();
        var b = new GameObject(rt, "b").AddComponent<Waiter>();
        a.StartSequence(a.Real());
        var stopped = b.StartSequence(b.Real());
        a.gameObject.SetActive(false);
        b.gameObject.Destroy();
        for (var i = 0; i < 60; i++) rt.Step(1 / 60f);
        // Another second passes with the object active again. The counter stays at 0, so
        // deactivation ends a sequence for good and does not merely pause it.
        a.gameObject.SetActive(true);
        for (var i = 0; i < 60; i++) rt.Step(1 / 60f);
        Assert.Equal(0, a.realDone);
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public void A_stopped_sequence_never_resumes()
    {
        var rt = new Runtime();
        var w = new GameObject(rt, "w").AddComponent<Waiter>();
        var s = w.StartSequence(w.Real());
        // Stopped before the first Step; the second that follows is twice the length of the wait,
        // so a live sequence would have finished.
        s.Stop();
        for (var i = 0; i < 60; i++) rt.Step(1 / 60f);
        Assert.Equal(0, w.realDone);
    }

    /// <summary>
    /// Both timers have the same delay and period and so fall due together, which leaves
    /// registration order to decide who goes first.
    /// </summary>
    private sealed class Ticker : Component
    {
        public readonly List<(string name, double at)> calls = new();
        protected internal override void OnStart()
        {
            Repeat(() => calls.Add(("a", Time.Time)), 0, 0.1f);
            Repeat(() => calls.Add(("b", Time.Time)), 0, 0.1f);
        }
    }

    /// <summary>
    /// Writes to the same list as Recorder, so its entries and those of the end-of-frame stage can
    /// be compared in order.
    /// </summary>
    private sealed class Late : Component
    {
        protected internal override void OnLateFrame() => Recorder.Log(Runtime).Add("late");
    }

    [Fact]
    public void An_end_of_frame_stage_runs_once_a_frame_after_the_late_steps_however_often_added()
    {
        var rt = new Runtime();
        new GameObject(rt, "l").AddComponent<Late>();
        // Both registrations name the same static method. Delegates to one static method compare
        // equal, so the Runtime can recognise the second and keep a single entry.
        static void Stage(Runtime r) => Recorder.Log(r).Add("end");
        rt.AddEndOfFrameStage(Stage);
        rt.AddEndOfFrameStage(Stage);
        rt.Step(0.016f);
        rt.Step(0.016f);
        Assert.Equal(new[] { "late", "end", "late", "end" }, Recorder.Log(rt));
    }

    [Fact]
    public void Repeating_timers_call_at_once_then_every_period_in_registration_order()
    {
        var rt = new Runtime();
        var t = new GameObject(rt, "t").AddComponent<Ticker>();
        // A delay of 0 means the first call comes within the first Step, one from each timer.
        rt.Step(0.02f);
        Assert.Equal(new[] { "a", "b" }, t.calls.Select(c => c.name));
        for (var i = 0; i < 50; i++) rt.Step(0.02f); // one game second more
        // Fifty steps of 0.02 make one second and ten more periods of 0.1. Each timer has then run
        // 1 + 10 times, 22 calls in all, and the last pair is still a, then b.
        Assert.Equal(22, t.calls.Count);
        Assert.Equal("a", t.calls[^2].name);
    }

    private sealed class Counter : Component
    {
        public int fixedSteps, frames;
        protected internal override void OnFixedStep() => fixedSteps++;
        protected internal override void OnFrame() => frames++;
    }

    [Fact]
    public void Physics_steps_come_every_fiftieth_of_a_game_second_whatever_the_frame_rate()
    {
        var rt = new Runtime();
        var c = new GameObject(rt, "c").AddComponent<Counter>();
        for (var i = 0; i < 30; i++) rt.Step(1 / 30f);
        // One game second holds 50 steps of 0.02. Adding 1/30 thirty times may fall just short of
        // 1 in floating point, so 49 is accepted too.
        Assert.InRange(c.fixedSteps, 49, 50);
        Assert.Equal(30, c.frames);
    }

    [Fact]
    public void A_reload_keeps_survivors_and_rebuilds_the_rest()
    {
        var rt = new Runtime();
        var builds = 0;
        GameObject? survivor = null;
        rt.RegisterScene("s", r =>
        {
            builds++;
            new GameObject(r, "scenery");
            // The scene's builder runs on each load, so without this test the second load would
            // make a second keeper beside the one that survived.
            if (survivor is null)
            {
                survivor = new GameObject(r, "keeper");
                r.KeepThroughLoads(survivor);
            }
        });
        rt.LoadScene("s");
        // The first scenery is held by reference, because the reload makes another object under
        // the same name and a search by name could not tell them apart.
        var firstScenery = rt.Objects.Single(o => o.name == "scenery");
        rt.LoadScene("s");
        Assert.Equal(2, builds);
        Assert.True(survivor.IsPresent());
        Assert.False(firstScenery.IsPresent());
        Assert.Single(rt.Objects, o => o.name == "scenery");
        Assert.Single(rt.Objects, o => o.name == "keeper");
    }

    [Fact]
    public void Two_games_side_by_side_keep_their_own_state()
    {
        var a = new Runtime(seed: 1);
        var b = new Runtime(seed: 1);
        a.GameState<List<string>>().Add("a");
        Assert.Empty(b.GameState<List<string>>());
        // Equal seeds give equal first draws, and a draw from one game does not move the other's
        // generator on.
        Assert.Equal(a.Random.Range(0, 1000), b.Random.Range(0, 1000));
    }

    /// <summary>
    /// The range (0, 1) can give 0 alone, and (-2, 2) gives -2 to 1. For (3, 3) no value lies below
    /// the maximum, so the check accepts the minimum when both bounds are equal.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(-2, 2)]
    public void Integer_draws_are_half_open(int min, int max)
    {
        var r = new GameRandom(7);
        for (var i = 0; i < 200; i++)
        {
            var v = r.Range(min, max);
            Assert.True(v >= min && (v < max || min == max), $"{v} outside [{min}, {max})");
        }
    }
}
