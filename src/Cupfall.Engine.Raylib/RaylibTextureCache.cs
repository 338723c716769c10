using Cupfall.Engine.Rendering;
using Raylib_cs;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Uploads engine textures to the GPU the first time they are drawn and keeps the result in
/// <see cref="RenderAsset.BackendHandle"/>. A picture that cannot be loaded is remembered as failed, so it
/// is reported once and never retried every frame. Releasing the texture frees its GPU copy and its place here.
/// </summary>
internal sealed class RaylibTextureCache(ITextureUploader uploader, FreedMemoryGiveBack? freed = null) : IDisposable
{
    private static readonly Entry s_released = new(null, null, default, false);

    private readonly HashSet<Rendering.Texture> _loaded = [];

    /// <summary>Textures that hold a place (uploaded, or failed and remembered).</summary>
    public int Count => _loaded.Count;

    /// <summary>Textures uploaded since the cache was made, for benchmarks that look for uploads in a slow frame.</summary>
    public int Uploads { get; private set; }

    internal sealed class Entry(RaylibTextureCache? owner, Rendering.Texture? texture, Texture2D gpu, bool isValid) : IDisposable
    {
        public RaylibTextureCache? Owner { get; } = owner;
        public Texture2D Gpu { get; } = gpu;
        public bool IsValid { get; } = isValid;

        /// <summary>Called when the texture is released.</summary>
        public void Dispose()
        {
            if (Owner is not null && texture is not null)
            {
                Owner.Forget(texture, this);
            }
        }
    }

    public Entry Get(Rendering.Texture texture)
    {
        if (texture.BackendHandle is Entry entry && entry.Owner == this)
        {
            return entry;
        }

        if (!texture.IsAlive)
        {
            return s_released;
        }

        var gpu = uploader.Upload(texture);
        Uploads++;
        entry = new Entry(this, texture, gpu ?? default, gpu is not null);
        texture.BackendHandle = entry;
        _loaded.Add(texture);
        return entry;
    }

    /// <summary>
    /// The sprite's rectangle in the uploaded texture's pixels. Sprites are measured against the size the
    /// engine was told; if the file turns out to have another size, the rectangle scales with it.
    /// </summary>
    public static Rectangle SourceRect(RectF spriteRect, int declaredWidth, int declaredHeight, int actualWidth, int actualHeight)
    {
        var sx = declaredWidth > 0 ? (float)actualWidth / declaredWidth : 1f;
        var sy = declaredHeight > 0 ? (float)actualHeight / declaredHeight : 1f;
        return new Rectangle(spriteRect.X * sx, spriteRect.Y * sy, spriteRect.Width * sx, spriteRect.Height * sy);
    }

    private void Forget(Rendering.Texture texture, Entry entry)
    {
        if (_loaded.Remove(texture) && entry.IsValid)
        {
            uploader.Unload(entry.Gpu);
            freed?.Freed(FreedMemoryGiveBack.PictureBytes(entry.Gpu.Width, entry.Gpu.Height, mipmapped: entry.Gpu.Mipmaps > 1));
        }
    }

    public void Dispose()
    {
        foreach (var texture in _loaded)
        {
            if (texture.BackendHandle is Entry entry && entry.Owner == this)
            {
                if (entry.IsValid)
                {
                    uploader.Unload(entry.Gpu);
                }

                texture.BackendHandle = null;
            }
        }

        _loaded.Clear();
    }
}
