using System.Numerics;

namespace Hyogen.Platform.Objects;

/// <summary>
/// A blueprint: objects made from it are named after it with "(Clone)" and are built by its recipe, which adds
/// the behaviours and their template values.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> build;

    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        CloneName = name + "(Clone)";
        this.build = build;
    }

    public string Name { get; }

    /// <summary>The name of every object made from the template; one string for all of them.</summary>
    public string CloneName { get; }

    internal void Build(GameObject obj) => build(obj);

    public override string ToString() => Name;
}
