/*
 * Compares the game as the window sets it up with the game as a headless run sets it up. One test
 * plays matches with and without art and requires them to be alike, another checks that the models
 * exist once loading ends and that nothing is drawn empty, and the last compares colliders, city
 * meshes and edge arrows. The last two build their setups from command-line options through
 * GameHost, so they also depend on how those options are turned into a setup.
 */
using System.Globalization;
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;
using Piper.Game.UI;
using Piper.Game.World;
using Piper.Engine.UI;

namespace Piper.Tests.Scene;

/// <summary>A headless run leaves the drawn meshes out; the window has all of them, and both play one game.</summary>
public class HeadlessArtTests
{
    [Theory]
    [InlineData(3, MatchMode.Versus)]
    [InlineData(4, MatchMode.Solo)]
    [InlineData(7, MatchMode.Versus)]
    public void A_match_without_the_art_plays_exactly_as_one_with_it(int seed, MatchMode mode)
    {
        // Seed and mode are the same on both sides and only the art flag differs, so a mismatch
        // means that game logic depends on the art. Each lambda hands the per-frame callback on to
        // the simulator, so the matches can be compared while they run and not just at the end.
        MatchFingerprint.AssertAlike(
            every => MatchSimulator.Play(seed, mode, new GameSetup { art = true }, everyFrame: every),
            every => MatchSimulator.Play(seed, mode, new GameSetup { art = false }, everyFrame: every));
    }

    [Fact]
    public void The_window_has_every_mesh_it_draws_made_while_the_scene_loads()
    {
        var setup = GameHost.SetupFrom(CommandLine.Parse(["--start", "versus"]).Options!);
        var f = new SceneFixture(setup: setup);

        // Made behind the load, not on the first frames that draw them.
        var models = f.rt.FindObjectsOfType<SkinnedMeshRenderer>(includeInactive: true).Select(r => r.sharedMesh!)
            .Concat(f.rt.FindObjectsOfType<Team>(includeInactive: true).Select(t => t.skinMesh!))
            .Concat(f.rt.FindObjectOfType<Piper.Game.Profile.DataContainer>()!.characterPresets.Select(p => p.mesh))
            .Distinct().ToList();
        // The check after this one passes on an empty list, so the list must be shown to hold
        // something first.
        Assert.NotEmpty(models);
        Assert.All(models, m => Assert.True(m.IsBuilt, $"{m.Name} was not made while the scene loaded"));

        // Five seconds at 60 frames each bring the match into play, so the render list is filled
        // from a running game rather than from a freshly loaded scene.
        f.Step(5 * 60);
        Assert.Equal(MatchState.Playing, GameStatManager.InstanceIn(f.rt).matchState);
        var list = new RenderList();
        new SceneWalker().Fill(f.rt, list);
        var items = list.Items.ToArray();
        Assert.Contains(items, i => i.material == Piper.Game.Content.City.CityBuilder.GroundMaterial);
        Assert.Contains(items, i => i.material == Piper.Game.Content.City.CityBuilder.StaticMaterial);
        // A mesh with an owner counts as part of a person. Counting distinct owners gives the
        // number of looks, however many people share one.
        var people = items.Where(i => i.mesh.Owner is not null).ToList();
        // The neutrals and at least one crowd's skin.
        Assert.True(people.Select(i => i.mesh.Owner).Distinct().Count() >= 2, $"{people.Count} people drawn in {people.Select(i => i.mesh.Owner).Distinct().Count()} looks");
        Assert.All(items, i => Assert.True(i.mesh.TriangleCount > 0 && i.mesh.Positions.Length > 0, $"{i.mesh.Name} is drawn empty"));
    }

    [Fact]
    public void A_headless_run_builds_the_city_colliders_but_not_its_meshes()
    {
        var drawn = new SceneFixture(setup: GameHost.SetupFrom(CommandLine.Parse(["--start", "versus"]).Options!));
        var headless = new SceneFixture(setup: GameHost.SetupFrom(CommandLine.Parse(["--headless", "--start", "versus"]).Options!));
        // Counts only renderers placed directly under the object named City, so moving the city's
        // meshes deeper in the hierarchy would bring this to 0.
        static int CityMeshes(SceneFixture f) => f.rt.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Count(r => r.transform.Parent?.gameObject.name == "City");
        static int Colliders(SceneFixture f) => f.rt.FindObjectOfType<Piper.Engine.Physics.PhysicsSystem>()!.world.StaticCount;
        Assert.True(CityMeshes(drawn) > 0);
        Assert.Equal(0, CityMeshes(headless));
        // The match needs the same obstacles whether or not they are drawn, otherwise the two
        // kinds of run would play differently.
        Assert.Equal(Colliders(drawn), Colliders(headless));

        // Every bot has its edge arrow in the window, in its colour once the match deals them;
        // headless there are none to update.
        drawn.Step(5 * 60);
        headless.Step(5 * 60);
        static List<UIImage> Arrows(SceneFixture f) => f.rt.FindObjectsOfType<UIImage>(includeInactive: true)
            .Where(i => i.gameObject.CompareTag(HudTags.EdgeArrow)).ToList();
        var bots = drawn.rt.FindObjectsOfType<Team>(includeInactive: true).Where(t => t.isBot).ToList();
        Assert.NotEmpty(bots);
        // Colours must be unique first; only then does the comparison below prove that each bot's
        // colour is on exactly one arrow.
        Assert.Equal(bots.Count, bots.Select(b => b.teamColor).Distinct().Count());
        Assert.Equal(bots.Count, Arrows(drawn).Count);
        // Both lists are sorted by the colour's text because bots and arrows need not be found in
        // the same order.
        Assert.Equal(bots.Select(b => b.teamColor).OrderBy(c => c.ToString()), Arrows(drawn).Select(a => a.color).OrderBy(c => c.ToString()));
        Assert.Empty(Arrows(headless));
        Assert.Empty(headless.rt.FindObjectsOfType<Indicator>(includeInactive: true));
    }
}
