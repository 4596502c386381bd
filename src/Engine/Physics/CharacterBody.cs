using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.Physics;

/// <summary>
/// A capsule moved by sweeps: it stops at or slides along solid things and reports whether
/// it stood on ground during its last move. The scene installs the collision world; without
/// one the body stands on the plane y = 0.
/// </summary>
public sealed class CharacterBody : Component
{
    public float radius = 0.4f;
    public float height = 1.8f;

    public bool IsGrounded { get; internal set; } = true;

    public static ICharacterWorld? World(Runtime rt) => rt.SceneState<WorldSlot>().world;

    public static void SetWorld(Runtime rt, ICharacterWorld? world) => rt.SceneState<WorldSlot>().world = world;

    public void Move(Vector3 motion)
    {
        var world = World(Runtime);
        if (world is not null)
        {
            IsGrounded = world.Move(this, motion);
            return;
        }
        var p = transform.Position + motion;
        if (p.Y <= 0) p.Y = 0;
        IsGrounded = p.Y <= 1e-4f;
        transform.Position = p;
    }

    private sealed class WorldSlot { public ICharacterWorld? world; }
}

/// <summary>Sweeps character bodies through the scene's colliders.</summary>
public interface ICharacterWorld
{
    /// <summary>Moves the body's object by up to <paramref name="motion"/>; returns whether it ended on ground.</summary>
    bool Move(CharacterBody body, Vector3 motion);
}
