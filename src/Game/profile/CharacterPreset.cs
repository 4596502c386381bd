using Piper.Engine.Assets;

namespace Piper.Game.Profile;

/// <summary>The look of one skin: its animated mesh and its material.</summary>
public sealed class CharacterPreset
{
    public SkinnedMesh mesh;
    public Material material;

    /// <summary>Shown on the skin's card.</summary>
    public string displayName;

    public CharacterPreset(SkinnedMesh mesh, Material material, string displayName = "")
    {
        this.mesh = mesh;
        this.material = material;
        this.displayName = displayName;
    }
}
