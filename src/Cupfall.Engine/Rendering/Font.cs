namespace Cupfall.Engine.Rendering;

/// <summary>A TrueType font file; the renderer rasterises it at the sizes it needs.</summary>
public sealed class Font : RenderAsset
{
    public Font(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public string FilePath { get; }
}
