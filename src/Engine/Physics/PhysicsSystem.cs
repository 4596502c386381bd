using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.Physics;

/// <summary>Receives the first touch of another body; on a component of the touching object.</summary>
public interface IContactHandler
{
    void OnContact(GameObject other, Vector3 point);
}

/// <summary>A body in the scene's physics world that follows its object: a capsule or an upright box.</summary>
public sealed class ContactBody : Component
{
    public PhysicsLayer layer = PhysicsLayer.Person;
    public bool box;
    public float radius = 0.4f;
    public float height = 1.8f;
    public Vector3 size = new(2, 1.5f, 4);

    /// <summary>The child whose heading the box follows (a vehicle's model turns, its object does not).</summary>
    public Transform? yawFrom;

    internal int id;
    // Held so the frame's placement of every body skips a hop through its object.
    internal Transform? follows;
    // The heading last worked out from yawFrom, and the turn it came from.
    internal bool yawKnown;
    internal Quaternion yawRotation;
    internal float yaw;

    protected internal override void OnEnable() => PhysicsSystem.Of(Runtime)?.Register(this);

    protected internal override void OnDisable() => PhysicsSystem.Of(Runtime)?.Unregister(this);
}

/// <summary>
/// The scene's collision world: sweeps character bodies through the static colliders, keeps
/// the contact bodies where their objects are, and after the frame's movement tells handlers
/// about new contacts.
/// </summary>
public sealed class PhysicsSystem : Component, ICharacterWorld
{
    public readonly PhysicsWorld world = new();

    private readonly List<ContactBody> bodies = new();
    private readonly Dictionary<CharacterBody, CapsuleMover> movers = new();
    private readonly List<IContactHandler> handlers = new();
    private readonly List<(GameObject a, GameObject b, Vector3 p)> batch = new();
    private readonly List<CharacterBody> goneMovers = new();

    public static PhysicsSystem? Of(Runtime rt) => rt.SceneState<Slot>().system;

    protected internal override void OnCreate()
    {
        Runtime.SceneState<Slot>().system = this;
        CharacterBody.SetWorld(Runtime, this);
    }

    internal void Register(ContactBody b)
    {
        if (b.id != 0) return;
        b.follows = b.transform;
        var p = b.follows.Position;
        b.id = b.box
            ? world.AddBox(p, b.size, b.layer, b.gameObject)
            : world.AddCapsule(p, b.radius, b.height, b.layer, b.gameObject);
        bodies.Add(b);
    }

    internal void Unregister(ContactBody b)
    {
        if (b.id == 0) return;
        world.RemoveBody(b.id);
        b.id = 0;
        bodies.Remove(b);
    }

    public bool Move(CharacterBody body, Vector3 motion)
    {
        if (!movers.TryGetValue(body, out var mover) || !mover.Exists)
        {
            mover = world.AddCharacter(body.transform.Position, PhysicsLayer.Leader, body.gameObject, body.radius, body.height);
            movers[body] = mover;
        }
        else if (Vector3.DistanceSquared(mover.Position, body.transform.Position) > 1e-6f)
        {
            mover.Position = body.transform.Position; // moved by the game (a jump into its crowd)
        }
        mover.Move(motion);
        body.transform.Position = mover.Position;
        return mover.IsGrounded;
    }

    protected internal override void OnLateFrame()
    {
        for (var i = bodies.Count - 1; i >= 0; i--)
        {
            var b = bodies[i];
            if (b.IsDestroyed)
            {
                world.RemoveBody(b.id);
                b.id = 0;
                bodies.RemoveAt(i);
                continue;
            }
            var yaw = 0f;
            if (b.yawFrom is not null)
            {
                // A car holds its heading along a road: the same turn gives the same yaw.
                var q = b.yawFrom.Rotation;
                if (!b.yawKnown || !SameBits(q, b.yawRotation))
                {
                    var f = Vector3.Transform(Vector3.UnitZ, q);
                    b.yaw = MathF.Atan2(f.X, f.Z);
                    b.yawRotation = q;
                    b.yawKnown = true;
                }
                yaw = b.yaw;
            }
            var at = b.follows!.Position;
            if (b.box) world.SetPose(b.id, at, yaw);
            else world.SetPosition(b.id, at);
        }
        goneMovers.Clear();
        foreach (var (body, mover) in movers)
        {
            if (body.IsDestroyed)
            {
                world.RemoveBody(mover.Id);
                goneMovers.Add(body);
            }
            else if (Vector3.DistanceSquared(mover.Position, body.transform.Position) > 1e-6f)
            {
                mover.Position = body.transform.Position;
            }
        }
        foreach (var body in goneMovers) movers.Remove(body);

        // Contacts are told only to objects, and statics without an owner have none to tell.
        var contacts = world.UpdateContacts(withStatics: world.HasOwnedStatics);
        // Copy first: a handler may destroy bodies, which the world reuses its list for.
        batch.Clear();
        foreach (var c in contacts)
            if (c.OwnerA is GameObject a && c.OwnerB is GameObject b) batch.Add((a, b, c.Point));
        foreach (var (a, b, p) in batch)
        {
            Notify(a, b, p);
            Notify(b, a, p);
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void Notify(GameObject self, GameObject other, Vector3 point)
    {
        if (self.IsAbsent() || other.IsAbsent()) return;
        handlers.Clear();
        self.GetComponents(handlers);
        foreach (var h in handlers) h.OnContact(other, point);
    }

    private sealed class Slot { public PhysicsSystem? system; }
}
