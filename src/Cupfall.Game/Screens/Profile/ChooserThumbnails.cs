using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Screens.Profile;

/// <summary>
/// Small pictures of the files the chooser offers, decoded once per file while the chooser is open and
/// released with it. A file that does not decode has no thumbnail and keeps the plain picture icon.
/// </summary>
internal sealed class ChooserThumbnails(IImageDecoder? decoder, ILog log)
{
    public const int MaxSide = 96;

    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public Sprite? Of(string path)
    {
        if (_sprites.TryGetValue(path, out var known))
        {
            return known;
        }

        Sprite? sprite = null;
        string? error = null;
        if (decoder?.Load(path, out error) is { } image)
        {
            var small = image.ScaledToFit(MaxSide);
            sprite = Sprite.FromTexture(new Texture("thumb:" + Path.GetFileName(path), small.Width, small.Height, encodedPng: PngWriter.Encode(small)));
        }
        else if (decoder is not null)
        {
            log.Info("No thumbnail for " + LogText.Outside(path) + (error is null ? "" : $" ({LogText.Outside(error)})"));
        }

        _sprites[path] = sprite;
        return sprite;
    }

    public void Release()
    {
        foreach (var sprite in _sprites.Values)
        {
            sprite?.Texture.Release();
        }

        _sprites.Clear();
    }
}
