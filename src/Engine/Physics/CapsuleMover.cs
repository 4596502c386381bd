using System.Numerics;

namespace Piper.Engine.Physics;

/// <summary>
/// Walks an upright capsule body through the static boxes its layer touches: it stops at
/// or slides along what it meets, climbs edges up to <see cref="StepHeight"/>, follows the
/// ground down small drops, and falls freely where there is no ground. The capsule keeps
/// <see cref="SkinWidth"/> of air between itself and every surface so the next move starts clean.
/// </summary>
public sealed class CapsuleMover
{
    public const float DefaultRadius = 0.4f;
    public const float DefaultHeight = 1.8f;
    public const int SlidePasses = 4;

    private float stepHeight = 0.3f;
    private float skinWidth = 0.01f;
    private float groundTolerance = 0.05f;

    internal CapsuleMover(PhysicsWorld world, int id)
    {
        World = world;
        Id = id;
        ProbeGround();
    }

    public PhysicsWorld World { get; }

    /// <summary>The capsule body's id in <see cref="World"/>; contacts name it.</summary>
    public int Id { get; }

    public bool Exists => World.ContainsBody(Id);

    /// <summary>The capsule's lowest point. Setting it places the body without sweeping.</summary>
    public Vector3 Position
    {
        get => Data.position;
        set
        {
            ref var body = ref Data;
            PhysicsWorld.CheckFinite(value, nameof(value));
            body.position = value;
            ProbeGround();
        }
    }

    public float Radius => Data.radius;
    public float Height => Data.height;
    public PhysicsLayer Layer => Data.layer;
    public object? Owner => Data.owner;

    /// <summary>Whether the capsule stood on a floor after its last move (or placement).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Id of the static it stands on, or 0 when not grounded (ids start at 1).</summary>
    public int GroundId { get; private set; }

    public Vector3 GroundNormal { get; private set; }

    /// <summary>Whether the last move was stopped or turned aside by something in its way.</summary>
    public bool HitSide { get; private set; }

    public float StepHeight
    {
        get => stepHeight;
        set => stepHeight = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "step height must be zero or more");
    }

    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = float.IsFinite(value) && value > 0 && value < Radius ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"skin width must be above zero and below the radius ({Radius})");
    }

    /// <summary>How far below the capsule (beyond the skin) a floor still counts as stood on.</summary>
    public float GroundTolerance
    {
        get => groundTolerance;
        set => groundTolerance = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "ground tolerance must be zero or more");
    }

    /// <summary>
    /// What the capsule may stand on: a touch no higher than the step height above its lowest
    /// point. On a flat top that is any touch; on a box's rim it lets the capsule rest there
    /// while climbing a kerb at walking pace, and slip off once it hangs further out than that.
    /// </summary>
    private bool IsFloor(Vector3 normal, float radius) =>
        normal.Y >= Math.Clamp((radius - stepHeight) / radius, 0.05f, 0.99f);

    private ref BodyData Data
    {
        get
        {
            if (!World.TryGetBodyIndex(Id, out var index))
                throw new InvalidOperationException($"character body {Id} was removed from its world");
            return ref World.BodyAt(index);
        }
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this frame's displacement). Vertical and
    /// horizontal parts go in separate passes: up (a rise), across with sliding, then down.
    /// Blocked on a floor, it tries again lifted by the step height and keeps that attempt if it
    /// got further and landed on something no higher than a step; left without a floor, it
    /// looks a step down for one so walking off a kerb does not count as a fall.
    /// </summary>
    public void Move(Vector3 motion)
    {
        PhysicsWorld.CheckFinite(motion, nameof(motion));
        ref var body = ref Data;
        var r = body.radius;
        var h = body.height;

        var across = new Vector3(motion.X, 0, motion.Z);
        var acrossLength = across.Length();
        var rise = MathF.Max(motion.Y, 0);
        var fall = MathF.Max(-motion.Y, 0);
        // A rise is a jump or a lift: no stepping or snapping then, or the lowering would eat it.
        var onFloor = IsGrounded && motion.Y <= 0;
        var step = onFloor ? stepHeight : 0;

        // One gather covers every pass: nothing below can carry the capsule further than this.
        var reach = acrossLength + rise + fall + 2 * step + 2 * r + skinWidth + groundTolerance;
        var p = body.position;
        var found = World.GatherStatics(p.X - reach, p.Z - reach, p.X + reach, p.Z + reach, World.StaticMaskFor(body.layer));

        var start = Depenetrate(found, p, r, h);
        var pos = start;
        if (rise > 0) pos = Straight(found, pos, r, h, Vector3.UnitY, rise, out _);
        var hitSide = false;
        if (acrossLength > 0) pos = SlideAcross(found, pos, r, h, across, out hitSide);
        if (fall > 0) pos = SlideDown(found, pos, r, h, fall, out _, out _);

        if (hitSide && step > 0)
        {
            // Lift a skin more than the step so a kerb of exactly the step height is cleared, not grazed.
            var lifted = Straight(found, start, r, h, Vector3.UnitY, step + skinWidth, out _);
            var stepped = SlideAcross(found, lifted, r, h, across, out var steppedHitSide);
            stepped = SlideDown(found, stepped, r, h, fall + (lifted.Y - start.Y), out var landed, out var landingHeight);
            var dir = across / acrossLength;
            var gain = Vector3.Dot(stepped - start, dir) - Vector3.Dot(pos - start, dir);
            // Judge the step by where the capsule touches down, not by its rounded bottom:
            // resting on the rim of something taller would otherwise pass for a step.
            if (landed && landingHeight - start.Y <= stepHeight + 1e-3f && gain > 1e-4f)
            {
                pos = stepped;
                hitSide = steppedHitSide;
            }
        }
        HitSide = hitSide;

        Probe(found, pos, r, h);
        if (!IsGrounded && step > 0)
        {
            var down = SlideDown(found, pos, r, h, step, out var landed, out _);
            if (landed)
            {
                pos = down;
                Probe(found, pos, r, h);
            }
        }
        body.position = pos;
    }

    private void ProbeGround()
    {
        ref var body = ref Data;
        var p = body.position;
        var reach = 2 * body.radius + skinWidth + groundTolerance;
        var found = World.GatherStatics(p.X - reach, p.Z - reach, p.X + reach, p.Z + reach, World.StaticMaskFor(body.layer));
        Probe(found, p, body.radius, body.height);
    }

    private void Probe(ReadOnlySpan<int> found, Vector3 pos, float r, float h)
    {
        IsGrounded = false;
        GroundId = 0;
        GroundNormal = Vector3.Zero;
        if (!World.SweepCandidates(found, pos, r, h, -Vector3.UnitY, skinWidth + groundTolerance, out _, out var n, out var index)) return;
        if (!IsFloor(n, r)) return;
        IsGrounded = true;
        GroundId = World.StaticAt(index).id;
        GroundNormal = n;
    }

    /// <summary>Pushes the capsule out of boxes it was placed into (spawned inside, or a box added over it).</summary>
    private Vector3 Depenetrate(ReadOnlySpan<int> found, Vector3 pos, float r, float h)
    {
        for (var i = 0; i < SlidePasses; i++)
        {
            var depth = World.DeepestOverlap(found, pos, r, h, out var outward);
            if (depth <= 0) break;
            pos += outward * (depth + skinWidth);
        }
        return pos;
    }

    private Vector3 Straight(ReadOnlySpan<int> found, Vector3 pos, float r, float h, Vector3 dir, float distance, out bool hit)
    {
        hit = World.SweepCandidates(found, pos, r, h, dir, distance, out var t, out _, out _);
        return hit ? pos + dir * MathF.Max(0, t - skinWidth) : pos + dir * distance;
    }

    private Vector3 SlideAcross(ReadOnlySpan<int> found, Vector3 pos, float r, float h, Vector3 remaining, out bool hitSide)
    {
        hitSide = false;
        var previous = Vector3.Zero;
        for (var pass = 0; pass < SlidePasses; pass++)
        {
            var length = remaining.Length();
            if (length < 1e-6f) break;
            var dir = remaining / length;
            if (!World.SweepCandidates(found, pos, r, h, dir, length, out var t, out var n, out _))
                return pos + remaining;
            hitSide = true;
            var advance = MathF.Max(0, t - skinWidth);
            pos += dir * advance;

            // Side motion never climbs: a rounded edge would otherwise lift the capsule past the step height.
            n.Y = 0;
            var flat = n.Length();
            if (flat < 1e-3f) break;
            n /= flat;
            var left = dir * (length - advance);
            left -= n * Vector3.Dot(left, n);
            // Sliding along this wall would run back into the previous one: a corner, stop.
            if (Vector3.Dot(left, previous) < 0) break;
            previous = n;
            remaining = left;
        }
        return pos;
    }

    /// <summary>Lowers the capsule, slipping off rims too steep to stand on. Reports whether it
    /// came to rest on a floor and the height of the point it rests on.</summary>
    private Vector3 SlideDown(ReadOnlySpan<int> found, Vector3 pos, float r, float h, float distance, out bool landed, out float landingHeight)
    {
        landed = false;
        landingHeight = 0;
        var remaining = -Vector3.UnitY * distance;
        for (var pass = 0; pass < SlidePasses; pass++)
        {
            var length = remaining.Length();
            if (length < 1e-6f) break;
            var dir = remaining / length;
            if (!World.SweepCandidates(found, pos, r, h, dir, length, out var t, out var n, out _))
                return pos + remaining;
            var advance = MathF.Max(0, t - skinWidth);
            if (IsFloor(n, r))
            {
                landed = true;
                landingHeight = pos.Y + dir.Y * t + r - n.Y * r;
                return pos + dir * advance;
            }
            pos += dir * advance;
            // Too steep to stand on (a box's rounded rim): slip along it, which carries the capsule off the edge.
            var left = dir * (length - advance);
            remaining = left - n * Vector3.Dot(left, n);
        }
        return pos;
    }
}
