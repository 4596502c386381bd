using System.Numerics;

namespace Piper.Desktop.Rendering;

/// <summary>Where a world label lands on screen and how big its text is drawn.</summary>
public static class LabelLayout
{
    /// <summary>
    /// Projects a world point to raylib screen pixels (top-left origin). False when the point is
    /// behind the camera or well off screen; <paramref name="depth"/> is its distance along the view.
    /// </summary>
    public static bool Project(Vector3 world, in Matrix4x4 viewProjection, int width, int height, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        depth = clip.W;
        screen = default;
        if (clip.W <= 1e-3f) return false;
        var x = clip.X / clip.W;
        var y = clip.Y / clip.W;
        var z = clip.Z / clip.W;
        if (x < -1.25f || x > 1.25f || y < -1.25f || y > 1.25f || z > 1f) return false;
        screen = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }

    /// <summary>Text height in pixels for a label <paramref name="worldSize"/> metres tall, kept between the limits so far labels stay legible and near ones modest.</summary>
    public static float PixelSize(float worldSize, float depth, float fieldOfViewDegrees, int screenHeight, float minPixels, float maxPixels)
    {
        var focal = screenHeight / (2f * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));
        var pixels = worldSize * focal / MathF.Max(depth, 1e-3f);
        return Math.Clamp(pixels, minPixels, maxPixels);
    }
}
