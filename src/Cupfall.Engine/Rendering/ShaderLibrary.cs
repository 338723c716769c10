using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// Shaders by name. A course loaded from a bundle names its shaders as text; looking them up here is what binds
/// them to shaders this build can draw. An unknown name is logged once and drawn with the lit shader, so a
/// course made for other shaders still shows.
/// </summary>
public sealed class ShaderLibrary
{
    public const string Lit = "Cupfall/Lit";
    public const string LitTransparent = "Cupfall/Lit Transparent";
    public const string Unlit = "Cupfall/Unlit";
    public const string UnlitTransparent = "Cupfall/Unlit Transparent";
    public const string Sky = "Cupfall/Sky";

    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly ILog? _log;

    public ShaderLibrary(ILog? log = null)
    {
        _log = log;
        Add(Lit, ShaderKind.Lit, transparent: false);
        Add(LitTransparent, ShaderKind.Lit, transparent: true);
        Add(Unlit, ShaderKind.Unlit, transparent: false);
        Add(UnlitTransparent, ShaderKind.Unlit, transparent: true);
        Add(Sky, ShaderKind.Sky, transparent: false);
    }

    public Shader Default => _byName[Lit];

    /// <summary>Adds a named shader drawn by <paramref name="kind"/>, or returns the one of that name.</summary>
    public Shader Add(string name, ShaderKind kind, bool transparent = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_byName.TryGetValue(name, out var existing))
        {
            if (existing.Kind != kind || existing.IsTransparent != transparent)
            {
                throw new InvalidOperationException($"Shader '{name}' is already defined differently.");
            }

            return existing;
        }

        var shader = new Shader(name, kind, transparent);
        _byName[name] = shader;
        return shader;
    }

    /// <summary>Lets <paramref name="alias"/> (a name content uses) stand for an existing shader.</summary>
    public void AddAlias(string alias, string target)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(alias);
        if (!_byName.TryGetValue(target, out var shader))
        {
            throw new ArgumentException($"No shader '{target}' to alias as '{alias}'.", nameof(target));
        }

        _byName[alias] = shader;
    }

    public bool TryGet(string name, out Shader shader) => _byName.TryGetValue(name, out shader!);

    /// <summary>The shader of that name, or the lit shader (logged once per name) when there is none.</summary>
    public Shader Find(string name)
    {
        if (_byName.TryGetValue(name, out var shader))
        {
            return shader;
        }

        if (_reportedUnknown.Add(name))
        {
            _log?.Warning($"Unknown shader '{LogText.Outside(name)}'; drawn with {Lit}.");
        }

        return Default;
    }
}
