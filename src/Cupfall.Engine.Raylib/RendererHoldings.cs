namespace Cupfall.Engine.Raylib;

/// <summary>What a renderer holds on the GPU now: pictures, font atlases, meshes and layer pictures. Each is
/// given back when its engine asset is released, so after a world is torn down these fall back to where they
/// were before it was made.</summary>
public readonly record struct RendererHoldings(int Textures, int Fonts, int Meshes, int LayerPictures)
{
    public override string ToString() => $"{Textures} textures, {Fonts} fonts, {Meshes} meshes, {LayerPictures} layer pictures";
}
