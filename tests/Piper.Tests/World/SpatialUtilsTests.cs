/*
 * Covers the distance helpers and GetOrAddComponent, all called as extension methods, including on
 * a null object and on a destroyed component.
 */
using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.World;

namespace Piper.Tests.World;

public class SpatialUtilsTests
{
    [Fact]
    public void Ground_distance_ignores_heights_and_distance_does_not()
    {
        var a = new Vector3(0, 5, 0);
        var b = new Vector3(3, -2, 4);
        GameObject? notRead = null;
        // The receiver may be null because only the two points count. They differ by 3, 7 and 4:
        // without height sqrt(9 + 16) = 5, with it sqrt(9 + 49 + 16) = sqrt(74).
        Assert.Equal(5f, notRead.GroundDistance(a, b));
        Assert.Equal(MathF.Sqrt(74), notRead.Distance(a, b));
        Assert.Equal(0f, notRead.Distance(b, b));
    }

    [Fact]
    public void Get_or_add_adds_a_component_once_and_returns_it_both_times()
    {
        var rt = new Runtime();
        var card = new GameObject(rt, "Card");
        var first = card.GetOrAddComponent<UIText>();
        var second = card.GetOrAddComponent<UIText>();
        Assert.Same(first, second);
        Assert.Single(card.Components);
    }

    [Fact]
    public void Get_or_add_replaces_a_destroyed_component()
    {
        var rt = new Runtime();
        var card = new GameObject(rt, "Card");
        var gone = card.AddComponent<UIText>();
        gone.Destroy();
        // Called on the destroyed component itself, which must still lead to its object but must
        // not be returned as the existing one.
        var fresh = gone.GetOrAddComponent<UIText>();
        Assert.NotSame(gone, fresh);
        Assert.True(fresh.IsPresent());
    }
}
