/*
 * Checks how the match managers are found or created, how events and start buttons set the match
 * state and mode, and how TeamOptions fills its working values. The singleton and options tests
 * use bare Runtimes: Instance takes no runtime and relies on the current one, while InstanceIn is
 * told which to search. The others launch a MatchFixture, whose managers are ready only after
 * Launch.
 */
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Meta;

namespace Piper.Tests.Core;

public class MatchStateTests
{
    [Fact]
    public void Instance_in_a_scene_without_the_manager_creates_one_named_object_and_returns_it_every_time()
    {
        var rt = new Runtime();
        var first = GameStatManager.Instance;
        var second = GameStatManager.Instance;
        Assert.Same(first, second);
        Assert.Equal("(singleton) GameStatManager", first.gameObject.name);
        // Matching by prefix also catches a second object whose name merely begins the same way.
        Assert.Single(rt.Objects, o => o.name.StartsWith("(singleton) GameStatManager", StringComparison.Ordinal));
    }

    [Fact]
    public void Instance_finds_the_scenes_own_manager_and_replaces_a_destroyed_one()
    {
        var rt = new Runtime();
        var placed = new GameObject(rt, "Options").AddComponent<TeamOptions>();
        Assert.Same(placed, TeamOptions.Instance);

        // The variable still holds a reference after this, so Instance must notice that the object
        // is destroyed and not just test for null.
        placed.gameObject.Destroy();
        var replacement = TeamOptions.Instance;
        Assert.NotSame(placed, replacement);
        Assert.Equal("(singleton) TeamOptions", replacement.gameObject.name);
    }

    [Fact]
    public void Each_scene_load_and_each_running_game_has_its_own_managers()
    {
        var a = new Runtime();
        var b = new Runtime();
        // Counts the loads so that the object's name tells which load made it: Events1, then
        // Events2.
        var loads = 0;
        a.RegisterScene("s", r => new GameObject(r, $"Events{++loads}").AddComponent<GameEventManager>());
        a.LoadScene("s");
        var firstLoad = GameEventManager.InstanceIn(a);
        a.LoadScene("s");
        Assert.Equal("Events2", GameEventManager.InstanceIn(a).gameObject.name);
        Assert.True(firstLoad.IsAbsent());
        // No scene was loaded in b, so it gets a created manager even though a already has one of
        // its own.
        Assert.Equal("(singleton) GameEventManager", GameEventManager.InstanceIn(b).gameObject.name);
    }

    /// <summary>
    /// Events are given by name because these rows are static and no fixture exists yet; Fire turns
    /// each name into the event of the launched game.
    /// </summary>
    public static TheoryData<string, MatchState> EndEvents => new()
    {
        { "MatchStarted", MatchState.Playing },
        { "PlayerLost", MatchState.Lost },
        { "PlayerWon", MatchState.Won },
        { "TimeRanOut", MatchState.TimeUp },
    };

    [Theory]
    [MemberData(nameof(EndEvents))]
    public void Each_match_event_sets_its_state(string fired, MatchState expected)
    {
        var f = new MatchFixture().Launch();
        Fire(f, fired);
        Assert.Equal(expected, f.stats.matchState);
    }

    /// <summary>
    /// The state goes Won, Won, TimeUp, Lost: the last event fired decides, whatever came before
    /// it.
    /// </summary>
    [Fact]
    public void End_events_write_unconditionally_a_repeated_win_stays_won_and_a_late_loss_overrides_time_up()
    {
        var f = new MatchFixture().Launch();
        f.StartMatch();
        Fire(f, "PlayerWon");
        Fire(f, "PlayerWon");
        Assert.Equal(MatchState.Won, f.stats.matchState);
        Fire(f, "TimeRanOut");
        Fire(f, "PlayerLost");
        Assert.Equal(MatchState.Lost, f.stats.matchState);
    }

    private static void Fire(MatchFixture f, string name)
    {
        // A name without an arm of its own ends up at TimeRanOut, so a new event needs its own arm
        // as well as a row in EndEvents.
        var e = name switch
        {
            "MatchStarted" => f.events.MatchStarted,
            "PlayerLost" => f.game.PlayerLost,
            "PlayerWon" => f.game.PlayerWon,
            _ => f.game.TimeRanOut,
        };
        e.Invoke();
    }

    /// <summary>Stands in for the menu's own click handlers, added when it is first active.</summary>
    private sealed class ModeWitness : Component
    {
        public readonly List<MatchMode> seen = new();

        /// <summary>
        /// The listeners are added when the component starts, and each click notes the mode as it
        /// stands at that moment. A mode set only after these handlers would be recorded as None.
        /// </summary>
        protected internal override void OnStart()
        {
            var menu = Menu.Instance;
            foreach (var button in new[] { menu.playButton!, menu.soloPlayButton! })
                button.onClick.AddListener(() => seen.Add(GameStatManager.Instance.matchMode));
        }
    }

    [Theory]
    [InlineData(false, MatchMode.Versus)]
    [InlineData(true, MatchMode.Solo)]
    public void A_start_button_sets_the_mode_before_the_menus_own_handler_runs(bool solo, MatchMode expected)
    {
        ModeWitness witness = null!;
        // The witness is created in configure, so it exists before the first step and has started
        // by the time Launch returns.
        var f = new MatchFixture { configure = m => witness = new GameObject(m.rt, "Witness").AddComponent<ModeWitness>() }.Launch();
        Assert.Equal(MatchMode.None, f.stats.matchMode);
        (solo ? f.menu.soloPlayButton! : f.menu.playButton!).Click();
        // Comparing the whole list also proves that one click was heard once.
        Assert.Equal(new[] { expected }, witness.seen);
        // Solo starts at once; versus first fills the loading bar.
        Assert.Equal(solo ? MatchState.Playing : MatchState.InMenu, f.stats.matchState);
    }

    [Fact]
    public void The_tuning_options_start_from_the_defaults_and_copy_the_scene_values_into_the_working_ones()
    {
        var rt = new Runtime();
        var defaults = new GameObject(rt, "Defaults").AddComponent<TeamOptions>();
        Assert.Equal((2f, 5, 2f, 360f, 4f), (defaults.ringStep, defaults.firstRingCapacity, defaults.firstRingRadius, defaults.formationArc, defaults.captureDistance));
        Assert.Equal((360f, 2f, 5), (defaults.activeArc, defaults.activeFirstRingRadius, defaults.activeFirstRingCapacity));

        // The fields are set after AddComponent has returned, so the working values match them
        // only if they are taken after this callback has gone that far, not while the component is
        // being added.
        rt.RegisterScene("tuned", r =>
        {
            var o = new GameObject(r, "Options").AddComponent<TeamOptions>();
            o.formationArc = 180;
            o.firstRingRadius = 3;
            o.firstRingCapacity = 6;
        });
        rt.LoadScene("tuned");
        // This must be the loaded scene's component and not the Defaults object made earlier in
        // the same runtime.
        var tuned = TeamOptions.Instance;
        Assert.Equal((180f, 3f, 6), (tuned.activeArc, tuned.activeFirstRingRadius, tuned.activeFirstRingCapacity));
    }
}
