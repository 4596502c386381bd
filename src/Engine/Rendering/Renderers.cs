using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;

namespace Piper.Engine.Rendering;

/// <summary>Draws a still mesh at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    public bool castsShadow = true;
}

/// <summary>Draws an animated mesh; the pose comes from the <see cref="Animation.Animator"/> on the same object or a parent.</summary>
public sealed class SkinnedMeshRenderer : Component
{
    public SkinnedMesh? sharedMesh;
    public Material? material;

    /// <summary>A disc of this colour under the feet marks whose side the person is on; clear for none.</summary>
    public Color4 groundMark = Color4.Clear;
}

/// <summary>Text in the world that always faces the camera (crowd size labels, names).</summary>
public sealed class TextMesh3D : Component
{
    public string text = "";
    public Color4 color = Color4.White;

    /// <summary>Height of a line in world units.</summary>
    public float size = 1f;
}

/// <summary>A burst of particles played at a point (hit effects). The renderer animates it from its age.</summary>
public sealed class ParticleEffect : Component
{
    public Color4 color = new(1, 0.85f, 0.3f);
    public int count = 24;
    public float duration = 0.8f;
    public float speed = 6f;
    public float size = 0.25f;

    public double StartedAt { get; private set; } = double.NegativeInfinity;
    public Vector3 Origin { get; private set; }
    public int PlayCount { get; private set; }

    public void Play()
    {
        StartedAt = Time.Time;
        Origin = transform.Position;
        PlayCount++;
    }

    public bool IsPlaying => Time.Time - StartedAt < duration;

    public float Age => (float)(Time.Time - StartedAt);
}
