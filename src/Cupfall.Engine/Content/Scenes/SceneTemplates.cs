using Cupfall.Engine.Core;

namespace Cupfall.Engine.Content.Scenes;

/// <summary>Built-in object templates that scene files may place by name (the match HUD, the balls...).</summary>
public sealed class SceneTemplates
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public void Register(ObjectTemplate template) => _templates[template.Name] = template;

    public void Register(string name, ObjectTemplate template) => _templates[name] = template;

    public ObjectTemplate? Find(string name) => _templates.GetValueOrDefault(name);

    public IEnumerable<string> Names => _templates.Keys;
}
