using Cupfall.Engine.Content;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Session;

/// <summary>
/// The sprite a chosen picture is shown as. The built-in avatars are round badges, so the square crop is cut
/// to its inscribed circle here, once, for every frame it is shown in; the stored file stays the square crop.
/// </summary>
public static class ChosenPictureSprite
{
    public static Sprite FromSquare(PixelImage square)
    {
        var round = square.CircleMasked();
        return Sprite.FromTexture(new Texture("profile-picture", round.Width, round.Height, encodedPng: PngWriter.Encode(round)));
    }
}
