/*
 * These tests pin down the contract of SkinnedMesh.Deferred, which takes a factory and runs it on
 * the first read. Each test wraps PersonArt.Create in a factory that counts its runs, waits or
 * throws, then reads the deferred model and checks the outcome. They cover each kind of first
 * read, simultaneous first reads from several threads, and a factory that fails before it
 * succeeds.
 */
using Piper.Engine.Assets;
using Piper.Game.Content.Art;

namespace Piper.Tests.Art;

/// <summary>A model made on first read is the model made at once: same poses, same owner, made once.</summary>
public class DeferredModelTests
{
    /// <summary>
    /// Each name selects one way to trigger the make; "Build" is handled by the default arm of the
    /// switch below.
    /// </summary>
    public static TheoryData<string> FirstReads => new() { "Pose", "Rest", "AllPoses", "Clips", "Build" };

    [Theory]
    [MemberData(nameof(FirstReads))]
    public void Whatever_reads_it_first_gets_the_whole_model_owned_by_the_deferred_one(string read)
    {
        var makes = 0;
        var look = SkinnedMesh.Deferred("p", () =>
        {
            makes++;
            return PersonArt.Create("p", NeutralArt.Look);
        });
        // Creating the deferred model must not run the factory; only a read may.
        Assert.False(look.IsBuilt);
        Assert.Equal(0, makes);

        Action<SkinnedMesh> first = read switch
        {
            "Pose" => l => l.Pose("Run", 0.4f),
            "Rest" => l => _ = l.Rest,
            "AllPoses" => l => _ = l.AllPoses,
            "Clips" => l => _ = l.Clips,
            _ => l => l.Build(),
        };
        first(look);
        Assert.True(look.IsBuilt);

        // A second model made directly from the same look serves as the reference for clips,
        // triangle counts and positions.
        var eager = PersonArt.Create("p", NeutralArt.Look);
        Assert.Equal(eager.Clips.Keys.Order(), look.Clips.Keys.Order());
        Assert.Equal(eager.AllPoses.Select(p => (p.Name, p.TriangleCount)), look.AllPoses.Select(p => (p.Name, p.TriangleCount)));
        Assert.Equal(eager.Pose("Run", 0.4f).Positions, look.Pose("Run", 0.4f).Positions);
        // Pictures of its poses are keyed on the model the renderers hold: the deferred one.
        for (var i = 0; i < look.AllPoses.Count; i++)
        {
            Assert.Same(look, look.AllPoses[i].Owner);
            Assert.Equal(i, look.AllPoses[i].PoseIndex);
        }
        // An unknown clip name falls back to the very Rest instance, not to an equal copy.
        Assert.Same(look.Rest, look.Pose("Nothing", 0));
        _ = look.Pose("Idle", 0.7f);
        // Counted last, so that all the reads above are shown to share the one make.
        Assert.Equal(1, makes);
    }

    [Fact]
    public void Readers_on_many_threads_at_once_see_one_model_made_once()
    {
        var makes = 0;
        var look = SkinnedMesh.Deferred("p", () =>
        {
            Interlocked.Increment(ref makes);
            // Holds the first make open long enough for the other threads to arrive while it is
            // still running.
            Thread.Sleep(20);
            return PersonArt.Create("p", NeutralArt.Look);
        });
        // Releases the eight threads together, so that their first reads overlap.
        using var go = new Barrier(8);
        var seen = new Mesh[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            go.SignalAndWait();
            seen[i] = look.Pose("Run", 0.1f);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(1, makes);
        // The same instance in each slot shows that no thread got a mesh from a second make.
        Assert.All(seen, m => Assert.Same(seen[0], m));
    }

    [Fact]
    public void A_make_that_fails_is_tried_again_on_the_next_read()
    {
        // The factory captures this variable, so clearing it later changes what the next attempt
        // does.
        var fail = true;
        var look = SkinnedMesh.Deferred("p", () => fail ? throw new InvalidOperationException("not yet") : PersonArt.Create("p", NeutralArt.Look));
        Assert.Throws<InvalidOperationException>(() => look.Rest);
        // The exception must reach the reader and leave the model unbuilt, or the retry below
        // would have nothing to run.
        Assert.False(look.IsBuilt);
        fail = false;
        Assert.True(look.Rest.TriangleCount > 0);
    }
}
