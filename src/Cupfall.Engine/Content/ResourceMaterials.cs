using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Content;

/// <summary>
/// Materials that ship with the app, looked up by name, as a game loads "one material from its resource
/// folders". The game registers them at start-up; an unknown name gives null.
/// </summary>
public sealed class ResourceMaterials
{
    private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    public void Register(Material material) => _byName[material.Name] = material;

    public Material? Load(string name) => _byName.GetValueOrDefault(name);
}
