using System.Numerics;

namespace Piper.Desktop.Rendering;

/// <summary>
/// The line from the camera to what it follows (the player's leader). Parts of the baked city
/// that stand in it (a roof, a facade, a tree's crown) are cut away for the frame, so nothing
/// hides the leader and the crowd about it.
/// </summary>
public readonly struct SightLine
{
    public readonly Vector3 from, to;
    public readonly float radius;

    /// <summary>How far the crowd spreads round the followed point: lines also go to its edges.</summary>
    public readonly float spread;

    /// <summary>Parts lower than this never block the view: the ground, kerbs, benches.</summary>
    public const float MinHeight = 1.2f;

    public SightLine(Vector3 from, Vector3 to, float radius, float spread = 0f)
    {
        this.from = from;
        this.to = to;
        this.radius = radius;
        this.spread = spread;
    }

    /// <summary>
    /// True when the box, grown by the radius, meets the line short of its end: a box beyond
    /// the followed point (a building behind the leader) is left alone even when it is near.
    /// </summary>
    public bool Blocks(Vector3 boxMin, Vector3 boxMax)
    {
        if (boxMax.Y < MinHeight) return false;
        if (Meets(to, boxMin, boxMax)) return true;
        if (spread <= 0) return false;
        // A crowd spreads round its leader: the lines to its edges on the ground stay clear as
        // well, but for the far one, which nothing nearer the camera than the crowd can hide.
        var low = to with { Y = to.Y * 0.5f };
        var flat = (from - to) with { Y = 0 };
        var toCamera = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : -Vector3.UnitZ; // straight above: any way will do
        var side = new Vector3(toCamera.Z, 0, -toCamera.X);
        return Meets(low + side * spread, boxMin, boxMax) || Meets(low - side * spread, boxMin, boxMax)
            || Meets(low + toCamera * (spread * 0.6f), boxMin, boxMax);
    }

    private bool Meets(Vector3 end, Vector3 boxMin, Vector3 boxMax)
    {
        var grow = new Vector3(radius);
        var min = boxMin - grow;
        var max = boxMax + grow;
        var d = end - from;
        // Slab test on the segment from the camera to a little short of the followed point.
        float t0 = 0f, t1 = 0.97f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            var v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var a = (lo - o) / v;
            var b = (hi - o) / v;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}
