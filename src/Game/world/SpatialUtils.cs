using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Game.World;

/// <summary>
/// Distances the crowd rules compare against, and component lookup with creation. The first
/// argument is the object the call is made on (a scene object or a component); the distances do
/// not read it.
/// </summary>
public static class SpatialUtils
{
    /// <summary>Straight-line distance.</summary>
    public static float Distance(this SceneEntity? self, Vector3 a, Vector3 b) => MathF.Sqrt(SquaredDistance(a, b));

    /// <summary>Distance on the ground plane: both heights taken as 0.</summary>
    public static float GroundDistance(this SceneEntity? self, Vector3 a, Vector3 b) =>
        Distance(self, new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    /// <summary>The square <see cref="Distance"/> takes its root of: the same sums in the same order.</summary>
    internal static float SquaredDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        var dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>The square <see cref="GroundDistance"/> takes its root of; its heights' zero square changes no bit of the sum.</summary>
    internal static float SquaredGroundDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>A rule on a distance that holds up to some distance and fails past it.</summary>
    internal interface IDistanceRule
    {
        bool Holds(float distance);
    }

    /// <summary>
    /// The largest square whose root <paramref name="rule"/> holds for, -1 when it holds for none
    /// (not even 0), +∞ when for every one. The root is correctly rounded, so it never falls as
    /// the square grows: a square passes exactly when it is at most this, which spares every pair
    /// compared its root. <paramref name="guess"/> (the square of the limit, say) is galloped out
    /// from before the halving.
    /// </summary>
    internal static float LargestSquareWhere<TRule>(TRule rule, float guess) where TRule : struct, IDistanceRule
    {
        bool Within(int bits) => rule.Holds(MathF.Sqrt(BitConverter.Int32BitsToSingle(bits)));
        const int infinity = 0x7F800000; // non-negative floats order as their bits do
        if (!Within(0)) return -1f;
        if (Within(infinity)) return float.PositiveInfinity;
        // Holds at lo, not at hi.
        int lo = 0, hi = infinity;
        if (guess > 0 && float.IsFinite(guess))
        {
            var g = BitConverter.SingleToInt32Bits(guess);
            if (Within(g))
            {
                lo = g;
                for (var step = 1L; hi - lo > 1; step *= 2)
                {
                    var next = (int)Math.Min(lo + step, hi - 1L);
                    if (!Within(next)) { hi = next; break; }
                    lo = next;
                }
            }
            else
            {
                hi = g;
                for (var step = 1L; hi - lo > 1; step *= 2)
                {
                    var next = (int)Math.Max(hi - step, lo + 1L);
                    if (Within(next)) { lo = next; break; }
                    hi = next;
                }
            }
        }
        while (hi - lo > 1)
        {
            var mid = lo + (hi - lo) / 2;
            if (Within(mid)) lo = mid;
            else hi = mid;
        }
        return BitConverter.Int32BitsToSingle(lo);
    }

    /// <summary>The object's present T, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component owner) where T : Component, new() =>
        owner.gameObject.GetOrAddComponent<T>();
}
