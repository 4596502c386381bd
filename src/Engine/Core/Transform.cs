using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is
/// y-up with +z forward and +x to the right as seen by a camera looking along +z.
/// World values are worked out through the parent chain when asked for and kept until this
/// transform or one above it changes; a look's turn is worked out when first read.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    // The runtime lays these out in the order written, after the flags: a move and a read of a
    // kept value then touch one stretch of the object, which a crowd's thousands of people
    // fetch from memory every frame.
    private Vector3 worldPosition;
    private Vector3 localPosition;
    private Quaternion worldRotation;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject gameObject) => this.gameObject = gameObject;

    public readonly GameObject gameObject;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;

    // True while rotation is exactly the identity and scale exactly one: then turning and
    // scaling a point changes nothing, and a crowd of people under one plain parent object
    // costs an addition per level instead of a quaternion turn.
    private bool plain = true;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved(rotationToo: false);
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            TurnNow();
            return localRotation;
        }
        set
        {
            turnPending = false;
            localRotation = Quaternion.Normalize(value);
            plain = IsPlain();
            Moved(rotationToo: true);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            TurnNow();
            localScale = value;
            plain = IsPlain();
            Moved(rotationToo: false);
        }
    }

    // World position and rotation as last worked out, kept until this transform or one above it
    // changes: every system of a frame asks where each person is, and the walk up the parents
    // was a visible share of the step. The cache holds exactly what the walk returns. The value
    // is written before its flag, so cores reading one object at the same time (the crowd's
    // parallel passes) see either no value or the whole one.
    private bool worldPositionKnown;
    private bool worldRotationKnown;

    // A torn-down child keeps its parent but leaves its list, so no change above reaches it:
    // it works its values out every time, as it always did.
    private bool detached;

    // Whether a transform below this one may keep a worked-out position (or anchor) or rotation.
    // While none does, a change here has nobody below to tell: a walking person's mesh or a
    // driving car's model is not read between the moves. Set on every transform above one that
    // keeps a value, so a flag that is clear is clear all the way down.
    private bool positionKeptBelow;
    private bool rotationKeptBelow;

    private void Moved(bool rotationToo)
    {
        worldPositionKnown = false;
        anchorKnown = false;
        if (rotationToo) worldRotationKnown = false;
        if (positionKeptBelow || (rotationToo && rotationKeptBelow)) ChildrenMoved(rotationToo);
    }

    private void ChildrenMoved(bool rotationToo)
    {
        for (var i = 0; i < children.Count; i++) children[i].Moved(rotationToo);
        positionKeptBelow = false;
        if (rotationToo) rotationKeptBelow = false;
    }

    // Cores keeping values at the same time (the crowd's parallel passes) only ever set these on
    // the objects above; a move clears them only on the object moved and those below it, which
    // one core owns.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PositionKept()
    {
        if (Parent is { positionKeptBelow: false }) FlagPositionKept(Parent);
    }

    private static void FlagPositionKept(Transform? t)
    {
        for (; t is not null && !t.positionKeptBelow; t = t.Parent) t.positionKeptBelow = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RotationKept()
    {
        if (Parent is { rotationKeptBelow: false }) FlagRotationKept(Parent);
    }

    private static void FlagRotationKept(Transform? t)
    {
        for (; t is not null && !t.rotationKeptBelow; t = t.Parent) t.rotationKeptBelow = true;
    }

    // Whether this transform and every one above it is unturned, unscaled and at exactly +0:
    // then a point's walk up from below adds +0 at each level, which rounds as one addition
    // of +0 (only a -0 changes, to +0), and the walk down subtracts +0, which changes nothing.
    // People stand under two such objects.
    private bool anchorKnown;
    private bool anchor;

    private bool IsOriginAnchor
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Volatile.Read(ref anchorKnown) ? anchor : WorkOutAnchor();
    }

    private bool WorkOutAnchor()
    {
        TurnNow();
        var a = plain && BitConverter.SingleToInt32Bits(localPosition.X) == 0
                      && BitConverter.SingleToInt32Bits(localPosition.Y) == 0
                      && BitConverter.SingleToInt32Bits(localPosition.Z) == 0
                      && (Parent is null || Parent.IsOriginAnchor);
        if (detached) return a;
        PositionKept();
        anchor = a;
        Volatile.Write(ref anchorKnown, true);
        return a;
    }

    public Vector3 Position
    {
        get
        {
            if (Volatile.Read(ref worldPositionKnown)) return worldPosition;
            var p = localPosition;
            if (Parent is not null && Parent.IsOriginAnchor) p += Vector3.Zero;
            else for (var t = Parent; t is not null; t = t.Parent) p = t.ToParent(p);
            if (detached) return p;
            PositionKept();
            worldPosition = p;
            Volatile.Write(ref worldPositionKnown, true);
            return p;
        }
        set
        {
            if (Parent is not null && Parent.IsOriginAnchor)
            {
                // The walk back up is one addition here: keep its answer at once.
                localPosition = value - Vector3.Zero;
                Moved(rotationToo: false);
                if (detached) return;
                PositionKept();
                worldPosition = localPosition + Vector3.Zero;
                Volatile.Write(ref worldPositionKnown, true);
                return;
            }
            localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Moved(rotationToo: false);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            TurnNow();
            if (Parent is null) return localRotation;
            if (Volatile.Read(ref worldRotationKnown)) return worldRotation;
            var parent = Parent.Rotation;
            var r = !IsIdentity(parent) ? Quaternion.Normalize(parent * localRotation)
                : IsIdentity(localRotation) ? localRotation : Quaternion.Normalize(localRotation);
            if (detached) return r;
            RotationKept();
            worldRotation = r;
            Volatile.Write(ref worldRotationKnown, true);
            return r;
        }
        set
        {
            if (Parent is null)
            {
                LocalRotation = value;
                return;
            }
            var parent = Parent.Rotation;
            LocalRotation = IsIdentity(parent) ? value : Quaternion.Inverse(parent) * value;
        }
    }

    /// <summary>Scale in world terms, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix
    {
        get
        {
            TurnNow();
            return Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        }
    }

    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        for (var t = this; t is not null; t = t.Parent) p = t.ToParent(p);
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        TurnNow();
        return plain ? p - localPosition : SafeDivide(Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    /// <summary>A point of this transform's space in its parent's space.</summary>
    private Vector3 ToParent(Vector3 p)
    {
        TurnNow();
        return plain ? p + localPosition : Vector3.Transform(p * localScale, localRotation) + localPosition;
    }

    private bool IsPlain() => IsIdentity(localRotation) && localScale == Vector3.One;

    // Bitwise, so a rotation with a negative zero takes the full path and rounds exactly as before.
    private static bool IsIdentity(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) == 0 && BitConverter.SingleToInt32Bits(q.Y) == 0
        && BitConverter.SingleToInt32Bits(q.Z) == 0 && q.W == 1f;

    /// <summary>Rotates a direction into world space (no scale, no offset).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns forward (+z) towards a point, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return; // no direction to face: keep the heading
        // The turn is worked out when something first reads it, from what it depends on as it
        // stands now: most people turn every frame and, with no window, nobody looks.
        turnDirection = dir;
        turnUp = worldUp;
        turnUnder = Parent is null ? Quaternion.Identity : Parent.Rotation;
        Volatile.Write(ref turnPending, true);
        Moved(rotationToo: true);
    }

    private bool turnPending;
    private Vector3 turnDirection;
    private Vector3 turnUp;
    private Quaternion turnUnder;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TurnNow()
    {
        if (Volatile.Read(ref turnPending)) Turn();
    }

    private void Turn()
    {
        // As the rotation setter would have done at the look: the same operations on the same values.
        var value = MathUtil.LookRotation(turnDirection, turnUp);
        localRotation = Quaternion.Normalize(IsIdentity(turnUnder) ? value : Quaternion.Inverse(turnUnder) * value);
        plain = IsPlain();
        Volatile.Write(ref turnPending, false);
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{gameObject.name} cannot become a child of its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        Parent?.children.RemoveFirst(this);
        Parent = parent;
        parent?.children.Add(this);
        Moved(rotationToo: true);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        gameObject.Runtime.OnHierarchyChanged();
        gameObject.OnParentChanged();
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (!c.gameObject.IsDestroyed && c.gameObject.name == name) return c;
        return null;
    }

    internal void DetachChild(Transform child)
    {
        children.RemoveFirst(child);
        child.Detach();
    }

    private void Detach()
    {
        detached = true;
        worldPositionKnown = false;
        anchorKnown = false;
        worldRotationKnown = false;
        for (var i = 0; i < children.Count; i++) children[i].Detach();
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
