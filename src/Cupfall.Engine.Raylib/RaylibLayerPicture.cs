using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The pixels of one UI layer: a screen-sized target holding premultiplied colour, and the parts of it the last
/// drawing touched, which are all that is shown again. Released with its layer, or with the renderer; its target
/// then goes back to <paramref name="targets"/> for the next layer.
/// </summary>
internal sealed class RaylibLayerPicture(HashSet<RaylibLayerPicture> owner, RaylibLayerTargets targets) : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;

    public int Width => _loaded ? _target.Texture.Width : 0;
    public int Height => _loaded ? _target.Texture.Height : 0;

    /// <summary>Pixels touched by the last drawing, clamped to the target; no boxes when nothing was drawn.</summary>
    public TouchedAreas Touched { get; } = new();

    /// <summary>Counts the drawings made into the picture, so a copy of it can tell it is out of date.</summary>
    public int Drawing { get; set; }

    /// <summary>The picture holds a finished drawing.</summary>
    public bool IsDrawn { get; set; }

    public RenderTexture2D Target => _target;

    /// <summary>Makes sure the target has the screen's size; a new one holds no drawing yet.</summary>
    public void Fit(int width, int height)
    {
        if (_loaded && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        Unload();
        _target = targets.Take(width, height);
        _loaded = true;
        IsDrawn = false;
        owner.Add(this);
    }

    private void Unload()
    {
        if (_loaded)
        {
            targets.Give(_target);
            _loaded = false;
            IsDrawn = false;
        }
    }

    public void Dispose()
    {
        Unload();
        owner.Remove(this);
    }
}
