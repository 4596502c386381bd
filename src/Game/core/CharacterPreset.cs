using Piper.Engine.Assets;

namespace Piper.Game.Core;

/// <summary>A look a crowd can wear: the animated model and the material it is drawn with.</summary>
public sealed class CharacterPreset
{
    public SkinnedMesh mesh;
    public Material material;

    /// <summary>Shown in the skin picker.</summary>
    public string Name { get; }

    public CharacterPreset(string name, SkinnedMesh mesh, Material material)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        this.mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        this.material = material ?? throw new ArgumentNullException(nameof(material));
    }

    public override string ToString() => $"CharacterPreset {Name}";
}
