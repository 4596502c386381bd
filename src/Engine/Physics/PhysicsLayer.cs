namespace Piper.Engine.Physics;

/// <summary>
/// What a collider is, for deciding what it touches. Ground, Building and Wall are
/// static boxes; Person, Leader and Vehicle are bodies that move.
/// </summary>
public enum PhysicsLayer
{
    Ground,
    Building,
    Wall,
    Person,
    Leader,
    Vehicle,
}

public static class PhysicsLayers
{
    public const int Count = 6;

    public static bool IsStatic(PhysicsLayer layer) => layer is PhysicsLayer.Ground or PhysicsLayer.Building or PhysicsLayer.Wall;

    public static bool IsDynamic(PhysicsLayer layer) => layer is PhysicsLayer.Person or PhysicsLayer.Leader or PhysicsLayer.Vehicle;

    internal static bool IsValid(PhysicsLayer layer) => (uint)layer < Count;
}

/// <summary>
/// Symmetric table of which layers touch which. A character is blocked only by static
/// layers its own layer touches, and contacts are reported only between touching layers.
/// </summary>
public sealed class LayerMatrix
{
    private readonly int[] masks = new int[PhysicsLayers.Count];

    /// <summary>
    /// People and leaders stand on the ground and are stopped by buildings and walls;
    /// vehicles only hit people and leaders (they follow their roads, so they need no
    /// collision with the city). People and leaders overlap one another freely: a crowd
    /// packs tight, and who joins whom is a game rule measured by distance, not a contact.
    /// </summary>
    public LayerMatrix()
    {
        foreach (var walker in new[] { PhysicsLayer.Person, PhysicsLayer.Leader })
        {
            Set(walker, PhysicsLayer.Ground, true);
            Set(walker, PhysicsLayer.Building, true);
            Set(walker, PhysicsLayer.Wall, true);
            Set(walker, PhysicsLayer.Vehicle, true);
        }
    }

    public bool Touches(PhysicsLayer a, PhysicsLayer b)
    {
        Check(a);
        Check(b);
        return (masks[(int)a] & (1 << (int)b)) != 0;
    }

    public void Set(PhysicsLayer a, PhysicsLayer b, bool touches)
    {
        Check(a);
        Check(b);
        if (touches)
        {
            masks[(int)a] |= 1 << (int)b;
            masks[(int)b] |= 1 << (int)a;
        }
        else
        {
            masks[(int)a] &= ~(1 << (int)b);
            masks[(int)b] &= ~(1 << (int)a);
        }
    }

    /// <summary>Bit i set when the layer touches layer i.</summary>
    internal int MaskOf(PhysicsLayer layer) => masks[(int)layer];

    private static void Check(PhysicsLayer layer)
    {
        if (!PhysicsLayers.IsValid(layer))
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "not a physics layer");
    }
}
