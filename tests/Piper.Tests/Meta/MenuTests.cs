/*
 * Exercises the start screen of a launched game: the name field, keyboard focus, the start and
 * link buttons, the skin models and the best score label. Input is simulated by writing the
 * fixture's input state and stepping once, through Type for keys and text and Click for the
 * pointer; some tests call a button's Click directly instead. Settings live in an in-memory store,
 * which a test fills before launch or passes to a second fixture to act as the next launch.
 * Outcomes are read from the UI objects, match stats and store.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.UI;
using Piper.Tests.Core;

namespace Piper.Tests.Meta;

public class MenuTests
{
    /// <summary>
    /// Feeds one step of input. All the keys go down together, so Shift and Tab arrive as a chord,
    /// and they are released afterwards so the next call counts as a new press. Both texts are
    /// overwritten on each call, so a call with only keys types nothing.
    /// </summary>
    private static void Type(MatchFixture f, string typed = "", string pasted = "", params Key[] keys)
    {
        f.rt.Input.TypedText = typed;
        f.rt.Input.PastedText = pasted;
        foreach (var k in keys) f.rt.Input.Press(k);
        f.Step();
        foreach (var k in keys) f.rt.Input.Release(k);
    }

    [Fact]
    public void The_field_shows_You_at_first_and_an_emptied_name_is_stored_and_shown_empty_next_launch()
    {
        var store = new InMemorySettingsStore();
        var f = new MatchFixture(store).Launch();
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        Assert.Equal("You", f.menu.nameField!.text);

        f.menu.nameField.text = "";
        f.menu.playButton!.Click();
        // The fallback "unset" tells a stored empty name from one that was not stored at all.
        Assert.Equal("", store.GetString("PlayerName", "unset"));
        Assert.Equal("", f.game.playerTeam!.teamName);

        // A second fixture on the same store stands for the next launch: the stored empty name
        // must not fall back to "You".
        var again = new MatchFixture(store).Launch();
        Assert.Equal("", again.menu.nameField!.text);
    }

    [Fact]
    public void The_name_field_edits_in_any_script_up_to_16_characters_and_Enter_starts_a_versus_match_with_the_name()
    {
        var f = new MatchFixture().Launch();
        var field = f.menu.nameField!;
        Type(f, keys: Key.Tab);
        Assert.True(field.IsFocused);
        // The caret goes to the end first, so three backspaces remove the whole of "You".
        Type(f, keys: Key.End);
        for (var i = 0; i < 3; i++) Type(f, keys: Key.Backspace);
        Type(f, "Аня");
        Type(f, keys: Key.Home);
        Type(f, "Я ");
        Assert.Equal("Я Аня", field.text);
        // Home and two typed characters left the caret at 2; Right moves it to 3, so Delete takes
        // the "н".
        Type(f, keys: Key.Right);
        Type(f, keys: Key.Delete);
        Assert.Equal("Я Ая", field.text);
        // The newline is dropped. Four characters are present, so twelve fit: "пять😀 шесть " with
        // its trailing space, inserted before the last "я". The emoji counts as one character
        // though it takes two chars.
        Type(f, pasted: "\nпять😀 шесть семь восемь");
        Assert.Equal("Я Апять😀 шесть я", field.text); // 16 characters: the rest of the paste is dropped
        Type(f, "z");
        Assert.Equal("Я Апять😀 шесть я", field.text);
        // The caret is after the 15th character; seven steps left put it after the 8th, the emoji.
        for (var i = 0; i < 7; i++) Type(f, keys: Key.Left);
        Type(f, keys: Key.Backspace); // the emoji's two halves go together
        Assert.Equal("Я Апять шесть я", field.text);

        var typed = field.text;
        Type(f, keys: Key.Enter);
        Assert.Equal(MatchMode.Versus, f.stats.matchMode);
        Assert.True(f.ui.loadingPanel!.ActiveSelf);
        Assert.Equal(typed, f.store.GetString("PlayerName", ""));
        Assert.Equal(typed, f.game.playerTeam!.teamName);
    }

    [Fact]
    public void Tab_walks_the_start_screen_in_order_and_Enter_presses_the_focused_button()
    {
        var f = new MatchFixture().Launch();
        var order = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            Type(f, keys: Key.Tab);
            order.Add(UIFocus.Of(f.rt).focused!.name);
        }
        Assert.Equal("NameField PlayButton SoloPlayButton SkinsButton WheelButton LinkButton1 LinkButton2 SettingsButton", string.Join(" ", order));
        // The ninth Tab wraps from the last control to the first, and Shift+Tab wraps back.
        Type(f, keys: Key.Tab);
        Assert.Equal("NameField", UIFocus.Of(f.rt).focused!.name);
        Type(f, keys: [Key.Shift, Key.Tab]);
        Assert.Equal("SettingsButton", UIFocus.Of(f.rt).focused!.name);

        // Five steps back from SettingsButton, the eighth in the order, reach the third,
        // SoloPlayButton.
        for (var i = 0; i < 5; i++) Type(f, keys: [Key.Shift, Key.Tab]);
        Assert.Equal("SoloPlayButton", UIFocus.Of(f.rt).focused!.name);
        Type(f, keys: Key.Enter);
        // A solo match is playing right after the key press, and shows the timer without
        // leaderboard or peacetime display.
        Assert.Equal((MatchMode.Solo, MatchState.Playing), (f.stats.matchMode, f.stats.matchState));
        Assert.False(f.ui.leaderboard!.ActiveSelf);
        Assert.False(f.ui.peacetimeAnimator!.gameObject.ActiveSelf);
        Assert.True(f.ui.timerAnimator!.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_start_buttons_set_the_mode_before_the_menu_starts_the_match_and_choose_the_time_up_panel()
    {
        var f = new MatchFixture().Launch();
        var seen = new List<string>();
        // Added after every scene listener: sees what the click left behind.
        f.menu.playButton!.onClick.AddListener(() => seen.Add($"{f.stats.matchMode} loading={f.ui.loadingPanel!.ActiveSelf}"));
        f.menu.playButton.Click();
        Assert.Equal(new[] { "Versus loading=True" }, seen);
        // Stands in for the end of loading: the HUD is shown and the start event raised by hand,
        // so that running out of time can choose the panel for the mode.
        f.ui.hudPanel!.SetActive(true);
        f.events.MatchStarted.Invoke();
        f.game.TimeRanOut.Invoke();
        Assert.True(f.ui.timeUpPanel!.ActiveSelf);
        Assert.False(f.ui.soloResultPanel!.ActiveSelf);
    }

    [Fact]
    public void A_versus_match_ending_by_time_offers_its_count_to_the_best_score_only()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("BestScore", 40);
        var f = new MatchFixture(store).Launch();
        f.StartMatch();
        var manager = f.rt.FindObjectOfType<Piper.Game.Crowd.NPCManager>()!;
        // 37 members stay below the stored best of 40, so the best must survive.
        for (var i = 0; i < 37; i++) manager.GiveMemberTo(f.game.playerTeam!.gameObject);
        Assert.Equal(37, f.game.playerTeam!.GetMemberCount());
        f.game.TimeRanOut.Invoke();
        Assert.Equal(40, store.GetInt("BestScore", -1));
        // The fallback of -1 shows that the solo key was not written at all.
        Assert.Equal(-1, store.GetInt("SoloBestScore", -1));
        Assert.True(f.ui.timeUpPanel!.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_field_focuses_it_and_a_click_elsewhere_takes_the_focus_away()
    {
        var f = new MatchFixture().Launch();
        var field = f.menu.nameField!.GetComponent<RectTransform>()!.WorldRect;
        Click(f, field.Center);
        Assert.True(f.menu.nameField.IsFocused);
        Click(f, new Vector2(5, 5));
        Assert.False(f.menu.nameField.IsFocused);
    }

    /// <summary>
    /// Press and release fall in separate steps at the same point, so the UI sees a button going
    /// down and then up.
    /// </summary>
    private static void Click(MatchFixture f, Vector2 at)
    {
        f.rt.Input.PointerPosition = at;
        f.rt.Input.PointerPressed = f.rt.Input.PointerHeld = true;
        f.Step();
        f.rt.Input.PointerHeld = false;
        f.rt.Input.PointerReleased = true;
        f.Step();
    }

    [Fact]
    public void Link_buttons_open_their_addresses_through_the_device()
    {
        var f = new MatchFixture().Launch();
        f.ui.linkButton1!.Click();
        f.ui.linkButton2!.Click();
        Assert.Equal(new[] { f.ui.linkUrl1, f.ui.linkUrl2 }, f.device.openedLinks);
        Assert.All(f.device.openedLinks, u => Assert.StartsWith("https://", u));
    }

    [Fact]
    public void With_skin_2_worn_the_models_before_it_stop_dancing_its_own_dances_unturned_and_those_after_it_are_untouched()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("SkinIndex", 2);
        var f = new MatchFixture(store).Launch();
        var models = f.ui.skinModels!.transform.Children;
        Assert.True(models.Count >= 4);
        Animator Mesh(int i) => models[i].Find("Mesh")!.gameObject.GetComponent<Animator>()!;
        // Every model is set dancing first, so a cleared flag below can only come from
        // ShowMenuPanel.
        for (var i = 0; i < models.Count; i++) Mesh(i).SetBool("Show", true);
        // The worn model's mesh is turned and the next model hidden, to show that the first is
        // reset and the second left as it was.
        models[2].Find("Mesh")!.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        models[3].gameObject.SetActive(false);

        f.ui.ShowMenuPanel();
        Assert.False(Mesh(0).GetBool("Show"));
        Assert.False(Mesh(1).GetBool("Show"));
        Assert.True(models[2].gameObject.ActiveSelf);
        Assert.True(Mesh(2).GetBool("Show"));
        Assert.Equal(Quaternion.Identity, models[2].Find("Mesh")!.Rotation);
        Assert.True(Mesh(3).GetBool("Show"));
        Assert.False(models[3].gameObject.ActiveSelf);
        Assert.Equal(f.profile.skinPreviewTextures[2], f.ui.skinPreviewImage!.texture);
        // The flag changes at once, but the animator needs a step to enter the state.
        f.Step();
        Assert.True(Mesh(2).IsInState("Dance"));
        Assert.False(Mesh(0).IsInState("Dance"));

        f.StartMatch();
        f.ui.HideSkinModels();
        Assert.All(models, m => Assert.False(m.gameObject.ActiveSelf));
    }

    [Fact]
    public void The_best_score_label_fades_out_from_full_then_reads_the_solo_best_blends_its_colour_fades_in_and_rests()
    {
        var store = new InMemorySettingsStore();
        store.SetInt("BestScore", 12);
        store.SetInt("SoloBestScore", 30);
        var f = new MatchFixture(store).Launch();
        var text = f.ui.bestScoreText!;
        var background = text.transform.Parent!.gameObject.GetComponent<UIImage>()!;
        Assert.Equal("Best: 12", text.text);
        Assert.Equal(f.ui.bestScoreColor, background.color);
        // Launching has already run a little of the fade, so alpha is just under 1.
        Assert.True(text.color.a < 1 && text.color.a > 0.98f, $"alpha {text.color.a}: the fade starts at once");

        // The text must change between 2.4 s and 2.6 s, once the old one has faded out.
        StepSeconds(f, 2.4f);
        Assert.Equal("Best: 12", text.text);
        StepSeconds(f, 0.2f);
        Assert.Equal("Solo best: 30", text.text);
        // Shortly after the change the background is between the two colours, equal to neither.
        var mid = background.color;
        Assert.NotEqual(f.ui.bestScoreColor, mid);
        Assert.NotEqual(f.ui.soloBestScoreColor, mid);
        StepSeconds(f, 3f);
        Assert.Equal(f.ui.soloBestScoreColor, background.color);
        Assert.Equal(1f, text.color.a);

        // A match started during the rest ends the cycle at the end of that rest.
        f.StartMatch(MatchMode.Solo);
        StepSeconds(f, 5f);
        Assert.Equal("Solo best: 30", text.text);
        Assert.Equal(1f, text.color.a);
    }

    /// <summary>
    /// Counts 60 steps to a second, so 0.2 s is 12 steps; rounding keeps a product just below a
    /// whole number from losing one.
    /// </summary>
    private static void StepSeconds(MatchFixture f, float seconds) => f.Step((int)MathF.Round(seconds * 60));
}
