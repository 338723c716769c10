using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Storage;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Profile;

/// <summary>
/// The player's chosen picture: loading a picked file at a size the cropper can show, the halving of the
/// cropped square, and the one PNG file in the data folder that holds it, read back at the next start.
/// </summary>
public static class ProfilePicture
{
    /// <summary>Neither side of a picked picture is kept larger than this.</summary>
    public const int MaxSide = 512;

    /// <summary>The picked file scaled down to at most <see cref="MaxSide"/> on its longer side; null, logged, when it cannot be read.</summary>
    public static PixelImage? LoadPicked(string path, IImageDecoder decoder, ILog log)
    {
        var image = decoder.Load(path, out var error);
        if (image is null)
        {
            log.Warning("Couldn't load texture from " + LogText.Outside(path) + (error is null ? "" : $" ({LogText.Outside(error)})"));
            return null;
        }

        return image.ScaledToFit(MaxSide);
    }

    /// <summary>The cropper's resize rule: half the width and half the height (at least one pixel).</summary>
    public static (int Width, int Height) Halve(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    /// <summary>
    /// Makes <paramref name="picture"/> the player's picture: writes it as the single PNG at
    /// <see cref="GS.tempProfilePath"/> (replacing any earlier one), points the profile at it, shown round, tells
    /// every screen and stores the profile at once. A file that cannot be written is logged; the picture is still
    /// shown for this run.
    /// </summary>
    public static Sprite Loadprofile(GS gs, PixelImage picture, ILog log)
    {
        var png = PngWriter.Encode(picture);
        var path = gs.tempProfilePath;
        var written = false;
        try
        {
            // On disk in full before it replaces the old picture, so a kill leaves one whole picture or the other.
            AtomicFile.Write(path, png);
            gs._Playerinfo.profileUrl = path;
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the profile picture to {path}: {e.InnerException?.Message ?? e.Message}");
        }

        var sprite = ChosenPictureSprite.FromSquare(picture);
        gs._Playerinfo.profilePic = sprite;
        GS.OnUpdateUserData();
        if (written)
        {
            // The record pointing at the new file follows it to disk now, not at the next periodic write: a
            // first picture would otherwise be lost to a kill in between.
            gs.SaveProfileNow();
        }

        return sprite;
    }
}
