namespace Cupfall.Engine.Rendering;

/// <summary>
/// A picture's pixels as the engine knows them: a size and where the pixels come from (a file or encoded
/// bytes). The renderer uploads it to the GPU the first time it is drawn, so textures can be made and
/// measured without a window.
/// </summary>
public sealed class Texture : RenderAsset
{
    public Texture(string name, int width, int height, string? filePath = null, byte[]? encodedPng = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        EncodedPng = encodedPng;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? FilePath { get; }
    public byte[]? EncodedPng { get; }
}
