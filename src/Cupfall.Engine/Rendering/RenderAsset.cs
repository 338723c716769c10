using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// A picture or font whose pixels the backend may copy (to the GPU, into a glyph atlas). The copy lives
/// until <see cref="Release"/>, <see cref="GameObject.Destroy"/> of the asset, or the end of its
/// <see cref="AssetOwner"/>; a released asset is no longer drawn.
/// </summary>
public abstract class RenderAsset : EngineObject
{
    /// <summary>The backend's own handle once uploaded; engine code never looks inside. A handle that is
    /// <see cref="IDisposable"/> frees the backend copy when the asset is released.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Frees the backend copy now. Safe to call twice; the asset stays a valid C# reference.</summary>
    public void Release()
    {
        if (!IsAlive)
        {
            return;
        }

        MarkDestroyed();
        var handle = BackendHandle;
        BackendHandle = null;
        (handle as IDisposable)?.Dispose();
    }
}
