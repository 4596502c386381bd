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
    public static float Distance(this SceneEntity? self, Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Distance on the ground plane: both heights taken as 0.</summary>
    public static float GroundDistance(this SceneEntity? self, Vector3 a, Vector3 b) =>
        Distance(self, new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    /// <summary>The object's present T, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component owner) where T : Component, new() =>
        owner.gameObject.GetOrAddComponent<T>();
}
