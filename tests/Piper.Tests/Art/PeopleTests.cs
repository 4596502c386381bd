/*
 * Checks the people the game draws: the skins from SkinCatalog and the neutral look from
 * NeutralArt. Most tests loop over Everyone and read poses through each preset's mesh, either Rest
 * or the Idle, Run and Dance clips, using MeshChecks for validity and comparison. Limits on
 * height, width, stride and colour stand in for looking at the figures, so a change to the art may
 * need these numbers revisited. The last test covers input that PersonArt and CharacterPreset must
 * reject.
 */
using System.Numerics;
using Piper.Engine.Assets;
using Piper.Game.Content.Art;
using Piper.Game.Core;
using Piper.Game.Profile;

namespace Piper.Tests.Art;

public class PeopleTests
{
    /// <summary>
    /// Created once and shared by the tests in this class, which only read from it.
    /// </summary>
    private static readonly List<CharacterPreset> Skins = SkinCatalog.Create();
    private static readonly CharacterPreset Neutral = NeutralArt.Create();

    private static IEnumerable<CharacterPreset> Everyone() => Skins.Append(Neutral);

    [Fact]
    public void There_are_at_least_twelve_named_skins_each_with_its_own_white_material()
    {
        Assert.True(Skins.Count >= 12, $"only {Skins.Count} skins");
        // Comparing the distinct count with the full count fails on a single duplicate.
        Assert.Equal(Skins.Count, Skins.Select(s => s.Name).Distinct().Count());
        Assert.Equal(Skins.Count, Skins.Select(s => s.material.Id).Distinct().Count());
        foreach (var s in Everyone())
        {
            Assert.False(string.IsNullOrWhiteSpace(s.material.Name));
            Assert.Equal(Color4.White, s.material.color);
        }
    }

    [Fact]
    public void Every_skin_looks_different_from_every_other()
    {
        var all = Everyone().ToList();
        // Starting j after i visits each pair once and never compares a person with itself.
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                Mesh a = all[i].mesh.Rest, b = all[j].mesh.Rest;
                // Two people may share a body or a colouring, but not both.
                Assert.False(MeshChecks.SameGeometry(a, b) && MeshChecks.SameColours(a, b), $"{all[i].Name} and {all[j].Name} look the same");
            }
    }

    [Fact]
    public void Every_person_has_idle_run_and_dance_with_the_right_pose_counts()
    {
        foreach (var s in Everyone())
        {
            var clips = s.mesh.Clips;
            Assert.InRange(clips["Idle"].Length, 1, 2);
            Assert.Equal(6, clips["Run"].Length);
            Assert.Equal(4, clips["Dance"].Length);
            // Rest must be the first idle pose itself, not an equal copy.
            Assert.Same(clips["Idle"][0], s.mesh.Rest);
        }
    }

    [Fact]
    public void Every_pose_is_valid_in_budget_standing_on_the_ground_and_has_a_coarse_stand_in()
    {
        foreach (var s in Everyone())
            foreach (var (clip, poses) in s.mesh.Clips)
                foreach (var pose in poses)
                {
                    MeshChecks.AssertValid(pose);
                    MeshChecks.AssertOnGround(pose);
                    Assert.InRange(pose.TriangleCount, 80, 140);
                    var coarse = pose.Coarse;
                    Assert.NotNull(coarse);
                    MeshChecks.AssertValid(coarse);
                    MeshChecks.AssertOnGround(coarse);
                    Assert.InRange(coarse.TriangleCount, 12, 40);
                    if (clip != "Dance")
                    {
                        // Arms up in a dance may reach higher; otherwise about 1.8 tall, and the stand-in matches.
                        Assert.InRange(pose.BoundsMax.Y, 1.6f, 2.1f);
                        Assert.InRange(coarse.BoundsMax.Y, 1.5f, 2.1f);
                    }
                    // Dancing arms may spread wider, so that clip gets a larger limit on its
                    // width.
                    Assert.InRange(MeshChecks.Size(pose).X, 0.4f, clip == "Dance" ? 2.0f : 1.4f);
                }
    }

    [Fact]
    public void People_face_plus_z_with_eyes_on_the_front_of_the_head()
    {
        foreach (var s in Everyone())
        {
            var m = s.mesh.Rest;
            // Eyes are found by their traits: black vertices above 1.2 whose normal lies within
            // about 8 degrees of +z. Black shoes fall below the height limit.
            var eyes = Enumerable.Range(0, m.Positions.Length)
                .Where(v => m.Colors[v] == Palette.Black && m.Normals[v].Z > 0.99f && m.Positions[v].Y > 1.2f)
                .ToList();
            Assert.True(eyes.Count >= 8, $"{s.Name} has no eyes facing +z");
            Assert.All(eyes, v => Assert.True(m.Positions[v].Z > 0, $"{s.Name}'s eyes are behind the head"));
        }
    }

    [Fact]
    public void Run_poses_all_differ_and_the_feet_really_swing()
    {
        foreach (var s in Everyone())
        {
            var run = s.mesh.Clips["Run"];
            // All 15 pairs of the six run poses are compared, not just neighbours.
            for (var i = 0; i < run.Length; i++)
                for (var j = i + 1; j < run.Length; j++)
                    Assert.False(MeshChecks.SameGeometry(run[i], run[j]), $"{s.Name} run poses {i} and {j} are the same");
            // The stride shows in how far apart front to back the parts below the knee are.
            static float Stride(Mesh m)
            {
                // Max and Min throw on an empty list, so each measured pose needs at least one
                // vertex below 0.45.
                var z = Enumerable.Range(0, m.Positions.Length).Where(v => m.Positions[v].Y < 0.45f).Select(v => m.Positions[v].Z).ToList();
                return z.Max() - z.Min();
            }
            var stride = run.Select(Stride).ToList();
            // The widest run pose must open at least half a unit further than standing still does.
            Assert.True(stride.Max() > Stride(s.mesh.Rest) + 0.5f, $"{s.Name} barely strides: {string.Join(", ", stride)}");
            // A stride that stayed wide would pass the check above, so the width must also vary
            // over the cycle.
            Assert.True(stride.Max() - stride.Min() > 0.3f, $"{s.Name} keeps one stride length: {string.Join(", ", stride)}");
            foreach (var clip in new[] { "Idle", "Dance" })
            {
                var poses = s.mesh.Clips[clip];
                // Later poses are compared with pose 0 only. An Idle clip with a single pose skips
                // the loop.
                for (var i = 1; i < poses.Length; i++)
                    Assert.False(MeshChecks.SameGeometry(poses[0], poses[i]), $"{s.Name} {clip} pose {i} repeats pose 0");
            }
        }
    }

    [Fact]
    public void Dancing_raises_the_hands_above_the_head()
    {
        // Only the first skin is tested, and its own resting height, hat included, is the
        // baseline.
        var s = Skins[0];
        var rest = s.mesh.Rest.BoundsMax.Y;
        Assert.All(s.mesh.Clips["Dance"], p => Assert.True(p.BoundsMax.Y > rest + 0.1f, $"{p.Name} top {p.BoundsMax.Y} vs rest {rest}"));
    }

    [Fact]
    public void The_neutral_look_is_muted_apart_from_its_skin()
    {
        var look = NeutralArt.Look;
        var m = Neutral.mesh.Rest;
        foreach (var c in m.Colors.Distinct())
        {
            // Skin tone and black are exempt; the limit applies to the remaining colours.
            if (c == look.skin || c == Palette.Black) continue;
            // The gap between the strongest and the weakest channel: (0.5, 0.45, 0.4) gives 0.1
            // and passes, while (0.9, 0.3, 0.2) gives 0.7 and fails.
            var saturation = MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b));
            Assert.True(saturation < 0.15f, $"neutral colour {c} is too bright");
        }
        // And every team skin has at least one clearly coloured part to tell it from the neutrals.
        foreach (var s in Skins)
            Assert.Contains(s.mesh.Rest.Colors, c => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) > 0.3f);
    }

    [Fact]
    public void Looks_with_unknown_options_are_refused()
    {
        // C# lets any integer be cast to an enum, so Create has to check the value itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => PersonArt.Create("x", new PersonLook { hat = (Headwear)42 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => PersonArt.Create("x", new PersonLook { build = (BodyBuild)(-1) }));
        // A name made only of spaces counts as missing.
        Assert.Throws<ArgumentException>(() => PersonArt.Create(" ", new PersonLook()));
        // The null! only quiets the compiler; the constructor must still refuse the missing mesh
        // at run time.
        Assert.Throws<ArgumentNullException>(() => new CharacterPreset("x", null!, new Material("m", Color4.White)));
    }
}
