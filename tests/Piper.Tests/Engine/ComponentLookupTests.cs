using Piper.Engine.Core;

namespace Piper.Tests.Engine;

/// <summary>Lookups are remembered per object; what they return must follow every change to the object.</summary>
public class ComponentLookupTests
{
    private interface IMark;

    private class First : Component, IMark;

    private sealed class Second : First;

    private sealed class Other : Component;

    [Fact]
    public void A_remembered_lookup_follows_added_destroyed_and_removed_components()
    {
        var rt = new Runtime();
        var o = new GameObject(rt, "o");
        Assert.Null(o.GetComponent<First>()); // a miss, remembered
        var second = o.AddComponent<Second>();
        Assert.Same(second, o.GetComponent<First>());
        var first = o.AddComponent<First>();
        Assert.Same(second, o.GetComponent<First>()); // the first in the list still wins
        Assert.Same(second, o.GetComponent<IMark>());

        second.Destroy(); // absent at once, still listed until the frame ends
        Assert.Same(first, o.GetComponent<First>());
        Assert.Same(first, o.GetComponent<IMark>());
        Assert.Null(o.GetComponent<Second>());

        rt.Step(0.016f);
        Assert.Same(first, o.GetComponent<IMark>());
        first.Destroy();
        rt.Step(0.016f);
        Assert.Null(o.GetComponent<First>());
        Assert.Null(o.GetComponent<IMark>());

        // More types than the object remembers at once.
        var other = o.AddComponent<Other>();
        for (var round = 0; round < 3; round++)
        {
            Assert.Same(other, o.GetComponent<Other>());
            Assert.Null(o.GetComponent<First>());
            Assert.Null(o.GetComponent<Second>());
            Assert.Null(o.GetComponent<IMark>());
            Assert.Null(o.GetComponent<IDisposable>());
            Assert.Null(o.GetComponent<string>());
        }
    }
}
