using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Engine.Physics;

internal enum ShapeKind : byte
{
    Capsule,
    Box,
}

/// <summary>
/// A shape placed in the world, in the form the overlap tests want: capsules are upright
/// (a vertical segment around <see cref="centre"/> inflated by <see cref="radius"/>),
/// boxes turn only about the vertical axis.
/// </summary>
internal struct Shape
{
    public ShapeKind kind;
    public Vector3 centre;
    /// <summary>Box half sizes along its own axes.</summary>
    public Vector3 half;
    public float radius;
    /// <summary>Half the length of a capsule's inner segment.</summary>
    public float halfSegment;
    public float cos;
    public float sin;

    public static Shape Capsule(Vector3 feet, float radius, float height)
    {
        var halfSegment = height * 0.5f - radius;
        return new Shape
        {
            kind = ShapeKind.Capsule,
            centre = feet + new Vector3(0, height * 0.5f, 0),
            radius = radius,
            halfSegment = halfSegment,
            half = new Vector3(radius, height * 0.5f, radius),
            cos = 1,
        };
    }

    public static Shape Box(Vector3 centre, Vector3 half, float yaw)
    {
        var (sin, cos) = MathF.SinCos(yaw);
        return new Shape { kind = ShapeKind.Box, centre = centre, half = half, cos = cos, sin = sin };
    }

    /// <summary>Half size of the shape's footprint along world x and z.</summary>
    public readonly Vector2 HorizontalExtent
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => kind == ShapeKind.Capsule
            ? new Vector2(radius, radius)
            : new Vector2(
                half.X * MathF.Abs(cos) + half.Z * MathF.Abs(sin),
                half.X * MathF.Abs(sin) + half.Z * MathF.Abs(cos));
    }

    // Yaw follows System.Numerics' CreateRotationY: a box's local +x lies along (cos, 0, -sin).
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - centre;
        return new Vector3(d.X * cos - d.Z * sin, d.Y, d.X * sin + d.Z * cos);
    }

    public readonly Vector3 ToWorld(Vector3 local) =>
        centre + new Vector3(local.X * cos + local.Z * sin, local.Y, -local.X * sin + local.Z * cos);

    public readonly Vector3 LocalDirToWorld(Vector3 local) =>
        new(local.X * cos + local.Z * sin, local.Y, -local.X * sin + local.Z * cos);
}

internal static class Geometry
{
    /// <summary>
    /// Whether two shapes overlap (touching surfaces do not count). When they do, gives a
    /// point between them and the unit normal pointing from <paramref name="a"/> towards <paramref name="b"/>.
    /// </summary>
    public static bool Overlap(in Shape a, in Shape b, out Vector3 point, out Vector3 normal)
    {
        if (a.kind == ShapeKind.Capsule)
        {
            if (b.kind == ShapeKind.Capsule) return CapsuleCapsule(a, b, out point, out normal);
            return CapsuleBox(a, b, out point, out normal);
        }
        if (b.kind == ShapeKind.Capsule)
        {
            var hit = CapsuleBox(b, a, out point, out normal);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out point, out normal);
    }

    /// <summary>Normal points from the capsule towards the box; the point lies on the box's surface.</summary>
    public static bool CapsuleBox(in Shape cap, in Shape box, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        var l = box.ToLocal(cap.centre);
        var h = box.half;
        var r = cap.radius;
        // Cheap reject on the footprint before the exact distance.
        if (MathF.Abs(l.X) >= h.X + r || MathF.Abs(l.Z) >= h.Z + r || MathF.Abs(l.Y) >= h.Y + cap.halfSegment + r)
            return false;

        float ay, qy;
        var top = l.Y + cap.halfSegment;
        var bottom = l.Y - cap.halfSegment;
        if (top < -h.Y) { ay = top; qy = -h.Y; }
        else if (bottom > h.Y) { ay = bottom; qy = h.Y; }
        else
        {
            // The segment and the box share heights: take the shared height nearest the capsule's middle.
            ay = Math.Clamp(l.Y, MathF.Max(bottom, -h.Y), MathF.Min(top, h.Y));
            qy = ay;
        }
        var axis = new Vector3(l.X, ay, l.Z);
        var q = new Vector3(Math.Clamp(l.X, -h.X, h.X), qy, Math.Clamp(l.Z, -h.Z, h.Z));
        var d2 = Vector3.DistanceSquared(axis, q);
        if (d2 >= r * r) return false;

        Vector3 localNormal;
        if (d2 > 1e-12f)
        {
            localNormal = (q - axis) / MathF.Sqrt(d2);
        }
        else
        {
            // The axis is inside the box: the nearest face is where the capsule would leave it.
            var outward = NearestFace(axis, -h, h, out var faceDistance);
            q = axis + outward * faceDistance;
            localNormal = -outward;
        }
        point = box.ToWorld(q);
        normal = box.LocalDirToWorld(localNormal);
        return true;
    }

    public static bool CapsuleCapsule(in Shape a, in Shape b, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        var reach = a.radius + b.radius;
        var dx = b.centre.X - a.centre.X;
        var dz = b.centre.Z - a.centre.Z;
        if (dx * dx + dz * dz >= reach * reach) return false;

        float ya, yb;
        var aLow = a.centre.Y - a.halfSegment;
        var aHigh = a.centre.Y + a.halfSegment;
        var bLow = b.centre.Y - b.halfSegment;
        var bHigh = b.centre.Y + b.halfSegment;
        if (aHigh < bLow) { ya = aHigh; yb = bLow; }
        else if (bHigh < aLow) { ya = aLow; yb = bHigh; }
        else { ya = yb = (MathF.Max(aLow, bLow) + MathF.Min(aHigh, bHigh)) * 0.5f; }

        var pa = new Vector3(a.centre.X, ya, a.centre.Z);
        var pb = new Vector3(b.centre.X, yb, b.centre.Z);
        var d2 = Vector3.DistanceSquared(pa, pb);
        if (d2 >= reach * reach) return false;
        var dist = MathF.Sqrt(d2);
        normal = dist > 1e-6f ? (pb - pa) / dist : Vector3.UnitX;
        point = pa + normal * (a.radius - (reach - dist) * 0.5f);
        return true;
    }

    public static bool BoxBox(in Shape a, in Shape b, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        var d = b.centre - a.centre;
        var bestDepth = a.half.Y + b.half.Y - MathF.Abs(d.Y);
        if (bestDepth <= 0) return false;
        var bestAxis = new Vector3(0, d.Y >= 0 ? 1 : -1, 0);

        // Separating axes in the ground plane: the two local x and z directions of each box.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = new Vector2(a.cos, -a.sin);
        axes[1] = new Vector2(a.sin, a.cos);
        axes[2] = new Vector2(b.cos, -b.sin);
        axes[3] = new Vector2(b.sin, b.cos);
        var d2 = new Vector2(d.X, d.Z);
        foreach (var u in axes)
        {
            var ra = a.half.X * MathF.Abs(Vector2.Dot(new Vector2(a.cos, -a.sin), u)) + a.half.Z * MathF.Abs(Vector2.Dot(new Vector2(a.sin, a.cos), u));
            var rb = b.half.X * MathF.Abs(Vector2.Dot(new Vector2(b.cos, -b.sin), u)) + b.half.Z * MathF.Abs(Vector2.Dot(new Vector2(b.sin, b.cos), u));
            var along = Vector2.Dot(d2, u);
            var depth = ra + rb - MathF.Abs(along);
            if (depth <= 0) return false;
            if (depth < bestDepth)
            {
                bestDepth = depth;
                var s = along >= 0 ? 1f : -1f;
                bestAxis = new Vector3(u.X * s, 0, u.Y * s);
            }
        }
        normal = bestAxis;
        point = (ClosestOnBox(a, b.centre) + ClosestOnBox(b, a.centre)) * 0.5f;
        return true;
    }

    public static Vector3 ClosestOnBox(in Shape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        return box.ToWorld(Vector3.Clamp(l, -box.half, box.half));
    }

    /// <summary>Outward normal of the face of [min, max] nearest to an inside point, and the distance to it.</summary>
    public static Vector3 NearestFace(Vector3 p, Vector3 min, Vector3 max, out float distance)
    {
        distance = max.X - p.X;
        var n = Vector3.UnitX;
        Consider(p.X - min.X, -Vector3.UnitX, ref distance, ref n);
        Consider(max.Y - p.Y, Vector3.UnitY, ref distance, ref n);
        Consider(p.Y - min.Y, -Vector3.UnitY, ref distance, ref n);
        Consider(max.Z - p.Z, Vector3.UnitZ, ref distance, ref n);
        Consider(p.Z - min.Z, -Vector3.UnitZ, ref distance, ref n);
        distance = MathF.Max(distance, 0);
        return n;

        static void Consider(float candidate, Vector3 dir, ref float best, ref Vector3 bestDir)
        {
            if (candidate < best) { best = candidate; bestDir = dir; }
        }
    }

    /// <summary>
    /// Separation of a sphere (centre <paramref name="s"/>, radius <paramref name="r"/>) from an
    /// axis-aligned box: negative when they overlap. The normal points from the box to the sphere.
    /// </summary>
    public static float SphereBoxSeparation(Vector3 s, float r, Vector3 min, Vector3 max, out Vector3 normal)
    {
        var c = Vector3.Clamp(s, min, max);
        var d2 = Vector3.DistanceSquared(s, c);
        if (d2 > 1e-12f)
        {
            var d = MathF.Sqrt(d2);
            normal = (s - c) / d;
            return d - r;
        }
        normal = NearestFace(s, min, max, out var inside);
        return -inside - r;
    }

    /// <summary>
    /// First time the sphere centred at <paramref name="s"/> moving along unit <paramref name="dir"/>
    /// touches the box [min, max], within <paramref name="maxDist"/>. The sphere must start outside
    /// or just touching. Sweeping a sphere against a box is a ray against the box grown by the
    /// radius with rounded edges and corners: find where the ray enters the plainly grown box,
    /// then, if that spot is beside an edge or a corner, intersect the rounding there instead.
    /// </summary>
    public static bool SweepSphereBox(Vector3 s, Vector3 dir, float maxDist, float r, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var emin = min - new Vector3(r);
        var emax = max + new Vector3(r);
        float tEnter = 0, tExit = maxDist;
        for (var i = 0; i < 3; i++)
        {
            var si = s[i];
            var di = dir[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (si < emin[i] || si > emax[i]) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (emin[i] - si) * inv;
            var t2 = (emax[i] - si) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }

        var p = s + dir * tEnter;
        int below = 0, above = 0;
        for (var i = 0; i < 3; i++)
        {
            if (p[i] < min[i]) below |= 1 << i;
            else if (p[i] > max[i]) above |= 1 << i;
        }
        var outside = below | above;
        var count = ((outside & 1) != 0 ? 1 : 0) + ((outside & 2) != 0 ? 1 : 0) + ((outside & 4) != 0 ? 1 : 0);

        if (count <= 1)
        {
            t = tEnter;
        }
        else
        {
            var corner = new Vector3(
                (above & 1) != 0 ? max.X : min.X,
                (above & 2) != 0 ? max.Y : min.Y,
                (above & 4) != 0 ? max.Z : min.Z);
            var best = float.MaxValue;
            for (var k = 0; k < 3; k++)
            {
                // Beside an edge only that edge's rounding counts; beside a corner, the three edges meeting there.
                if (count == 2 && (outside & (1 << k)) != 0) continue;
                var a = corner;
                var b = corner;
                if (count == 2) { a[k] = min[k]; b[k] = max[k]; }
                else b[k] = (above & (1 << k)) != 0 ? min[k] : max[k];
                if (RayCapsule(s, dir, a, b, r, out var tc) && tc < best) best = tc;
            }
            if (best > maxDist) return false;
            t = best;
        }

        var hitPoint = s + dir * t;
        var closest = Vector3.Clamp(hitPoint, min, max);
        var n = hitPoint - closest;
        var len = n.Length();
        normal = len > 1e-6f ? n / len : -dir;
        return true;
    }

    /// <summary>First t ≥ 0 at which the ray s + t·dir enters the capsule around segment a–b.</summary>
    public static bool RayCapsule(Vector3 s, Vector3 dir, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.MaxValue;
        var found = false;
        var w = b - a;
        var ww = Vector3.Dot(w, w);
        if (ww > 1e-12f)
        {
            var m = s - a;
            var mPerp = m - w * (Vector3.Dot(m, w) / ww);
            var nPerp = dir - w * (Vector3.Dot(dir, w) / ww);
            var qa = Vector3.Dot(nPerp, nPerp);
            if (qa > 1e-12f)
            {
                var qb = Vector3.Dot(mPerp, nPerp);
                var qc = Vector3.Dot(mPerp, mPerp) - r * r;
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0)
                    {
                        var u = Vector3.Dot(s + dir * tc - a, w) / ww;
                        if (u >= 0 && u <= 1) { t = tc; found = true; }
                    }
                }
            }
        }
        if (RaySphere(s, dir, a, r, out var ta) && ta < t) { t = ta; found = true; }
        if (RaySphere(s, dir, b, r, out var tb) && tb < t) { t = tb; found = true; }
        return found;
    }

    public static bool RaySphere(Vector3 s, Vector3 dir, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = s - c;
        var b = Vector3.Dot(m, dir);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(-b - MathF.Sqrt(disc), 0);
        return true;
    }
}
