using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>How a surface looks: a shader, a colour and an optional texture. Renderers share materials, so a
/// change of colour shows on everything drawn with it.</summary>
public sealed class Material : EngineObject
{
    public Material(string name, Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy with its own colour, for a renderer that must change its look alone.</summary>
    public Material(Material source)
        : this(source.Name, source.Shader)
    {
        Color = source.Color;
        SecondaryColor = source.SecondaryColor;
        Texture = source.Texture;
        Tiling = source.Tiling;
        TextureScroll = source.TextureScroll;
    }

    public string Name { get; set; }
    public Shader Shader { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>A second colour where a shader uses one (the sky's horizon).</summary>
    public Color SecondaryColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Texture repeats per texture-coordinate unit (per world unit for the primitives' flat faces).</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>How far the picture slides each second of game time, in picture widths after tiling: a moving
    /// water surface without touching a vertex. Zero (the default) keeps it still.</summary>
    public Vector2 TextureScroll { get; set; }

    /// <summary>The picture's shift at game time <paramref name="seconds"/>, kept within one picture width so a
    /// long session loses no precision in the shader.</summary>
    public Vector2 TextureOffsetAt(double seconds)
    {
        if (TextureScroll == Vector2.Zero)
        {
            return Vector2.Zero;
        }

        static float Wrap(double v) => (float)(v - Math.Floor(v));
        return new Vector2(Wrap(TextureScroll.X * seconds), Wrap(TextureScroll.Y * seconds));
    }

    /// <summary>Blended: the shader is a transparent one, or the colour is not fully opaque.</summary>
    public bool IsTransparent => Shader.IsTransparent || Color.A < 0.999f;

    public override string ToString() => $"{Name} ({Shader.Name})";
}
