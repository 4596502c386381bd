using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z. Viewport points run 0..1 from the
/// bottom-left corner; screen points are pixels of the runtime's current screen size; the
/// third component of both is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;
    public float nearPlane = 0.3f;
    public float farPlane = 400f;

    /// <summary>The first active camera tagged "MainCamera", or null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        var cache = runtime.SceneState<MainCameraCache>();
        if (cache.camera.IsPresent() && cache.camera.gameObject.ActiveInHierarchy) return cache.camera;
        cache.camera = null;
        foreach (var o in runtime.Objects)
        {
            if (!o.ActiveInHierarchy || o.tag != MainTag) continue;
            var c = o.GetComponent<Camera>();
            if (c is not null) { cache.camera = c; break; }
        }
        return cache.camera;
    }

    public float Aspect => Runtime.ScreenHeight > 0 ? (float)Runtime.ScreenWidth / Runtime.ScreenHeight : 1f;

    /// <summary>A world point in the camera's own frame: x right, y up, z forward.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) => CameraPointFrom(transform.Position, world);

    private Vector3 CameraPointFrom(Vector3 eye, Vector3 world) => Vector3.Transform(world - eye, Quaternion.Inverse(transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world) => WorldToViewportPointFrom(transform.Position, world);

    /// <summary>Where <paramref name="world"/> would fall in the view were the camera standing at <paramref name="eye"/>, turned as it is.</summary>
    public Vector3 WorldToViewportPointFrom(Vector3 eye, Vector3 world)
    {
        var p = CameraPointFrom(eye, world);
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        // Points behind the camera project mirrored, as a pinhole would; z tells them apart.
        var z = p.Z == 0 ? 1e-6f : p.Z;
        var nx = p.X / (z * tanHalf * Aspect);
        var ny = p.Y / (z * tanHalf);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Runtime.ScreenWidth, v.Y * Runtime.ScreenHeight, v.Z);
    }

    /// <summary>The world-space ray through a screen pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var nx = (screen.X / Math.Max(1, Runtime.ScreenWidth)) * 2 - 1;
        var ny = (screen.Y / Math.Max(1, Runtime.ScreenHeight)) * 2 - 1;
        var local = Vector3.Normalize(new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1));
        return (transform.Position, Vector3.Transform(local, transform.Rotation));
    }

    private sealed class MainCameraCache { public Camera? camera; }
}
