using Piper.Desktop.Rendering;
using Raylib_cs;

namespace Piper.Tests.Desktop;

public class CounterLabelTests
{
    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Counters_of_crowds_that_meet_are_moved_apart_and_the_nearest_keeps_its_place()
    {
        // Five counters on almost the same spot, one far away.
        Rectangle[] boxes =
        {
            new(400, 300, 60, 30), new(410, 305, 40, 30), new(395, 290, 80, 30),
            new(420, 310, 40, 30), new(405, 300, 60, 30), new(100, 100, 40, 30),
        };
        var first = boxes[0];
        var far = boxes[5];
        CounterLabels.Separate(boxes);
        Assert.Equal(first, boxes[0]);
        Assert.Equal(far, boxes[5]); // nothing to move away from
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"counters {i} and {j} overlap: {boxes[i].Y} and {boxes[j].Y}");
    }
}

public class SightLineTests
{
    // Camera up and behind, looking at a leader at the origin, as the match camera does.
    private static readonly SightLine Line = new(new System.Numerics.Vector3(0, 16, -12.5f), new System.Numerics.Vector3(0, 1, 0), 1.5f, spread: 6f);

    public static TheoryData<string, float, float, float, float, float, float, bool> Boxes => new()
    {
        // what; box min x, y, z; max x, y, z; cut?
        { "a roof between camera and leader", -4, 0, -8, 4, 9, -4, true },
        { "a house behind the leader", -4, 0, 3, 4, 9, 8, false },
        { "a house far to the side", 20, 0, -8, 28, 9, -2, false },
        { "a tree beside the crowd, on the line to its edge", 5, 0, -3, 7, 5, -1, true },
        { "the ground in front", -6, 0, -10, 6, 0.2f, 0, false },
        { "a bench in the line", -1, 0, -3, 1, 0.8f, -2, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Only_what_stands_between_the_camera_and_the_crowd_is_cut_away(string what, float x0, float y0, float z0, float x1, float y1, float z1, bool cut) =>
        Assert.True(cut == Line.Blocks(new(x0, y0, z0), new(x1, y1, z1)), what);
}
