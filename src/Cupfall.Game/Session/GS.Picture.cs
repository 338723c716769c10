using Cupfall.Engine.Content;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Storage;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>
    /// The picture the player chose in an earlier run, when the profile points at the picture file and it reads
    /// as a PNG; otherwise null and the first avatar is shown. A player expects a chosen picture to stay.
    /// </summary>
    private Sprite? RestoreChosenPicture()
    {
        var path = tempProfilePath;

        // A picture write cut off by a kill leaves its temporary file; the picture itself is whole, old or new.
        AtomicFile.DeleteLeftovers(path);
        if (string.IsNullOrEmpty(_Playerinfo.profileUrl) || _Playerinfo.profileUrl != path || !File.Exists(path))
        {
            return null;
        }

        try
        {
            var png = File.ReadAllBytes(path);
            if (PngInfo.ReadSize(png) is not { } size)
            {
                Log.Warning($"The profile picture {path} is not a PNG; the first avatar is shown.");
                return null;
            }

            // Decoded to be cut round like a fresh choice; a host without a decoder shows the square file.
            var decoder = Loop.Services.TryGet<IImageDecoder>();
            if (decoder?.Load(path, out _) is { } square)
            {
                return ChosenPictureSprite.FromSquare(square);
            }

            return Sprite.FromTexture(new Texture("profile-picture", size.Width, size.Height, encodedPng: png));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The profile picture {path} could not be read ({e.Message}); the first avatar is shown.");
            return null;
        }
    }
}
