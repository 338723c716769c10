using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Screen-sized targets of layers let go (a pop-up closed, a canvas split otherwise), kept for the next layer:
/// making a target (its texture, depth buffer and framebuffer) stops a frame, and pop-ups come and go all the
/// time. A few are kept; those of another size than the one asked for are given back to the GPU.
/// </summary>
internal sealed class RaylibLayerTargets(FreedMemoryGiveBack? freed = null) : IDisposable
{
    /// <summary>Enough for the layers of a pop-up or two over the screen behind it.</summary>
    public const int MaxKept = 4;

    private readonly List<RenderTexture2D> _kept = [];

    public int KeptCount => _kept.Count;

    /// <summary>Targets made since the start (not taken from those kept).</summary>
    public int Made { get; private set; }

    /// <summary>A cleared-on-use target of <paramref name="width"/> × <paramref name="height"/>: a kept one, else a new one.</summary>
    public RenderTexture2D Take(int width, int height)
    {
        for (var i = _kept.Count - 1; i >= 0; i--)
        {
            var target = _kept[i];
            _kept.RemoveAt(i);
            if (target.Texture.Width == width && target.Texture.Height == height)
            {
                return target;
            }

            Unload(target);
        }

        Made++;
        var made = Rl.LoadRenderTexture(width, height);
        // Shown pixel for pixel.
        Rl.SetTextureFilter(made.Texture, TextureFilter.Point);
        Rl.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        return made;
    }

    /// <summary>Keeps <paramref name="target"/> for the next layer, or gives it back when enough are kept.</summary>
    public void Give(RenderTexture2D target)
    {
        if (_kept.Count < MaxKept && Rl.IsRenderTextureValid(target))
        {
            _kept.Add(target);
            return;
        }

        Unload(target);
    }

    private void Unload(RenderTexture2D target)
    {
        Rl.UnloadRenderTexture(target);
        // Colour and depth.
        freed?.Freed(2 * FreedMemoryGiveBack.PictureBytes(target.Texture.Width, target.Texture.Height, mipmapped: false));
    }

    public void Dispose()
    {
        foreach (var target in _kept)
        {
            Rl.UnloadRenderTexture(target);
        }

        _kept.Clear();
    }
}
