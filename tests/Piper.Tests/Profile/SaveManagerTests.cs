/*
 * Covers how save keys map to the settings store, which value types are accepted, and which
 * manager stays in charge across scene loads. Reads and writes are static calls that act through
 * the current manager, so a test must create one first, either alone with Bare or as part of a
 * full MatchFixture. The key and type tests compare the static calls with the raw store, while the
 * lifetime tests reload the scene and look at whose prefix is in force.
 */
using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Game.Profile;
using Piper.Tests.Core;

namespace Piper.Tests.Profile;

public class SaveManagerTests
{
    /// <summary>
    /// Sets up a lone manager over an empty in-memory store. The prefix and the switch are assigned
    /// right after the component is added, before a test touches a key. Callers may drop the
    /// returned tuple, since the static calls find the manager themselves.
    /// </summary>
    private static (Runtime rt, InMemorySettingsStore store, SaveManager save) Bare(string? prefix = null, bool disabled = false)
    {
        var store = new InMemorySettingsStore();
        var rt = new Runtime(device: new HeadlessDevice()) { Settings = store };
        var save = new GameObject(rt, "SaveManager").AddComponent<SaveManager>();
        save.keyPrefix = prefix;
        save.saveDisabled = disabled;
        return (rt, store, save);
    }

    public static TheoryData<string> CatalogueKeys => new()
    {
        SaveManager.Keys.CountGames, SaveManager.Keys.CountWinGames, SaveManager.Keys.FreeSpin, SaveManager.Keys.BestScore,
        SaveManager.Keys.SoloBestScore, SaveManager.Keys.PrivacyPolicyOnStart, SaveManager.Keys.SkinIndex,
        SaveManager.Keys.PlayerName, SaveManager.Keys.SaveDay, SaveManager.Keys.FirstDay, SaveManager.Keys.AcceptRoulete,
        SaveManager.Keys.IsView, SaveManager.Keys.Item(12),
    };

    [Theory]
    [MemberData(nameof(CatalogueKeys))]
    public void Every_key_is_stored_and_looked_up_behind_the_prefix(string key)
    {
        var (_, store, _) = Bare("p1_");
        // Plants values under another prefix and under the bare key, so a lookup that drops or
        // mixes up the prefix returns 9 or 8 instead of the default -1. The last check shows that
        // the write left both alone.
        store.SetInt("p2_" + key, 9);
        store.SetInt(key, 8);
        Assert.False(SaveManager.Contains(key));
        Assert.Equal(-1, SaveManager.ReadInt(key, -1));

        SaveManager.Write(key, 3);
        Assert.Equal(3, store.GetInt("p1_" + key, 0));
        Assert.Equal(3, SaveManager.ReadInt(key, -1));
        Assert.True(SaveManager.Contains(key));
        Assert.Equal((9, 8), (store.GetInt("p2_" + key, 0), store.GetInt(key, 0)));
    }

    [Fact]
    public void Without_a_prefix_the_keys_are_the_bare_names()
    {
        var (_, store, _) = Bare();
        SaveManager.Write("PlayerName", "Ann");
        Assert.Equal("Ann", store.GetString("PlayerName", ""));
        Assert.Equal("", SaveManager.GetKeyPrefix());
    }

    [Fact]
    public void A_skin_key_has_no_leading_zeros()
    {
        Bare();
        SaveManager.Write(SaveManager.Keys.Item(5), 1);
        Assert.True(SaveManager.Contains("Item5"));
        Assert.False(SaveManager.Contains("Item05"));
        Assert.Equal("Item0", SaveManager.Keys.Item(0));
    }

    [Fact]
    public void Ints_floats_and_texts_keep_their_store_type_and_anything_else_is_refused_aloud()
    {
        var (rt, store, _) = Bare();
        SaveManager.Write("i", 4);
        SaveManager.Write("f", 0.5f);
        SaveManager.Write("s", "x");
        // Taken after the three accepted writes, so an unchanged count later proves that the
        // refused ones never reached the store.
        var writes = store.WriteCount;
        SaveManager.Write("b", true);
        SaveManager.Write<string?>("n", null);
        // The value is an int but the type argument is object, and it is refused although the int
        // 4 above was accepted: the static type decides, not the value inside.
        SaveManager.Write<object>("o", 4);

        Assert.Equal((4, 0.5f, "x"), (store.GetInt("i", 0), store.GetFloat("f", 0), store.GetString("s", "")));
        Assert.Equal(writes, store.WriteCount);
        var errors = ((HeadlessDevice)rt.Device).errorLines;
        Assert.Equal(3, errors.Count);
        Assert.Contains("\"b\"", errors[0]);
    }

    [Fact]
    public void With_saving_disabled_nothing_is_written_and_reads_still_work()
    {
        var (_, store, _) = Bare(disabled: true);
        // Goes straight to the store, past the disabled switch, so there is a value to read back
        // while writes are dropped.
        store.SetInt("BestScore", 12);
        var writes = store.WriteCount;
        SaveManager.Write("BestScore", 30);
        SaveManager.Write("PlayerName", "Ann");
        Assert.Equal(writes, store.WriteCount);
        Assert.Equal(12, SaveManager.ReadInt("BestScore", 0));
    }

    [Fact]
    public void With_saving_disabled_a_new_best_score_is_gone_after_the_next_scene_load()
    {
        var f = new MatchFixture { configure = m => m.save.saveDisabled = true }.Launch();
        f.game.SubmitBestScore(25);
        // The running scene still shows the new score although the store never received it. After
        // the reload the score comes from the store again, which has none, hence 0.
        Assert.Equal(25, f.game.GetBestScore());
        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step();
        Assert.Equal(0, f.game.GetBestScore());
    }

    [Fact]
    public void A_reload_destroys_the_newcomer_and_the_first_manager_keeps_its_prefix_and_switch()
    {
        var loads = 0;
        // The callback runs once per scene load, so the second manager gets the prefix load2_ and
        // has saving switched off. If it took over, both the keys and the writes below would
        // change.
        var f = new MatchFixture { configure = m => { loads++; m.save.keyPrefix = $"load{loads}_"; m.save.saveDisabled = loads > 1; } }.Launch();
        var first = f.save;
        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step();

        // f.save now refers to the second load's manager, which is gone, while first was captured
        // before the reload and must still be alive.
        Assert.True(f.save.IsAbsent());
        Assert.True(first.IsPresent());
        Assert.True(SaveManager.InstanceCreated);
        Assert.Same(first, SaveManager.Instance);
        Assert.Single(f.rt.FindObjectsOfType<SaveManager>(includeInactive: true));
        // Each load counts one game. A total of 2 under the first prefix shows that the second
        // load also saved through the first manager, with saving still on.
        Assert.Equal(2, f.store.GetInt("load1_CountGames", 0));
        Assert.False(f.store.HasKey("load2_CountGames"));
    }

    [Fact]
    public void When_the_keeper_itself_is_destroyed_the_next_scenes_copy_takes_over()
    {
        var loads = 0;
        var f = new MatchFixture { configure = m => m.save.keyPrefix = $"load{++loads}_" }.Launch();
        // With the survivor gone, the place is free, so the next load's manager is kept instead of
        // destroyed and its own prefix applies.
        f.save.gameObject.Destroy();
        f.rt.LoadScene(MatchFixture.SceneName);
        f.Step();
        Assert.True(f.save.IsPresent());
        Assert.Equal("load2_", SaveManager.GetKeyPrefix());
    }

    [Fact]
    public void A_fresh_install_reads_every_default()
    {
        // Two skins with no unlock keys stored leave something to win, which is why the wheel
        // button is expected to be visible at the end.
        var f = new MatchFixture(new InMemorySettingsStore()) { configure = m => m.profile.skinPreviewTextures = ["a", "b"] }.Launch();
        Assert.Equal(("You", 0, 0, 1, 0), (f.profile.GetPlayerName(), f.profile.GetSkinIndex(), f.profile.GetSaveDay(), f.profile.firstDay, f.profile.GetAcceptRoulete()));
        Assert.Equal((0, 0, 0), (f.game.GetWinsCount(), f.game.GetBestScore(), f.game.GetSoloBestScore()));
        // Launching already counts as a game, so the counter reads 1 even on an empty store.
        Assert.Equal(1, f.game.GetGamesCount());
        Assert.False(SaveManager.Contains("Item0"));
        Assert.Equal(0, SaveManager.ReadInt("PrivacyPolicyOnStart", 0));
        Assert.False(f.ui.wheelPanel!.ActiveSelf);
        Assert.True(f.ui.wheelButton!.ActiveSelf);
    }
}
