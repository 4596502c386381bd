/*
 * Checks the rules for showing distant people as flat pictures instead of models. ImpostorLayout
 * picks one of a fixed number of turns relative to the camera's yaw and gives each key pose a row
 * of pictures. SkinnedMesh supplies the poses, and a pose's Owner and PoseIndex tell which model
 * and which row it belongs to. DrawBatcher then chooses between model and picture from the size on
 * screen, the owner and the impostorReady callback. The last two tests follow that choice through
 * Build.
 */
using System.Numerics;
using Piper.Desktop.Rendering;
using Piper.Engine.Assets;
using Piper.Game.Content.Art;

namespace Piper.Tests.Desktop;

public class ImpostorTests
{
    private const float Step = MathF.Tau / ImpostorLayout.Directions;

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.49f, 0f, 0)]       // just short of half a step: still facing the camera's way
    [InlineData(0.51f, 0f, 1)]       // just past it: the next picture
    [InlineData(-0.51f, 0f, 7)]      // turned the other way wraps round
    [InlineData(4f, 0f, 4)]          // facing the camera
    [InlineData(8.2f, 0f, 0)]        // a whole turn and a little is the same picture
    [InlineData(1.3f, 1.3f, 0)]      // measured from the camera's own yaw
    [InlineData(-3f, 2f, 3)]         // five steps short of the camera's yaw is three past it
    public void A_person_is_shown_in_the_picture_nearest_their_turn_from_the_camera(float steps, float cameraSteps, int direction)
    {
        Assert.Equal(direction, ImpostorLayout.Direction(steps * Step, cameraSteps * Step));
        var yaw = ImpostorLayout.YawOf(direction, cameraSteps * Step);
        // The remainder brings the difference into half a turn either way, so whole turns do not
        // count. For -0.51 steps shown as picture 7, the 7.51 steps between them become -0.49,
        // within the half step that the nearest picture allows.
        var off = MathF.IEEERemainder(yaw - steps * Step, MathF.Tau);
        Assert.True(MathF.Abs(off) <= Step / 2 + 1e-4f, $"shown {off} radians off");
    }

    [Fact]
    public void A_world_matrix_gives_back_the_yaw_it_was_turned_by_whatever_its_scale()
    {
        foreach (var yaw in new[] { 0f, 0.7f, 2.9f, -2.2f })
        {
            // Vectors multiply from the left here, so the scale applies first, then the turn, then
            // the move. Yaws 2.9 and -2.2 lie beyond a quarter turn, where a sine alone could not
            // tell them from smaller angles.
            var world = Matrix4x4.CreateScale(1.4f) * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) * Matrix4x4.CreateTranslation(5, 0, -3);
            Assert.Equal(yaw, ImpostorLayout.Yaw(world), 4);
        }
    }

    [Fact]
    public void Every_picture_holds_its_whole_pose_and_stays_inside_its_cell()
    {
        var look = SkinCatalog.Create()[0].mesh;
        // The match camera: turned a little, looking down at about fifty degrees.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Only the ground part of forward counts, so looking down does not change the yaw: this
        // comes back as the 0.3 used above.
        var cameraYaw = MathF.Atan2(forward.X, forward.Z);
        var layout = new ImpostorLayout(look.AllPoses, right, up, cameraYaw, 112);

        Assert.Equal(look.AllPoses.Count, layout.rows);
        Assert.Equal(layout.halfWidth / layout.halfHeight, (float)layout.cellWidth / layout.cellHeight, 1);
        var middle = new Vector3(0, layout.middle, 0);
        for (var row = 0; row < layout.rows; row++)
        {
            for (var d = 0; d < ImpostorLayout.Directions; d++)
            {
                var e = layout.Extent(row, d);
                // An extent holds left, right, bottom and top as X, Y, Z and W, measured from the
                // middle. Together with the vertex check below, this proves that the vertices stay
                // inside the cell too.
                Assert.True(e.X >= -layout.halfWidth && e.Y <= layout.halfWidth && e.Z >= -layout.halfHeight && e.W <= layout.halfHeight, $"picture {row},{d} leaves its cell");
                var turn = Matrix4x4.CreateRotationY(ImpostorLayout.YawOf(d, cameraYaw));
                foreach (var p in look.AllPoses[row].Positions)
                {
                    // Where the vertex lands in the picture, seen along the camera's forward from the middle.
                    var q = Vector3.Transform(p, turn) - middle;
                    var r = Vector3.Dot(q, right);
                    var u = Vector3.Dot(q, up);
                    Assert.True(r >= e.X - 1e-4f && r <= e.Y + 1e-4f && u >= e.Z - 1e-4f && u <= e.W + 1e-4f,
                        $"pose {row} turned {d} pokes out of its picture at ({r}, {u})");
                }
            }
        }
    }

    [Fact]
    public void Every_key_pose_knows_its_model_and_its_place_once()
    {
        var look = PersonArt.Create("p", NeutralArt.Look);
        // A pose may sit in more than one clip slot, so duplicates are dropped before counting.
        var clipPoses = look.Clips.Values.SelectMany(c => c).Distinct().ToList();
        Assert.Equal(clipPoses.Count, look.AllPoses.Count);
        Assert.Equal(PersonArt.IdlePoses + PersonArt.RunPoses + PersonArt.DancePoses, look.AllPoses.Count);
        for (var i = 0; i < look.AllPoses.Count; i++)
        {
            Assert.Same(look, look.AllPoses[i].Owner);
            Assert.Equal(i, look.AllPoses[i].PoseIndex);
        }
        Assert.Null(look.Rest.Coarse!.Owner); // a stand-in is not a pose of its own
        // A pose lent to another model belongs to neither: its picture would show the wrong person.
        var lent = look.Pose("Run", 0.5f);
        // This model claims two poses with different results: the coarse mesh had no owner and
        // gets this one, while the Run pose already had one and loses it.
        var other = new SkinnedMesh("other", look.Rest.Coarse).WithClip("Run", lent);
        Assert.Null(lent.Owner);
        Assert.Equal(-1, lent.PoseIndex);
        Assert.Contains(lent, other.AllPoses);
        // Built only for its effect on the pose: a third claim must not make it owned again, so a
        // shared pose has to differ from one not yet claimed.
        new SkinnedMesh("third", lent);
        Assert.Null(lent.Owner);
        Assert.Same(other, look.Rest.Coarse.Owner);
        Assert.Same(look, look.Rest.Owner);
    }

    [Fact]
    public void A_pose_without_a_single_model_is_never_drawn_as_a_picture()
    {
        var look = PersonArt.Create("p", NeutralArt.Look);
        var lent = look.Pose("Idle", 0f);
        _ = new SkinnedMesh("other", lent);
        var camera = new RenderCamera(Vector3.Zero, Quaternion.Identity, 50f, 0.3f, 400f);
        // Pictures are reported ready for everyone, and at 200 units the person is far below 65
        // pixels, so only the missing owner can keep the model in use.
        var batcher = new DrawBatcher { impostorPixels = 65f, impostorReady = (_, _) => true };
        var list = new RenderList();
        list.Add(lent, new Material("m", Color4.White), Matrix4x4.CreateTranslation(0, 0, 200));
        batcher.Build(list.Items, new Frustum(camera.View * camera.Projection(16f / 9f)), camera.position, 720f);
        Assert.Empty(batcher.Impostors);
        Assert.Equal(1, batcher.Stats.coarse);
    }

    [Fact]
    public void Only_people_small_on_screen_whose_pictures_are_ready_are_drawn_as_pictures()
    {
        var look = PersonArt.Create("p", NeutralArt.Look);
        var waiting = PersonArt.Create("q", NeutralArt.Look);
        var material = new Material("m", Color4.White);
        var camera = new RenderCamera(Vector3.Zero, Quaternion.Identity, 50f, 0.3f, 400f);
        var pixelsPerUnit = 720f / (2f * MathF.Tan(25f * MathF.PI / 180f));
        var pose = look.Pose("Run", 0.2f);
        var (_, radius) = Bounds.LocalSphere(pose);
        // 65 pixels across at this distance.
        var edge = radius * 2f * pixelsPerUnit / 65f;
        var asked = new List<string>();
        var batcher = new DrawBatcher
        {
            impostorPixels = 65f,
            impostorReady = (owner, _) => { asked.Add(owner.Name); return owner == look; },
        };
        var list = new RenderList();
        // Leaving aside the small offset of the sphere's centre, the three are about 67, 63 and 43
        // pixels across, against the limit of 65.
        list.Add(pose, material, Matrix4x4.CreateTranslation(0, 0, edge * 0.97f));            // a little too big
        list.Add(pose, material, Matrix4x4.CreateTranslation(0, 0, edge * 1.03f));            // small enough
        list.Add(waiting.Pose("Run", 0.2f), material, Matrix4x4.CreateTranslation(0, 0, edge * 1.5f)); // no pictures yet
        var viewProjection = camera.View * camera.Projection(16f / 9f);
        batcher.Build(list.Items, new Frustum(viewProjection), camera.position, pixelsPerUnit);

        var picture = Assert.Single(batcher.Impostors);
        Assert.Same(pose, picture.pose);
        // The first two items share a pose, so the distance is what shows that the farther one
        // became the picture.
        Assert.Equal(edge * 1.03f, picture.world.Translation.Z, 3);
        Assert.Equal(["p", "q"], asked); // the one near enough to keep its model is never asked about
        // The near person and the one still waiting for pictures stay as models; the one drawn as
        // a picture must not be in a batch as well.
        Assert.Equal(2, batcher.Batches.Sum(b => b.count));
        Assert.Equal(1, batcher.Stats.impostors);
    }
}
