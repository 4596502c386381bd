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
    /// Solid materials draw in ascending order. What lies under everything else (the ground)
    /// goes last, so the pixels that stand on it are already taken and its hidden ones cost nothing.
    /// </summary>
    public int drawOrder;

    public Material(string name, Color4 color, string? texture = null)
    {
        Name = name;
        this.color = color;
        this.texture = texture;
    }

    public override string ToString() => $"Material {Name}";
}
