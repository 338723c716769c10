using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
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
    /// <see cref="GS.tempProfilePath"/> (replacing any earlier one), points the profile at it, shown round, and tells
    /// every screen. A file that cannot be written is logged; the picture is still shown for this run.
    /// </summary>
    public static Sprite Loadprofile(GS gs, PixelImage picture, ILog log)
    {
        var png = PngWriter.Encode(picture);
        var path = gs.tempProfilePath;
        try
        {
            // Written beside it and moved over it, so a crash never leaves half a picture.
            var partial = path + ".partial";
            File.WriteAllBytes(partial, png);
            File.Move(partial, path, overwrite: true);
            gs._Playerinfo.profileUrl = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the profile picture to {path}: {e.Message}");
        }

        var sprite = ChosenPictureSprite.FromSquare(picture);
        gs._Playerinfo.profilePic = sprite;
        GS.OnUpdateUserData();
        return sprite;
    }
}
