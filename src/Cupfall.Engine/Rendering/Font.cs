using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>A TrueType font file; the renderer rasterises it at the sizes it needs.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public string FilePath { get; }

    /// <summary>The backend's own handle once loaded; engine code never looks inside.</summary>
    public object? BackendHandle { get; set; }
}
