/*
 * Pins down the rules of Rect that the map tests lean on: ordered bounds, edges that may touch,
 * and distance to the nearest edge.
 */
using Piper.Game.Content.City;

namespace Piper.Tests.City;

public class RectTests
{
    [Theory]
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(float.NaN, 0, 1, 1)]
    public void A_rect_refuses_min_past_max(float minX, float minZ, float maxX, float maxZ)
    {
        // Comparisons with NaN are false, so the bounds check must be written so that NaN is
        // refused too.
        var e = Assert.Throws<ArgumentException>(() => new Rect(minX, minZ, maxX, maxZ));
        Assert.Contains("min <= max", e.Message);
        Assert.Throws<ArgumentException>(() => Rect.FromCenter(0, 0, -1, 1));
    }

    [Fact]
    public void Touching_rects_do_not_overlap_and_distance_is_zero_inside()
    {
        var a = new Rect(0, 0, 2, 2);
        Assert.False(a.Overlaps(new Rect(2, 0, 4, 2)));
        Assert.True(a.Overlaps(new Rect(1.9f, 1.9f, 4, 4)));
        Assert.Equal(0, a.DistanceTo(1, 1));
        // The nearest corner is (2, 2), 3 and 4 away, so the distance is 5.
        Assert.Equal(5, a.DistanceTo(5, 6), 4);
        Assert.Equal(1, a.DistanceTo(1, -1), 4);
    }
}
