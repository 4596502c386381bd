namespace Piper.Engine.Core;

/// <summary>
/// A template object: a named recipe that builds a fresh copy of a scene object with its
/// components and children. Copies are independent; the recipe holds only shared assets.
/// </summary>
public sealed class Template
{
    private readonly Func<Runtime, GameObject> factory;

    public Template(string name, Func<Runtime, GameObject> factory)
    {
        Name = name;
        this.factory = factory;
    }

    public string Name { get; }

    internal GameObject Build(Runtime runtime) => factory(runtime);
}
