using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Desktop.Rendering;

/// <summary>Where the picture is taken from. Forward is +z of <see cref="rotation"/>, up is +y.</summary>
public struct RenderCamera
{
    public Vector3 position;
    public Quaternion rotation;
    public float fieldOfViewDegrees;
    public float near;
    public float far;

    public RenderCamera(Vector3 position, Quaternion rotation, float fieldOfViewDegrees = 50f, float near = 0.3f, float far = 400f)
    {
        this.position = position;
        this.rotation = rotation;
        this.fieldOfViewDegrees = fieldOfViewDegrees;
        this.near = near;
        this.far = far;
    }

    public readonly Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
    public readonly Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>, world up kept up.</summary>
    public static RenderCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees = 50f, float near = 0.3f, float far = 400f) =>
        new(position, Piper.Engine.Core.MathUtil.LookRotation(target - position, Vector3.UnitY), fieldOfViewDegrees, near, far);

    /// <summary>Null when the camera can take a picture, else what is wrong with it.</summary>
    public readonly string? Problem()
    {
        if (!(fieldOfViewDegrees > 0f && fieldOfViewDegrees < 180f))
            return $"The camera needs a field of view between 0 and 180 degrees, not {fieldOfViewDegrees}.";
        if (!(near > 0f) || !(far > near) || !float.IsFinite(far))
            return $"The camera needs 0 < near < far, not near {near} and far {far}.";
        if (!(rotation.LengthSquared() > 1e-6f) || !float.IsFinite(rotation.LengthSquared()) || !float.IsFinite(position.LengthSquared()))
            return "The camera needs a finite position and a non-zero rotation.";
        return null;
    }

    public readonly Matrix4x4 View => Matrix4x4.CreateLookAt(position, position + Forward, Up);

    public readonly Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);
}

/// <summary>One sun plus sky light. <see cref="direction"/> is where the light travels (from the sun to the ground).</summary>
public struct RenderLight
{
    public Vector3 direction;
    public Color4 color;
    public Color4 ambient;

    public RenderLight(Vector3 direction, Color4 color, Color4 ambient)
    {
        this.direction = direction;
        this.color = color;
        this.ambient = ambient;
    }

    // Sun and sky sum to about 1 on flat ground, so colours show as painted. The sun stands
    // behind the usual camera at 45 degrees, which lights the walls the camera sees nearly as
    // brightly as the ground and leaves the far sides in shade.
    public static RenderLight Default => new(new Vector3(-0.3f, -0.67f, 0.67f), new Color4(0.68f, 0.65f, 0.58f), new Color4(0.55f, 0.58f, 0.64f));
}

public struct DrawItem
{
    public Mesh mesh;
    public Material material;
    public Matrix4x4 world;
}

/// <summary>Text hung in the world: <see cref="size"/> is its height in metres before clamping to readable pixels.</summary>
public struct Label3D
{
    public Vector3 position;
    public string text;
    public Color4 color;
    public float size;
}

/// <summary>A soft round blob; <see cref="age"/> runs from 0 (born) to 1 (gone) and fades it out.</summary>
public struct Particle
{
    public Vector3 position;
    public Color4 color;
    public float size;
    public float age;
}

/// <summary>
/// What to draw this frame. The scene walker clears and refills it every frame; the arrays only
/// grow, so a steady scene allocates nothing once it has reached its size.
/// </summary>
public sealed class RenderList
{
    private DrawItem[] items = new DrawItem[256];
    private Label3D[] labels = new Label3D[32];
    private Particle[] particles = new Particle[128];
    private int itemCount;
    private int labelCount;
    private int particleCount;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, itemCount);

    /// <summary>What the camera follows, kept in view: the city's parts in the line to it are left out.</summary>
    public Vector3? focus;

    /// <summary>Metres the followed crowd spreads round <see cref="focus"/>.</summary>
    public float focusSpread;
    public ReadOnlySpan<Label3D> Labels => labels.AsSpan(0, labelCount);
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, particleCount);

    public void Clear()
    {
        // Drop references so meshes and strings of a torn-down scene can be collected.
        Array.Clear(items, 0, itemCount);
        Array.Clear(labels, 0, labelCount);
        itemCount = labelCount = particleCount = 0;
        focus = null;
        focusSpread = 0;
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 world)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Grow(ref items, itemCount);
        ref var item = ref items[itemCount++];
        item.mesh = mesh;
        item.material = material;
        item.world = world;
    }

    public void AddLabel(Vector3 position, string text, Color4 color, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        Grow(ref labels, labelCount);
        labels[labelCount++] = new Label3D { position = position, text = text, color = color, size = size };
    }

    public void AddParticle(Vector3 position, Color4 color, float size, float age)
    {
        Grow(ref particles, particleCount);
        particles[particleCount++] = new Particle { position = position, color = color, size = size, age = age };
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
    }
}
