using Piper.Engine.Core;

namespace Piper.Game.World;

/// <summary>A point of the road network; vehicles drive from it to one of its successors.</summary>
public sealed class VehilWayPoint : Component
{
    public List<VehilWayPoint> nextWaypoints = new();
}
