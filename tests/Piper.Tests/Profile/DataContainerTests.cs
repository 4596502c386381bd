/*
 * Exercises the profile component inside a launched match: dealing skins to bots, reading a stored
 * skin index, hiding the wheel button and saving the player's settings. The skin tests go through
 * WithTeams, which fills the store and the preset list during launch and returns the captured
 * teams. DealBotSkins is then called by hand, and its result is read from the teams, their
 * renderers and the presets left over.
 */
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Profile;
using Piper.Tests.Core;

namespace Piper.Tests.Profile;

public class DataContainerTests
{
    private sealed class Bots
    {
        public readonly List<Team> bots = new();
        public Team player = null!;
        public List<CharacterPreset> presets = null!;
    }

    /// <summary>
    /// Returns the launched match with its teams and the full preset list. The teams are filled in
    /// by the configure callback, so they are usable only after Launch. The callback runs on each
    /// scene load, so a reload would append a second set of bots.
    /// </summary>
    private static (MatchFixture f, Bots b) WithTeams(int bots, int presets, int skinIndex, int seed = 7)
    {
        var store = new InMemorySettingsStore();
        store.SetInt("SkinIndex", skinIndex);
        var b = new Bots { presets = ProfileFixtures.Presets(presets) };
        var f = new MatchFixture(store, botCount: bots)
        {
            configure = m =>
            {
                m.rt.Random.Reseed(seed);
                b.player = (Team)m.game.playerTeam!;
                b.bots.AddRange(m.rt.FindObjectsOfType<Team>().Where(t => t.isBot));
                // A copy, because dealing shrinks characterPresets, while b.presets must stay
                // whole to trace a mesh back to its catalogue index.
                m.profile.characterPresets = new List<CharacterPreset>(b.presets);
                m.profile.skinPreviewTextures = b.presets.Select(p => p.Name).ToList();
            },
        }.Launch();
        return (f, b);
    }

    [Fact]
    public void Three_bots_get_three_distinct_skins_and_never_the_players()
    {
        // The deal depends on random draws, so a single seed could pass by luck.
        for (var seed = 0; seed < 20; seed++)
        {
            var (f, b) = WithTeams(bots: 3, presets: 6, skinIndex: 2, seed);
            f.profile.DealBotSkins();

            // Turns each bot's mesh into its catalogue index. A mesh from outside the catalogue
            // gives -1, which must be ruled out first because it would also count as a distinct
            // value.
            var dealt = b.bots.Select(t => b.presets.FindIndex(p => p.mesh == t.skinMesh)).ToList();
            Assert.DoesNotContain(-1, dealt);
            Assert.DoesNotContain(2, dealt);
            Assert.Equal(3, dealt.Distinct().Count());
            foreach (var bot in b.bots)
            {
                // The team's fields are not what gets drawn, so the child's renderer must hold the
                // same two objects.
                var renderer = bot.transform.Find("Mesh")!.gameObject.GetComponent<SkinnedMeshRenderer>()!;
                Assert.Same(bot.skinMesh, renderer.sharedMesh);
                Assert.Same(bot.skinMaterial, renderer.material);
            }
            Assert.Same(b.presets[2].mesh, b.player.skinMesh); // the one worn at the start
            // Six presets less the player's own and the three dealt leave two.
            Assert.Equal(2, f.profile.characterPresets.Count);
        }
    }

    [Fact]
    public void Bots_beyond_the_available_skins_keep_the_look_the_scene_gave_them()
    {
        var (f, b) = WithTeams(bots: 3, presets: 3, skinIndex: 0);
        f.profile.DealBotSkins();
        // Three presets less the player's leave two for three bots, so one bot keeps a mesh from
        // outside the catalogue and the pool ends empty.
        Assert.Equal(2, b.bots.Count(t => b.presets.Any(p => p.mesh == t.skinMesh)));
        Assert.Empty(f.profile.characterPresets);
    }

    [Fact]
    public void A_stored_skin_index_past_the_catalogue_wears_skin_0_and_leaves_the_store_alone()
    {
        // With four presets the valid indexes are 0 to 3, so 9 reads back as 0. Skin 0 then counts
        // as worn by the player, and the bot must not get it.
        var (f, b) = WithTeams(bots: 1, presets: 4, skinIndex: 9);
        Assert.Equal(0, f.profile.GetSkinIndex());
        Assert.Equal(9, f.store.GetInt("SkinIndex", 0));
        Assert.Contains(f.device.logLines, l => l.Contains("skin index 9", StringComparison.Ordinal));
        f.profile.DealBotSkins();
        Assert.NotSame(b.presets[0].mesh, b.bots[0].skinMesh);
    }

    /// <summary>
    /// The button stays only while some index below the skin count is locked: {0, 2} of 3 lacks 1.
    /// An unlocked 3 lies past the catalogue and changes nothing, and with no skins at all there is
    /// nothing left to unlock.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2 }, false)]
    [InlineData(3, new[] { 0, 2 }, true)]
    [InlineData(3, new[] { 0, 1, 2, 3 }, false)]
    [InlineData(0, new int[0], false)]
    public void The_wheel_button_hides_once_every_skin_is_unlocked(int skins, int[] unlocked, bool stays)
    {
        var store = new InMemorySettingsStore();
        foreach (var i in unlocked) store.SetInt("Item" + i, 1);
        var f = new MatchFixture(store) { configure = m => m.profile.skinPreviewTextures = Enumerable.Range(0, skins).Select(i => $"skin{i}").ToList() }.Launch();
        Assert.Equal(stays, f.ui.wheelButton!.ActiveSelf);
    }

    [Fact]
    public void The_player_team_takes_the_stored_name_and_an_empty_name_survives_a_relaunch()
    {
        var (f, b) = WithTeams(bots: 0, presets: 1, skinIndex: 0);
        Assert.Equal("You", b.player.teamName);

        f.profile.SetPlayerName("");
        Assert.Equal("", b.player.teamName);
        // The default "unset" tells a written name from a missing key. The second fixture shares
        // this store, so its name can come only from what was saved.
        Assert.Equal("", f.store.GetString("PlayerName", "unset"));

        var again = new MatchFixture(f.store).Launch();
        Assert.Equal("", again.profile.GetPlayerName());
    }

    [Fact]
    public void The_setters_write_at_once()
    {
        var f = new MatchFixture().Launch();
        f.profile.SetSkinIndex(3);
        f.profile.SetSaveDay(17);
        f.profile.SetAcceptRoulete(0);
        // None of the setters was given -1, so a value not yet written would show up as that
        // default, even for the stored 0.
        Assert.Equal((3, 17, 0), (f.store.GetInt("SkinIndex", -1), f.store.GetInt("SaveDay", -1), f.store.GetInt("AcceptRoulete", -1)));
        Assert.Equal((3, 17), (f.profile.GetSkinIndex(), f.profile.GetSaveDay()));
    }

    [Fact]
    public void The_bot_name_pool_starts_with_29_distinct_names()
    {
        var names = new MatchFixture().Launch().profile.botNames;
        Assert.Equal(29, names.Distinct().Count());
        Assert.Equal(("Jeepe", "Gihisa78"), (names[0], names[^1]));
    }
}
