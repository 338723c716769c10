using Raylib_cs;

namespace Cupfall.Engine.Raylib;

/// <summary>The GPU side of the texture cache: what needs a window, kept apart so the cache's bookkeeping
/// can be tested without one.</summary>
internal interface ITextureUploader
{
    /// <summary>The uploaded texture, or null (already reported) when the picture cannot be used.</summary>
    Texture2D? Upload(Rendering.Texture texture);

    void Unload(Texture2D gpu);
}
