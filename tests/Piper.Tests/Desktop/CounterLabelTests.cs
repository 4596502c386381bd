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
