using System.Numerics;

namespace Piper.Engine.Physics;

/// <summary>
/// Two colliders that started touching. <see cref="A"/> is the one on the lower layer (so a
/// static comes before a body, a person before a vehicle); on the same layer, the lower id.
/// </summary>
public readonly struct Contact
{
    public Contact(int a, PhysicsLayer layerA, object? ownerA, int b, PhysicsLayer layerB, object? ownerB, Vector3 point, Vector3 normal)
    {
        A = a;
        LayerA = layerA;
        OwnerA = ownerA;
        B = b;
        LayerB = layerB;
        OwnerB = ownerB;
        Point = point;
        Normal = normal;
    }

    public int A { get; }
    public PhysicsLayer LayerA { get; }
    public object? OwnerA { get; }
    public int B { get; }
    public PhysicsLayer LayerB { get; }
    public object? OwnerB { get; }

    /// <summary>A point between the two shapes; on a box's surface when one of them is a box.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit direction from A towards B: push A along minus this to part them.</summary>
    public Vector3 Normal { get; }

    public bool Involves(int id) => A == id || B == id;

    public int Other(int id) =>
        id == A ? B : id == B ? A : throw new ArgumentException($"collider {id} is not part of the contact between {A} and {B}");

    public override string ToString() => $"Contact {LayerA} {A} / {LayerB} {B} at {Point}";
}

/// <summary>A static box as the world holds it.</summary>
public readonly record struct StaticCollider(int Id, Vector3 Min, Vector3 Max, PhysicsLayer Layer, object? Owner);

/// <summary>Where a swept capsule first met a static box.</summary>
public readonly record struct StaticHit(float Distance, Vector3 Normal, int ColliderId, PhysicsLayer Layer, object? Owner);
