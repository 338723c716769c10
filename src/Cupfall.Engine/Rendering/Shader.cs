namespace Cupfall.Engine.Rendering;

/// <summary>The ways of shading the backend knows; every named shader is drawn by one of them.</summary>
public enum ShaderKind
{
    /// <summary>Directional light, ambient and fog; texture and vertex colour times the material colour.</summary>
    Lit,

    /// <summary>Texture and vertex colour times the material colour, with fog: lines, trails, markers.</summary>
    Unlit,

    /// <summary>The sky: a vertical gradient from the material's colour (zenith) to its second colour (horizon).</summary>
    Sky,
}

/// <summary>A shader as materials name it. The library hands these out by name; the backend draws by kind.</summary>
public sealed class Shader
{
    internal Shader(string name, ShaderKind kind, bool transparent)
    {
        Name = name;
        Kind = kind;
        IsTransparent = transparent;
    }

    public string Name { get; }
    public ShaderKind Kind { get; }

    /// <summary>Drawn after opaque things, back to front, blended by alpha and without writing depth.</summary>
    public bool IsTransparent { get; }

    public override string ToString() => Name;
}
