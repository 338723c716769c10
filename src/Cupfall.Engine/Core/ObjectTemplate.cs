namespace Cupfall.Engine.Core;

/// <summary>
/// A recipe for an object tree, made into scene objects by <see cref="GameLoop.Instantiate"/>. The builder
/// receives the fresh root (already under the parent) and adds components and children to it.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(GameLoop loop, Transform? parent)
    {
        var root = new GameObject(loop, Name, parent);
        build(root);
        return root;
    }

    public override string ToString() => Name;
}
