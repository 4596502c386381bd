namespace Piper.Engine.Assets;

/// <summary>
/// Surface look: a tint multiplied with the mesh's vertex colours, and an optional texture
/// the host loads by name. Shared between many renderers; the renderer batches by material.
/// </summary>
public sealed class Material
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public Color4 color;
    public string? texture;

    /// <summary>
    /// Solid materials draw in ascending order. Ground that is depth-tested goes last, so the
    /// pixels that stand on it are already taken and its hidden ones cost little; ground painted
    /// without depth (<see cref="depthTested"/>) goes first, under everything.
    /// </summary>
    public int drawOrder;

    /// <summary>
    /// False paints the material without reading or writing depth, in the order of its
    /// triangles: for a flat ground that nothing is ever under, drawn before everything that
    /// stands on it. Software GL fills such pixels for much less than depth-tested ones.
    /// </summary>
    public bool depthTested = true;

    public Material(string name, Color4 color, string? texture = null)
    {
        Name = name;
        this.color = color;
        this.texture = texture;
    }

    public override string ToString() => $"Material {Name}";
}
